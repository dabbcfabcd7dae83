using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The off-screen picture a frame is drawn into, then copied into the window. Drawing off screen
/// means the finished frame can still be read back after it has been shown (screenshots, pixel
/// tests). The picture is drawn at <see cref="Supersampling"/> times the window size and filtered
/// down when shown or read, which smooths the edges of 3D shapes. At the window's own size it is
/// stored top row first, as the window is (see <see cref="TopRowFirst"/>). Owns its native render target.
/// </summary>
public sealed unsafe class FrameTarget : IDisposable
{
    /// <summary>Above this many drawn pixels the picture is drawn at window size (very large windows).</summary>
    public const int MaxSupersampledPixels = 2560 * 2560;

    // The native layer's numbers for the frame buffer read from and the colour plane.
    private const uint ReadFramebuffer = 0x8CA8;
    private const int ColorBufferBit = 0x4000;

    private int _requestedSupersampling;
    private bool _topRowFirstWanted = true;

    // The binding declares the native blit without its arguments.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void NativeBlit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    // The native numbers for a picture's plane and the stored order of its channels.
    private const int Texture2DTarget = 0x0DE1;
    private const int UnsizedRgba = 0x1908;
    private const int BlueGreenRedAlpha = 0x80E1;
    private const int UnsignedBytes = 0x1401;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_defineImage =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)NativeGl.Find("glTexImage2D");

    private RenderTexture2D _target;
    private RenderTexture2D _flat;
    private bool _stale;
    private bool _disposed;

    public FrameTarget(int supersampling = 1)
    {
        _requestedSupersampling = Math.Clamp(supersampling, 1, 4);
    }

    /// <summary>
    /// The supersampling asked for (1 to 4; the rendering quality setting). A change takes effect
    /// at the next <see cref="Resize"/> (the next frame), which makes a render target of the new
    /// size; set it between frames.
    /// </summary>
    public int RequestedSupersampling
    {
        get => _requestedSupersampling;
        set
        {
            var factor = Math.Clamp(value, 1, 4);
            if (factor != _requestedSupersampling)
            {
                _requestedSupersampling = factor;
                // Made anew at the next resize: the picture may still be waiting to be shown.
                _stale = true;
            }
        }
    }

    /// <summary>
    /// Whether a picture at the window's size (supersampling 1) is stored top row first (on by
    /// default; off draws it as any other render target). Takes effect at the next
    /// <see cref="Resize"/>; set it between frames.
    /// </summary>
    public bool TopRowFirstWanted
    {
        get => _topRowFirstWanted;
        set
        {
            if (value != _topRowFirstWanted)
            {
                _topRowFirstWanted = value;
                _stale = true;
            }
        }
    }

    /// <summary>
    /// Whether this picture is stored top row first, as the window's own picture is, rather than
    /// bottom row first as render targets are: the copy into the window is then a plain copy of
    /// rows. A copy that turns the rows over is shaded pixel by pixel by a software renderer, which
    /// cost as much as a full-window pass. Everything drawn into it turns its rows at draw time
    /// (<see cref="Begin"/>); supersampled pictures are filtered down when shown anyway and stay
    /// bottom row first.
    /// </summary>
    public bool TopRowFirst { get; private set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Drawn pixels per window pixel along each side.</summary>
    public int Supersampling { get; private set; } = 1;

    /// <summary>The picture with its depth plane, for the scene.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>
    /// The same picture without a depth plane, for flat drawing over the scene (panels, text): a
    /// software renderer takes its quicker path for rectangles only into a picture with no depth
    /// plane stored blue first, as the window's own. The picture itself where it cannot be had.
    /// </summary>
    public RenderTexture2D Flat => _flat.Id != 0 ? _flat : _target;

    /// <summary>Whether the picture is stored blue first with a plane of its own for flat drawing (see <see cref="Flat"/>).</summary>
    public bool HasFlat => _flat.Id != 0;

    /// <summary>Follows the window's size; a new size makes a new render target.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width == Width && height == Height && _target.Id != 0 && !_stale)
        {
            return;
        }
        _stale = false;
        Release();
        Width = width;
        Height = height;
        Supersampling = ChooseSupersampling(_requestedSupersampling, width, height);
        TopRowFirst = _topRowFirstWanted && Supersampling == 1;
        _target = Load(width * Supersampling, height * Supersampling, out _flat);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A render target whose colour plane is stored blue first, the window's own order, so that
    /// flat drawing takes the renderer's quick path and the copy into the window is a plain copy of
    /// rows; beside it, the same plane without depth (<paramref name="flat"/>). Where the native
    /// call is missing or the target is incomplete, the binding's usual target and no flat one.
    /// </summary>
    private static RenderTexture2D Load(int width, int height, out RenderTexture2D flat)
    {
        flat = default;
        var target = LoadBlueFirst(width, height, out var blueFirst);
        if (!blueFirst)
        {
            return target;
        }
        var plane = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(plane, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(plane))
        {
            flat = target with { Id = plane, Depth = default };
        }
        else
        {
            Rlgl.UnloadFramebuffer(plane);
        }
        return target;
    }

    /// <summary>
    /// A render target with a depth plane whose colour plane is stored blue first, as the frame's
    /// picture is: a copy between two such pictures, or into the window, is a plain copy of rows,
    /// where a copy that swaps the channels is shaded pixel by pixel by a software renderer. The
    /// binding's usual target (<paramref name="blueFirst"/> false) where the native call is missing
    /// or the target is incomplete. Unloaded with the binding's UnloadRenderTexture.
    /// </summary>
    internal static RenderTexture2D LoadBlueFirst(int width, int height, out bool blueFirst)
    {
        blueFirst = false;
        if (s_defineImage == null)
        {
            return RL.LoadRenderTexture(width, height);
        }
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Asked for without a size, the plane takes the order of the rows it is given.
        Rlgl.EnableTexture(texture);
        s_defineImage(Texture2DTarget, 0, UnsizedRgba, width, height, 0, BlueGreenRedAlpha, UnsignedBytes, null);
        Rlgl.DisableTexture();
        var depth = Rlgl.LoadTextureDepth(width, height, true);
        var id = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        if (!Rlgl.FramebufferComplete(id))
        {
            RL.UnloadRenderTexture(target);
            return RL.LoadRenderTexture(width, height);
        }
        blueFirst = true;
        return target;
    }

    public static int ChooseSupersampling(int requested, int width, int height)
    {
        var factor = Math.Max(1, requested);
        while (factor > 1 && (long)width * height * factor * factor > MaxSupersampledPixels)
        {
            factor--;
        }
        return factor;
    }

    /// <summary>
    /// Starts drawing into the picture (<paramref name="flat"/>: through its plane without depth),
    /// with the rows turned when it is stored top row first: whatever is drawn in the picture's
    /// pixels, rows from the top, then lands upright. Ended with the binding's EndTextureMode.
    /// </summary>
    public void Begin(bool flat = false)
    {
        RL.BeginTextureMode(flat ? Flat : _target);
        if (TopRowFirst)
        {
            TurnRows(_target.Texture.Width, _target.Texture.Height);
        }
    }

    /// <summary>
    /// Turns the rows of 2D drawing in the picture being drawn: its top (y 0 going down) lands on
    /// its first stored row. Drawn triangles turn their winding round with it.
    /// </summary>
    public static void TurnRows(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Copies the colour plane of the frame buffer <paramref name="from"/> into the one being drawn
    /// (<paramref name="drawn"/>, 0 for the window, read from again afterwards), turning its rows
    /// over when <paramref name="turnRows"/>. Only a copy that turns nothing and keeps the size and
    /// channel order is a plain copy of rows on a software renderer.
    /// </summary>
    internal static void CopyRows(uint from, uint drawn, int fromWidth, int fromHeight, int width, int height, bool turnRows)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        if (turnRows)
        {
            NativeBlit(0, 0, fromWidth, fromHeight, 0, height, width, 0, ColorBufferBit);
        }
        else
        {
            NativeBlit(0, 0, fromWidth, fromHeight, 0, 0, width, height, ColorBufferBit);
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, drawn);
    }

    /// <summary>Copies the picture into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        if (_target.Id == 0)
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        if (Supersampling == 1 && RL.GetRenderWidth() == Width && RL.GetRenderHeight() == Height)
        {
            // Same size: a copy of the rows rather than drawing a picture over the whole window,
            // which a software renderer shades pixel by pixel. The window counts its rows from the
            // top: a picture stored that way is named upside down here so that nothing turns over.
            Rlgl.DrawRenderBatchActive();
            CopyRows(_target.Id, 0, Width, Height, Width, Height, TopRowFirst);
            return;
        }
        RL.ClearBackground(Raylib_cs.Color.Black);
        // Render targets are stored bottom row first; a negative source height shows them upright.
        var rows = TopRowFirst ? _target.Texture.Height : -_target.Texture.Height;
        var source = new Rectangle(0, 0, _target.Texture.Width, rows);
        var destination = new Rectangle(0, 0, Width, Height);
        RL.DrawTexturePro(_target.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Release()
    {
        if (_flat.Id != 0)
        {
            // Before the plane it shares goes.
            Rlgl.UnloadFramebuffer(_flat.Id);
            _flat = default;
        }
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
            _target = default;
        }
        Width = 0;
        Height = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
    }
}
