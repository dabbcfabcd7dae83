using System.Numerics;
using Pitlane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SceneColor = Pitlane.Engine.Rendering.Color;
using SceneMaterial = Pitlane.Engine.Rendering.Material;
using SceneMesh = Pitlane.Engine.Rendering.Mesh;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Draws the engine's frame with the native renderer: each camera's meshes lit by the first sun,
/// then the 2D overlay, all into an off-screen picture the size of the window that is then shown
/// in the window (and is what a screenshot writes). Every scene-space value passes through
/// <see cref="SceneSpace"/> on its way in, overlay rectangles through <see cref="OverlaySpace"/>
/// and picture coordinates through <see cref="TextureSpace"/>. Owns its native resources (meshes
/// and pictures are kept on the card while drawn and freed after a while unused); needs the
/// window's graphics context and its thread.
/// </summary>
public sealed class RaylibRenderDevice : IRenderDevice, IDisposable
{
    /// <summary>Meshes not drawn for this many frames give their graphics memory back.</summary>
    public const int MeshIdleFrames = 300;

    private readonly FrameTarget _target;
    private readonly Ui.UiRenderer _ui;
    private readonly FontSet _fonts;
    private readonly SceneShader _shader = new();
    private readonly ShadowMap _shadowMap = new();
    private readonly PostShaders _post = new();
    private readonly FlatBatch _flatBatch = new();
    private readonly MeshDrawer _drawer = new();
    private Raylib_cs.Material _depthMaterial;
    private RenderFrame? _current;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _spares = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, long> _lastDrawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _drawnAside = [];
    private readonly IdleCache<SceneMesh, GpuMesh> _meshes = new(static m => m.Dispose(), ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures;
    private readonly Texture2D _plainAlbedo;
    private readonly List<MeshDraw> _transparent = [];
    private readonly List<(int Order, int Sequence, MeshDraw Draw)> _later = [];
    private static readonly Comparison<(int Order, int Sequence, MeshDraw Draw)> s_byDrawOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private readonly Shader _defaultShader;
    private readonly SeeThroughOrder _farToNear = new();
    private readonly OwnerThread _owner = new();
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private Raylib_cs.Material _material;
    // Counted by the device rather than taken from the runtime: a new runtime on the same window starts again at frame 0.
    private long _frame;
    private bool _inFrame;
    private bool _hasFrame;
    private bool _disposed;

    /// <param name="supersampling">Drawn pixels per window pixel along each side (1 to 4); 2 smooths edges.</param>
    /// <param name="resolveTexture">Finds the picture a data path names; by default the current runtime's resources.</param>
    /// <param name="log">Where missing pictures are reported.</param>
    public unsafe RaylibRenderDevice(FontSet fonts, int supersampling = 2, Func<string, TextureFile>? resolveTexture = null, Action<string>? log = null)
    {
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _target = new FrameTarget(supersampling);
        _textures = new TextureCache(resolveTexture ?? TextureFile.FromResources, log ?? (static message => Log.Warning(message))) { Traffic = Traffic };
        _fonts.Traffic = Traffic;
        _ui = new Ui.UiRenderer(fonts, source => source is RenderTexture picture ? NativeTarget(picture).Texture : _textures.Get(source, _frame));
        _material = RL.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        // The default material's picture is the card's one white pixel: untextured draws sample it.
        _plainAlbedo = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _material.Shader = _shader.Shader;
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _shader.DepthShader;
    }

    public FrameTarget Target => _target;

    /// <summary>Uploads and releases since the frame log last took them.</summary>
    public CardTraffic Traffic { get; } = new();

    /// <summary>The pictures on the card (unload a data path's picture here when it is done with).</summary>
    public TextureCache Textures => _textures;

    /// <summary>
    /// Drawing of other layers into the frame's picture right after the overlay items (the UI
    /// toolkit's draw list), on the window's thread with no clip active: it is given the drawn
    /// pixels per window pixel and the picture's height in drawn pixels.
    /// </summary>
    public Action<int, float>? DrawAfterOverlay { get; set; }

    /// <summary>
    /// The cheaper scene drawing for machines that draw in software (the low rendering quality):
    /// no sun shadow map (its pass and its lookup in every lit pixel were the largest single cost;
    /// cars keep the soft patch under them), and matte surfaces lit per vertex rather than per
    /// pixel; glossy and wet ones too, with their sheen, where no lamp reaches them. Lamp-lit
    /// surfaces keep their per-pixel light. A scene that keeps its
    /// shadow map here (<see cref="SceneLighting.ShadowMapAtLowDetail"/>) has it looked up with one
    /// tap rather than four. Sprays and smoke work out their soft dot, and the lens holds fewer
    /// rain drops (<see cref="LowDetailDropShare"/>), each shaded only where it shows
    /// (<see cref="TrimDrops"/>). Set between frames.
    /// </summary>
    public bool LowDetail
    {
        get => _shader.VertexLighting;
        set
        {
            _shader.VertexLighting = value;
            _post.DropShare = value ? LowDetailDropShare : 1f;
            _post.TrimDrops = value;
        }
    }

    /// <summary>Whether each lens drop is shaded only where it changes the picture (see <see cref="PostShaders.TrimDrops"/>); on at the low detail.</summary>
    public bool TrimDrops
    {
        get => _post.TrimDrops;
        set => _post.TrimDrops = value;
    }

    /// <summary>
    /// The share of the lens's rain drops kept at the low detail: each drop is shaded pixel by
    /// pixel over what it bends, and the drops were the largest cost of a frame in heavy rain.
    /// </summary>
    public const float LowDetailDropShare = 0.7f;

    /// <summary>Scene shader programs compiled so far (one per combination of features drawn).</summary>
    public int ShaderProgramCount => _shader.ProgramCount;

    /// <summary>Meshes on the card now.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>
    /// How long this frame's start took to show the frame before (ms): with frames shown late it
    /// waits there for the raster threads to finish that frame's pixels, so a long one is a frame
    /// whose drawing, not its working out, came late.
    /// </summary>
    public double ShowMs { get; private set; }

    /// <summary>Lit scene draws handed to the driver since the frame began, and their triangles (a software renderer shades every vertex on the frame's thread).</summary>
    public int SceneDraws { get; private set; }

    public long SceneTriangles { get; private set; }

    public void BeginFrame(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _owner.Require("Drawing a frame");
        ArgumentNullException.ThrowIfNull(frame);
        // Before the frame's picture may be made anew at another size.
        var showing = System.Diagnostics.Stopwatch.GetTimestamp();
        ShowPending();
        ShowMs = System.Diagnostics.Stopwatch.GetElapsedTime(showing).TotalMilliseconds;
        _frame++;
        _current = frame;
        FogHiddenPieces = 0;
        SubPixelPieces = 0;
        SceneDraws = 0;
        SceneTriangles = 0;
        StillScenesCopied = 0;
        // Kept, drawn or not: their copies count as used, so they are there when shown again.
        foreach (var mesh in frame.KeptMeshes)
        {
            _meshes.TryGet(mesh, _frame, out _);
        }
        foreach (var picture in frame.KeptPictures)
        {
            _textures.Keep(picture, _frame);
        }
        _target.Resize(frame.Screen.WindowWidth, frame.Screen.WindowHeight);
        // Before any target is on: new lines of the interface's text go into their kept picture.
        _ui.Prepare(Pitlane.Engine.Ui.UiSystem.Latest?.DrawList, _target.Supersampling, _target.Height);
        _target.Begin();
        _pendingClear = ToNative(frame.BackgroundColor);
        _depthPending = false;
        _inFrame = true;
        _drawingFlat = false;
    }

    // The frame's colour, until its picture is first drawn into (the picture is bound with its
    // depth plane meanwhile), and whether its depth plane still awaits that clear.
    private Raylib_cs.Color? _pendingClear;
    private bool _depthPending;

    /// <summary>
    /// Whether the frame's picture is cleared only when something first draws into it, and not
    /// at all where the first thing is a window camera whose effects copy a whole picture over
    /// it (rain on the lens; on by default). A software renderer drew that clear in full, and the
    /// copy then waited for it, for nothing: every pixel is copied over. Its depth plane is cleared
    /// still, before any later window camera draws into it. Set between frames.
    /// </summary>
    public bool ClearOnlyWhatShows { get; set; } = true;

    /// <summary>The frame's picture cleared if nothing has drawn into it yet; the picture with its depth plane must be the one bound.</summary>
    private void ClearFrame()
    {
        if (_pendingClear is { } colour)
        {
            _pendingClear = null;
            RL.ClearBackground(colour);
        }
    }

    // Whether the frame's picture is on without its depth plane (see FrameTarget.Flat).
    private bool _drawingFlat;

    /// <summary>Turns the frame's picture to its plane for flat drawing (the interface) or back to the one with depth (cameras).</summary>
    private void DrawFlat(bool flat)
    {
        if (flat)
        {
            // Before the plane without depth is bound: the clear is of both planes.
            ClearFrame();
        }
        if (flat == _drawingFlat || !_target.HasFlat)
        {
            return;
        }
        _drawingFlat = flat;
        RL.EndTextureMode();
        _target.Begin(flat);
    }

    public void DrawCamera(CameraView view, IReadOnlyList<LightInfo> lights)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(lights);
        if (!_inFrame)
        {
            return;
        }
        DrawFlat(false);
        if (view.Target is { } picture)
        {
            var native = DrawnTarget(picture, view.ClearFlags);
            RL.EndTextureMode();
            RL.BeginTextureMode(native);
            DrawPictureScene(view, lights, picture, native);
            _ui.DrawUpright(view.Canvas, picture.Width, picture.Height);
            RL.EndTextureMode();
            _target.Begin();
            return;
        }
        if (view.PostEffects.Count > 0)
        {
            if (ClearOnlyWhatShows && _pendingClear is not null && PostShaders.CopiesWholePicture(view.PostEffects))
            {
                _pendingClear = null;
                _depthPending = true;
            }
            ClearFrame();
            // Drawn aside, then through the effects into the frame.
            var (aside, finished) = LensScene(view);
            RL.EndTextureMode();
            var late = aside.Id != finished.Id;
            if (late)
            {
                // Before this frame's scene is handed over, so nothing waits for it to be drawn.
                _post.Apply(view.PostEffects, view.Time, finished, _target.Target, OpenUnderInterface(), _target.TopRowFirst);
            }
            RL.BeginTextureMode(aside);
            RL.ClearBackground(ToNative(view.ClearColor));
            // Stored as the frame's picture is: the drops' copy of it is then a plain copy of rows.
            DrawView(view, lights, aside, upright: _target.TopRowFirst, window: true);
            DrawCameraCanvas(view);
            RL.EndTextureMode();
            if (!late)
            {
                _post.Apply(view.PostEffects, view.Time, aside, _target.Target, OpenUnderInterface(), _target.TopRowFirst);
            }
            _target.Begin();
            return;
        }
        ClearFrame();
        if (_depthPending)
        {
            _depthPending = false;
            ClearDepth();
        }
        DrawView(view, lights, _target.Target, upright: _target.TopRowFirst, window: true);
        DrawCameraCanvas(view);
    }

    // The scene a window camera with effects draws aside, kept at the frame picture's size.
    private RenderTexture? _lensScene;
    private ViewPose _lensPose;
    private bool _lensTopRowFirst;

    /// <summary>
    /// Where a window camera with picture effects draws its scene, and the scene its effects read.
    /// The effects read a picture back, and a software renderer first finishes everything it has
    /// been handed, so the frame's thread stood idle while the scene was drawn and the scene's
    /// drawing stood idle while the thread issued it. A view carried on from the frame before
    /// reads that frame's finished scene, like a picture shown a frame late; the first frame, a
    /// cut to another shot and a new window size read the scene just drawn.
    /// </summary>
    private (RenderTexture2D Draw, RenderTexture2D Read) LensScene(CameraView view)
    {
        var width = _target.Target.Texture.Width;
        var height = _target.Target.Texture.Height;
        if (_lensScene is null || _lensScene.Width != width || _lensScene.Height != height)
        {
            if (_lensScene is not null)
            {
                ForgetTarget(_lensScene);
            }
            _lensScene = new RenderTexture(width, height, "Lens scene");
        }
        var pose = ViewPose.Of(view);
        if (!ViewPose.Continues(_lensPose, pose) || _lensTopRowFirst != _target.TopRowFirst)
        {
            // Also when its rows come to be stored the other way: the last one would show upside down.
            _lastDrawn.Remove(_lensScene);
        }
        _lensPose = pose;
        _lensTopRowFirst = _target.TopRowFirst;
        var draw = DrawnTarget(_lensScene, ClearFlags.SolidColor);
        return (draw, NativeTarget(_lensScene));
    }

    /// <summary>
    /// Whether a camera picture whose scene is the same as the frame before's (the minimap's
    /// lines) is copied from a kept picture of it instead of drawn again (on by default; see
    /// <see cref="StillScene"/>). Its canvas is drawn over it every frame either way. Set between frames.
    /// </summary>
    public bool KeepStillScenes { get; set; } = true;

    /// <summary>Camera pictures whose scene was copied rather than drawn since the frame began.</summary>
    public int StillScenesCopied { get; private set; }

    // Per picture: its scene as last drawn, the kept copy of it, and whether the copy holds that scene.
    private sealed class KeptScene
    {
        public readonly StillScene Scene = new();
        public RenderTexture2D Copy;
        public bool Filled;
    }

    private readonly Dictionary<RenderTexture, KeptScene> _keptScenes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A camera picture's scene, into <paramref name="native"/> (being drawn into). A scene the
    /// same two frames running is copied once into a kept picture (the copy waits for the scene
    /// to be drawn, so a scene that changes every frame is never copied), and from then on copied
    /// back from it for as long as it stays the same.
    /// </summary>
    private void DrawPictureScene(CameraView view, IReadOnlyList<LightInfo> lights, RenderTexture picture, RenderTexture2D native)
    {
        if (!KeepStillScenes || !StillScene.Keepable(view))
        {
            // The kept picture stays for when the scene may be kept again: letting it go here,
            // mid-frame, would unbind the picture being drawn.
            if (_keptScenes.TryGetValue(picture, out var idle))
            {
                idle.Scene.Forget();
                idle.Filled = false;
            }
            DrawView(view, lights, native, upright: true);
            return;
        }
        if (!_keptScenes.TryGetValue(picture, out var kept))
        {
            kept = new KeptScene();
            _keptScenes[picture] = kept;
        }
        var width = native.Texture.Width;
        var height = native.Texture.Height;
        if (!kept.Scene.Same(view, LowDetail))
        {
            kept.Filled = false;
            DrawView(view, lights, native, upright: true);
            return;
        }
        if (kept.Filled)
        {
            FrameTarget.CopyRows(kept.Copy.Id, native.Id, width, height, width, height, turnRows: false);
            StillScenesCopied++;
            return;
        }
        DrawView(view, lights, native, upright: true);
        if (kept.Copy.Id == 0)
        {
            kept.Copy = LoadTarget(picture);
        }
        RL.EndTextureMode();
        RL.BeginTextureMode(kept.Copy);
        FrameTarget.CopyRows(native.Id, kept.Copy.Id, width, height, width, height, turnRows: false);
        RL.EndTextureMode();
        RL.BeginTextureMode(native);
        kept.Filled = true;
    }

    private static void Unkeep(KeptScene kept)
    {
        if (kept.Copy.Id != 0)
        {
            RL.UnloadRenderTexture(kept.Copy);
            kept.Copy = default;
        }
    }

    private void ForgetTarget(RenderTexture picture)
    {
        if (_keptScenes.Remove(picture, out var kept))
        {
            Unkeep(kept);
        }
        if (_targets.Remove(picture, out var shown))
        {
            RL.UnloadRenderTexture(shown);
        }
        if (_spares.Remove(picture, out var spare))
        {
            RL.UnloadRenderTexture(spare);
        }
        _lastDrawn.Remove(picture);
        _drawnAside.Remove(picture);
    }

    // A window camera's interface lies in window pixels, like the overlay.
    private void DrawCameraCanvas(CameraView view) => _ui.Draw(view.Canvas, _target.Supersampling, _target.Width, _target.Height, _target.TopRowFirst);

    /// <summary>
    /// Draws a view into the target being drawn (<paramref name="into"/>, resumed after the shadow
    /// pass). <paramref name="upright"/> flips the picture's rows at draw time so that it is stored
    /// top row first, like a loaded picture: sampled, shown and read back the right way up with
    /// no further flip.
    /// </summary>
    private void DrawView(CameraView view, IReadOnlyList<LightInfo> lights, RenderTexture2D into, bool upright, PictureBand? band = null, bool window = false)
    {
        var shadow = DrawShadowMap(view, lights, into);
        Clear(view);
        if (window && MaskUnderInterface)
        {
            // Effects that bend the picture read a little around each pixel: the scene must be there.
            MaskCovers(into.Texture.Height, view.PostEffects.Count > 0 ? CoverInset : EdgeInset, upright);
        }
        Rlgl.SetClipPlanes(Math.Max(view.NearClip, 1e-4f), Math.Max(view.FarClip, view.NearClip + 1e-3f));
        var camera = NativeCamera(view);
        RL.BeginMode3D(camera);
        // Taken before the upright flip: a mirrored picture sees the same volume.
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        if (band is { } rows)
        {
            // Only the band's rows of the whole picture, culled to them; turned over in clip space
            // when upright (the band is not centred, so the turn cannot come before the projection).
            var projection = rows.Clip * Rlgl.GetMatrixProjection();
            _viewProjection = projection * Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(upright ? Matrix4x4.CreateScale(1f, -1f, 1f) * projection : projection);
            if (upright)
            {
                Rlgl.SetCullFace(0);
            }
        }
        else if (upright)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(1f, -1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            // The flip turns every triangle's winding round.
            Rlgl.SetCullFace(0);
        }
        _shader.SetView(camera.Position, lights, _current?.Lighting ?? default, view.Fog);
        SetShadowSlot(shadow);
        _fogEye = camera.Position;
        _hiddenBeyond = SkipFogHidden ? FogCulling.HiddenBeyond(view.Fog, view.ClearFlags, view.ClearColor) : float.PositiveInfinity;
        _pixelsAtUnit = SkipSubPixelParts ? PixelsAtUnit(view, into.Texture.Height, band) : 0f;
        foreach (var draw in view.ReadyAhead)
        {
            Ready(draw);
        }

        _transparent.Clear();
        _later.Clear();
        foreach (var draw in view.Meshes)
        {
            if (draw.Material.IsTransparent)
            {
                _transparent.Add(draw);
            }
            else if (draw.Material.DrawOrder != 0)
            {
                _later.Add((draw.Material.DrawOrder, _later.Count, draw));
            }
        }
        _later.Sort(s_byDrawOrder);
        var next = 0;
        for (; next < _later.Count && _later[next].Order < 0; next++)
        {
            DrawMesh(_later[next].Draw);
        }
        DrawSolidsNearFirst(view, handInParts: view.PostEffects.Count > 0);
        if (view.PostEffects.Count > 0)
        {
            // The effects read this picture back, and a software renderer makes the frame's thread
            // wait then until all of it is drawn; it starts drawing only what it has been handed.
            // Handed the solids now, it draws them while the see-through rest is worked out, and
            // the wait is shorter.
            DriverQueue.Hand();
        }
        for (; next < _later.Count; next++)
        {
            DrawMesh(_later[next].Draw);
        }
        if (_transparent.Count > 0)
        {
            // Far to near, so nearer see-through surfaces blend over farther ones.
            _farToNear.Sort(_transparent, view);
            Rlgl.DisableDepthMask();
            foreach (var draw in _transparent)
            {
                DrawMesh(draw);
            }
            Rlgl.EnableDepthMask();
        }
        if (_blendOff)
        {
            _blendOff = false;
            Rlgl.EnableColorBlend();
        }
        _drawer.End();
        if (upright)
        {
            Rlgl.SetCullFace(1);
        }
        RL.EndMode3D();
        // Only while this view draws: every other draw sees all its pieces.
        _hiddenBeyond = float.PositiveInfinity;
        _pixelsAtUnit = 0f;
    }

    // How many of the view's picture rows one unit spans at one unit's distance straight ahead (0: parts are never left out).
    private float _pixelsAtUnit;

    /// <summary>
    /// How many rows of a perspective view's picture (<paramref name="rows"/> high, or the whole
    /// picture a band belongs to) a unit spans at a distance of one unit; 0 for an orthographic view,
    /// where nothing shrinks with distance.
    /// </summary>
    public static float PixelsAtUnit(CameraView view, int rows, PictureBand? band = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.Projection != Projection.Perspective || view.FieldOfView <= 0f)
        {
            return 0f;
        }
        var whole = band is { } b ? b.Height : rows;
        return whole / (2f * MathF.Tan(view.FieldOfView * MathF.PI / 360f));
    }

    /// <summary>
    /// Whether a mesh of small alike parts (<see cref="SceneMesh.PartSize"/>) is left out where it
    /// lies so far away that its parts come out under <see cref="SmallestPartPixels"/> across (on
    /// by default): they would light a pixel here and there, and a software renderer would still
    /// transform and bin every triangle. Set between frames.
    /// </summary>
    public bool SkipSubPixelParts { get; set; } = true;

    /// <summary>How many pixels across a part must come out to be drawn (see <see cref="SkipSubPixelParts"/>).</summary>
    public const float SmallestPartPixels = 1f;

    /// <summary>The distance past which a mesh's parts come out under the smallest size drawn, or infinity.</summary>
    public static float PartsVanishBeyond(float partSize, float pixelsAtUnit) =>
        partSize > 0f && pixelsAtUnit > 0f ? partSize * pixelsAtUnit / SmallestPartPixels : float.PositiveInfinity;

    /// <summary>Whole pieces of small parts left out for their distance since the frame began (their runs are left out one by one too, uncounted).</summary>
    public int SubPixelPieces { get; private set; }

    // Where the current view's fog hides every piece wholly (infinity: nowhere), and its eye in draw space.
    private float _hiddenBeyond = float.PositiveInfinity;
    private Vector3 _fogEye;

    /// <summary>
    /// Whether pieces the view's fog paints wholly in its colour, over a clear of that colour, are
    /// left out (on by default): the picture is the same, and a software renderer is spared their
    /// triangles. Set between frames.
    /// </summary>
    public bool SkipFogHidden { get; set; } = true;

    /// <summary>
    /// Whether a piece is drawn only in the runs of its triangles that reach into the view
    /// and its fog's reach (on by default; see <see cref="TriangleRun"/>), through
    /// <see cref="MeshDrawer"/>; off, each piece goes to the binding's DrawMesh whole. The picture
    /// is the same either way. Set between frames.
    /// </summary>
    public bool DrawVisibleRuns { get; set; } = true;

    /// <summary>Pieces left out for the fog since the frame began.</summary>
    public int FogHiddenPieces { get; private set; }

    /// <summary>Whether lines of the interface's text that stay the same are drawn from a kept picture of them (on by default).</summary>
    public bool KeepInterfaceText
    {
        get => _ui.CacheText;
        set => _ui.CacheText = value;
    }

    /// <summary>Lines of the interface's text kept drawn now.</summary>
    public int KeptInterfaceLines => _ui.KeptLines;

    /// <summary>Whether the interface's rectangles that would read only white texels skip the read (on by default).</summary>
    public bool PlainInterfaceRectangles
    {
        get => _ui.PlainUntextured;
        set => _ui.PlainUntextured = value;
    }

    /// <summary>The interface's rectangles drawn without a texture read in the last interface picture.</summary>
    public int PlainInterfaceDrawn => _ui.PlainDrawn;

    /// <summary>Whether the scene is spared the window places the interface paints opaquely (on by default).</summary>
    public bool MaskUnderInterface { get; set; } = true;

    /// <summary>
    /// How far (window pixels) a cover's mask stays inside its edges: effects that bend the
    /// picture (rain on the lens) read a little beyond a pixel, and must find the scene there.
    /// </summary>
    public const float CoverInset = 16f;

    /// <summary>How far a cover's mask stays inside its edges with no such effect: a pixel, for rounding.</summary>
    public const float EdgeInset = 1f;

    private readonly List<Rect> _covers = [];
    private readonly List<Rect> _open = [];

    /// <summary>The window's parts the interface leaves open, in the frame picture's pixels (top row first); null when all is open.</summary>
    private List<Rect>? OpenUnderInterface()
    {
        if (!MaskUnderInterface || Pitlane.Engine.Ui.UiSystem.Latest?.DrawList is not { } list || list.Covers.Count == 0)
        {
            return null;
        }
        Pitlane.Engine.Rendering.PostEffects.OpenRegion.Find(_target.Width, _target.Height, list.Covers, EdgeInset, _open);
        var k = _target.Supersampling;
        var rows = _target.Target.Texture.Height;
        for (var i = 0; i < _open.Count; i++)
        {
            var r = _open[i];
            _open[i] = new Rect(r.X * k, rows - (r.YMax * k), r.Width * k, r.Height * k);
        }
        return _open;
    }

    /// <summary>
    /// Writes the nearest depth where the interface will paint opaquely, colour untouched, so the
    /// scene's pixels there fail the depth test before they are shaded: a software renderer pays
    /// for every shaded pixel, and the race's panels cover a quarter of the window or more.
    /// </summary>
    private void MaskCovers(int height, float inset, bool upright)
    {
        if (Pitlane.Engine.Ui.UiSystem.Latest?.DrawList is not { } list || list.Covers.Count == 0)
        {
            return;
        }
        var k = _target.Supersampling;
        _covers.Clear();
        foreach (var cover in list.Covers)
        {
            if (cover.Width > 4f * inset && cover.Height > 4f * inset)
            {
                _covers.Add(cover);
            }
        }
        if (_covers.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // Set and put back directly: the native matrix stack is one stack for both modes.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // Depth 0 at z = 0: nearer than anything a camera draws.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, _target.Width * k, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var cover in _covers)
        {
            var left = (cover.X + inset) * k;
            var right = (cover.X + cover.Width - inset) * k;
            // Upright, the rows turn and the corners are taken the other way round, so the quad keeps its winding.
            var top = upright ? (cover.Y + inset) * k : height - ((cover.Y + cover.Height - inset) * k);
            var bottom = upright ? (cover.Y + cover.Height - inset) * k : height - ((cover.Y + inset) * k);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Vertex3f(left, top, 0f);
            Rlgl.Vertex3f(left, bottom, 0f);
            Rlgl.Vertex3f(right, bottom, 0f);
            Rlgl.Vertex3f(right, top, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>Objects smaller than this (bounding radius, world units) are drawn nearest first; larger ones after them, in scene order.</summary>
    public const float NearFirstRadius = 50f;

    private readonly List<(float Key, int Sequence, MeshDraw Draw)> _solids = [];
    private static readonly Comparison<(float Key, int Sequence, MeshDraw Draw)> s_nearFirst = static (a, b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>
    /// The solid meshes of the plain draw order: objects (cars, buildings) nearest first, then the
    /// large scenery in scene order. What is drawn first hides what lies behind it from the depth
    /// test, so the road under a near car is not shaded only to be covered (a software renderer
    /// pays for every shaded pixel); the order of the large pieces, which may lie on one another,
    /// stays as built.
    /// </summary>
    /// <summary>
    /// Into how many parts the solids of a view with picture effects are handed to the driver as
    /// they are issued. The raster threads of a software renderer start on each part while the
    /// frame's thread issues the next, where handed all at the end they began only once the solids
    /// were all issued. Each part costs the raster threads one more load and store of the picture's
    /// tiles, which paid for a view drawn aside for its effects (rain on the lens) but not for one
    /// drawn straight into the frame.
    /// </summary>
    public const int SolidParts = 3;

    /// <summary>Whether the solid draw at <paramref name="index"/> of <paramref name="count"/> starts a new part of <paramref name="parts"/> (never the first: nothing is handed before it).</summary>
    public static bool StartsPart(int index, int count, int parts)
    {
        if (parts <= 1 || index <= 0 || index >= count)
        {
            return false;
        }
        var size = Math.Max(1, count / parts);
        return index % size == 0 && index / size < parts;
    }

    private void DrawSolidsNearFirst(CameraView view, bool handInParts)
    {
        _solids.Clear();
        foreach (var draw in view.Meshes)
        {
            if (draw.Material.IsTransparent || draw.Material.DrawOrder != 0)
            {
                continue;
            }
            var mesh = Upload(draw.Mesh);
            var key = float.MaxValue;
            if (mesh.Radius * LargestScale(draw.LocalToWorld) < NearFirstRadius)
            {
                key = Vector3.DistanceSquared(Vector3.Transform(mesh.Centre, draw.LocalToWorld), view.Position);
            }
            _solids.Add((key, _solids.Count, draw));
        }
        _solids.Sort(s_nearFirst);
        for (var i = 0; i < _solids.Count; i++)
        {
            if (handInParts && StartsPart(i, _solids.Count, SolidParts))
            {
                DriverQueue.Hand();
            }
            DrawMesh(_solids[i].Draw);
        }
    }

    /// <summary>The card's render target behind a picture, made at first use.</summary>
    private RenderTexture2D NativeTarget(RenderTexture picture)
    {
        if (!_targets.TryGetValue(picture, out var native))
        {
            native = LoadTarget(picture);
            _targets[picture] = native;
        }
        return native;
    }

    private RenderTexture2D LoadTarget(RenderTexture picture)
    {
        // The lens scene is copied whole into the frame's picture under the drops: stored in the
        // same order of channels, the copy is a plain copy of rows rather than a shaded pass.
        var native = ReferenceEquals(picture, _lensScene) ? FrameTarget.LoadBlueFirst(picture.Width, picture.Height, out _) : RL.LoadRenderTexture(picture.Width, picture.Height);
        // The lens drops read a pixel to a pixel, but for their small bend: the nearest pixel looks
        // the same there and costs the software renderer a quarter of the reads.
        RL.SetTextureFilter(native.Texture, ReferenceEquals(picture, _lensScene) ? TextureFilter.Point : TextureFilter.Bilinear);
        Traffic.TargetMade();
        return native;
    }

    /// <summary>
    /// Where a camera draws its picture this frame. A picture drawn whole frame after frame (the
    /// minimap) is drawn into a second target while the frame shows the one finished the frame
    /// before, and the two change places when the frame ends: a software renderer asked to read a
    /// picture drawn earlier in the same frame first finishes everything it has been handed, the
    /// whole scene included, and the interface waited for it mid-frame. A picture drawn for the
    /// first time, again after a pause, or drawn over what it held is shown as drawn.
    /// </summary>
    private RenderTexture2D DrawnTarget(RenderTexture picture, ClearFlags clear)
    {
        if (_drawnAside.Contains(picture))
        {
            // A second camera drawing into the same picture this frame.
            return _spares[picture];
        }
        var running = _lastDrawn.TryGetValue(picture, out var last) && last == _frame - 1;
        _lastDrawn[picture] = _frame;
        var shown = NativeTarget(picture);
        if (!running || clear != ClearFlags.SolidColor || !ShowPicturesAFrameLate)
        {
            return shown;
        }
        if (!_spares.TryGetValue(picture, out var spare))
        {
            spare = LoadTarget(picture);
            _spares[picture] = spare;
        }
        _drawnAside.Add(picture);
        return spare;
    }

    /// <summary>
    /// Whether camera pictures drawn every frame, and the scene a window camera's effects read,
    /// are the frame before's rather than waited for (on by default; see <see cref="DrawnTarget"/>
    /// and <see cref="LensScene"/>). Set between frames.
    /// </summary>
    public bool ShowPicturesAFrameLate { get; set; } = true;

    // The pictures drawn aside this frame take the shown one's place.
    private void SwapDrawnAside()
    {
        foreach (var picture in _drawnAside)
        {
            (_targets[picture], _spares[picture]) = (_spares[picture], _targets[picture]);
        }
        _drawnAside.Clear();
    }

    public bool CaptureCamera(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into)
    {
        ArgumentNullException.ThrowIfNull(into);
        return CaptureCameraRows(view, lights, into, 0, into.Height);
    }

    /// <summary>
    /// Draws a band of rows of a camera's picture into a target of the band's size (so only its
    /// pixels are drawn) and reads it back into those rows: a large picture drawn a band per frame
    /// never holds one frame for long. The band's target is kept for the next band of that size.
    /// </summary>
    public unsafe bool CaptureCameraRows(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into, int top, int count)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(into);
        _owner.Require("A camera capture");
        if (_inFrame || top < 0 || count < 1 || top + count > into.Height)
        {
            return false;
        }
        var whole = top == 0 && count == into.Height;
        if (_band.Id == 0 || _band.Texture.Width != into.Width || _band.Texture.Height != count)
        {
            ReleaseBand();
            _band = RL.LoadRenderTexture(into.Width, count);
            if (_band.Id == 0)
            {
                return false;
            }
        }
        var target = _band;
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawView(view, lights, target, upright: true, whole ? null : new PictureBand(top, count, into.Height));
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = into.Width * count * 4;
                new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(into.Pixels.AsSpan(top * into.Width * 4, bytes));
            }
            finally
            {
                RL.UnloadImage(image);
            }
            into.MarkChanged();
            if (!whole)
            {
                // A picture drawn a band per frame goes to the card a band per frame too, so the
                // frame that first shows it does not send it whole (the top view's picture is 8
                // million pixels: sent at once it held that frame up by 30 to 70 ms).
                _textures.UploadRows(into, top, count, _frame);
            }
            return true;
        }
        finally
        {
            if (whole)
            {
                // A whole picture is a one-off: its target goes at once.
                ReleaseBand();
            }
        }
    }

    private RenderTexture2D _band;

    private void ReleaseBand()
    {
        if (_band.Id != 0)
        {
            RL.UnloadRenderTexture(_band);
            _band = default;
        }
    }

    public void DrawOverlay(IReadOnlyList<OverlayItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!_inFrame)
        {
            return;
        }
        DrawFlat(true);
        // Overlay items come in window pixels; the picture may be drawn larger than the window.
        var k = _target.Supersampling;
        var height = _target.Height * k;
        var turned = _target.TopRowFirst;
        if (turned)
        {
            // The turned rows turn every quad's winding round.
            Rlgl.DisableBackfaceCulling();
        }
        PixelBox? scissor = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f)
            {
                // Fully see-through: nothing to draw, and no picture to load for it.
                continue;
            }
            var clip = OverlaySpace.ClipBox(item.Clip, _target.Width, _target.Height, k);
            if (clip is { IsEmpty: true })
            {
                continue;
            }
            if (clip != scissor)
            {
                if (scissor is not null)
                {
                    RL.EndScissorMode();
                }
                if (clip is { } box)
                {
                    // The native scissor counts rows from the first stored row, turned for a picture stored bottom row first.
                    RL.BeginScissorMode(box.X, turned ? height - box.Y - box.Height : box.Y, box.Width, box.Height);
                }
                scissor = clip;
            }
            if (item.Kind == OverlayKind.Quad)
            {
                DrawQuad(item, OverlaySpace.ToTarget(item.Rect, _target.Height, k));
            }
            else if (item.Text is { Length: > 0 } text && item.FontSize > 0f)
            {
                DrawText(text, new Vector2(item.Rect.X * k, item.Rect.Y * k), item.FontSize * k, item.Color, height);
            }
        }
        if (scissor is not null)
        {
            RL.EndScissorMode();
        }
        if (turned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        // The interface draws over the panels, in the same supersampled picture.
        _ui.Draw(Pitlane.Engine.Ui.UiSystem.Latest?.DrawList, k, _target.Width, _target.Height, turned);
        DrawAfterOverlay?.Invoke(k, height);
    }

    /// <summary>A rectangle of colour, or of the item's picture tinted by that colour.</summary>
    private void DrawQuad(in OverlayItem item, PixelBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }
        var color = ToNative(item.Color);
        if (Picture(item.Texture, item.TexturePath) is { } texture)
        {
            var source = TextureSpace.SourceTexels(item.SourceOrFull, texture.Width, texture.Height);
            RL.DrawTexturePro(texture, source, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, color);
        }
        else
        {
            RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, color);
        }
    }

    /// <summary>The picture in memory when there is one, else the one a data path names; null for colour alone.</summary>
    private Texture2D? Picture(ITextureSource? inMemory, string? path)
    {
        if (inMemory is RenderTexture picture)
        {
            return NativeTarget(picture).Texture;
        }
        if (inMemory is not null)
        {
            return _textures.Get(inMemory, _frame);
        }
        return string.IsNullOrEmpty(path) ? null : _textures.Get(path, _frame);
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }
        // A frame nothing drew into shows its colour (with the plane without depth bound, it was cleared before).
        ClearFrame();
        RL.EndTextureMode();
        SwapDrawnAside();
        _inFrame = false;
        _hasFrame = true;
        if (ShowFramesLate)
        {
            // Drawn while the next frame's update runs, then shown.
            DriverQueue.Hand();
            _showPending = true;
        }
        else
        {
            RL.BeginDrawing();
            _target.Present();
            RL.EndDrawing();
            _inputPolled = true;
        }
        Traffic.Compiled(_shader.ProgramCount - _programsCounted);
        _programsCounted = _shader.ProgramCount;
        if (_frame % 60 == 0)
        {
            Traffic.Let(_meshes.ReleaseIdle(_frame, MeshIdleFrames));
            _textures.ReleaseIdle(_frame);
        }
    }

    private bool _showPending;
    private bool _inputPolled;
    private int _programsCounted;

    /// <summary>
    /// Whether a finished frame is copied into the window when the next frame starts drawing,
    /// after the game's update (on by default), rather than at once. A software renderer draws
    /// the frame on its own threads; the copy has to wait until they are done, and waiting at
    /// once kept the frame thread idle while it could be working out the next frame. The window
    /// then shows each frame the time of one update later. Set between frames.
    /// </summary>
    public bool ShowFramesLate { get; set; } = true;

    /// <summary>
    /// Reads the window's input for the frame about to start: when frames are shown late the
    /// native present that used to read it has not run yet. The host calls it before input is read.
    /// </summary>
    public void PollInput()
    {
        if (!_inputPolled)
        {
            RL.PollInputEvents();
        }
        _inputPolled = false;
    }

    /// <summary>Copies the frame finished last into the window, if it is not there yet.</summary>
    private void ShowPending()
    {
        if (!_showPending)
        {
            return;
        }
        _showPending = false;
        RL.BeginDrawing();
        _target.Present();
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
    }

    public bool CaptureScreenshot(string pngPath)
    {
        _owner.Require("A screenshot");
        if (!_hasFrame || _target.Target.Id == 0 || string.IsNullOrWhiteSpace(pngPath))
        {
            return false;
        }
        try
        {
            Capture.SavePng(_target.Target, _target.Width, _target.Height, Path.GetFullPath(pngPath), _target.TopRowFirst);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The last finished frame, top row first (for tests and pictures made in code).</summary>
    public Picture? ReadLastFrame()
    {
        _owner.Require("Reading a frame back");
        return _hasFrame && _target.Target.Id != 0 ? Capture.Read(_target.Target, _target.Width, _target.Height, _target.TopRowFirst) : null;
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Measuring may make a glyph atlas on the card.
        _owner.Require("Measuring text");
        if (text.Length == 0 || fontSize <= 0f)
        {
            return new Vector2(0f, Math.Max(fontSize, 0f));
        }
        if (!text.Contains('\n'))
        {
            return new Vector2(_fonts.Measure(text, fontSize, bold: false).X, fontSize);
        }
        var width = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0)
            {
                width = MathF.Max(width, _fonts.Measure(line, fontSize, bold: false).X);
            }
        }
        return new Vector2(width, lines * fontSize);
    }

    /// <summary>
    /// Text whose first line stands on <paramref name="bottomLeft"/> (y-up); later lines go down
    /// one line height each. Whole pixels keep the glyphs crisp.
    /// </summary>
    private void DrawText(string text, Vector2 bottomLeft, float fontSize, SceneColor color, float height)
    {
        var top = height - (bottomLeft.Y + fontSize);
        var native = ToNative(color);
        if (!text.Contains('\n'))
        {
            _fonts.DrawText(text, new Vector2(bottomLeft.X, top), fontSize, bold: false, native, _target.Supersampling);
            return;
        }
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
            {
                _fonts.DrawText(line, new Vector2(bottomLeft.X, top), fontSize, bold: false, native, _target.Supersampling);
            }
            top += fontSize;
        }
    }

    // A clear obeys the colour mask, so masking colour off clears the depth alone.
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void Clear(CameraView view)
    {
        switch (view.ClearFlags)
        {
            case ClearFlags.SolidColor:
                RL.ClearBackground(ToNative(view.ClearColor));
                break;
            case ClearFlags.DepthOnly:
                ClearDepth();
                break;
            case ClearFlags.Nothing:
                break;
        }
    }

    /// <summary>The view as the native camera: placement mirrored into draw space; an orthographic height is the full extent.</summary>
    public static Camera3D NativeCamera(CameraView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var position = SceneSpace.Point(view.Position);
        var forward = view.Forward.LengthSquared() > 0 ? view.Forward : Vector3.UnitZ;
        var target = SceneSpace.Point(view.Position + forward);
        var up = SceneSpace.Direction(view.Up.LengthSquared() > 0 ? view.Up : Vector3.UnitY);
        return view.Projection == Projection.Perspective
            ? new Camera3D(position, target, up, view.FieldOfView, CameraProjection.Perspective)
            : new Camera3D(position, target, up, view.OrthographicSize * 2f, CameraProjection.Orthographic);
    }

    /// <summary>
    /// Draws the sun's depth picture for a view that shows shadows, between two halves of the
    /// frame's own drawing (the native layer draws into one target at a time). Returns the strength
    /// to shade with: 0 when there is no shadow this view.
    /// </summary>
    private float DrawShadowMap(CameraView view, IReadOnlyList<LightInfo> lights, RenderTexture2D resume)
    {
        var lighting = _current?.Lighting ?? default;
        if (!view.RenderShadows || lighting.ShadowDistance <= 0f || (LowDetail && !lighting.ShadowMapAtLowDetail))
        {
            return 0f;
        }
        LightInfo? sun = null;
        // Indexed: a foreach over the list's interface would allocate its enumerator every frame.
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional)
            {
                sun = light;
                break;
            }
        }
        var mapSize = lighting.ShadowMapSize;
        if (sun is not { ShadowStrength: > 0f } s || !_shadowMap.Ensure(mapSize))
        {
            return 0f;
        }
        RL.EndTextureMode();
        _shadowMap.Begin();
        Rlgl.ClearScreenBuffers();
        var distance = lighting.ShadowDistance;
        Rlgl.SetClipPlanes(0.5f, distance * 2f);
        var sunCamera = ShadowMap.SunCamera(SceneSpace.Point(view.Position), SceneSpace.Direction(view.Forward), SceneSpace.Direction(s.Direction), distance);
        RL.BeginMode3D(sunCamera);
        var lightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        // Back faces into the map: lit faces then never shadow themselves (no speckles).
        Rlgl.SetCullFace(0);
        foreach (var draw in view.Meshes)
        {
            if (draw.CastShadows && !draw.Material.IsTransparent && draw.Material.Kind is MaterialKind.Lit or MaterialKind.Paint)
            {
                DrawPieces(Upload(draw.Mesh), _depthMaterial, SceneSpace.NativeWorld(draw.LocalToWorld), lightViewProjection);
            }
        }
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();
        RL.BeginTextureMode(resume);
        // Native matrices already read as column vectors, the layout the shader takes.
        _shader.SetShadow(lightViewProjection, s.ShadowStrength, _shadowMap.Size);
        return s.ShadowStrength;
    }

    private unsafe void SetShadowSlot(float strength)
    {
        if (strength <= 0f)
        {
            _shader.SetShadow(Matrix4x4.Identity, 0f, 1);
        }
        _material.Maps[SceneShader.ShadowMapSlot].Texture = strength > 0f ? _shadowMap.Depth : _plainAlbedo;
    }

    // Blending is off while solid draws follow one another; back on for everything else.
    private bool _blendOff;

    private unsafe void DrawMesh(MeshDraw draw)
    {
        var mesh = Upload(draw.Mesh);
        var material = draw.Material;
        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = ToNative(material.Color);
        albedo.Texture = Picture(material.Texture, material.TexturePath) ?? _plainAlbedo;
        // An opaque draw with no picture and opaque corners writes its colour as it is: blended
        // over the pixel behind it, it comes out the same, and a software renderer would still
        // read and mix every pixel it shades.
        var solid = !material.IsTransparent && mesh.OpaqueColours && albedo.Texture.Id == _plainAlbedo.Id;
        if (solid != _blendOff)
        {
            _blendOff = solid;
            if (solid)
            {
                Rlgl.DisableColorBlend();
            }
            else
            {
                Rlgl.EnableColorBlend();
            }
        }
        var effect = material.Kind is MaterialKind.Particle or MaterialKind.Line;
        if (effect)
        {
            // Sprites and ribbons are seen from either side.
            Rlgl.DisableBackfaceCulling();
        }
        if (material.Additive)
        {
            // A change of blending draws the 2D batch: the run lets go of its bindings first, as after any single draw.
            _drawer.End();
            RL.BeginBlendMode(BlendMode.Additive);
        }
        DrawLitPieces(mesh, material, mesh.LongestEdge * LargestScale(draw.LocalToWorld), SceneSpace.NativeWorld(draw.LocalToWorld), _viewProjection, draw.Mesh.PartSize * LargestScale(draw.LocalToWorld));
        if (material.Additive)
        {
            _drawer.End();
            RL.EndBlendMode();
        }
        if (effect)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    // A draw the scene shows later: its mesh and picture go to the card and its program is
    // compiled under this view's light and fog, with the lamps its first piece would carry.
    private void Ready(MeshDraw draw)
    {
        var mesh = Upload(draw.Mesh);
        Picture(draw.Material.Texture, draw.Material.TexturePath);
        if (mesh.Pieces.IsEmpty)
        {
            return;
        }
        var world = SceneSpace.NativeWorld(draw.LocalToWorld);
        var piece = mesh.Pieces[0];
        _shader.SetMaterial(draw.Material, mesh.LongestEdge * LargestScale(draw.LocalToWorld), piece.Moving ? -1 : _shader.LampsReaching(world, piece.Min, piece.Max));
    }

    /// <summary>How much a placement stretches lengths at most (its longest axis).</summary>
    public static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>The pieces of a mesh that the projection can see (moving meshes always).</summary>
    private static void DrawPieces(GpuMesh mesh, Raylib_cs.Material material, Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        var pieces = mesh.Pieces;
        var clipFromLocal = viewProjection * world;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.Moving && ViewCulling.Outside(clipFromLocal, piece.Min, piece.Max))
            {
                continue;
            }
            RL.DrawMesh(piece.Mesh, material, world);
        }
    }

    /// <summary>
    /// The pieces of a mesh that the projection can see (moving meshes always), each with a
    /// program carrying only the lamps that reach it (a moving mesh's bounds are not known: all).
    /// </summary>
    private void DrawLitPieces(GpuMesh mesh, SceneMaterial material, float longestEdge, Matrix4x4 world, in Matrix4x4 viewProjection, float partSize)
    {
        var pieces = mesh.Pieces;
        var clipFromLocal = viewProjection * world;
        var lamps = 0;
        var chosen = false;
        // Past the fog's reach, or where the mesh's small parts come out under a pixel, whichever is nearer.
        var partsVanish = PartsVanishBeyond(partSize, _pixelsAtUnit);
        var beyond = MathF.Min(_hiddenBeyond, partsVanish);
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.Moving && ViewCulling.Outside(clipFromLocal, piece.Min, piece.Max))
            {
                continue;
            }
            if (!piece.Moving && FogCulling.Hidden(world, _fogEye, beyond, piece.Min, piece.Max, piece.Shell))
            {
                if (partsVanish < _hiddenBeyond)
                {
                    SubPixelPieces++;
                }
                else
                {
                    FogHiddenPieces++;
                }
                continue;
            }
            var runs = ReadOnlySpan<(int First, int Count)>.Empty;
            if (DrawVisibleRuns && piece.Runs is { } all && all[^1].End >= piece.Mesh.TriangleCount)
            {
                runs = VisibleRuns(all, piece.Mesh.TriangleCount, clipFromLocal, world, beyond);
                if (runs.IsEmpty)
                {
                    continue;
                }
            }
            var reach = piece.Moving ? -1 : _shader.LampsReaching(world, piece.Min, piece.Max);
            if (!chosen || reach != lamps)
            {
                chosen = true;
                lamps = reach;
                _material.Shader = _shader.SetMaterial(material, longestEdge, reach);
            }
            SceneDraws++;
            if (!runs.IsEmpty)
            {
                foreach (var (_, count) in runs)
                {
                    SceneTriangles += count;
                }
                _drawer.Draw(piece.Mesh, _material, world, runs);
            }
            else
            {
                SceneTriangles += piece.Mesh.TriangleCount;
                if (DrawVisibleRuns)
                {
                    _drawer.Draw(piece.Mesh, _material, world);
                }
                else
                {
                    RL.DrawMesh(piece.Mesh, _material, world);
                }
            }
        }
    }

    private readonly List<(int First, int Count)> _visibleRuns = [];

    /// <summary>
    /// The runs of a piece's first <paramref name="drawn"/> triangles (a moving piece draws only
    /// its live part) that reach into the view and lie nearer than <paramref name="beyond"/> (where
    /// the fog hides them wholly or their small parts come out under a pixel), those that follow one
    /// another joined into one (a draw of each costs the driver little once its state is set).
    /// </summary>
    private ReadOnlySpan<(int First, int Count)> VisibleRuns(TriangleRun[] runs, int drawn, Matrix4x4 clipFromLocal, Matrix4x4 world, float beyond)
    {
        _visibleRuns.Clear();
        foreach (var run in runs)
        {
            if (run.First >= drawn)
            {
                break;
            }
            if (ViewCulling.Outside(clipFromLocal, run.Min, run.Max) || FogCulling.Hidden(world, _fogEye, beyond, run.Min, run.Max, default))
            {
                continue;
            }
            var length = Math.Min(run.Count, drawn - run.First);
            if (_visibleRuns.Count > 0 && _visibleRuns[^1] is var (first, count) && first + count == run.First)
            {
                _visibleRuns[^1] = (first, count + length);
            }
            else
            {
                _visibleRuns.Add((run.First, length));
            }
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visibleRuns);
    }

    private GpuMesh Upload(SceneMesh mesh)
    {
        if (_meshes.TryGet(mesh, _frame, out var cached) && (cached.Version == mesh.Version || cached.TryRefresh(mesh, Traffic)))
        {
            cached.SetDrawnTriangles(mesh.DrawnTriangles);
            return cached;
        }
        var gpu = GpuMesh.Upload(mesh);
        Traffic.MeshUploaded(mesh.TriangleCount);
        _meshes.Set(mesh, gpu, _frame);
        gpu.SetDrawnTriangles(mesh.DrawnTriangles);
        return gpu;
    }

    public static Raylib_cs.Color ToNative(SceneColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _owner.Require("Closing the renderer");
        _disposed = true;
        if (_inFrame)
        {
            RL.EndTextureMode();
            _inFrame = false;
        }
        _meshes.Clear();
        ReleaseBand();
        foreach (var native in _targets.Values.Concat(_spares.Values))
        {
            RL.UnloadRenderTexture(native);
        }
        _targets.Clear();
        _spares.Clear();
        foreach (var kept in _keptScenes.Values)
        {
            Unkeep(kept);
        }
        _keptScenes.Clear();
        // The material's maps are ours; the shader and the pictures go with their own owners.
        _material.Shader = _defaultShader;
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _plainAlbedo;
            // The shadow map is freed by its own owner below.
            _material.Maps[SceneShader.ShadowMapSlot].Texture = default;
        }
        _textures.Dispose();
        RL.UnloadMaterial(_material);
        _depthMaterial.Shader = _defaultShader;
        RL.UnloadMaterial(_depthMaterial);
        _shadowMap.Dispose();
        _post.Dispose();
        _ui.Dispose();
        _shader.Dispose();
        _target.Dispose();
        _flatBatch.Dispose();
    }
}
