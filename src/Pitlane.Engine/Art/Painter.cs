using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

/// <summary>
/// Draws shapes into an image by their signed distance: every pixel takes the colour with the
/// share of it the shape covers, which gives clean edges at any size without a GPU.
/// Coordinates are pixels, y down, like the image.
/// </summary>
public sealed class Painter(RgbaImage image)
{
    public RgbaImage Image { get; } = image;

    public void Fill(Color colour)
    {
        for (var y = 0; y < Image.Height; y++)
        {
            for (var x = 0; x < Image.Width; x++)
            {
                Image.SetPixel(x, y, colour);
            }
        }
    }

    /// <summary>Paints every pixel whose centre lies at a negative distance of the shape.</summary>
    public void Shape(Func<Vector2, float> distance, Color colour, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Image.Width);
        y1 = Math.Min(y1, Image.Height);
        for (var y = Math.Max(0, y0); y < y1; y++)
        {
            for (var x = Math.Max(0, x0); x < x1; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                Image.Blend(x, y, colour, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    public void Rect(float x, float y, float w, float h, Color colour) => RoundedRect(x, y, w, h, 0f, colour);

    public void RoundedRect(float x, float y, float w, float h, float radius, Color colour)
    {
        var half = new Vector2(w / 2f, h / 2f);
        var centre = new Vector2(x, y) + half;
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        Shape(p => RoundedBox(p - centre, half, radius), colour, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);
    }

    /// <summary>An outline of a rounded rectangle, <paramref name="thickness"/> wide inside its edge.</summary>
    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color colour)
    {
        var half = new Vector2(w / 2f, h / 2f);
        var centre = new Vector2(x, y) + half;
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        Shape(p =>
        {
            var d = RoundedBox(p - centre, half, radius);
            return Math.Max(d, -(d + thickness));
        }, colour, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);
    }

    public void Circle(float cx, float cy, float radius, Color colour)
    {
        var c = new Vector2(cx, cy);
        Shape(p => Vector2.Distance(p, c) - radius, colour, (int)(cx - radius) - 1, (int)(cy - radius) - 1, (int)(cx + radius) + 2, (int)(cy + radius) + 2);
    }

    public void Ring(float cx, float cy, float radius, float thickness, Color colour)
    {
        var c = new Vector2(cx, cy);
        Shape(p => MathF.Abs(Vector2.Distance(p, c) - radius + (thickness / 2f)) - (thickness / 2f), colour,
            (int)(cx - radius) - 1, (int)(cy - radius) - 1, (int)(cx + radius) + 2, (int)(cy + radius) + 2);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color colour)
    {
        var min = Vector2.Min(a, b) - new Vector2(thickness);
        var max = Vector2.Max(a, b) + new Vector2(thickness);
        // Only pixels within half the thickness and half a pixel of the segment get any colour; a
        // pixel of margin more keeps rounding out of it. Short thick lines (a circuit's outline
        // drawn in hundreds of steps) then visit a third of the pixels of the loose box.
        var reach = (thickness / 2f) + 1.5f;
        var near0 = Vector2.Min(a, b) - new Vector2(reach);
        var near1 = Vector2.Max(a, b) + new Vector2(reach);
        Shape(p => SegmentDistance(p, a, b) - (thickness / 2f), colour,
            Math.Max((int)min.X, (int)MathF.Floor(near0.X)), Math.Max((int)min.Y, (int)MathF.Floor(near0.Y)),
            Math.Min((int)max.X + 2, (int)MathF.Ceiling(near1.X) + 1), Math.Min((int)max.Y + 2, (int)MathF.Ceiling(near1.Y) + 1));
    }

    /// <summary>A convex or concave polygon (even-odd rule), edges anti-aliased.</summary>
    public void Polygon(IReadOnlyList<Vector2> points, Color colour)
    {
        var min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        Shape(p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var pi = points[i];
                var pj = points[j];
                d = Math.Min(d, SegmentDistance(p, pi, pj));
                if ((pi.Y > p.Y) != (pj.Y > p.Y) && p.X < ((pj.X - pi.X) * (p.Y - pi.Y) / (pj.Y - pi.Y)) + pi.X)
                {
                    inside = !inside;
                }
            }
            return inside ? -d : d;
        }, colour, (int)min.X - 1, (int)min.Y - 1, (int)max.X + 2, (int)max.Y + 2);
    }

    /// <summary>A vertical blend from the top colour to the bottom colour, kept inside a rounded rectangle.</summary>
    public void VerticalGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        var half = new Vector2(w / 2f, h / 2f);
        var centre = new Vector2(x, y) + half;
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        for (var py = Math.Max(0, (int)y); py < Math.Min(Image.Height, (int)(y + h) + 1); py++)
        {
            var colour = Color.Lerp(top, bottom, Math.Clamp((py + 0.5f - y) / h, 0f, 1f));
            for (var px = Math.Max(0, (int)x); px < Math.Min(Image.Width, (int)(x + w) + 1); px++)
            {
                var d = RoundedBox(new Vector2(px + 0.5f, py + 0.5f) - centre, half, radius);
                Image.Blend(px, py, colour, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    /// <summary>Writes digits and capital letters (French accented ones too) in a blocky 3 x 5 face, <paramref name="cell"/> pixels a dot.</summary>
    public void BlockText(string text, float x, float y, float cell, Color colour)
    {
        foreach (var ch in text)
        {
            var columns = BlockFont.Columns(ch);
            if (BlockFont.Rows(ch) is { } rows)
            {
                for (var r = 0; r < 5; r++)
                {
                    for (var c = 0; c < columns; c++)
                    {
                        if ((rows[r] & ((1 << (columns - 1)) >> c)) != 0)
                        {
                            RoundedRect(x + (c * cell), y + (r * cell), cell, cell, cell * 0.2f, colour);
                        }
                    }
                }
            }
            if (BlockFont.Marks.TryGetValue(char.ToUpperInvariant(ch), out var mark))
            {
                // The mark is drawn in half cells, a row clear of the letter: above it for the
                // accents, in the gap below it for the cedilla.
                var top = mark.Below ? y + (5f * cell) : y - (2f * cell);
                var half = cell / 2f;
                for (var r = 0; r < mark.Rows.Length; r++)
                {
                    for (var c = 0; c < 6; c++)
                    {
                        if ((mark.Rows[r] & (32 >> c)) != 0)
                        {
                            RoundedRect(x + (c * half), top + (r * half), half, half, half * 0.2f, colour);
                        }
                    }
                }
            }

            x += cell * (columns + 1);
        }
    }

    /// <summary>Whether <see cref="BlockText"/> has a glyph for every character of the text (letters in either case).</summary>
    public static bool BlockTextCovers(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.All(ch => BlockFont.Rows(ch) is not null);
    }

    /// <summary>Whether a character of the text carries a mark over its letter, which <see cref="BlockText"/> draws two cells above the text's top.</summary>
    public static bool BlockTextHasMarkAbove(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Any(ch => BlockFont.Marks.TryGetValue(char.ToUpperInvariant(ch), out var mark) && !mark.Below);
    }

    /// <summary>How wide <see cref="BlockText"/> draws the text: its glyphs and the one-cell gaps between them.</summary>
    public static float BlockTextWidth(string text, float cell)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cells = 0;
        foreach (var ch in text)
        {
            cells += BlockFont.Columns(ch) + 1;
        }
        return Math.Max(0, cells - 1) * cell;
    }

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }
}

internal static class BlockFont
{
    // Each glyph is five rows of three bits, most significant bit on the left.
    public static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7],
        ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [7, 1, 7, 4, 7],
        ['3'] = [7, 1, 3, 1, 7],
        ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7],
        ['6'] = [7, 4, 7, 5, 7],
        ['7'] = [7, 1, 1, 2, 2],
        ['8'] = [7, 5, 7, 5, 7],
        ['9'] = [7, 5, 7, 1, 7],
        ['?'] = [7, 1, 3, 0, 2],
        ['!'] = [2, 2, 2, 0, 2],
        ['+'] = [0, 2, 7, 2, 0],
        ['$'] = [3, 6, 2, 3, 6],
        ['X'] = [5, 5, 2, 5, 5],
        ['P'] = [7, 5, 7, 4, 4],
        ['S'] = [3, 4, 2, 1, 6],
        ['I'] = [7, 2, 2, 2, 7],
        ['H'] = [5, 5, 7, 5, 5],
        ['D'] = [6, 5, 5, 5, 6],
        ['C'] = [7, 4, 4, 4, 7],
        ['E'] = [7, 4, 6, 4, 7],
        ['L'] = [4, 4, 4, 4, 7],
        ['B'] = [6, 5, 6, 5, 6],
        ['G'] = [7, 4, 5, 5, 7],
        ['A'] = [2, 5, 7, 5, 5],
        ['O'] = [7, 5, 5, 5, 7],
        ['T'] = [7, 2, 2, 2, 2],
        ['U'] = [5, 5, 5, 5, 7],
        ['V'] = [5, 5, 5, 5, 2],
        ['K'] = [5, 5, 6, 5, 5],
        ['F'] = [7, 4, 6, 4, 4],
        ['Y'] = [5, 5, 2, 2, 2],
        ['Q'] = [7, 5, 5, 7, 1],
        ['J'] = [1, 1, 1, 5, 7],
        ['Z'] = [7, 1, 2, 4, 7],
        [' '] = [0, 0, 0, 0, 0],
    };

    // Wider where three columns cannot hold the letter's diagonals: three wide, N reads as a
    // lower-case n, M and W as an H, and R, its leg straight down, as an A or a B. N runs its
    // diagonal down all five rows, as wide as M and W: over four columns it reached only the
    // middle two and small pack labels read it as an H.
    public static readonly Dictionary<char, (int Columns, byte[] Rows)> WideGlyphs = new()
    {
        ['N'] = (5, [17, 25, 21, 19, 17]),
        ['R'] = (4, [14, 9, 14, 10, 9]),
        ['M'] = (5, [17, 27, 21, 17, 17]),
        ['W'] = (5, [17, 17, 21, 27, 17]),
    };

    // The accented capitals French writes: the plain letter and a mark of two rows of six half
    // cells, most significant bit on the left, drawn above the letter (or below it for the cedilla).
    private const byte Acute = 0, Grave = 1, Circumflex = 2, Diaeresis = 3, Cedilla = 4;

    private static readonly byte[][] s_markRows =
    [
        [0b000110, 0b001100],
        [0b011000, 0b001100],
        [0b001100, 0b010010],
        [0b110011, 0b110011],
        [0b001100, 0b011000],
    ];

    private static readonly Dictionary<char, (char Letter, byte Mark)> s_accented = new()
    {
        ['É'] = ('E', Acute), ['È'] = ('E', Grave), ['Ê'] = ('E', Circumflex), ['Ë'] = ('E', Diaeresis),
        ['À'] = ('A', Grave), ['Â'] = ('A', Circumflex), ['Ä'] = ('A', Diaeresis),
        ['Î'] = ('I', Circumflex), ['Ï'] = ('I', Diaeresis),
        ['Ô'] = ('O', Circumflex), ['Ö'] = ('O', Diaeresis),
        ['Ù'] = ('U', Grave), ['Û'] = ('U', Circumflex), ['Ü'] = ('U', Diaeresis),
        ['Ç'] = ('C', Cedilla),
    };

    public static readonly Dictionary<char, (byte[] Rows, bool Below)> Marks =
        s_accented.ToDictionary(a => a.Key, a => (s_markRows[a.Value.Mark], a.Value.Mark == Cedilla));

    private static char Letter(char ch)
    {
        var upper = char.ToUpperInvariant(ch);
        return s_accented.TryGetValue(upper, out var accented) ? accented.Letter : upper;
    }

    public static byte[]? Rows(char ch)
    {
        var letter = Letter(ch);
        return WideGlyphs.TryGetValue(letter, out var wide) ? wide.Rows : Glyphs.GetValueOrDefault(letter);
    }

    public static int Columns(char ch) => WideGlyphs.TryGetValue(Letter(ch), out var wide) ? wide.Columns : 3;
}
