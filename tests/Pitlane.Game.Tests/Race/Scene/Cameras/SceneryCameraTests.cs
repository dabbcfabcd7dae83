/*
 * Drives the race's scenery cameras by raising the events the race raises, then reads which
 * cameras are enabled, where they sit and what they follow. The first class works through a shared
 * CameraRig field: the constructor picks a rival, a test sets up its cameras and state, triggers
 * events or steps time, and asserts after each stage. Order matters there, since listeners and
 * cameras have to be in place before the event that uses them. Some tests call a static rule or a
 * small component directly. The second class runs a whole race twice and compares the results, to
 * show that random camera picks do not change the race.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The grid, finish and pit-lane cameras and the small camera components.</summary>
[Collection(LogCollection.Name)]
public sealed class SceneryCameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cameras, events and log
    /// lines start fresh here and Dispose releases the rig after each case.
    /// </summary>
    private readonly CameraRig _rig = new();

    public SceneryCameraTests()
    {
        // A rival team: the first other team in the race.
        var model = _rig.Race.Model;
        var player = _rig.Race.Session.PlayerModel;
        // The rival must have exactly two positions, because the grid tests expect four car
        // indexes, two for the player and two for the rival. First throws if no such team is in
        // the race, which fails the test during setup.
        model.PlayerModel!.OpponentId = model.Participants.Values.First(p => p.Id != player.Id && p.Positions.Count == 2).Id;
    }

    public void Dispose() => _rig.Dispose();

    private SceneryCamera Scenery => _rig.Scenery;

    /// <summary>
    /// Returns the same list the listener goes on filling, so call it before the events of interest
    /// and read it after them. It ends up holding the car indexes in the order they were announced.
    /// </summary>
    private List<int> Selected()
    {
        var selected = new List<int>();
        _rig.Events.AddListener<OnCarGridCamSelected>(e => selected.Add(e.index));
        return selected;
    }

    [Fact]
    public void The_lights_show_the_player_and_rival_cars_highest_first_mirror_lights_0_and_2_and_light_4_opens_the_grid_start()
    {
        var gridStart = new Pitlane.Engine.SceneObject("Start").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        // Switched off by hand, so finding it on at the end can only come from the events.
        gridStart.Enabled = false;
        Scenery.gridStartCam = gridStart;
        var selected = Selected();
        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        // Copied after the grid start, which is when the indexes are read, so the later checks
        // compare against a fixed order.
        var expected = Scenery.playerAndRivalCarIndex.ToArray();
        Assert.Equal(4, expected.Length);
        Assert.Equal(expected.OrderDescending(), expected);
        Assert.False(gridStart.Enabled);

        for (var light = 0; light < 4; light++)
        {
            _rig.Events.TriggerEvent(new OnRacingLightTurningOn(light));
            // The first index is the car and the second the camera on that car. With the cars'
            // full sets, light n shows camera n of the nth car in the list.
            var cam = _rig.Display.GridCam[expected[light]]![light];
            Assert.True(cam.Enabled);
            // Light 0 expects 0.7 across the screen and x = -1, light 1 expects 0.3 and x = 2,
            // light 2 expects 0.7 and x = -3, light 3 expects 0.3 and x = 4.
            var mirrored = light % 2 == 0;
            Assert.Equal(mirrored ? 0.7f : 0.3f, cam.ScreenX, 4);
            Assert.Equal(mirrored ? -(light + 1f) : light + 1f, cam.Transform.LocalPosition.X);
        }

        // The fifth light has no car left to show. It adds nothing to the selected list, turns the
        // car cameras off and hands the view to the grid start camera.
        _rig.Events.TriggerEvent(new OnRacingLightTurningOn(4));
        Assert.Equal(expected, selected);
        Assert.True(gridStart.Enabled);
        Assert.All(_rig.Display.GridCam, cams => Assert.All(cams!, c => Assert.False(c.Enabled)));
    }

    // Two cameras on each car; numbers wrap round the car's own count.
    [Theory]
    [InlineData(CarCamGridSwitchType.ASC, new[] { 0, 1, 0, 1 })]
    [InlineData(CarCamGridSwitchType.DESC, new[] { 1, 0, 1, 0 })]
    public void Ordered_grid_cameras_go_round_a_cars_two_cameras(CarCamGridSwitchType order, int[] numbers)
    {
        for (var i = 0; i < _rig.Display.GridCam.Length; i++)
        {
            // With two cameras left, lights 2 and 3 would run past the end of the array unless the
            // number wraps: ascending gives 0, 1, 0, 1.
            _rig.Display.GridCam[i] = _rig.Display.GridCam[i]![..2];
        }

        Scenery.camOrder = order;
        Scenery.InitEvents();
        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        var shown = new List<int>();
        for (var light = 0; light < 4; light++)
        {
            _rig.Events.TriggerEvent(new OnRacingLightTurningOn(light));
            // IndexOf gives -1 when the active camera is not on this light's car, so the list
            // checks the car as well as the camera number.
            shown.Add(Array.IndexOf(_rig.Display.GridCam[Scenery.playerAndRivalCarIndex[light]]!, Scenery.previousActiveCam));
        }

        Assert.Equal(numbers, shown);
        Assert.DoesNotContain(_rig.Log, l => l.Contains(SceneryCamera.GridCameraError));
    }

    [Fact]
    public void Random_without_repeats_uses_each_number_once_then_starts_a_new_round()
    {
        Scenery.camOrder = CarCamGridSwitchType.RANDOMEXCL;
        Scenery.InitModels();
        // ToList makes the four draws happen now and once. Left lazy, the query would draw again
        // whenever it was read and upset the count below.
        var first = Enumerable.Range(0, 4).Select(_ => Scenery.SelectCamIndex(4)).ToList();
        Assert.Equal([0, 1, 2, 3], first.Order());
        var next = Scenery.SelectCamIndex(4);
        Assert.InRange(next, 0, 3);
        // The fifth draw found the round used up, so four numbers were put back and one taken,
        // leaving three.
        Assert.Equal(3, Scenery.sequenceIndex.Count);
    }

    [Fact]
    public void An_unknown_order_logs_the_error_and_uses_camera_0()
    {
        Scenery.camOrder = (CarCamGridSwitchType)9;
        Assert.Equal(0, Scenery.SelectCamIndex(4));
        Assert.Contains(_rig.Log, l => l.Contains(SceneryCamera.GridCameraError));
    }

    [Fact]
    public void Pit_lane_events_before_the_grid_start_find_no_player_cars_and_change_nothing()
    {
        var lane = new Pitlane.Engine.SceneObject("Lane").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        lane.Enabled = false;
        Scenery.pitStopLaneCam = lane;
        Scenery.InitEvents();
        var car = _rig.PlayerCars[0];
        var t = _rig.Display.RacingCarsTransforms[car]!;
        // No grid start has been raised yet, so the player's car is not recognised and the lane
        // camera stays off.
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(car, t));
        _rig.Events.TriggerEvent(new OnPitstopPointPreviousExit(car));
        Assert.False(lane.Enabled);

        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        // The player's second car does not open the lane camera; the same event for the first car,
        // just below, does.
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(_rig.PlayerCars[1], _rig.Display.RacingCarsTransforms[_rig.PlayerCars[1]]!));
        Assert.False(lane.Enabled);
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(car, t));
        Assert.True(lane.Enabled);
        Assert.Equal(t, lane.Follow);
        Assert.Equal(SceneryCamera.SHADOW_DISTANCE_MIN, Scenery.ShadowDistance);
        _rig.Events.TriggerEvent(new OnPitLaneCamExitTrigger(car, t));
        Assert.False(lane.Enabled);
    }

    [Fact]
    public void The_simulations_pit_lane_triggers_name_the_car_by_number_and_the_lane_cameras_find_it_in_the_scene()
    {
        var enter = new Pitlane.Engine.SceneObject("Lane In").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        var exit = new Pitlane.Engine.SceneObject("Lane Out").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        (Scenery.pitStopLaneCam, Scenery.pitStopLaneCam2) = (enter, exit);
        Scenery.InitEvents();
        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        var car = _rig.PlayerCars[0];
        var t = _rig.Display.RacingCarsTransforms[car]!;

        // The triggers run in the simulation, which has no transforms.
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(car, null!));
        // Compared as a pair, so one check shows both that the entry camera is on and that the
        // exit camera is off.
        Assert.True((enter.Enabled, exit.Enabled) == (true, false));
        // The event carried a null transform, so this object can only have been looked up from the
        // car's number.
        Assert.Same(t, enter.Follow);
        // Leaving the point before the pit stop hands the shot from the entry camera to the exit
        // camera, which must then look at the same car.
        _rig.Events.TriggerEvent(new OnPitstopPointPreviousExit(car));
        Assert.True((enter.Enabled, exit.Enabled) == (false, true));
        Assert.Same(t, exit.LookAt);
        _rig.Events.TriggerEvent(new OnPitLaneCamExitTrigger(car, null!));
        Assert.True((enter.Enabled, exit.Enabled) == (false, false));
    }

    [Theory]
    [InlineData(RacingState.RACE, true, true)]
    [InlineData(RacingState.RACE, false, false)]
    [InlineData(RacingState.COUNTDOWN, true, false)]
    [InlineData(RacingState.GARAGE, true, false)]
    public void The_finish_camera_opens_for_the_players_last_metres_in_the_race_only(RacingState state, bool mine, bool opened)
    {
        var finish = new Pitlane.Engine.SceneObject("Finish").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        finish.Enabled = false;
        Scenery.gridFinishCam = finish;
        // The state is set before the event because the decision is taken when the event arrives:
        // the same message opens the camera in RACE and does nothing in COUNTDOWN or GARAGE.
        _rig.State = state;
        _rig.Events.TriggerEvent(new OnLastMetersReached(_rig.PlayerCars[0], mine));
        Assert.Equal(opened, finish.Enabled);
    }

    // The player's cars are 3 and 8. Per car, "F" over the line, "L" in its last metres, "." still
    // racing. Once the car it showed was over the line the shot swung after it down an empty
    // straight while the rest of the race came in behind.
    [Theory]
    [InlineData(3, "L.", 3, "the car coming in")]
    [InlineData(3, "F.", -1, "over the line, the other still a lap out: the line")]
    [InlineData(3, "FL", 8, "the other car in its last metres")]
    [InlineData(-1, "FL", 8, "from the line to the other car coming in")]
    [InlineData(3, "LL", 3, "the shown car keeps the shot while it comes in")]
    [InlineData(8, "FF", -1, "both over the line: the line")]
    [InlineData(8, "LF", 3, "the first car, still coming in after the second")]
    public void The_finish_shot_follows_the_players_cars_coming_in_and_turns_to_the_line_once_they_are_over(int aimed, string cars, int expected, string why)
    {
        // Both arrays are indexed by car number, not by place in the player's pair, so they must
        // reach past car 8.
        var finished = new bool[14];
        var lastMetres = new bool[14];
        int[] player = [3, 8];
        for (var k = 0; k < player.Length; k++)
        {
            finished[player[k]] = cars[k] == 'F';
            // A car over the line has also been through its last metres, so F sets both flags. For
            // "FL", car 3 has both and car 8 has the last metres alone, and the shot goes to 8.
            lastMetres[player[k]] = cars[k] is 'F' or 'L';
        }

        // The result is a car number, or -1 for the finish line itself.
        Assert.True(expected == Pitlane.Game.Race.Scene.RaceCameraRig.FinishShotCar(player, aimed, finished, lastMetres), why);
    }

    [Fact]
    public void The_countdowns_end_fades_to_black_three_tenths_before_the_grid_camera_path_ends()
    {
        Scenery.InitEvents();
        var seen = new List<string>();
        _rig.Events.AddListener<OnFadeToBlack>(e => seen.Add($"fade {e.fadeInTime} {e.fadeOutTime} {e.waitTime}"));
        _rig.Events.AddListener<OnTurnOffGridCam>(_ => seen.Add("path off"));
        _rig.Events.TriggerEvent(new OnStartGridSwitch(5f));
        // 234 steps of 0.02 s make 4.68 s, just short of the fade at 5 - 0.3 = 4.7 s. The next
        // step reaches it, and 15 more bring the total to 5 s, where the path ends.
        for (var i = 0; i < 234; i++)
        {
            Scenery.Step(0.02f);
        }

        Assert.Empty(seen);
        Scenery.Step(0.02f);
        Assert.Equal(["fade 0 0 0"], seen);
        for (var i = 0; i < 15; i++)
        {
            Scenery.Step(0.02f);
        }

        Assert.Equal(["fade 0 0 0", "path off"], seen);
    }

    [Fact]
    public void The_car_group_camera_at_a_quarter_of_the_lap_is_three_quarters_of_the_way_to_its_widest()
    {
        var group = new CarGroupCam(_rig.Race.Model) { minFov = 20f, maxFov = 60f };
        _rig.Race.Model.racingLineProgression = 0.25f;
        group.OnFrame();
        // 20 + 0.75 × (60 - 20) = 50. Widening in plain proportion to the lap would give 30 here.
        Assert.Equal(50f, group.FieldOfView);
    }

    [Fact]
    public void Qualifying_opens_on_the_patrol_turns_to_the_car_group_after_its_time_then_to_the_line_and_the_grid_puts_the_set_away()
    {
        _rig.State = RacingState.FREEPRACTICE;
        // Build the shots before reading the set and its animator from Scenery; the calls below
        // rely on both being there.
        var (group, keypad) = RaceCameraRig.BuildQualifShots(Scenery, new System.Numerics.Vector3(0f, 0f, 50f), System.Numerics.Vector3.UnitX, _rig.Race.Model);
        var set = Scenery.qualifStateDrivenCam!;
        var machine = Scenery.qualifAnimator!;
        // Before the run nothing of the set shows.
        Assert.False(set.Enabled);

        _rig.Events.TriggerEvent(new OnQualifBegin());
        string? Live()
        {
            // The state machine moves first and the camera set second, so the live child reflects
            // the state just entered. Without these two updates an event's effect would not show
            // in the name.
            machine.Update(0.02f);
            set.UpdateState(0.02f, 0.5f);
            return set.LiveChild?.Name;
        }

        Assert.True(set.Enabled);
        Assert.Equal("Qualif Patrol Cam", Live());
        Assert.Equal(_rig.Display.RacingCarsTransforms.Length, Scenery.qualifCarTargetGroup!.Members.Count);
        // The loop stops with at least about 0.03 s of patrol time left, so the patrol must still
        // be live. The 0.1 s step after it then crosses the limit, whatever small rounding the
        // float sum picked up.
        for (var t = 0f; t < Scenery.racePatrolTime - 0.05f; t += 0.02f)
        {
            Scenery.Step(0.02f);
        }

        Assert.Equal("Qualif Patrol Cam", Live());
        Scenery.Step(0.1f);
        Assert.Equal("Qualif Car Group Cam", Live());
        // At the end of the lap the view is back at its narrowest. OnFrame has to run after the
        // progress is set, since that is where the field of view is worked out.
        _rig.Race.Model.racingLineProgression = 1f;
        group.OnFrame();
        Assert.Equal(group.minFov, Scenery.qualifCarGroupCam!.FieldOfView);

        _rig.Events.TriggerEvent(new OnLastMetersReached(_rig.PlayerCars[0], true));
        Assert.Equal("Qualif Grid Finish Cam", Live());

        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        Assert.False(set.Enabled);
        Assert.NotNull(keypad.firstCam);

        // A second run starts on the patrol again, whatever the first one left set.
        _rig.Events.TriggerEvent(new OnQualifBegin());
        Assert.Equal("Qualif Patrol Cam", Live());
    }

    // The qualifying lap is shown fast: on the long straights the player's car crosses 150 to 200
    // metres a second on screen. A camera that lags along the car's way by a damping time fell that
    // far behind its spot ahead of the car and ended inside it.
    [Theory]
    [InlineData(60f)]
    [InlineData(200f)]
    public void The_car_group_camera_stays_ahead_of_the_car_on_a_fast_qualifying_straight(float speed)
    {
        RaceCameraRig.BuildQualifShots(Scenery, new System.Numerics.Vector3(0f, 0f, 50f), System.Numerics.Vector3.UnitX, _rig.Race.Model);
        var shot = Scenery.qualifCarGroupCam!;
        var car = new Pitlane.Engine.SceneObject("Car").Transform;
        shot.Follow = car;
        // Starts the camera at its spot for the new target, so the nearest distance measures lag
        // during the drive and not the first move into place.
        shot.Snap();
        var nearest = float.MaxValue;
        for (var frame = 0; frame < 180; frame++)
        {
            // At 200 m/s the car moves about 3.3 m a frame, or 600 m over the 180 frames, which is
            // three seconds.
            car.Position += System.Numerics.Vector3.UnitZ * (speed / 60f);
            shot.UpdateState(1f / 60f, 0.5f);
            // The car drives towards +Z, so this difference is the camera's lead. The smallest
            // value is kept because one bad frame is enough to put the view inside the car.
            nearest = Math.Min(nearest, shot.Placement.Position.Z - car.Position.Z);
        }

        // Some lag is allowed, but the lead must stay above three quarters of the offset the shot
        // is built with.
        Assert.True(nearest > RaceCameraRig.QualifCarGroupOffset.Z * 0.75f, $"the camera came within {nearest} m ahead of the car");
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void The_keypad_switches_between_two_cameras_and_key_2_wins(bool key1, bool key2, bool firstOn)
    {
        var a = new Pitlane.Engine.SceneObject("A").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        var b = new Pitlane.Engine.SceneObject("B").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        // With both keys down the second camera ends up on and the first off, so exactly one of
        // the two is live in each case.
        new KeypadCameraSwitch { firstCam = a, secondCam = b }.OnFrame(key1, key2);
        Assert.Equal(firstOn, a.Enabled);
        Assert.Equal(!firstOn, b.Enabled);
    }
}

/// <summary>The cinematic cameras' random picks leave the race alone.</summary>
[Collection(LogCollection.Name)]
public sealed class SceneryCameraRaceTests
{
    [Fact]
    public void Random_grid_shots_leave_the_race_the_same()
    {
        // Runs one full race in its own engine scope, disposed before the next run starts, and
        // returns the step count and the final car positions.
        static (int, string) Run(bool randomShots)
        {
            using var engine = new EngineScope();
            var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
            if (randomShots)
            {
                race.Root.Scenery.camOrder = CarCamGridSwitchType.RANDOM;
                var display = race.Root.Scenery.carDisplayModel;
                // Random picks need cameras to choose from, so each car slot gets four.
                display.GridCam = new Pitlane.Engine.Rendering.Cameras.VirtualCamera[]?[RaceModel.MaxCars];
                for (var i = 0; i < RaceModel.MaxCars; i++)
                {
                    display.GridCam[i] = [.. Enumerable.Range(0, 4).Select(k => new Pitlane.Engine.SceneObject("G").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>())];
                }
            }

            // Both runs must reach the end of the race; otherwise two equally unfinished races
            // could compare as equal.
            Assert.True(race.RunUntil(RacingState.ENDRACE));
            // Takes just the slots in use. The R format writes a float so that it reads back to
            // the same value, so even a tiny drift in position changes the text.
            var cars = race.Model.MemoryAlignedCars.Take(race.Model.CarCount).Select(c => $"{c.position.x:R},{c.position.y:R}");
            return (race.Steps, string.Join(";", cars));
        }

        // The tuples compare by value: one extra step or one differing coordinate fails the test.
        Assert.Equal(Run(false), Run(true));
    }
}
