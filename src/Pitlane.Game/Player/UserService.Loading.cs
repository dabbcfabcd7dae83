using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    /// <summary>The first headquarters load of a run: liveries, saved cards and presets, timed events, buildings.</summary>
    public void FirstTimeOnLoad()
    {
        var loading = LoadingService.Instance;
        foreach (var entry in (loading.playerLiveryColors ?? []).OfType<System.Text.Json.Nodes.JsonObject>())
        {
            if (KeyedData.Text(entry, "Name") is { } name)
            {
                var colors = KeyedData.List(entry, "Colors") is { } list ? KeyedData.IntList(list).ToArray() : [];
                AddLiveryColor(name, colors, true);
            }
        }

        // The stored presets come back with the cards, and this run's presets go over them, so a
        // save never replaces the stored presets with only those of this run.
        var runPresets = ItemPresets ?? [];
        if (RestoreInventory())
        {
            ItemPresets = [];
            ReadPresets(loading.itemPresets, ItemPresets);
            foreach (var (carId, ids) in runPresets)
            {
                ItemPresets[carId] = ids;
            }

            if (m_Inventory is { Count: > 0 })
            {
                SaveInventoryToGS();
            }
        }

        TimeService.Instance.LoadTimeEvents(loading.timedEvents);
        InitializeBuildingLevels();
        InitializeUnlockService();
        startSessionHard = GetCurrency("HARD");
        startSessionSoft = GetCurrency("SOFT");
        startSessionXP = PlayerXP;
        startSessionLP = LeaguePoints;
        var state = GetUserTutorialState();
        if (state is (int)TutorialState.HQ_ENTER_FACTORY or (int)TutorialState.HQ_FINISH_MARKETING)
        {
            InvokeRepeating(nameof(GoToFacilities), 1f, 0.3f);
        }

        CheckHqMessages = true;
    }

    /// <summary>
    /// A player coming back at the factory or marketing checkpoint: once the boot screens are gone,
    /// the facilities open with that step's building under construction again (the drivers' at the
    /// factory step, the marketing one at the marketing step) and the step's prompt shows.
    /// </summary>
    public void GoToFacilities()
    {
        if (Engine.SceneManager.IsLoaded(SceneNames.Boot) || Engine.SceneManager.IsLoaded(SceneNames.WelcomeView))
        {
            return;
        }

        CancelInvoke(nameof(GoToFacilities));
        BottomPanelController.Instance?.OnFacilitiesClicked();
        var building = GetUserTutorialState() == (int)TutorialState.HQ_ENTER_FACTORY ? Hq.Buildings.BuildingType.DRIVER : Hq.Buildings.BuildingType.MARKETING;
        if (Engine.Objects.FindFirst<Hq.Buildings.CreationService>() is { } creation
            && BuildingLevels.GetValueOrDefault(building) <= 0)
        {
            creation.CreateBuilding(building, true);
        }

        RunTutorial();
    }

    /// <summary>Every headquarters load: adopt a newer loaded record, refresh the bars, run the tutorial hooks.</summary>
    public void EveryTimeOnLoad()
    {
        var loaded = LoadingService.Instance.userInfo;
        if (loaded is not null && (ReloadUser || user is null || user.tutoState < loaded.tutoState))
        {
            user = loaded;
        }

        ReloadUser = false;
        BackendEnvironment.Analytics.SetCurrentState("in_HQ");
        HqEnterInventoryManager.ManageInventory();
        UIService.Instance?.UpdateTopPanelUser();
        GetSocialPicture();
        UpdateCurrency();
        EventService.Instance?.TriggerEvent(new InitiateRaceReward());
        EventService.Instance?.TriggerEvent(new InitiateInventoryPanel());
        var state = GetUserTutorialState();
        BackendEnvironment.Log.Info("User Tutorial State : " + (TutorialStates.NameOf(state) ?? state.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (state == (int)TutorialState.HQ_ENTER_RACE)
        {
            BackendScheduler.After(2f, RunTutorial);
        }
        else if (state is (int)TutorialState.HEADQUARTERS or (int)TutorialState.SECONDRACE_WAIT_END)
        {
            Advance(state);
        }

        QuestsService.Instance.RegisterEvents();
    }
}
