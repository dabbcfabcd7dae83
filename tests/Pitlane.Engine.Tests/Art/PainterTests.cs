using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Art;

public class PainterTests
{
    public static TheoryData<float, float, float, float, float> Lines => new()
    {
        // from x, from y, to x, to y, thickness
        { 10f, 10f, 13f, 11f, 9.14f },
        { 40f, 30f, 40f, 30f, 12f },
        { -6f, 5f, 20f, 60f, 3f },
        { 70f, 70f, 90f, 75f, 0.4f },
        { 0.5f, 0.5f, 63.5f, 0.5f, 24f },
        { 30f, -20f, 31f, 90f, 1f },
    };

    /// <summary>
    /// A line visits only the pixels near it; each pixel gets the colour a visit of every pixel
    /// around the line gives, so the picture is the same whatever part of it is skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_paints_what_its_distance_gives_every_pixel_around_it(float ax, float ay, float bx, float by, float thickness)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var colour = new Color(0.8f, 0.3f, 0.1f, 0.7f);
        var everyPixel = new RgbaImage(64, 64);
        var line = new RgbaImage(64, 64);
        new Painter(everyPixel).Circle(20, 20, 14, Palette.Accent);
        new Painter(line).Circle(20, 20, 14, Palette.Accent);

        new Painter(everyPixel).Shape(p => Painter.SegmentDistance(p, a, b) - (thickness / 2f), colour);
        new Painter(line).Line(a, b, thickness, colour);

        Assert.Equal(everyPixel.Pixels, line.Pixels);
    }
}
