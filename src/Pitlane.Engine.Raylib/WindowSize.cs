namespace Pitlane.Engine.Raylib;

/// <summary>How large the window opens on a given monitor.</summary>
public static class WindowSize
{
    /// <summary>Share of the monitor the window may take, leaving room for title bars and task bars.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The requested size, shrunk with its aspect kept when the monitor is smaller; an unknown
    /// monitor (size 0) leaves the request as it is.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
        return scale >= 1f
            ? (width, height)
            : (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
