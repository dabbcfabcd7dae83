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
        CheckHqMessages = true;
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
