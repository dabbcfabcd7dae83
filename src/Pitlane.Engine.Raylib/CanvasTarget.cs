using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The off-screen picture the game draws into, sized to the canvas of the current window, then
/// shown letterboxed in the window. Drawing off screen gives 3D the canvas's aspect, keeps the
/// bars out of the game's coordinates, and makes the screenshot exactly what the game drew.
/// Owns its native render target.
/// </summary>
public sealed class CanvasTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _disposed;

    public Canvas Canvas { get; private set; }

    public RenderTexture2D Target => _target;

    /// <summary>Follows the window's size; a new size makes a new render target.</summary>
    public void Resize(int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var canvas = Canvas.Fit(windowWidth, windowHeight);
        if (canvas == Canvas && _target.Id != 0)
        {
            return;
        }
        Canvas = canvas;
        Release();
        if (canvas.Width > 0 && canvas.Height > 0)
        {
            _target = RL.LoadRenderTexture(canvas.Width, canvas.Height);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>Draws the picture into the window with black bars; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        RL.ClearBackground(Color.Black);
        if (_target.Id == 0)
        {
            return;
        }
        // Render targets are stored bottom row first; a negative source height shows them upright.
        var source = new Rectangle(0, 0, Canvas.Width, -Canvas.Height);
        var destination = new Rectangle(Canvas.X, Canvas.Y, Canvas.Width, Canvas.Height);
        RL.DrawTexturePro(_target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
            _target = default;
        }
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
