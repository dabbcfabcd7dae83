using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>The kind of track element a claim comes from.</summary>
public enum EElementType
{
    NULL = 0,
    levelStep = 1,
    LeagueDivision = 2,
    LeagueDivisionClosed = 3,
    LeagueStep = 4,
}

/// <summary>
/// Claims of milestones. The backend decides each claim (reached, not claimed before) and pays
/// cash, credits and boosters itself; the game then does only what the reply grants: the new
/// wallet, the drawn booster and the cards to the pack opening, buildings ordered, a circuit
/// announced. A refused claim changes nothing here.
/// </summary>
public static class MilestoneClaims
{
    public const string ServiceId = "ClaimMilestone";

    public static bool IsDivision(EElementType type) => type is EElementType.LeagueDivision or EElementType.LeagueDivisionClosed;

    /// <summary>Sends the claim; <paramref name="done"/> hears whether the backend granted it.</summary>
    public static void Claim(Milestone milestone, EElementType type, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        var request = BackendRequests.Script(ProgressionRequests.Service, ServiceId).Set("milestoneId", milestone.id);
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error claiming the milestone " + milestone.id + ": ");
                done?.Invoke(false);
                return;
            }

            Apply(milestone, type, reply.ScriptData.Node);
            done?.Invoke(true);
        });
    }

    /// <summary>What a granted claim's reply pays and unlocks, applied once.</summary>
    public static void Apply(Milestone milestone, EElementType type, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        ArgumentNullException.ThrowIfNull(data);
        var division = IsDivision(type);
        if (type == EElementType.NULL)
        {
            BackendEnvironment.Log.Error(milestone.id + " n'est pas censé être NULL !");
        }

        ProgressionRequests.Apply(data, playAnim: true);
        QuestsService.ApplyCurrencies(data);
        PayCards(data, division);
        if (type == EElementType.levelStep)
        {
            AnnounceLevelUnlocks(milestone, data);
        }

        var buildings = (KeyedData.List(data, "buildings") ?? []).OfType<JsonObject>()
            .Select(b => Enum.TryParse<BuildingType>(KeyedData.Text(b, "buildingName"), ignoreCase: true, out var t) ? t : BuildingType.LASTENUM)
            .Where(t => t is > BuildingType.EMPTY and < BuildingType.LASTENUM).ToList();
        if (buildings.Count > 0)
        {
            OrderBuildings(buildings, markCrewTips: !division);
            if (!division)
            {
                ProgressionManager.CloseAllPanels();
            }

            BottomPanelController.Instance?.OnFacilitiesClicked();
            var state = UserService.Instance.GetUserTutorialState();
            if (state == (int)TutorialState.HQ_GAIN_LEVEL)
            {
                UserService.Instance.DelayedIncrementTutorialStep(division ? 0.05f : UserService.DefaultTutorialDelay);
            }
            else if (state == (int)TutorialState.HQ_GAIN_2ND_LEVEL)
            {
                UserService.Instance.DelayedIncrementTutorialStep(UserService.DefaultTutorialDelay);
            }
        }

        if (!division && (KeyedData.List(data, "tracks") ?? []).OfType<JsonObject>().Select(t => KeyedData.Text(t, "trackName")).FirstOrDefault() is { } track)
        {
            AnnounceTrack(track);
        }

        milestone.isClaimed = true;
        if (UserService.Instance.User is { } user && !(user.reachedMilestones ??= []).Contains(milestone.id))
        {
            user.reachedMilestones.Add(milestone.id);
        }

        UserService.Instance.RequestSaveUserToGS();
        if (division)
        {
            return;
        }

        SoundManager.Instance.PlaySoundOK();
        if (type == EElementType.levelStep)
        {
            LevelProgressionController.CanShow(false);
        }
        else
        {
            LeagueProgressionController.CanShow(false);
        }
    }

    /// <summary>The drawn booster and the loose cards go to the pack opening, each copy credited once.</summary>
    internal static void PayCards(JsonObject data, bool division)
    {
        foreach (var booster in (KeyedData.List(data, "boosters") ?? []).OfType<JsonObject>())
        {
            var ids = KeyedData.List(booster, "itemsId") is { } list ? KeyedData.IntList(list).Where(i => i != -1).ToList() : [];
            if (!division)
            {
                HoldCurrencyAnimation();
            }

            BundleService.CreditCards(ids);
            Ui()?.PackOpeningPanel.AddBoosterToQueue(ids, KeyedData.Text(booster, "name") ?? string.Empty);
        }

        if (KeyedData.List(data, "cards") is { Count: > 0 } cards)
        {
            if (!division)
            {
                HoldCurrencyAnimation();
            }

            Hq.Packs.PackOpeningPanel.ShowOrCredit(KeyedData.IntList(cards));
        }

        if (data.ContainsKey("boosters") || data.ContainsKey("cards"))
        {
            UserService.Instance.SaveInventoryToGS();
        }
    }

    /// <summary>
    /// The top bar's gauges wait while the claim's cards are opened, and go on once the pack
    /// opening has closed; without a pack opening on screen nothing is held.
    /// </summary>
    private static void HoldCurrencyAnimation()
    {
        if (Ui()?.PackOpeningPanel is not { } packs || !ProgressionManager.ShouldPlayCurrencyAnimation)
        {
            return;
        }

        ProgressionManager.ShouldPlayCurrencyAnimation = false;
        void Release()
        {
            packs.Closed -= Release;
            ProgressionManager.ShouldPlayCurrencyAnimation = true;
        }

        packs.Closed += Release;
    }

    private static UIService? Ui() => UIService.Instance is { } ui && Pitlane.Engine.Objects.IsAlive(ui) ? ui : null;

    /// <summary>
    /// Creates each granted building the player does not have yet; one already built or under
    /// construction is left as it is, so a claim never orders an upgrade.
    /// </summary>
    public static void OrderBuildings(IEnumerable<BuildingType> buildings, bool markCrewTips)
    {
        foreach (var type in buildings)
        {
            if (UserService.Instance.BuildingLevels.GetValueOrDefault(type) <= 0 && !CreationService.IsConstructing(type))
            {
                CreationService.Instance.CreateBuilding(type, placeBuilding: true);
            }

            if (markCrewTips && type == BuildingType.RACING_CREW)
            {
                LocalSettingsKeys.PostTutoDone.Set(1);
            }
        }
    }

    /// <summary>The daily races' and the car category's popups of a granted level claim.</summary>
    private static void AnnounceLevelUnlocks(Milestone milestone, JsonObject data)
    {
        if (milestone.pointsValue == 800 || KeyedData.Bool(data, "dailyRaces") == true)
        {
            LocalSettingsKeys.TRNewLabel.Set(1);
            PopupController.Ensure().OpenPanel(Screens.TrackPopups.DailyRaces, false, false, false);
        }

        if (KeyedData.List(data, "carCategories") is { Count: > 0 } categories && KeyedData.IntList(categories) is [var first, ..])
        {
            Screens.TrackPopups.CategoryToSelect = first;
            // Through the title's own localised text, so the title is written in capitals like every popup title.
            if (PopupController.Ensure().OpenPanel(Screens.TrackPopups.NewCategory, false, false, false)?.Title?.GetComponent<Engine.Ui.LocalisedText>() is { } title)
            {
                title.SetArguments(Pitlane.Engine.Localisation.Localiser.Current.Get("CarCategory." + first.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
    }

    /// <summary>Shows the circuit whose scene name matches, ignoring case (the last such one); an unknown name announces nothing.</summary>
    public static void AnnounceTrack(string sceneName)
    {
        var matches = (ApplicationManager.instance?.CircuitModel.Values ?? Enumerable.Empty<CircuitVO>())
            .Where(c => string.Equals(c.SceneName, sceneName, StringComparison.OrdinalIgnoreCase)).ToList();
        if (matches.Count == 0)
        {
            BackendEnvironment.Log.Error("No circuit has the scene name " + sceneName + ": nothing announced");
            return;
        }

        var popup = PopupController.Ensure().OpenPanel(NewTrackPopupController.TemplateName, false, false, false);
        popup?.SceneObject.GetComponent<NewTrackPopupController>()?.SetTrack(matches[^1]);
    }
}
