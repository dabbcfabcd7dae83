using System.Numerics;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class PictureGeometryTests
{
    // Texel rectangles of a 64 x 32 texture stored top row first, for y-up 0..1 sources.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 64f, 32f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0f, 0f, 32f, 16f)] // top-left quarter: the first rows
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 32f, 16f, 32f, 16f)] // bottom-right quarter: the last rows
    [InlineData(0.25f, 0.75f, 0.25f, 0.125f, 16f, 4f, 16f, 4f)]
    public void Source_rectangles_turn_over_into_texel_rows_from_the_top(float x, float y, float w, float h, float tx, float ty, float tw, float th)
    {
        var texels = TextureSpace.SourceTexels(new Rect(x, y, w, h), 64, 32);
        Assert.Equal((tx, ty, tw, th), (texels.X, texels.Y, texels.Width, texels.Height));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0.25f)]
    public void Mesh_texture_coordinates_turn_over_the_same_way(float u, float v, float su, float sv)
    {
        Assert.Equal(new Vector2(su, sv), TextureSpace.TexCoord(new Vector2(u, v)));
    }

    // Window 100 x 50 (y-up) into a picture drawn at the given scale (y-down).
    [Theory]
    [InlineData(10f, 5f, 20f, 10f, 1, 10, 35, 20, 10)]
    [InlineData(10f, 5f, 20f, 10f, 2, 20, 70, 40, 20)]
    [InlineData(10.4f, 4.6f, 20.2f, 10.1f, 1, 10, 35, 21, 10)] // edges snap to the nearest pixel, each on its own
    [InlineData(0.5f, 0.5f, 1f, 1f, 1, 0, 48, 1, 1)] // half-way: across, the pixel the triangle right of the edge fills; up, the one above
    [InlineData(37.5f, 10f, 476f, 20f, 1, 37, 20, 476, 20)] // a list's viewport on a half pixel keeps the column its rows fill
    [InlineData(30f, 15f, -20f, -10f, 1, 10, 35, 20, 10)] // a rectangle given from its other corner
    public void Window_rectangles_become_whole_pixel_boxes_from_the_top(float x, float y, float w, float h, int scale, int bx, int by, int bw, int bh)
    {
        Assert.Equal(new PixelBox(bx, by, bw, bh), OverlaySpace.ToTarget(new Rect(x, y, w, h), 50, scale));
    }

    [Fact]
    public void Neighbouring_rectangles_share_their_edge_pixel_line()
    {
        var left = OverlaySpace.ToTarget(new Rect(0f, 0f, 33.3f, 10f), 50, 2);
        var right = OverlaySpace.ToTarget(new Rect(33.3f, 0f, 33.3f, 10f), 50, 2);
        Assert.Equal(left.X + left.Width, right.X);
    }

    public static TheoryData<Rect?, Rect?, Rect?> Clips => new()
    {
        { null, null, null },
        { new Rect(0, 0, 10, 10), null, new Rect(0, 0, 10, 10) },
        { null, new Rect(1, 2, 3, 4), new Rect(1, 2, 3, 4) },
        { new Rect(0, 0, 10, 10), new Rect(5, -5, 10, 10), new Rect(5, 0, 5, 5) },
        { new Rect(0, 0, 10, 10), new Rect(2, 3, 4, 5), new Rect(2, 3, 4, 5) }, // inner mask wholly inside
        { new Rect(0, 0, 10, 10), new Rect(20, 20, 5, 5), new Rect(20, 20, 0, 0) }, // apart: nothing shows
        { new Rect(10, 10, -10, -10), new Rect(5, 5, 10, 10), new Rect(5, 5, 5, 5) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Nested_clips_keep_only_what_both_let_through(Rect? outer, Rect? inner, Rect? expected)
    {
        Assert.Equal(expected, OverlaySpace.Intersect(outer, inner));
        Assert.Equal(expected, OverlaySpace.Intersect(inner, outer));
    }

    [Theory]
    [InlineData(-50f, -50f, 400f, 400f, 0, 0, 200, 100)] // larger than the window: the whole picture
    [InlineData(90f, 40f, 50f, 50f, 180, 0, 20, 20)] // over the top-right corner: the part inside
    [InlineData(150f, 10f, 20f, 20f, 300, 40, 0, 40)] // right of the window: an empty box
    public void Clips_are_cut_to_the_window_before_they_become_scissor_boxes(float x, float y, float w, float h, int bx, int by, int bw, int bh)
    {
        Assert.Equal(new PixelBox(bx, by, bw, bh), OverlaySpace.ClipBox(new Rect(x, y, w, h), 100, 50, 2));
        Assert.Null(OverlaySpace.ClipBox(null, 100, 50, 2));
    }
}
