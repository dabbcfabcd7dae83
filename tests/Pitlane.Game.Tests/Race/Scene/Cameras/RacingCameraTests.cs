/*
 * Tests RacingCamera through a CameraRig, which supplies the event service, car display, tutorial
 * step, race state and a Step that passes touches and runs a frame. The camera has two views,
 * orbit and top view; DoubleTapped moves between them and works only while m_allowedToDoubleTap is
 * set, so the top-view tests set it first. Distances, zoom and positions are read from the camera
 * after stepping, while focus, pit and weather behaviour is set off by events. The pit tests also
 * record which events the camera itself raises in answer.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using static Pitlane.Game.Tests.Race.Scene.Cameras.CameraRig;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The race camera's orbit, zoom, top view, view switching, focus and pit situations.</summary>
[Collection(LogCollection.Name)]
public sealed class RacingCameraTests : IDisposable
{
    /// <summary>
    /// The tutorial step at which the top view is first offered. One below it the view is refused,
    /// and entering exactly on it moves the tutorial on by one.
    /// </summary>
    private const int PromptTopView = (int)Pitlane.Game.Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW;

    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RacingCamera Camera => _rig.Camera;

    // Two fingers spread apart by the given pixels in one update, from the farthest orbit.
    [Theory]
    [InlineData(2f, 55f)]
    [InlineData(4f, 40f)]
    [InlineData(-3f, 75f)]
    public void A_pinch_moves_the_orbit_distance_by_ten_per_pixel_within_its_bounds(float spread, float distance)
    {
        Camera.m_distance = 75f;
        // Each finger takes half the spread, in opposite directions. From 75, two pixels give 75 -
        // 20 = 55; four would give 35 and stop at the near bound 40; closing by three would give
        // 105 and stop at 75.
        _rig.Step(Finger(0, TouchPhase.Moved, 100f - (spread / 2f), 100f, -spread / 2f), Finger(1, TouchPhase.Moved, 200f + (spread / 2f), 100f, spread / 2f));

        Assert.Equal(distance, Camera.m_distance, 3);
    }

    [Fact]
    public void One_finger_turns_the_orbit_two_never_do_and_a_touch_begun_on_the_interface_waits_for_every_finger_to_lift()
    {
        _rig.Step(Finger(0, TouchPhase.Began, 100f, 100f));
        _rig.Step(Finger(0, TouchPhase.Moved, 110f, 100f, 10f));
        Assert.Equal(10f * 175f * Frame, Camera.m_x, 3);
        var turned = Camera.m_x;

        // Both fingers move the same way, which would turn the orbit if either were taken alone.
        _rig.Step(Finger(0, TouchPhase.Moved, 130f, 100f, 20f), Finger(1, TouchPhase.Moved, 300f, 100f, 20f));
        Assert.Equal(turned, Camera.m_x);
        _rig.Step();

        // The interface is asked only as the touch begins. It is switched off again with the
        // finger still down, to show that the touch stays blocked until the empty step in which no
        // finger is left.
        Camera.IsOverInterface = _ => true;
        _rig.Step(Finger(0, TouchPhase.Began, 100f, 100f));
        Camera.IsOverInterface = _ => false;
        _rig.Step(Finger(0, TouchPhase.Moved, 140f, 100f, 40f));
        Assert.Equal(turned, Camera.m_x);
        _rig.Step();
        _rig.Step(Finger(0, TouchPhase.Began, 100f, 100f));
        _rig.Step(Finger(0, TouchPhase.Moved, 140f, 100f, 40f));
        Assert.NotEqual(turned, Camera.m_x);
    }

    // The flow may step the race several times in one displayed frame (fast-forward) or not at all.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_turn_and_the_zoom_run_once_per_displayed_frame_however_many_race_steps_asked_for_it(int steps)
    {
        Camera.m_distance = 75f;
        // The touches are handed over once, while UpdateCamera only asks for an update. OnFrame
        // carries it out a single time, so eight requests must turn the orbit no further than one
        // does.
        Camera.UpdateTouches([Finger(0, TouchPhase.Moved, 110f, 100f, 10f)]);
        for (var i = 0; i < steps; i++)
        {
            Camera.UpdateCamera(Frame);
        }

        Camera.OnFrame(Frame);
        Assert.Equal(10f * 175f * Frame, Camera.m_x, 3);
        var look = Camera.ActiveFreeLook!;
        var eased = look.YAxis;

        // No race step has asked since the last OnFrame, so this frame must leave the zoom where
        // it was, even though its easing may not be finished.
        Camera.UpdateTouches([]);
        Camera.OnFrame(Frame);
        Assert.Equal(eased, look.YAxis);
    }

    // The pit lane's shots take the picture from the orbit. Left where they took over, the orbit
    // came back beside the car (which had turned out of the pit lane meanwhile), looking past it.
    [Fact]
    public void While_a_shot_has_the_picture_the_followed_cars_orbit_keeps_turning_behind_its_car()
    {
        var eye = new SceneObject("Eye");
        eye.AddComponent<Pitlane.Engine.Rendering.Camera>();
        Camera.camBrain = eye.AddComponent<Pitlane.Engine.Rendering.Cameras.CameraDriver>();
        var heading = 0f;
        // Reads the local variable at each call, so changing heading further down turns the car
        // without moving any transform.
        Camera.TargetHeading = _ => heading;
        var orbit = _rig.Display.VirtualCarCam[_rig.PlayerCars[0]]!;
        orbit.Priority = RaceCameraRig.FreeLookPriority;
        _rig.Step();
        // The driver chooses its live camera in an engine frame, so one is run after each change
        // of priority. Checking the orbit first proves that the shot later takes the picture from
        // it.
        _rig.RunEngineFrame();
        Assert.Same(orbit, Camera.camBrain.LiveCamera);

        var shot = new SceneObject("Pit Lane Shot").AddComponent<Pitlane.Engine.Rendering.Cameras.VirtualCamera>();
        shot.Priority = RaceCameraRig.CinematicPriority;
        _rig.RunEngineFrame();
        Assert.Same(shot, Camera.camBrain.LiveCamera);
        heading = 90f;
        _rig.Step();

        // The orbit is no longer live here, yet its axis must equal the new heading after a single
        // step, so that it is already behind the car when the shot ends.
        Assert.Equal(90f, orbit.XAxis);
    }

    [Fact]
    public void The_wheel_zooms_five_per_notch_and_the_free_look_eases_toward_the_distance()
    {
        Camera.m_distance = 60f;
        var learnt = 0;
        Camera.ZoomTipLearnt = () => learnt++;
        Camera.Wheel = () => 1f;
        _rig.Step();
        Assert.Equal(55f, Camera.m_distance);
        Assert.Equal(1, learnt);
        // Stops the wheel so that the distance stays at 55 while the free look catches up.
        Camera.Wheel = () => 0f;
        var look = Camera.ActiveFreeLook!;
        // The axis aims at the distance's share of the 40 to 75 range: (55 - 40) / (75 - 40) = 15
        // / 35. Only getting closer is required, not a given speed.
        var before = Math.Abs(look.YAxis - (15f / 35f));
        _rig.Step();
        Assert.True(Math.Abs(look.YAxis - (15f / 35f)) < before);
    }

    // Each case: what stands in the way, whether the view changes, and the tutorial step after.
    [Theory]
    [InlineData("allowed", true, CameraType.topView, 25)]
    [InlineData("not yet allowed (grid)", false, CameraType.orbit, 25)]
    [InlineData("overlay already on", false, CameraType.orbit, 25)]
    [InlineData("last metres in orbit", false, CameraType.orbit, 25)]
    [InlineData("tutorial 17", false, CameraType.orbit, PromptTopView - 1)]
    [InlineData("tutorial 18 goes on to 19", true, CameraType.topView, PromptTopView + 1)]
    [InlineData("tyre panel open", false, CameraType.orbit, 25)]
    [InlineData("countdown", false, CameraType.orbit, 25)]
    [InlineData("free practice", true, CameraType.topView, 25)]
    public void A_minimap_click_enters_the_top_view_only_when_every_check_passes(string why, bool topViewEvent, CameraType view, int tutorial)
    {
        // Starts from a state in which every check passes; each case then spoils or varies one
        // thing. The "allowed" case has no branch because it uses this state as it is.
        _rig.Tutorial = 25;
        Camera.m_allowedToDoubleTap = true;
        switch (why)
        {
            case "not yet allowed (grid)": Camera.m_allowedToDoubleTap = false; break;
            case "overlay already on": Camera.TopViewUI = true; break;
            case "last metres in orbit": Camera.m_lastMeterReached = true; break;
            case "tutorial 17": _rig.Tutorial = PromptTopView - 1; break;
            case "tutorial 18 goes on to 19": _rig.Tutorial = PromptTopView; break;
            case "tyre panel open": Camera.NoTopViewWhenActiveObjects.Add(() => true); break;
            case "countdown": _rig.State = RacingState.COUNTDOWN; break;
            case "free practice": _rig.State = RacingState.FREEPRACTICE; break;
        }

        // Read after the switch, since one case turns the overlay on itself. With the tyre panel
        // open, for example, it is off before and on afterwards, although the view remains in
        // orbit.
        var overlayBefore = Camera.TopViewUI;
        var raised = new List<bool>();
        _rig.Events.AddListener<OnTopView>(e => raised.Add(e.value));

        Camera.DoubleTapped(true);

        Assert.Equal(view, Camera.m_cameraType);
        Assert.Equal(topViewEvent ? [true] : [], raised);
        Assert.Equal(tutorial, _rig.Tutorial);
        // The overlays swap whenever switching is allowed and the click is not a repeat, even when the view stays.
        var swapped = Camera.m_allowedToDoubleTap && !overlayBefore;
        Assert.Equal(swapped || overlayBefore, Camera.TopViewUI);
    }

    [Fact]
    public void In_the_top_view_the_wheel_lowers_the_camera_a_seventh_of_its_range_per_notch_and_teaches_the_zoom_tip()
    {
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);
        var learnt = 0;
        Camera.ZoomTipLearnt = () => learnt++;
        Camera.Wheel = () => 1f;
        _rig.Step();
        // One notch is 150, a seventh of a range of 1050 below the highest view at 1550.
        Assert.Equal(1550f - 150f, Camera.m_currentZoom);
        Assert.Equal(1, learnt);

        // Three notches back would reach 1400 + 450 = 1850, so this also checks that the height
        // stops at 1550.
        Camera.Wheel = () => -3f;
        _rig.Step();
        Assert.Equal(1550f, Camera.m_currentZoom);
    }

    [Fact]
    public void A_tap_in_the_top_view_returns_to_the_orbit_and_the_last_metres_return_it_by_themselves()
    {
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);
        Camera.DoubleTapped(false);
        Assert.Equal(CameraType.orbit, Camera.m_cameraType);
        Assert.False(Camera.TopViewUI);

        Camera.DoubleTapped(true);
        Assert.Equal(CameraType.topView, Camera.m_cameraType);
        // The last metres do more than a tap: they also forbid further switching and turn off the
        // car's own orbit camera, which the next checks cover.
        _rig.Events.TriggerEvent(new OnLastMetersReached(_rig.PlayerCars[0], true));
        Assert.Equal(CameraType.orbit, Camera.m_cameraType);
        Assert.False(Camera.m_allowedToDoubleTap);
        Assert.False(_rig.Display.VirtualCarCam[_rig.PlayerCars[0]]!.Enabled);
    }

    [Fact]
    public void A_focus_zooms_in_its_unfocus_restores_unless_the_player_zoomed_and_a_second_focus_replaces_the_first_wait()
    {
        Camera.m_distance = 60f;
        // A depth of -1 zooms fully in, to the near bound of 40. The earlier 60 must hold off for
        // 49 steps and be back by the 51st.
        _rig.Events.TriggerEvent(new OnCameraFocus(3, -1f, true, 1f));
        Assert.Equal(40f, Camera.m_distance);
        for (var i = 0; i < 49; i++)
        {
            _rig.Step();
        }

        Assert.Equal(40f, Camera.m_distance);
        _rig.Step();
        _rig.Step();
        Assert.Equal(60f, Camera.m_distance);

        // A depth of 0.5 goes halfway between the bounds, 75 - 0.5 * 35 = 57.5, whatever the
        // distance was before. The distance is then changed as a player's zoom would, and the
        // unfocus must leave that 70 alone.
        _rig.Events.TriggerEvent(new OnCameraFocus(3, 0.5f, true, 1f));
        Assert.Equal(57.5f, Camera.m_distance);
        Camera.m_distance = 70f;
        _rig.Events.TriggerEvent(new OnCameraUnfocus(3, -1f));
        Assert.Equal(70f, Camera.m_distance);

        var unfocus = 0;
        _rig.Events.AddListener<OnCameraUnfocus>(_ => unfocus++);
        _rig.Events.TriggerEvent(new OnCameraFocus(3, -1f, true, 1f));
        // The second focus comes 25 steps into the first wait. After 40 more, 65 steps have passed
        // since the first, which would have ended by now had it not been replaced. Twelve further
        // steps make 52 since the second, enough for its own unfocus and only that one.
        for (var i = 0; i < 25; i++)
        {
            _rig.Step();
        }

        _rig.Events.TriggerEvent(new OnCameraFocus(3, -1f, true, 1f));
        for (var i = 0; i < 40; i++)
        {
            _rig.Step();
        }

        Assert.Equal(0, unfocus);
        for (var i = 0; i < 12; i++)
        {
            _rig.Step();
        }

        Assert.Equal(1, unfocus);
    }

    [Fact]
    public void The_highest_top_view_stays_centred_on_the_picture_and_lower_it_follows_the_car_up_to_the_pictures_edge()
    {
        // The picture is 1000 by 1800, and its longer side runs along the world's X, which is why
        // the X limit further down starts from 900.
        var global = new GlobalCamera { QuadScale = new Vector3(1000f, 1800f, 1f) };
        Camera.m_globalCamera = global;
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);
        Camera.m_target!.Position = new Vector3(700f, 0f, 200f);
        for (var i = 0; i < 200; i++)
        {
            _rig.Step();
        }

        Assert.Equal(0f, Camera.TopViewPosition.X, 2);
        Assert.Equal(0f, Camera.TopViewPosition.Z, 2);
        Assert.Equal(1550f, Camera.TopViewPosition.Y);
        Assert.Equal(1, global.QuadShownCount);

        // At height 500 half the view covers 1800 / 3100 * 500, about 290, so the camera may go to
        // about 610 in X. The car at 700 is beyond that and the camera stops there; in Z it
        // reaches the car's 200.
        Camera.m_currentZoom = 500f;
        for (var i = 0; i < 300; i++)
        {
            _rig.Step();
        }

        // Half the picture's extent less half the view's at this height.
        Assert.Equal(900f - (1800f / 3100f * 500f), Camera.TopViewPosition.X, 1);
        Assert.Equal(200f, Camera.TopViewPosition.Z, 1);
    }

    // The top view frames the followed car in the middle of the part of the screen the HUD leaves
    // free, at its highest and lower; near the picture's edge that part's edge meets the picture's.
    // Framed in the screen's middle, at the highest view the camera stood still over the picture
    // and the cars drove under the standings, the pause button and the labels button.
    [Theory]
    [InlineData(300f, -150f, 1f, false)]
    [InlineData(-400f, 120f, 1f, false)]
    [InlineData(300f, -150f, 0.4f, false)]
    [InlineData(5000f, 5000f, 1f, true)]
    [InlineData(5000f, 5000f, 0.4f, true)]
    public void The_top_view_frames_the_followed_car_in_the_part_of_the_screen_the_hud_leaves_free(float x, float z, float height, bool beyondPicture)
    {
        // A picture of the screen's shape, seen whole from the highest view as the scene sets it up.
        const float tall = 1800f;
        const float aspect = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        // Dividing by 360 instead of 180 halves the angle while turning degrees into radians.
        var halfAngle = RaceCameraRig.TopViewFieldOfView * MathF.PI / 360f;
        // The height from which the field of view just takes in the whole picture: half its height
        // over the tangent of half the angle. The lowest view is 0.4 of that, matching the smaller
        // height used in the cases.
        Camera.m_zoomMax = tall / 2f / MathF.Tan(halfAngle);
        Camera.m_zoomMin = Camera.m_zoomMax * 0.4f;
        Camera.m_currentZoom = Camera.m_zoomMax * height;
        Camera.m_globalCamera = new GlobalCamera { QuadScale = new Vector3(tall * aspect, tall, 1f) };
        var free = Pitlane.Game.Race.Hud.RaceHudBuilder.TopViewFreeViewport(new ScreenSpace(ScreenSpace.DefaultWindowWidth, ScreenSpace.DefaultWindowHeight));
        Camera.TopViewFrame = free;
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);
        Camera.m_target!.Position = new Vector3(x, 0f, z);
        // The top view eases toward its place, so it gets 300 steps to settle before being
        // measured to two decimals.
        for (var i = 0; i < 300; i++)
        {
            _rig.Step();
        }

        // A separate camera is set to the top view's position, rotation and field of view, so that
        // world points can be projected to the screen without relying on the camera's own framing
        // sums.
        var lens = new SceneObject("Lens").AddComponent<Pitlane.Engine.Rendering.Camera>();
        lens.FieldOfView = RaceCameraRig.TopViewFieldOfView;
        lens.Transform.SetPositionAndRotation(Camera.TopViewPosition, RaceCameraRig.TopViewRotation);
        if (beyondPicture)
        {
            // The picture's corner toward the car (up the screen and to its left) at the free part's corner.
            var corner = lens.WorldToViewportPoint(new Vector3(tall / 2f, 0f, tall * aspect / 2f), aspect);
            Assert.Equal(free.XMin, corner.X, 2);
            Assert.Equal(free.YMax, corner.Y, 2);
        }
        else
        {
            var seen = lens.WorldToViewportPoint(Camera.m_target.Position, aspect);
            Assert.Equal(free.Center.X, seen.X, 2);
            Assert.Equal(free.Center.Y, seen.Y, 2);
        }
    }

    // Entered while the race is paused no camera step runs: the view stood where it was last
    // (the world's origin at first) instead of over the followed car.
    [Fact]
    public void The_top_view_opens_over_the_followed_car_before_any_camera_step()
    {
        Camera.m_globalCamera = new GlobalCamera { QuadScale = new Vector3(1000f, 1800f, 1f) };
        Camera.m_currentZoom = 500f;
        Camera.m_target!.Position = new Vector3(300f, 0f, -150f);
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);

        // There must be no step before this check: the position has to come from DoubleTapped
        // alone. X and Z are the car's, which is well inside the picture, and Y is the current
        // zoom.
        Assert.Equal(new Vector3(300f, 500f, -150f), Camera.TopViewPosition);
    }

    [Fact]
    public void After_a_pan_the_top_view_follows_the_car_again_on_the_76th_frame_after_the_finger_lifts()
    {
        Camera.m_globalCamera = new GlobalCamera { QuadScale = new Vector3(1000f, 1800f, 1f) };
        Camera.m_allowedToDoubleTap = true;
        Camera.DoubleTapped(true);
        _rig.Step(Finger(0, TouchPhase.Moved, 200f, 100f, 20f, 0f));
        Assert.True(Camera.m_manualPanning);
        _rig.Step(Finger(0, TouchPhase.Ended, 200f, 100f));
        var frames = 0;
        // The limit of 200 turns a pan that never ends into a failed count instead of an endless
        // loop. Counting starts after the frame in which the finger lifts.
        while (Camera.m_manualPanning && frames < 200)
        {
            _rig.Step();
            frames++;
        }

        Assert.Equal(76, frames);
    }

    /// <summary>
    /// For each pit state, the events a camera arriving at that car must raise, in this order. They
    /// bring listeners to the situation the car is already in, since its real pit events went by
    /// while another car was followed.
    /// </summary>
    public static TheoryData<PitstopCamState, string[]> PitStates => new()
    {
        { PitstopCamState.OFF, ["OnSwitchPitstopLOD 1"] },
        { PitstopCamState.BEFORE_GARAGE, ["OnPlayerPitStopEnter"] },
        { PitstopCamState.IN_GARAGE, ["OnPlayerPitStopEnter", "OnSwitchPitstopLOD 0"] },
        { PitstopCamState.AFTER_GARAGE, ["OnPlayerPitStopExit", "OnPlayerGarageExit"] },
    };

    [Theory]
    [MemberData(nameof(PitStates))]
    public void Switching_to_a_car_replays_its_pit_situation(PitstopCamState state, string[] events)
    {
        var car = _rig.PlayerCars[1];
        var seen = Record();
        // Recording starts and the state is written directly before the switch, so what is seen
        // comes from SwitchCameraTarget and not from a pit event.
        Camera.pitstopCamState[car] = state;

        Camera.SwitchCameraTarget(car, _rig.Display.RacingCarsTransforms[car]);

        Assert.Equal(events, seen);
        Assert.Equal(CameraType.orbit, Camera.m_cameraType);
        Assert.True(_rig.Display.VirtualCarCam[car]!.Enabled);
        Assert.False(_rig.Display.VirtualCarCam[_rig.PlayerCars[0]]!.Enabled);
        seen.Clear();
        // Switching to the car already followed must not replay its situation a second time.
        Camera.SwitchCameraTarget(car, _rig.Display.RacingCarsTransforms[car]);
        Assert.Empty(seen);
    }

    [Fact]
    public void The_pit_states_exist_from_the_start_so_practice_switches_and_pit_events_find_them()
    {
        Assert.Equal(RaceModel.MaxCars, Camera.pitstopCamState.Length);
        var car = _rig.PlayerCars[0];
        // No OnStartGrid has been raised here, unlike in the next test, so the states must exist
        // without it. The closing HandleCamSwitching call has no assertion after it; it passes by
        // not throwing.
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(car, _rig.Display.RacingCarsTransforms[car]!));
        Assert.Equal(PitstopCamState.BEFORE_GARAGE, Camera.pitstopCamState[car]);
        Camera.HandleCamSwitching(car);
    }

    [Fact]
    public void A_stop_walks_the_followed_cars_pit_states_and_another_teams_garage_is_ignored()
    {
        var car = _rig.PlayerCars[0];
        var t = _rig.Display.RacingCarsTransforms[car]!;
        var seen = Record();
        _rig.Events.TriggerEvent(new OnStartGrid(9f));
        _rig.Events.TriggerEvent(new OnPitLaneEnterTrigger(car, t));
        Assert.Equal(PitstopCamState.BEFORE_GARAGE, Camera.pitstopCamState[car]);
        // The garage number is one off the car's own, so the state must stay at BEFORE_GARAGE;
        // only the matching number moves it on.
        _rig.Events.TriggerEvent(new OnGarageEnterTrigger(car, _rig.Garage(car) + 1));
        Assert.Equal(PitstopCamState.BEFORE_GARAGE, Camera.pitstopCamState[car]);
        _rig.Events.TriggerEvent(new OnGarageEnterTrigger(car, _rig.Garage(car)));
        Assert.Equal(PitstopCamState.IN_GARAGE, Camera.pitstopCamState[car]);
        // The list covers everything since the grid, so it also shows that entering the lane and
        // passing the wrong garage raised none of the recorded events.
        Assert.Equal(["OnSwitchPitstopLOD 0"], seen);
        _rig.Events.TriggerEvent(new OnPitstopPointPreviousExit(car));
        Assert.Equal(PitstopCamState.AFTER_GARAGE, Camera.pitstopCamState[car]);
        _rig.Events.TriggerEvent(new OnPitLaneCamExitTrigger(car, t));
        Assert.Equal(PitstopCamState.OFF, Camera.pitstopCamState[car]);
    }

    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(1, true, 0.5f)]
    [InlineData(2, true, 1f)]
    [InlineData(3, false, 0f)]
    public void The_rain_drops_on_the_lens_follow_the_weather(int weather, bool shown, float intensity)
    {
        var lens = new Pitlane.Engine.Rendering.PostEffects.RainDropsEffect();
        Camera.rain = new LensRainDrops(lens);
        // Weather 1 gives half intensity and 2 full, while 0 and 3 turn the effect off. Intensity
        // is compared only when the drops are shown.
        _rig.Events.TriggerEvent(new OnWeatherChanged(0, weather));
        Assert.Equal(shown, lens.Enabled);
        if (shown)
        {
            Assert.Equal(intensity, lens.Intensity);
        }
    }

    /// <summary>
    /// Notes four kinds of pit event in the order they arrive, with the level added for the LOD
    /// switch so that 0 and 1 can be told apart. The list stays live, so a test can clear it and go
    /// on watching.
    /// </summary>
    private List<string> Record()
    {
        var seen = new List<string>();
        _rig.Events.AddListener<OnPlayerPitStopEnter>(_ => seen.Add("OnPlayerPitStopEnter"));
        _rig.Events.AddListener<OnPlayerPitStopExit>(_ => seen.Add("OnPlayerPitStopExit"));
        _rig.Events.AddListener<OnPlayerGarageExit>(_ => seen.Add("OnPlayerGarageExit"));
        _rig.Events.AddListener<OnSwitchPitstopLOD>(e => seen.Add("OnSwitchPitstopLOD " + e.lodLevel));
        return seen;
    }
}
