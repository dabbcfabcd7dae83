/*
 * Runs the developer test scenes through the game's own registration. The constructor copies the
 * harness file into the engine's data folder and registers the scenes, and each test then loads or
 * replaces one and looks up the live PhysicsScene again. The tests cover the keypad loader, which
 * must stay a single instance, and the terrain generated from a circuit's track.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The test scenes as the game registers them: the keypad loader and the generated terrains.</summary>
[Collection(LogCollection.Name)]
public sealed class TestScenesTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly CircuitVO[] _circuits = TestSceneData.Circuits();

    public TestScenesTests()
    {
        TestSceneData.ShipHarnessFile(_engine);
        GameScenes.RegisterTestScenes(_engine.Host.Runtime, _circuits, TestSceneData.GameDataPath);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looks the scene up afresh on each call, because a keypad key destroys the old object and a
    /// kept reference would point at a dead scene.
    /// </summary>
    private PhysicsScene Scene() => Objects.FindFirst<PhysicsScene>()!;

    /// <summary>
    /// A null name marks the key whose scene is expected to use circuit id 1; the other rows find
    /// the id by the circuit's name.
    /// </summary>
    [Theory]
    [InlineData(Key.Keypad1, "Hungaroring")]
    [InlineData(Key.Keypad4, "Silverstone")]
    [InlineData(Key.Keypad5, null)]
    public void A_keypad_key_replaces_the_test_scene_with_another_whose_cars_stand_on_their_marks(Key key, string? circuit)
    {
        var host = _engine.Host;
        host.Runtime.Scenes.LoadScene(PhysicsScene.SceneName);
        host.RunFrames(3);
        var first = Scene();

        host.ScriptedInput.PressKey(key);
        host.RunFrames(1);

        var next = Scene();
        // The old scene must be gone as well as replaced: a new object is found, the first is no
        // longer alive, and exactly one PhysicsScene remains after a single frame.
        Assert.NotSame(first, next);
        Assert.False(Objects.IsAlive(first));
        Assert.Single(Objects.FindAll<PhysicsScene>());
        var expected = circuit is null ? 1 : _circuits.First(c => c.Name == circuit).Id;
        Assert.Equal(expected, next.Harness!.File.Circuit);
        Assert.True(next.Harness.OnMarks());
        Assert.Equal(DebugLoadingScenes.ObjectName, DebugLoadingScenes.Instance.SceneObject.Name);
    }

    [Fact]
    public void A_second_loader_says_so_and_goes()
    {
        var first = DebugLoadingScenes.Instance;
        var second = new SceneObject("another").AddComponent<DebugLoadingScenes>();
        // The frame gives the engine time to destroy the surplus loader. The first one must remain
        // the instance, and the log must say why the second went.
        _engine.Host.RunFrames(1);

        Assert.False(Objects.IsAlive(second));
        Assert.Same(first, DebugLoadingScenes.Instance);
        Assert.Contains(_engine.Lines, l => l.Contains(DebugLoadingScenes.AlreadyExists, StringComparison.Ordinal));
    }

    [Fact]
    public void The_generated_terrain_covers_the_track_and_puts_the_pit_building_at_the_pit_box()
    {
        _engine.Host.Runtime.Scenes.LoadScene(PhysicsScene.SceneName);
        var scene = Scene();
        var track = scene.Harness!.Race.RaceModel.RacingTrackService!;
        var name = _circuits.First(c => c.Id == scene.Harness.File.Circuit).Name!;
        var terrain = scene.terrainData.Find(name)!;

        Assert.Equal(TerrainDataList.TilesAcross * TerrainDataList.TilesAcross, terrain.terrainTiles.Count);
        // Every sampling point of the mark line must lie on some tile. The bounds are inclusive on
        // all four sides, so a point exactly on a seam between two tiles counts as covered.
        var line = PhysicsHarness.MarkLine;
        for (var i = 0; i < track.SamplingLines[line].m_samplingPoints.Length; i++)
        {
            var p = new Vector2(track.PointX(line, i), track.PointY(line, i));
            Assert.Contains(terrain.terrainTiles, t => p.X >= t.Position.X && p.Y >= t.Position.Y && p.X <= t.Position.X + t.Size.X && p.Y <= t.Position.Y + t.Size.Y);
        }

        var pit = track.PitStopInfos.m_pitStopPoint;
        Assert.Equal(new Vector2(track.PointX(0, pit), track.PointY(0, pit)), terrain.pitstopPos);
        // Generating the same track a second time must give the same rotation, so the result may
        // not depend on earlier calls.
        Assert.Equal(terrain.pitstopRot, new TerrainDataList().Generate(name, track).pitstopRot);

        var holder = Objects.FindWithTag(PhysicsScene.TerrainTag)!;
        // The holder has one child for each tile and one more for the pit building.
        Assert.Equal(terrain.terrainTiles.Count + 1, holder.Transform.ChildCount);
        // Loading the same terrain again replaces the children instead of adding to them, so the
        // count stays put. A name without terrain data still clears the holder and leaves it
        // empty.
        scene.LoadTerrainAsset(name);
        Assert.Equal(terrain.terrainTiles.Count + 1, holder.Transform.ChildCount);
        scene.LoadTerrainAsset("nowhere");
        Assert.Equal(0, holder.Transform.ChildCount);
    }
}
