using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// Applies what the last race left in the hand-over when the headquarters is entered: the
/// reward's cards, its cash early in the tutorial, the top bar's gauges from before the race,
/// the league promotion check and the race pass.
/// </summary>
public static class HqEnterInventoryManager
{
    /// <summary>Where the race's race points go; the race pass screen refreshes from the backend's figures.</summary>
    public static Action<int> AddRacePoints { get; set; } = _ => RacePassService.Instance.NotifyChanged();

    public static void ManageInventory()
    {
        var handover = SceneTransitionController.Instance;
        var reward = handover.GetStoredReward();
        if (reward is null)
        {
            LevelUpService.Instance.UpdateXPWithoutSaving(false);
            LeagueUpService.Instance.UpdateLeaguePoints(LeagueUpService.Instance.LeaguePoints, false);
            return;
        }

        var users = UserService.Instance;
        var bus = EventService.Instance;
        foreach (var card in reward.Items)
        {
            if (!users.HasItem(card.Id) && DatabaseService.Instance.GetNewItemFromDB(card.Id, 0, 0) is { } fresh)
            {
                Raise(bus, users, new OnCardAcquired(fresh, false));
            }

            if (users.GetItemById(card.Id) is { } owned)
            {
                Raise(bus, users, new OnCardAdded(owned, 1));
            }
        }

        handover.m_justWonRace = false;
        if (users.GetUserTutorialState() <= (int)TutorialState.HQ_EQUIP_CAR)
        {
            EconomyService.Instance.AddCash(EconomyService.Soft, reward.TotalCash, true, true);
        }

        // The gauge rises from the points before the race to the points now.
        LeagueUpService.Instance.UpdateLeaguePoints(handover.m_preRaceLeaguePoints, true);
        LeagueUpService.Instance.CheckLeagueUp(handover.m_preRaceLeaguePoints);
        AddRacePoints(handover.m_playerRacePoints);
        handover.m_playerRacePoints = 0;
        users.RequestSaveUserToGS();
    }

    private static void Raise<T>(EventService? bus, UserService users, T e)
        where T : IGameEvent
    {
        if (bus is not null)
        {
            bus.TriggerEvent(e);
        }
        else if (e is OnCardAcquired acquired)
        {
            users.Handle(acquired);
        }
        else if (e is OnCardAdded added)
        {
            users.Handle(added);
        }
    }
}
