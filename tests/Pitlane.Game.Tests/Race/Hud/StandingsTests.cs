/*
 * Checks the race standings column (place texts, gap arrows, layout, tyre button), the grid order
 * by qualifying time, and the border bands that follow the race flow. xunit makes a new instance
 * of the class for each case, so each runs in its own EngineScope, disposed afterwards. The layout
 * and tyre tests build the whole HUD, call Init with the car count, fill the rows through Setup
 * and SetupListElement, and then run frames before they read rectangles or tap. The arrow and band
 * tests add the bare component to a new scene object instead.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Hud;

/// <summary>
/// xunit does not run classes of one collection in parallel with each other, so this class does not
/// overlap another that names LogCollection.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class StandingsTests : IDisposable
{
    /// <summary>
    /// Opened for each case, also where a test never mentions it: the arrow test creates its
    /// SceneObject while this scope is open.
    /// </summary>
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Position counts from zero, so 2 reads 03 and 13 reads 14. The cases with two conditions at
    /// once fix the precedence: retired beats a negative gap (4, -1, true gives R), and a negative
    /// gap beats a missing place (-1, -1 gives PIT). A gap of exactly 0 still shows the place.
    /// </summary>
    [Theory]
    [InlineData(-1, -1f, false, "PIT")]
    [InlineData(-1, 0.4f, false, "---")]
    [InlineData(2, -1f, false, "PIT")]
    [InlineData(2, 1.5f, false, "03")]
    [InlineData(0, 0f, false, "01")]
    [InlineData(13, 3f, false, "14")]
    [InlineData(16, 0f, false, "X")]
    [InlineData(4, 2f, true, "R")]
    [InlineData(4, -1f, true, "R")]
    public void A_rows_place_reads_PIT_in_the_pit_lane_dashes_without_a_place_X_out_of_the_race_R_retired_else_two_digits(int position, float gap, bool retired, string expected) =>
        Assert.Equal(expected, RaceRankingEntryUIListElement.PositionText(position, gap, retired));

    // Cars by place: "H" a human team's car (a Real participant), "A" a computer team's. Arrows:
    // "+" closing in, "-" falling back, "." none. One car reports its gap sector.
    [Theory]
    [InlineData("AHA", "...", 1, true, ".+.", "closing in on a computer car shows the arrow")]
    [InlineData("AHA", "+..", 1, true, "++.", "a computer car ahead keeps whatever it shows")]
    [InlineData("HHA", "...", 1, true, ".+.", "closing in on a human car without an arrow shows the arrow")]
    [InlineData("HHA", "-..", 1, true, ".+.", "closing in on a human car falling back removes its arrow")]
    [InlineData("HHA", "+..", 1, true, "++.", "closing in on a human car that closes in too keeps both arrows")]
    [InlineData("HAH", "...", 2, true, "...", "the last car never gets an arrow")]
    [InlineData("HHA", "++.", 0, false, ".+.", "falling back with a human car closing in behind removes the own arrow")]
    [InlineData("HAA", "+..", 0, false, "+..", "falling back with a computer car behind keeps the own arrow")]
    [InlineData("HHA", "+-.", 0, false, "+-.", "falling back with a human car falling back behind keeps the own arrow")]
    [InlineData("HHA", "...", 0, false, "...", "a car falling back never gets an arrow of its own")]
    public void Arrows_follow_human_teams_closing_in_and_falling_back(string teams, string before, int place, bool isBetter, string after, string why)
    {
        var panel = new SceneObject("Standings").AddComponent<RaceRankingPanel>();
        var count = teams.Length;
        panel.Init(count);
        // Car indexes run against places, so the per-car array is not already in place order.
        for (var p = 0; p < count; p++)
        {
            // With three cars, place 0 is car 2, place 1 is car 1 and place 2 is car 0. Code that
            // took the car index for the place would look for the neighbour on the wrong side.
            var e = panel.RaceRankingList[count - 1 - p];
            e.Setup(p, "D" + p, false, null, "Team" + p, teams[p] == 'H' ? PlayerType.Real : PlayerType.AI, default, 1f, default, 1f, 1f);
            e.ShowProg = before[p] != '.';
            e.IsBetter = before[p] == '+';
        }

        // The place under test goes through the same mapping, because SetProgression takes a car
        // index: place 0 of three cars is passed as 2.
        panel.SetProgression(count - 1 - place, isBetter);

        // Reversing brings the array back into place order, so the string lines up with the case's
        // letters. A hidden arrow reads as a dot whatever IsBetter holds.
        var shown = string.Concat(panel.RaceRankingList.Reverse().Select(e => !e.ShowProg ? '.' : e.IsBetter ? '+' : '-'));
        Assert.True(after == shown, $"{why}: expected {after}, got {shown}");
    }

    // The column was built fourteen rows high: free practice's two cars left twelve rows of empty
    // backdrop down the screen, the tyre button at its foot far from the rows it belongs to.
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(14)]
    public void The_standings_column_closes_up_under_the_cars_racing(int cars)
    {
        var host = _engine.Host;
        var widgets = RaceHudBuilder.Build();
        var panel = widgets.Standings;
        panel.Init(cars);
        for (var c = 0; c < cars; c++)
        {
            panel.RaceRankingList[c].Setup(c, "D" + c, false, "S", "T", PlayerType.AI, default, 1f, default, 1f, 1f);
            panel.SetupListElement(c, c);
        }

        host.RunFrames(2);
        var column = panel.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var list = panel.m_raceRankings!.SceneObject.Transform;
        // Inactive children are left out, so the count checked below is that of the visible rows:
        // two cars must leave exactly two.
        var rows = Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<RectTransform>()!.ScreenRect).ToList();
        var button = ((Graphic)panel.m_toggleButton!.TargetGraphic!).RectTransform.ScreenRect;

        Assert.Equal(cars, rows.Count);
        Assert.Equal(RaceHudBuilder.ColumnHeight(cars), widgets.Standings.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y);
        // Screen y runs up: the button sits under the last row by the rows' gap, inside the column's foot.
        Assert.InRange(rows.Min(r => r.YMin) - button.YMax, 0f, 12f);
        // A negative difference would mean that the button hangs out below the column, one above
        // 12 that empty backdrop is left under it.
        Assert.InRange(button.YMin - column.YMin, 0f, 12f);
    }

    [Fact]
    public void Two_taps_on_the_tyre_button_two_seconds_apart_show_the_compounds_until_five_seconds_after_the_first()
    {
        var host = _engine.Host;
        // At a tenth of a second per frame the 70 frames below cover about seven seconds, long
        // enough to see the compounds go again after five.
        host.FrameTime = 0.1;
        var widgets = RaceHudBuilder.Build();
        var panel = widgets.Standings;
        panel.Init(3);
        for (var c = 0; c < 3; c++)
        {
            panel.RaceRankingList[c].Setup(c, "D" + c, false, "S", "T", PlayerType.AI, default, 1f, default, 1f, 1f);
            panel.SetupListElement(c, c);
        }

        host.RunFrames(2);
        var button = widgets.Standings.m_toggleButton!;
        var shownAt = new List<(double Time, bool Shown)>();
        Tap(button);
        // Tap has already run a frame, so times are counted from the end of that frame. The bounds
        // of the assertions below leave room for this.
        var start = Time.GameTimeAsDouble;
        for (var frame = 0; frame < 70; frame++)
        {
            // Half a frame either side of 2.0 picks a single pass of the loop, since steps are 0.1
            // apart. The tap runs a frame of its own, so that pass is recorded at about 2.1
            // seconds.
            if (Math.Abs(Time.GameTimeAsDouble - start - 2.0) < 0.05)
            {
                Tap(button);
            }

            var row = (RaceRankingEntryUIListElement)widgets.Standings.m_raceRankings!.Widgets[0]!;
            shownAt.Add((Time.GameTimeAsDouble - start, panel.tyreDetails && row.m_playerCarTire!.ActiveSelf));
            host.RunFrame();
        }

        // The two bounds rule out both wrong readings of the second tap: if it switched the
        // compounds off, samples after 2 seconds would fail here, and if it restarted the five
        // seconds, they would still show at 6 seconds and fail the next check.
        Assert.All(shownAt.Where(s => s.Time is > 0.25 and < 4.85), s => Assert.True(s.Shown, $"compounds hidden at {s.Time:0.0} s"));
        Assert.All(shownAt.Where(s => s.Time > 5.35), s => Assert.False(s.Shown, $"compounds still shown at {s.Time:0.0} s"));
    }

    [Fact]
    public void The_grid_order_puts_the_quicker_qualifying_time_first()
    {
        // The slower time goes in first, so the expected order only comes out if the comparer
        // really swaps the two.
        var list = new List<QualifContainer> { new(61.2f, 0, 0), new(60.9f, 1, 1) };
        list.Sort(new TupleComparer());
        Assert.Equal([1, 0], list.Select(q => q.index));
    }

    // State sequence and the bands shown after each step: GARAGE leaves them as the step before did.
    [Theory]
    [InlineData("FREEPRACTICE", "shown")]
    [InlineData("FREEPRACTICE GARAGE", "shown shown")]
    [InlineData("MATCHMAKINGSTATE GARAGE COUNTDOWN", "hidden hidden shown")]
    [InlineData("RACE ENDRACE GARAGE", "shown hidden hidden")]
    [InlineData("QUALIFICATION NONE", "shown hidden")]
    public void The_border_bands_open_while_the_race_is_watched_and_the_garage_leaves_them_as_they_were(string states, string expected)
    {
        var borders = new SceneObject("Borders").AddComponent<BordersController>();
        borders.topPanel = new SceneObject("Top");
        borders.botPanel = new SceneObject("Bottom");
        borders.rankPanel = new SceneObject("Rank");
        var state = RacingState.NONE;
        // The delegate captures the local variable, so assigning state and running a frame is one
        // step of the flow.
        borders.FlowState = () => state;
        var seen = new List<string>();
        foreach (var name in states.Split(' '))
        {
            state = Enum.Parse<RacingState>(name);
            _engine.Host.RunFrame();
            // Single throws when the three panels differ, so each step also checks that they open
            // and close together.
            var shown = new[] { borders.topPanel, borders.botPanel, borders.rankPanel }.Select(o => o.ActiveSelf).Distinct().Single();
            seen.Add(shown ? "shown" : "hidden");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Panels_closed_by_other_code_stay_closed_until_the_flow_moves_to_a_step_other_than_the_garage()
    {
        var borders = new SceneObject("Borders").AddComponent<BordersController>();
        borders.topPanel = new SceneObject("Top");
        var state = RacingState.RACE;
        borders.FlowState = () => state;
        _engine.Host.RunFrame();
        borders.ClosePanels();
        // The flow stays at RACE for these frames: a controller that reopened the bands on each
        // frame, not on a change of step, would fail here.
        _engine.Host.RunFrames(3);
        Assert.False(borders.topPanel.ActiveSelf);
        state = RacingState.GARAGE;
        _engine.Host.RunFrame();
        // CurrentState still reads RACE during GARAGE, so the garage is not taken up as a step and
        // the closed panel is left alone.
        Assert.Equal((false, RacingState.RACE), (borders.topPanel.ActiveSelf, borders.CurrentState));
        state = RacingState.COUNTDOWN;
        _engine.Host.RunFrame();
        Assert.True(borders.topPanel.ActiveSelf);
    }

    /// <summary>
    /// Taps the middle of the button's target graphic as it stands on screen, so frames must have
    /// laid out the HUD first. The frame run here handles the input and also moves game time on.
    /// </summary>
    private void Tap(Engine.Ui.Button button)
    {
        var rect = ((Engine.Ui.Graphic)button.TargetGraphic!).RectTransform;
        _engine.Host.ScriptedInput.Tap(rect.ScreenRect.Center);
        _engine.Host.RunFrame();
    }
}
