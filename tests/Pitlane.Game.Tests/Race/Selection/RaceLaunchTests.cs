/*
 * Plays the way from the garage headquarters to a running race against a real backend hosted in
 * the test process. A returning player is seeded under a device name, the game is booted for that
 * device, and buttons are tapped while frames run until a condition holds or a frame limit is
 * reached. One test closes the race choice and looks at the world map behind it; the other
 * launches a sprint and follows it through the versus screen into the circuit's scene. The shared
 * text table is swapped for the shipped one during each test and put back afterwards.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Boot;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>From the headquarters' race button to a running race, as a returning player taps through it, on the backend hosted in-process.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceLaunchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-launch-").FullName;
    private readonly InProcessBackend _backend;

    /// <summary>
    /// Field initialisers run before the constructor's body, so this keeps the table that was
    /// current before the constructor replaces it.
    /// </summary>
    private readonly Localiser _texts = Localiser.Current;

    public RaceLaunchTests()
    {
        _backend = new InProcessBackend(_folder);
        Localiser.Current = Localiser.LoadFolder(Path.Combine(BootWorld.ShippedData, "Texts"));
    }

    public void Dispose()
    {
        Localiser.Current = _texts;
        // The backend was given the folder to work in, so it is shut down before the folder is
        // deleted.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A player past the tutorial with a car and two drivers equipped and a sponsor.</summary>
    public static JsonObject ReturningPlayer(int leaguePoints = 420) => JsonNode.Parse($$"""
        {
          "playerPref": {
            "name": "Rivet Racing", "level": 7, "xp": 1650, "leaguePoints": {{leaguePoints}}, "league": 2,
            "reachedMilestones": ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7"],
            "tutorialProgression": "DONE", "selectedFlag": "FR", "languageCode": "en",
            "currencies": [ { "type": "SOFT", "value": 48250 }, { "type": "HARD", "value": 1340 } ],
            "purchasedCars": [1014], "totalRaceCompeted": 23, "totalRaceWon": 9
          },
          "inventory": [
            { "Id": 1014, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 0 },
            { "Id": 4010, "Count": 3, "Level": 2, "IsUsed": true, "Slot": 0 },
            { "Id": 4011, "Count": 2, "Level": 1, "IsUsed": true, "Slot": 1 },
            { "Id": 8001, "Count": 1, "Level": 1, "IsUsed": true, "Slot": 0 }
          ]
        }
        """)!.AsObject();

    /// <summary>
    /// Finds a component by its object's name, hidden objects included. A missing object and a
    /// missing component both end in the same exception, which names what was sought.
    /// </summary>
    private static T Named<T>(string name)
        where T : Component =>
        Objects.FindByName(name, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " named " + name);

    private BootWorld ReturningPlayerInHeadquarters(string device)
    {
        // Seeded before the boot and under the same device name, so the game signs in as this
        // player and not as a new one.
        PlayerSeed.Seed(_backend.Server, device, ReturningPlayer());
        var world = new BootWorld(_backend, device);
        // The scene alone is not enough: the shell's UIService must exist too before anything can
        // be tapped. The collected log lines are the failure message, since a timeout says nothing
        // about its cause.
        Assert.True(world.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && Hq.Shell.UIService.Instance is not null, 1500), string.Join("\n", world.Lines));
        world.RunFrames(5);
        // The connection calendar greets a returning player; it is put away to reach the race button.
        Hq.Shell.PopupController.Instance?.ClosePopup();
        return world;
    }

    // The race button pressed, and the race choice up with the day's races.
    private static RaceChoicePanel PressRace(BootWorld world)
    {
        world.Tap(Named<Button>("Play"));
        var choice = Named<RaceChoicePanel>("RaceChoicePanel");
        // The panel can be up before the day's activities have arrived, so the wait also covers
        // the loaded flag and the first daily card. That card needs the Level 4 milestone, which
        // the seeded player has.
        Assert.True(world.RunUntil(() => choice.SceneObject.ActiveInHierarchy && ActivitiesService.Instance.Loaded && choice.m_dailyRaces[0].SceneObject.ActiveSelf, 300), string.Join("\n", world.Lines));
        return choice;
    }

    [Fact]
    public void The_race_button_opens_the_race_choice_over_the_world_map_and_closing_the_choice_shows_the_map()
    {
        using var world = ReturningPlayerInHeadquarters("device-map");

        var choice = PressRace(world);
        var menu = Hq.Shell.MainMenuController.Instance!;
        Assert.Equal((int)Hq.Shell.PanelTag.WORLDMAP, menu.CurrentPage);
        var globe = Objects.FindFirst<MapManipulator>(includeInactive: true)!;
        world.RunFrames(3);
        // Covered whole by the choice, the globe is not drawn under it.
        Assert.False(globe.ACamera!.Enabled, "the globe is drawn under the race choice");

        // Searched among the choice's own children, as other panels have a button called Close as
        // well.
        world.Tap(choice.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Close"));
        world.RunFrames(3);

        Assert.False(choice.SceneObject.ActiveInHierarchy);
        Assert.Equal((int)Hq.Shell.PanelTag.WORLDMAP, menu.CurrentPage);
        // The same camera that was off under the choice must be on again, so closing has to undo
        // the hiding.
        Assert.True(globe.ACamera.Enabled, "the world map's globe is not drawn");
        Assert.True(Objects.FindFirst<RaceList>()?.openButton is { SceneObject.ActiveInHierarchy: true, IsInteractable: true }, "the race list of the week cannot be opened");
        Assert.True(RacePinManager.Instance!.Races.Count > 0, "the map has no race pins");
    }

    [Fact]
    public void The_race_button_opens_the_race_choice_and_a_sprint_launch_reveals_the_rival_then_loads_and_runs_the_circuit()
    {
        using var world = ReturningPlayerInHeadquarters("device-sprint");

        var choice = PressRace(world);
        // League 2 division 2 at 420 points is the fourth division from the bottom: 28 cups for a win.
        Assert.Equal("Win: +28 cups", choice.m_sprintPointsWin!.Text);

        world.Tap(Named<Button>("Launch Sprint"));
        // Taken before the screen is shown, then watched until it becomes active.
        var versus = VersusScreen.Current!;
        Assert.True(world.RunUntil(() => versus.SceneObject.ActiveInHierarchy, 200), string.Join("\n", world.Lines));
        var handover = SceneTransitionController.Instance;
        Assert.Equal(RaceMode.Sprint, handover.lastRaceMode);
        // The circuit is read from the handover instead of being fixed, so the test follows
        // whichever one the sprint was given.
        var circuit = ActivitiesService.Instance.Circuits()[handover.CircuitID];

        // A loaded scene is not yet a race: the wait goes on until the racing service has its root
        // object.
        Assert.True(world.RunUntil(() => SceneManager.IsLoaded(circuit.SceneName!) && Objects.FindFirst<RacingService>() is { Root: not null }, 1500), string.Join("\n", world.Lines));
        world.RunFrames(30);
        // The versus screen must have gone off exactly once; a count of zero or two would mean a
        // missed or repeated handover.
        Assert.Equal(1, versus.VersusOffCount);
        Assert.NotNull(versus.Rival);
        Assert.Equal(versus.Rival!.Name, versus.opponentName!.Text);
        var participants = ApplicationManager.instance!.RaceModel!.Participants;
        Assert.True(participants.Count >= 2, "participants: " + participants.Count);
        Assert.False(SceneManager.IsLoaded(SceneNames.HQ));
        Assert.DoesNotContain(world.Lines, l => l.Contains("Error Saving", StringComparison.Ordinal));
        // The rival's name is shown as plain text, so markup characters in a name are not read as
        // formatting.
        Assert.False(versus.opponentName.RichText);
        // Reads as "if the circuit is one of the day's races, it must be recorded as played"; for
        // any other circuit the second half is true and nothing more is asked.
        Assert.True(ActivitiesService.Instance.RacePlayed(circuit.Id) || !ActivitiesService.Instance.activeDailyRaces!.Contains(circuit.Id));
    }
}
