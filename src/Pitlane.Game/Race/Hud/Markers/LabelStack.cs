using System.Numerics;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Moves labels of one size off one another: cars close together in the top view put their
/// labels on the same spot, where none of their figures could be read.
/// </summary>
public static class LabelStack
{
    // A label put just clear of another stays clear when the sums are rounded.
    private const float Slack = 0.01f;

    /// <summary>
    /// Takes the labels in <paramref name="order"/> (the race order, the leader's first), each at its
    /// car's point in <paramref name="centres"/> when that lies clear of those already placed, else
    /// at the first height below it that does, <paramref name="gap"/> apart: a pack's labels read
    /// down from its leader in the race order. A label's footprint is <paramref name="size"/> about
    /// its centre and <paramref name="hang"/> more under it for its pointer. Only labels with
    /// <paramref name="shown"/> set take part.
    /// </summary>
    public static void Separate(ReadOnlySpan<int> order, Span<Vector2> centres, ReadOnlySpan<bool> shown, Vector2 size, float hang, float gap)
    {
        Span<float> heights = stackalloc float[order.Length + 1];
        Span<int> done = stackalloc int[order.Length];
        var placed = 0;
        var step = size.Y + hang + gap + Slack;
        foreach (var c in order)
        {
            if (c < 0 || c >= centres.Length || c >= shown.Length || !shown[c])
            {
                continue;
            }

            var own = centres[c];
            var candidates = 0;
            heights[candidates++] = own.Y;
            for (var k = 0; k < placed; k++)
            {
                var other = centres[done[k]];
                if (MathF.Abs(other.X - own.X) < size.X + gap && other.Y - step < own.Y)
                {
                    heights[candidates++] = other.Y - step;
                }
            }

            var best = float.MinValue;
            for (var h = 0; h < candidates; h++)
            {
                if (heights[h] > best && Clear(new Vector2(own.X, heights[h]), centres, done[..placed], size, hang, gap))
                {
                    best = heights[h];
                }
            }

            centres[c] = new Vector2(own.X, best);
            done[placed++] = c;
        }
    }

    private static bool Clear(Vector2 at, ReadOnlySpan<Vector2> centres, ReadOnlySpan<int> placed, Vector2 size, float hang, float gap)
    {
        foreach (var k in placed)
        {
            var other = centres[k];
            if (MathF.Abs(other.X - at.X) < size.X + gap && MathF.Abs(other.Y - at.Y) < size.Y + hang + gap)
            {
                return false;
            }
        }

        return true;
    }
}
