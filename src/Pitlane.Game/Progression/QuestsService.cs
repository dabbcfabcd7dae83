using Pitlane.Engine;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>One current quest as the backend serves it.</summary>
public sealed record Quest(string ID, string Objective, int ObjectiveCount, string Reward, string RewardID, int RewardCount, int Points, string Name, bool IsDailyQuest, int Progress, bool IsRewardClaimed)
{
    public bool IsFinished => Progress >= ObjectiveCount;

    public bool IsCollectable => IsFinished && !IsRewardClaimed;

    /// <summary>The quest's own figures its objective is measured against (pit stops, boosts, places, tyre sets), when it has them.</summary>
    public int? ObjectiveParameterOne { get; init; }

    public int? ObjectiveParameterTwo { get; init; }

    /// <summary>Reads one quest record; null (and logged) when a required member is missing, so one bad record never stops the rest.</summary>
    public static Quest? Read(JsonObject record)
    {
        if (KeyedData.Text(record, "id") is not { } id || KeyedData.Text(record, "reward") is not { } reward || KeyedData.Int(record, "RewardCount") is not int count
            || KeyedData.Int(record, "QuestPoints") is not int points)
        {
            BackendEnvironment.Log.Error("A quest record lacks a required member and is skipped: " + record.ToJsonString());
            return null;
        }

        return new Quest(id, KeyedData.Text(record, "objective") ?? "FINISH_RACE", KeyedData.Int(record, "ObjectiveCount") ?? -1, reward.ToUpperInvariant(),
            KeyedData.Text(record, "rewardId") ?? string.Empty, count, points, KeyedData.Text(record, "title") ?? string.Empty,
            KeyedData.Int(record, "Daily") == 1, KeyedData.Int(record, "progress") ?? 0, KeyedData.Bool(record, "rewardClaimed") ?? false)
        {
            ObjectiveParameterOne = KeyedData.Int(record, "ObjectiveParameterOne"),
            ObjectiveParameterTwo = KeyedData.Int(record, "ObjectiveParameterTwo"),
        };
    }
}

/// <summary>
/// The player's daily and weekly quests. The backend keeps them: this service shows what its
/// replies say, reports the progress the game counts itself and asks for claims and rerolls;
/// the amounts and the quest points are decided there.
/// </summary>
public sealed class QuestsService : Singleton<QuestsService>
{
    /// <summary>Kept for the whole run: its tables and the backend's figures outlive every scene change.</summary>
    protected override void Awake()
    {
        base.Awake();
        Objects.KeepAcrossScenes(this);
    }

    /// <summary>Quest objectives the headquarters advances.</summary>
    public const int OPEN_BOOSTER = 22;
    public const int UPGRADE_CARD = 27;
    public const int LAUNCH_CAR_DELIVERY = 35;
    public const int GET_NEW_CAR = 36;
    public const int COLLECT_DAILY_INCOME = 43;
    public const int COLLECT_SOFT = 47;

    /// <summary>
    /// The names the backend knows the headquarters' objectives by. Card upgrades are counted from
    /// the card events, so the number alone sends nothing.
    /// </summary>
    private static readonly Dictionary<int, string> s_objectiveNames = new()
    {
        [OPEN_BOOSTER] = "OPEN_BOOSTER",
        [LAUNCH_CAR_DELIVERY] = "LAUNCH_CAR_DELIVERY",
        [GET_NEW_CAR] = "GET_NEW_CAR",
        [COLLECT_DAILY_INCOME] = "COLLECT_DAILY_INCOME",
        [COLLECT_SOFT] = "COLLECT_SOFT",
    };

    private readonly Dictionary<int, long> m_objectiveProgress = [];

    public List<Quest> allQuestsWeighted = [];

    public List<string> BoosterCycle = [];

    public Dictionary<string, int> PointsToBooster = [];

    /// <summary>Raised after every change the backend reported, so the screen and the button redraw.</summary>
    public event Action? Changed;

    /// <summary>How often the quest lists were found broken and a reset was asked.</summary>
    public int IntegrityChecksAsked { get; private set; }

    public bool Loaded { get; private set; }

    // The game day the current quests belong to; the backend serves a new day's quests after 05:00 UTC.
    private DateTime m_questsDay;

    public IEnumerable<Quest> DailyQuests => allQuestsWeighted.Where(q => q.IsDailyQuest);

    public IEnumerable<Quest> WeeklyQuests => allQuestsWeighted.Where(q => !q.IsDailyQuest);

    public bool IsCollectable() => allQuestsWeighted.Any(q => q.IsCollectable);

    /// <summary>The booster the quest points fill towards and the points it needs.</summary>
    public (string Booster, int Need) NextBooster()
    {
        if (BoosterCycle.Count == 0)
        {
            return (string.Empty, 0);
        }

        var name = BoosterCycle[Math.Clamp(UserService.Instance.User?.questPointsRewardProgress ?? 0, 0, BoosterCycle.Count - 1)];
        return (name, PointsToBooster.GetValueOrDefault(name));
    }

    public void CheckQuestsIntegrity()
    {
        IntegrityChecksAsked++;
        BackendEnvironment.Log.Info("Quest integrity check asked");
    }

    /// <summary>
    /// Listens to the card events and the daily reset (the bus drops its listeners at each scene
    /// change); never twice. A reset that passed while the bus was emptied, in a race, is found here.
    /// </summary>
    public void RegisterEvents()
    {
        if (EventService.Instance is not { } bus)
        {
            return;
        }

        bus.RemoveListener<OnCardAcquired>(OnCardAcquired);
        bus.RemoveListener<OnCardAdded>(OnCardAdded);
        bus.RemoveListener<OnCardUpgraded>(OnCardUpgraded);
        bus.RemoveListener<OnDailyReset>(OnDailyReset);
        bus.AddListener<OnCardAcquired>(OnCardAcquired);
        bus.AddListener<OnCardAdded>(OnCardAdded);
        bus.AddListener<OnCardUpgraded>(OnCardUpgraded);
        bus.AddListener<OnDailyReset>(OnDailyReset);
        if (Loaded && Today() > m_questsDay)
        {
            OnDailyReset(new OnDailyReset());
        }
    }

    private static DateTime Today() => GameResets.DayStart(Clock.TimeService.Instance.GetTime());

    // The old day's quests are gone on the backend: progress sent with their ids would be refused
    // and their claim counts would show on the buttons, so they go until the new ones arrive.
    private void OnDailyReset(OnDailyReset e)
    {
        allQuestsWeighted = [];
        Loaded = false;
        Changed?.Invoke();
        Load();
    }

    /// <summary>The objectives a card collected advances: any card, and its rarity's; a car none.</summary>
    public static IReadOnlyList<string> CollectObjectives(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ItemType == InventoryItem.CAR)
        {
            return [];
        }

        return item.cardRarity switch
        {
            CardRarity.RARE => ["COLLECT_CARD", "COLLECT_CARD_RARE"],
            CardRarity.EPIC => ["COLLECT_CARD", "COLLECT_CARD_EPIC"],
            _ => ["COLLECT_CARD"],
        };
    }

    /// <summary>The objectives a card upgraded advances: any upgrade, its rarity's, and its building's; a car none.</summary>
    public static IReadOnlyList<string> UpgradeObjectives(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ItemType == InventoryItem.CAR)
        {
            return [];
        }

        var list = new List<string> { "UPGRADE_CARD" };
        if (item.cardRarity is CardRarity.RARE or CardRarity.EPIC)
        {
            list.Add("UPGRADE_CARD_" + item.cardRarity);
        }

        var building = Hq.Buildings.ItemToBuildingMapper.ItemToBuildingMapped(item) switch
        {
            Hq.Buildings.BuildingType.FACTORY => "UPGRADE_CARD_FACTORY",
            Hq.Buildings.BuildingType.DRIVER => "UPGRADE_CARD_DRIVER",
            Hq.Buildings.BuildingType.RACING_CREW => "UPGRADE_CARD_CREW",
            Hq.Buildings.BuildingType.MARKETING => "UPGRADE_CARD_MARKETING",
            Hq.Buildings.BuildingType.RESEARCH => "COMPLETE_RESEARCH",
            _ => null,
        };
        if (building is not null)
        {
            list.Add(building);
        }

        return list;
    }

    private void OnCardAcquired(OnCardAcquired e) => Count(CollectObjectives(e.Item), 1);

    private void OnCardAdded(OnCardAdded e) => Count(CollectObjectives(e.Item), e.Amount);

    private void OnCardUpgraded(OnCardUpgraded e) => Count(UpgradeObjectives(e.Item), 1);

    // A pack opening adds many cards at once: the counts of a frame go to the backend together.
    private readonly Dictionary<string, int> m_pending = [];

    private void Count(IReadOnlyList<string> objectives, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        foreach (var objective in objectives)
        {
            m_pending[objective] = m_pending.GetValueOrDefault(objective) + amount;
        }
    }

    /// <summary>Sends the counts gathered since the last frame, one request per objective.</summary>
    public void FlushPendingProgress()
    {
        if (m_pending.Count == 0)
        {
            return;
        }

        var pending = m_pending.ToList();
        m_pending.Clear();
        foreach (var (objective, amount) in pending)
        {
            AddProgress(objective, amount);
        }
    }

    protected override void Update() => FlushPendingProgress();

    public void Load() => BackendCalls.Send(BackendRequests.Script("LoadService", "LoadQuests"), "Error loading quests ", ErrorPolicy.Log, reply => Read(reply.ScriptData.Node));

    /// <summary>Reads the quests of a reply; a record missing a required member is skipped and the others kept.</summary>
    public void Read(JsonObject data)
    {
        ProgressionRequests.Apply(data, playAnim: true);
        ApplyCurrencies(data);
        if (KeyedData.List(data, "allQuests") is { } all)
        {
            allQuestsWeighted = all.OfType<JsonObject>().Select(Quest.Read).OfType<Quest>().ToList();
            Loaded = true;
            m_questsDay = Today();
        }

        if (KeyedData.List(data, "rewardCycle") is { } cycle)
        {
            BoosterCycle = KeyedData.TextList(cycle);
        }

        if (KeyedData.List(data, "pointsToBooster") is { } points)
        {
            PointsToBooster = points.OfType<JsonObject>().Where(p => KeyedData.Text(p, "type") is not null)
                .GroupBy(p => KeyedData.Text(p, "type")!).ToDictionary(g => g.Key, g => KeyedData.Int(g.First(), "value") ?? 0);
        }

        HandOverWinnings(data);
        Changed?.Invoke();
    }

    /// <summary>Cash and credits the backend paid: the wallet shows its stored balance.</summary>
    public static void ApplyCurrencies(JsonObject data)
    {
        if (KeyedData.List(data, "currencies") is not { } currencies)
        {
            return;
        }

        foreach (var entry in currencies.OfType<JsonObject>())
        {
            if (KeyedData.Text(entry, "type") is { } type && KeyedData.Int(entry, "value") is int value)
            {
                UserService.Instance.User?.SetCurrency(type, value);
            }
        }

        EconomyService.Instance.UpdateCurrency();
    }

    /// <summary>Cards and boosters a claim won are credited and go to the pack opening, as a milestone's do.</summary>
    public static void HandOverWinnings(JsonObject data) => Tracks.MilestoneClaims.PayCards(data, division: false);

    /// <summary>Claims a finished quest; the backend pays it once.</summary>
    public void ClaimQuestReward(Quest quest, Action? done = null) =>
        BackendCalls.Send(BackendRequests.Script("QuestService", "ClaimQuest").Set("questId", quest.ID), "Error claiming the quest ", ErrorPolicy.Log, reply =>
        {
            Read(reply.ScriptData.Node);
            done?.Invoke();
        });

    /// <summary>Swaps a daily quest; the backend sets the price and takes it only when the swap succeeds.</summary>
    public void RerollQuest(Quest quest, Action<bool>? done = null) =>
        BackendEnvironment.Backend.Send(BackendRequests.Script("QuestService", "RerollQuest").Set("questId", quest.ID), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error loading quests ");
                done?.Invoke(false);
                return;
            }

            Read(reply.ScriptData.Node);
            done?.Invoke(true);
        });

    /// <summary>Collects the booster the quest points filled.</summary>
    public void CollectBooster() =>
        BackendCalls.Send(BackendRequests.Script("QuestService", "CollectBooster"), "Error collecting the booster ", ErrorPolicy.Log, reply => Read(reply.ScriptData.Node));

    /// <summary>
    /// The free reroll comes back on the second game day after the last one (05:00 UTC turns the
    /// day): free when the last free one was before yesterday's game day.
    /// </summary>
    public static int RerollPrice(DateTime lastFree, DateTime now)
    {
        var today = GameResets.DayStart(now);
        return lastFree < today.AddDays(-1) ? 0 : 15;
    }

    /// <summary>Reports progress the game counts itself; the backend refuses what it counts on its own.</summary>
    public void AddProgress(string objective, int amount, string? raceKey = null, string? questId = null)
    {
        if (amount <= 0 || UserService.Instance.User?.tutoState != (int)TutorialState.DONE)
        {
            return;
        }

        var request = BackendRequests.Script("QuestService", "AddProgress").Set("objective", objective).Set("amount", amount);
        if (raceKey is not null)
        {
            request.Set("raceKey", raceKey);
        }

        if (questId is not null)
        {
            request.Set("questId", questId);
        }

        BackendCalls.Send(request, "Error advancing quests ", ErrorPolicy.Log, reply => Read(reply.ScriptData.Node));
    }

    /// <summary>Advances every active quest of that objective by the amount.</summary>
    public void IncrementQuestObjective(int objective, int amount)
    {
        m_objectiveProgress[objective] = ObjectiveProgress(objective) + amount;
        BackendEnvironment.Log.Info("Quest objective " + objective + " advanced by " + amount);
        if (s_objectiveNames.TryGetValue(objective, out var name) && BackendEnvironment.Backend is not null)
        {
            AddProgress(name, amount);
        }
    }

    /// <summary>How far an objective has been advanced in this run.</summary>
    public long ObjectiveProgress(int objective) => m_objectiveProgress.GetValueOrDefault(objective);
}

/// <summary>The game's resets: every day at 05:00 UTC, the week on Monday at 05:00 UTC.</summary>
public static class GameResets
{
    public static readonly TimeSpan Hour = TimeSpan.FromHours(5);

    /// <summary>The 05:00 UTC that began the current game day.</summary>
    public static DateTime DayStart(DateTime now)
    {
        var start = now.Date + Hour;
        return now >= start ? start : start.AddDays(-1);
    }

    /// <summary>The first 05:00 UTC after now.</summary>
    public static DateTime NextDaily(DateTime now) => DayStart(now).AddDays(1);

    /// <summary>The first Monday 05:00 UTC after now.</summary>
    public static DateTime NextWeekly(DateTime now)
    {
        var start = DayStart(now);
        var daysToMonday = ((int)DayOfWeek.Monday - (int)start.DayOfWeek + 7) % 7;
        return start.AddDays(daysToMonday == 0 ? 7 : daysToMonday);
    }
}
