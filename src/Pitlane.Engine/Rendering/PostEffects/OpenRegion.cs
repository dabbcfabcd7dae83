namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>
/// The part of a picture left open by opaque rectangles over it, as rectangles that do not
/// overlap: a full-picture effect shades only these, since a software renderer pays for every
/// pixel it shades and the interface's panels hide a quarter of the race's window or more.
/// </summary>
public static class OpenRegion
{
    /// <summary>
    /// Fills <paramref name="into"/> with the open parts of a <paramref name="width"/> by
    /// <paramref name="height"/> picture, each cover shrunk by <paramref name="inset"/> on every
    /// side first (so rounding never leaves a seam of unshaded pixels at a panel's edge).
    /// Rows of the same open spans are joined into one rectangle.
    /// </summary>
    public static void Find(float width, float height, IReadOnlyList<Rect> covers, float inset, List<Rect> into)
    {
        ArgumentNullException.ThrowIfNull(covers);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (width <= 0f || height <= 0f)
        {
            return;
        }
        var shrunk = new List<Rect>(covers.Count);
        foreach (var c in covers)
        {
            var x0 = Math.Max(0f, c.X + inset);
            var y0 = Math.Max(0f, c.Y + inset);
            var x1 = Math.Min(width, c.XMax - inset);
            var y1 = Math.Min(height, c.YMax - inset);
            if (x1 > x0 && y1 > y0)
            {
                shrunk.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
            }
        }
        var edges = new List<float>((shrunk.Count * 2) + 2) { 0f, height };
        foreach (var c in shrunk)
        {
            edges.Add(c.Y);
            edges.Add(c.YMax);
        }
        edges.Sort();
        var spans = new List<(float From, float To)>();
        var open = new List<(float From, float To)>();
        var previous = new List<(float From, float To)>();
        var firstOfRun = into.Count;
        for (var i = 0; i + 1 < edges.Count; i++)
        {
            var bottom = edges[i];
            var top = edges[i + 1];
            if (top <= bottom)
            {
                continue;
            }
            spans.Clear();
            foreach (var c in shrunk)
            {
                if (c.Y <= bottom && c.YMax >= top)
                {
                    spans.Add((c.X, c.XMax));
                }
            }
            spans.Sort(static (a, b) => a.From.CompareTo(b.From));
            open.Clear();
            var x = 0f;
            foreach (var (from, to) in spans)
            {
                if (from > x)
                {
                    open.Add((x, from));
                }
                x = Math.Max(x, to);
            }
            if (x < width)
            {
                open.Add((x, width));
            }
            if (open.SequenceEqual(previous) && into.Count > firstOfRun)
            {
                // The same spans as the band below: grow those rectangles upwards.
                for (var k = firstOfRun; k < into.Count; k++)
                {
                    var r = into[k];
                    into[k] = r with { Height = top - r.Y };
                }
                continue;
            }
            firstOfRun = into.Count;
            foreach (var (from, to) in open)
            {
                into.Add(new Rect(from, bottom, to - from, top - bottom));
            }
            (previous, open) = (open, previous);
        }
    }
}
