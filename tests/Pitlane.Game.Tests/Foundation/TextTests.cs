using System.Text;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class TextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-45, "-45")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(1000, "1000")]
    public void Numbers_are_appended_in_decimal(int value, string expected)
    {
        var text = new SpeedString(12);

        text.Append(value);

        Assert.Equal(expected, text.Written.ToString());
    }

    [Fact]
    public void The_widget_shows_the_written_characters_followed_by_blanks_over_the_whole_capacity()
    {
        var text = new SpeedString(4);
        var widget = new FakeWidget();
        text.Append("PIT");
        text.Clear();
        text.Append(7);

        text.Draw(widget);

        Assert.Equal("7   ", new string(widget.Shown));
        Assert.Equal(1, widget.StaleMarks);
    }

    [Theory]
    [InlineData("12", 345, "12")]
    [InlineData("", 12345, "")]
    [InlineData("999", -1, "999")]
    public void An_append_past_the_capacity_is_refused_whole(string before, int value, string after)
    {
        var text = new SpeedString(4);
        text.Append(before);

        text.Append(value);
        text.Append("%%%%%");

        Assert.Equal(after, text.Written.ToString());
    }

    [Fact]
    public void Redrawing_every_frame_allocates_nothing()
    {
        var text = new SpeedString(4);
        var widget = new FakeWidget();
        Frame(text, widget, 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var speed = -500; speed < 500; speed++)
        {
            Frame(text, widget, speed);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Rich_text_gets_a_copy_of_the_written_characters()
    {
        var text = new SpeedString(300);
        var widget = new FakeRichWidget();
        text.Append("Lap ");
        text.Append(12);

        text.Draw(widget);

        Assert.Equal(["", "Lap 12"], widget.Texts);
    }

    [Theory]
    [InlineData(5, CharAlignment.Right, 42, "   42")]
    [InlineData(5, CharAlignment.Left, 42, "42   ")]
    [InlineData(5, CharAlignment.Left, -7, "-7   ")]
    [InlineData(5, CharAlignment.Right, 0, "    0")]
    [InlineData(3, CharAlignment.Left, -1234, "-12")]
    [InlineData(3, CharAlignment.Right, 98765, "987")]
    [InlineData(11, CharAlignment.Right, int.MinValue, "-2147483648")]
    public void A_fixed_number_field_aligns_and_keeps_the_leading_digits(int size, CharAlignment alignment, int value, string expected)
    {
        var field = new StaticString(size) { Alignment = alignment };

        field.Set(value);

        Assert.Equal(expected, field.Value.ToString());
    }

    [Fact]
    public void A_builder_of_final_capacity_hands_out_its_characters_without_a_copy()
    {
        var builder = new StringBuilder(8, 8);
        builder.Append("12 km/h");

        var shown = builder.GarbageFreeString();

        Assert.Equal("12 km/h", shown.ToString());
    }

    private static void Frame(SpeedString text, FakeWidget widget, int speed)
    {
        text.Clear();
        text.Append(speed);
        text.Append("%");
        text.Draw(widget);
    }

    private sealed class FakeWidget : ICharacterTextWidget
    {
        public string Text { get; set; } = string.Empty;

        public char[] Shown { get; private set; } = [];

        public int StaleMarks { get; private set; }

        public void ShowCharacters(char[] characters) => Shown = characters;

        public void MarkLayoutStale() => StaleMarks++;
    }

    private sealed class FakeRichWidget : IRichTextWidget
    {
        public List<string> Texts { get; } = [];

        public string Text
        {
            get => Texts.LastOrDefault() ?? string.Empty;
            set => Texts.Add(value);
        }
    }
}
