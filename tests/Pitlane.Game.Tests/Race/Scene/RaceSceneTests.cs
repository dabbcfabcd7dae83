using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene;

[Collection(LogCollection.Name)]
public class RaceSceneTests
{
    private static RacingService Load(EngineScope engine, int laps, int tutoStep = -1, string sceneName = "Yas_Marina")
    {
        var host = engine.Host;
        host.FrameTime = RaceSceneRoot.FixedStepDuration;
        var circuit = CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")).Single(c => c.SceneName == sceneName);
        var (tables, model) = RaceGameData.Read(File.ReadAllText(RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json")));
        var player = JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();
        player["laps"] = laps;
        var session = RaceSession.LocalRace(player, tables, model);
        session.PlayerModel.TutoStep = tutoStep;
        host.Runtime.Scenes.Register(sceneName, scene =>
        {
            Pitlane.Game.Scenes.CircuitScene.Build(circuit);
            RaceSceneSetup.Populate(scene, circuit, session);
        });
        host.Runtime.Scenes.LoadScene(sceneName);
        return Objects.FindFirst<RacingService>()!;
    }

    [Fact]
    public void A_circuit_scene_with_the_race_added_runs_it_to_its_end_with_the_cars_moving()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 1);

        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE, 20_000));
        // The start lights' end plays the map's entrance.
        Assert.NotNull(service.Root!.Hud.MinimapLaunch);
        host.RunFrames(600);
        var before = CarRoots(service).Select(t => t.Position).ToArray();
        host.RunFrames(50);
        var moved = CarRoots(service).Select(t => t.Position).Zip(before).Count(p => Vector3.Distance(p.First, p.Second) > 1f);
        var picture = Path.Combine(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "bin"), "race-scene.png");
        host.CaptureScreenshot(picture);

        Assert.True(moved >= 10, $"only {moved} cars moved");
        var hud = Objects.FindFirst<Pitlane.Game.Race.Hud.RaceHud>()!.Widgets!;
        Assert.Equal(("1", "1"), (hud.CurrentLap.Text, hud.MaxLap.Text));
        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.ENDRACE, 20_000));
    }

    // A tutorial race after the first is a race of the player's choosing: with no scripted orders
    // for them the computer teams still manage their cars (or, never called in, they run dry). The
    // player's own team is never managed for the player.
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void Computer_teams_manage_their_own_cars_in_the_race_list_races_with_no_script_for_them(int tutoStep)
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 1, tutoStep);

        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE, 20_000));
        var model = service.Root!.Session.RaceModel;
        var player = model.AIEntities[model.PlayerAIEntityIndex];
        var computer = model.AIEntities.Where(e => e != player).ToList();
        Assert.NotEmpty(computer);
        Assert.False(player.Active);
        Assert.All(computer, e => Assert.True(e.Active));
    }

    [Fact]
    public void A_fixture_press_with_a_value_drags_the_named_drive_mode_selector_there_once_it_takes_a_drag()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 2);
        var root = service.Root!;
        var panel = (Pitlane.Game.Race.Hud.Drivers.DriversPanelController)root.Hud.m_driversPanel!;
        var hud = Objects.FindFirst<Pitlane.Game.Race.Hud.RaceHud>()!;
        var presses = JsonNode.Parse("""{"presses": [{"frame": 1, "element": "Drive Mode Slider 1", "value": 4}]}""")!.AsObject();

        // Before the start the selector takes no drag, and the press leaves the mode alone.
        hud.ReadPresses(presses);
        host.RunFrames(2);
        Assert.NotEqual(4, panel.m_slots[1].m_driveModeButtonScript!.selectedMode);

        Assert.True(host.RunUntil(() => panel.m_slots[1].m_driveModeSliders!.IsInteractable, 20_000));
        hud.ReadPresses(presses);
        host.RunFrames(2);
        Assert.Equal((4, 4), (panel.m_slots[1].m_driveModeButtonScript!.selectedMode, root.Hud.m_currentDriveMode[panel.m_carIndex[1]]));
    }

    [Fact]
    public void The_minimap_camera_draws_the_markers_into_its_picture_where_it_sees_their_cars_points_the_leader_on_top()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 2);
        var view = Objects.FindFirst<MinimapView>()!;
        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE && view.Map!.carText.Count(t => t.Length > 0) >= 2, 20_000));
        host.RunFrames(120);
        var map = view.Map!;

        var drawn = host.Renderer.LastFrame.Cameras.Single(c => c.Name == MinimapView.CameraName);
        var shown = Enumerable.Range(0, Minimap.MarkerCount).Where(i => map.MarkerShown[i] && map.carText[i].Length > 0).ToArray();
        var markers = drawn.Canvas.Where(e => e.Name.StartsWith("Minimap Marker ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(shown.Length, markers.Length);
        Assert.True(markers.Length >= 2, $"{markers.Length} markers drawn");
        foreach (var marker in markers)
        {
            var i = int.Parse(marker.Name["Minimap Marker ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // The map's camera looks along +z at the map's centre, with +x to the right and +y up.
            var seen = ((new Vector2(map.MarkerPositions[i].X, map.MarkerPositions[i].Y) - map.Centre) / (2f * map.OrthographicSize)) + new Vector2(0.5f);
            Assert.Equal(seen.X * MinimapView.PictureSize, marker.Rect.Center.X, 1);
            Assert.Equal(seen.Y * MinimapView.PictureSize, marker.Rect.Center.Y, 1);
            Assert.Contains(drawn.Canvas, e => e.Name == "Minimap Label " + i && e.Text == map.carText[i]);
        }

        // Drawn in their order: the better place later, over the others.
        var places = markers.Select(m => int.Parse(map.carText[int.Parse(m.Name[^1..], System.Globalization.CultureInfo.InvariantCulture)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(places.OrderByDescending(p => p), places);
        // The window's overlay shows the picture, not the markers.
        Assert.DoesNotContain(host.Renderer.LastFrame.Overlay, item => item.Text is { } text && shown.Any(i => map.carText[i] == text));

        // Hidden in the top view, the map's picture is not drawn either, and comes back with the map.
        bool Drawn() => host.Renderer.LastFrame.Cameras.Any(c => c.Name == MinimapView.CameraName);
        service.Root!.Events.TriggerEvent(new OnTopView(true));
        host.RunFrames(2);
        Assert.False(Drawn());
        service.Root.Events.TriggerEvent(new OnTopView(false));
        host.RunFrames(1);
        Assert.True(Drawn());
    }

    // The top view shows a rim of the screen beyond its picture: the window's camera clears to the
    // grass at the picture's edge there, and to the sky again back in orbit.
    [Fact]
    public void The_top_view_clears_beyond_its_picture_to_the_ground_and_the_orbit_view_to_its_sky_again()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 1);
        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE, 20_000));
        var camera = service.Root!.Camera;
        var lens = Objects.FindFirst<RaceCameraRig>()!.SceneObject.GetComponent<Pitlane.Engine.Rendering.Camera>()!;
        host.RunFrames(2);
        var sky = lens.ClearColor;

        camera.m_cameraType = CameraType.topView;
        host.RunFrames(2);
        var rim = camera.m_globalCamera!.RimColour;
        Assert.Equal(rim, lens.ClearColor);
        camera.m_cameraType = CameraType.orbit;
        host.RunFrames(2);
        Assert.Equal(sky, lens.ClearColor);
        Assert.NotEqual(sky, rim);
    }

    // The first race lights the map as it asks for a tap on it. The map is drawn under the whole
    // interface, so under the darkening it stayed dim: while its rectangles are lifted, the lit
    // one draws the map's own picture, and stops once the light closes.
    [Fact]
    public void The_minimap_is_drawn_over_the_onboarding_darkening_while_it_is_lit_and_not_after()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 1);
        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE, 20_000));
        host.RunFrames(2);
        var picture = Objects.FindByName(MinimapView.CameraName)!.GetComponent<Pitlane.Engine.Rendering.Camera>()!.TargetTexture;
        Assert.NotNull(picture);
        bool InInterface() => Pitlane.Engine.Ui.UiSystem.Latest!.DrawList.Commands.Any(c => ReferenceEquals(c.Texture, picture));
        Assert.False(InInterface());

        var overlay = service.Root!.Hud.OnboardingController;
        overlay.Open();
        overlay.HighlightElement(Objects.FindByName(Pitlane.Game.Race.Hud.RaceHudBuilder.MinimapButtonName), true, true, false, false, 600f);
        overlay.HighlightElement(Objects.FindByName(Pitlane.Game.Race.Hud.RaceHudBuilder.MinimapImageName), false, false, false, false, 600f);
        host.RunFrames(2);
        Assert.True(InInterface(), "the lit map is not drawn over the darkening");

        overlay.Close();
        host.RunFrames(2);
        Assert.False(InInterface());
    }

    // Both of the player's cars out of fuel in the first lap end the race for everyone in their
    // place. The cars still running have no race time of their own: their lines read where they
    // stood, the leader its race time so far and the others a gap behind it, not "---" (nor the
    // "+0.00" their missing time gave); the player's retired cars read RET.
    [Fact]
    public void Cars_stopped_when_the_players_cars_are_out_read_where_they_stood_on_the_result_lines()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 2);
        var root = service.Root!;
        Assert.True(host.RunUntil(() => root.State == RacingState.RACE, 20_000));
        host.RunFrames(300);
        var model = root.Session.RaceModel;
        var player = model.Participants[model.PlayerModel!.Id!].Positions;
        foreach (var c in player)
        {
            model.MemoryAlignedRacingGas[c].currentAmount = 0f;
            model.MemoryAlignedRacingGas[c].emptyFuel = true;
        }

        Assert.True(host.RunUntil(() => root.State == RacingState.ENDRACE && root.Hud.m_raceResultPanel!.Entries.Count(l => l is not null) == model.CarCount, 20_000));
        var lines = root.Hud.m_raceResultPanel!.Entries.Take(model.CarCount).Select((l, c) => (Car: c, Line: l!)).ToList();
        var running = lines.Where(l => !player.Contains(l.Car)).OrderBy(l => l.Line.DriverPosition).ToList();
        Assert.All(running, l => Assert.True(l.Line.HasTime, "car " + l.Car + " has no time"));
        var texts = running.Select((l, rank) => Pitlane.Game.Race.Results.ResultRules.TimeText(rank, l.Line.TotalLapTime, l.Line.HasTime)).ToList();
        Assert.Matches(@"^\d+\.\d\d$", texts[0]);
        Assert.True(running[0].Line.TotalLapTime > 1f, "the leader's race time so far: " + texts[0]);
        Assert.All(texts.Skip(1), t => Assert.Matches(@"^\+\d+\.\d\d$", t));
        Assert.Contains(running.Skip(1), l => l.Line.TotalLapTime > 0.05f);
        var gaps = running.Skip(1).Select(l => l.Line.TotalLapTime).ToList();
        Assert.Equal(gaps.Order(), gaps);
        Assert.All(lines.Where(l => player.Contains(l.Car)), l => Assert.Equal("RET", Pitlane.Game.Race.Results.ResultRules.TimeText(l.Line.DriverPosition, l.Line.TotalLapTime, l.Line.HasTime)));
    }

    // Montreal's finish shot by the gantry takes over some 200 m before the line: the window's
    // camera, blending there from the orbit, swept low through the gantry's pillar. Through the
    // whole race the window's camera is in no solid box of the scenery, and the orbit sees its car
    // with none between them.
    [Fact]
    public void The_orbit_camera_stays_out_of_the_gantry_and_the_stands_and_keeps_its_car_in_sight()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 2, sceneName: "Gilles_Villeneuve");
        Assert.True(host.RunUntil(() => service.Root!.State == RacingState.RACE, 20_000));
        var solids = Objects.FindAll<Pitlane.Engine.Physics.BoxCollider>().Where(b => b.SceneObject.Layer == Pitlane.Game.Scenes.Circuit.CircuitBuilder.SceneryLayer).ToList();
        Assert.True(solids.Count >= 3, "the gantry has no solid boxes");
        var root = service.Root!;
        var eye = Objects.FindFirst<RaceCameraRig>()!.Transform;
        var near = 0;
        var frames = 0;
        var faults = new List<string>();
        while (root.State == RacingState.RACE && faults.Count == 0 && frames++ < 60_000)
        {
            host.RunFrame();
            foreach (var solid in solids)
            {
                var local = Vector3.Transform(eye.Position, solid.Transform.WorldToLocal) - solid.Center;
                var half = solid.Size / 2f;
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z)
                {
                    faults.Add("frame " + frames + ": the window's camera at " + eye.Position + " is inside " + solid.Transform.Parent?.SceneObject.Name);
                }
            }

            var target = root.Camera.TargetIndex;
            if (root.Camera.m_cameraType != CameraType.orbit || target < 0 || root.CarDisplay.Model.VirtualCarCam[target] is not { IsActiveAndEnabled: true } orbit)
            {
                continue;
            }

            // Where the orbit puts the camera (the window's camera blends toward it after a shot).
            var at = orbit.Placement.Position;
            var car = root.CarDisplay.Model.RacingCarsTransforms[target]!.Position + Vector3.UnitY;
            var to = at - car;
            var ray = new Pitlane.Engine.Rendering.Ray(car, Vector3.Normalize(to));
            foreach (var solid in solids)
            {
                if (Vector3.Distance(solid.Transform.Position, car) < 30f)
                {
                    near++;
                }

                if (solid.Intersect(ray, to.Length()) is { } hit)
                {
                    faults.Add("frame " + frames + ": the camera at " + at + " sees car " + target + " at " + car + " through " + solid.SceneObject.Transform.Parent?.SceneObject.Name + " (hit at " + hit.Distance + " of " + to.Length() + ")");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(near > 0, "the followed car never came near the gantry");
    }

    // Out of its box the followed car is filmed from ahead, looking back at it; past the pit lane's
    // camera exit the orbit behind it takes over. Blended, the window's camera swung round through
    // half a turn and for half a second showed the road and the grass beside the pit exit, no car.
    // Held fast-forward runs several race steps a frame: the pit lane's shots, damped in frame time,
    // fell behind the car and showed the pit building without it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_pit_box_back_to_the_orbit_the_window_keeps_the_followed_car_in_sight(bool fastForward)
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        var service = Load(engine, laps: 3, sceneName: "Sepang");
        var root = service.Root!;
        Assert.True(host.RunUntil(() => root.State == RacingState.RACE, 20_000));
        host.RunFrames(120);
        var model = root.Session.RaceModel;
        var car = RaceCameraRig.PlayerCar(model);
        var boxed = false;
        var left = false;
        root.Events.AddListener<OnPitStop>(e => boxed |= e.indexCar == car);
        root.Events.AddListener<OnLeftPitStop>(e => left |= e.indexCar == car && boxed);
        root.Commands.SwitchPitStop(root.Commands.SlotOf(car), true);
        Assert.True(host.RunUntil(() => boxed, 60_000), "the car never stopped at its box");
        if (fastForward)
        {
            root.Events.TriggerEvent(new OnAutoRaceButtonDown());
            host.RunFrame();
            Assert.True(root.Flow.m_raceState!.FastForward);
        }

        var eye = Objects.FindFirst<RaceCameraRig>()!.Transform;
        var body = root.CarDisplay.Model.RacingCarsTransforms[car]!;
        var worst = (Angle: 0f, Frame: 0);
        var after = 0;
        for (var frame = 0; after < 180 && frame < 20_000; frame++)
        {
            host.RunFrame();
            after += left ? 1 : 0;
            var to = Vector3.Normalize(body.Position + (Vector3.UnitY * 0.5f) - eye.Position);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(to, eye.Forward), -1f, 1f)) * 180f / MathF.PI;
            worst = angle > worst.Angle ? (angle, frame) : worst;
        }

        Assert.True(left, "the car never left the pit lane");
        Assert.True(worst.Angle < 30f, "frame " + worst.Frame + " after the box: the car stands " + worst.Angle + " degrees off the view's middle");
    }

    private static IEnumerable<Transform> CarRoots(RacingService service) =>
        service.Root!.CarDisplay.Model.RacingCarsTransforms.Take(service.Root.Session.RaceModel.CarCount).Select(t => t!);
}
