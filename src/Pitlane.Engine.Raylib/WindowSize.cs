namespace Pitlane.Engine.Raylib;

/// <summary>How large the window opens on a given monitor, and how small it may become.</summary>
public static class WindowSize
{
    /// <summary>Share of the monitor the window may take, leaving room for title bars and task bars.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The interface is the portrait layout scaled to fit the window; below 720 pixels of height
    /// its small print (26 units) comes out under 9 pixels tall and stops being readable.
    /// </summary>
    public const int MinimumHeight = 720;

    /// <summary>The width at which the layout reaches that same scale across (363 pixels).</summary>
    public static readonly int MinimumWidth = (int)MathF.Ceiling(MinimumHeight * ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight);

    /// <summary>
    /// The requested size, shrunk with its aspect kept when the monitor is smaller; an unknown
    /// monitor (size 0) leaves the request as it is. The result is never below the minimum the
    /// monitor allows.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        var minimum = Minimum(monitorWidth, monitorHeight);
        (width, height) = Clamp(width, height, minimum);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
        return scale >= 1f
            ? (width, height)
            : Clamp((int)MathF.Floor(width * scale), (int)MathF.Floor(height * scale), minimum);
    }

    /// <summary>
    /// The readable minimum, shrunk with its aspect kept on a monitor too small to show it whole
    /// (a 720-pixel-high screen less its title and task bars): small print beats a window whose
    /// bottom row of buttons lies off the screen. An unknown monitor (size 0) keeps the minimum.
    /// </summary>
    public static (int Width, int Height) Minimum(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (MinimumWidth, MinimumHeight);
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / MinimumWidth, monitorHeight * MonitorShare / MinimumHeight));
        return (Math.Max(1, (int)MathF.Floor(MinimumWidth * scale)), Math.Max(1, (int)MathF.Floor(MinimumHeight * scale)));
    }

    /// <summary>The size raised side by side to the readable minimum.</summary>
    public static (int Width, int Height) Clamp(int width, int height) => Clamp(width, height, (MinimumWidth, MinimumHeight));

    /// <summary>The size raised side by side to a minimum.</summary>
    public static (int Width, int Height) Clamp(int width, int height, (int Width, int Height) minimum) =>
        (Math.Max(width, minimum.Width), Math.Max(height, minimum.Height));
}
