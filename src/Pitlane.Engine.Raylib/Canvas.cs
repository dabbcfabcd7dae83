using System.Numerics;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The portrait picture inside the window. The game draws into a canvas with the reference
/// aspect (1126 x 2236), as large as fits the window and centred in it; the rest of the window
/// stays black. Canvas pixels are y-up with the origin bottom-left, like every screen coordinate
/// the game sees; window pixels are y-down from the top-left, as the windowing layer reports them.
/// </summary>
public readonly record struct Canvas(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float ReferenceWidth = 1126f;
    public const float ReferenceHeight = 2236f;

    /// <summary>Window size the game opens at: half the reference, which fits most desktops.</summary>
    public const int DefaultWindowWidth = 563;
    public const int DefaultWindowHeight = 1118;

    /// <summary>Canvas pixels per reference unit; the UI is laid out in reference units.</summary>
    public float Scale => Width / ReferenceWidth;

    public static Canvas Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Canvas(Math.Max(windowWidth, 0), Math.Max(windowHeight, 0), 0, 0, 0, 0);
        }
        // Whichever side is short of the reference aspect decides the size; the rounding keeps
        // an exact-aspect window exactly filled.
        int width;
        int height;
        if ((long)windowWidth * (long)ReferenceHeight <= (long)windowHeight * (long)ReferenceWidth)
        {
            width = windowWidth;
            height = Math.Min(windowHeight, (int)MathF.Round(windowWidth * ReferenceHeight / ReferenceWidth));
        }
        else
        {
            height = windowHeight;
            width = Math.Min(windowWidth, (int)MathF.Round(windowHeight * ReferenceWidth / ReferenceHeight));
        }
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        return new Canvas(windowWidth, windowHeight, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window point (y-down) as a canvas point (y-up); points in the bars fall outside 0..size.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>Whether a canvas point lies on the picture rather than in a bar.</summary>
    public bool Contains(Vector2 canvasPoint) =>
        canvasPoint.X >= 0 && canvasPoint.Y >= 0 && canvasPoint.X < Width && canvasPoint.Y < Height;

    /// <summary>A y-up canvas rectangle as the y-down rectangle the draw calls take (x, top, w, h).</summary>
    public (float X, float Top, float Width, float Height) CanvasRectToDraw(float x, float bottom, float width, float height) =>
        (x, Height - (bottom + height), width, height);

    /// <summary>A rectangle in reference units (y-up, origin bottom-left) in y-down canvas pixels.</summary>
    public (float X, float Top, float Width, float Height) ReferenceRectToDraw(float x, float bottom, float width, float height) =>
        CanvasRectToDraw(x * Scale, bottom * Scale, width * Scale, height * Scale);
}
