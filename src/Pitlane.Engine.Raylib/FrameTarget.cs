using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The off-screen picture a frame is drawn into, the size of the window, then copied into the
/// window. Drawing off screen means the finished frame can still be read back after it has been
/// shown, which is what screenshots and pixel tests need. Owns its native render target.
/// </summary>
public sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _disposed;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RenderTexture2D Target => _target;

    /// <summary>Follows the window's size; a new size makes a new render target.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width == Width && height == Height && _target.Id != 0)
        {
            return;
        }
        Release();
        Width = width;
        Height = height;
        _target = RL.LoadRenderTexture(width, height);
    }

    /// <summary>Copies the picture into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        if (_target.Id == 0)
        {
            return;
        }
        // Render targets are stored bottom row first; a negative source height shows them upright.
        var source = new Rectangle(0, 0, Width, -Height);
        var destination = new Rectangle(0, 0, Width, Height);
        RL.DrawTexturePro(_target.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Release()
    {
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
