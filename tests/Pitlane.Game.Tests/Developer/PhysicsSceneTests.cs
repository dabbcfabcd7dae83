/*
 * Opens the physics debug scene on a headless engine and follows one harness from load to restart.
 * The harness file is copied into the engine's data folder before the scene loads, and the scene
 * is built only by the registered factory. Frames and a scripted key press then move the arrival
 * count, and the Simulate button puts it back to zero.
 */
using Pitlane.Engine;
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The "DebugPhysics" scene over the shipped harness file, opened headless.</summary>
[Collection(LogCollection.Name)]
public sealed class PhysicsSceneTests
{
    [Fact]
    public void The_scene_runs_the_whole_race_as_it_opens_and_its_cars_stand_on_their_marks_also_after_keypad_1()
    {
        using var engine = new EngineScope();
        TestSceneData.ShipHarnessFile(engine);
        var (circuits, gameData) = (TestSceneData.Circuits(), TestSceneData.GameDataPath);
        var host = engine.Host;
        host.Runtime.Scenes.Register(PhysicsScene.SceneName, _ => PhysicsScene.Build(host.Runtime, circuits, gameData));

        host.Runtime.Scenes.LoadScene(PhysicsScene.SceneName);
        var scene = Objects.FindFirst<PhysicsScene>()!;
        var harness = scene.Harness!;
        Assert.True(harness.OnMarks());
        Assert.Equal(0, harness.ArrivedCount);
        Assert.NotNull(Objects.FindByName("Simulate"));
        Assert.NotNull(Objects.FindByName("Car Box"));

        host.RunFrames(5);
        host.ScriptedInput.PressKey(Key.Keypad1);
        host.RunFrames(2);
        Assert.Equal(1, harness.ArrivedCount);

        // The click handler is invoked directly and no frame runs before the asserts, so the
        // restart must be complete when the handler returns.
        Objects.FindByName("Simulate")!.GetComponent<Engine.Ui.Button>()!.OnClick.Invoke();
        Assert.True(harness.OnMarks());
        Assert.Equal(0, harness.ArrivedCount);
    }
}
