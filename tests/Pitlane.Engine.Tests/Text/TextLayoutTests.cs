/*
 * Checks line breaking, alignment, size fitting, inline sprites and mono spacing of laid-out text.
 * The tests parse markup with RichTextParser, pass the result to TextLayout.Layout with a box and
 * a base size, then inspect glyph positions or line counts. Fixed-advance metrics make expected
 * positions plain arithmetic, independent of a real font. Y grows upward from the bottom of the
 * box.
 */
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Tests.Text;

public class TextLayoutTests
{
    // Every character 5 units wide at size 10; lines 12 high.
    private static readonly IFontMetrics Metrics = new FixedAdvanceFontMetrics();
    /// <summary>
    /// Size 10 matches the size passed to Layout, so a character is 5 units wide unless best fit
    /// changes it.
    /// </summary>
    private static readonly TextStyle Base = new(Color.White, 10f);

    [Theory]
    [InlineData("hello world", 100f, true, "helloworld", 1)]
    [InlineData("hello world", 30f, true, "hello|world", 2)]
    [InlineData("abcdefgh", 20f, true, "abcd|efgh", 2)]
    [InlineData("hello world", 30f, false, "helloworld", 1)]
    [InlineData("1\u202F234\u00A0567", 20f, true, "123|456|7", 3)]
    [InlineData("a\n\nb", 100f, true, "a|b", 3)]
    public void Wraps_at_spaces_and_breaks_long_words(string text, float width, bool wrap, string expected, int lines)
    {
        // Width 30 holds six characters, so "hello world" splits at its space; width 20 holds
        // four, so a longer word is cut. No-break spaces take a cell but offer no break: 1, space,
        // 2, 3 fill the first line. An empty line adds to LineCount but not to the description,
        // hence "a|b" with 3 lines.
        var result = TextLayout.Layout(RichTextParser.Parse(text, Base), Metrics, new TextLayoutSettings(width, 100f, Wrap: wrap), 10f);

        Assert.Equal(expected, TextLayout.Describe(result).Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal(lines, result.LineCount);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 100f - 9f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 50f + 6f - 9f)]
    [InlineData(TextAlignment.LowerRight, 90f, 12f - 9f)]
    public void Alignment_places_the_line_in_the_box(TextAlignment alignment, float x, float baseline)
    {
        var result = TextLayout.Layout(RichTextParser.Parse("ab", Base), Metrics, new TextLayoutSettings(100f, 100f, alignment), 10f);

        Assert.Equal(x, result.Glyphs[0].Position.X, 3);
        Assert.Equal(baseline, result.Glyphs[0].Position.Y, 3);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        // 20 characters need 100 units at size 10: the box of 50 fits size 5 on one line.
        var result = TextLayout.Layout(RichTextParser.Parse("abcdefghijklmnopqrst", Base), Metrics,
            new TextLayoutSettings(50f, 100f, Wrap: false, BestFit: true, MinSize: 2f, MaxSize: 10f), 10f);

        Assert.Equal(5f, result.FittedSize);
        Assert.False(result.Overflows);
    }

    [Fact]
    public void Hidden_tail_is_laid_out_so_typing_never_reflows()
    {
        var full = TextLayout.Layout(RichTextParser.Parse("hello world", Base), Metrics, new TextLayoutSettings(30f, 100f), 10f);
        // The last colour byte is alpha 00, so the tail is invisible but still takes room. The tag
        // also cuts "hello" in two runs, which must wrap as one word.
        var typing = TextLayout.Layout(RichTextParser.Parse("hel<color=#ff000000>lo world", Base), Metrics, new TextLayoutSettings(30f, 100f), 10f);

        Assert.Equal(full.Glyphs.Select(g => g.Position), typing.Glyphs.Select(g => g.Position));
        Assert.Equal(0f, typing.Glyphs[^1].Color.A);
    }

    [Fact]
    public void Inline_sprite_takes_the_text_size_and_keeps_its_tint()
    {
        var result = TextLayout.Layout(RichTextParser.Parse("5 <sprite name=\"CHRONO\" color=#00ff00>", Base), Metrics, new TextLayoutSettings(100f, 100f), 10f);

        var sprite = Assert.Single(result.Sprites);
        Assert.Equal("CHRONO", sprite.Name);
        Assert.Equal(10f, sprite.Size);
        // The two characters before the sprite, "5" and a space, advance 5 units each.
        Assert.Equal(10f, sprite.Position.X);
        Assert.Equal(new Color(0f, 1f, 0f), sprite.Tint);
    }

    [Fact]
    public void Monospace_gives_every_digit_the_same_cell()
    {
        var result = TextLayout.Layout(RichTextParser.Parse("<mspace=2em>12</mspace>3", Base), Metrics, new TextLayoutSettings(200f, 100f), 10f);

        // A 2em cell is 20 units and its 5-unit glyph is centred: (20 - 5) / 2 = 7.5, then 27.5.
        // The closing tag ends at 40, where normal spacing resumes.
        Assert.Equal([7.5f, 27.5f, 40f], result.Glyphs.Select(g => g.Position.X).ToArray());
    }
}
