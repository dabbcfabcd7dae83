/*
 * Build lays out one named scene, which is drawn with the reduction off and then on. Composite
 * paints each draw list into a float picture and CoveredArea adds up the pixels it blends, so a
 * test can demand an equal picture for less or equal work. Further tests look directly at the
 * commands and at the opaque rectangles listed as covers. Canvases use constant pixel size, so
 * layout numbers are window pixels.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

/// <summary>
/// The UI picture leaves out pixels blended for nothing (a row's backdrop mixed with the panel's
/// under it, whatever an opaque panel hides) and must show the same: each layout is composited
/// pixel by pixel over a coloured scene with and without the reduction.
/// </summary>
public sealed class OverdrawTests : IDisposable
{
    /// <summary>
    /// Build's coordinates are written for this window size, and Composite's picture has exactly
    /// these pixels.
    /// </summary>
    private const int Width = 320;
    private const int Height = 400;
    private static readonly Color Translucent = new(0.11f, 0.14f, 0.2f, 0.72f);
    /// <summary>
    /// Shares the panel's red, green and blue and differs only in alpha, so a row on a panel mixes
    /// to the same hue with a higher alpha.
    /// </summary>
    private static readonly Color Row = new(0.11f, 0.14f, 0.2f, 0.85f);
    private static readonly Color Opaque = new(0.18f, 0.55f, 1f);
    private readonly HeadlessHost _host = new(windowWidth: Width, windowHeight: Height);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each name must match a case in Build. The flag is true where the reduction has to save more
    /// than 5 per cent of the blended area, and false where the area merely must not grow.
    /// </summary>
    public static TheoryData<string, bool> Layouts() => new()
    {
        { "rows on a panel", true },
        { "an opaque block on a translucent band", true },
        { "plain colours, no picture", true },
        { "a row across the panel's edge", false },
        { "a label between the panel and the row", true },
        { "a turned row", false },
        { "a clipped list", true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void What_shows_is_the_same_with_fewer_pixels_blended_where_a_layer_can_go(string layout, bool fewer)
    {
        Build(layout);
        var ui = UiSystem.For(_host.Runtime);
        ui.ReduceOverdraw = false;
        _host.RunFrame();
        // Both measures are taken before the next frame runs, so nothing depends on this draw list
        // outliving it.
        var before = Composite(ui.DrawList);
        var beforeArea = CoveredArea(ui.DrawList);
        ui.ReduceOverdraw = true;
        _host.RunFrame();
        var after = Composite(ui.DrawList);
        var afterArea = CoveredArea(ui.DrawList);

        var worst = 0f;
        var where = 0;
        // There are three floats per pixel, so index 7 is the green of pixel 2. Dividing by 3
        // recovers the pixel, and the width then splits it into column and row for the message.
        for (var i = 0; i < before.Length; i++)
        {
            if (MathF.Abs(before[i] - after[i]) > worst)
            {
                worst = MathF.Abs(before[i] - after[i]);
                where = i / 3;
            }
        }

        // One blend of the mixed colour instead of two rounds differently by a step at most.
        Assert.True(worst <= 2.5f / 255f, $"{layout}: the pixel at {where % Width}, {where / Width} changed by {worst * 255f:F1} steps");
        if (fewer)
        {
            Assert.True(afterArea < beforeArea * 0.95, $"{layout}: {afterArea:F0} pixels blended, {beforeArea:F0} before");
        }
        else
        {
            Assert.True(afterArea <= beforeArea, $"{layout}: {afterArea:F0} pixels blended, {beforeArea:F0} before");
        }
    }

    [Fact]
    public void What_an_opaque_panel_hides_is_not_drawn_and_a_row_on_a_translucent_panel_is_drawn_once_in_the_mixed_colour()
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        var panel = Place(UiFactory.Image(canvas, "Panel", Translucent), 20, 20, 280, 360);
        // Placed relative to the panel, so in the window it spans x 40 to 240 and y 40 to 80,
        // wholly inside the cover's 30 to 270 and 30 to 110.
        var row = Place(UiFactory.Image(panel, "Row", Row), 20, 20, 200, 40);
        UiFactory.Label(row, "Hidden Text", "HIDDEN", 20f).RectTransform.Stretch();
        Place(UiFactory.Image(canvas, "Cover", Opaque), 30, 30, 240, 80);
        _host.RunFrame();
        var commands = UiSystem.For(_host.Runtime).DrawList.Commands;

        // The label and the row lie wholly under the cover; the panel is drawn around it.
        Assert.DoesNotContain(commands, c => c.Glyphs.Count > 0);
        Assert.DoesNotContain(commands.SelectMany(c => c.Vertices), v => v.Color == Row);

        // Spans y 300 to 340 in the window, clear of the cover, with only the translucent panel
        // beneath it.
        Place(UiFactory.Image(panel, "Second Row", Row), 20, 280, 200, 40);
        _host.RunFrame();
        // The height band picks the row's lower corners at y 300, and the alpha limit drops the
        // unmixed colours, 0.72 and 0.85.
        var mixed = UiSystem.For(_host.Runtime).DrawList.Commands.SelectMany(c => c.Vertices).Where(v => v.Position.Y > 290f && v.Position.Y < 340f && v.Color.A > 0.9f).Select(v => v.Color).Distinct().ToList();
        // The row's alpha plus the panel's through what the row lets past: 0.85 + 0.15 x 0.72 =
        // 0.958.
        var expected = 0.85f + (0.15f * 0.72f);
        Assert.Contains(mixed, c => MathF.Abs(c.A - expected) < 1e-4f);
    }

    [Fact]
    public void Only_large_opaque_rectangles_are_handed_on_as_covers_of_the_scene()
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        Place(UiFactory.Image(canvas, "Band", Translucent), 0, 300, 320, 100);
        var block = Place(UiFactory.Image(canvas, "Block", Opaque), 20, 20, 200, 120);
        Place(UiFactory.Image(canvas, "Chip", Opaque), 250, 20, 40, 40);
        Place(UiFactory.Image(canvas, "Row on the band", Row), 10, 310, 300, 80);
        _host.RunFrame();

        // The block alone: the band and its row are see-through, the chip too small to be worth it.
        Assert.Equal(new Rect(20, 20, 200, 120), Assert.Single(UiSystem.For(_host.Runtime).DrawList.Covers));

        // A fading block is see-through and covers nothing.
        block.Color = Opaque with { A = 0.5f };
        _host.RunFrame();
        Assert.Empty(UiSystem.For(_host.Runtime).DrawList.Covers);
    }

    // A sliced panel paints its middle and its edges as rectangles of their own (the sprite's
    // border is 26 pixels): the three of its middle column go on as one cover, the corners none.
    [Fact]
    public void A_sliced_opaque_panel_covers_the_scene_with_its_whole_middle_column()
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        Place(UiFactory.Panel(canvas, "Button", Opaque), 40, 200, 200, 60);
        _host.RunFrame();

        // The middle column starts at 40 + 26 = 66 and is 200 - 52 = 148 wide. Its three pieces,
        // 26, 8 and 26 high, stack up to the full 60.
        Assert.Equal(new Rect(66, 200, 148, 60), Assert.Single(UiSystem.For(_host.Runtime).DrawList.Covers));
    }

    /// <summary>
    /// Only creates the graphics; the caller must run a frame before reading the draw list.
    /// Children are placed relative to their parent.
    /// </summary>
    private void Build(string layout)
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        switch (layout)
        {
            case "rows on a panel":
            {
                var column = Place(UiFactory.Panel(canvas, "Column", Translucent), 10, 10, 180, 380);
                // Eight rows at a pitch of 44 end at 318 + 40 = 358, inside the 380-high column.
                // Row 3 is opaque, so one layout holds both rows that mix with the panel and one
                // that hides it.
                for (var i = 0; i < 8; i++)
                {
                    Place(UiFactory.Panel(column, "Row " + i, i == 3 ? Opaque : Row), 10, 10 + (i * 44), 160, 40);
                }
                break;
            }
            case "an opaque block on a translucent band":
            {
                var band = Place(UiFactory.Panel(canvas, "Band", Translucent.WithAlpha(0.55f)), 0, 0, 320, 200);
                Place(UiFactory.Panel(band, "Block 0", Opaque), 8, 8, 148, 184);
                Place(UiFactory.Panel(band, "Block 1", Opaque), 164, 8, 148, 184);
                break;
            }
            case "plain colours, no picture":
            {
                var back = Place(UiFactory.Image(canvas, "Back", Translucent), 0, 0, 320, 400);
                Place(UiFactory.Image(back, "Front", Row), 40, 40, 240, 100);
                Place(UiFactory.Image(back, "Top", Opaque), 60, 200, 100, 100);
                // Overlaps the opaque square in one corner and only the translucent back
                // elsewhere, so what lies beneath differs across one rectangle.
                Place(UiFactory.Image(back, "Over Both", Row.WithAlpha(0.5f)), 100, 250, 150, 100);
                break;
            }
            case "a row across the panel's edge":
            {
                var column = Place(UiFactory.Panel(canvas, "Column", Translucent), 10, 10, 180, 380);
                // Starts at 100 in a column 180 wide, so 80 of its 200 pixels lie on the panel and
                // 120 on the bare scene. No single mixed colour suits both parts.
                Place(UiFactory.Panel(column, "Row", Row), 100, 100, 200, 40);
                break;
            }
            case "a label between the panel and the row":
            {
                var column = Place(UiFactory.Panel(canvas, "Column", Translucent), 10, 10, 300, 380);
                // Drawn after the panel and before the row that covers it, so mixing that row into
                // the panel would change what the label is blended with. The free row has nothing
                // in between and leaves something to save.
                Place(UiFactory.Label(column, "Label", "BETWEEN", 24f), 20, 100, 200, 40);
                Place(UiFactory.Panel(column, "Row", Row), 10, 90, 260, 60);
                Place(UiFactory.Panel(column, "Free Row", Row), 10, 250, 260, 60);
                break;
            }
            case "a turned row":
            {
                var column = Place(UiFactory.Image(canvas, "Column", Translucent), 10, 10, 300, 380);
                var row = Place(UiFactory.Image(column, "Row", Row), 50, 100, 200, 40);
                // About 17 degrees, so its edges no longer run along the axes and it cannot be
                // treated as an upright rectangle.
                row.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            }
            case "a clipped list":
            {
                var view = Place(UiFactory.Panel(canvas, "View", Translucent), 10, 10, 300, 200);
                view.SceneObject.AddComponent<Mask>();
                for (var i = 0; i < 4; i++)
                {
                    // The rows start at -30, 40, 110 and 180 in a view 200 high, so the mask cuts
                    // the first in half and takes 40 off the last.
                    Place(UiFactory.Panel(view, "Row " + i, Row), 10, -30 + (i * 70), 280, 60);
                }
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(layout));
        }
    }

    private static T Place<T>(T graphic, float x, float y, float w, float h)
        where T : Graphic
    {
        // Zero anchor and zero pivot put the graphic's minimum corner x and y away from its
        // parent's. The graphic is returned so that calls can be nested.
        graphic.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return graphic;
    }

    // Triangles only: characters are never changed, only left out when hidden.
    private static float[] Composite(UiDrawList list)
    {
        var rgb = new float[Width * Height * 3];
        for (var i = 0; i < Width * Height; i++)
        {
            // A scene that is not flat, so a wrong alpha shows.
            rgb[i * 3] = (i % Width) / (float)Width;
            rgb[(i * 3) + 1] = 0.6f;
            rgb[(i * 3) + 2] = (i / Width) / (float)Height;
        }
        // List order matters: each blend builds on what the earlier commands left in the picture.
        foreach (var command in list.Commands)
        {
            var v = command.Vertices;
            for (var t = 0; t + 2 < v.Count; t += 3)
            {
                Triangle(rgb, command, v[t], v[t + 1], v[t + 2]);
            }
        }
        return rgb;
    }

    private static void Triangle(float[] rgb, UiDrawCommand command, UiVertex a, UiVertex b, UiVertex c)
    {
        // Twice the signed area. Dividing the edge values by it makes the weights positive inside
        // the triangle whichever way its corners wind; a value near zero would make that division
        // meaningless, so such slivers are skipped.
        var area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        var min = Vector2.Min(a.Position, Vector2.Min(b.Position, c.Position));
        var max = Vector2.Max(a.Position, Vector2.Max(b.Position, c.Position));
        if (command.Clip is { } clip)
        {
            min = Vector2.Max(min, clip.Min);
            max = Vector2.Min(max, clip.Max);
        }
        // The bounds are held to the picture, so graphics reaching past the window cannot index
        // outside the array.
        for (var y = Math.Max(0, (int)MathF.Floor(min.Y)); y < Math.Min(Height, (int)MathF.Ceiling(max.Y)); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(min.X)); x < Math.Min(Width, (int)MathF.Ceiling(max.X)); x++)
            {
                // Just off the pixel's centre, so no centre lies on the diagonal two triangles share.
                var p = new Vector2(x + 0.5013f, y + 0.5029f);
                if (command.Clip is { } box && !box.Contains(p))
                {
                    continue;
                }
                // Each weight belongs to the corner opposite its edge, and the three add up to 1.
                // A negative one means the point lies outside.
                var w0 = Edge(b.Position, c.Position, p) / area;
                var w1 = Edge(c.Position, a.Position, p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                var uv = (a.Uv * w0) + (b.Uv * w1) + (c.Uv * w2);
                // The first corner's colour stands for the whole triangle, which presumes that all
                // three corners share it.
                var colour = ToDrawn(a.Color) * Texel(command.Texture, uv);
                var at = ((y * Width) + x) * 3;
                // Ordinary blending with straight alpha: a colour of alpha 0.72 leaves 0.28 of
                // what was there.
                rgb[at] = (colour.R * colour.A) + (rgb[at] * (1f - colour.A));
                rgb[at + 1] = (colour.G * colour.A) + (rgb[at + 1] * (1f - colour.A));
                rgb[at + 2] = (colour.B * colour.A) + (rgb[at + 2] * (1f - colour.A));
            }
        }
    }

    // The renderer hands colours over as bytes.
    private static Color ToDrawn(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>
    /// Reads the nearest texel, four bytes each, row by row. Without a page it returns white, which
    /// leaves the vertex colour as it is. The clamp matters at a coordinate of exactly 1, which
    /// would otherwise index one past the last column or row.
    /// </summary>
    private static Color Texel(ITextureSource? page, Vector2 uv)
    {
        if (page is null)
        {
            return Color.White;
        }
        var x = Math.Clamp((int)(uv.X * page.Width), 0, page.Width - 1);
        var y = Math.Clamp((int)(uv.Y * page.Height), 0, page.Height - 1);
        var i = ((y * page.Width) + x) * 4;
        var rgba = page.Rgba;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p, with the sign telling on which side of the
    /// line a to b the point lies. For (0,0), (4,0), (0,3) it is 12, an area of 6.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>
    /// Measures blending work and not the area seen: two 10 x 10 squares on top of each other count
    /// 200. Fully transparent triangles are left out, and a command's clip is not applied.
    /// </summary>
    private static double CoveredArea(UiDrawList list)
    {
        var sum = 0.0;
        foreach (var command in list.Commands)
        {
            var v = command.Vertices;
            for (var t = 0; t + 2 < v.Count; t += 3)
            {
                if (v[t].Color.A > 0f)
                {
                    sum += MathF.Abs(Edge(v[t].Position, v[t + 1].Position, v[t + 2].Position)) / 2f;
                }
            }
        }
        return sum;
    }
}
