/*
 * Checks the geometry of raindrops on a lens: where they are placed, how they run, and which
 * pixels are shaded for them. Place fills a list from picture size, time and intensity; Clip cuts
 * a drop's rectangle down to the open parts of the picture; Reaching shrinks it to where the drop
 * still bends the picture visibly. Cell sizes are in pixels and y grows downwards, while a drop's
 * radius is a fraction of its cell. The tests compare these results with a plain check by cell, by
 * pixel or by sample point.
 */
using System.Numerics;
using Pitlane.Engine.Rendering.PostEffects;

namespace Pitlane.Engine.Tests;

public sealed class LensDropsTests
{
    /// <summary>
    /// Returns a new list on every call, so the results of two moments can be held side by side and
    /// compared.
    /// </summary>
    private static List<LensDrop> Place(float width, float height, float time, float intensity)
    {
        var drops = new List<LensDrop>();
        LensDrops.Place(width, height, time, intensity, drops);
        return drops;
    }

    public static TheoryData<string, float, float, float> Pictures => new()
    {
        { "the race's tall window", 563, 1118, 0f },
        { "a wide window, later", 1280, 720, 37.5f },
        { "a supersampled window", 2560, 1440, 1234.25f },
        { "a picture narrower than a cell is tall", 90, 40, 3f },
    };

    /// <summary>
    /// Runs at full intensity, to have many drops to check. The 0.01 allowances take up float
    /// rounding at large pixel coordinates.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_drop_runs_inside_its_own_cell_and_touches_the_picture(string picture, float width, float height, float time)
    {
        var drops = Place(width, height, time, 1f);
        Assert.NotEmpty(drops);
        foreach (var d in drops)
        {
            var b = d.Bounds;
            // Drops of one layer never reach into the next cell, so one drop's pixels are its own.
            var column = MathF.Floor(d.Centre.X / d.Cell);
            var row = MathF.Floor(d.Centre.Y / d.Cell);
            // The column comes from the drop's centre, so this says that the drop's full width
            // stays between the two sides of that cell.
            Assert.True(b.X >= (column * d.Cell) - 0.01f && b.XMax <= ((column + 1) * d.Cell) + 0.01f, $"{picture}: {d} crosses its cell's sides");
            Assert.InRange(d.Radius, 0.18f, LensDrops.MaxRadius);
            Assert.InRange(d.Strength, LensDrops.Faint, 1f);
            Assert.True(b.Overlaps(new Rect(0, 0, width, height)), $"{picture}: {d} lies off the picture");
            // Vertically the centre keeps to the middle 80 percent of the cell: with a cell of 80
            // pixels in row 0, between 8 and 72.
            Assert.True(d.Centre.Y >= (row + 0.1f) * d.Cell - 0.01f && d.Centre.Y <= (row + 0.9f) * d.Cell + 0.01f, $"{picture}: {d} runs out of its cell");
        }
    }

    /// <summary>
    /// Size and time stay fixed, so intensity alone changes the count, which has to rise strictly
    /// from step to step.
    /// </summary>
    [Fact]
    public void Heavier_rain_fills_more_cells_and_no_rain_none()
    {
        var counts = new[] { 0f, 0.25f, 0.5f, 1f }.Select(i => Place(563, 1118, 10f, i).Count).ToArray();
        Assert.Equal(0, counts[0]);
        Assert.True(counts[1] < counts[2] && counts[2] < counts[3], string.Join(", ", counts));
        // The two layers' cells (7 and 13 across the race's window), less the few drops too faded to bend anything.
        var cells = (7 * (int)MathF.Ceiling(1118f / (563f / 7))) + (13 * (int)MathF.Ceiling(1118f / (563f / 13)));
        // For 563 x 1118 the layers have 7 x 14 = 98 and 13 x 26 = 338 cells, 436 together. At
        // full intensity at least 80 percent of them, about 349, must hold a drop.
        Assert.InRange(counts[3], cells * 0.8, cells);
    }

    /// <summary>
    /// Places the drops at two moments 0.1 s apart and pairs them up, since a drop carries no
    /// identity of its own.
    /// </summary>
    [Fact]
    public void A_drop_runs_down_and_fades_then_comes_back_at_the_top_of_its_cell()
    {
        var start = Place(563, 1118, 5f, 1f);
        var later = Place(563, 1118, 5.1f, 1f);
        var ran = 0;
        foreach (var before in start)
        {
            // The same drop a tenth of a second later: same cell, same column.
            var after = later.Where(d => d.Cell == before.Cell && MathF.Abs(d.Centre.X - before.Centre.X) < 0.01f
                && MathF.Floor(d.Centre.Y / d.Cell) == MathF.Floor(before.Centre.Y / before.Cell)).ToList();
            // Lower strength means that the drop is still on the same run, so it must have moved
            // down. A drop without exactly one partner is passed over.
            if (after.Count == 1 && after[0].Strength < before.Strength)
            {
                Assert.True(after[0].Centre.Y > before.Centre.Y, $"{before} ran up to {after[0]}");
                ran++;
            }
            else if (after.Count == 1)
            {
                // It came round again: fresh, back near the top of its cell.
                Assert.True(after[0].Centre.Y < before.Centre.Y && after[0].Strength > 0.9f, $"{before} became {after[0]}");
            }
        }
        // Makes sure that the pairing worked for over half of the drops; otherwise the loop could
        // pass without having checked anything.
        Assert.True(ran > start.Count / 2, $"{ran} of {start.Count} drops ran down");
    }

    /// <summary>
    /// Placement depends on the arguments alone: no random state or earlier call may change the
    /// result, nor the order of the drops.
    /// </summary>
    [Fact]
    public void The_same_moment_places_the_same_drops()
    {
        Assert.Equal(Place(563, 1118, 42.5f, 0.7f), Place(563, 1118, 42.5f, 0.7f));
    }

    /// <summary>
    /// Each case holds a drop's rectangle and the open parts, as x, y, width and height. In the
    /// case with two open parts beside a panel, the drop covers x 20 to 60 and y 20 to 40; what
    /// remains is x 20 to 30 and x 50 to 60, as the third part starts only at y 60.
    /// </summary>
    public static TheoryData<string, Rect, Rect[]> Clips => new()
    {
        { "all open", new Rect(10, 10, 20, 30), [new Rect(0, 0, 100, 100)] },
        { "under a panel", new Rect(10, 10, 20, 30), [new Rect(50, 0, 50, 100)] },
        { "across two open parts beside a panel", new Rect(20, 20, 40, 20), [new Rect(0, 0, 30, 100), new Rect(50, 0, 50, 100), new Rect(30, 60, 20, 40)] },
        { "half off the picture", new Rect(-10, 90, 20, 30), [new Rect(0, 0, 100, 100)] },
        { "nothing open", new Rect(10, 10, 20, 30), [] },
        { "across two open bands of rows", new Rect(10, 10, 20, 30), [new Rect(0, 0, 100, 25), new Rect(0, 25, 100, 75)] },
        { "across bands with a panel's corner in them", new Rect(20, 20, 40, 20), [new Rect(0, 0, 100, 30), new Rect(0, 30, 40, 70), new Rect(50, 30, 50, 70)] },
    };

    // The open parts (cut in bands, as the interface leaves them) and how many quads a drop there
    // is drawn on: one whenever it is wholly open, however the open region is cut.
    public static TheoryData<string, Rect, Rect[], int> PieceCounts => new()
    {
        { "one band", new Rect(10, 10, 20, 30), [new Rect(0, 0, 100, 100)], 1 },
        { "two bands of rows", new Rect(10, 10, 20, 30), [new Rect(0, 0, 100, 25), new Rect(0, 25, 100, 75)], 1 },
        { "three bands, the middle cut beside a panel far off", new Rect(10, 10, 20, 30), [new Rect(0, 0, 100, 20), new Rect(0, 20, 60, 10), new Rect(80, 20, 20, 10), new Rect(0, 30, 100, 70)], 1 },
        { "a panel's corner in the drop", new Rect(20, 20, 40, 20), [new Rect(0, 0, 100, 30), new Rect(0, 30, 40, 70), new Rect(50, 30, 50, 70)], 3 },
        { "beside a panel", new Rect(20, 20, 40, 20), [new Rect(0, 0, 30, 100), new Rect(50, 0, 50, 100)], 2 },
    };

    /// <summary>
    /// An uncovered drop must not be split along the seams between bands. With a panel's corner in
    /// it, the drop from (20, 20) to (60, 40) gives three pieces: the full width down to y 30, then
    /// x 20 to 40 and x 50 to 60 below.
    /// </summary>
    [Theory]
    [MemberData(nameof(PieceCounts))]
    public void A_drop_wholly_open_is_drawn_on_one_quad(string layout, Rect drop, Rect[] open, int count)
    {
        var pieces = new List<Rect>();
        LensDrops.Clip(drop, open, pieces);
        Assert.True(pieces.Count == count, $"{layout}: {pieces.Count} pieces");
    }

    // The renderer hands its open region over in a list, read in place; any other list is copied.
    [Theory]
    [MemberData(nameof(Clips))]
    public void A_drop_is_cut_the_same_whatever_list_holds_the_open_region(string layout, Rect drop, Rect[] open)
    {
        var fromArray = new List<Rect>();
        LensDrops.Clip(drop, open, fromArray);
        // One holder is a List and the other a read-only wrapper that is not, so both ways of
        // reading the region are compared with the plain array.
        foreach (var held in new IReadOnlyList<Rect>[] { open.ToList(), Array.AsReadOnly(open) })
        {
            var pieces = new List<Rect>();
            LensDrops.Clip(drop, held, pieces);
            // SequenceEqual also compares the order, so the pieces must come out in the same
            // sequence and not just cover the same area.
            Assert.True(fromArray.SequenceEqual(pieces), $"{layout}: {held.GetType().Name}");
        }
    }

    /// <summary>
    /// Counts, for every pixel, the pieces that contain its centre. Overlapping pieces would shade
    /// a pixel twice and a gap would miss it, so the count must be exactly 1 inside the open drop
    /// and 0 elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void A_drop_is_shaded_on_each_of_its_open_pixels_once_and_nowhere_else(string layout, Rect drop, Rect[] open)
    {
        var pieces = new List<Rect>();
        LensDrops.Clip(drop, open, pieces);
        // The grid from -20 to 129 surrounds every rectangle in the cases, including the drop that
        // starts at x -10 and the one that ends at y 120, so stray pieces just outside would be
        // seen.
        for (var y = -20; y < 130; y++)
        {
            for (var x = -20; x < 130; x++)
            {
                // The rectangles have whole-number edges, so a centre at a half never lies on an
                // edge and its membership is not in doubt.
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                var wanted = drop.Contains(centre) && open.Any(r => r.Contains(centre)) ? 1 : 0;
                Assert.True(pieces.Count(p => p.Contains(centre)) == wanted, $"{layout}: pixel ({x}, {y}) should be shaded {wanted} times");
            }
        }
    }

    /// <summary>
    /// A drop is given by centre, cell size, radius and strength: a cell of 80 with radius 0.3
    /// reaches 24 pixels to each side. The last number is the least bend that still has to be
    /// shaded.
    /// </summary>
    public static TheoryData<string, LensDrop, float> Reaches => new()
    {
        { "a fresh large drop, the half step of colour", new LensDrop(new Vector2(100, 200), 80f, 0.3f, 1f), 0.0245f },
        { "a fresh small drop", new LensDrop(new Vector2(40, 60), 43f, 0.18f, 0.97f), 0.0245f },
        { "a fading drop", new LensDrop(new Vector2(300, 500), 80f, 0.24f, 0.2f), 0.0245f },
        { "a nearly gone drop", new LensDrop(new Vector2(300, 500), 80f, 0.24f, 0.05f), 0.0245f },
        { "a drop on a supersampled picture", new LensDrop(new Vector2(900, 40), 160f, 0.27f, 0.6f), 0.01f },
    };

    // Every pixel the drop bends by the least amount or more lies in the rectangle; and it is not
    // much larger: half a pixel inside its edges the drop still bends by that much.
    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_drop_is_shaded_out_to_where_it_bends_the_picture_by_the_least_that_shows(string drop, LensDrop d, float least)
    {
        var reach = d.Reaching(least);
        var bounds = d.Bounds;
        // Reaching may only trim: its rectangle must not go beyond the drop's own bounds on any
        // side.
        Assert.True(reach.X >= bounds.X && reach.Y >= bounds.Y && reach.XMax <= bounds.XMax && reach.YMax <= bounds.YMax, $"{drop}: {reach} lies in {bounds}");
        // Distance from the centre in cells, with the vertical part divided by the drop's
        // tallness. That turns the tall oval into a circle, so a single distance can be passed to
        // Bend.
        float Across(float x, float y)
        {
            var dx = (x - d.Centre.X) / d.Cell;
            var dy = (y - d.Centre.Y) / (d.Cell * LensDrops.Tall);
            return MathF.Sqrt((dx * dx) + (dy * dy));
        }
        // Samples the whole bounds every quarter pixel, so a point that bends enough but lies
        // outside the reach is found between pixel centres too.
        for (var y = bounds.Y; y <= bounds.YMax; y += 0.25f)
        {
            for (var x = bounds.X; x <= bounds.XMax; x += 0.25f)
            {
                if (d.Bend(Across(x, y)) >= least)
                {
                    Assert.True(reach.Contains(new Vector2(x, y)), $"{drop}: ({x}, {y}) bends by {d.Bend(Across(x, y))}, outside {reach}");
                }
            }
        }
        var halfWidth = reach.Width / 2f;
        // Checks tightness only where something was trimmed. A reach as wide as the drop ends at
        // the rim, where the bend may already be below the least.
        if (halfWidth < d.Radius * d.Cell)
        {
            // Takes a point 1.5 pixels inside the right edge, and below one the same distance
            // inside the top edge. The drop must still bend enough there, which limits how much
            // too large the rectangle may be.
            Assert.True(d.Bend(Across(d.Centre.X + halfWidth - 1.5f, d.Centre.Y)) >= least, $"{drop}: {reach} is wider than it needs");
            Assert.True(d.Bend(Across(d.Centre.X, d.Centre.Y - (reach.Height / 2f) + 1.5f)) >= least, $"{drop}: {reach} is taller than it needs");
        }
    }

    /// <summary>
    /// The two ends of the range: strength 0.02 lies below the least of 0.0245, so the rectangle
    /// has no area, while a least of 0 trims nothing and returns the full bounds.
    /// </summary>
    [Fact]
    public void A_drop_fainter_than_the_least_that_shows_is_not_shaded_and_no_least_shades_it_to_its_rim()
    {
        var drop = new LensDrop(new Vector2(50, 50), 80f, 0.25f, 0.02f);
        // Compares the area with zero, so it is enough for either side of the rectangle to be
        // zero.
        Assert.Equal(0f, drop.Reaching(0.0245f).Width * drop.Reaching(0.0245f).Height);
        Assert.Equal(drop.Bounds, drop.Reaching(0f));
    }
}
