/*
 * Plays whole boots of the game through BootWorld, each against an InProcessBackend that keeps its
 * data in a temporary folder. The tests drive the game by running frames until a condition holds
 * and by tapping real controls, then read the static services, the loaded scene names and the
 * captured log. They follow a new device into the tutorial race and through it, a returning player
 * into the headquarters and over a restart, and a boot with no reachable backend. The backend
 * outlives a single BootWorld, so what one run saves is there for the next run with the same
 * device id.
 */
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Boot;

/// <summary>The boot end to end, against the backend hosted in-process on a SQLite file.</summary>
[Collection(BackendCollection.Name)]
public sealed class BootSequenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees players saved by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-boot-backend-").FullName;
    private readonly InProcessBackend _backend;

    public BootSequenceTests()
    {
        _backend = new InProcessBackend(_folder);
    }

    public void Dispose()
    {
        // The backend must let go of its database file before the folder is deleted.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_new_device_waits_at_the_first_race_menu_and_its_button_starts_the_tutorial_race_over_Boot()
    {
        using var world = new BootWorld(_backend, "device-new", SystemLanguage.Japanese);

        Assert.True(world.RunUntil(() => ApplicationManager.instance is { finishedLoading: true }), string.Join("\n", world.Lines));
        // Loading has finished here, so these 60 frames prove that the missing start menu is held
        // back by the unaccepted terms and not by slow loading.
        world.RunFrames(60);
        Assert.Equal([SceneNames.Boot], world.Loaded);
        Assert.Null(Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current);
        world.Tap(world.Boot.acceptButton!);
        world.RunFrames(2);
        Assert.NotNull(Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current);

        Assert.True(world.PressFirstRaceMenu());
        Assert.True(world.RunUntil(() => SceneManager.GetActiveScene().Name == SceneNames.TutorialCircuit), string.Join("\n", world.Lines));
        // The race scene is added on top of Boot, which stays loaded; only the active scene
        // changes.
        Assert.Equal([SceneNames.Boot, SceneNames.TutorialCircuit], world.Loaded);
        Assert.Equal(SceneNames.TutorialCircuit, SceneManager.GetActiveScene().Name);
        var user = UserService.Instance.user!;
        // Guest numbers run from 10000 to 999998, hence five or six digits.
        Assert.Matches("^Guest[0-9]{5,6}$", user.username);
        Assert.Equal("JP", user.selectedFlag);
        var profile = ApplicationManager.instance!.PlayerModel;
        Assert.Equal((GameMode.TUTO, 130, 0, 22), (profile.GameMode, profile.LeaguePoints, profile.TutoStep, profile.LastRaceId));
        // The same car id twice is intended: the new player has two cars of one model, told apart
        // by position and driver.
        Assert.Equal([1014, 1014], profile.Cars.Select(c => c.CarId));
        Assert.Equal([4011, 4010], profile.SelectedDrivers);
        Assert.Equal(22, SceneTransitionController.Instance.RaceID);
        Assert.True(ApplicationManager.instance.CircuitModel.ContainsKey(22));
        Assert.True(ApplicationManager.instance.CarModel.Count > 0, "the tuning tables were routed into their stores");
    }

    [Fact]
    public void A_new_devices_tutorial_race_puts_the_lent_team_and_the_tutorial_opponents_on_the_grid_and_runs_once_confirmed()
    {
        using var world = new BootWorld(_backend, "device-first-race");

        Assert.True(world.PressFirstRaceMenu(), string.Join("\n", world.Lines));
        // Root() is null until the race's service exists, and the property pattern treats that as
        // "not yet", so the wait needs no separate null check.
        Assert.True(world.RunUntil(() => Root() is { State: RacingState.GARAGE }, 1500), string.Join("\n", world.Lines));

        Assert.DoesNotContain(world.Lines, l => l.Contains("car found", StringComparison.OrdinalIgnoreCase));
        var teams = SceneTransitionController.Instance.RaceSetup!.PlayerCar;
        // Car and driver are compared as pairs in team order, so swapped drivers would fail even
        // though both cars are the same model.
        Assert.Equal([(1014, 4011), (1014, 4010)], teams.Select(t => (t.Car!.id, t.Driver!.id)));
        Assert.All(teams, t => Assert.True(t.CarStats.Reliability > 0f, "the lent cars carry their catalogue stats"));

        var root = Root()!;
        var model = root.Session.RaceModel;
        var participants = model.Participants.Values.ToList();
        // Seven participants with two cars each make 14 cars, which must fill the grid exactly to
        // RaceModel.MaxCars. The player has to be the first participant.
        Assert.Equal(7, participants.Count);
        Assert.Equal(PlayerType.Real, participants[0].Type);
        Assert.Equal([1014, 1014], participants[0].Cars.Select(c => c.CarId));
        Assert.All(participants, p => Assert.Equal(2, p.Cars.Count));
        Assert.Equal(RaceModel.MaxCars, model.CarCount);
        Assert.All(Enumerable.Range(0, model.CarCount), i => Assert.True(root.CarDisplay.Visible[i], $"car {i} is shown"));

        // The garage starts the race and the start menu confirms it and goes. On the grid the
        // tutorial presents the player's cars, then the opponents'; the lights wait for each close.
        foreach (var presentation in new[] { TutorialState.FIRSTRACE_PLAYERCAR_PRESENTATION, TutorialState.FIRSTRACE_OPPONENT_PRESENTATION })
        {
            // Both conditions are needed: the close button must be visible to be tapped, and the
            // tutorial state must match, or the second round could tap the overlay left from the
            // first.
            Assert.True(world.RunUntil(() => Pitlane.Game.Tutorial.TutorialDirector.Current?.OpenOverlay?.m_closeButton is { } c
                && c.SceneObject.ActiveInHierarchy && UserService.Instance.GetUserTutorialState() == (int)presentation, 1500), "state " + root.State);
            Assert.Null(Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current);
            Assert.Equal(RacingState.COUNTDOWN, root.State);
            world.Tap(Pitlane.Game.Tutorial.TutorialDirector.Current!.OpenOverlay!.m_closeButton!);
        }

        Assert.True(world.RunUntil(() => root.State == RacingState.RACE, 1500), "state " + root.State);
    }

    [Fact]
    public void A_new_player_plays_the_first_race_from_the_start_menu_to_its_end_and_continues_to_the_headquarters()
    {
        using var world = new BootWorld(_backend, "device-whole-first-race");

        Assert.True(world.PressFirstRaceMenu(), string.Join("\n", world.Lines));
        Assert.Equal(SceneNames.TutorialCircuit, world.Boot.FirstRaceScene);

        // Each step of the first race comes within its bound; in the race the player presses only
        // what its prompts point at, up to the result screen.
        var prompts = Pitlane.Game.Tutorial.TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        // Autoplay stops at this state, so the result screen is left for the test itself to close.
        prompts.StopAt = (int)TutorialState.FIRSTRACE_WAIT_END;
        (RacingState State, int Bound)[] steps =
            [(RacingState.FREEPRACTICE, 3000), (RacingState.GARAGE, 6000), (RacingState.COUNTDOWN, 3000), (RacingState.RACE, 3000), (RacingState.ENDRACE, 40000)];
        // The bounds are frame counts, one for each wait and not a running total; the race itself
        // gets by far the largest.
        foreach (var (state, bound) in steps)
        {
            // Compares with >= because a short state may come and go between two checks. This
            // relies on RacingState being declared in the order the race runs through it.
            Assert.True(world.RunUntil(() => Root() is { } root && root.State >= state, bound), "waiting for " + state + " in " + Root()?.State + "\n" + string.Join("\n", world.Lines));
            if (state == RacingState.RACE)
            {
                Assert.Null(Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current);
            }
        }

        world.RunFrames(2);

        // The finished race's prompt points at the result screen; closing it goes on to the rewards and home.
        Assert.Equal((int)TutorialState.FIRSTRACE_END, UserService.Instance.GetUserTutorialState());
        var end = Objects.FindFirst<Pitlane.Game.Race.Selection.RaceResultPanel>()!;
        Assert.True(world.RunUntil(() => end.ContinueButton!.SceneObject.ActiveInHierarchy, 600), "the finished race shows its result screen with a continue button");
        // While the tutorial overlay offers a close button, that is what the player would press;
        // the panel's own continue button is used only when there is none.
        if (Pitlane.Game.Tutorial.TutorialDirector.Current!.OpenOverlay?.m_closeButton is { } close)
        {
            world.Tap(close);
        }
        else
        {
            world.Tap(end.ContinueButton!);
        }

        // SequenceEqual checks names, order and count, so Boot and the race scene must both be
        // gone as well.
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters)), string.Join("\n", world.Loaded));
        Assert.True(SceneTransitionController.Instance.InitiateRaceReward);
    }

    [Fact]
    public void A_returning_player_past_the_tutorial_enters_the_headquarters_and_Boot_goes()
    {
        // The first run must be disposed before the second is built, because BootWorld resets the
        // static services both when it starts and when it ends. The second run gets new in-memory
        // settings and credentials, so the name and the tutorial state it shows can only come from
        // the backend.
        using (var first = new BootWorld(_backend, "device-returning"))
        {
            Assert.True(first.RunUntil(() => ApplicationManager.instance is { finishedLoading: true }));
            Assert.True(first.PressFirstRaceMenu());
            var users = UserService.Instance;
            // Tutorial progress is held twice, as a name and as a number, and both are set so that
            // they agree.
            users.user!.tutorialProgresion = nameof(TutorialState.DONE);
            users.user.tutoState = (int)TutorialState.DONE;
            users.user.username = "Returning Racer";
            users.RequestSaveUserToGS();
            // The save is only requested above; these frames pump the client so the request and
            // its reply get through before the run ends.
            first.RunFrames(120);
            Assert.DoesNotContain(first.Lines, l => l.Contains("Error Saving", StringComparison.Ordinal));
        }

        using var second = new BootWorld(_backend, "device-returning");
        // The data being loaded is not enough: the headquarters scenes are still coming in until
        // ChangeScene stops loading.
        Assert.True(second.RunUntil(() => ApplicationManager.instance is { finishedLoading: true } && !ChangeScene.Instance.isLoading), string.Join("\n", second.Lines));
        second.RunFrames(3);

        Assert.Equal([SceneNames.HQ, SceneNames.MainViewGarage, SceneNames.GarageHQ], second.Loaded);
        Assert.Equal("Returning Racer", UserService.Instance.user!.username);
        // Each 3D headquarters scene can be switched off whole: its objects and its own camera.
        foreach (var name in new[] { SceneNames.MainViewGarage, SceneNames.GarageHQ })
        {
            var display = Assert.Single(Objects.FindAll<Hq.Buildings.SceneDisplay>(), d => d.SceneObject.Scene.Name == name);
            // All root objects of the scene but one must be in the list; a scene with five roots
            // needs four entries.
            Assert.Equal(display.SceneObject.Scene.RootCount - 1, display.hideAndShowObjects.Count);
            Assert.Equal(name, display.sceneCamera?.SceneObject.Scene.Name);
        }

        // A restart drops the scenes, resets the connection and boots again into the headquarters.
        IdleManager.Instance!.RestartApp();
        // No frame is run in between, so RestartApp must have dropped the headquarters scenes by
        // the time it returns.
        Assert.Equal([SceneNames.Boot], second.Loaded);
        Assert.True(second.RunUntil(() => second.Loaded.SequenceEqual(SceneNames.Headquarters)), string.Join("\n", second.Lines));
        Assert.Equal("Returning Racer", UserService.Instance.user!.username);
    }

    [Fact]
    public void Without_a_backend_the_boot_waits_in_the_first_scene()
    {
        // Has to be set before the world is built, since BootWorld's constructor already connects.
        _backend.Reachable = false;
        using var world = new BootWorld(_backend, "device-offline");
        world.RunFrames(120);

        Assert.Equal([SceneNames.Boot], world.Loaded);
        Assert.False(ApplicationManager.instance!.finishedLoading);
    }

    /// <summary>
    /// Gives null while no RacingService is in a loaded scene, so callers can poll it from the
    /// first frame on.
    /// </summary>
    private static RaceSceneRoot? Root() => Objects.FindFirst<RacingService>()?.Root;
}
