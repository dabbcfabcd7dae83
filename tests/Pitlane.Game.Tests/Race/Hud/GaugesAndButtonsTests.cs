/*
 * Checks the race HUD's gauges and command buttons by driving each component directly and reading
 * back its images, labels, active objects or raised events. The tests build just the widgets and
 * fields their component reads, and time moves when a test calls Tick or runs frames on the shared
 * engine scope. Components that report outwards are heard through an EventService listener or a
 * RecordingAlarm, whose logs are then compared. The last test instead builds the whole gallery
 * scene and works its buttons through scripted pointer input.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// below reads the engine's log lines.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class GaugesAndButtonsTests : IDisposable
{
    /// <summary>
    /// The order carries meaning: index 0 belongs to the lower half of the gauge and index 1 to the
    /// upper, and the theory rows name colours by these indices.
    /// </summary>
    private static readonly Color[] TwoColours = [Palette.Danger, Palette.Success];
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// starts with its own engine scope, which Dispose ends afterwards.
    /// </summary>
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Returns a gauge that has not been set up, so a test can choose what happens before Setup,
    /// such as assigning a fill first. Three limits bound two segments, hence two colours.
    /// </summary>
    private GaugeWithSeparators Gauge(bool multipleColours = true)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var parent = UiFactory.Element(canvas, "Gauge");
        // The width of 400 is what the layout test's 202 and 196 are worked out from.
        parent.SizeDelta = new Vector2(400f, 40f);
        var gauge = parent.SceneObject.AddComponent<GaugeWithSeparators>();
        gauge.m_parent = parent;
        gauge.m_thresholds = [0f, 0.5f, 1f];
        gauge.m_colors = [.. TwoColours];
        gauge.m_useMultipleColors = multipleColours;
        return gauge;
    }

    /// <summary>
    /// Each segment's fill is the value's share of its own span: 0.75 fills the first and gives the
    /// second (0.75 - 0.5) / 0.5 = 0.5. At exactly 0.5 the second segment is still empty, yet its
    /// colour is taken, since both segments hold that value and the last one wins. A value of 1.4
    /// shows as a full gauge.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f, 0.5f, 1)]
    [InlineData(0.5f, 1f, 0f, 1)]
    [InlineData(0.25f, 0.5f, 0f, 0)]
    [InlineData(1.4f, 1f, 1f, 1)]
    public void A_gauge_on_limits_0_half_1_fills_its_segments_in_turn_and_takes_the_colour_of_the_last_segment_holding_the_value(float value, float first, float second, int colour)
    {
        var gauge = Gauge();
        gauge.Setup();
        gauge.FillAmount = value;

        Assert.Equal((first, second), (gauge.Segments![0].FillAmount, gauge.Segments[1].FillAmount));
        Assert.Equal(TwoColours[colour], gauge.GaugeColor);
        Assert.All(gauge.Segments, s => Assert.Equal(TwoColours[colour], s.Color));
    }

    [Fact]
    public void Segments_leave_a_gap_on_both_sides_and_a_second_set_up_replaces_the_first()
    {
        var gauge = Gauge();
        gauge.Setup();
        gauge.Setup();
        var built = gauge.m_parent!.Transform;
        // Two segments after two set-ups, with no frame run in between, shows that Setup takes the
        // old ones off the parent itself.
        Assert.Equal(2, Enumerable.Range(0, built.ChildCount).Count(i => built.GetChild(i).SceneObject.Name.Contains(GaugeWithSeparators.SegmentName, StringComparison.Ordinal)));
        var second = built.GetChild(1).SceneObject.GetComponent<RectTransform>()!;
        // Half of the 400 wide parent is 200, so the second segment spans 200 to 400. A gap of 2
        // on each side moves its start to 202 and leaves a width of 196.
        Assert.Equal((202f, 196f), (second.AnchoredPosition.X, second.SizeDelta.X));
    }

    [Fact]
    public void A_fill_set_before_the_set_up_is_kept_and_shown_at_the_first_update_after_it()
    {
        var gauge = Gauge(multipleColours: false);
        gauge.FillAmount = 0.75f;
        gauge.Setup();
        Assert.Equal(0.75f, gauge.FillAmount);
        // Assigning the gauge its own value looks idle but is the update under test: the setter
        // has to draw even when the number has not changed. The second segment then shows 0.5 for
        // 0.75.
        gauge.FillAmount = gauge.FillAmount;
        Assert.Equal(0.5f, gauge.Segments![1].FillAmount);
        // With multiple colours off, the first colour is kept although 0.75 lies in the second
        // segment.
        Assert.Equal(TwoColours[0], gauge.GaugeColor);
    }

    [Fact]
    public void A_gauge_locked_at_0_3_keeps_it_then_refills_from_it_to_full_over_one_second_and_then_follows_the_race_again()
    {
        var gauge = Gauge(multipleColours: false);
        gauge.Setup();
        gauge.FillAmount = 0.3f;
        gauge.LockValue(true);
        // This write comes while the gauge is locked, so the segments must go on showing 0.3,
        // which is 0.3 / 0.5 = 0.6 of the first segment and nothing of the second.
        gauge.FillAmount = 0.1f;
        Assert.Equal(0f, gauge.Segments![1].FillAmount);
        Assert.Equal(0.6f, gauge.Segments[0].FillAmount, 4);

        gauge.StartFillAnim();
        var shown = new List<(float Time, float Value)>();
        for (var t = 1; t <= 12; t++)
        {
            gauge.Tick(0.1f);
            // The race's value of 0.1 is written again after each tick, as a running race would
            // do. It must be ignored during the refill and shown once the refill has ended and
            // released the lock.
            gauge.FillAmount = 0.1f;
            shown.Add((t * 0.1f, Shown(gauge)));
        }

        // The bound of 0.29 takes in the samples at 0.1 and 0.2 seconds and keeps clear of
        // rounding at 0.3. The tolerances in the lookups below serve the same end, as the times
        // are float products.
        Assert.All(shown.Where(s => s.Time < 0.29f), s => Assert.Equal(0.3f, s.Value, 3));
        Assert.Equal(0.6f, shown.Single(s => Math.Abs(s.Time - 0.6f) < 0.01f).Value, 3);
        Assert.Equal(1f, shown.Single(s => Math.Abs(s.Time - 1f) < 0.01f).Value, 3);
        // The last sample is at 1.2 seconds, after the refill has ended, so the gauge is back at
        // the race's 0.1.
        Assert.Equal(0.1f, shown[^1].Value, 3);
        Assert.False(gauge.lockValue || gauge.isAnimating);
    }

    /// <summary>
    /// Turns the two segment fills back into one gauge value. Each segment covers half the range,
    /// so fills of 1 and 0.2 read as 0.5 + 0.1 = 0.6; other limits in Gauge would need other
    /// weights.
    /// </summary>
    private static float Shown(GaugeWithSeparators gauge) => (gauge.Segments![0].FillAmount * 0.5f) + (gauge.Segments[1].FillAmount * 0.5f);

    [Fact]
    public void Falling_under_the_alarm_limit_starts_one_blink_and_one_smoke_and_coming_back_stops_both_and_shows_the_recovery()
    {
        var alarm = new RecordingAlarm();
        var obj = new SceneObject("Reliability");
        var icon = obj.AddComponent<ReliabilityIcon>();
        icon.m_image = UiFactory.Image(UiFactory.Canvas("C"), "Icon", Color.White);
        icon.m_flashAnim = new SceneObject("Flash");
        icon.m_recoverAnim = new SceneObject("Recover");
        icon.Alarm = alarm;
        // Car 3 is the team's first car, so the alarm gets two different numbers for it: the
        // markers are addressed by its place in the team, 0, and the smoke by its race index, 3.
        icon.PlayerTeam = () => new Pitlane.Game.Race.Hud.Duel.DuelRanking.TeamInfo { firstCarIndex = 3, secondCarIndex = 4 };
        _engine.Host.FrameTime = 0.05;

        // Starts above the alarm limit, so that the next value is a fall through it. The limit
        // lies between 0.1 and 0.2.
        icon.SetValue(0.2f, 3);
        icon.SetValue(0.1f, 3);
        // Twenty frames of 0.05 seconds let the blink run for a second, long enough to hide the
        // markers at least once. The further drop to 0.05 must not start a second blink or smoke.
        _engine.Host.RunFrames(20);
        icon.SetValue(0.05f, 3);
        Assert.Equal((1, 1), (icon.BlinksStarted, alarm.Smokes.Count(s => s == "play 3")));
        Assert.True(icon.m_flashAnim.ActiveSelf && icon.BlinkIsRunning[0]);
        Assert.Contains("hide 0", alarm.Markers);

        icon.SetValue(0.2f, 3);
        _engine.Host.RunFrames(20);
        Assert.False(icon.m_flashAnim.ActiveSelf || icon.BlinkIsRunning[0]);
        Assert.Equal(["play 3", "stop 3"], alarm.Smokes);
        // The blink may be stopped while the markers are hidden, so the last call has to show them
        // again.
        Assert.Equal("show 0", alarm.Markers[^1]);
        Assert.True(icon.m_recoverAnim.ActiveSelf, "a rising value shows the recovering sprite");
        Assert.Equal(1, icon.BlinksStarted);
    }

    [Fact]
    public void A_car_that_is_none_of_the_players_flashes_but_neither_blinks_markers_nor_smokes()
    {
        var alarm = new RecordingAlarm();
        var icon = new SceneObject("Reliability").AddComponent<ReliabilityIcon>();
        icon.Alarm = alarm;
        icon.PlayerTeam = () => new Pitlane.Game.Race.Hud.Duel.DuelRanking.TeamInfo { firstCarIndex = 3, secondCarIndex = 4 };
        icon.m_flashAnim = new SceneObject("Flash");
        // Car 9 is neither 3 nor 4. The icon's image and recovery object are left unset here, so
        // this path has to work without them.
        icon.SetValue(0.1f, 9);
        Assert.True(icon.m_flashAnim.ActiveSelf);
        Assert.Equal((0, 0), (icon.BlinksStarted, alarm.Smokes.Count));
    }

    // Press at 0, release after the given hold; the times the down and up events arrive.
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    public void Fast_forward_starts_at_the_press_and_ends_at_the_release_but_never_before_half_a_second(float hold, float upAt)
    {
        var events = new EventService();
        var button = new SceneObject("Fast Forward").AddComponent<AutoRaceButton>();
        button.Events = events;
        var log = new List<(string, float)>();
        var now = 0f;
        events.AddListener<OnAutoRaceButtonDown>(_ => log.Add(("down", now)));
        events.AddListener<OnAutoRaceButtonUp>(_ => log.Add(("up", now)));

        button.Press();
        // A second press while the button is held must raise no further event; the log count of
        // two below covers it.
        button.Press();
        const float Step = 0.05f;
        for (var i = 1; i <= 30; i++)
        {
            // The clock moves before the tick, so an event raised inside Tick is logged with the
            // time at which that step ends.
            now = i * Step;
            button.Tick(Step);
            // Picks the one step nearest the hold time, as an exact float comparison could miss
            // it.
            if (Math.Abs(now - hold) < Step / 2f)
            {
                button.Release();
            }
        }

        Assert.Equal(2, log.Count);
        Assert.Equal(("down", 0f), log[0]);
        Assert.Equal("up", log[1].Item1);
        // A release at 0.1 seconds is held back until 0.5, while one at 0.8 goes out then. One
        // step of slack allows for the event being raised on the tick after the release.
        Assert.InRange(log[1].Item2, upAt, upAt + Step + 0.001f);
    }

    [Fact]
    public void A_held_step_button_previews_its_step_and_gives_it_back_on_release()
    {
        var events = new EventService();
        var steps = new List<int>();
        events.AddListener<OnStepChanged>(e => steps.Add(e.step));
        var hold = new SceneObject("Hold").AddComponent<Holdable>();
        hold.Events = events;
        hold.m_step = 2;
        hold.OnPointerDown(new PointerEventData());
        hold.OnPointerUp(new PointerEventData());
        // The press sends the button's own step, 2, and the release sends -1, which gives the
        // preview back.
        Assert.Equal([2, -1], steps);
    }

    // Mode, whether the slot is the second car in the early tutorial, the lit count and colour.
    [Theory]
    [InlineData(0, false, 2, "good")]
    [InlineData(1, false, 2, "good")]
    [InlineData(2, false, 4, "neutral")]
    [InlineData(3, false, 6, "bad")]
    [InlineData(4, false, 6, "bad")]
    [InlineData(3, true, 4, "neutral")]
    public void The_drive_mode_gauge_lights_segments_from_the_conservative_end(int mode, bool earlyTutorialSecondCar, int lit, string colour)
    {
        var button = new SceneObject("Drive Mode").AddComponent<DriveModeButton>();
        var canvas = UiFactory.Canvas("C");
        button.buttonColors = [.. Enumerable.Range(0, 6).Select(i => UiFactory.Image(canvas, "S" + i, Color.White))];
        button.driveModes = [.. Enumerable.Range(0, 5).Select(i => new SceneObject("Mode " + i))];
        button.isSecondDriver = earlyTutorialSecondCar;
        // Mode 2 is chosen before the tutorial flag is raised. In the tutorial row the later
        // UpdateMode(3) must then leave mode 2 showing, with its four neutral segments.
        button.SetSelectedMode(2);
        button.isTuto = earlyTutorialSecondCar;
        button.UpdateMode(mode);

        var expected = colour switch { "good" => button.goodColor, "neutral" => button.neutralColor, _ => button.badColor };
        Assert.Equal(lit, button.buttonColors.Count(s => s!.Color == expected));
        // The segments were created white, so those left unlit must still be white.
        Assert.Equal(6 - lit, button.buttonColors.Count(s => s!.Color == Color.White));
        Assert.Equal(earlyTutorialSecondCar ? 2 : mode, Array.FindIndex(button.driveModes, m => m!.ActiveSelf));
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0f, 1f)]
    public void The_held_slow_blink_falls_and_rises_once_a_second(float phase, float alpha) => Assert.Equal(alpha, DriveModeButton.BlinkAlpha(phase), 4);

    /// <summary>
    /// Steps 10 to 15 give 0.5 whether or not the button can be pressed. On either side of them the
    /// alpha is 1 when it can be pressed and 0.8 when it cannot.
    /// </summary>
    [Theory]
    [InlineData(9, false, 0.8f)]
    [InlineData(9, true, 1f)]
    [InlineData(10, false, 0.5f)]
    [InlineData(15, true, 0.5f)]
    [InlineData(16, false, 0.8f)]
    [InlineData(68, true, 1f)]
    public void The_boost_button_shows_dimmed_until_the_tutorial_reaches_boosts(int tutorial, bool interactable, float alpha) =>
        Assert.Equal(alpha, BoostButton.AlphaFor(tutorial, interactable));

    [Fact]
    public void Setting_the_boosts_already_shown_leaves_the_count_text_alone_and_a_boost_with_none_left_changes_nothing()
    {
        var boost = new SceneObject("Boost").AddComponent<BoostButton>();
        boost.m_countText = UiFactory.Label(UiFactory.Canvas("C"), "Count", "");
        _engine.Host.RunFrame();
        Assert.Equal("3", boost.m_countText.Text);
        // A marker text no count would produce: if setting the same count wrote to the label, it
        // would be overwritten.
        boost.m_countText.Text = "untouched";
        boost.SetRemainingBoost(3);
        Assert.Equal("untouched", boost.m_countText.Text);
        boost.SetRemainingBoost(0);
        boost.UseBoost();
        Assert.Equal((0, "0"), (boost.boostsLeft, boost.m_countText.Text));
    }

    // The zero-based tyre index the simulation orders and the tyre type whose picture shows.
    [Theory]
    [InlineData(0, "Soft")]
    [InlineData(1, "Medium")]
    [InlineData(3, "Wet")]
    public void An_ordered_stop_shows_the_picture_of_the_tyre_ordered(int tireIndex, string tyre)
    {
        var pit = new SceneObject("Pit").AddComponent<PitStopButton>();
        var canvas = UiFactory.Canvas("C");
        pit.m_tireImage = UiFactory.Image(canvas, "Tyre", Color.White);
        pit.m_toPitStopParent = new SceneObject("Ordered");
        pit.m_mainText = UiFactory.Label(canvas, "Main", "");
        // The leading null shifts the pictures by one, so the zero-based index 0 that is ordered
        // must show the sprite at position 1.
        pit.m_tireSprites = [null, .. GeneratedArt.TyreNames.Select(n => SpriteRegistry.Current.Get("Tyres/" + n))];
        pit.m_toPitStopParent.SetActive(false);

        pit.GoToPitStop(tireIndex);
        Assert.Same(SpriteRegistry.Current.Get("Tyres/" + tyre), pit.m_tireImage.Sprite);
        Assert.True(pit.IsCancelOpen && !pit.m_mainText.SceneObject.ActiveSelf);
        pit.CancelPitStop();
        Assert.False(pit.IsCancelOpen);
    }

    [Fact]
    public void Threshold_markers_with_a_different_count_of_values_only_log()
    {
        var thresholds = new SceneObject("Thresholds").AddComponent<TireThresholds>();
        var canvas = UiFactory.Canvas("C");
        thresholds.ThresholdValues = [10f, 50f, 90f];
        thresholds.ThresholdTransforms = [UiFactory.Element(canvas, "A"), UiFactory.Element(canvas, "B")];
        thresholds.PlaceThresholds();
        // Three values against two transforms must leave the markers unturned, as PlaceThresholds
        // logs the mismatch instead of placing those that would match.
        Assert.Equal(Vector3.Zero, thresholds.ThresholdTransforms[0].Transform.LocalEulerAngles);
        Assert.Contains(_engine.Lines, l => l.Contains("same number of values and transforms", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_gallery_a_tap_uses_a_boost_a_hold_fast_forwards_and_a_pit_stop_tap_orders_the_stop()
    {
        var host = _engine.Host;
        RaceHudGalleryScene.Build();
        host.RunFrames(2);
        var events = EventService.Instance!;
        var log = new List<string>();
        events.AddListener<OnAutoRaceButtonDown>(_ => log.Add("down"));
        events.AddListener<OnAutoRaceButtonUp>(_ => log.Add("up"));
        var boost = Objects.FindByName("Boost 0")!.GetComponent<BoostButton>()!;
        Tap(boost.GetComponent<Button>()!);
        // The count starts at 3, so one tap leaves 2.
        Assert.Equal("2", boost.m_countText!.Text);

        var fast = Objects.FindByName("Fast Forward")!.GetComponent<Button>()!;
        var at = ((Graphic)fast.TargetGraphic!).RectTransform.ScreenRect.Center;
        host.ScriptedInput.PointerPosition = at;
        host.ScriptedInput.HoldButton(MouseButton.Left);
        host.RunFrames(3);
        Assert.Equal(["down"], log);
        host.ScriptedInput.ReleaseButton(MouseButton.Left);
        // The release event can be held back until half a second after the press, so enough frames
        // are run for it to arrive.
        host.RunFrames(60);
        Assert.Equal(["down", "up"], log);

        var pit = Objects.FindByName("Pit Stop 0")!.GetComponent<PitStopButton>()!;
        Tap(pit.GetComponent<Button>()!);
        Assert.True(pit.IsCancelOpen, "a tap on the plain pit-stop button shows the ordered stop");
    }

    private void Tap(Button button)
    {
        // Aims at the centre of the graphic that receives the pointer, so the tap goes through the
        // real input path. The frames after it let the button react before the caller asserts.
        _engine.Host.ScriptedInput.Tap(((Graphic)button.TargetGraphic!).RectTransform.ScreenRect.Center);
        _engine.Host.RunFrames(3);
    }

    /// <summary>
    /// Writes each call down as text in the order it came, so tests can compare counts, order and
    /// the last call. The tests match these words literally.
    /// </summary>
    private sealed class RecordingAlarm : IReliabilityAlarm
    {
        public List<string> Markers { get; } = [];

        public List<string> Smokes { get; } = [];

        public void ShowMarkers(int playerCar, bool shown) => Markers.Add((shown ? "show " : "hide ") + playerCar);

        public void PlaySmoke(int carIndex) => Smokes.Add("play " + carIndex);

        public void StopSmoke(int carIndex) => Smokes.Add("stop " + carIndex);
    }
}
