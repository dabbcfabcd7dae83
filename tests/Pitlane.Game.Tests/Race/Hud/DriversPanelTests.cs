/*
 * Drives a whole fixture race together with its HUD and checks the two driver blocks, the start
 * lights, pausing, pit stops, boosts, tutorial gating and tips. Race builds the simulation,
 * attaches the HUD and by default runs on until the panel is up; Step then advances one race step
 * and one canvas frame, and Tap sends a scripted pointer tap through them. Tests act by pointer,
 * by calling the panel or by raising race events, and read back the widgets, the model and the car
 * arrays. The services given to the race work on `_tutorial` and `_delayed`, so a test can both
 * set the tutorial step and see it move. Blocks are numbered by slot, but events and race arrays
 * by car, and World.Car converts between them.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Drivers;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Onboarding;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud;

/// <summary>The drivers panel over a fixture race of fourteen cars, worked by the pointer on a headless canvas.</summary>
[Collection(LogCollection.Name)]
public sealed class DriversPanelTests : IDisposable
{
    private readonly EngineScope _engine = new();
    /// <summary>
    /// Shared with the race services: assigning it puts the game at a tutorial step, and reading it
    /// after an action shows whether the game advanced.
    /// </summary>
    private int _tutorial = (int)Pitlane.Game.Player.TutorialState.DONE;
    /// <summary>
    /// Actions the game asked to run after a delay. Nothing runs them until a test invokes them, so
    /// a delayed effect stays absent until then.
    /// </summary>
    private readonly List<Action> _delayed = [];

    public void Dispose() => _engine.Dispose();

    private sealed record World(RaceFlowFixture Race, RacingUI Hud, DriversPanelController Panel, RaceHudBuilder.Widgets Widgets)
    {
        public AICars Ai => Race.Root.Cars.m_carsAI;

        /// <summary>
        /// Turns a block's slot, 0 or 1, into the car index that events, Ai arrays and the model's
        /// MemoryAligned arrays use. Passing a slot where a car index is expected would address
        /// another car.
        /// </summary>
        public int Car(int slot) => Panel.m_carIndex[slot];

        public DriverSlot Slot(int slot) => Panel.m_slots[slot];
    }

    /// <summary>A race with its canvas, run until the drivers panel is shown after the start lights.</summary>
    private World Race(int laps = 3, bool toPanel = true)
    {
        // The services close over the test's own fields, so the game and the test see one tutorial
        // number, and After discards the delay and keeps the action.
        var race = new RaceFlowFixture(laps: laps, configure: m => m.LapNb = laps, services: new RaceModelServices
        {
            TutorialState = () => _tutorial,
            IncrementTutorialStep = () => _tutorial++,
            SetTutorialStep = s => _tutorial = s,
            After = (_, action) => _delayed.Add(action),
        });
        var widgets = RaceHudBuilder.Build();
        var hud = race.Root.Hud;
        // Attached before the race is run, so the HUD receives the events of the start. The state
        // is passed as a lambda because it changes during the race.
        RaceHud.Attach(hud, widgets, () => race.Root.State, race.Model.Services);
        var panel = (DriversPanelController)hud.m_driversPanel!;
        var world = new World(race, hud, panel, widgets);
        if (toPanel)
        {
            Assert.True(race.RunUntil(RacingState.RACE));
            // RunUntil stops when the state becomes RACE, which is earlier than the panel's
            // appearance. The step limit ends the wait if the panel never comes, and the test then
            // fails on its own checks instead of hanging.
            while (!panel.m_slots[0].m_driverPanel!.ActiveSelf && race.Steps < 100_000)
            {
                Step(world);
            }
        }

        return world;
    }

    /// <summary>One fixed step of the race and one displayed frame of the canvas.</summary>
    private void Step(World w, int count = 1)
    {
        // The race moves first and the canvas second, so the frame draws the step just made. Drive
        // uses the opposite order, which matters when a tap must meet a given step.
        for (var i = 0; i < count; i++)
        {
            w.Race.Step();
            _engine.Host.RunFrame();
        }
    }

    private void Tap(World w, Selectable control)
    {
        // Aims at the centre of the target graphic as it stands now, so a control that is hidden,
        // covered or disabled is tested by what the tap really reaches. Three frames leave room
        // for the press, the click and their effect.
        _engine.Host.ScriptedInput.Tap(((Graphic)control.TargetGraphic!).RectTransform.ScreenRect.Center);
        Step(w, 3);
    }

    [Fact]
    public void A_selector_dragged_from_2_to_4_and_back_to_3_within_half_a_second_sends_one_order_with_3()
    {
        var w = Race();
        var car = w.Car(0);
        var confirmed = new List<DriverState>();
        w.Race.Events.AddListener<OnDriveModeConfirmed>(e =>
        {
            // The bus carries the confirmations of other cars too, so each listener in these tests
            // filters by car index.
            if (e.indexCar == car)
            {
                confirmed.Add(e.driverState);
            }
        });
        var slider = w.Slot(0).m_driveModeSliders!;
        // The selector grows under the finger, so each point is taken on the selector as it is drawn then.
        Vector2 At(float mode)
        {
            // The five modes 0 to 4 spread over the track's width: mode 3 is three quarters along.
            // A value such as 4.6 lies past the right end, where the selector can go no further
            // than 4.
            var rect = ((Graphic)slider.TargetGraphic!).RectTransform.ScreenRect;
            return new(rect.X + (rect.Width * mode / 4f), rect.Center.Y);
        }
        var shown = new List<int>();
        var input = _engine.Host.ScriptedInput;

        // Right after a send, so the whole drag falls in one half second.
        while (w.Race.Root.Commands.SinceLastSend > 0.03f)
        {
            Step(w);
        }

        // One press, seven moves and one release are queued, and the ten frames below play them
        // out.
        input.Then(i =>
        {
            i.PointerPosition = At(2f);
            i.HoldButton(MouseButton.Left);
        });
        foreach (var mode in new[] { 2.5f, 3f, 3.5f, 4.6f, 3.8f, 3.4f, 3f })
        {
            input.Then(i => i.PointerPosition = At(mode));
        }

        input.Then(i => i.ReleaseButton(MouseButton.Left));
        for (var f = 0; f < 10; f++)
        {
            Step(w);
            // Sampled on each frame, because the passing 4 is gone by the time the finger lifts;
            // the last sample must be the 3 it was released on.
            shown.Add(w.Slot(0).m_driveModeButtonScript!.selectedMode);
        }

        // A long wait, so that a second order sent late for one of the passing modes would still
        // reach the list. The selector's 3 corresponds to DriverState.ONE.
        Step(w, 400);
        Assert.Contains(4, shown);
        Assert.Equal(3, shown[^1]);
        Assert.Equal([DriverState.ONE], confirmed);
        Assert.Equal(DriverState.ONE, w.Race.Model.MemoryAlignedDriveModes[car]);
    }

    // The player aims at the selector as it stands before the press: pressed on its knob and led to
    // a mode's spot there, the finger chooses that mode although the selector grows under it (grown
    // from its left end, the drawn end chose PUSH and PUSH's spot NORMAL), and the mode's name stays
    // whole inside its block while the finger is down (it went under the other block or off the
    // window), as does the grown selector (it poked past the block's left edge).
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    [InlineData(1, 4)]
    public void A_finger_led_to_a_mode_where_it_was_drawn_before_the_press_chooses_that_mode(int slotIndex, int mode)
    {
        var w = Race();
        var slot = w.Slot(slotIndex);
        var slider = slot.m_driveModeSliders!;
        // Measured before the press and kept as fixed screen points. For mode 3 the aim is the
        // track's left edge plus three quarters of its width, whatever the selector's size later.
        var track = ((Graphic)slider.TargetGraphic!).RectTransform.ScreenRect;
        var knob = slider.HandleRect!.ScreenRect.Center;
        var aim = new Vector2(track.X + (track.Width * mode / 4f), track.Center.Y);
        var input = _engine.Host.ScriptedInput;
        input.Then(i =>
        {
            i.PointerPosition = knob;
            i.HoldButton(MouseButton.Left);
        });
        // A midway point makes this a drag over several frames instead of a jump from the knob to
        // the target.
        input.Then(i => i.PointerPosition = Vector2.Lerp(knob, aim, 0.5f));
        input.Then(i => i.PointerPosition = aim);
        Step(w, 4);

        var button = slot.m_driveModeButtonScript!;
        var block = Rect(slot.m_driverPanel!);
        var name = button.driveModes[mode]!.GetComponent<Label>()!.RectTransform.ScreenRect;
        // Without this check the test could pass on a selector that keeps its size, where the aim
        // would be right trivially.
        Assert.True(slot.m_driveModesParent!.Transform.LocalScale.X > 1f, "the selector did not grow under the finger");
        Assert.Equal(mode, (int)slider.Value);
        Assert.True(name.XMin >= block.XMin && name.XMax <= block.XMax && name.YMin >= block.YMin && name.YMax <= block.YMax, "the name at " + name + " leaves its block at " + block);
        var grown = slot.m_driveModesParent.ScreenRect;
        Assert.True(grown.XMin >= block.XMin && grown.XMax <= block.XMax, "the grown selector at " + grown + " leaves its block at " + block);

        input.Then(i => i.ReleaseButton(MouseButton.Left));
        Step(w, 3);
        // Exactly 1, so the growth is fully undone after the release, and the chosen mode must
        // survive that shrinking.
        Assert.Equal(1f, slot.m_driveModesParent.Transform.LocalScale.X);
        Assert.Equal(mode, button.selectedMode);
    }

    [Fact]
    public void Through_the_pit_lane_the_selector_shows_save_and_after_the_exit_normal_as_the_car_drives()
    {
        var w = Race(laps: 4);
        var slot = w.Slot(0);
        var car = w.Car(0);
        var exited = false;
        var entered = false;
        // The |= keeps a flag up once its car has raised it; a plain assignment would be cleared
        // by the next car passing the same place.
        w.Race.Events.AddListener<OnPitStopRoadEnter>(e => entered |= e.indexCar == car);
        w.Race.Events.AddListener<OnPitLaneExitTrigger>(e => exited |= e.indexCar == car);
        // Starts from ONE, so the NEUTRAL expected after the exit is neither the mode the player
        // gave before nor the pit lane's MINUSTWO.
        slot.m_driveModeSliders!.Value = (int)DriverState.ONE;
        Tap(w, slot.m_pitStopButton!);
        Tap(w, slot.m_tireChoiceButtons[1]!);

        // The state check ends the loop if the race finishes first; the assertion on `entered`
        // then reports it.
        while (!entered && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        Step(w, 600);
        // Precondition for the readings below: 600 steps after the entrance must not have carried
        // the car through the exit, or the mode shown would be the one for the track.
        Assert.True(entered && !exited, "the car is still in the pit lane");
        Assert.Equal((int)DriverState.MINUSTWO, (int)slot.m_driveModeSliders.Value);
        Assert.Equal((int)DriverState.MINUSTWO, w.Hud.m_currentDriveMode[car]);
        while (!exited && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        Step(w, 600);
        Assert.Equal((int)DriverState.NEUTRAL, (int)slot.m_driveModeSliders.Value);
        Assert.Equal((int)DriverState.NEUTRAL, slot.m_driveModeButtonScript!.selectedMode);
        // The selector, its label script, the model and the HUD's own table each hold the mode, so
        // they are compared separately: one left behind would show the player something the car
        // does not do.
        Assert.Equal(DriverState.NEUTRAL, w.Race.Model.MemoryAlignedDriveModes[car]);
        Assert.Equal((int)DriverState.NEUTRAL, w.Hud.m_currentDriveMode[car]);
    }

    // The pause hides the blocks and the resume shows them again: the mode's name and gauge
    // came back reading Normal while the selector and the car stayed in the mode chosen.
    [Theory]
    [InlineData(0, (int)DriverState.MINUSTWO)]
    [InlineData(0, (int)DriverState.TWO)]
    [InlineData(1, (int)DriverState.ONE)]
    public void After_a_pause_each_block_shows_the_drive_mode_its_car_was_given(int slot, int mode)
    {
        var w = Race();
        w.Panel.SwitchDriveMode(slot, mode);
        // Gives the order time to be sent and reach the model before the pause freezes the race.
        Step(w, 60);
        // The same call pauses and resumes, so two of them make a full pause.
        w.Hud.OnPausePressed();
        Step(w, 3);
        w.Hud.OnPausePressed();
        Step(w, 3);

        var button = w.Slot(slot).m_driveModeButtonScript!;
        Assert.Equal(mode, (int)w.Race.Model.MemoryAlignedDriveModes[w.Car(slot)]);
        Assert.Equal(mode, (int)w.Slot(slot).m_driveModeSliders!.Value);
        Assert.Equal(mode, button.selectedMode);
        // Lists the indexes of the mode names that are on: exactly the chosen one must remain,
        // with no second name left lit beside it.
        Assert.Equal([mode], Enumerable.Range(0, button.driveModes.Length).Where(i => button.driveModes[i]!.ActiveSelf));
    }

    [Fact]
    public void A_pit_tap_opens_the_choice_a_tyre_tap_orders_the_stop_and_the_car_fits_that_tyre_at_its_next_entrance()
    {
        var w = Race();
        var slot = w.Slot(0);
        var car = w.Car(0);
        var fitted = new List<TireType>();
        w.Race.Events.AddListener<OnPitStop>(e =>
        {
            if (e.indexCar == car)
            {
                fitted.Add(e.tireType);
            }
        });

        Tap(w, slot.m_pitStopButton!);
        Assert.True(slot.m_tireChoicePanel!.ActiveSelf, "the pit-stop tap opens the tyre choice");
        // The row of buttons is dimmed while the choice is open.
        Assert.Equal(0.5f, slot.m_buttonsGroup!.Alpha);
        Tap(w, slot.m_tireChoiceButtons[1]!);
        // The tyre behind the second choice button is the one the weather service names for
        // `false`, so the expected index is asked for and not written here.
        var tire = w.Race.Root.Weather.GetTireIndex(false);
        Assert.False(slot.m_tireChoicePanel.ActiveSelf);
        Assert.True(w.Hud.PitStopToggle[car] && slot.m_pitStopButtonScript!.IsCancelOpen);
        Assert.Equal(tire, w.Ai.IndexTireChosen[car]);
        Assert.EndsWith("LAP", slot.m_distanceToPit!.Text.TrimEnd(), StringComparison.Ordinal);

        while (fitted.Count == 0 && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        // Two numberings meet here: the event carries the index cast straight to TireType, while
        // the tyre on the car is one higher. An index of 1 gives (TireType)1 in the event and
        // (TireType)2 in the model.
        Assert.Equal([(TireType)tire], fitted);
        Assert.Equal((TireType)(tire + 1), w.Race.Model.MemoryAlignedRacingTires[car].Type);
    }

    [Fact]
    public void A_tap_on_the_ordered_part_calls_the_stop_off_and_the_car_drives_past_the_pit_lane()
    {
        var w = Race();
        var slot = w.Slot(0);
        var car = w.Car(0);
        var entered = false;
        w.Race.Events.AddListener<OnPitStopRoadEnter>(e => entered |= e.indexCar == car);
        Tap(w, slot.m_pitStopButton!);
        Tap(w, slot.m_tireChoiceButtons[0]!);
        Assert.True(slot.m_pitStopButtonScript!.IsCancelOpen);
        Tap(w, slot.m_cancelPitStopButton!);

        Assert.False(w.Hud.PitStopToggle[car] || slot.m_pitStopButtonScript.IsCancelOpen || slot.m_tireChoicePanel!.ActiveSelf);
        // Waiting for the lap number to change proves that the car has gone a full way past the
        // line; checking sooner could pass before the entrance was reached.
        var lap = w.Ai.m_currentLapNb[car];
        while (w.Ai.m_currentLapNb[car] == lap && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        Assert.False(entered, "a stop called off is not made");
    }

    [Fact]
    public void On_the_last_lap_the_pit_button_cannot_be_used_and_a_choice_left_open_orders_nothing()
    {
        // With one lap the first lap is also the last.
        var w = Race(laps: 1);
        var slot = w.Slot(0);
        var car = w.Car(0);
        w.Panel.RefreshPitStopButtonState();
        Assert.False(slot.m_pitStopButton!.Interactable);

        // Called on the panel directly, because the disabled button would refuse a tap. This
        // stands for a choice opened earlier and still up when the last lap begins.
        w.Panel.PitStop(0);
        Assert.True(slot.m_tireChoicePanel!.ActiveSelf);
        // Compared before and after, so the check is that the tap changes nothing, whatever the
        // flag held.
        var queued = w.Ai.m_pitStopOrder[car];
        Tap(w, slot.m_tireChoiceButtons[0]!);
        Assert.False(slot.m_tireChoicePanel.ActiveSelf);
        Assert.False(w.Hud.PitStopToggle[car] || slot.m_pitStopButtonScript!.IsCancelOpen);
        Assert.Equal(queued, w.Ai.m_pitStopOrder[car]);
    }

    [Fact]
    public void After_a_boost_tap_the_button_stays_off_until_the_boost_ends_even_with_boosts_left()
    {
        var w = Race();
        var slot = w.Slot(0);
        var car = w.Car(0);
        var pressed = new List<int>();
        w.Race.Events.AddListener<OnBoostPressed>(e => pressed.Add(e.indexCar));
        // Switched on by hand, so the test does not have to wait for the race to make a boost
        // available.
        slot.m_boostButton!.Interactable = true;
        Tap(w, slot.m_boostButton);

        Assert.Equal([car], pressed);
        Assert.False(slot.m_boostButton.Interactable);
        // Boosts remain, so the button is off because one is running and not because the supply is
        // used up.
        Assert.True(slot.m_boostButtonScript!.boostsLeft > 0);
        Step(w, 20);
        Assert.False(slot.m_boostButton.Interactable);
        // The end is raised as an event, which tests the button's reaction without running the
        // boost to its end.
        w.Race.Events.TriggerEvent(new OnEndBoost(car));
        Assert.True(slot.m_boostButton.Interactable);
    }

    // A boost burns more fuel for a few seconds; the laps left are the drive mode's, so the figure
    // goes down steadily through the boost instead of falling by a lap and coming back after it.
    [Fact]
    public void The_fuel_laps_left_go_down_steadily_through_a_boost_and_after_it()
    {
        var w = Race();
        var slot = w.Slot(0);
        var car = w.Car(0);
        // The label reads like "3.0<size=22> LAPS", so the part before '<' is the number. The
        // invariant culture requires a decimal point in it.
        float Shown() => float.Parse(slot.m_gasGauge!.Value!.Text.Split('<')[0], System.Globalization.CultureInfo.InvariantCulture);
        Step(w, 5);
        var shown = new List<float> { Shown() };
        slot.m_boostButton!.Interactable = true;
        Tap(w, slot.m_boostButton);
        // Zero means that no boost has been seen yet. A boost already running at i = 0 is
        // therefore recorded at i = 1, which keeps the later `boosted > 0` check valid.
        var boosted = 0;
        // Runs until the boost has been seen, has ended and at least 50 steps have passed since
        // its start; 2000 steps is the limit if that never happens.
        for (var i = 0; i < 2000 && (boosted == 0 || w.Race.Model.RacingBoost[car]!.IsBoosting || i < boosted + 50); i++)
        {
            Step(w);
            if (w.Race.Model.RacingBoost[car]!.IsBoosting && boosted == 0)
            {
                boosted = i;
            }

            shown.Add(Shown());
        }

        Assert.True(boosted > 0, "the boost never ran");
        Assert.False(w.Race.Model.RacingBoost[car]!.IsBoosting);
        // Differences between neighbouring readings. The label shows tenths, so 3.2 then 3.1 gives
        // about -0.1 and passes, a drop of two tenths at once fails, and 0.001 allows for float
        // error but not for a rise of a tenth.
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, d => Assert.InRange(d, -0.15f, 0.001f));
    }

    [Fact]
    public void Fast_forward_turns_every_button_off_until_it_finishes_and_an_ended_boost_waits_for_it()
    {
        var w = Race();
        // The boost button is left out of this list and checked apart, since a boost's own state
        // also decides whether it can be used.
        var controls = (int s) => new Selectable[] { w.Slot(s).m_pitStopButton!, w.Slot(s).m_cancelPitStopButton!, w.Slot(s).m_driveModeSliders! };
        w.Race.Events.TriggerEvent(new OnAutoRaceButtonDown());
        Assert.True(w.Panel.m_next && w.Hud.isAutoRaceOn && w.Race.Model.autoRaceUsed);
        Assert.All([.. controls(0), .. controls(1), w.Slot(0).m_boostButton!], c => Assert.False(c.Interactable));
        // The end of a boost normally gives its button back; while `m_next` is set it must not, or
        // the player could boost during fast-forward.
        w.Race.Events.TriggerEvent(new OnEndBoost(w.Car(0)));
        Assert.False(w.Slot(0).m_boostButton!.Interactable);

        w.Race.Events.TriggerEvent(new OnAutoRaceButtonUp());
        Assert.False(w.Panel.m_next);
        Assert.All([.. controls(0), .. controls(1)], c => Assert.True(c.Interactable));
    }

    // Fast-forward's end switched both blocks' buttons back on, a car in the pit lane's too: the
    // player could then order a stop there, which fitted nothing at the box already passed (the car
    // came out on the tyre of the stop before) and called the car in again a lap later.
    [Theory]
    [InlineData("in the pit lane")]
    [InlineData("retired")]
    public void A_car_in_the_pit_lane_or_out_of_the_race_keeps_its_buttons_off_when_fast_forward_ends(string state)
    {
        var w = Race(laps: 4);
        var slot = w.Slot(0);
        var car = w.Car(0);
        var inLane = false;
        var laneExit = false;
        w.Race.Events.AddListener<OnPitStopRoadEnter>(e => inLane |= e.indexCar == car);
        w.Race.Events.AddListener<OnPitLaneExitTrigger>(e => laneExit |= e.indexCar == car);
        // Retirement is raised as an event, but the pit-lane case is driven for real, because the
        // later part of the test needs the car to reach the exit by itself.
        if (state == "retired")
        {
            w.Race.Events.TriggerEvent(new OnCarRetired(car, RetirementType.BROKEN));
        }
        else
        {
            Tap(w, slot.m_pitStopButton!);
            Tap(w, slot.m_tireChoiceButtons[1]!);
            while (!inLane && w.Race.Root.State == RacingState.RACE)
            {
                Step(w);
            }

            Step(w, 3);
        }

        var controls = (int s) => new Selectable[] { w.Slot(s).m_pitStopButton!, w.Slot(s).m_cancelPitStopButton!, w.Slot(s).m_driveModeSliders! };
        w.Race.Events.TriggerEvent(new OnAutoRaceButtonDown());
        Step(w, 5);
        w.Race.Events.TriggerEvent(new OnAutoRaceButtonUp());

        // The block's group is checked as well as its controls, and the other block serves as the
        // control case: its car is racing, so its buttons must come back.
        Assert.All(controls(0), c => Assert.False(c.Interactable));
        Assert.False(slot.m_driverGroups!.Interactable);
        Assert.All(controls(1), c => Assert.True(c.Interactable));
        // Taps go through the pointer on purpose: they show that the block refuses input, not just
        // that its flags read false.
        Tap(w, slot.m_cancelPitStopButton!);
        Tap(w, slot.m_pitStopButton!);
        Assert.False(slot.m_tireChoicePanel!.ActiveSelf, "a tap on the block opens no tyre choice");
        Assert.False(w.Ai.m_pitStopOrder[car] || w.Ai.m_enterPitStop[car], "a tap on the block orders no stop");
        // A retired car has no pit-lane exit to wait for.
        if (state == "retired")
        {
            return;
        }

        // The pit-lane exit gives them back, as without fast-forward.
        Assert.False(laneExit);
        // Fast-forward ended while the car was still in the lane, so the return of the buttons
        // below can be put down to the exit.
        while (!laneExit && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        Step(w, 3);
        Assert.All(controls(0), c => Assert.True(c.Interactable));
    }

    // Here the box lies past the line: a stop ordered on the lap before the last is made on the last.
    // The last lap's beginning called the order off on the button while the car drove to its box,
    // so the button read as if the stop had not been taken.
    [Fact]
    public void A_stop_whose_box_lies_on_the_last_lap_reads_as_under_way_until_the_pit_lane_is_left()
    {
        var w = Race(laps: 2);
        var slot = w.Slot(0);
        var car = w.Car(0);
        var pit = slot.m_pitStopButtonScript!;
        var stops = new List<int>();
        var left = false;
        w.Race.Events.AddListener<OnPitStop>(e =>
        {
            if (e.indexCar == car)
            {
                // Records the lap on which the stop is made. Laps count from 0, so the [1]
                // expected below is the second and last lap of this race.
                stops.Add(w.Ai.m_currentLapNb[car]);
            }
        });
        w.Race.Events.AddListener<OnLeftPitStop>(e => left |= e.indexCar == car);
        Tap(w, slot.m_pitStopButton!);
        Tap(w, slot.m_tireChoiceButtons[1]!);
        // Ends when the car crosses the line, the moment at which the last lap's rule and the
        // ordered stop compete for the button.
        while (w.Ai.m_currentLapNb[car] == 0 && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        Step(w);
        Assert.True(w.Ai.PitStopLane[car], "the car crossed the line in the pit lane");
        // The HUD's order flag and the button's cancel part are separate states and must agree.
        Assert.True(w.Hud.PitStopToggle[car] && pit.IsCancelOpen, "the ordered stop still shows on the last lap");
        Assert.Equal("PIT LANE", pit.m_cancelText!.Text);
        while (!left && w.Race.Root.State == RacingState.RACE)
        {
            Step(w);
        }

        // One more step lets the button take in that the car has left; from there the last lap's
        // text and the disabled state apply.
        Step(w);
        Assert.Equal([1], stops);
        Assert.False(w.Hud.PitStopToggle[car] || pit.IsCancelOpen);
        Assert.Equal("LAST LAP", pit.m_mainText!.Text);
        Assert.False(slot.m_pitStopButton!.Interactable);
    }

    // Past its pit entrance on the lap before the last, a car has no stop left: its next entrance
    // comes on the last lap, where none is made. The button took an order there all the same and
    // read it as due ("0.00" laps to the pit) until the last lap's beginning called it off; an
    // order given within the driver's reaction before the entrance read the same. Now the button
    // greys there, takes no order, and calls off on the spot an order the car went by the entrance with.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Past_the_pit_entrance_on_the_lap_before_the_last_the_button_takes_no_stop(bool orderedTooLate)
    {
        var w = Race(laps: 2);
        var slot = w.Slot(0);
        var car = w.Car(0);
        var pit = slot.m_pitStopButtonScript!;
        var stops = 0;
        // Counts stops of this car up to the finish, so a stop made long after the button changed
        // would still be noticed.
        w.Race.Events.AddListener<OnPitStop>(e => stops += e.indexCar == car ? 1 : 0);
        var entrance = w.Panel.pitDist;
        if (orderedTooLate)
        {
            // A few metres before the entrance, with the slowest reaction: the order comes after it.
            while (w.Ai.m_progressDistance[car] < entrance - 8f && w.Race.Root.State == RacingState.RACE)
            {
                Step(w);
            }

            w.Ai.m_offsetDelayTime[car] = w.Race.Model.OffsetDelayTimeMax * 3f;
            Tap(w, slot.m_pitStopButton!);
            Tap(w, slot.m_tireChoiceButtons[1]!);
            // Shows that the order was accepted before the entrance, so the cancelled state
            // checked later is a real change.
            Assert.True(w.Hud.PitStopToggle[car] && pit.IsCancelOpen, "the order before the entrance shows");
        }

        var track = w.Race.Model.RacingTrackService!;
        // The entrance is converted to a distance on the car's own racing line, then the entry
        // window and 5 more are added, so the check happens clearly beyond the last point where
        // the car could turn in.
        bool Past() => w.Ai.m_progressDistance[car] > track.Label(w.Race.Model.MemoryAlignedRacingLines[car], track.PitStopInfos.m_pitStopEntrance + DriversPanelController.PitEntryWindow) + 5f;
        while (!Past() && w.Ai.m_currentLapNb[car] == 0 && w.Race.Root.State == RacingState.RACE)
        {
            if (orderedTooLate)
            {
                // A sector's start draws the driver's reaction afresh.
                w.Ai.m_offsetDelayTime[car] = w.Race.Model.OffsetDelayTimeMax * 3f;
            }

            Step(w);
        }

        Step(w, 2);
        // Still on lap 0: the greyed button must come from the missed entrance, not from the last
        // lap's own rule.
        Assert.Equal(0, w.Ai.m_currentLapNb[car]);
        Assert.False(w.Ai.PitStopLane[car], "the car went by its entrance");
        Assert.False(w.Hud.PitStopToggle[car] || pit.IsCancelOpen, "the button still reads the stop as ordered");
        Assert.False(slot.m_pitStopButton!.Interactable, "the button takes a stop the car cannot make");
        Assert.Equal("NO MORE STOPS", pit.m_mainText!.Text);
        Tap(w, slot.m_pitStopButton!);
        Assert.False(slot.m_tireChoicePanel!.ActiveSelf || w.Hud.PitStopToggle[car], "a tap ordered a stop");

        // Driven to the finish to prove that no stop follows; on the way the text changes from "NO
        // MORE STOPS" to "LAST LAP".
        while (w.Race.Root.State == RacingState.RACE && !w.Ai.m_finish[car])
        {
            Step(w);
        }

        Assert.Equal(0, stops);
        Assert.Equal("LAST LAP", pit.m_mainText!.Text);
    }

    [Fact]
    public void Following_the_second_car_and_boosting_it_asks_a_second_focus_released_after_four_seconds()
    {
        var w = Race();
        var focus = new List<(int Car, bool Unfocus, float Wait)>();
        var released = new List<int>();
        // Keeps the unfocus flag and the wait next to the car, since a follow and a boost raise
        // the same event and differ in those two values.
        w.Race.Events.AddListener<OnCameraFocus>(e => focus.Add((e.indexCar, e.unfocus, e.waitTimeUnfocus)));
        w.Race.Events.AddListener<OnCameraUnfocus>(e => released.Add(w.Race.Steps));
        Tap(w, w.Slot(1).m_switchDriverButton!);
        Assert.Equal(w.Car(1), w.Hud.m_carTargeted);
        // The followed block is at full strength and taller by FollowedBlockRise; the other is
        // dimmed to 0.7 at the plain height.
        Assert.Equal((1, 1f, 0.7f), (w.Panel.current_Driver, w.Slot(1).m_driverBlockCg!.Alpha, w.Slot(0).m_driverBlockCg!.Alpha));
        Assert.Equal((DriversPanelBuilder.BlockHeight + DriversPanelBuilder.FollowedBlockRise, DriversPanelBuilder.BlockHeight), (w.Slot(1).m_driverBlockTrans!.SizeDelta.Y, w.Slot(0).m_driverBlockTrans!.SizeDelta.Y));

        w.Slot(0).m_boostButton!.Interactable = true;
        Tap(w, w.Slot(0).m_boostButton!);
        // The single entry is the follow tap's own. Boosting slot 0, which is not followed, has
        // added no focus request.
        Assert.Equal([(w.Car(1), false, 0f)], focus);
        // Read before the tap, whose three steps are thus part of the measured time; the range
        // from 3.9 to 4.2 s leaves room for them.
        var pressedAt = w.Race.Steps;
        w.Slot(1).m_boostButton!.Interactable = true;
        Tap(w, w.Slot(1).m_boostButton!);
        Assert.Equal((w.Car(1), true, 4f), focus[^1]);
        Assert.Equal(2, focus.Count);
        Step(w, 250);

        // The panel's own release of the follow, and the camera's of the boost's focus 4 s after it.
        Assert.Equal(2, released.Count);
        Assert.InRange((released[^1] - pressedAt) * RaceSceneRoot.FixedStepDuration, 3.9f, 4.2f);
    }

    // Tutorial state, then slot 0's drive mode, pit stop, cancel and boost, slot 1's pit stop and
    // boost, and the fast-forward button: 1 usable, 0 not.
    [Theory]
    [InlineData(5, "0000 00 0")]
    [InlineData(6, "1000 00 0")]
    [InlineData(8, "0000 00 0")]
    [InlineData(9, "0001 00 0")]
    [InlineData(13, "0101 00 0")]
    [InlineData(57, "1111 11 1")]
    public void The_tutorial_lets_only_its_steps_buttons_be_used(int state, string expected)
    {
        var w = Race();
        foreach (var c in new Selectable[] { w.Slot(0).m_driveModeSliders!, w.Slot(0).m_pitStopButton!, w.Slot(0).m_cancelPitStopButton!, w.Slot(0).m_boostButton!, w.Slot(1).m_pitStopButton!, w.Slot(1).m_boostButton!, w.Panel.m_fastForwardButton! })
        {
            // Below 57 the controls start off, so a 1 in the expected text was switched on by the
            // tutorial. At 57 they start on, so a 1 means that the update left them alone.
            c.Interactable = state >= 57;
        }

        _tutorial = state;
        w.Hud.UpdateButtonsTutorial();
        string Bit(Selectable c) => c.Interactable ? "1" : "0";
        var s0 = w.Slot(0);
        var s1 = w.Slot(1);
        // Built in the order of the expected text: "0101 00 0" at state 13 means slot 0's pit stop
        // and boost are usable, and slot 1 and fast-forward are not.
        var shown = Bit(s0.m_driveModeSliders!) + Bit(s0.m_pitStopButton!) + Bit(s0.m_cancelPitStopButton!) + Bit(s0.m_boostButton!) + " "
            + Bit(s1.m_pitStopButton!) + Bit(s1.m_boostButton!) + " " + Bit(w.Panel.m_fastForwardButton!);
        Assert.Equal(expected, shown);
        if (state < 57)
        {
            // The first block is dimmed at state 5 and at full strength from 6 on.
            Assert.Equal(state > 5 ? 1f : 0.5f, s0.m_driverBlockCg!.Alpha);
        }
    }

    [Fact]
    public void In_the_first_race_the_first_block_stays_on_show_without_its_follow_switch_and_a_boost_tap_answers_the_held_boost_prompt()
    {
        var w = Race();
        _tutorial = (int)Pitlane.Game.Player.TutorialState.FIRSTRACE_PROMPT_BOOST_TO_PASS;
        // Paused by hand, as the race is held while the prompt waits for the player; the tap has
        // to work although the simulation stands still.
        w.Race.Model.Paused = true;
        w.Hud.UpdateButtonsTutorial();
        Step(w, 3);

        // The follow switch is the block's own button: only the button goes.
        Assert.True(w.Slot(0).m_driverPanel!.ActiveSelf);
        Assert.False(w.Slot(0).m_switchDriverButton!.Enabled);
        Tap(w, w.Slot(0).m_boostButton!);
        // The tap moves the tutorial on through the services, which is why the test's own field
        // shows it.
        Assert.Equal((int)Pitlane.Game.Player.TutorialState.FIRSTRACE_WAIT_TIRE_GAUGE, _tutorial);
    }

    [Fact]
    public void Two_pause_taps_stop_the_race_with_its_menu_then_restore_everything()
    {
        var w = Race();
        var pause = w.Hud.m_pauseButton!;
        // Taken before the pause; at the end the frame must be past it, which shows that the race
        // runs again.
        var frame = w.Race.Model.CurrentFrame;
        Tap(w, pause);
        Assert.True(w.Race.Model.Paused);
        Assert.True(w.Hud.m_pauseText!.ActiveSelf && w.Hud.m_resumeButton!.SceneObject.ActiveSelf && w.Hud.m_HQButton!.SceneObject.ActiveSelf);
        Assert.False(w.Slot(0).m_driverPanel!.ActiveSelf);
        var band = w.Widgets.BottomBand.GetComponent<Image>()!;
        Assert.False(band.Enabled, "the emptied bottom band is no dark box over the race");
        var paused = w.Race.Model.CurrentFrame;
        // Step still calls the race here, so an unchanged CurrentFrame means that the pause holds
        // the simulation, not that nobody asked it to move.
        Step(w, 10);
        Assert.Equal(paused, w.Race.Model.CurrentFrame);

        Tap(w, pause);
        Assert.False(w.Race.Model.Paused);
        Assert.False(w.Hud.m_pauseText.ActiveSelf || w.Hud.m_resumeButton!.SceneObject.ActiveSelf || w.Hud.m_HQButton!.SceneObject.ActiveSelf);
        Assert.True(w.Slot(0).m_driverPanel!.ActiveSelf && w.Slot(1).m_driverPanel!.ActiveSelf);
        Assert.True(band.Enabled);
        // A white tint shows that the button has left its pressed look.
        Assert.Equal(Pitlane.Engine.Rendering.Color.White, pause.TargetGraphic!.Color);
        Step(w, 5);
        Assert.True(w.Race.Model.CurrentFrame > frame);
    }

    [Fact]
    public void Two_player_cars_in_the_pit_lane_together_the_second_waits_then_ends_its_wait_at_the_box()
    {
        var w = Race();
        var (a, b) = (w.Car(0), w.Car(1));
        var bus = w.Race.Events;
        bus.TriggerEvent(new OnPitStop(a, TireType.Soft));
        // The second car reaches its own garage while its team mate occupies the box, and that
        // combination starts the wait.
        bus.TriggerEvent(new OnGarageWaitTrigger(b, GarageOf(w, b)));
        Assert.True(w.Panel.waitingInPitStop[1]);
        // One second passes while the second car waits. The 1 expected in m_TimePitStop shows that
        // its chronometer ran during the wait and was not reset on reaching the box.
        w.Panel.UpdateLogic(1f);
        bus.TriggerEvent(new OnPitstopPointExit(a));
        bus.TriggerEvent(new OnPitStop(b, TireType.Medium));

        Assert.Equal([PitStopCarAnim.Arrival], w.Slot(0).m_pitStopCarAnim!.Played);
        // The waiting car plays its wait clips in place of Arrival, which belongs to a car finding
        // the box free.
        Assert.Equal([PitStopCarAnim.StartWait, PitStopCarAnim.EndWait], w.Slot(1).m_pitStopCarAnim!.Played);
        Assert.Equal(1f, w.Panel.m_TimePitStop[1], 3);
        Assert.True(w.Panel.InPitStop[1] && !w.Panel.waitingInPitStop[1]);
    }

    /// <summary>
    /// Goes from car index to participant id to that participant's own index, which is the number
    /// the garage triggers carry.
    /// </summary>
    private static int GarageOf(World w, int car) => w.Race.Model.Participants[w.Race.Model.AlignedParticipantIds[car]].index;

    [Fact]
    public void A_car_driving_out_past_other_teams_garages_while_its_team_mate_is_at_the_box_does_not_wait()
    {
        var w = Race();
        var (a, b) = (w.Car(0), w.Car(1));
        var bus = w.Race.Events;
        bus.TriggerEvent(new OnPitStop(a, TireType.Soft));
        bus.TriggerEvent(new OnPitstopPointExit(a));
        bus.TriggerEvent(new OnPitStop(b, TireType.Medium));
        // Every garage except the team's own, as the car would pass them on its way out. A wait
        // started by one of these would show a timer on a car that is leaving.
        foreach (var garage in w.Race.Model.Participants.Values.Select(p => p.index).Where(g => g != GarageOf(w, a)))
        {
            bus.TriggerEvent(new OnGarageWaitTrigger(a, garage));
        }

        w.Panel.UpdateLogic(1.2f);

        Assert.False(w.Panel.waitingInPitStop[0]);
        Assert.False(w.Slot(0).m_pitStopTimerParent!.ActiveSelf);
        Assert.True(w.Slot(1).m_pitStopTimerParent!.ActiveSelf);
    }

    // Steps of 0.02 s after the car stops at its box without leaving it: the chronometer and the
    // departure that the safety routine makes after 10 s.
    [Theory]
    [InlineData(50, "1.00", true, "")]
    [InlineData(499, "9.98", true, "")]
    [InlineData(536, "", true, PitStopCarAnim.Departure)]
    [InlineData(551, "", false, PitStopCarAnim.Departure)]
    public void The_chronometer_counts_hundredths_and_a_car_that_never_leaves_its_box_departs_after_ten_seconds(int steps, string reads, bool shown, string lastClip)
    {
        // The panel need not be on show: the chronometer is driven by calling UpdateLogic
        // directly.
        var w = Race(toPanel: false);
        w.Race.RunUntil(RacingState.RACE);
        var car = w.Car(0);
        w.Race.Events.TriggerEvent(new OnPitStop(car, TireType.Soft));
        // Fifty steps of 0.02 s read 1.00 and 499 read 9.98. 536 steps are 10.72 s, when the
        // departure plays with the timer still up, and 551 are 11.02 s, when the timer is gone.
        for (var i = 0; i < steps; i++)
        {
            w.Panel.UpdateLogic(0.02f);
        }

        if (reads.Length > 0)
        {
            Assert.EndsWith("> " + reads, w.Panel.ChronometerText(0), StringComparison.Ordinal);
            Assert.StartsWith(DriversPanelController.ChronoPrefix, w.Panel.ChronometerText(0), StringComparison.Ordinal);
        }

        Assert.Equal(shown, w.Slot(0).m_pitStopTimerParent!.ActiveSelf);
        // An empty clip in the data stands for Arrival, the clip still current before the
        // departure.
        Assert.Equal(lastClip.Length == 0 ? PitStopCarAnim.Arrival : lastClip, w.Slot(0).m_pitStopCarAnim!.CurrentClip);
    }

    [Theory]
    [InlineData(3.05f, 5, ".", "3.0<size=22> LAPS")]
    [InlineData(12.47f, 47, ".", "12.4<size=22> LAPS")]
    [InlineData(0f, 0, ".", "0.0<size=22> LAPS")]
    [InlineData(7f, 0, ",", "7,0<size=22> LAPS")]
    [InlineData(120f, 0, ".", "")]
    public void Fuel_reads_laps_and_tenths_from_the_number_tables(float laps, int decimals, string point, string expected)
    {
        // A new array holds zero characters, which TrimEnd does not remove, so the comparison also
        // requires WriteFuel to fill the unused rest with blanks.
        var buffer = new char[24];
        // The third argument is the hundredths of the figure, cut to tenths and not rounded: 12.47
        // with 47 reads 12.4, and 3.05 with 5 reads 3.0. At 120 laps the text is left blank.
        DriversPanelController.WriteFuel(buffer, laps, decimals, DriversPanelController.LapsSuffix, point);
        Assert.Equal(expected, new string(buffer).TrimEnd());
    }

    [Theory]
    [InlineData("en", ".", "<size=22> LAPS")]
    [InlineData("fr", ",", "<size=22> TOURS")]
    public void The_fuel_figure_counts_its_laps_in_the_race_language(string language, string point, string suffix)
    {
        // The localiser is static, so the former one is put back in the finally block; otherwise
        // later tests would run in this language.
        var previous = Pitlane.Engine.Localisation.Localiser.Current;
        try
        {
            Pitlane.Engine.Localisation.Localiser.Current = Pitlane.Engine.Localisation.Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
            Assert.True(Pitlane.Engine.Localisation.Localiser.Current.SetLanguage(language));
            // Created after the language is set, so the panel takes its point and suffix from it.
            var w = Race();
            Step(w, 2);

            var text = w.Slot(0).m_gasGauge!.Value!.Text.TrimEnd();
            Assert.EndsWith(suffix, text, StringComparison.Ordinal);
            // Looks for the separator in the part before '<' alone, so a mark elsewhere in the
            // text cannot satisfy the check.
            Assert.Contains(point, text[..text.IndexOf('<', StringComparison.Ordinal)], StringComparison.Ordinal);
        }
        finally
        {
            Pitlane.Engine.Localisation.Localiser.Current = previous;
        }
    }

    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(0.004f, "0.00")]
    [InlineData(0.005f, "0.01")]
    [InlineData(1f, "1.00")]
    [InlineData(12.345f, "12.35")]
    [InlineData(-3f, "0.00")]
    public void Hundredths_are_written_with_a_point_rounded_to_the_nearest(float value, string expected)
    {
        // Writing starts at index 2 and the returned end is the position after the last character:
        // "12.35" takes five places and returns 7, hence the length end - 2. A negative value is
        // written as 0.00.
        var buffer = new char[12];
        var end = FixedText.WriteHundredths(buffer, 2, value);
        Assert.Equal(expected, new string(buffer, 2, end - 2));
    }

    [Fact]
    public void A_tap_outside_the_open_choice_on_frames_without_a_race_step_closes_it_once_with_one_cancel_sound()
    {
        var w = Race();
        var slot = w.Slot(0);
        w.Panel.PitStop(0);
        // Remembered so that sounds made while the race was starting are skipped by the count
        // below.
        var sounds = w.Race.Device.Sounds.Count;
        _engine.Host.ScriptedInput.Tap(((Graphic)w.Widgets.TopBanner.GetComponent<Graphic>()!).RectTransform.ScreenRect.Center);
        // Runs canvas frames alone: closing the choice must not depend on the race making a step.
        _engine.Host.RunFrames(4);

        Assert.False(slot.m_tireChoicePanel!.ActiveSelf);
        Assert.Equal(1f, slot.m_buttonsGroup!.Alpha);
        Assert.Single(w.Race.Device.Sounds.Skip(sounds), s => s.Name == DriversPanelController.CancelSound);
    }

    [Fact]
    public void The_pit_distance_reads_dashes_on_a_circuit_without_a_length()
    {
        var w = Race();
        // The circuit is a nullable value, so a copy with the changed length is assigned back. A
        // length of 0 leaves nothing to divide a distance by, and dashes take the place of a
        // number.
        w.Panel.circuit = w.Panel.circuit!.Value with { Lenght = 0 };
        // Orders a tyre first, so that the block has a pit distance to show.
        w.Panel.SwitchTire(0, 0);
        w.Panel.UpdateDistances();
        Assert.Equal("---", w.Slot(0).m_distanceToPit!.Text.TrimEnd());
    }

    [Fact]
    public void A_race_driven_by_taps_on_the_panel_runs_as_the_same_race_driven_by_player_commands()
    {
        var byCode = Race();
        var commands = byCode.Race.Root.Commands;
        // Commands are given right before step 10, 40 or 80 is run, and the state hash after 600
        // steps sums up the whole race.
        var hashByCode = Drive(byCode, (step, w) =>
        {
            switch (step)
            {
                case 10:
                    commands.SwitchDriveMode(0, 4);
                    break;
                case 40:
                    commands.SwitchTire(1, 0);
                    commands.SwitchPitStop(1, true);
                    break;
                case 80:
                    commands.PressBoost(0);
                    break;
            }
        });

        var byTaps = Race();
        var hashByTaps = Drive(byTaps, (step, w) =>
        {
            // A tap lands one frame before its step: the press on one frame, the click on the next.
            switch (step)
            {
                case 10:
                    w.Panel.SwitchDriveMode(0, 4);
                    break;
                // The tap queued at 38 clicks on frame 39 and opens the choice; the tyre tap
                // queued at 39 clicks on frame 40. As the frame precedes the race step, the order
                // meets step 40, where the other race gives it by command.
                case 38:
                    Press(w.Slot(1).m_pitStopButton!);
                    break;
                case 39:
                    Press(w.Slot(1).m_tireChoiceButtons[0]!);
                    break;
                // Queued at 79, clicked on frame 80, in time for the step at which the other race
                // calls PressBoost.
                case 79:
                    w.Slot(0).m_boostButton!.Interactable = true;
                    Press(w.Slot(0).m_boostButton!);
                    break;
            }
        });

        Assert.Equal(hashByCode, hashByTaps);
    }

    /// <summary>
    /// Queues the tap and runs no frame, unlike Tap: Drive owns the frames, and extra steps here
    /// would shift the race against its twin.
    /// </summary>
    private void Press(Selectable control) => _engine.Host.ScriptedInput.Tap(((Graphic)control.TargetGraphic!).RectTransform.ScreenRect.Center);

    private ulong Drive(World w, Action<int, World> at)
    {
        for (var step = 0; step < 600; step++)
        {
            at(step, w);
            // The frame comes before the step, so a click handled on it is already an order when
            // the race moves.
            _engine.Host.RunFrame();
            w.Race.Step();
        }

        return HeadlessRace.StateHashOf(w.Race.Root.Context, w.Ai);
    }

    [Fact]
    public void The_lights_come_on_0_8_s_apart_start_the_music_then_show_the_HUD_at_4_8_s_and_the_panel_at_9_3_s()
    {
        var w = Race(toPanel: false);
        var hud = w.Hud;
        var lights = new List<(int Index, int Step)>();
        w.Race.Events.AddListener<OnRacingLightTurningOn>(e => lights.Add((e.index, w.Race.Steps)));
        var group = hud.m_hideBeforeStart[0];
        int? hudAt = null;
        int? panelAt = null;
        w.Race.RunUntil(RacingState.COUNTDOWN);
        while (panelAt is null && w.Race.Steps < 100_000)
        {
            // The race is stepped without canvas frames, so the times measured below come from
            // race steps and not from the display rate.
            w.Race.Step();
            // Keeps the first step at which the condition holds. The five lights are required too,
            // because the group's alpha could be 1 before the lights have run.
            hudAt ??= group.Alpha == 1f && lights.Count == 5 ? w.Race.Steps : null;
            panelAt ??= w.Slot(0).m_driverPanel!.ActiveSelf && hudAt is not null ? w.Race.Steps : null;
        }

        Assert.Equal([0, 1, 2, 3, 4], lights.Select(l => l.Index));
        Assert.Equal((0f, 4f), hud.LightSequence);
        var start = lights[0].Step;
        // Times count from the first lamp, not from the start of the race; steps are turned into
        // seconds by the fixed step's length.
        float Seconds(int step) => (step - start) * RaceSceneRoot.FixedStepDuration;
        Assert.Equal([0f, 0.8f, 1.6f, 2.4f, 3.2f], lights.Select(l => MathF.Round(Seconds(l.Step), 2)));
        Assert.Equal(4.8f, Seconds(hudAt!.Value), 1);
        Assert.Equal(9.3f, Seconds(panelAt!.Value), 1);
        Assert.Contains((MusicManager.InRace, 0.3f), w.Race.Device.Music);
        Assert.All(hud.m_racingLight.Concat(hud.m_racingLightOn).Append(hud.m_racingLightbackground), o => Assert.False(o!.ActiveSelf));
        // Shown again after the sequence: the lamps and their background return, but unlit, so
        // nothing of the last run is left on.
        hud.DisplayLights();
        Assert.All(hud.m_racingLight.Append(hud.m_racingLightbackground), o => Assert.True(o!.ActiveSelf));
        Assert.All(hud.m_racingLightOn, o => Assert.False(o!.ActiveSelf));
    }

    // The tyre choice opens over its block, the car followed or not: the drive mode's knob, at
    // either end of its track, does not show beside or below the choice, the choice leaves the
    // dimmed buttons whole, and it is not dimmed with the block of a car not followed.
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 0, 4f)]
    [InlineData(1, 0, 0f)]
    [InlineData(1, 0, 4f)]
    public void The_tyre_choice_covers_the_drive_mode_knob_and_leaves_the_buttons_whole(int slotIndex, int followed, float mode)
    {
        var w = Race();
        w.Panel.FollowDriver(followed);
        var slot = w.Slot(slotIndex);
        // 0 and 4 put the knob at the two ends of its track, where it is most likely to stick out
        // beside the choice.
        slot.m_driveModeSliders!.Value = mode;
        Tap(w, slot.m_pitStopButton!);
        _engine.Host.RunFrame();

        var choice = Rect(slot.m_tireChoicePanel!);
        var knob = slot.m_driveModeSliders.HandleRect!.ScreenRect;
        Assert.True(choice.YMin <= knob.YMin && choice.XMin <= knob.XMin && choice.XMax >= knob.XMax, "the knob at " + knob + " shows beside the choice at " + choice);
        foreach (var button in new[] { slot.m_pitStopButton!.SceneObject, slot.m_boostButton!.SceneObject })
        {
            Assert.False(choice.Overlaps(Rect(button)), button.Name + " lies under the tyre choice");
        }

        var tyre = (Graphic)slot.m_tireChoiceButtons[0]!.TargetGraphic!;
        // Picks the tyre's own hit by reference, as other graphics lie at the same point. Its
        // Alpha tells how strongly it is drawn, so 1 means that no dimmed parent has faded it.
        var drawn = UiSystem.Current.RaycastAll(tyre.RectTransform.ScreenRect.Center).Single(v => ReferenceEquals(v.Graphic, tyre));
        Assert.Equal(1f, drawn.Alpha);
    }

    // At the box the player watches the tyre and fuel come back and may change the drive mode for
    // the way out: the chronometer leaves the header, both gauges with their figures and the drive
    // mode in sight, on the followed block and on the other one, and the buttons' row it lies over
    // does not read through it.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_pit_stop_chronometer_leaves_the_gauges_and_the_drive_mode_in_sight(int slotIndex, int followed)
    {
        var w = Race();
        w.Panel.FollowDriver(followed);
        w.Race.Events.TriggerEvent(new OnPitStop(w.Car(slotIndex), TireType.Soft));
        // A single short tick puts the chronometer on show, and the frame after it lays the block
        // out for measuring.
        w.Panel.UpdateLogic(0.02f);
        _engine.Host.RunFrame();

        var slot = w.Slot(slotIndex);
        Assert.True(slot.m_pitStopTimerParent!.ActiveInHierarchy);
        var chronometer = Rect(slot.m_pitStopTimerParent);
        // Paired with names so that a failure says which part is covered.
        var inSight = new (string Name, Rect Rect)[]
        {
            ("name", slot.m_name!.RectTransform.ScreenRect),
            ("lap", slot.m_lap!.RectTransform.ScreenRect),
            ("tyre gauge", slot.m_tireGauge!.m_parent!.ScreenRect),
            ("tyre figure", slot.m_tireGauge.Value!.RectTransform.ScreenRect),
            ("fuel gauge", slot.m_gasGauge!.m_parent!.ScreenRect),
            ("fuel figure", slot.m_gasGauge.Value!.RectTransform.ScreenRect),
            ("drive mode", slot.m_driveModesParent!.ScreenRect),
        };
        foreach (var (name, rect) in inSight)
        {
            Assert.False(chronometer.Overlaps(rect), "the chronometer at " + chronometer + " covers the " + name + " at " + rect);
        }

        Assert.True(Rect(slot.m_driverPanel!).Contains(chronometer.Center), "the chronometer left its block");
        var back = slot.m_pitStopTimerParent.GetComponent<Image>()!;
        // Lets the ray find the panel, which takes no taps, to read how opaque it is drawn.
        back.RaycastTarget = true;
        var drawn = UiSystem.Current.RaycastAll(chronometer.Center).Single(v => ReferenceEquals(v.Graphic, back));
        // The drawn strength and the image's own alpha multiply, so the product is 1 just when
        // both are, and the buttons below cannot show through.
        Assert.Equal(1f, drawn.Alpha * back.Color.A);
    }

    private static Rect Rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    // The lights come while the minimap already shows its cars on the grid: the panel behind the
    // lamps and every lamp leave the map clear.
    // The unlit lamps stay up a moment after the start, while the standings column is already in.
    [Theory]
    [InlineData(RaceHudBuilder.MinimapImageName)]
    [InlineData(RaceHudBuilder.StandingsName)]
    [InlineData(DriversPanelBuilder.PauseButtonName)]
    [InlineData(RaceHudBuilder.TopBannerName)]
    public void The_start_lights_leave_the_hud_beside_them_clear(string widget)
    {
        var w = Race(toPanel: false);
        // Shows the lamps directly instead of waiting for the race to reach its countdown.
        w.Hud.DisplayLights();
        _engine.Host.RunFrame();

        var other = Objects.FindByName(widget)!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var light in w.Hud.m_racingLight.Append(w.Hud.m_racingLightbackground))
        {
            var rect = light!.GetComponent<RectTransform>()!.ScreenRect;
            // A hidden lamp could have a rectangle that overlaps nothing, so being shown is
            // checked before the overlap.
            Assert.True(light.ActiveInHierarchy, light.Name + " is not shown");
            Assert.False(other.Overlaps(rect), light.Name + " lies over " + widget);
        }
    }

    [Fact]
    public void A_finished_car_shows_its_place_and_points_unless_it_ran_out_of_fuel_before()
    {
        var w = Race();
        // The breakdown comes first and the result second: the later result must not put the
        // finish card over the no-fuel card.
        w.Race.Events.TriggerEvent(new OnCarBroken(w.Car(1), RetirementType.NOGAS));
        w.Race.Model.RaiseOnRaceResultEvent(w.Car(0), 0, 90f, 0, "", 0);
        w.Race.Model.RaiseOnRaceResultEvent(w.Car(1), 5, 95f, 0, "", 0);

        var finished = w.Slot(0).m_carFinished!;
        Assert.True(finished.IsShown);
        // Places count from 0 in the result, so place 0 uses the text key DriverPosition.1 and the
        // points of RacePoints(0, false).
        Assert.Equal((GameTexts.Get("DriverPosition.1", "1"), "+" + w.Race.Model.Services.RacePoints(0, false)), (finished.m_firstText!.Text, finished.m_secondText!.Text));
        Assert.Equal(w.Race.Model.MemoryAlignedDrivers[w.Car(0)].Name, finished.m_driverName!.Text);
        Assert.True(w.Slot(1).m_noFuel!.IsShown);
        Assert.False(w.Slot(1).m_carFinished!.IsShown);
        Assert.Equal(w.Race.Model.MemoryAlignedDrivers[w.Car(1)].Name, w.Slot(1).m_noFuel!.m_driverName!.Text);

        // Each card covers its block alone: nothing of the block under it is left to show through.
        foreach (var card in new[] { finished, w.Slot(1).m_noFuel! })
        {
            var block = card.Transform.Parent!;
            // Collects the block's children that are still on; the list must hold the card and
            // nothing else.
            var shown = Enumerable.Range(0, block.ChildCount).Select(i => block.GetChild(i).SceneObject).Where(o => o.ActiveSelf);
            Assert.Equal([card.SceneObject], shown);
        }
    }

    // Garage entries and exits of the followed car and of another car: only the first entry of the
    // followed car is announced, every exit of the followed car is.
    [Fact]
    public void The_pit_stop_sound_plays_only_at_the_followed_cars_first_garage_entry_and_the_exit_sound_at_each_exit()
    {
        var w = Race();
        var followed = w.Hud.m_carTargeted;
        // Whichever of the two player cars the camera does not follow.
        var other = w.Car(1) == followed ? w.Car(0) : w.Car(1);
        var sounds = w.Race.Device.Sounds;
        var before = sounds.Count;
        var bus = w.Race.Events;
        // The followed car's first visit gives both sounds, the other car's gives none, and the
        // followed car's second gives the exit sound alone, hence the three names expected.
        foreach (var car in new[] { followed, other, followed })
        {
            bus.TriggerEvent(new OnPitStopGarageEnter(car));
            bus.TriggerEvent(new OnPitStopGarageExit(car));
        }

        // Other sounds of the race may fall in the same stretch, so the list is narrowed to these
        // two names.
        var played = sounds.Skip(before).Select(s => s.Name).Where(n => n is "PitStop" or "LeavePitStop").ToList();
        Assert.Equal(["PitStop", "LeavePitStop", "LeavePitStop"], played);
    }

    [Fact]
    public void Following_a_car_raises_the_switch_only_for_a_new_car_and_asks_the_pit_lane_detail_in_the_pit_lane()
    {
        var w = Race();
        var switches = new List<string>();
        var bus = w.Race.Events;
        bus.AddListener<OnTargetSwitch>(e => switches.Add("switch " + e.indexCar));
        bus.AddListener<OnTargetSwitchUI>(e => switches.Add("ui " + e.indexCar));
        bus.AddListener<OnSwitchPitstopLOD>(e => switches.Add("lod " + e.lodLevel));
        var first = w.Car(0);
        // The first car is already followed, so this call gives "ui" and "lod 1" but no "switch".
        w.Hud.SwitchTargetCamera(0);
        // The highest racing line stands for the pit lane. Placing the second car on it makes the
        // next switch ask for "lod 0".
        w.Race.Model.MemoryAlignedRacingLines[w.Car(1)] = w.Hud.RacingLineCount - 1;
        w.Hud.SwitchTargetCamera(1);

        Assert.Equal(["ui " + first, "lod 1", "switch " + w.Car(1), "ui " + w.Car(1), "lod 0"], switches);
        Assert.Equal(w.Car(1), w.Race.Model.CarTargeted);
    }

    [Theory]
    [InlineData(RaceType.None, 9, 10, false)]
    [InlineData(RaceType.Local, 9, 10, true)]
    [InlineData(RaceType.Local, 12, 12, true)]
    public void The_boost_shortcut_boosts_the_followed_car_in_a_raced_race_and_advances_the_boost_tutorial(RaceType type, int tutorial, int after, bool boosted)
    {
        var w = Race();
        var pressed = new List<int>();
        w.Race.Events.AddListener<OnBoostPressed>(e => pressed.Add(e.indexCar));
        // The race type is changed just around the shortcut and put back before the assertions.
        var kept = w.Race.Model.Type;
        w.Race.Model.Type = type;
        _tutorial = tutorial;
        w.Hud.UseBoost();
        // Applies the waiting orders at once, so OnBoostPressed is raised without running a race
        // step.
        w.Race.Root.Commands.ApplyOrders();
        w.Race.Model.Type = kept;
        // The two effects are separate: with RaceType.None the tutorial still goes from 9 to 10
        // though nothing is boosted, and at 12 the boost happens while the tutorial stays.
        Assert.Equal(after, _tutorial);
        Assert.Equal(boosted ? [w.Hud.m_carTargeted] : [], pressed);
    }

    [Fact]
    public void A_drivers_bubble_lasts_its_seconds_of_displayed_frames_however_many_race_steps_run()
    {
        var w = Race();
        var host = _engine.Host;
        // Eight frames of 0.1 s are 0.8 s, short of the bubble's second; three more make 1.1 s.
        // The race steps add up to about 0.66 s in all, so a bubble timed by them would still be
        // up at the end.
        host.FrameTime = 0.1;
        w.Panel.SendDriverMessage(0, "Box this lap", 1f);
        for (var f = 0; f < 8; f++)
        {
            // A fast-forwarded frame runs several race steps.
            for (var k = 0; k < 4; k++)
            {
                w.Panel.UpdateLogic(0.02f);
            }

            host.RunFrame();
        }

        Assert.True(w.Slot(0).m_messageParent!.ActiveSelf);
        Assert.False(w.Panel.ReadyForMessage[0]);
        Assert.Equal("Box this lap", w.Slot(0).m_messageText!.Text);
        host.RunFrames(3);
        // The frames have used up the time; one more panel update follows before the slot is read
        // as free for another message.
        w.Panel.UpdateLogic(0.02f);
        Assert.False(w.Slot(0).m_messageParent!.ActiveSelf);
        Assert.True(w.Panel.ReadyForMessage[0]);
    }

    [Fact]
    public void The_first_tutorial_races_three_light_parts_light_two_two_and_one_lamps_each_then_advance_the_tutorial()
    {
        var w = Race(toPanel: false);
        var hud = w.Hud;
        var seen = new List<string>();
        w.Race.Events.AddListener<OnRacingLightTurningOn>(e => seen.Add("lamp " + e.index));
        w.Race.Events.AddListener<OnTurnOffSceneryCam>(_ => seen.Add("scenery off"));
        _tutorial = 10;
        // Starts one part, advances the lights in steps of 0.02 s and then logs the tutorial
        // number: 110 steps are 2.2 s and 160 are 3.2 s.
        void Run(Action part, int steps)
        {
            part();
            for (var i = 0; i < steps; i++)
            {
                hud.StepLights(0.02f);
            }

            seen.Add("tutorial " + _tutorial);
        }

        Run(() => hud.RacingLightSequenceTutoStart(), 110);
        Run(hud.CoRacingLightSequenceTutoMiddle, 110);
        Run(hud.CoRacingLightSequenceTutoEnd, 160);

        // The first two parts move the tutorial from 10 to 11 and 12 themselves. The third leaves
        // it at 12, because its advance was handed to After and waits in `_delayed`.
        Assert.Equal(["lamp 0", "lamp 1", "tutorial 11", "lamp 2", "lamp 3", "tutorial 12", "lamp 4", "scenery off", "tutorial 12"], seen);
        Assert.Single(_delayed);
        _delayed[0]();
        Assert.Equal(13, _tutorial);
        Assert.Contains((MusicManager.InRace, 0.3f), w.Race.Device.Music);
        Assert.All(hud.m_racingLightOn, o => Assert.False(o!.ActiveSelf));
        Assert.Equal(1f, hud.m_hideBeforeStart[0].Alpha);
        // No light routine may outlive the sequence, or it would go on changing the lamps.
        Assert.Equal(0, hud.LightRoutinesRunning);
    }

    // Fuel and reliability left, the last lap or not, the drive mode: the tips given (F fuel, L
    // last-lap fuel, R reliability).
    [Theory]
    [InlineData(0.24f, 0.9f, false, 2, "F")]
    [InlineData(0.24f, 0.9f, true, 2, "L")]
    [InlineData(0.24f, 0.9f, true, 0, "")]
    [InlineData(0.3f, 0.9f, false, 2, "")]
    [InlineData(0.3f, 0.3f, false, 2, "R")]
    [InlineData(0.3f, 0.3f, false, 0, "")]
    [InlineData(0.3f, 0.3f, true, 2, "")]
    public void After_the_tutorial_low_fuel_and_reliability_give_their_tips(float fuel, float reliability, bool lastLap, int mode, string expected)
    {
        var w = Race();
        var car = w.Car(0);
        w.Race.Model.MemoryAlignedRacingGas[car].currentAmount = fuel;
        w.Race.Model.MemoryAlignedRacingReliability[car].currentAmount = reliability;
        // Laps count from 0, so the last one is m_lapNb - 1.
        w.Ai.m_currentLapNb[car] = lastLap ? w.Ai.m_lapNb - 1 : 0;
        // The mode decides as well: in mode 0 neither the last-lap fuel tip nor the reliability
        // tip is given, though the same amounts in mode 2 bring them.
        w.Hud.m_currentDriveMode[car] = mode;
        _tutorial = DriversPanelController.HqGainSecondLevel;
        // Takes the place of the race's message boxes, so tips are recorded as they are sent and
        // need no display time.
        var sent = new RecordedTips();
        w.Hud.TipMessages = sent;
        w.Panel.UpdateLogic(0.02f);

        // The second car may earn tips of its own, so they are filtered out. An unexpected step
        // becomes '?' and breaks the comparison instead of vanishing.
        var tips = sent.Shown().Where(t => t.Driver == 0).Select(t => t.Step switch
        {
            PostTutoStep.FUEL => 'F',
            PostTutoStep.FUEL_LAST_LAP => 'L',
            PostTutoStep.RELIABILITY => 'R',
            _ => '?',
        });
        Assert.Equal(expected, string.Concat(tips));
    }

    [Fact]
    public void Low_fuel_before_the_last_lap_gives_the_fuel_tip_and_the_last_lap_tip_waits_for_the_last_lap()
    {
        var w = Race();
        var car = w.Car(0);
        w.Race.Model.MemoryAlignedRacingGas[car].currentAmount = 0.2f;
        // Two laps before the last, so the low fuel calls for the general tip and not the last-lap
        // one.
        w.Ai.m_currentLapNb[car] = w.Ai.m_lapNb - 3;
        w.Hud.m_currentDriveMode[car] = (int)DriverState.NEUTRAL;
        _tutorial = DriversPanelController.HqGainSecondLevel;
        var sent = new RecordedTips();
        w.Hud.TipMessages = sent;
        string Shown() => string.Concat(sent.Shown().Where(t => t.Driver == 0).Select(t => t.Step == PostTutoStep.FUEL ? 'F' : t.Step == PostTutoStep.FUEL_LAST_LAP ? 'L' : '?'));

        w.Panel.UpdateLogic(0.02f);
        // The second update repeats the same low fuel; "F" and not "FF" shows that the tip is not
        // sent again.
        w.Panel.UpdateLogic(0.02f);
        Assert.Equal("F", Shown());
        // The earlier fuel tip must not use up the last-lap tip: with the same fuel, the new lap
        // adds an 'L'.
        w.Ai.m_currentLapNb[car] = w.Ai.m_lapNb - 1;
        w.Panel.UpdateLogic(0.02f);
        Assert.Equal("FL", Shown());
    }

    // A tip sent through the race's own messages lights its element when it shows, in a box that
    // element leaves clear: the car's pit-stop button or drive-mode control, the auto-race button;
    // the zoom tip lights nothing.
    [Theory]
    [InlineData(PostTutoStep.FUEL, 0, "pit 0")]
    [InlineData(PostTutoStep.FUEL, 1, "pit 1")]
    [InlineData(PostTutoStep.RELIABILITY, 1, "mode 1")]
    [InlineData(PostTutoStep.FUEL_LAST_LAP, 0, "mode 0")]
    [InlineData(PostTutoStep.FAST_TRACK, -1, "auto race")]
    [InlineData(PostTutoStep.ZOOM, -1, "")]
    public void A_tip_lights_the_element_it_is_about_when_the_race_messages_show_it(PostTutoStep step, int driver, string lit)
    {
        var w = Race();
        // Uses real message boxes on the race's own canvas, so the position of the box and of the
        // lit element can be compared on one screen.
        var messages = Pitlane.Game.Race.Hud.Messages.RaceMessagesBuilder.Build(w.Widgets.Canvas, RaceHudBuilder.MessagesBottom);
        _engine.Host.RunFrame();
        var expected = lit switch
        {
            "pit 0" => w.Slot(0).m_pitStopButton!.SceneObject,
            "pit 1" => w.Slot(1).m_pitStopButton!.SceneObject,
            "mode 0" => w.Slot(0).m_driveModesParent!.SceneObject,
            "mode 1" => w.Slot(1).m_driveModesParent!.SceneObject,
            "auto race" => w.Hud.m_autoRace!.SceneObject,
            _ => null,
        };

        w.Hud.PostTutorial.HandleStep(step, driver);
        // Runs until the tip has left the queue; 2000 frames is the limit, and the check on
        // QueuedTips below reports a tip that never showed.
        for (var frame = 0; frame < 2000 && messages.QueuedTips > 0; frame++)
        {
            Step(w);
        }

        Step(w, 2);
        // The onboarding controller's highlighted elements are what is lit. The whole list is
        // compared, so a second element lit by mistake fails too.
        var lifted = w.Hud.OnboardingController.highlightedElements.Select(h => h.rectTransform?.SceneObject).ToList();
        Assert.Equal(0, messages.QueuedTips);
        Assert.Equal(expected is null ? [] : [expected], lifted);
        if (expected is not null)
        {
            // The lit element, drawn above the boxes, leaves the tip's text readable.
            var box = messages.Current!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(box.Overlaps(expected.GetComponent<RectTransform>()!.ScreenRect), lit + " covers its tip");
        }
    }

    // The boxes open over the race while the player may reach for the row beside the bottom
    // band: none of the three hides the fast-forward button or the weather change.
    [Fact]
    public void No_message_box_covers_the_fast_forward_button_or_the_weather_change()
    {
        var w = Race();
        var messages = Pitlane.Game.Race.Hud.Messages.RaceMessagesBuilder.Build(w.Widgets.Canvas, RaceHudBuilder.MessagesBottom);
        _engine.Host.RunFrame();
        var row = new (string Name, SceneObject Widget)[]
        {
            ("fast-forward", w.Hud.m_autoRace!.SceneObject),
            ("weather change", w.Panel.m_weatherStart!.SceneObject.Transform.Parent!.SceneObject),
        };
        // The three boxes are measured where they are built, without sending a message, since
        // their places matter and not their content.
        foreach (var box in new[] { messages.m_messageLeft!, messages.m_messageCenter!, messages.m_messageRight! })
        {
            var area = box.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var (name, widget) in row)
            {
                Assert.False(area.Overlaps(widget.GetComponent<RectTransform>()!.ScreenRect), box.SceneObject.Name + " covers the " + name);
            }
        }
    }

    [Fact]
    public void The_element_a_tip_lit_goes_back_when_the_next_tip_shows_before_its_light_ends()
    {
        var w = Race();
        var messages = Pitlane.Game.Race.Hud.Messages.RaceMessagesBuilder.Build(w.Widgets.Canvas, RaceHudBuilder.MessagesBottom);
        _engine.Host.RunFrame();
        var autoRace = w.Hud.m_autoRace!.SceneObject;
        // Lighting an element moves it under another parent, so the original one is remembered to
        // check the return.
        var parent = autoRace.Transform.Parent;

        w.Hud.PostTutorial.HandleStep(PostTutoStep.FAST_TRACK, -1);
        // Three steps let the first tip show and light its button; the second is sent while that
        // light is still on.
        Step(w, 3);
        w.Hud.PostTutorial.HandleStep(PostTutoStep.FUEL, 1);
        for (var frame = 0; frame < 2000 && messages.QueuedTips > 0; frame++)
        {
            Step(w);
        }

        Step(w, 2);
        // The list must hold the new tip's button alone, which means that the first highlight was
        // ended and not merely covered.
        Assert.Equal([w.Slot(1).m_pitStopButton!.SceneObject], w.Hud.OnboardingController.highlightedElements.Select(h => h.rectTransform?.SceneObject));
        Assert.Same(parent, autoRace.Transform.Parent);
    }

    [Fact]
    public void The_second_driver_tip_points_at_the_second_drivers_block()
    {
        var w = Race();
        Assert.Same(w.Slot(1).m_driverPanel, w.Hud.TipAnchorOf(TipAnchor.SecondDriver, -1));
        // Driver -1 names no driver. The second driver's anchor does not need one, but a pit-stop
        // anchor cannot be resolved without it and gives null.
        Assert.Null(w.Hud.TipAnchorOf(TipAnchor.PitStop, -1));
    }

    // What the player does learns a tip for good: a pinch of the race camera the zoom tip, a
    // press of the fast-forward button the fast-forward tip.
    [Theory]
    [InlineData(PostTutoStep.ZOOM, "ZOOM")]
    [InlineData(PostTutoStep.FAST_TRACK, "FAST_TRACK")]
    public void The_players_own_action_while_the_tips_run_learns_its_tip_for_good(PostTutoStep step, string key)
    {
        var w = Race();
        _tutorial = DriversPanelController.HqGainSecondLevel;
        // Put at FIRST_TIME, so a DONE read later must come from the player's action.
        w.Hud.PostTutorial.SetStep(step, PostTutoState.FIRST_TIME);

        if (step == PostTutoStep.ZOOM)
        {
            // Calls the camera's callback directly in place of a pinch.
            w.Hud.RacingCamera!.ZoomTipLearnt!();
        }
        else
        {
            w.Hud.m_autoRace!.SceneObject.GetComponent<AutoRaceButton>()!.Press();
        }

        Assert.Equal(PostTutoState.DONE, w.Hud.PostTutorial.GetStep(step));
        // The state is also written under the tip's key in the settings; the default of -1 is
        // there to tell a missing key from a stored one.
        Assert.Equal((int)PostTutoState.DONE, Settings.GetInt(key, -1));
    }

    [Fact]
    public void The_standings_panel_slides_towards_its_place_and_ends_exactly_on_it()
    {
        var w = Race(toPanel: false);
        var host = _engine.Host;
        host.FrameTime = 0.1;
        var rect = w.Hud.m_raceRankingParent!;
        var start = rect.AnchoredPosition;
        var end = start + new Vector2(-400f, 0f);
        w.Hud.SlideRankingPanel(end, 15f, 0.5f);
        // Two frames of 0.1 s leave the panel between its ends: it must have moved by at least 1
        // and still be at least 0.5 short of the target.
        host.RunFrames(2);
        Assert.InRange(rect.AnchoredPosition.X, end.X + 0.5f, start.X - 1f);
        host.RunFrames(6);
        // After eight frames, 0.8 s, the position must equal the target exactly: a slide that
        // merely comes closer on each frame would stop a fraction short.
        Assert.Equal(end, rect.AnchoredPosition);
    }
}
