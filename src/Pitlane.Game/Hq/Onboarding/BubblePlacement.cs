using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Where a pointing bubble stands, worked out on the screen (pixels, from the bottom left corner).
/// It stands beside its target on the side asked for when it fits there whole, on the screen and
/// off every lit control; otherwise on the first side that does (the opposite side, then the
/// roomier of the other two), and with none, on the side that shows most of it. Along its side it
/// moves just enough to stay on the screen, with its tail kept on it.
/// </summary>
public static class BubblePlacement
{
    /// <summary>Pixels a bubble keeps from the screen's edges.</summary>
    public const float ScreenMargin = 6f;

    /// <summary>The bubble's rectangle beside the target on one side, before any move along that side.</summary>
    /// <param name="offset">The alignment's own offset of the bubble, in pixels.</param>
    public static Rect Beside(Rect target, Vector2 bubble, BubbleAlignment alignment, Vector2 offset)
    {
        var (x, y) = alignment switch
        {
            BubbleAlignment.TOP => (target.Center.X - (bubble.X * 0.5f), target.Y + target.Height),
            BubbleAlignment.BOT => (target.Center.X - (bubble.X * 0.5f), target.Y - bubble.Y),
            BubbleAlignment.LEFT => (target.X - bubble.X, target.Center.Y - (bubble.Y * 0.5f)),
            BubbleAlignment.RIGHT => (target.X + target.Width, target.Center.Y - (bubble.Y * 0.5f)),
            _ => (target.Center.X - (bubble.X * 0.5f), target.Center.Y - (bubble.Y * 0.5f)),
        };
        return new Rect(x + offset.X, y + offset.Y, bubble.X, bubble.Y);
    }

    /// <summary>Whether the bubble moves sideways (along x) on that side; the others move up and down.</summary>
    public static bool SlidesAlongX(BubbleAlignment alignment) => alignment is BubbleAlignment.TOP or BubbleAlignment.BOT or BubbleAlignment.DEFAULT;

    /// <summary>
    /// How far the bubble moves along its side to stand whole on the screen (0 when it does
    /// already), at most <paramref name="limit"/> either way so its tail stays on it.
    /// </summary>
    public static float Shift(Vector2 screen, Rect bubble, BubbleAlignment alignment, float limit)
    {
        var alongX = SlidesAlongX(alignment);
        var start = alongX ? bubble.X : bubble.Y;
        var size = alongX ? bubble.Width : bubble.Height;
        var room = alongX ? screen.X : screen.Y;
        var shift = 0f;
        if (size > room - (2f * ScreenMargin))
        {
            shift = ((room - size) * 0.5f) - start;
        }
        else if (start < ScreenMargin)
        {
            shift = ScreenMargin - start;
        }
        else if (start + size > room - ScreenMargin)
        {
            shift = room - ScreenMargin - (start + size);
        }

        return Math.Clamp(shift, -Math.Max(0f, limit), Math.Max(0f, limit));
    }

    /// <summary>
    /// The side the bubble stands on: the wanted one when the bubble fits there whole, on the
    /// screen and off the lit controls; else the first side where it does; else the best by
    /// <see cref="Score"/>, so a bubble that must cover a lit control still stands whole on the
    /// screen, where it can be read, rather than cut off by its edge.
    /// </summary>
    /// <param name="offsetFor">The alignment's own offset, in pixels.</param>
    /// <param name="limitFor">How far the bubble may move along that side, in pixels.</param>
    /// <param name="lit">The controls lit with the bubble, which it must leave clear.</param>
    public static BubbleAlignment Choose(Vector2 screen, Rect target, Vector2 bubble, BubbleAlignment wanted,
        Func<BubbleAlignment, Vector2> offsetFor, Func<BubbleAlignment, float> limitFor, IReadOnlyList<Rect> lit)
    {
        ArgumentNullException.ThrowIfNull(offsetFor);
        ArgumentNullException.ThrowIfNull(limitFor);
        ArgumentNullException.ThrowIfNull(lit);
        var best = wanted;
        var bestScore = -1f;
        foreach (var side in Order(screen, target, wanted))
        {
            var score = Score(screen, target, bubble, side, offsetFor(side), limitFor(side), lit);
            if (score >= WholeAndClear)
            {
                return side;
            }

            if (score > bestScore)
            {
                best = side;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>The <see cref="Score"/> of a bubble whole on the screen and off every lit control.</summary>
    public const float WholeAndClear = 2f;

    /// <summary>
    /// How well the bubble stands on that side: from 1 when it is whole on the screen, plus the
    /// share of it off the lit controls (<see cref="WholeAndClear"/> for all of it); below 1, the
    /// share of it on the screen and off them when the screen's edge cuts it.
    /// </summary>
    public static float Score(Vector2 screen, Rect target, Vector2 bubble, BubbleAlignment side, Vector2 offset, float limit, IReadOnlyList<Rect> lit)
    {
        ArgumentNullException.ThrowIfNull(lit);
        var place = Placed(screen, target, bubble, side, offset, limit, lit);
        var area = place.Width * place.Height;
        if (area <= 0f)
        {
            return 0f;
        }

        // Half a pixel short counts as whole.
        var whole = ShownArea(screen, place) >= area - 0.5f;
        var clear = Shown(screen, place, lit);
        var share = clear >= area - 0.5f ? 1f : Math.Clamp(clear / area, 0f, 1f);
        return (whole ? 1f : 0f) + share;
    }

    // The bubble's area on the screen and off the lit controls.
    private static float Shown(Vector2 screen, Rect place, IReadOnlyList<Rect> lit) => ShownArea(screen, place) - lit.Sum(l => Overlap(place, Grown(l, -1f)));

    /// <summary>The bubble's rectangle on a side after its move along it.</summary>
    public static Rect Placed(Vector2 screen, Rect target, Vector2 bubble, BubbleAlignment side, Vector2 offset, float limit, IReadOnlyList<Rect>? clear = null)
    {
        var place = Beside(target, bubble, side, offset);
        return Moved(place, side, ShiftClear(screen, place, side, limit, clear ?? []));
    }

    /// <summary>Pixels a bubble moved off a part of the screen keeps from it.</summary>
    public const float ClearGap = 4f;

    /// <summary>
    /// The move along its side (<see cref="Shift"/>) that also takes the bubble off the parts of
    /// the screen it must leave clear when its tail's reach allows: just past the nearest edge of
    /// one of them, the smallest such move that leaves it whole and clear of all; without one, the
    /// plain move.
    /// </summary>
    public static float ShiftClear(Vector2 screen, Rect bubble, BubbleAlignment alignment, float limit, IReadOnlyList<Rect> clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        var plain = Shift(screen, bubble, alignment, limit);
        if (clear.Count == 0 || StandsClear(screen, Moved(bubble, alignment, plain), clear))
        {
            return plain;
        }

        var alongX = SlidesAlongX(alignment);
        var reach = Math.Max(0f, limit);
        var start = alongX ? bubble.X : bubble.Y;
        var size = alongX ? bubble.Width : bubble.Height;
        var moves = clear.SelectMany(c => alongX
                ? new[] { c.X + c.Width + ClearGap - start, c.X - ClearGap - (start + size) }
                : new[] { c.Y + c.Height + ClearGap - start, c.Y - ClearGap - (start + size) })
            .Select(m => Math.Clamp(m, -reach, reach))
            .Prepend(plain)
            .OrderBy(Math.Abs)
            .ToList();
        foreach (var move in moves)
        {
            if (StandsClear(screen, Moved(bubble, alignment, move), clear))
            {
                return move;
            }
        }

        // Out of reach of standing clear, the move as far as the tail allows that covers least,
        // so a title the bubble cannot pass keeps its first letters.
        var best = plain;
        var bestShown = Shown(screen, Moved(bubble, alignment, plain), clear);
        foreach (var move in moves)
        {
            var moved = Moved(bubble, alignment, move);
            var shown = Shown(screen, moved, clear);
            if (ShownArea(screen, moved) >= (moved.Width * moved.Height) - 0.5f && shown > bestShown + 0.5f)
            {
                best = move;
                bestShown = shown;
            }
        }

        return best;
    }

    private static Rect Moved(Rect place, BubbleAlignment side, float shift) =>
        SlidesAlongX(side) ? new Rect(place.X + shift, place.Y, place.Width, place.Height) : new Rect(place.X, place.Y + shift, place.Width, place.Height);

    private static bool StandsClear(Vector2 screen, Rect place, IReadOnlyList<Rect> clear) =>
        Shown(screen, place, clear) >= (place.Width * place.Height) - 0.5f;

    // The wanted side, its opposite, then the other two, the one with more room first.
    private static IEnumerable<BubbleAlignment> Order(Vector2 screen, Rect target, BubbleAlignment wanted)
    {
        yield return wanted;
        var vertical = wanted is BubbleAlignment.TOP or BubbleAlignment.BOT;
        yield return Opposite(wanted);
        var above = screen.Y - (target.Y + target.Height);
        var below = target.Y;
        var left = target.X;
        var right = screen.X - (target.X + target.Width);
        if (vertical)
        {
            yield return left >= right ? BubbleAlignment.LEFT : BubbleAlignment.RIGHT;
            yield return left >= right ? BubbleAlignment.RIGHT : BubbleAlignment.LEFT;
        }
        else
        {
            yield return above >= below ? BubbleAlignment.TOP : BubbleAlignment.BOT;
            yield return above >= below ? BubbleAlignment.BOT : BubbleAlignment.TOP;
        }
    }

    public static BubbleAlignment Opposite(BubbleAlignment side) => side switch
    {
        BubbleAlignment.TOP => BubbleAlignment.BOT,
        BubbleAlignment.BOT => BubbleAlignment.TOP,
        BubbleAlignment.LEFT => BubbleAlignment.RIGHT,
        BubbleAlignment.RIGHT => BubbleAlignment.LEFT,
        _ => side,
    };

    private static float ShownArea(Vector2 screen, Rect r) => Overlap(r, new Rect(ScreenMargin - 0.5f, ScreenMargin - 0.5f, screen.X - (2f * ScreenMargin) + 1f, screen.Y - (2f * ScreenMargin) + 1f));

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, Math.Max(0f, r.Width + (2f * by)), Math.Max(0f, r.Height + (2f * by)));

    private static float Overlap(Rect a, Rect b)
    {
        var w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }
}
