/*
 * Checks the race HUD by feeding it events and model values and reading back the widgets. Most
 * tests call Race, which steps a fixture until its cars exist and attaches a freshly built canvas,
 * then set what the case needs, call Init and trigger events on the race. Values that Init reads,
 * such as the circuit or the weather, have to be set before it. A few tests skip the race and fill
 * a panel or call a formatting function directly. The engine scope is created for each test and
 * disposed after it.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud;

/// <summary>The HUD root over a fixture race of fourteen cars, with the race canvas built headless.</summary>
[Collection(LogCollection.Name)]
public sealed class RacingUITests : IDisposable
{
    private readonly EngineScope _engine = new();
    /// <summary>
    /// Stands behind the tutorial services given to the fixture: the HUD reads and writes it
    /// through them, and the tests compare it afterwards.
    /// </summary>
    private int _tutorial;
    private readonly List<int> _tutorialSet = [];

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Steps the race before building the canvas, because the HUD's tables need the cars. Init is
    /// left to the caller, who may first change the model, the circuit or the weather.
    /// </summary>
    private (RaceFlowFixture Race, RacingUI Hud, RaceHudBuilder.Widgets Widgets) Race(int tutorial = 68, string circuit = "Yas_Marina")
    {
        _tutorial = tutorial;
        // The lambdas read the field at each call, so a step the HUD sets is seen by its next read
        // of the state.
        var race = new RaceFlowFixture(circuit: circuit, services: new RaceModelServices
        {
            TutorialState = () => _tutorial,
            SetTutorialStep = s =>
            {
                _tutorialSet.Add(s);
                _tutorial = s;
            },
        });
        // Stops once the cars are there, or after 2000 steps so that a race that never fills does
        // not hang the run.
        while (race.Model.CarCount == 0 && race.Steps < 2000)
        {
            race.Step();
        }

        var widgets = RaceHudBuilder.Build();
        var hud = race.Root.Hud;
        RaceHud.Attach(hud, widgets, () => race.Root.State, race.Model.Services);
        // The menu buttons are put on the HUD by hand, so that the results test can see them being
        // hidden.
        hud.m_HQButton = UiFactory.Button(widgets.Canvas, "Quit", "Q", default);
        hud.m_optionsButton = UiFactory.Button(widgets.Canvas, "Options", "O", default);
        hud.m_resumeButton = UiFactory.Button(widgets.Canvas, "Resume", "R", default);
        return (race, hud, widgets);
    }

    /// <summary>
    /// The order is fixed, so two arrays taken at different times can be compared entry by entry.
    /// </summary>
    private static int[] Counts(EventService events) =>
    [
        events.ListenerCount<OnEnteredPitStop>(), events.ListenerCount<OnLeftPitStop>(), events.ListenerCount<OnPitStopGarageEnter>(),
        events.ListenerCount<OnPitStopGarageExit>(), events.ListenerCount<OnPitStop>(), events.ListenerCount<OnLapDone>(),
        events.ListenerCount<OnReachedCarGapSector>(), events.ListenerCount<OnRacingPositionDifferent>(),
    ];

    /// <summary>
    /// Hands over the fixture's own cars and camera, so that a test changing race.Root.Cars changes
    /// what the HUD reads.
    /// </summary>
    private static void Init(RaceFlowFixture race) => race.Root.Hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);

    [Fact]
    public void Init_twice_leaves_one_handler_of_each_kind_and_clears_a_pit_flag_set_before()
    {
        var (race, hud, widgets) = Race();
        Init(race);
        var counts = Counts(race.Events);
        // Both flags are raised between the two calls, so only a rebuild by the second Init can
        // clear them.
        hud.PitStopToggle[3] = true;
        hud.PitStopLocked[4] = true;
        Init(race);

        Assert.False(hud.PitStopToggle[3] || hud.PitStopLocked[4], "the second set-up rebuilds the pit state");
        Assert.Equal(counts, Counts(race.Events));
        // A second listener on the toggle button would undo the first one's work with each press.
        Assert.Equal((1, 1), (widgets.Standings.m_toggleButton!.OnClick.ListenerCount, widgets.Result.ContinueButton!.OnClick.ListenerCount));
        Assert.Equal(14, widgets.Standings.m_raceRankings!.Count);

        // The model's result event is not among the counts above, so it is tested by its effect: a
        // handler added twice would count this single result as 2.
        race.Model.RaiseOnRaceResultEvent(0, 0, 60f, 0, "", 0);
        Assert.Equal(1, hud.raceResultsCount);
    }

    // Cars out of the race, as car indexes; the race runs in car-index order otherwise.
    [Theory]
    [InlineData(14, "")]
    [InlineData(14, "5")]
    [InlineData(10, "5")]
    [InlineData(14, "2 9")]
    [InlineData(10, "0 9")]
    public void Every_retired_car_is_labelled_R_and_goes_after_the_running_cars_which_keep_their_order(int cars, string retired)
    {
        var (race, hud, widgets) = Race();
        var model = race.Model;
        // The fixture has fourteen cars; lowering the count before Init makes the HUD work with
        // the first ten only.
        model.CarCount = cars;
        var ai = race.Root.Cars.m_carsAI;
        // Car c stands in place c, so the expected order follows from the car numbers alone.
        ai.m_aiPosition = [.. Enumerable.Range(0, cars)];
        // An empty string gives an empty list, which is the case with nobody out.
        var outCars = retired.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        foreach (var c in outCars)
        {
            model.MemoryAlignedCars[c].retired = true;
        }

        Init(race);
        race.Events.TriggerEvent(new OnRacingPositionDifferent());

        var running = Enumerable.Range(0, cars).Except(outCars).ToList();
        // For "2 9" out of fourteen, the expected order is 0, 1, 3 to 8, 10 to 13, then 2 and 9.
        Assert.Equal([.. running, .. outCars.Order()], hud.IndexByPosition);
        Assert.All(outCars, c => Assert.Equal("R", hud.PositionLabels[c]));
        // Places are counted among the running cars only: with car 2 out, car 3 moves up and takes
        // the label of index 2.
        Assert.Equal(running.Select((_, p) => RacingUI.positionString[p]), running.Select(c => hud.PositionLabels[c]));
        var rows = widgets.Standings.m_raceRankings!;
        // Looks the retired cars up in the rows below the last running one, so the list on screen
        // has to agree with the HUD's order.
        Assert.All(outCars, c => Assert.Contains(widgets.Standings.RaceRankingList[c], rows.Skip(running.Count)));
        Assert.All(outCars, c => Assert.Equal("R", RaceRankingEntryUIListElement.PositionText(
            widgets.Standings.RaceRankingList[c].DriverPosition, widgets.Standings.RaceRankingList[c].CarGap, widgets.Standings.RaceRankingList[c].Retired)));
    }

    [Fact]
    public void A_car_entering_the_pit_lane_reads_PIT_in_its_row_and_leaving_it_shows_its_place_again()
    {
        var (race, hud, widgets) = Race();
        // The order is reversed so that a car's number differs from its place: car 11 is at index
        // 2, which reads 03.
        race.Root.Cars.m_carsAI.m_aiPosition = [.. Enumerable.Range(0, 14).Reverse()];
        Init(race);
        race.Events.TriggerEvent(new OnRacingPositionDifferent());
        var rows = widgets.Standings.m_raceRankings!;
        // Row r shows car 13 - r in this order, so a car's row is found by the same subtraction.
        var rowOf = (int c) => (RaceRankingEntryUIListElement)rows.Widgets[13 - c]!;

        var line = race.Model.MemoryAlignedRacingLines[11];
        // The car is moved to the highest line index before it enters and back to its own before
        // it leaves, so that its line agrees with each event.
        race.Model.MemoryAlignedRacingLines[11] = hud.RacingLineCount - 1;
        race.Events.TriggerEvent(new OnEnteredPitStop(11));
        Assert.Equal(("PIT", true), (rowOf(11).m_driverPosition!.Text, hud.PitStopLocked[11]));
        race.Model.MemoryAlignedRacingLines[11] = line;
        race.Events.TriggerEvent(new OnLeftPitStop(11));
        Assert.Equal(("03", false), (rowOf(11).m_driverPosition!.Text, hud.PitStopLocked[11]));
        Assert.Equal(race.Model.MemoryAlignedDrivers[11].ShortName, rowOf(11).m_driverName!.Text);
    }

    // Tutorial state before the race's results, and after them.
    [Theory]
    [InlineData(12, 20)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(45, 45)]
    public void The_results_of_all_cars_but_one_disable_the_pause_menu_and_end_the_first_race_tutorial(int before, int after)
    {
        var (race, hud, widgets) = Race(before);
        Init(race);
        // Car 6 is out but still gets a result reported below, with place 6; its points have to be
        // 0 all the same.
        race.Model.MemoryAlignedCars[6].retired = true;
        // Twelve results of fourteen cars: one short of the thirteen that end the race for the
        // HUD, so nothing may change yet.
        for (var c = 0; c < 12; c++)
        {
            race.Model.RaiseOnRaceResultEvent(c, c, 100f + c, 0, "", 0);
        }

        Assert.True(hud.m_HQButton!.SceneObject.ActiveSelf, "the pause menu stays until the last but one result");
        Assert.Equal(before, _tutorial);
        // The thirteenth result, all cars but one, hides the three buttons, sets the result count
        // back to 0 and moves the tutorial on. States below 20 become 20, while 20 and 45 stay as
        // they are.
        race.Model.RaiseOnRaceResultEvent(12, 12, 120f, 0, "", 0);

        Assert.False(hud.m_HQButton!.SceneObject.ActiveSelf || hud.m_optionsButton!.SceneObject.ActiveSelf || hud.m_resumeButton!.SceneObject.ActiveSelf);
        Assert.Equal((after, 0), (_tutorial, hud.raceResultsCount));
        var results = widgets.Result.Entries;
        Assert.Equal(0, results[6]!.Points);
        // The race is not a sprint, so the winner's points are compared with the non-sprint table.
        Assert.Equal(RaceResultPanelPoints(0), results[0]!.Points);
        // The reported time is in simulated seconds; the entry holds it multiplied by the timer
        // factor, compared to three decimals.
        Assert.Equal(100f * race.Model.TimerMultiplier, results[0]!.TotalLapTime, 3);
        Assert.Equal(race.Model.MemoryAlignedDrivers[3].ShortName, results[3]!.DriverName);
    }

    [Fact]
    public void The_top_banner_shows_the_lap_count_and_the_circuits_temperatures_and_the_laps_of_the_players_cars()
    {
        var (race, hud, widgets) = Race();
        hud.Circuit = race.Circuit;
        // The lap count is held by the model and by the cars' controller, and both are set to keep
        // them in step.
        race.Model.LapNb = 3;
        race.Root.Cars.m_carsAI.m_lapNb = 3;
        Init(race);
        var ai = race.Root.Cars.m_carsAI;
        // A new array puts every car on lap 0, whatever the steps taken in Race had done.
        ai.m_currentLapNb = new int[14];
        var player = race.Model.Participants[race.Session.PlayerModel.Id!].Positions[0];
        var other = Enumerable.Range(0, 14).First(c => !race.Model.Participants[race.Session.PlayerModel.Id!].Positions.Contains(c));

        // Another team's car goes ahead first: the banner has to stay at 1 of 3, since it follows
        // the player's cars only.
        ai.m_currentLapNb[other] = 2;
        race.Events.TriggerEvent(new OnLapDone(other, 2));
        Assert.Equal(("1", "3"), (widgets.CurrentLap.Text, widgets.MaxLap.Text));
        // Laps are counted from 0, so 1 is the second lap and the banner reads 2.
        ai.m_currentLapNb[player] = 1;
        race.Events.TriggerEvent(new OnLapDone(player, 1));
        Assert.Equal("2", widgets.CurrentLap.Text);
        // With three laps, index 2 is the last lap, which is why this car's pit stop is locked.
        Assert.True(hud.PitStopLocked[other], "a car on its last lap cannot stop any more");
        Assert.Equal(($"{race.Circuit.Temperature}°C", $"{race.Circuit.TrackTemp}°C"), (widgets.AirTemp.Text, widgets.TrackTemp.Text));
    }

    // Yas Marina is pictured sunny and Silverstone in light rain; each race draws its own weather.
    [Theory]
    [InlineData("Yas_Marina", Weather.HeavyRain, Weather.AfterRain, "RainDay", "SunnyDay")]
    [InlineData("Yas_Marina", Weather.LittleRain, Weather.HeavyRain, "LightRain", "RainDay")]
    [InlineData("Silverstone", Weather.Sunny, Weather.LittleRain, "SunnyDay", "LightRain")]
    public void The_top_banner_pictures_the_weather_the_race_drew_and_then_the_weather_it_changes_to(string circuit, Weather start, Weather then, string startIcon, string thenIcon)
    {
        var (race, hud, widgets) = Race(circuit: circuit);
        hud.Circuit = race.Circuit;
        // The last argument sets the weather at the start, so the case does not depend on chance.
        // It has to be set before Init, which picks the first icon.
        hud.Weather = RaceSceneRoot.DrawWeather(race.Circuit, race.Circuit.Id, race.Model.LapNb, race.Model.Tables, race.Model.Profile, (int)start);
        Init(race);
        // Compares the sprite object itself, so a different picture of the same size does not
        // pass.
        Assert.Same(Icon(startIcon), widgets.Weather.Sprite);

        race.Events.TriggerEvent(new OnWeatherChanged((int)start, (int)then));
        Assert.Same(Icon(thenIcon), widgets.Weather.Sprite);

        // Throws for an unknown name; otherwise a missing icon on both sides could compare as
        // equal.
        static Sprite Icon(string name) =>
            SpriteRegistry.Current.TryGet("Map/Weather/" + name, out var icon) ? icon : throw new InvalidOperationException("no weather icon " + name);
    }

    [Fact]
    public void A_race_run_with_its_canvas_ends_on_the_result_rows_in_finishing_order()
    {
        var (race, hud, widgets) = Race();
        hud.Circuit = race.Circuit;
        Assert.True(race.RunUntil(RacingState.ENDRACE));
        var ordered = widgets.Result.Ordered();
        // Places are counted from 0 and must run without a gap or a double, in the order Ordered
        // returns.
        Assert.Equal(Enumerable.Range(0, ordered.Count), ordered.Select(e => e.DriverPosition));
        // The HUD ends the race when all cars but one have a result, so thirteen of fourteen is
        // the least to expect.
        Assert.True(ordered.Count >= 13);
        Assert.All(ordered, e => Assert.True(e.TotalLapTime > 0f));
    }

    [Fact]
    public void Each_result_rows_car_picture_is_painted_in_its_participants_livery()
    {
        var (race, hud, widgets) = Race();
        hud.Circuit = race.Circuit;
        Assert.True(race.RunUntil(RacingState.ENDRACE));
        var table = Configuration.Instance.carPaintColors;
        // The list holds more row objects than results; those without data are left out, as they
        // have no livery to compare.
        var lines = widgets.Result.m_raceResults!.m_elements.Where(l => l.Data is not null).ToList();
        Assert.True(lines.Count >= 13);
        foreach (var line in lines)
        {
            // An entry's index in Entries is its car's index, and each car belongs to exactly one
            // participant; Single fails if that is broken.
            var owner = race.Model.Participants.Values.Single(p => p.Positions.Contains(widgets.Result.Entries.ToList().IndexOf(line.Data)));
            Assert.Equal(owner.ColorsID, line.Data!.PaintIds);
            var picture = line.m_carMainColor!.Sprite!;
            // The body's middle takes the livery's first paint.
            var body = picture.Page.GetPixel(picture.X + 64, picture.Y + 74);
            // Wraps the colour index as the painting does, so an index past the table still names
            // a paint.
            var paint = table[owner.ColorsID[0] % table.Length];
            Assert.Equal(paint.ToBytes(), body.ToBytes());
        }

        // Two liveries of different paints never share a picture; indices past the table wrap round it.
        Assert.NotEqual(RaceResultEntryUIListElement.LiverySideView([0, 1, 2]), RaceResultEntryUIListElement.LiverySideView([1, 1, 2]));
        Assert.Equal(RaceResultEntryUIListElement.LiverySideView([0, 1, 2]), RaceResultEntryUIListElement.LiverySideView([table.Length, 1, 2 + table.Length]));
    }

    [Fact]
    public void A_fixtures_scene_values_set_the_races_tutorial_state_mode_and_daily_objective()
    {
        var player = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Hud", "Fixtures", "daily-race-fr.json")))!.AsObject();
        // Overwrites the file's tutorial state before the session is made, so that 19 can only
        // come from the scene values. The mode and the objective of 3 are the file's own.
        player["scene"]!["tutorialState"] = 19;
        var session = RaceSession.FromFixture(player, RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json"));
        var services = session.RaceModel.Services;
        Assert.Equal((19, RaceMode.DailyNormal, 3), (services.TutorialState(), services.LastRaceMode, services.DailyRace()!.winDetail));
        services.SetTutorialStep(RacingUI.FirstRaceEndState);
        // The setter and the getter share one state: what the HUD writes is read back, here 20,
        // the value of FirstRaceEndState.
        Assert.Equal(20, services.TutorialState());
    }

    [Fact]
    public void In_a_daily_race_with_an_objective_of_three_the_first_three_rows_take_the_objective_look_and_the_players_the_reached_one()
    {
        var widgets = RaceHudBuilder.Build();
        var panel = widgets.Standings;
        // The delegate answers whether there is an objective and how many places it covers. It is
        // set before the rows are filled, because their colours depend on it.
        panel.m_raceRankings!.DailyObjective = () => (true, 3);
        panel.Init(5);
        for (var c = 0; c < 5; c++)
        {
            // Car 1 is the only real player and each car c stands in place c, so the player is
            // second, inside the first three.
            panel.RaceRankingList[c].Setup(c, "D" + c, c == 1, "S", c == 1 ? "Me" : "T" + c, c == 1 ? PlayerType.Real : PlayerType.AI, default, 1f, default, 1f, 1f);
            panel.SetupListElement(c, c);
        }

        var rows = panel.m_raceRankings.Widgets.Cast<RaceRankingEntryUIListElement>().ToList();
        var row = rows[0];
        // Rows 0 and 2 lie within the objective, row 1 is the player's and has reached it, and
        // rows 3 and 4 keep the plain background.
        Assert.Equal(
            [row.m_dailyObjectiveColor, row.m_dailyReachedColor, row.m_dailyObjectiveColor, row.m_baseBgColor, row.m_baseBgColor],
            rows.Select(r => r.m_bgImage!.Color));
        Assert.Equal(row.m_dailyReachedColorText, rows[1].m_driverPosition!.Color);
    }

    // A human team's row shows whether it gains or loses a place by an arrow in the success or
    // danger colour; on the row's own colour it did not read: the green arrow on the green row
    // of a daily objective reached, the red one on the rival's red row. Each arrow reads against
    // what lies right behind it: the player's row, the rival's, and the player's with the
    // objective reached.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    public void A_rows_place_arrow_reads_on_the_rows_colour(bool player, bool daily, bool better)
    {
        var widgets = RaceHudBuilder.Build();
        var panel = widgets.Standings;
        // The entry goes to place 0, within the three, so the player's row takes the reached
        // colour whenever daily is true.
        panel.m_raceRankings!.DailyObjective = () => (daily, 3);
        panel.Init(2);
        var entry = panel.RaceRankingList[0];
        entry.Setup(0, "D0", player, "S", player ? "Me" : "Them", PlayerType.Real, default, 1f, default, 1f, 1f);
        // Both values are set before SetupListElement, which carries the entry over to the row
        // being measured.
        entry.ShowProg = true;
        entry.IsBetter = better;
        panel.SetupListElement(0, 0);

        var row = panel.m_raceRankings.Widgets.Cast<RaceRankingEntryUIListElement>().First();
        var arrow = (better ? row.m_progBetter : row.m_progWorse)!;
        Assert.True(arrow.ActiveInHierarchy);
        // The last image under the arrow is taken as the symbol itself.
        var image = arrow.GetComponentsInChildren<Image>().Last();
        // What lies behind is the image on the symbol's parent, if it has one, and otherwise the
        // row's background. The reference check keeps the symbol from being measured against
        // itself.
        var behind = image.Transform.Parent!.SceneObject.GetComponent<Image>() is { } back && !ReferenceEquals(back, image) ? back.Color : row.m_bgImage!.Color;
        Assert.True(ColourContrast.Ratio(image.Color, behind) >= 3.0, $"the arrow {image.Color} on {behind} reads at {ColourContrast.Ratio(image.Color, behind):0.0}:1");
    }

    [Fact]
    public void Result_rows_are_numbered_in_finishing_order_even_when_the_reported_places_leave_gaps()
    {
        var widgets = RaceHudBuilder.Build();
        var result = widgets.Result;
        result.Init(4, null, new RacingUI(new RaceModel(), new EventService()));
        // Indexed by car. With four cars, places 0 and 3 are finishers and 15 and 14 are cars out
        // of the race.
        var reported = new[] { 15, 0, 3, 14 };
        for (var c = 0; c < 4; c++)
        {
            // Only car 1, the winner, carries a full race time of 300 seconds; the others carry
            // their gap, here equal to the car's number.
            result.SetupListElement(c, new Pitlane.Game.Race.Selection.RaceResultEntry(reported[c], "D" + c, c == 1 ? 300f : c, 0, false, false, [], 1f, 1f, "Car"));
        }

        // Places at or past the car count are cars out of the race: they follow the finishers.
        var rows = result.m_raceResults!.m_elements.Take(5).ToList();
        // Car 2 reported place 3 but is the second finisher, so its row reads 2: the number comes
        // from the row order, not from the report.
        Assert.Equal(["1", "2", "RET", "RET"], rows.Take(4).Select(r => r.m_driverPosition!.Text));
        // The two cars out stay in car order: D0 comes before D3 although it reported 15 and D3
        // only 14.
        Assert.Equal(["D1", "D2", "D0", "D3"], rows.Take(4).Select(r => r.m_driverName!.Text));
        // The winner's 300 seconds read as minutes, and car 2's gap of 2 seconds gets a plus sign.
        Assert.Equal(("5:00.00", "+2.00"), (rows[0].m_totalLapTime!.Text, rows[1].m_totalLapTime!.Text));
        Assert.False(rows[4].SceneObject.ActiveSelf, "rows without a result stay hidden");
    }

    // The winner's row shows its race time; every other row its gap to the winner, as the race reports it.
    [Theory]
    [InlineData(125.571f, false, "2:05.571")]
    [InlineData(59.5f, false, "0:59.500")]
    [InlineData(1.299f, true, "+1.299")]
    [InlineData(62.5f, true, "+1:02.500")]
    [InlineData(float.NaN, false, "--:--.---")]
    public void Result_rows_show_the_winners_time_and_the_others_gaps(float seconds, bool isGap, string expected) =>
        Assert.Equal(expected, Pitlane.Game.Race.Selection.RaceResultPanel.FormatTime(seconds, isGap));

    /// <summary>
    /// A leading # or 0x is dropped. With eight digits the last two are the alpha, so 80 gives 128;
    /// a seventh digit alone is ignored and the alpha stays 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("0x00FF0080", 0, 255, 0, 128)]
    [InlineData("2B6CD9", 43, 108, 217, 255)]
    [InlineData("2B6CD9F", 43, 108, 217, 255)]
    public void Hexadecimal_colours_read_red_green_blue_and_an_alpha_only_with_eight_digits(string hex, int r, int g, int b, int a) =>
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), RacingUI.HexToColor(hex).ToBytes());

    [Fact]
    public void The_number_tables_hold_two_digit_and_plain_texts()
    {
        // Index and number agree in both tables; the first pads to two digits, so 5 is 05, and
        // lets 100 and above grow to three.
        Assert.Equal(("05", "100", "300", "5"), (CommonString.stringsFrom00To99[5], CommonString.stringsFrom00To99[100], CommonString.stringsFrom00To99[300], CommonString.stringsFrom0To99[5]));
        // Lengths of 301 and 100 make 300 and 99 the highest numbers that can be looked up.
        Assert.Equal((301, 100), (CommonString.stringsFrom00To99.Length, CommonString.stringsFrom0To99.Length));
    }

    /// <summary>
    /// Asks the result panel for the points, so that the tests hold no second copy of its table.
    /// </summary>
    private static int RaceResultPanelPoints(int position) => Pitlane.Game.Race.Selection.RaceResultPanel.ComputeRacePoints(position, isSprint: false);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_race_by_quit_or_back_closes_its_real_time_link(bool quit)
    {
        var (race, hud, _) = Race();
        // The client gets a transport and a connector made for tests, so no server has to be
        // running.
        using var client = new Pitlane.Backend.Client.BackendClient(new RealTime.RealtimeRaceTests.NoTransport(), new Pitlane.Backend.Client.BackendClientOptions { DeviceId = "quit" });
        // The factory has to be in place before StartNewRTSession, which gets its session from it.
        race.Model.CreateRealtimeSession = () => client.CreateRealtimeSession(new RealTime.RealtimeRaceTests.NoConnector());
        race.Model.StartNewRTSession("match", "localhost", 1, "token");
        // Makes sure there is a link to close; without this the final check would pass even if
        // none had been opened.
        Assert.NotNull(race.Model.RealtimeSession);

        if (quit)
        {
            hud.QuitToHeadquarters();
        }
        else
        {
            hud.BackToHQ();
        }

        Assert.Null(race.Model.RealtimeSession);
    }

    [Fact]
    public void The_developer_tab_slides_its_panel_up_and_down_and_its_switch_puts_the_camera_in_chase_view()
    {
        var (race, hud, _) = Race();
        // Init runs twice on purpose: with a second handler on the tab, one press would ask for
        // the panel to open and close at once.
        Init(race);
        Init(race);
        var panel = hud.m_backGround!;
        Assert.Equal(DeveloperHudBuilder.HiddenY, panel.AnchoredPosition.Y);
        Assert.Equal(1, hud.m_HideAndShowButton!.OnClick.ListenerCount);

        hud.m_HideAndShowButton.Invoke();
        _engine.Host.RunFrames(40);
        // After 40 frames the slide may still be a little short of its end, so a small distance on
        // the side it comes from is allowed.
        Assert.InRange(panel.AnchoredPosition.Y, DeveloperHudBuilder.ShownY - 5f, DeveloperHudBuilder.ShownY);
        hud.m_HideAndShowButton.Invoke();
        _engine.Host.RunFrames(40);
        Assert.InRange(panel.AnchoredPosition.Y, DeveloperHudBuilder.HiddenY, DeveloperHudBuilder.HiddenY + 10f);

        // Starts from another view, so the chase view found below can only come from the switch.
        race.Root.Camera.SetCameraType(Pitlane.Game.Race.Scene.CameraType.topView);
        hud.m_toggleChase!.IsOn = true;
        Assert.Equal((Pitlane.Game.Race.Scene.CameraType.orbit, RacingUI.ChaseFarClip), (race.Root.Camera.m_cameraType, race.Root.Camera.FarClip));
    }

    [Fact]
    public void The_result_screen_hides_the_developer_tab_and_panel_that_were_built_over_it()
    {
        var (race, hud, widgets) = Race();
        Init(race);
        var tab = hud.m_HideAndShowButton!.SceneObject;
        var panel = hud.m_backGround!.SceneObject;
        // Both have to be visible first, or the checks after the panel is shown would prove
        // nothing.
        Assert.True(tab.ActiveInHierarchy && panel.ActiveInHierarchy);

        widgets.Result.DisplayPanel();

        Assert.True(widgets.Result.IsDisplayed);
        Assert.False(tab.ActiveInHierarchy, "the DEV tab shows through the result rows");
        Assert.False(panel.ActiveInHierarchy);
    }
}
