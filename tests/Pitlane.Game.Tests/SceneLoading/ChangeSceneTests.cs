/*
 * Runs the scene loader and the screen fader in a SceneWorld, a small host that the tests move on
 * frame by frame. A test builds the world, takes the loader from ChangeScene.Instance, asks for
 * scenes through NextScene and, for the loads that take time, runs frames until isLoading falls.
 * It then compares the loaded scenes, in order, with what should be left, along with events,
 * callbacks, progress bars and the curtain's alpha. Listeners and abort requests have to be placed
 * before the frames that would trigger them.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.SceneLoading;

/// <summary>
/// Tests in one xUnit collection do not run at the same time, which matters here because the
/// loader, the event service, the analytics and HqButtonAction are reached through statics.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class ChangeSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_headquarters_are_added_to_Boot_one_after_another_and_Boot_goes(bool curtain)
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        var arrivals = 0;
        Game.Foundation.EventService.Instance!.AddListener<OnHQScenesLoaded>(_ => arrivals++);

        loader.NextScene(SceneWorld.Headquarters, curtain);
        // The result is asserted so that a load that never ends fails here and not in a later
        // check.
        Assert.True(world.Host.RunUntil(() => !loader.isLoading));
        // Two more frames give a late second arrival event the chance to show in the count.
        world.Host.RunFrames(2);

        Assert.Equal(SceneWorld.Headquarters, world.Loaded);
        Assert.Equal(1, arrivals);
        Assert.Null(loader.LastError);
    }

    [Fact]
    public void The_curtain_bar_climbs_through_a_third_and_two_thirds_to_full()
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        loader.NextScene(SceneWorld.Headquarters, true);
        var bar = loader.Stage!.loadingProgress!;
        var samples = new List<float>();
        // The cap of 600 samples keeps a stuck load from hanging the test; the bar would then fail
        // the check for a full last sample.
        while (loader.isLoading && samples.Count < 600)
        {
            world.Host.RunFrame();
            samples.Add(bar.FillAmount);
        }

        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1]);
        Assert.Contains(samples, v => MathF.Abs(v - (1f / 3f)) < 1e-6f);
        Assert.Contains(samples, v => MathF.Abs(v - (2f / 3f)) < 1e-6f);
        // Equal to its own sorted copy means that the bar never moves back.
        Assert.Equal(samples.Order(), samples);
    }

    [Fact]
    public void A_second_request_while_a_load_runs_is_dropped()
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        loader.NextScene(SceneWorld.Headquarters, false);
        // Both the list form and the single-scene form are tried, since each must respect the load
        // already running.
        loader.NextScene([SceneNames.TutorialCircuit], false);
        loader.NextScene(SceneNames.TutorialCircuit);
        world.Host.RunUntil(() => !loader.isLoading);
        world.Host.RunFrames(2);

        Assert.DoesNotContain(SceneNames.TutorialCircuit, world.Loaded);
        Assert.Equal(SceneWorld.Headquarters, world.Loaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_abort_stops_after_the_scene_being_loaded_and_calls_back_once(bool curtain)
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        var callbacks = 0;
        loader.NextScene(SceneWorld.Headquarters, curtain);
        // Once HQ is in, the next scene of the list is already on its way. The abort lets that one
        // finish, so two scenes remain and the rest is not loaded.
        Assert.True(world.Host.RunUntil(() => world.Scenes.IsLoaded(SceneNames.HQ)));
        loader.RequestAbortLoad(() => callbacks++);
        // Both requests raise the same counter, so a total of 1 shows that only one of the two
        // callbacks ran.
        loader.RequestAbortLoad(() => callbacks++);
        world.Host.RunUntil(() => !loader.isLoading);
        world.Host.RunSeconds(1.5);

        Assert.Equal(1, callbacks);
        // The flag has to be down again, or it could stop the next load as well.
        Assert.False(loader.abortLoad);
        Assert.Equal([SceneNames.HQ, SceneNames.MainViewGarage], world.Loaded);
        Assert.Equal(0f, loader.Stage!.canvasGroup!.Alpha);
    }

    public static TheoryData<string[], bool, string[]> FailedLoads => new()
    {
        // nothing loaded: the first scene stays, as it is the only one that works
        { ["Monaco", SceneNames.MainViewGarage], false, [SceneNames.Boot] },
        { ["Monaco", SceneNames.MainViewGarage], true, [SceneNames.Boot] },
        // a later scene fails: what loaded stays, the rest is not tried
        { [SceneNames.HQ, "Monaco", SceneNames.GarageHQ], true, [SceneNames.HQ] },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_load_says_so_and_leaves_a_working_scene_with_the_curtain_open(string[] list, bool curtain, string[] expected)
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        var failures = new List<string>();
        loader.LoadFailed += (scene, _) => failures.Add(scene);
        loader.NextScene(list, curtain);
        Assert.True(world.Host.RunUntil(() => !loader.isLoading));
        world.Host.RunSeconds(1.5);

        // A single entry also shows that the loader did not go on to fail a second time.
        Assert.Equal(["Monaco"], failures);
        Assert.Equal(expected, world.Loaded);
        Assert.NotNull(loader.LastError);
        Assert.Equal(0f, loader.Stage!.canvasGroup!.Alpha);
        Assert.Null(loader.Stage.sceneName);
    }

    /// <summary>
    /// No frame is run between the call and the checks, so this form of NextScene has to finish,
    /// and record its error, before it returns.
    /// </summary>
    [Fact]
    public void An_immediate_load_of_a_missing_scene_stays_in_the_scene_it_was_in()
    {
        using var world = new SceneWorld();
        ChangeScene.Instance.NextScene("Monaco");

        Assert.Equal([SceneNames.Boot], world.Loaded);
        Assert.Contains("Monaco", ChangeScene.Instance.LastError, StringComparison.Ordinal);
    }

    /// <summary>
    /// States 20 and 21 sit on either side of the limit: at 20 Boot stays loaded beneath the
    /// circuit, at 21 it is replaced. The circuit must be the active scene in both cases.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { SceneNames.Boot, SceneNames.TutorialCircuit })]
    [InlineData(21, new[] { SceneNames.TutorialCircuit })]
    public void The_first_race_is_loaded_over_Boot_only_during_the_tutorial(int tutorialState, string[] expected)
    {
        using var world = new SceneWorld(tutorialState);
        ChangeScene.Instance.NextScene(SceneNames.TutorialCircuit);

        Assert.Equal(expected, world.Loaded);
        Assert.Equal(SceneNames.TutorialCircuit, world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Every_load_empties_the_clip_caches()
    {
        using var world = new SceneWorld();
        SoundManager.Instance.PlaySound("Cash", 1f);
        MusicManager.Instance.PlaySound("Qualif", 1f);
        // Both caches must hold a clip first, or the zeros after the load would prove nothing.
        Assert.Equal((1, 1), (SoundManager.Instance.soundBank.Count, MusicManager.Instance.soundBank.Count));

        ChangeScene.Instance.NextScene(SceneNames.TutorialCircuit);

        Assert.Equal((0, 0), (SoundManager.Instance.soundBank.Count, MusicManager.Instance.soundBank.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_race_load_replaces_every_scene_fills_its_bar_and_reports_the_time(bool abort)
    {
        using var world = new SceneWorld();
        var analytics = new RecordedAnalytics();
        Game.Backend.BackendEnvironment.Analytics = analytics;
        // With HQ added beside Boot there are two scenes to clear, so the test can tell replacing
        // all of them from replacing one.
        world.Scenes.LoadScene(SceneNames.HQ, Engine.LoadMode.Additive);
        var bar = Engine.Ui.UiFactory.Image(Engine.Ui.UiFactory.Canvas("Race Start"), "Bar", Engine.Rendering.Color.White);
        // The load removes the scenes that were there, so the bar's root object is kept across
        // scenes; the loader still writes to the bar while the test samples it.
        Engine.Objects.KeepAcrossScenes(bar.SceneObject.Transform.Root.SceneObject);
        var loader = ChangeScene.Instance;
        var fills = new List<float>();
        var callbacks = 0;

        loader.NextScene(SceneNames.TutorialCircuit, bar);
        if (abort)
        {
            // Adds 1 if the circuit is already loaded and 100 if not, so a final value of 1 proves
            // both that the callback ran once and that it waited for the scene. The abort does not
            // cancel the circuit, as it is the scene being loaded.
            loader.RequestAbortLoad(() => callbacks += world.Scenes.IsLoaded(SceneNames.TutorialCircuit) ? 1 : 100);
        }

        while (loader.isLoading)
        {
            world.Host.RunFrame();
            fills.Add(bar.FillAmount);
        }

        Assert.Equal([SceneNames.TutorialCircuit], world.Loaded);
        Assert.Equal(["race_loading_screen"], analytics.Events);
        Assert.Equal(fills.Order(), fills);
        Assert.InRange(fills.Max(), 0.5f, 1f);
        Assert.Equal(abort ? 1 : 0, callbacks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Arriving_at_the_end_of_the_first_race_runs_the_headquarters_button_and_moves_the_tutorial_on(bool curtain)
    {
        using var world = new SceneWorld((int)Game.Player.TutorialState.FIRSTRACE_END);
        var pressed = 0;
        var announced = 0;
        // The action is static, so it is saved here and restored in the finally block for the
        // tests that follow.
        var before = ChangeScene.HqButtonAction;
        ChangeScene.HqButtonAction = () => pressed++;
        try
        {
            Game.Foundation.EventService.Instance!.AddListener<OnHQScenesLoaded>(_ => announced++);
            var loader = ChangeScene.Instance;
            loader.NextScene(SceneWorld.Headquarters, curtain);
            world.Host.RunUntil(() => !loader.isLoading);
            world.Host.RunSeconds(1.5);

            // In this tutorial state the arrival runs the button action in place of
            // OnHQScenesLoaded, which an ordinary arrival raises once.
            Assert.Equal((1, 0), (pressed, announced));
            Assert.Equal((int)Game.Player.TutorialState.HEADQUARTERS, Game.Player.UserService.Instance.GetUserTutorialState());
            Assert.Equal(0f, loader.Stage!.canvasGroup!.Alpha);
        }
        finally
        {
            ChangeScene.HqButtonAction = before;
        }
    }

    [Fact]
    public void The_fader_goes_black_clear_and_to_its_loading_veil()
    {
        using var world = new SceneWorld();
        var fader = FaderManager.Instance;

        fader.SetBlack();
        Assert.Equal((1f, true), (fader.m_fader!.Color.A, fader.m_fader.RaycastTarget));

        // Starts from full black, so the veil must set its own opacity and not just add the
        // loading object on top.
        fader.SetLoadingActive(true);
        Assert.Equal((FaderManager.LoadingOpacity, true, true), (fader.m_fader.Color.A, fader.m_fader.RaycastTarget, fader.loading!.ActiveSelf));

        fader.SetLoadingActive(false);
        Assert.Equal((0f, false, false), (fader.m_fader.Color.A, fader.m_fader.RaycastTarget, fader.loading.ActiveSelf));

        // Fading out means going to black here. The 0.6 seconds outlast the 0.5 second fade, so
        // the end state is checked and not a step on the way.
        fader.FadeOut(0.5f);
        world.Host.RunSeconds(0.6);
        Assert.Equal((1f, true), (fader.m_fader.Color.A, fader.m_fader.RaycastTarget));
    }
}
