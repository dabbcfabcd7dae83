using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The portrait reference layout (1126 x 2236 units, y-up, origin bottom-left) fitted into a window:
/// scaled uniformly to the largest size that fits and centred (letterboxed) in the window.
/// </summary>
public readonly record struct ScreenSpace(int WindowWidth, int WindowHeight)
{
    public const float ReferenceWidth = 1126f;
    public const float ReferenceHeight = 2236f;

    /// <summary>Default portrait window: half the reference size.</summary>
    public const int DefaultWindowWidth = 563;
    public const int DefaultWindowHeight = 1118;

    /// <summary>Pixels per reference unit.</summary>
    public float Scale => WindowWidth <= 0 || WindowHeight <= 0 ? 1f : MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight);

    /// <summary>Reference units per window pixel across the width (1126 / window width).</summary>
    public float ScreenRatio => WindowWidth <= 0 ? 1f : ReferenceWidth / WindowWidth;

    /// <summary>Where the reference canvas sits in the window, in y-up pixels.</summary>
    public Rect Canvas
    {
        get
        {
            var s = Scale;
            var w = ReferenceWidth * s;
            var h = ReferenceHeight * s;
            return new Rect((WindowWidth - w) / 2f, (WindowHeight - h) / 2f, w, h);
        }
    }

    public Vector2 ReferenceToScreen(Vector2 units)
    {
        var canvas = Canvas;
        return canvas.Min + (units * Scale);
    }

    public Vector2 ScreenToReference(Vector2 pixels)
    {
        var canvas = Canvas;
        return (pixels - canvas.Min) / Scale;
    }

    public Rect ReferenceToScreen(Rect units)
    {
        var min = ReferenceToScreen(units.Min);
        var s = Scale;
        return new Rect(min.X, min.Y, units.Width * s, units.Height * s);
    }

    public Rect ScreenToReference(Rect pixels)
    {
        var min = ScreenToReference(pixels.Min);
        var s = Scale;
        return new Rect(min.X, min.Y, pixels.Width / s, pixels.Height / s);
    }

    /// <summary>A y-up pixel position as the y-down position a window library expects.</summary>
    public Vector2 ToYDown(Vector2 yUp) => new(yUp.X, WindowHeight - yUp.Y);

    /// <summary>A y-up pixel rectangle as (left, top) y-down plus size.</summary>
    public Rect ToYDown(Rect yUp) => new(yUp.X, WindowHeight - (yUp.Y + yUp.Height), yUp.Width, yUp.Height);
}
