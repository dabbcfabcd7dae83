/*
 * Checks a label's text and laid-out glyphs without drawing a frame: text taken from a caller's
 * character array, and markup with rich text on and off.
 */
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class LabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_label_shows_a_rewritten_character_buffer_once_marked()
    {
        var label = UiFactory.Label(UiFactory.Canvas("Canvas"), "Speed", "");
        var buffer = "120 ".ToCharArray();
        label.SetCharArray(buffer);
        Assert.Equal("120 ", label.Text);

        "98  ".CopyTo(0, buffer, 0, 4);
        // The label keeps its earlier text although the array has changed; MarkDirty makes it read
        // the array again. The new text is padded to four characters to overwrite all of the old.
        Assert.Equal("120 ", label.Text);
        label.MarkDirty();

        Assert.Equal("98  ", label.Text);
        // The two trailing spaces stay in the text but yield no glyphs.
        Assert.Equal(['9', '8'], label.Layout().Glyphs.Select(g => (char)g.Codepoint).ToArray());
    }

    [Theory]
    [InlineData(true, "Bob")]
    [InlineData(false, "<b>Bob</b>")]
    public void Markup_is_read_only_when_rich_text_is_on(bool rich, string drawn)
    {
        var label = UiFactory.Label(UiFactory.Canvas("Canvas"), "Name", "<b>Bob</b>");
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(1000f, 100f);
        label.RichText = rich;

        Assert.Equal(drawn, new string(label.Layout().Glyphs.Select(g => (char)g.Codepoint).ToArray()));
    }
}
