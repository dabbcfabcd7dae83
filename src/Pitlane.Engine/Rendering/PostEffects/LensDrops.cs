using System.Numerics;
using System.Runtime.InteropServices;

namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>
/// One drop on the lens at a moment: where it is (picture pixels, rows counted from the top, the
/// way it runs), the side of the square cell it runs down in (pixels), its radius across in cell
/// sides (it is <see cref="LensDrops.Tall"/> times as tall) and how strongly it still bends the
/// picture (1 fresh, 0 gone).
/// </summary>
public readonly record struct LensDrop(Vector2 Centre, float Cell, float Radius, float Strength)
{
    /// <summary>The rectangle that holds every pixel the drop bends.</summary>
    public Rect Bounds
    {
        get
        {
            var halfWidth = Radius * Cell;
            var halfHeight = halfWidth * LensDrops.Tall;
            return new Rect(Centre.X - halfWidth, Centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
    }

    /// <summary>
    /// How much the drop bends a pixel <paramref name="across"/> (its distance from the centre in
    /// cell sides, rows scaled by <see cref="LensDrops.Tall"/>): its strength in the middle, fading
    /// smoothly to nothing from <see cref="LensDrops.Plateau"/> of its radius out to its rim.
    /// </summary>
    public float Bend(float across)
    {
        var t = Math.Clamp((Radius - across) / (Radius * (1f - LensDrops.Plateau)), 0f, 1f);
        return t * t * (3f - (2f * t)) * Strength;
    }

    /// <summary>
    /// The rectangle of the pixels the drop bends by at least <paramref name="least"/> (see
    /// <see cref="Bend"/>), a pixel wider each way; empty when it bends none that much. Past it a
    /// faint drop's rim changes nothing the picture can show, and its pixels need not be shaded.
    /// </summary>
    public Rect Reaching(float least)
    {
        if (least <= 0f)
        {
            return Bounds;
        }
        var share = least / Strength;
        if (share >= 1f)
        {
            return default;
        }
        // Where the fade 3t^2 - 2t^3 reaches the share.
        var t = 0.5f - MathF.Sin(MathF.Asin(1f - (2f * share)) / 3f);
        var reach = Radius * (1f - (t * (1f - LensDrops.Plateau)));
        var halfWidth = MathF.Min((reach * Cell) + 1f, Radius * Cell);
        var halfHeight = MathF.Min((reach * Cell * LensDrops.Tall) + 1f, Radius * Cell * LensDrops.Tall);
        return new Rect(Centre.X - halfWidth, Centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
    }
}

/// <summary>
/// Where the rain drops on the lens are: two layers of square cells across the picture (7 and 13
/// to a row), each cell holding at most one drop that runs down it and fades, coming back at the
/// top of its cell. Heavier rain fills more cells. Worked out for the whole picture once a frame,
/// so that only the drops' own pixels are shaded, not the whole picture: a software renderer pays
/// for each pixel it shades.
/// </summary>
public static class LensDrops
{
    /// <summary>How much taller than wide a drop is.</summary>
    public const float Tall = 1.25f;

    /// <summary>The share of a drop's radius over which it bends the picture fully; it fades out beyond.</summary>
    public const float Plateau = 0.6f;

    /// <summary>Largest radius across, in cell sides.</summary>
    public const float MaxRadius = 0.3f;

    /// <summary>Below this strength a drop bends the picture by under half a pixel: it is left out.</summary>
    public const float Faint = 0.04f;

    private static readonly int[] s_cellsAcross = [7, 13];

    /// <summary>Fills <paramref name="into"/> with the drops showing at <paramref name="time"/> seconds on a picture of the given size.</summary>
    public static void Place(float width, float height, float time, float intensity, List<LensDrop> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (width <= 0f || height <= 0f || intensity <= 0f)
        {
            return;
        }
        for (var layer = 0; layer < s_cellsAcross.Length; layer++)
        {
            var across = s_cellsAcross[layer];
            var cell = width / across;
            var down = (int)MathF.Ceiling(height / cell);
            for (var row = 0; row < down; row++)
            {
                for (var column = 0; column < across; column++)
                {
                    var seed = Seed(column, row, layer);
                    if (seed > intensity)
                    {
                        continue;
                    }
                    var life = Fract((time * (0.15f + (seed * 0.2f))) + seed);
                    var strength = 1f - life;
                    if (strength < Faint)
                    {
                        continue;
                    }
                    // Across its cell from the seed, never over its sides; from near the top of the
                    // cell down to near its bottom over its life.
                    var radius = 0.18f + (seed * 0.12f);
                    var x = (column + radius + ((1f - (2f * radius)) * Fract(seed * 31.7f))) * cell;
                    var y = (row + 0.1f + (life * 0.8f)) * cell;
                    var drop = new LensDrop(new Vector2(x, y), cell, radius, strength);
                    if (drop.Bounds.Y < height)
                    {
                        into.Add(drop);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the parts of <paramref name="bounds"/> inside the open
    /// rectangles (which do not overlap), so a drop is never shaded where a panel will hide it.
    /// Parts that together fill a rectangle come back as that one rectangle: the open region is
    /// cut in bands of rows, and most drops, clear of every panel, would otherwise be drawn in
    /// two or three pieces, each costing the frame's thread its corners.
    /// </summary>
    public static void Clip(Rect bounds, IReadOnlyList<Rect> open, List<Rect> into)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var area = 0f;
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        // Every drop against every band of the open region, each frame: read as a plain span, the
        // list costs neither an enumerator nor a call per band.
        ReadOnlySpan<Rect> rects = open switch
        {
            List<Rect> list => CollectionsMarshal.AsSpan(list),
            Rect[] array => array,
            _ => [.. open],
        };
        foreach (var r in rects)
        {
            var x0 = MathF.Max(bounds.X, r.X);
            var y0 = MathF.Max(bounds.Y, r.Y);
            var x1 = MathF.Min(bounds.XMax, r.XMax);
            var y1 = MathF.Min(bounds.YMax, r.YMax);
            if (x1 > x0 && y1 > y0)
            {
                into.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
                area += (x1 - x0) * (y1 - y0);
                (left, top, right, bottom) = (MathF.Min(left, x0), MathF.Min(top, y0), MathF.Max(right, x1), MathF.Max(bottom, y1));
            }
        }
        if (into.Count > 1)
        {
            // The parts never overlap: covering their box's area, they fill it.
            var box = (right - left) * (bottom - top);
            if (box - area <= box * 1e-5f)
            {
                into.Clear();
                into.Add(new Rect(left, top, right - left, bottom - top));
            }
        }
    }

    // The same cell gives the same drop every frame; integer mixing, so every machine agrees.
    private static float Seed(int column, int row, int layer)
    {
        var h = (uint)((column * 73856093) ^ (row * 19349663) ^ (layer * 83492791));
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        h *= 0x846ca68b;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    private static float Fract(float v) => v - MathF.Floor(v);
}
