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
    [Fact]
    public void A_circuit_scene_with_the_race_added_runs_it_to_its_end_with_the_cars_moving()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        host.FrameTime = RaceSceneRoot.FixedStepDuration;
        var circuit = CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")).Single(c => c.SceneName == "Yas_Marina");
        var (tables, model) = RaceGameData.Read(File.ReadAllText(RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json")));
        var player = JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();
        player["laps"] = 1;
        var session = RaceSession.LocalRace(player, tables, model);
        host.Runtime.Scenes.Register("Yas_Marina", scene =>
        {
            Pitlane.Game.Scenes.CircuitScene.Build(circuit);
            RaceSceneSetup.Populate(scene, circuit, session);
        });
        host.Runtime.Scenes.LoadScene("Yas_Marina");
        var service = Objects.FindFirst<RacingService>()!;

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

    private static IEnumerable<Transform> CarRoots(RacingService service) =>
        service.Root!.CarDisplay.Model.RacingCarsTransforms.Take(service.Root.Session.RaceModel.CarCount).Select(t => t!);
}
