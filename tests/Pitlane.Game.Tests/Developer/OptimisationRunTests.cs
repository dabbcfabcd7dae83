/*
 * Covers the optimisation run in two ways: directly over a headless race on an oval, and through
 * the scene that wraps it, where keys or the simulation flag drive it. A step call advances the
 * race by one step, or by a batch once fast mode is on, until the race or the step bound ends it.
 * The scene tests need the harness file shipped into the engine's data before Build is called.
 */
using Pitlane.Engine;
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The optimisation run: its step keys, fast mode, the step bound and the scene that writes the speed sectors.</summary>
public sealed class OptimisationRunTests
{
    /// <summary>
    /// The defaults make a short race of two cars over one lap; laps and maxSteps are raised or
    /// lowered to get a run that cannot finish.
    /// </summary>
    private static OptimisationRun Run(int laps = 1, int cars = 2, int maxSteps = OptimisationRun.MaxSteps)
    {
        var (tables, model) = RaceGameData.Read(RaceFixture.GameDataText);
        return new OptimisationRun(HeadlessRace.Create(OvalCircuit.Build(laps), tables, model, laps, 1, options: OptimisationRun.Switches(), carCount: cars), maxSteps);
    }

    [Fact]
    public void The_step_is_made_four_times_finer_or_coarser_within_its_bounds()
    {
        var run = Run();
        run.FinerStep();
        Assert.Equal(OptimisationRun.DefaultDelta / 4f, run.Delta, 6);
        // Ten more quarterings are meant to overshoot, so the step must rest exactly on its lower
        // bound; the second loop does the same upwards.
        for (var i = 0; i < 10; i++)
        {
            run.FinerStep();
        }

        Assert.Equal(OptimisationRun.MinDelta, run.Delta);
        for (var i = 0; i < 10; i++)
        {
            run.CoarserStep();
        }

        Assert.Equal(OptimisationRun.MaxDelta, run.Delta);
    }

    [Fact]
    public void Fast_mode_says_next_and_runs_ten_steps_a_fixed_step()
    {
        var run = Run();
        var said = new List<string>();
        run.Logged += said.Add;

        // This call comes before fast mode and makes one step; the one after Next makes a whole
        // batch, hence 1 plus the frame skip.
        run.FixedStep();
        run.Next();
        run.FixedStep();

        Assert.Equal(1 + OptimisationRun.DefaultFrameSkip, run.Race.Steps);
        Assert.Equal(["next"], said);
    }

    [Fact]
    public void A_run_that_cannot_finish_stops_at_the_step_bound_and_says_so_once()
    {
        // Fifty laps cannot be driven in 300 steps, so only the bound can end this run.
        var run = Run(laps: 50, maxSteps: 300);
        var said = new List<string>();
        run.Logged += said.Add;
        run.Next();

        while (run.FixedStep())
        {
        }

        // A call after the end must neither step the race nor log the stop again.
        run.FixedStep();
        Assert.Equal(300, run.Race.Steps);
        Assert.True(run.Over);
        Assert.Single(said, s => s.StartsWith("stopped at 300 steps", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_run_whole_writes_the_circuits_speed_sectors_once_every_car_is_in()
    {
        using var engine = new EngineScope();
        TestSceneData.ShipHarnessFile(engine);
        var (circuits, gameData) = (TestSceneData.Circuits(), TestSceneData.GameDataPath);

        // With simulation on, the race is run to its end inside Build: the results are read below
        // without a single frame.
        var scene = OptimisationScene.Build(engine.Host.Runtime, circuits, gameData, simulation: true, laps: 1);

        Assert.Equal(RaceModel.MaxCars, scene.Run!.Arrived);
        Assert.NotNull(scene.SectorsFile);
        Assert.Contains("\"m_sectors\"", File.ReadAllText(scene.SectorsFile!), StringComparison.Ordinal);
    }

    [Fact]
    public void The_scenes_keys_change_the_step_and_start_fast_mode()
    {
        using var engine = new EngineScope();
        TestSceneData.ShipHarnessFile(engine);
        var (circuits, gameData) = (TestSceneData.Circuits(), TestSceneData.GameDataPath);
        var scene = OptimisationScene.Build(engine.Host.Runtime, circuits, gameData);
        var host = engine.Host;

        // Minus quarters the step and plus multiplies it by four, so the pair ends at the default
        // again.
        host.ScriptedInput.PressKey(Key.KeypadMinus);
        host.RunFrames(2);
        Assert.Equal(OptimisationRun.DefaultDelta / 4f, scene.Run!.Delta, 6);
        host.ScriptedInput.PressKey(Key.KeypadPlus);
        host.RunFrames(2);
        Assert.Equal(OptimisationRun.DefaultDelta, scene.Run.Delta, 6);
        host.ScriptedInput.PressKey(Key.Space);
        host.RunFrames(2);
        Assert.True(scene.Run.Fast);
        // The line is matched by its end only, as the log may put something before the message.
        Assert.Contains(engine.Lines, l => l.EndsWith("next", StringComparison.Ordinal));
    }
}
