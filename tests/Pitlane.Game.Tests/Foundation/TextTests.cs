/*
 * Checks the text helpers that write numbers and labels: SpeedString, StaticString, the
 * StringBuilder extension and key localisation. Each test gets its own EngineScope and an empty
 * label on a canvas, built in that order because the label needs a running engine. SpeedString
 * tests append to a buffer of fixed capacity, then read Written directly or Draw into the label.
 * Frame repeats the clear, append and draw cycle for the allocation test.
 */
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class TextTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly Label _label;

    public TextTests()
    {
        var canvas = UiFactory.Canvas("HUD");
        _label = UiFactory.Label(canvas, "Speed", "");
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so code that simply negates the value
    /// before taking digits would fail there. At 11 characters it still fits the capacity of 12.
    /// </summary>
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
        text.Append("PIT");
        text.Draw(_label);
        // PIT has already been drawn, so leftover letters would show if Draw stopped at the
        // written length: 7 must be followed by three blanks to fill the capacity of 4.
        text.Clear();
        text.Append(7);

        text.Draw(_label);

        Assert.Equal("7   ", _label.Text);
    }

    /// <summary>
    /// With 12 written, two places are free and 345 needs three, so nothing of it is added, not
    /// even its first digits. In the last row, -1 needs two places and one is free.
    /// </summary>
    [Theory]
    [InlineData("12", 345, "12")]
    [InlineData("", 12345, "")]
    [InlineData("999", -1, "999")]
    public void An_append_past_the_capacity_is_refused_whole(string before, int value, string after)
    {
        var text = new SpeedString(4);
        text.Append(before);

        text.Append(value);
        // Five characters exceed the capacity of 4 on their own, so this is refused in each row,
        // even with an empty buffer.
        text.Append("%%%%%");

        Assert.Equal(after, text.Written.ToString());
    }

    [Fact]
    public void Redrawing_every_frame_allocates_nothing()
    {
        var text = new SpeedString(4);
        // A warm-up round, so that one-time allocations on the first call are not counted below.
        Frame(text, _label, 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The range covers signs and one to three digits. At -500 the number fills all four places
        // and the percent sign is refused, so that path must not allocate either.
        for (var speed = -500; speed < 500; speed++)
        {
            Frame(text, _label, speed);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Rich_text_gets_a_copy_of_the_written_characters()
    {
        var text = new SpeedString(300);
        text.Append("Lap ");
        text.Append(12);

        text.DrawRichText(_label);
        // Written after drawing, so it would appear in the label if the label shared the buffer.
        // The expected text also has no blanks up to the capacity of 300.
        text.Append("!");

        Assert.Equal("Lap 12", _label.Text);
    }

    /// <summary>
    /// A number too long for its field loses its last characters whatever the alignment: -1234 in
    /// three places becomes -12, with the sign taking one of them.
    /// </summary>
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
        // Capacity and maximum are both 8, so the builder cannot grow. The text has 7 characters,
        // and the result must not include the unused eighth place.
        var builder = new StringBuilder(8, 8);
        builder.Append("12 km/h");

        var shown = builder.GarbageFreeString();

        Assert.Equal("12 km/h", shown.ToString());
    }

    [Fact]
    public void A_key_is_localised_in_the_current_language_and_a_missing_key_shows_itself()
    {
        // The current localiser is a static that outlives the test, so it is put back in the
        // finally block.
        var previous = Localiser.Current;
        try
        {
            Localiser.Current = new Localiser();
            Localiser.Current.Add(new LocalisationTable("en", new Dictionary<string, string> { ["RacingUI.Pit"] = "PIT" }));
            Localiser.Current.SetLanguage("en");

            Assert.Equal("PIT", "RacingUI.Pit".Localize());
            Assert.Equal("RacingUI.Missing", "RacingUI.Missing".Localize());
        }
        finally
        {
            Localiser.Current = previous;
        }
    }

    /// <summary>
    /// Clear must come first, because appends add to what is already written and would soon be
    /// refused in a buffer of 4.
    /// </summary>
    private static void Frame(SpeedString text, Label label, int speed)
    {
        text.Clear();
        text.Append(speed);
        text.Append("%");
        text.Draw(label);
    }
}
