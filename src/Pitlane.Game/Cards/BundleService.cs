using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>
/// The boosters: their contents as the card catalogue lists them, draws on the backend whose
/// cards are credited the moment the reply arrives, and the fixed starter pack of the tutorial.
/// </summary>
public sealed class BundleService : Singleton<BundleService>
{
    public const string DrawBoosterService = "DrawBooster";
    public const string StarterPackName = "STARTER";

    /// <summary>The car blueprints one of which fills the rest of the starter pack.</summary>
    public static readonly IReadOnlyList<int> StarterCars = [1011, 1016, 1017];

    /// <summary>The welcome pack's two drivers.</summary>
    public static readonly IReadOnlyList<int> StarterDrivers = [4003, 4004];

    public List<Bundle> bundles = [];

    /// <summary>Set once the card catalogue has filled the boosters.</summary>
    public bool finishedLoading;

    public List<Bundle> Bundles => bundles;

    public const string LeagueRewardsResource = "leagueRewards";

    /// <summary>The end-of-race reward maps, one per league.</summary>
    public List<LeagueRewardMap> leagueRewardMap = [];

    /// <summary>The maps, loaded at their first use.</summary>
    public List<LeagueRewardMap> LeagueRewardMap
    {
        get
        {
            if (leagueRewardMap.Count == 0)
            {
                LoadLeagueRewards();
            }

            return leagueRewardMap;
        }
    }

    /// <summary>
    /// The reward maps shipped with the game, then the backend's: a backend map replaces the map of
    /// its league in place, a map of a new league is appended. A failed request keeps the shipped maps.
    /// </summary>
    public void LoadLeagueRewards()
    {
        leagueRewardMap = ReadShippedLeagueRewards();
        var request = BackendRequests.Script("LoadService", "LoadLeagueRewards");
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error loading league rewards: ");
                return;
            }

            if (reply.ScriptData.GetNode("rewards") is System.Text.Json.Nodes.JsonArray rewards)
            {
                MergeLeagueRewards(rewards);
            }
        });
    }

    public void MergeLeagueRewards(System.Text.Json.Nodes.JsonArray rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var record in rewards.OfType<System.Text.Json.Nodes.JsonObject>())
        {
            if (!Engine.Json.TryRead<LeagueRewardMap>(record.ToJsonString(), out var map, Engine.JsonMode.Lenient, "league reward map"))
            {
                continue;
            }

            var at = leagueRewardMap.FindIndex(m => m.LeagueType == map.LeagueType);
            if (at >= 0)
            {
                leagueRewardMap[at] = map;
            }
            else
            {
                leagueRewardMap.Add(map);
            }
        }
    }

    /// <summary>The league points of a finishing position in a league; 0 without a map or a pool.</summary>
    public int GetLeaguePositionPoints(int position, Player.LeagueType leagueType) =>
        LeagueRewardMap.Find(m => m.LeagueType == leagueType)?.GetPositionRewardPool(position)?.Points ?? 0;

    /// <summary>
    /// One finishing driver's share from its league's pool of that position: its own place, points
    /// and time, the pool's cash and experience, no cards (the pool's boosters are not drawn here).
    /// Without a map or a pool the share earns nothing.
    /// </summary>
    public Race.Results.EndPosition GetEndPositionRewards(Race.Results.RacePosition racePosition, Player.LeagueType leagueType)
    {
        var pool = LeagueRewardMap.Find(m => m.LeagueType == leagueType)?.GetPositionRewardPool(racePosition.position);
        return new Race.Results.EndPosition(racePosition.driver, racePosition.position, racePosition.points, racePosition.time, [], pool?.Cash ?? 0, pool?.XP ?? 0);
    }

    /// <summary>The reward of a race's first one or two finishing drivers (later ones are left out), summed.</summary>
    public Race.Results.EndOfGameReward GetEndRaceRewards(IReadOnlyList<Race.Results.RacePosition> endPositions, Player.LeagueType leagueType)
    {
        ArgumentNullException.ThrowIfNull(endPositions);
        if (endPositions.Count == 0)
        {
            throw new ArgumentException("a race reward needs at least one finishing driver", nameof(endPositions));
        }

        return new Race.Results.EndOfGameReward([.. endPositions.Take(2).Select(p => GetEndPositionRewards(p, leagueType))]);
    }

    private static List<LeagueRewardMap> ReadShippedLeagueRewards()
    {
        try
        {
            return Foundation.Tools.GetJsonTextAsset<List<LeagueRewardMap>>(LeagueRewardsResource) ?? [];
        }
        catch (Exception e) when (e is FileNotFoundException or System.Text.Json.JsonException)
        {
            BackendEnvironment.Log.Error("League rewards could not be read: " + e.Message);
            return [];
        }
    }

    public Bundle? GetBundle(string bundleId) => bundles.FirstOrDefault(b => string.Equals(b.bundleId, bundleId, StringComparison.Ordinal));

    /// <summary>
    /// Draws a booster on the backend. The top bar's gains wait and the screen goes black until
    /// the pack shows; the drawn cards are credited before <paramref name="callback"/> gets their
    /// ids (no -1 entries) and the booster name. A failed draw gives the screen back (fader clear,
    /// gains free), says so in a message and calls <paramref name="onError"/> with the reason.
    /// </summary>
    public void DrawBooster(string bundleName, Action<List<int>, string>? callback, Action<string>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        SetGainsBusy(true);
        FaderManager.Instance.SetBlack();
        var request = BackendRequests.Script("BundleService", DrawBoosterService).Set("bundleName", bundleName);
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error drawing booster " + bundleName + ": ");
                FaderManager.Instance.SetClear();
                SetGainsBusy(false);
                UIService.Instance?.OpenMessageBox(GameTexts.Get("Generic.BoosterFailed", "The booster could not be opened. Please try again."), string.Empty, false, null, isBottom: true);
                onError?.Invoke(reply.ErrorsJson);
                return;
            }

            var ids = (reply.ScriptData.GetIntList("itemsId") ?? []).Where(id => id != -1).ToList();
            var credited = CreditCards(ids);
            var blueprints = credited.Where(c => c.itemType == InventoryItem.CAR).Select(c => c.id).ToList();
            BackendEnvironment.Analytics.SendEvent("pack_opened",
            [
                new("type", bundleName),
                new("total_blueprint_dropped", blueprints.Count),
                new("unique_blueprint_dropped", blueprints.Distinct().Count()),
            ]);
            callback?.Invoke(ids, bundleName);
        });
    }

    /// <summary>
    /// The tutorial's welcome pack, credited: 5801, 4003, 4004, 2100 twice and seven copies of one
    /// car blueprint. The car is picked by a generator of its own, never the race's.
    /// </summary>
    public List<int> GetStarterPack(Random? random = null)
    {
        random ??= new Random(DateTime.Now.Millisecond);
        List<int> ids = [5801, .. StarterDrivers, 2100, 2100];
        var car = StarterCars[random.Next(StarterCars.Count)];
        ids.AddRange(Enumerable.Repeat(car, 7));
        CreditCards(ids);
        return ids;
    }

    /// <summary>
    /// Credits one copy per id, in order: an owned card gets <see cref="OnCardAdded"/>, any other
    /// a new catalogue card through <see cref="OnCardAcquired"/> (so its next copy is an owned
    /// card). Ids the catalogue lacks are left out. Returns the credited cards, one per copy.
    /// </summary>
    public static List<Item> CreditCards(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var credited = new List<Item>();
        foreach (var id in ids)
        {
            if (UserService.Instance.GetInventoryItem(id) is { } owned)
            {
                EventService.Instance?.TriggerEvent(new OnCardAdded(owned, 1));
                credited.Add(owned);
                continue;
            }

            if (DatabaseService.Instance.GetItemFromDB(id) is not { } card)
            {
                continue;
            }

            card.count = 1;
            EventService.Instance?.TriggerEvent(new OnCardAcquired(card, false));
            credited.Add(card);
        }

        return credited;
    }

    /// <summary>Marks the top bar's gain queue busy so no fly-in plays over a coming pack, or frees it.</summary>
    public static void SetGainsBusy(bool busy)
    {
        if (QueueSystemResources.Instance is { } queue)
        {
            queue.PauseCurrenciesAnim = busy;
        }
    }
}
