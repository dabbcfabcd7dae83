/*
 * Checks that OpenRegion.Find splits the part of a picture left free by covers into rectangles
 * without overlap or gap. One test compares each layout pixel by pixel with the covers themselves,
 * the other pins down how rows merge. Both read the result from the list they pass in.
 */
using Pitlane.Engine.Rendering.PostEffects;

namespace Pitlane.Engine.Tests;

public sealed class OpenRegionTests
{
    /// <summary>
    /// Name, covers, inset. The inset comes off each side of a cover, so the 3 x 3 panel with inset
    /// 2 shrinks to -1 x -1 and must cover nothing.
    /// </summary>
    public static TheoryData<string, Rect[], float> Layouts => new()
    {
        { "nothing over the picture", [], 0f },
        { "a bar across the bottom", [new Rect(0, 0, 100, 20)], 0f },
        { "the whole picture covered", [new Rect(-5, -5, 110, 90)], 0f },
        { "a panel in the middle", [new Rect(30, 20, 40, 30)], 1f },
        { "overlapping panels", [new Rect(10, 10, 50, 50), new Rect(40, 30, 50, 40)], 1f },
        { "side by side panels of different heights", [new Rect(0, 60, 30, 20), new Rect(30, 50, 70, 30), new Rect(0, 0, 20, 10)], 0f },
        { "panels hanging off the picture", [new Rect(-20, -10, 40, 30), new Rect(80, 70, 50, 50)], 2f },
        { "a panel smaller than its inset", [new Rect(40, 40, 3, 3)], 2f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_pixel_outside_the_shrunk_covers_is_shaded_exactly_once_and_none_under_them(string layout, Rect[] covers, float inset)
    {
        const int width = 100;
        const int height = 80;
        var open = new List<Rect>();
        OpenRegion.Find(width, height, covers, inset, open);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Sampled mid-pixel, so whole-number edges never run through the point and
                // neighbouring rectangles cannot both claim it.
                var centre = new System.Numerics.Vector2(x + 0.5f, y + 0.5f);
                var covered = covers.Any(c => new Rect(c.X + inset, c.Y + inset, c.Width - (2 * inset), c.Height - (2 * inset)).Contains(centre));
                var shaded = open.Count(r => r.Contains(centre));
                Assert.True(shaded == (covered ? 0 : 1), $"{layout}: pixel ({x}, {y}) shaded {shaded} times, covered {covered}");
            }
        }
        Assert.All(open, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{layout}: {r} leaves the picture"));
    }

    [Fact]
    public void Rows_with_the_same_open_spans_are_one_rectangle()
    {
        // A panel down the left side leaves one strip beside it, not a strip per band.
        var open = new List<Rect>();
        OpenRegion.Find(100, 80, [new Rect(0, 0, 30, 80), new Rect(0, 20, 20, 10)], 0f, open);
        // The small cover's edges at y 20 and 30 make three bands, but it lies inside the large
        // one, so x 30 to 100 is open in all three.
        Assert.Equal([new Rect(30, 0, 70, 80)], open);
    }
}
