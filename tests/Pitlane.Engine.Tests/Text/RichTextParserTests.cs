/*
 * Checks how markup strings turn into a flat list of text, sprite and line-break elements. Parsed
 * elements are flattened by Describe into short strings, so one theory can compare whole results,
 * order included, against a table. Separate tests cover plain mode, where tags stay literal text,
 * and the nesting of colour tags. Malformed or unknown tags are expected to come through as
 * visible text, not to raise an error.
 */
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Tests.Text;

public class RichTextParserTests
{
    /// <summary>
    /// Relative sizes in the cases resolve against this 40: 50% gives 20, 0.6em gives 24, and an
    /// mspace of 0.45em gives 18.
    /// </summary>
    private static readonly TextStyle Base = new(Color.White, 40f);

    // Each case: markup, expected description of the elements ("T:text@size#RRGGBBAA[b][m=N]", "S:NAME[#tint]", "BR").
    public static TheoryData<string, string[]> TagCases => new()
    {
        { "plain", ["T:plain@40#FFFFFFFF"] },
        { "<color=#fff>a</color>b", ["T:a@40#FFFFFFFF", "T:b@40#FFFFFFFF"] },
        { "<color=#5eb661>cash</color>", ["T:cash@40#5EB661FF"] },
        { "ab<color=#ff000000>hidden", ["T:ab@40#FFFFFFFF", "T:hidden@40#FF000000"] },
        { "<color=red>ERROR!</color>", ["T:ERROR!@40#FF0000FF"] },
        { "<b>bold</b> not", ["T:bold@40#FFFFFFFFb", "T: not@40#FFFFFFFF"] },
        { "50<size=20>%", ["T:50@40#FFFFFFFF", "T:%@20#FFFFFFFF"] },
        { "<size=50%>half</size>", ["T:half@20#FFFFFFFF"] },
        { "<size=0.6em>small</size>", ["T:small@24#FFFFFFFF"] },
        { "<mspace=0.45em>12</mspace>:", ["T:12@40#FFFFFFFFm=18", "T::@40#FFFFFFFF"] },
        { "+5 <sprite name=\"CASH\">", ["T:+5 @40#FFFFFFFF", "S:CASH"] },
        { "<sprite name=\"CHRONO\" color=#FFAA00> 3h", ["S:CHRONO#FFAA00FF", "T: 3h@40#FFFFFFFF"] },
        { "<sprite color=#fff name=\"CHRONO\">", ["S:CHRONO#FFFFFFFF"] },
        { "a\nb", ["T:a@40#FFFFFFFF", "BR", "T:b@40#FFFFFFFF"] },
        { "a<br>b", ["T:a@40#FFFFFFFF", "BR", "T:b@40#FFFFFFFF"] },
        { "<noparse><b>x</b></noparse>", ["T:<b>x</b>@40#FFFFFFFF"] },
        { "I <3 racing <unknown> <color=#zz>", ["T:I <3 racing <unknown> <color=#zz>@40#FFFFFFFF"] },
        { "<size=-5>neg", ["T:<size=-5>neg@40#FFFFFFFF"] },
        { "unclosed <b", ["T:unclosed <b@40#FFFFFFFF"] },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void Markup_becomes_styled_runs_sprites_and_breaks(string markup, string[] expected)
    {
        var parsed = RichTextParser.Parse(markup, Base);

        Assert.Equal(expected, parsed.Elements.Select(Describe).ToArray());
    }

    [Theory]
    [InlineData("<b>bold</b> <sprite name=\"CASH\">")]
    [InlineData("<color=#ff0000>red\nline")]
    public void Plain_mode_reads_no_markup(string typed)
    {
        var parsed = RichTextParser.ParsePlain(typed, Base);

        // A newline still becomes a break element, which the Text filter leaves out, so it is
        // removed from the expected string too.
        Assert.Equal(typed.Replace("\n", "", StringComparison.Ordinal), string.Concat(parsed.Elements.Where(e => e.Kind == RichTextElementKind.Text).Select(e => e.Text)));
        Assert.DoesNotContain(parsed.Elements, e => e.Kind == RichTextElementKind.Sprite);
        Assert.All(parsed.Elements, e => Assert.Equal(Color.White, e.Style.Color));
    }

    [Fact]
    public void Closing_tags_restore_the_enclosing_style()
    {
        var parsed = RichTextParser.Parse("<color=#f00>a<color=#0f0>b</color>c</color>d", Base);

        // The inner closing tag brings back red, not the base white: a is red, b green, c red
        // again and d white.
        Assert.Equal(["FF0000FF", "00FF00FF", "FF0000FF", "FFFFFFFF"], parsed.Elements.Select(e => Hex(e.Style.Color)).ToArray());
    }

    /// <summary>
    /// Size and colour are printed for each text run, bold and mono spacing just when set, so an
    /// unexpected style changes the string and fails the comparison.
    /// </summary>
    private static string Describe(RichTextElement e) => e.Kind switch
    {
        RichTextElementKind.LineBreak => "BR",
        RichTextElementKind.Sprite => "S:" + e.SpriteName + (e.SpriteTint is { } t ? "#" + Hex(t) : ""),
        _ => $"T:{e.Text}@{e.Style.Size:0.##}#{Hex(e.Style.Color)}{(e.Style.Bold ? "b" : "")}{(e.Style.IsMonoSpaced ? $"m={e.Style.MonoSpace:0.##}" : "")}",
    };

    private static string Hex(Color c)
    {
        // Two uppercase hex digits per channel, alpha last, so the short form #fff is expected as
        // FFFFFFFF.
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
