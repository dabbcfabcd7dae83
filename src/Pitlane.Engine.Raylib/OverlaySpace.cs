namespace Pitlane.Engine.Raylib;

/// <summary>A rectangle of whole pixels in a picture, y-down from its top-left corner.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Overlay rectangles (window pixels, y-up) on their way into the drawn picture (y-down, possibly
/// drawn at a multiple of the window size). Edges snap to whole window pixels, so 2D stays crisp
/// and neighbouring rectangles meet without gaps or overlaps.
/// </summary>
public static class OverlaySpace
{
    /// <summary>The drawn-picture box of a y-up window rectangle, with <paramref name="scale"/> drawn pixels per window pixel.</summary>
    public static PixelBox ToTarget(Rect windowRect, int windowHeight, int scale)
    {
        var left = SnapAcross(Math.Min(windowRect.XMin, windowRect.XMax));
        var right = SnapAcross(Math.Max(windowRect.XMin, windowRect.XMax));
        var bottom = Snap(Math.Min(windowRect.YMin, windowRect.YMax));
        var top = Snap(Math.Max(windowRect.YMin, windowRect.YMax));
        return new PixelBox(left * scale, (windowHeight - top) * scale, (right - left) * scale, (top - bottom) * scale);
    }

    /// <summary>
    /// The part two limits share, null standing for no limit: a mask inside a scroll view shows only
    /// where both let it. Rectangles that do not meet share an empty one.
    /// </summary>
    public static Rect? Intersect(Rect? outer, Rect? inner)
    {
        if (outer is not { } a)
        {
            return inner;
        }
        if (inner is not { } b)
        {
            return outer;
        }
        var x0 = Math.Max(Math.Min(a.XMin, a.XMax), Math.Min(b.XMin, b.XMax));
        var y0 = Math.Max(Math.Min(a.YMin, a.YMax), Math.Min(b.YMin, b.YMax));
        var x1 = Math.Min(Math.Max(a.XMin, a.XMax), Math.Max(b.XMin, b.XMax));
        var y1 = Math.Min(Math.Max(a.YMin, a.YMax), Math.Max(b.YMin, b.YMax));
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>The scissor box of an item's clip inside a window; null when the item is not clipped.</summary>
    public static PixelBox? ClipBox(Rect? clip, int windowWidth, int windowHeight, int scale) =>
        clip is null ? null : ToTarget(Intersect(new Rect(0, 0, windowWidth, windowHeight), clip)!.Value, windowHeight, scale);

    // Half-way values go up, the same way at every edge, so a shared edge lands on one pixel line.
    private static int Snap(float value) => (int)MathF.Floor(value + 0.5f);

    // Across, half-way values go down: a pixel whose centre lies on a vertical edge is filled by
    // the triangle on its right, so a scissor box ending there must hand that pixel on. Rounded up,
    // a list's rows (clipped) and the panel under them (cut around the rows) both missed it.
    private static int SnapAcross(float value) => (int)MathF.Ceiling(value - 0.5f);
}
