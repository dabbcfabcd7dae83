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
    /// The columns beside a car's own that a label may move into, on either side: a wider block
    /// of the whole field ran under the standings column.
    /// </summary>
    public const int SideColumns = 1;

    /// <summary>
    /// Takes the labels in <paramref name="order"/> (the race order, the leader's first), each at its
    /// car's point in <paramref name="centres"/> when that lies clear of those already placed, else
    /// at the nearest free spot at its car's height or under a placed label, in the car's own column
    /// or in a column beside it (<see cref="SideColumns"/> each side), <paramref name="gap"/>
    /// apart; never over the car, where the player's place labels stand.
    /// Only moving down stacked a whole field on the grid into one long column that ran off its
    /// cars and under the drivers' panel; a pack now reads as a block at its cars. A label's
    /// footprint is <paramref name="size"/> about its centre and <paramref name="hang"/> more under
    /// it for its pointer. Only labels with <paramref name="shown"/> set take part.
    /// </summary>
    public static void Separate(ReadOnlySpan<int> order, Span<Vector2> centres, ReadOnlySpan<bool> shown, Vector2 size, float hang, float gap)
    {
        Span<int> done = stackalloc int[order.Length];
        var placed = 0;
        var step = size.Y + hang + gap + Slack;
        var across = size.X + gap + Slack;
        foreach (var c in order)
        {
            if (c < 0 || c >= centres.Length || c >= shown.Length || !shown[c])
            {
                continue;
            }

            var own = centres[c];
            var best = own;
            var bestDistance = float.MaxValue;
            var taken = done[..placed];
            for (var column = 0; column <= 2 * SideColumns; column++)
            {
                // The car's own column first, then one each side, and so on: a tie keeps the nearer column.
                var side = (column + 1) / 2 * (column % 2 == 0 ? 1 : -1);
                var x = own.X + (side * across);
                Consider(new Vector2(x, own.Y), own, centres, taken, size, hang, gap, ref best, ref bestDistance);
                foreach (var k in taken)
                {
                    var other = centres[k];
                    if (MathF.Abs(other.X - x) < size.X + gap)
                    {
                        Consider(new Vector2(x, other.Y - step), own, centres, taken, size, hang, gap, ref best, ref bestDistance);
                    }
                }
            }

            // With no free spot at all near the car, the label stays on it rather than far off it.
            centres[c] = bestDistance < float.MaxValue ? best : own;
            done[placed++] = c;
        }
    }

    private static void Consider(Vector2 at, Vector2 own, ReadOnlySpan<Vector2> centres, ReadOnlySpan<int> placed, Vector2 size, float hang, float gap, ref Vector2 best, ref float bestDistance)
    {
        var distance = Vector2.DistanceSquared(at, own);
        if (distance < bestDistance && Clear(at, centres, placed, size, hang, gap))
        {
            best = at;
            bestDistance = distance;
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
