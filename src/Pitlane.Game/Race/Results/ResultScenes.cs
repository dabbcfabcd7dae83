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
        if (parameters?["podium"] is JsonObject podium && parameters["result"] is null)
        {
            Podium(podium);
            return;
        }

        var canvas = UiFactory.Canvas("Race Result Canvas", sortOrder: 10);
        var panel = ResultScreenBuilder.BuildResult(canvas);
        if (ResultCapture.ReadResult(parameters?["result"] as JsonObject) is { } view)
        {
            panel.Show(view);
            if (parameters?["podium"] is JsonObject cars && panel.m_podium is { } stage)
            {
                // The capture's own lines give each team's time; the cars are built from their classes.
                stage.Display = PodiumBuilder.FixtureCars(Class(cars, 0), Class(cars, 1));
                var player = view.Lines.FirstOrDefault(l => l.IsPlayerDriver);
                var rival = view.Lines.FirstOrDefault(l => l.IsOpponent);
                panel.ShowPodium(view.Versus.TeamAhead, 0, 1, view.Versus.PlayerName, Time(player), view.Versus.RivalName, Time(rival));
            }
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
            if (parameters?["podium"] is JsonObject cars)
            {
                // The player's car on the podium's reward place, built from its class.
                var stage = PodiumBuilder.Build(PodiumBuilder.RaceOrigin, rewards.podiumTexture);
                stage.Display = PodiumBuilder.FixtureCars(Class(cars, 0), Class(cars, 1));
                stage.FirstCars = (0, 1);
                rewards.Podium = stage;
                rewards.ShowPodiumCar();
            }
        }
        else
        {
            Log.Warning("RewardScreen - the fixture holds no \"reward\" capture");
        }
    }

    private static string Time(Selection.RaceResultEntry? line) => line is null ? "" : ResultRules.TimeText(line.DriverPosition, line.TotalLapTime, line.HasTime);

    private static void Bus()
    {
        if (EventService.Instance is null)
        {
            new SceneObject("EventService").AddComponent<EventService>();
        }
    }

    /// <summary>The podium alone, filling the window: the race's two first cars (built here from their classes) on the anchors of the outcome, lit.</summary>
    private static void Podium(JsonObject podium)
    {
        var view = PodiumBuilder.Build(Vector3.Zero);
        var lighting = EngineRuntime.RequireCurrent().Render.Lighting;
        lighting.AmbientSky = Palette.SkyHorizon * new Color(0.6f, 0.6f, 0.65f);
        lighting.AmbientGround = Palette.Concrete * new Color(0.45f, 0.45f, 0.45f);
        view.Display = PodiumBuilder.FixtureCars(Class(podium, 0), Class(podium, 1));
        view.FirstCars = (0, 1);
        view.PlaceCars(Victory(podium));
        view.EnableCamera(true, EFinishCamera.RaceResul);
    }

    private static bool Victory(JsonObject podium) => podium["victory"] is JsonValue v && v.TryGetValue<bool>(out var won) && won;

    private static int Class(JsonObject podium, int car) => podium["gt" + car] is JsonValue g && g.TryGetValue<int>(out var cls) ? cls : car;
}
