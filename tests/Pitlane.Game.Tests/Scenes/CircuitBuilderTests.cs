/*
 * Builds circuit worlds from the shipped records and from deliberately damaged ones, and checks
 * meshes, scenery, weather and logged errors. Each test opens its own engine scope before
 * building, since objects are then looked up by name or type in the current engine. The last test
 * runs two races with one seed side by side, one of them with a car display attached, and compares
 * their state.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Circuit;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Scenes;

/// <summary>Circuit worlds built from their records, the weather's look on them, and the race they carry.</summary>
[Collection(LogCollection.Name)]
public class CircuitBuilderTests
{
    /// <summary>
    /// Read once, on first use, and shared by the tests here; tests that need a different circuit
    /// work on a copy.
    /// </summary>
    private static readonly Lazy<CircuitVO[]> Shipped = new(() => CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")));

    public static TheoryData<string> ShippedCircuits => [.. Shipped.Value.Select(c => c.SceneName!)];

    [Theory]
    [MemberData(nameof(ShippedCircuits))]
    public void Every_shipped_circuit_builds_its_world_headless(string scene)
    {
        using var engine = new EngineScope();
        var circuit = Shipped.Value.Single(c => c.SceneName == scene);
        var built = CircuitBuilder.Build(circuit);

        Assert.Equal(CircuitBuilder.TerrainTag, built.Terrain.Tag);
        Assert.Equal(WeatherCondition.matNames, built.WeatherMaterials.Select(m => m.Name));
        Assert.All(built.WeatherMaterials, m => Assert.True(m.HasProperty(Surfaces.WetnessProperty)));
        Assert.True(built.GridBoxes >= 14, $"{built.GridBoxes} grid boxes");
        Assert.Equal(8, built.Garages.Count);
        // Sorted before comparing, so the garages may be built in any order, but the indices 0 to
        // 7 must each occur exactly once.
        Assert.Equal(Enumerable.Range(0, 8), built.Garages.Select(g => g.indexGarage).Order());
        Assert.NotNull(built.Gantry);
        Assert.DoesNotContain(engine.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        // Every mesh small enough for 16-bit indices, which every graphics card draws fastest.
        Assert.All(Objects.FindAll<MeshFilter>(), f => Assert.True(f.Mesh!.Vertices.Length <= ushort.MaxValue, $"{f.SceneObject.Name}: {f.Mesh.Vertices.Length} vertices"));
        // Few meshes: the whole world in a few dozen draws, garages included.
        Assert.InRange(Objects.FindAll<MeshRenderer>().Length, 10, 40);
        // The sky's faces stay under a tenth of the dry fog's depth (260 to 2600 m): the window's
        // renderer then fogs them at their corners, not pixel by pixel.
        var sky = Objects.FindByName(Sky.Name)!.GetComponent<MeshFilter>()!.Mesh!;
        // The upper limit is 0.1 * 2340 = 234 m. The lower one rejects a mesh without triangles,
        // for which LongestEdge returns 0.
        Assert.InRange(LongestEdge(sky), 1f, 0.1f * (2600f - 260f));
    }

    private static float LongestEdge(Mesh mesh)
    {
        var longest = 0f;
        var v = mesh.Vertices;
        var t = mesh.Indices;
        // Three indices make one triangle; the bound skips an incomplete one at the end instead of
        // reading past the array.
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            longest = MathF.Max(longest, MathF.Max(Vector3.Distance(v[t[i]], v[t[i + 1]]), MathF.Max(Vector3.Distance(v[t[i + 1]], v[t[i + 2]]), Vector3.Distance(v[t[i + 2]], v[t[i]]))));
        }
        return longest;
    }

    [Fact]
    public void Kerbs_line_the_corners_and_gravel_lies_outside_the_tight_ones_only()
    {
        using var engine = new EngineScope();
        var circuit = Shipped.Value.Single(c => c.SceneName == "Yas_Marina");
        var g = TrackGeometry.From(circuit, out _)!;
        // HasKerb is asked for every point of the main line, so the count is in track points, not
        // in kerbs or corners.
        var kerbed = Enumerable.Range(0, g.Main.Length).Where(i => CircuitBuilder.HasKerb(g, i)).ToList();

        Assert.InRange(kerbed.Count, 50, g.Main.Length / 2);
        // The start straight has none.
        Assert.DoesNotContain(0, kerbed);
        // Curvature is one over the radius and its sign gives the side, so the absolute value
        // above 1 / KerbRadius means a bend tighter than KerbRadius, to the left or the right.
        Assert.All(kerbed, i => Assert.True(MathF.Abs(g.Curvature[i]) > 1f / TrackGeometry.KerbRadius));
    }

    /// <summary>
    /// Makes a new track whose lines keep their IDs but carry changed points; the circuit passed in
    /// is left as it was.
    /// </summary>
    private static RacingTrack Lines(CircuitVO circuit, Func<WayPoint[], WayPoint[]> change) => new()
    {
        m_racingLines = [.. circuit.RacingTrack.m_racingLines.Select(l => new RacingLine { ID = l.ID, m_wayPoints = change(l.m_wayPoints) })],
    };

    /// <summary>
    /// Each entry damages one aspect of a good record through a copy, so the shared shipped circuit
    /// stays intact for the other tests.
    /// </summary>
    public static TheoryData<string, Func<CircuitVO, CircuitVO>> BrokenRecords => new()
    {
        { "no track at all", c => c with { RacingTrack = null! } },
        { "no lines", c => c with { RacingTrack = new RacingTrack() } },
        { "lines of two points", c => c with { RacingTrack = Lines(c, w => w.Take(2).ToArray()) } },
        { "points that are not numbers", c => c with { RacingTrack = Lines(c, w => [.. w.Select(p => p with { position = new Vector2(float.NaN, p.position.Y) })]) } },
        { "no grid and no garages", c => c with { GridPositions = null!, PitGarages = null! } },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_builds_a_flat_ground_and_says_why(string what, Func<CircuitVO, CircuitVO> breakIt)
    {
        using var engine = new EngineScope();
        var circuit = breakIt(Shipped.Value[0]);
        var built = CircuitBuilder.Build(circuit);

        Assert.NotNull(built.Terrain);
        Assert.Equal(4, built.WeatherMaterials.Count);
        // Without geometry the log must say why. With geometry, the track was usable and the
        // record lacked its grid and garages, so both must come out empty while the build still
        // succeeds.
        if (built.Geometry is null)
        {
            Assert.Contains(engine.Lines, l => l.StartsWith("Error: CircuitBuilder - the circuit", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(0, built.GridBoxes);
            Assert.Empty(built.Garages);
        }

        _ = what;
    }

    [Fact]
    public void The_same_circuit_always_gets_the_same_scenery_and_another_circuit_other_scenery()
    {
        // Each call has its own engine, so the lookup finds the trees of this build and not those
        // of an earlier one. The vertices are fetched before the scope ends.
        static Vector3[] Trees(CircuitVO circuit)
        {
            using var engine = new EngineScope();
            CircuitBuilder.Build(circuit);
            return Objects.FindByName(CircuitScenery.TreesName)!.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        }

        var yas = Shipped.Value.Single(c => c.SceneName == "Yas_Marina");
        Assert.Equal(Trees(yas), Trees(yas));
        // Nothing but the Id differs between these two, so the scenery has to vary with the Id.
        Assert.NotEqual(Trees(yas), Trees(yas with { Id = yas.Id + 1 }));
    }

    /// <summary>
    /// Wetness is the elapsed time capped at one second, and the light falls from 0.95 to 0.5 along
    /// with it. At 0.5 s that is 0.95 - 0.5 * 0.45 = 0.725; at 2 s both values stay at their end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.95f)]
    [InlineData(0.5f, 0.5f, 0.725f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0.5f)]
    public void The_weather_change_blends_wetness_and_sun_over_a_second(float seconds, float wetness, float intensity)
    {
        using var engine = new EngineScope();
        CircuitBuilder.Build(Shipped.Value[0]);
        var look = new SceneObject(WeatherLook.ObjectName).AddComponent<WeatherLook>();
        EventService.Instance!.TriggerEvent(new OnRacingSceneLoaded());
        // Settles the starting look before the change is announced. Advance then moves the blend
        // by hand, so no frames are run and the elapsed time is exact.
        look.Show(0, 0, 1f);
        EventService.Instance.TriggerEvent(new OnWeatherChanged(0, 2));
        look.Advance(seconds);

        Assert.Equal(4, look.weatherBasedMat.Count);
        Assert.All(look.weatherBasedMat, m => Assert.Equal(wetness, m.GetFloat(Surfaces.WetnessProperty), 3));
        Assert.Equal(intensity, look.sceneLight!.Intensity, 3);
    }

    [Fact]
    public void One_seed_gives_one_race_with_the_3d_cars_watching_and_without()
    {
        // Created before the engine scope is opened, whereas the shown race and its display are
        // created inside it.
        var headless = RaceFixture.Race(seed: 11);
        using var engine = new EngineScope();
        var shown = RaceFixture.Race(seed: 11);
        var display = new CarDisplay(shown.Context, new SceneObject("Cars").Transform, new DevTools.SROptions());
        display.SubscribeUpdateEvent();
        // The race flow's order: the cars rebuilt on the grid, then the run set up afresh; both races alike.
        GridPlacement.PlaceCars(headless.RaceModel, headless.RaceModel.RacingTrackService!);
        headless.Simulator.SetLapNumber(3);
        shown.Simulator.SetLapNumber(3);
        // Both races take the same number of steps, and the display applies its positions after
        // each one, so a display that wrote into the race or drew from its random numbers would
        // make the hashes differ.
        for (var s = 0; s < 3000; s++)
        {
            headless.StepOnce();
            shown.StepOnce();
            display.ApplyPositions(HeadlessRace.Step);
        }

        // Guards the comparison below: a display that received no updates would leave the hashes
        // equal without proving anything.
        Assert.True(display.UpdatesReceived > 0);
        Assert.Equal(headless.StateHash(), shown.StateHash());
    }
}
