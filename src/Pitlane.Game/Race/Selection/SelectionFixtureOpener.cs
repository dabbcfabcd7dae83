using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Selection;

/// <summary>The race selection screens the scene launcher opens by name over a stored player.</summary>
public static class SelectionScenes
{
    public const string RaceChoice = "RaceChoice";
    public const string RaceStartMenu = "RaceStartMenu";
    public const string Versus = "Versus";
    public const string WorldMap = "WorldMap";
    public const string Nearby = "Nearby";

    public static IReadOnlyList<string> Names { get; } = [RaceChoice, RaceStartMenu, Versus, WorldMap, Nearby];

    /// <summary>Asks the headquarters to open that screen once it is up (the fixture's values are kept).</summary>
    public static void Open(string name)
    {
        FixtureScene.Parameters ??= [];
        FixtureScene.Parameters["open"] ??= name;
    }
}

/// <summary>
/// Opens what a fixture's scene values ask for once the headquarters and the day's activities are
/// up: the race choice (with "completed", "collected" and "ownCarOf" daily race indexes, and
/// "refresh": "confirm" pressing the paid sponsor-capacity refresh), the race
/// start panel ("circuit"), the versus screen ("mode", "stage": "searching" or "revealed") or
/// the world map, so each screen can be pictured alone.
/// </summary>
public sealed class SelectionFixtureOpener : Component
{
    private int m_frames;
    private bool m_asked;

    protected override void Update()
    {
        if (++m_frames < 3 || FixtureScene.GetString("open") is not { } open || !SelectionScenes.Names.Contains(open))
        {
            return;
        }

        // The headquarters' last scene coming in turns the menu back to its home page.
        if (!SceneManager.IsLoaded(SceneNames.GarageHQ))
        {
            return;
        }

        var activities = ActivitiesService.Instance;
        if (!activities.Loaded)
        {
            if (!m_asked)
            {
                m_asked = true;
                activities.GetActivities();
            }

            return;
        }

        Enabled = false;
        ApplyDailyStates(activities);
        var play = GetComponent<PlayButton>();
        switch (open)
        {
            case SelectionScenes.RaceChoice:
                play?.PlayClicked();
                if (FixtureScene.GetString("refresh") == "confirm" && Objects.FindFirst<RaceChoicePanel>(includeInactive: true) is { } choice)
                {
                    choice.OpenSponsorLimitPopup();
                    choice.CheckPrice();
                }

                break;
            case SelectionScenes.RaceStartMenu when play?.m_raceStartMenu is { } menu:
                if (activities.Circuits().TryGetValue(FixtureScene.GetInt("circuit") ?? 8, out var circuit))
                {
                    menu.Fill(circuit, RaceType.DEFAULT, false);
                    menu.ShowPanel(true);
                }

                break;
            case SelectionScenes.Versus when play is not null:
                OpenVersus(play, activities);
                break;
            case SelectionScenes.Nearby:
                Objects.FindFirst<RealTime.NearbyMatchMaking>(includeInactive: true)?.SceneObject.SetActive(true);
                break;
            case SelectionScenes.WorldMap:
                Hq.Shell.UIService.Instance?.GoToPanel((int)Hq.Shell.PanelTag.WORLDMAP);
                if (FixtureScene.GetString("list") == "open")
                {
                    Objects.FindFirst<RaceList>()?.ShowPanel(true);
                }

                break;
        }
    }

    private static void OpenVersus(PlayButton play, ActivitiesService activities)
    {
        var mode = Enum.TryParse<RaceMode>(FixtureScene.GetString("mode"), true, out var parsed) ? parsed : RaceMode.Sprint;
        if (FixtureScene.GetString("stage") != "searching")
        {
            play.LaunchDelay = 0f;
            if (mode is RaceMode.DailyNormal or RaceMode.DailyFeatured)
            {
                play.LaunchDailyRace(FixtureScene.GetInt("daily") ?? 0);
            }
            else
            {
                play.Launch(mode, -1);
            }

            return;
        }

        // The search as the player sees it while the backend looks for the rival.
        var handover = SceneTransitionController.Instance;
        handover.lastRaceMode = mode;
        var circuitId = FixtureScene.GetInt("circuit") ?? 8;
        handover.CircuitID = circuitId;
        if (ApplicationManager.instance is { } app && activities.Circuits().TryGetValue(circuitId, out var circuit))
        {
            app.PlayerModel = RaceStartMenu.BuildRaceProfile(false, false, null, circuit, null, UserService.Instance, app.PlayerModel);
        }

        EventService.Instance?.TriggerEvent(new OnSearchingOpponents());
    }

    private static void ApplyDailyStates(ActivitiesService activities)
    {
        var races = activities.dailyChallenges;
        foreach (var i in Indexes("completed"))
        {
            if (i < races.Count)
            {
                races[i].completed = true;
            }
        }

        foreach (var i in Indexes("collected"))
        {
            if (i < races.Count)
            {
                races[i].collected = true;
            }
        }

        if (UserService.Instance.User is { } user)
        {
            user.purchasedCars ??= [];
            foreach (var i in Indexes("ownCarOf"))
            {
                if (i < races.Count && !user.purchasedCars.Contains(races[i].carRestriction))
                {
                    user.purchasedCars.Add(races[i].carRestriction);
                }
            }
        }
    }

    private static IEnumerable<int> Indexes(string key) =>
        FixtureScene.Parameters?[key] is JsonArray list
            ? list.Select(n => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : -1).Where(i => i >= 0)
            : [];
}
