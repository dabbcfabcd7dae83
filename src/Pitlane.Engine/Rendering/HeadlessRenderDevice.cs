using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A renderer without a window: records what each frame would draw so tests can check it, and on
/// capture writes a picture of the window size drawn in software: each camera's meshes, flat-lit
/// by the sun, then the overlay rectangles (text is not drawn). Text is measured with fixed
/// advances: 0.5 × the line height per character.
/// </summary>
public sealed class HeadlessRenderDevice : IRenderDevice
{
    private RecordedFrame _building = new();
    private RenderFrame? _drawing;

    /// <summary>What the last finished frame drew.</summary>
    public RecordedFrame LastFrame { get; private set; } = new();

    public long FramesDrawn { get; private set; }

    /// <summary>When false, frames are counted but not recorded (long runs, allocation checks); captures then show the last recorded frame.</summary>
    public bool RecordFrames { get; set; } = true;

    public void BeginFrame(RenderFrame frame)
    {
        if (!RecordFrames)
        {
            return;
        }
        _building = new RecordedFrame
        {
            FrameNumber = frame.FrameNumber,
            Screen = frame.Screen,
            Background = frame.BackgroundColor,
            Lighting = frame.Lighting,
            Counts = frame.Counts.Copy(),
        };
        _drawing = frame;
    }

    public void DrawCamera(CameraView view, IReadOnlyList<LightInfo> lights)
    {
        if (!RecordFrames)
        {
            return;
        }
        _building.Cameras.Add(Record(view, lights));
    }

    private readonly SeeThroughOrder _farToNear = new();
    private readonly List<MeshDraw> _seeThrough = [];
    private readonly List<int> _seeThroughAt = [];

    private static RecordedMesh Record(MeshDraw m) => new(m.Source.Name, m.Mesh.Name, m.Material.Color, m.LocalToWorld.Translation)
    {
        Mesh = m.Mesh,
        Material = m.Material,
        LocalToWorld = m.LocalToWorld,
        LodLevel = m.LodLevel,
        CastShadows = m.CastShadows,
        Triangles = m.Mesh.DrawnTriangles,
        Floats = new Dictionary<string, float>(m.Material.Floats),
        Vectors = new Dictionary<string, Vector4>(m.Material.Vectors),
        RankPoint = m.RankPoint,
    };

    private RecordedCamera Record(CameraView view, IReadOnlyList<LightInfo> lights)
    {
        var meshes = view.Meshes.Select(Record).ToList();
        // The see-through draws in the order a window draws them, after everything solid.
        _seeThrough.Clear();
        _seeThroughAt.Clear();
        for (var i = 0; i < view.Meshes.Count; i++)
        {
            if (view.Meshes[i].Material.IsTransparent)
            {
                _seeThrough.Add(view.Meshes[i]);
                _seeThroughAt.Add(i);
            }
        }
        var seeThrough = new List<RecordedMesh>(_seeThrough.Count);
        foreach (var k in _farToNear.Order(_seeThrough, view))
        {
            seeThrough.Add(meshes[_seeThroughAt[k]]);
        }
        _seeThrough.Clear();
        return new RecordedCamera(
            view.Camera.Name,
            view.Position,
            view.Forward,
            meshes,
            lights.Count)
        {
            SeeThrough = seeThrough,
            Lens = new RecordedLens(view.Up, view.Projection, view.FieldOfView, view.OrthographicSize, view.NearClip, view.FarClip, view.ClearFlags, view.ClearColor),
            Lights = [.. lights],
            Fog = view.Fog,
            RenderShadows = view.RenderShadows,
            Target = view.Target,
            PostChain = [.. view.PostEffects.Select(e => e.Describe())],
            Canvas = [.. view.CanvasElements.Select(v => new RecordedCanvasElement(
                v.Graphic.Name, v.Graphic.RectTransform.ScreenRect, v.Graphic.Color, v.Alpha, (v.Graphic as Ui.Label)?.Text))],
            CanvasTriangles = view.Canvas?.TriangleCount ?? 0,
            CanvasGlyphs = view.Canvas?.GlyphCount ?? 0,
        };
    }

    /// <summary>Captures are drawn in software like screenshots: the meshes flat-lit, no effects shading.</summary>
    public bool CaptureCamera(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(into);
        var camera = Record(view, lights);
        var pixels = into.Pixels;
        var (r, g, b, a) = view.ClearFlags == ClearFlags.SolidColor ? view.ClearColor.ToBytes() : ((byte)0, (byte)0, (byte)0, (byte)0);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        SoftwareRasterizer.DrawCameras(pixels, into.Width, into.Height, [camera]);
        into.MarkChanged();
        Captured.Add((view.Camera.Name, into.Width, into.Height));
        return true;
    }

    /// <summary>The software picture is drawn whole with its first band; the later bands find their rows drawn.</summary>
    public bool CaptureCameraRows(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into, int top, int count) =>
        top != 0 || CaptureCamera(view, lights, into);

    /// <summary>Every capture drawn: camera name and size.</summary>
    public List<(string Camera, int Width, int Height)> Captured { get; } = [];

    public void DrawOverlay(IReadOnlyList<OverlayItem> items)
    {
        if (!RecordFrames)
        {
            return;
        }

        // The frame's own list is kept as it is (the frame goes on with a new one): no item is copied.
        if (_drawing is { } frame && ReferenceEquals(items, frame.Overlay) && _building.Overlay.Count == 0)
        {
            _building.Overlay = frame.TakeOverlay();
        }
        else
        {
            _building.Overlay.AddRange(items);
        }
    }

    public void EndFrame()
    {
        if (RecordFrames)
        {
            LastFrame = _building;
        }
        _drawing = null;
        FramesDrawn++;
    }

    public bool CaptureScreenshot(string pngPath)
    {
        var screen = LastFrame.Screen;
        var width = Math.Max(1, screen.WindowWidth);
        var height = Math.Max(1, screen.WindowHeight);
        var pixels = new byte[width * height * 4];
        var whole = new Rect(0, 0, width, height);
        Fill(pixels, width, height, whole, whole, LastFrame.Background, null, OverlayItem.FullSource);
        SoftwareRasterizer.DrawCameras(pixels, width, height, [.. LastFrame.Cameras.Where(c => c.Target is null)]);
        foreach (var item in LastFrame.Overlay)
        {
            if (item.Kind == OverlayKind.Quad)
            {
                Fill(pixels, width, height, item.Rect, item.Clip ?? whole, item.Color, item.Texture, item.SourceOrFull);
            }
        }
        try
        {
            PngWriter.Write(pngPath, width, height, pixels);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot '{pngPath}' could not be written: {ex.Message}");
            return false;
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    /// <summary>Blends a quad into top-down RGBA pixels: the colour, times the picture sampled (nearest) when there is one.</summary>
    private static void Fill(byte[] pixels, int width, int height, Rect yUp, Rect clip, Color color, ITextureSource? texture, Rect source)
    {
        var x0 = Math.Clamp((int)MathF.Floor(Math.Max(yUp.X, clip.X)), 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(Math.Min(yUp.XMax, clip.XMax)), 0, width);
        var y0 = Math.Max(yUp.Y, clip.Y);
        var y1 = Math.Min(yUp.YMax, clip.YMax);
        // Rows are stored top to bottom; y-up rectangles flip here.
        var top = Math.Clamp((int)MathF.Floor(height - y1), 0, height);
        var bottom = Math.Clamp((int)MathF.Ceiling(height - y0), 0, height);
        for (var y = top; y < bottom; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = color;
                if (texture is not null && yUp.Width > 0 && yUp.Height > 0)
                {
                    var u = source.X + (((x + 0.5f - yUp.X) / yUp.Width) * source.Width);
                    var v = source.Y + (((height - y - 0.5f - yUp.Y) / yUp.Height) * source.Height);
                    c *= Sample(texture, u, v);
                }
                var i = ((y * width) + x) * 4;
                var (r, g, b, a) = c.ToBytes();
                var alpha = a / 255f;
                pixels[i] = Blend(pixels[i], r, alpha);
                pixels[i + 1] = Blend(pixels[i + 1], g, alpha);
                pixels[i + 2] = Blend(pixels[i + 2], b, alpha);
                pixels[i + 3] = (byte)Math.Max(pixels[i + 3], a);
            }
        }
    }

    private static Color Sample(ITextureSource texture, float u, float v)
    {
        var tx = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        // v is y-up; the picture's rows run from the top.
        var ty = Math.Clamp((int)((1f - v) * texture.Height), 0, texture.Height - 1);
        var i = ((ty * texture.Width) + tx) * 4;
        var rgba = texture.Rgba;
        return i + 3 < rgba.Length ? Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) : Color.White;
    }

    private static byte Blend(byte under, byte over, float alpha) => (byte)MathF.Round((under * (1f - alpha)) + (over * alpha));
}
