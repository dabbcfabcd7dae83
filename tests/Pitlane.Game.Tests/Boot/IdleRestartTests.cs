/*
 * Checks when IdleManager sends the player back to Boot after the game has been out of focus. Each
 * test builds a SceneWorld, loses and regains focus through Pause, and then looks at which scenes
 * are loaded. Time comes from the _now field, which the constructor plugs into the static
 * IdleManager.UtcNow, so a pause of ten minutes takes two frames.
 */
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Boot;

[Collection(BackendCollection.Name)]
public sealed class IdleRestartTests : IDisposable
{
    private DateTime _now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public IdleRestartTests()
    {
        // The lambda reads the field on each call, so moving _now forward is seen at once.
        IdleManager.UtcNow = () => _now;
    }

    /// <summary>
    /// The clock is static and would otherwise stay frozen for later tests.
    /// </summary>
    public void Dispose() => IdleManager.UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// The limit is inclusive: 15.0 seconds restarts and 14.9 does not. One step short of DONE,
    /// even 600 seconds leaves the scenes alone.
    /// </summary>
    [Theory]
    [InlineData(15.0, (int)TutorialState.DONE, true)]
    [InlineData(600.0, (int)TutorialState.DONE, true)]
    [InlineData(14.9, (int)TutorialState.DONE, false)]
    [InlineData(600.0, (int)TutorialState.DONE - 1, false)]
    [InlineData(600.0, 0, false)]
    public void A_long_pause_after_the_tutorial_restarts_into_Boot(double seconds, int tutorialState, bool restarts)
    {
        using var world = InHeadquarters(tutorialState);

        Pause(world, seconds);

        Assert.Equal(restarts ? [SceneNames.Boot] : SceneWorld.Headquarters, world.Loaded);
        // The noted quit time must be cleared on return whether or not a restart followed.
        Assert.Null(IdleManager.Instance!.quitTime);
    }

    [Fact]
    public void A_pause_in_Boot_does_not_restart()
    {
        using var world = new SceneWorld();
        var boot = world.Scenes.GetSceneByName(SceneNames.Boot)!;
        new SceneObject("Boot only").SetActive(true);

        Pause(world, 60);

        // Compares the scene object itself, because a reloaded Boot would have the same name.
        Assert.Same(boot, world.Scenes.GetSceneByName(SceneNames.Boot));
    }

    [Fact]
    public void A_disabled_reset_skips_one_return_only()
    {
        using var world = InHeadquarters((int)TutorialState.DONE);
        IdleManager.Instance!.DisableNextReset();

        // The first return uses up the skip, so the same pause restarts the second time.
        Pause(world, 60);
        Assert.Equal(SceneWorld.Headquarters, world.Loaded);

        Pause(world, 60);
        Assert.Equal([SceneNames.Boot], world.Loaded);
    }

    [Fact]
    public void A_restart_during_a_load_waits_for_the_scene_being_loaded()
    {
        using var world = new SceneWorld();
        var loader = ChangeScene.Instance;
        loader.NextScene(SceneWorld.Headquarters, false);
        // Stops partway through the load, with HQ in and the loader still busy.
        Assert.True(world.Host.RunUntil(() => world.Scenes.IsLoaded(SceneNames.HQ)));
        world.Scenes.SetActiveScene(world.Scenes.GetSceneByName(SceneNames.HQ)!);

        Pause(world, 60);
        // The restart may only finish once the loader is done; GarageHQ must not turn up beside
        // Boot afterwards.
        world.Host.RunUntil(() => !loader.isLoading);
        world.Host.RunFrames(2);

        Assert.Equal([SceneNames.Boot], world.Loaded);
        Assert.False(world.Scenes.IsLoaded(SceneNames.GarageHQ));
    }

    private static SceneWorld InHeadquarters(int tutorialState)
    {
        var world = new SceneWorld(tutorialState);
        world.Scenes.LoadScene(SceneNames.HQ);
        world.Scenes.LoadScene(SceneNames.MainViewGarage, LoadMode.Additive);
        world.Scenes.LoadScene(SceneNames.GarageHQ, LoadMode.Additive);
        return world;
    }

    private void Pause(SceneWorld world, double seconds)
    {
        // A frame must run on each side of the time jump, so that the game notices first the lost
        // focus and then the regained one.
        world.Host.IsFocused = false;
        world.Host.RunFrame();
        _now = _now.AddSeconds(seconds);
        world.Host.IsFocused = true;
        world.Host.RunFrame();
    }
}
