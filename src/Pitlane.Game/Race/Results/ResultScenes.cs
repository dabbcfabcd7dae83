using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Race.Results;

/// <summary>
/// The end-of-race screens for the scene launcher, shown from a capture of a race's end (the
/// fixture's "scene" values: "result" for the result screen, "reward" for the reward screen,
/// "podium" for the podium with both teams' cars).
/// </summary>
public static class ResultScenes
{
    public const string RaceResult = "RaceResult";
    public const string RewardScreen = "RewardScreen";

    public static IReadOnlyList<string> Names { get; } = [RaceResult, RewardScreen];

    public static void BuildRaceResult() => BuildRaceResult(FixtureScene.Parameters);

    public static void BuildRaceResult(JsonObject? parameters)
    {
        Bus();
        if (parameters?["podium"] is JsonObject podium)
        {
            Podium(podium);
            return;
        }

        var canvas = UiFactory.Canvas("Race Result Canvas", sortOrder: 10);
        var panel = ResultScreenBuilder.BuildResult(canvas);
        if (ResultCapture.ReadResult(parameters?["result"] as JsonObject) is { } view)
        {
            panel.Show(view);
        }
        else
        {
            Log.Warning("RaceResult - the fixture holds no \"result\" capture");
        }
    }

    public static void BuildRewardScreen() => BuildRewardScreen(FixtureScene.Parameters);

    public static void BuildRewardScreen(JsonObject? parameters)
    {
        Bus();
        var canvas = UiFactory.Canvas("Reward Canvas", sortOrder: 10);
        var rewards = ResultScreenBuilder.BuildRewards(canvas);
        if (parameters?["pricePerHour"] is JsonValue price && price.TryGetValue<int>(out var perHour))
        {
            // The credits an hour of waiting costs, which the backend's constants give a signed-in game.
            Clock.TimeService.Instance.PriceOneHourFastTrack = perHour;
        }

        if (ResultCapture.ReadReward(parameters?["reward"] as JsonObject) is { } view)
        {
            rewards.Show(view);
        }
        else
        {
            Log.Warning("RewardScreen - the fixture holds no \"reward\" capture");
        }
    }

    private static void Bus()
    {
        if (EventService.Instance is null)
        {
            new SceneObject("EventService").AddComponent<EventService>();
        }
    }

    /// <summary>The podium: the race's two first cars (built here from their classes) copied onto the anchors of the outcome, lit.</summary>
    private static void Podium(JsonObject podium)
    {
        var victory = podium["victory"] is JsonValue v && v.TryGetValue<bool>(out var won) && won;
        var root = new SceneObject("Podium");
        var view = root.AddComponent<FinishCameraView>();
        var camera = SceneKit.Camera("Podium Camera", new Vector3(0f, 7f, -19f), new Vector3(0f, 0.6f, 0f), Palette.Background, fieldOfView: 36f);
        camera.CullingMask = Layers.Mask(FinishCameraView.PodiumLayer, Layers.Default);
        view.finishCam = camera;
        var lights = new SceneObject("Podium Lights", root.Transform);
        SceneKit.Sun(new Vector3(-0.3f, -0.8f, 0.5f), Palette.SunLight, 1.05f).Transform.SetParent(lights.Transform, true);
        var lighting = EngineRuntime.RequireCurrent().Render.Lighting;
        lighting.AmbientSky = Palette.SkyHorizon * new Color(0.6f, 0.6f, 0.65f);
        lighting.AmbientGround = Palette.Concrete * new Color(0.45f, 0.45f, 0.45f);
        view.lights = lights;
        Steps(root);
        view.playerWin = Anchor(root, "Player Win", new Vector3(-1.9f, 0.6f, 0f), 200f);
        view.rivalLose = Anchor(root, "Rival Lose", new Vector3(1.9f, 0.3f, 0.4f), 160f);
        view.playerLose = Anchor(root, "Player Lose", new Vector3(1.9f, 0.3f, 0.4f), 160f);
        view.rivalWin = Anchor(root, "Rival Win", new Vector3(-1.9f, 0.6f, 0f), 200f);
        view.rewardPos = Anchor(root, "Reward", Vector3.Zero, 180f);

        // The race's cars: two classes in the teams' paints, hidden, as the race display holds them.
        var display = new CarDisplayModel { RacingCarsTransforms = new Transform?[2] };
        for (var i = 0; i < 2; i++)
        {
            var gt = podium["gt" + i] is JsonValue g && g.TryGetValue<int>(out var cls) ? cls : i;
            var car = new SceneObject("Race Car " + i);
            CarBuilder.Build(car, new CarVO { Name = CarShape.ForClass(gt).Name, GT = gt, Liveries = [1] });
            car.GetComponent<CarLiverySwapper>()?.Paint(i == 0 ? [2, 0, 4] : [1, 3, 0], Palette.CarPaint);
            car.GetComponentInChildren<PlanShadows>()?.DeactivateShadow();
            display.RacingCarsTransforms[i] = car.Transform;
        }

        view.Display = display;
        view.FirstCars = (0, 1);
        view.PlaceCars(victory);
        foreach (var car in display.RacingCarsTransforms)
        {
            car?.SceneObject.SetActive(false);
        }

        view.EnableCamera(true, EFinishCamera.RaceResul);
    }

    private static void Steps(SceneObject root)
    {
        foreach (var (name, position, size, colour) in new[]
        {
            ("Podium High", new Vector3(-1.9f, 0.3f, 0f), new Vector3(3.4f, 0.6f, 5.4f), Palette.MedalGold),
            ("Podium Low", new Vector3(1.9f, 0.15f, 0.4f), new Vector3(3.4f, 0.3f, 5.4f), Palette.MedalSilver),
            ("Podium Floor", new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f), Palette.PanelLight),
        })
        {
            SceneKit.Shape(name, MeshBuilder.Box(size), colour, position).Transform.SetParent(root.Transform, true);
        }
    }

    private static Transform Anchor(SceneObject root, string name, Vector3 position, float yaw)
    {
        var anchor = new SceneObject(name, root.Transform);
        anchor.Transform.Position = position;
        anchor.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        return anchor.Transform;
    }
}
