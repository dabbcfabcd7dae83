/*
 * Checks the life of scenes: registration, single and additive loads, async loads and unloads,
 * kept objects and resource release. The constructor registers five scenes, and xUnit runs it
 * afresh before each test, so tests can load them by name straight away. Building one creates a
 * root object with a Probe, whose callbacks are recorded in Journal and read back to check order.
 * Synchronous loads take effect within the call, while async operations advance only as Host runs
 * frames.
 */
namespace Pitlane.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        // The order of this list is what gives the build indices: Boot gets 0 and HQ gets 1, so
        // reordering it breaks the index test.
        foreach (var name in new[] { "Boot", "HQ", "MainView_Garage", "Garage_HQ", "Race" })
        {
            // The root takes its scene's name, so a journal entry such as "HQ-root:Awake" tells
            // which scene it came from.
            SceneManager.Register(name, scene => new SceneObject(scene.Name + "-root").AddComponent<Probe>());
        }
    }

    /// <summary>
    /// Lists names in the scene manager's own order, so comparing the result checks the order of
    /// loading as well as which scenes are present.
    /// </summary>
    private static string[] LoadedNames() =>
        [.. Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name)];

    [Fact]
    public void Build_indices_follow_registration_order()
    {
        Assert.Equal(0, SceneManager.GetBuildIndex("Boot"));
        Assert.Equal(1, SceneManager.GetBuildIndex("HQ"));
        Assert.Equal(-1, SceneManager.GetBuildIndex("Nowhere"));
        SceneManager.LoadScene("HQ");
        // The number here is a build index, not a position among the loaded scenes: HQ is loaded
        // alone, yet answers to 1.
        Assert.True(SceneManager.IsLoaded(1));
        Assert.False(SceneManager.IsLoaded(0));
    }

    [Fact]
    public void A_single_load_replaces_every_scene_and_additive_loads_add_to_them()
    {
        SceneManager.LoadScene("Boot");
        SceneManager.LoadScene("HQ", LoadMode.Additive);
        SceneManager.LoadScene("MainView_Garage", LoadMode.Additive);
        Assert.Equal(["Boot", "HQ", "MainView_Garage"], LoadedNames());
        Assert.Equal("Boot", SceneManager.GetActiveScene().Name);

        // Drops what the first three loads recorded, leaving just the effects of loading Race.
        Journal.Clear();
        SceneManager.LoadScene("Race");

        Assert.Equal(["Race"], LoadedNames());
        Assert.Equal("Race", SceneManager.GetActiveScene().Name);
        // The old roots are destroyed during the load call itself, in the order their scenes were
        // loaded; no frame has run.
        Assert.Equal(["Boot-root:OnDestroy", "HQ-root:OnDestroy", "MainView_Garage-root:OnDestroy"], Entries("OnDestroy"));
        Assert.Null(Objects.FindByName("Boot-root"));
        Assert.NotNull(Objects.FindByName("Race-root"));
    }

    [Fact]
    public void Objects_created_while_a_scene_builds_belong_to_it_and_others_to_the_active_scene()
    {
        SceneManager.LoadScene("Boot");
        var hq = SceneManager.LoadScene("HQ", LoadMode.Additive)!;
        // Boot is still the active scene while HQ builds, so ownership must come from the scene
        // being built.
        Assert.Same(hq, Objects.FindByName("HQ-root")!.Scene);
        Assert.Equal("Boot", new SceneObject("later").Scene.Name);

        Assert.True(SceneManager.SetActiveScene(hq));
        Assert.Same(hq, new SceneObject("later2").Scene);
    }

    [Fact]
    public void SceneLoaded_fires_after_Awake_and_OnEnable_and_before_Start()
    {
        var seen = new List<string>();
        // The journal is joined inside the handler, which freezes what had happened when the event
        // fired. A Start that ran earlier would show up in the string.
        SceneManager.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name}:{mode}:{string.Join(",", Journal)}");
        SceneManager.LoadScene("HQ", LoadMode.Additive);
        Assert.Equal(["HQ:Additive:HQ-root:Awake,HQ-root:OnEnable"], seen);
    }

    [Fact]
    public void Kept_objects_survive_single_loads_until_all_kept_objects_are_destroyed()
    {
        SceneManager.LoadScene("Boot");
        var service = new SceneObject("service");
        var child = new SceneObject("child", service.Transform);
        // Only the child is passed, yet its parent must survive too: keeping an object keeps the
        // hierarchy it belongs to.
        Objects.KeepAcrossScenes(child);

        SceneManager.LoadScene("HQ");
        SceneManager.LoadScene("Race");
        Assert.True(Objects.IsAlive(service));
        Assert.True(Objects.IsAlive(child));
        Assert.True(service.Scene.IsKeptScene);
        Assert.Same(service, Objects.FindByName("service"));

        var spared = new SceneObject("spared");
        Objects.KeepAcrossScenes(spared);
        // The predicate picks the objects to spare, not those to destroy.
        Objects.DestroyAllKept(o => o.Name == "spared");
        Assert.False(Objects.IsAlive(service));
        Assert.True(Objects.IsAlive(spared));
    }

    [Fact]
    public void Routines_of_kept_objects_keep_running_across_a_single_load_and_those_of_unloaded_objects_stop()
    {
        SceneManager.LoadScene("Boot");
        var kept = new SceneObject("kept").AddComponent<Probe>();
        Objects.KeepAcrossScenes(kept);
        // This has to find the probe on Boot-root. Had it found the kept one, the local routine
        // would outlive the load and the check on it would fail.
        var local = Objects.FindFirst<Probe>()!;
        var ticks = new List<string>();
        IEnumerator<object?> Tick(string who)
        {
            while (true)
            {
                ticks.Add(who);
                yield return null;
            }
        }
        var keptRoutine = kept.StartRoutine(Tick("kept"));
        var localRoutine = local.StartRoutine(Tick("local"));

        SceneManager.LoadScene("HQ");
        Host.RunFrames(2);

        Assert.False(keptRoutine.IsDone);
        // Tick loops for ever, so only the unloading of its owner can have ended this routine.
        Assert.True(localRoutine.IsDone);
        // StartRoutine runs up to the first yield at once, giving one tick, and the two frames add
        // one each: 3 in all.
        Assert.Equal(3, ticks.Count(t => t == "kept"));
    }

    [Fact]
    public void Objects_made_before_any_scene_load_live_in_an_untitled_scene_that_the_first_single_load_replaces()
    {
        var early = new SceneObject("early");
        Assert.Equal(SceneSystem.UntitledSceneName, early.Scene.Name);
        SceneManager.LoadScene("Boot");
        Assert.False(Objects.IsAlive(early));
    }

    [Fact]
    public void An_async_load_reports_rising_progress_over_several_frames_and_completes_at_one()
    {
        SceneManager.LoadScene("Boot");
        var op = SceneManager.LoadSceneAsync("Race");
        var completions = 0;
        op.Completed += _ => completions++;
        var progress = new List<float> { op.Progress };

        // The cap of 20 readings makes a load that never finishes fail the check below instead of
        // hanging the run.
        while (!op.IsDone && progress.Count < 20)
        {
            Host.RunFrame();
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 4, "the load should take several frames");
        // Comparing with the sorted list proves that progress never falls, though equal
        // neighbouring readings are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress.SkipLast(1), p => Assert.True(p < 1f));
        Assert.Equal(1, completions);
        Assert.Equal(["Race"], LoadedNames());
        Assert.Equal("Race", op.Scene!.Name);
    }

    [Fact]
    public void An_async_load_held_back_stays_at_ninety_percent_until_activation_is_allowed()
    {
        var op = SceneManager.LoadSceneAsync("HQ", LoadMode.Additive);
        // Must be set before any frame runs, or the load could activate the scene in the meantime.
        op.AllowActivation = false;
        Host.RunFrames(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 5);
        Assert.False(SceneManager.IsLoaded("HQ"));

        op.AllowActivation = true;
        // The loading work is already done by now, so a single frame is enough to activate the
        // scene.
        Host.RunFrame();
        Assert.True(op.IsDone);
        Assert.True(SceneManager.IsLoaded("HQ"));
    }

    [Fact]
    public void A_routine_can_load_a_list_of_scenes_one_after_another()
    {
        SceneManager.LoadScene("Boot");
        var loader = new SceneObject("loader").AddComponent<Probe>();
        // The loader is created in Boot, which the routine unloads as its last step. Without this
        // the unload would destroy the loader and stop its routine.
        Objects.KeepAcrossScenes(loader);
        var order = new List<string>();
        IEnumerable<object?> LoadList()
        {
            foreach (var name in new[] { "HQ", "MainView_Garage", "Garage_HQ" })
            {
                var op = SceneManager.LoadSceneAsync(name, LoadMode.Additive);
                // Yielding the operation suspends the routine until that load completes, so the
                // loads run strictly one at a time and the name is noted only afterwards.
                yield return op;
                order.Add(name);
            }
            yield return SceneManager.UnloadSceneAsync("Boot");
        }
        var routine = loader.StartRoutine(LoadList().GetEnumerator());

        Assert.True(Host.RunUntil(() => routine.IsDone, 60));
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], order);
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], LoadedNames());
        // Boot was active until it was unloaded; the role then passes to HQ, the earliest loaded
        // of those left.
        Assert.Equal("HQ", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Unknown_scenes_fail_clearly_and_an_async_failure_still_completes()
    {
        using var log = Log.Capture();
        Assert.Null(SceneManager.LoadScene("Nowhere"));
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // An unknown name completes the operation before any frame runs, so a caller waiting on it
        // isn't stuck; Error is what tells failure from success.
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(op.Error);
        var unload = SceneManager.UnloadSceneAsync("Nowhere");
        Host.RunFrame();
        Assert.True(unload.IsDone);
        Assert.NotNull(unload.Error);
        // Three calls fail but two errors are logged, so an extra error line from any of them
        // breaks this count.
        Assert.Equal(2, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Releasing_unused_resources_runs_every_hook_on_the_next_frame()
    {
        var calls = 0;
        Resources.AddReleaseHook(() => calls++);
        // Placed between the two counting hooks, so a count of 2 shows that an exception in one
        // hook doesn't keep the others from running.
        Resources.AddReleaseHook(() => throw new InvalidOperationException("hook failed"));
        Resources.AddReleaseHook(() => calls++);
        using var log = Log.Capture();

        var op = SceneManager.ReleaseUnusedResources();
        Assert.False(op.IsDone);
        Host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal(2, calls);
        Assert.True(log.Contains(LogLevel.Error, "hook failed"));
    }
}
