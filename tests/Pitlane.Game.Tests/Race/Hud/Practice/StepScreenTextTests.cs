/*
 * Checks the texts and the grid order that the step screen and the timers show, as tables of
 * inputs and expected results. Nearly all cases call one function with plain values and need no
 * engine, scene or race. The exception is the tyre names, which load the game's text folder and
 * switch the shared localiser, so that test has to put the former one back.
 */
using Pitlane.Engine.Localisation;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

public sealed class StepScreenTextTests
{
    /// <summary>
    /// Expected values are the place of each car, not the car in each place: laps 62.0, 61.5, 63.1
    /// give 1, 0, 2. In the second row the tutorial fixes cars 0 and 1 to places 3 and 0, and the
    /// others fill places 1 and 2 by lap time.
    /// </summary>
    [Theory]
    [InlineData(new[] { 62.0f, 61.5f, 63.1f }, null, new[] { 1, 0, 2 })]
    [InlineData(new[] { 60f, 61f, 62f, 63f }, new[] { 3, 0 }, new[] { 3, 0, 1, 2 })]
    [InlineData(new[] { float.NaN, 61f, 60f }, null, new[] { 2, 1, 0 })]
    [InlineData(new[] { 61f, 60f, 61f, 60f }, null, new[] { 2, 0, 3, 1 })]
    [InlineData(new[] { 0.5f, float.NaN, float.NaN }, null, new[] { 0, 1, 2 })]
    public void The_grid_comes_from_first_laps_with_cars_without_a_time_last_and_ties_in_car_order(float[] laps, int[]? tutorial, int[] positions)
    {
        var grid = QualifGrid.CalculateGridPositions(laps, tutorial);

        Assert.Equal(positions, grid.Select(g => g.position));
        Assert.Equal(Enumerable.Range(0, laps.Length), grid.Select(g => g.index));
        // A car without a lap comes in as NaN but leaves with a number, so code that reads the
        // grid need not test for it.
        Assert.All(grid, g => Assert.False(float.IsNaN(g.time)));
    }

    [Theory]
    [InlineData("Li", "LI", "LI")]
    [InlineData("Jo Park", "JO", "JO")]
    [InlineData("Alexandre Dumas", "ALE", "ALEXANDRE")]
    [InlineData("", "", "")]
    public void Driver_labels_take_at_most_three_letters_and_the_part_before_a_blank(string name, string shortLabel, string firstName)
    {
        Assert.Equal(shortLabel, RacingUI.ShortLabel(name));
        Assert.Equal(firstName, RacingUI.FirstName(name));
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 59.999 reads 0:59.99, and so never turns into sixty
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(75.25f, "1:15.25")]
    [InlineData(62.5f, "1:02.50")]
    [InlineData(59.999f, "0:59.99")]
    [InlineData(0f, "0:00.00")]
    public void Lap_times_show_minutes_seconds_and_hundredths(float seconds, string text) => Assert.Equal(text, new TimerText().LapTime(seconds));

    [Theory]
    [InlineData(1.5f, "+1.500")]
    [InlineData(0f, "+0.000")]
    [InlineData(-0.5f, "-0.500")]
    [InlineData(12.25f, "+12.250")]
    public void Gaps_write_their_sign_then_the_magnitude(float gap, string text) => Assert.Equal(text, new TimerText().Gap(gap));

    /// <summary>
    /// The simulated time is multiplied by the 3 passed in, so 65.7 / 3 shows as 65.7 seconds, or
    /// 1:05.70. Unlike lap times these are rounded: 5.678 reads 5.68. The plus sign appears when
    /// the flag is false.
    /// </summary>
    [Theory]
    [InlineData(65.7f / 3f, true, "1:05.70")]
    [InlineData(5.678f / 3f, true, "5.68")]
    [InlineData(0.4f / 3f, false, "+0.40")]
    [InlineData(-0.4f / 3f, false, "+0.40")]
    public void Sector_timers_show_seconds_to_the_hundredth_below_a_minute(float simulated, bool first, string text) =>
        Assert.Equal(text, new TimerText().SectorTimer(simulated, 3f, first));

    [Theory]
    [InlineData(5, "Map/RaceType/Sprint")]
    [InlineData(6, "Map/RaceType/Endurance")]
    public void Five_laps_is_a_sprint_and_six_an_endurance_race(int laps, string badge) => Assert.Equal(badge, TyresSelectionPanelController.BadgeOf(laps));

    // The step screen's chosen tyres, worded whole in each language: the compound's name put
    // before "pneus" read "TENDRE PNEUS" in French.
    [Theory]
    [InlineData("en", TireType.Soft, "SOFT TYRES")]
    [InlineData("en", TireType.Intermediate, "INTER TYRES")]
    [InlineData("fr", TireType.Soft, "PNEUS TENDRES")]
    [InlineData("fr", TireType.Medium, "PNEUS MEDIUM")]
    [InlineData("fr", TireType.Intermediate, "PNEUS INTERMÉDIAIRES")]
    [InlineData("fr", TireType.Wet, "PNEUS PLUIE")]
    public void The_chosen_tyres_are_named_as_each_language_words_them(string language, TireType type, string shown)
    {
        // The localiser is shared by the whole process; without the restore in the finally block,
        // later tests would run in this one's language.
        var previous = Localiser.Current;
        try
        {
            Localiser.Current = Localiser.LoadFolder(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Texts"));
            Assert.True(Localiser.Current.SetLanguage(language));
            // Row turns the type into an index of the table of text keys; the type's own name is
            // the fallback for a missing text.
            var compound = GameTexts.Get(TireRows.tyreTypesString[TireRows.Row(type)], type.ToString());

            Assert.Equal(shown, RacingUI.TyreSetName(type, compound));
        }
        finally
        {
            Localiser.Current = previous;
        }
    }

    /// <summary>
    /// The length goes in as metres: 5303 is 5.303 km and shows as 5.3.
    /// </summary>
    [Fact]
    public void The_track_length_shows_kilometres_with_one_decimal_and_a_point() =>
        Assert.Equal("5.3 KM", TyresSelectionPanelController.LengthText(5303));
}
