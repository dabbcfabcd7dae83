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

    // Texts are centred by the width the font gives them; the five-column N and the four-column R must be counted as drawn.
    [Theory]
    [InlineData("N", 5)]
    [InlineData("7", 3)]
    [InlineData("PITLANE", 29)]
    [InlineData("BRONZE", 26)]
    [InlineData("R", 4)]
    [InlineData("GOLD", 15)]
    [InlineData("M", 5)]
    [InlineData("PREMIUM", 32)]
    public void Block_text_ends_where_its_width_says_and_n_keeps_its_diagonal(string text, int cells)
    {
        const int cell = 4;
        var image = new RgbaImage(160, 24);
        new Painter(image).BlockText(text, 0, 2, cell, Color.White);
        var inked = Enumerable.Range(0, image.Width).Where(x => Enumerable.Range(0, image.Height).Any(y => image.GetPixel(x, y).A > 0.5f)).ToList();

        Assert.Equal(cells * cell, Painter.BlockTextWidth(text, cell));
        Assert.Equal((0, (cells * cell) - 1), (inked.Min(), inked.Max()));
        if (text == "N")
        {
            // The second row is lit next to the left stem, the third next to the right one: a diagonal, not an arch.
            Assert.Equal((true, false), (image.GetPixel(6, 2 + 6).A > 0.5f, image.GetPixel(10, 2 + 6).A > 0.5f));
            Assert.Equal((false, true), (image.GetPixel(6, 2 + 10).A > 0.5f, image.GetPixel(10, 2 + 10).A > 0.5f));
        }
    }

    // A cell of a letter lit or dark: where M, W and N differ from H and R's leg from A's and B's, the letters a card's icon and a pack's name read by.
    [Theory]
    [InlineData("M", 1, 1, true)]
    [InlineData("M", 2, 2, true)]
    [InlineData("M", 0, 2, false)]
    [InlineData("M", 1, 2, false)]
    [InlineData("W", 3, 1, true)]
    [InlineData("W", 2, 2, true)]
    [InlineData("W", 4, 2, false)]
    [InlineData("W", 3, 2, false)]
    [InlineData("N", 3, 3, true)]
    [InlineData("N", 3, 1, false)]
    [InlineData("N", 1, 3, false)]
    [InlineData("R", 3, 2, true)]
    [InlineData("R", 4, 3, true)]
    [InlineData("R", 3, 3, false)]
    [InlineData("R", 4, 2, false)]
    [InlineData("R", 0, 3, false)]
    [InlineData("H", 2, 1, true)]
    [InlineData("H", 1, 1, false)]
    public void Letters_keep_the_cells_that_tell_them_apart(string letter, int row, int column, bool lit)
    {
        const int cell = 4;
        var image = new RgbaImage(24, 24);
        new Painter(image).BlockText(letter, 0, 0, cell, Color.White);

        Assert.Equal(lit, image.GetPixel((column * cell) + (cell / 2), (row * cell) + (cell / 2)).A > 0.5f);
    }
    // French capitals: the plain letter's cells and a mark two cells over it (the cedilla under it), so
    // "DÉPART" and "FRANÇAIS" keep their accents; the marks differ where the words tell them apart.
    [Theory]
    [InlineData('É', 'E', new[] { 0b000110, 0b001100 }, false)]
    [InlineData('È', 'E', new[] { 0b011000, 0b001100 }, false)]
    [InlineData('Ê', 'E', new[] { 0b001100, 0b010010 }, false)]
    [InlineData('à', 'A', new[] { 0b011000, 0b001100 }, false)]
    [InlineData('Ô', 'O', new[] { 0b001100, 0b010010 }, false)]
    [InlineData('Ï', 'I', new[] { 0b110011, 0b110011 }, false)]
    [InlineData('Ù', 'U', new[] { 0b011000, 0b001100 }, false)]
    [InlineData('Ç', 'C', new[] { 0b001100, 0b011000 }, true)]
    public void Accented_capitals_keep_their_letter_and_draw_their_mark(char accented, char plain, int[] mark, bool below)
    {
        const int cell = 4;
        RgbaImage Draw(char ch)
        {
            var image = new RgbaImage(12, 36);
            new Painter(image).BlockText(ch.ToString(), 0, 12, cell, Color.White);
            return image;
        }

        var withMark = Draw(accented);
        var letter = Draw(plain);
        bool Lit(RgbaImage image, float x, float y) => image.GetPixel((int)x, (int)y).A > 0.5f;

        Assert.True(Painter.BlockTextCovers(accented.ToString()));
        Assert.Equal(Painter.BlockTextWidth(plain.ToString(), cell), Painter.BlockTextWidth(accented.ToString(), cell));
        for (var y = 12; y < 32; y++)
        {
            for (var x = 0; x < 12; x++)
            {
                Assert.Equal(Lit(letter, x, y), Lit(withMark, x, y));
            }
        }

        var top = below ? 32f : 4f;
        for (var r = 0; r < 2; r++)
        {
            for (var c = 0; c < 6; c++)
            {
                Assert.Equal((r, c, (mark[r] & (32 >> c)) != 0), (r, c, Lit(withMark, (c * 2) + 1, top + (r * 2) + 1)));
            }
        }

        Assert.Equal(!below, Painter.BlockTextHasMarkAbove(accented.ToString()));
    }
}
