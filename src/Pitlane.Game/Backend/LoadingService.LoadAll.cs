using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Backend;

/// <summary>
/// The load-all: one request for the server constants and the player's saved state, read in a
/// fixed order (version check, constants, the player record), and the two further loads of the
/// league rewards and the race results.
/// </summary>
public sealed partial class LoadingService
{
    public const string UpdateTitle = "A NEW UPDATE IS REQUIRED";
    public const string UpdateMessage = "Please download the latest game update to keep playing.";
    public const string UpdateButton = "UPDATE";

    /// <summary>Where the update button sends the player; a setting, empty by default.</summary>
    public const string StorePageKey = "StorePageAddress";

    public const float QuestLoadDelay = 3f;

    private Action? m_loadCallback;
    private Action? cachedCallback;
    private bool m_finishedLoading;

    public ServerConstants constants = new();

    public List<JsonObject> leagueRewards = [];

    public List<RaceResults>? raceResults;

    /// <summary>"AdStreakRewards" of the last load-all reply, for the rewarded-ad streak.</summary>
    public JsonArray? adStreakResponse;

    /// <summary>Asks the quest service for the player's quests; the quest service sets it.</summary>
    public static Action? LoadQuestsFromBackend { get; set; }

    /// <summary>Advances the first scene's loading bar, when there is one.</summary>
    public static Action? LoadingProgress { get; set; } = () => LoadingBar.Instance?.IncrementLoadingProgress();

    public bool FinishedLoading => m_finishedLoading;

    /// <summary>The loading tips, read on the first tip asked for.</summary>
    public TipsDatabase? tipsDB;

    public void LoadTipsDB() => tipsDB = TipsDatabase.Load();

    /// <summary>The next loading tip for the player's tutorial state and level; null when there are no tips.</summary>
    public string? GetNewTipID()
    {
        if (tipsDB is null)
        {
            LoadTipsDB();
        }

        var user = UserService.Instance.User ?? userInfo;
        return tipsDB!.GetNewTipID(user?.tutoState, user?.level ?? 1, ref tipIndex, Random.Shared);
    }

    /// <summary>The keys of the last load-all reply in the order they were read.</summary>
    internal List<string> ReadOrder { get; } = [];

    public void Load() => Load(null);

    public void Load(Action? callback)
    {
        m_loadCallback = callback;
        userInfo = new User();
        DatabaseService.Instance.Init();
        LoadingProgress?.Invoke();
        BackendEnvironment.Backend.Send(BackendRequests.Script("LoadService", "LoadAll"), OnLoadAll);
        BackendScheduler.After(QuestLoadDelay, () => LoadQuestsFromBackend?.Invoke());
    }

    /// <summary>
    /// Reads a load-all reply. False when the app is older than the backend requires: the update
    /// alert is up, the read stops and the load does not finish.
    /// </summary>
    public bool ReadLoadAll(JsonObject data)
    {
        ReadOrder.Clear();
        if (!CheckVersion(data))
        {
            return false;
        }

        ReadConstants(data);
        Read("playerPref");
        var load = ApplyLoadAll(data);
        Read("StatConstants");
        ReadStatConstants(data);
        Read("calendarWeek");
        LoadLiveries(load.UsedLiveries);
        return true;
    }

    /// <summary>
    /// Compares dot-separated versions part by part over as many parts as the required one has; a
    /// missing or non-numeric part counts as 0.
    /// </summary>
    public static bool IsRecentEnough(string appVersion, string requiredVersion)
    {
        var app = appVersion.Split('.');
        var required = requiredVersion.Split('.');
        for (var i = 0; i < required.Length; i++)
        {
            var a = i < app.Length ? Part(app[i]) : 0;
            var r = Part(required[i]);
            if (a != r)
            {
                return a > r;
            }
        }

        return true;
    }

    /// <summary>Asks for the league rewards, unless rewards are still waiting to be opened.</summary>
    public void LoadRewards()
    {
        if (leagueRewards.Count > 0)
        {
            BackendEnvironment.Log.Info("Error, player already had unopened rewards");
            return;
        }

        BackendCalls.Send(BackendRequests.Script("LoadService", "LoadRewards"), "Error Loading Rewards... ", ErrorPolicy.Log, reply =>
            leagueRewards = reply.ScriptData.GetRecordList("rewardList")?.Select(r => r.Node).ToList() ?? []);
    }

    public void LoadRaceResults()
    {
        raceResults = [];
        BackendCalls.Send(BackendRequests.Script("LoadService", "LoadRaceResults"), "Error loading race results... ", ErrorPolicy.Resend, reply =>
        {
            foreach (var node in reply.ScriptData.GetNode("raceResults") as JsonArray ?? [])
            {
                try
                {
                    if (node is JsonObject record && record.Deserialize<RaceResults>(Json.OptionsFor(JsonMode.CaseInsensitive)) is { } result)
                    {
                        raceResults.Add(result);
                        continue;
                    }
                }
                catch (JsonException)
                {
                }

                BackendEnvironment.Log.Error("Race result skipped, it cannot be read: " + (node?.ToJsonString() ?? "null"));
            }
        });
    }

    /// <summary>Once the game data is in, gives each purchased car the first saved livery it has, else its first livery.</summary>
    public void LoadLiveries(List<int> usedLiveries)
    {
        var manager = ApplicationManager.instance;
        if (manager is null || !Objects.IsAlive(manager) || !manager.finishedLoading)
        {
            BackendScheduler.After(0f, () => LoadLiveries(usedLiveries));
            return;
        }

        if ((UserService.Instance.User ?? userInfo) is not { } user)
        {
            return;
        }

        user.usedLiveries = [];
        foreach (var carId in user.purchasedCars ?? [])
        {
            var liveries = manager.CarModel.Exists(carId) ? manager.CarModel.Get(carId).Liveries ?? [] : [];
            if (liveries.Count == 0)
            {
                continue;
            }

            var match = usedLiveries.FirstOrDefault(liveries.Contains, liveries[0]);
            user.usedLiveries[carId] = liveries.Contains(match) ? match : liveries[0];
        }
    }

    private void OnLoadAll(ScriptReply reply)
    {
        if (reply.HasErrors)
        {
            BackendReplies.ReportError(reply, "Error Loading All... ");
            cachedCallback ??= m_loadCallback;
            m_loadCallback = null;
            CheckGSAvailable(Load);
            return;
        }

        if (!ReadLoadAll(reply.ScriptData.Node))
        {
            return;
        }

        // The level curve and the league cut-offs turn the server's figures into levels and divisions.
        Progression.ProgressionRequests.LoadMilestones();

        var callback = m_loadCallback ?? cachedCallback;
        m_loadCallback = null;
        cachedCallback = null;
        callback?.Invoke();
        m_finishedLoading = true;
    }

    private bool CheckVersion(JsonObject data)
    {
        Read("RequiredVersion");
        if (KeyedData.Text(data, "RequiredVersion") is not { } required)
        {
            BackendEnvironment.Log.Error("The load-all reply names no required version");
            return true;
        }

        if (IsRecentEnough(BackendEnvironment.AppVersion(), required))
        {
            return true;
        }

        BackendEnvironment.Dialogs.Show(UpdateTitle, UpdateMessage, [UpdateButton], _ =>
        {
            var page = Settings.GetString(StorePageKey);
            if (Uri.TryCreate(page, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
            {
                Application.OpenUrl(uri.AbsoluteUri);
            }
        });
        return false;
    }

    private void ReadConstants(JsonObject data)
    {
        Read("FastTrackingCostPerHour");
        if (KeyedData.Int(data, "FastTrackingCostPerHour") is int price)
        {
            TimeService.Instance.PriceOneHourFastTrack = price;
        }
        else
        {
            BackendEnvironment.Log.Error("The load-all reply has no fast-tracking price");
        }

        constants.WinnerPoints = IntList(data, "WinnerPoints") ?? constants.WinnerPoints;
        constants.LoserPoints = IntList(data, "LoserPoints") ?? constants.LoserPoints;
        constants.RacePointsSprint = IntList(data, "RacePointsSprint") ?? constants.RacePointsSprint;
        constants.RacePointsEndurance = IntList(data, "RacePointsEndurance") ?? constants.RacePointsEndurance;

        Read("BlueprintsForCar");
        if (KeyedData.Record(data, "BlueprintsForCar") is { } blueprints)
        {
            ItemLevelingService.BlueprintsPerCar = new[] { "GR300", "GR400", "GR600", "GR700" }
                .Select(k => KeyedData.List(blueprints, k) is { } l ? KeyedData.IntList(l) : [])
                .ToList();
        }
        else
        {
            BackendEnvironment.Log.Error("Blueprints for car has no values");
        }

        ItemLevelingService.BlueprintCost = IntList(data, "PricePerBlueprint") ?? [];
        Hq.Garage.CarCategoryUnlockLevels.Load(IntList(data, "CarCategoryUnlockLevels"));
        if (data["PricePerBlueprint"] is null)
        {
            BackendEnvironment.Log.Error("no price for blueprints.");
        }

        if (IntList(data, "DivisionsPerLeague") is { } divisions)
        {
            LeagueUpService.Instance.divisionsPerLeague = divisions.ToArray();
        }

        // The league cut-offs come with the constants, outside the documented reading order.
        if (KeyedData.List(data, "DivisionCutOffs") is { } cutOffs)
        {
            LeagueUpService.Instance.FillCutOffs(KeyedData.IntList(cutOffs));
        }

        var activities = Race.Selection.ActivitiesService.Instance;
        activities.CupsWinPerDivision = constants.WinnerPoints is { } win ? [.. win] : activities.CupsWinPerDivision;
        activities.CupsLosePerDivision = constants.LoserPoints is { } lose ? [.. lose] : activities.CupsLosePerDivision;
        activities.RacePointsPerPositionSprint = constants.RacePointsSprint is { } sprint ? [.. sprint] : activities.RacePointsPerPositionSprint;
        activities.RacePointsPerPositionEndurance = constants.RacePointsEndurance is { } endurance ? [.. endurance] : activities.RacePointsPerPositionEndurance;

        Read("LevelUpStatFactor");
        DatabaseItem.levelUpStatFactor = KeyedData.List(data, "LevelUpStatFactor") is { } factors
            ? factors.Select(n => (float)(BackendRecord.ToDouble(n) ?? 0d)).ToList()
            : [];

        Read("AdStreakRewards");
        adStreakResponse = constants.AdStreakRewards = KeyedData.List(data, "AdStreakRewards");
        // The player's own lists are kept by the read of the player record below.
        Read("playerLiveryColors");
        Read("timedEvents");
    }

    private void ReadStatConstants(JsonObject data)
    {
        constants.StatConstants.Clear();
        foreach (var node in KeyedData.List(data, "StatConstants") ?? [])
        {
            if (node is JsonObject entry && KeyedData.Text(entry, "StatName") is { } name
                && KeyedData.Int(entry, "cardScale") is int card && KeyedData.Int(entry, "buildingScale") is int building)
            {
                constants.StatConstants.Add(new StatConstant(name, KeyedData.Text(entry, "unit") ?? "", card, building));
            }
            else
            {
                BackendEnvironment.Log.Error("Stat constant skipped, it cannot be read: " + (node?.ToJsonString() ?? "null"));
            }
        }
        Hq.Buildings.StatConstants.Load(constants.StatConstants);
    }

    private List<int>? IntList(JsonObject data, string key)
    {
        Read(key);
        return KeyedData.List(data, key) is { } list ? KeyedData.IntList(list) : null;
    }

    private void Read(string key) => ReadOrder.Add(key);

    private static int Part(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
