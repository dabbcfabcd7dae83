/*
 * Converts a User and a PlayerSaveContext into the stored JSON record, and turns such a record
 * back into a new User. Write copies the fields in a fixed order through small Put and array
 * helpers. Read fills the User member by member, with a default for what is missing, and hands
 * values meant for other services back in a PlayerSaveLoad. Its tutorial, language and account
 * rules also read or write the shared Settings store, so a read has effects beyond its result.
 * Member names and the positions of buildings must agree between the two directions.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Player;

/// <summary>
/// The player record as the backend stores it ("SavePlayer" writes it, "playerPref" of the
/// load-all reply returns it): the members in their fixed writing order, and the read-back with
/// its defaults and the tutorial, language, building, quest and account rules.
/// </summary>
public static class PlayerSaveRecord
{
    public const string DefaultFlag = "GB";
    public const string FirstMilestone = "Level 1";

    /// <summary>Builds the record, members 1 to 54 in order; absent texts and an absent livery are left out.</summary>
    public static JsonObject Write(User user, PlayerSaveContext context)
    {
        var record = new JsonObject();
        // PutText skips a null name but still writes an empty one.
        PutText(record, "name", user.username);
        record["currencies"] = new JsonArray(user.currencies
            .Select(c => (JsonNode)new JsonObject { ["type"] = c.Key, ["value"] = c.Value }).ToArray());
        record["league"] = context.League;
        record["level"] = user.level;
        record["xp"] = user.xp;
        record["tipIndex"] = context.TipIndex;
        record["leaguePoints"] = user.leaguePoints;
        record["winStreak"] = user.winStreak;
        record["saveVersion"] = context.SaveVersion;
        record["stats"] = user.UserStatistics.DataJson;
        PutText(record, "logo", user.logo);
        PutText(record, "teamId", user.teamId);
        PutText(record, "tutorialProgression", user.tutorialProgresion);
        PutText(record, "languageCode", user.languageCode);
        if (context.Challenges is not null)
        {
            // A JSON node can have only one parent, so the context's object is cloned; attaching
            // it directly would tie it to this record and make a second Write with the same
            // context throw.
            record["challenges"] = context.Challenges.DeepClone();
        }

        record["reachedMilestones"] = TextArray(user.reachedMilestones ?? []);
        PutDate(record, "lastMilestoneDate", user.lastMilestoneDate);
        PutDate(record, "lastDailyIncomeCollect", user.lastDailyIncomeCollect);
        PutDate(record, "lastSoftCapReset", user.lastSoftCapReset);
        PutDate(record, "lastXPCapReset", user.lastXPCapReset);
        record["softEarnedToday"] = user.softEarnedToday;
        record["xpEarnedToday"] = user.xpEarnedToday;
        PutText(record, "PictureUploadID", user.pictureUploadID);
        record["dailyWinsProgress"] = user.m_winsProgress;
        record["dailyRewardsProgress"] = user.m_rewardsProgress;
        record["weeklyRewardsProgress"] = user.m_weeklyProgress;
        record["boughtOffers"] = IntArray(user.boughtOffers);
        PutDate(record, "shopDate", user.shopResetDate);
        record["adStreakStage"] = user.adStreakStage;
        record["kVAuthentified"] = user.kVAuthentified;
        PutDate(record, "lastAdStreak", user.lastAdStreak);
        record["fastTrackCount"] = user.fastTrackCount;
        record["totalRaceCompeted"] = user.totalRaceCompeted;
        record["totalRaceWon"] = user.totalRaceWon;
        record["totalFriendlyRace"] = user.totalFriendlyRace;
        record["totalMetersTraveled"] = user.totalMetersTraveled;
        PutDate(record, "lastFreeChallenge", user.lastFreeChallenge);
        PutDate(record, "startCareerDate", user.StartCareerDate);
        PutText(record, "KVUID", user.KVUID);
        record["hasCollectedCalendarReward"] = user.HasCollectedCalendarReward;
        record["racesPerCar"] = new JsonArray((user.racesPerCar ?? [])
            .Select(r => (JsonNode)new JsonObject { ["carId"] = r.Key, ["raceCount"] = r.Value }).ToArray());
        // The position in the array is the building type number, so every index gets an entry and
        // a building missing from the context is written as level 0.
        record["buildingLevels"] = IntArray(Enumerable.Range(0, BuildingHelper.BuildingCount)
            .Select(i => context.BuildingLevels.GetValueOrDefault((BuildingType)i)));
        record["buildingSlots"] = new JsonArray(Enumerable.Range(0, BuildingHelper.BuildingCount).Select(i =>
        {
            var type = (BuildingType)i;
            // A building without slots in the context is written as [-1], which keeps its place in
            // the array. Each entry is an object whose single key is the type's name, and
            // ReadBuildings needs both the position and that name to match.
            var ids = context.BuildingSlots.TryGetValue(type, out var list) ? list : [-1];
            return (JsonNode)new JsonObject { [type.ToString()] = IntArray(ids) };
        }).ToArray());
        record["questsProgress"] = new JsonArray((user.questsProgress ?? []).Select(q => (JsonNode)new JsonObject
        {
            ["id"] = q.QuestId,
            ["progress"] = q.Progress,
            ["rewardClaimed"] = q.RewardClaimed,
            ["isDaily"] = q.IsDaily,
        }).ToArray());
        record["questPoints"] = user.questPoints;
        record["questPointsRewardProgress"] = user.questPointsRewardProgress;
        record["totalRacePoints"] = user.totalRacePoints;
        // Colours are written only together with a livery id, and at most the first three of them.
        if (context.LiveryId is int liveryId)
        {
            record["liveryID"] = liveryId;
            if (context.LiveryColors is { } colors)
            {
                record["liveryColors"] = IntArray(colors.Take(3));
            }
        }

        PutText(record, "selectedFlag", user.selectedFlag);
        record["purchasedCars"] = IntArray(user.purchasedCars ?? []);
        record["ownedLiveries"] = IntArray(user.ownedLiveries ?? []);
        // Only the values are stored, not their keys, which is why Read returns a plain list in
        // UsedLiveries instead of filling the user's own member.
        record["usedLiveries"] = IntArray((user.usedLiveries ?? []).Values);
        record["lastCarUsed"] = user.lastCarUsed;
        return record;
    }

    /// <summary>Reads a saved record into a fresh player record, in the order the load applies the members.</summary>
    public static PlayerSaveLoad Read(JsonObject pref, JsonObject? calendarWeek = null)
    {
        // Taken once, so all the date fallbacks below count from the same instant.
        var now = BackendEnvironment.Clock.GetTime();
        var user = new User();
        var load = new PlayerSaveLoad(user);

        user.username = KeyedData.Text(pref, "name");
        user.playerId = KeyedData.Text(pref, "playerId");
        if (KeyedData.List(pref, "currencies") is { } currencies)
        {
            foreach (var entry in currencies.OfType<JsonObject>())
            {
                // An entry without a type is skipped, while one with a type but no readable value
                // sets that currency to 0.
                if (KeyedData.Text(entry, "type") is { } type)
                {
                    user.SetCurrency(type, KeyedData.Int(entry, "value") ?? 0);
                }
            }
        }

        // A record without level or experience keeps the new record's values and the load goes on.
        user.level = IntOrLog(pref, "level", user.level, BackendEnvironment.Log.Error);
        user.xp = IntOrLog(pref, "xp", user.xp, BackendEnvironment.Log.Error);

        load.TipIndex = KeyedData.Int(pref, "tipIndex");
        var milestones = KeyedData.List(pref, "reachedMilestones") is { } reached ? KeyedData.TextList(reached) : null;

        // With null as the last argument, a missing date leaves the value the new User started
        // with.
        ReadDate(pref, "lastMilestoneDate", ref user.lastMilestoneDate, null);
        ReadDate(pref, "shopDate", ref user.shopResetDate, null);
        // A record without this date reads as if income was last collected one day ago.
        ReadDate(pref, "lastDailyIncomeCollect", ref user.lastDailyIncomeCollect, GameDates.Add(now, TimeSpan.FromDays(-1)));

        user.adStreakStage = KeyedData.Int(pref, "adStreakStage") ?? 0;
        user.kVAuthentified = KeyedData.Bool(pref, "kVAuthentified") ?? false;
        ReadDate(pref, "lastAdStreak", ref user.lastAdStreak, GameDates.Add(now, TimeSpan.FromHours(-5)));
        user.fastTrackCount = KeyedData.Int(pref, "fastTrackCount") ?? user.fastTrackCount;
        user.totalRaceCompeted = KeyedData.Int(pref, "totalRaceCompeted") ?? user.totalRaceCompeted;
        user.totalRaceWon = KeyedData.Int(pref, "totalRaceWon") ?? user.totalRaceWon;
        user.totalFriendlyRace = KeyedData.Int(pref, "totalFriendlyRace") ?? 0;
        // Rounded to whole metres, with halves going to the even number: 1234.5 becomes 1234. A
        // missing distance gives 0.
        user.totalMetersTraveled = KeyedData.Double(pref, "totalMetersTraveled") is double metres ? MathF.Round((float)metres) : 0f;
        user.racesPerCar = [];
        if (KeyedData.List(pref, "racesPerCar") is { } races)
        {
            foreach (var entry in races.OfType<JsonObject>())
            {
                if (KeyedData.Int(entry, "carId") is int carId)
                {
                    // Set by key, so if a car id occurs twice the later count wins.
                    user.racesPerCar[carId] = KeyedData.Int(entry, "raceCount") ?? 0;
                }
            }
        }

        ReadDate(pref, "lastSoftCapReset", ref user.lastSoftCapReset, now);
        ReadDate(pref, "lastXPCapReset", ref user.lastXPCapReset, null);
        // Counted from midnight, not from the current time: a read on Wednesday at 15:00 falls
        // back to Monday 00:00.
        ReadDate(pref, "lastFreeChallenge", ref user.lastFreeChallenge, GameDates.Add(now.Date, TimeSpan.FromDays(-2)));
        user.softEarnedToday = KeyedData.Int(pref, "softEarnedToday") ?? 0;
        user.xpEarnedToday = KeyedData.Int(pref, "xpEarnedToday") ?? 0;
        user.pictureUploadID = KeyedData.Text(pref, "PictureUploadID");

        // The default milestone applies only when the record has no such list; an empty saved list
        // does not bring it in.
        user.reachedMilestones = milestones ?? [FirstMilestone];
        load.Challenges = KeyedData.Record(pref, "challenges");

        // Missing league points or win streak are logged as information, not as errors like level
        // and xp above.
        user.LeaguePoints = IntOrLog(pref, "leaguePoints", user.leaguePoints, BackendEnvironment.Log.Info);
        user.winStreak = IntOrLog(pref, "winStreak", user.winStreak, BackendEnvironment.Log.Info);

        user.logo = KeyedData.Text(pref, "logo");
        user.UserStatistics.DataJson = KeyedData.Text(pref, "stats") ?? "";
        user.teamId = KeyedData.Text(pref, "teamId");
        user.languageCode = ChooseLanguage(KeyedData.Text(pref, "languageCode"));

        ApplyTutorialRule(user, load, KeyedData.Text(pref, "tutorialProgression"));

        load.SaveVersion = KeyedData.Int(pref, "saveVersion");
        user.applications = KeyedData.List(pref, "applications") is { } applications ? KeyedData.TextList(applications) : null;

        ReadBuildings(pref, load);

        user.m_winsProgress = KeyedData.Int(pref, "dailyWinsProgress") ?? user.m_winsProgress;
        user.m_rewardsProgress = KeyedData.Int(pref, "dailyRewardsProgress") ?? user.m_rewardsProgress;
        user.m_weeklyProgress = KeyedData.Int(pref, "weeklyRewardsProgress") ?? user.m_weeklyProgress;
        var offers = KeyedData.List(pref, "boughtOffers") is { } bought ? KeyedData.IntList(bought) : [];
        // Pads the list with zeros to at least six entries: [3, 1] becomes [3, 1, 0, 0, 0, 0]. A
        // longer list is kept whole.
        while (offers.Count < 6)
        {
            offers.Add(0);
        }

        user.boughtOffers = offers;

        ReadQuests(pref, user, load);
        user.questPoints = KeyedData.Int(pref, "questPoints") ?? 0;
        user.questPointsRewardProgress = KeyedData.Int(pref, "questPointsRewardProgress") ?? 0;
        user.totalRacePoints = KeyedData.Int(pref, "totalRacePoints") ?? 0;

        user.selectedFlag = KeyedData.Text(pref, "selectedFlag") ?? DefaultFlag;
        user.purchasedCars = KeyedData.List(pref, "purchasedCars") is { } cars ? KeyedData.IntList(cars) : [];
        user.ownedLiveries = KeyedData.List(pref, "ownedLiveries") is { } owned ? KeyedData.IntList(owned) : [];
        // Falls back on lastMilestoneDate, so that date must already have been read above.
        user.StartCareerDate = KeyedData.Double(pref, "startCareerDate") is double career
            ? TimedEvent.DateFromMiliseconds(career)
            : user.lastMilestoneDate;
        load.UsedLiveries = KeyedData.List(pref, "usedLiveries") is { } used ? KeyedData.IntList(used) : [];

        ApplyAccountRule(user, KeyedData.Text(pref, "KVUID"));
        user.HasCollectedCalendarReward = KeyedData.Bool(pref, "hasCollectedCalendarReward") ?? false;
        // Comes from the caller, not from the saved record, and is null when the caller passes
        // nothing.
        user.CalendarGsData = calendarWeek;
        return load;
    }

    /// <summary>
    /// Compares states by their enum numbers, so the order of TutorialState matters. Before
    /// HQ_ENTER_WORKSHOP the progression name goes back to LOAD_FIRSTRACE and the saved cards are
    /// dropped; from that state on, the intro is marked as shown. tutoState keeps the number of the
    /// saved name even after a restart, and NewUser is judged by that number.
    /// </summary>
    private static void ApplyTutorialRule(User user, PlayerSaveLoad load, string? progression)
    {
        user.tutorialProgresion = progression;
        user.tutoState = TutorialStates.FromName(progression);
        if (user.tutoState < (int)TutorialState.HQ_ENTER_WORKSHOP)
        {
            user.tutorialProgresion = nameof(TutorialState.LOAD_FIRSTRACE);
            load.DropInventory = true;
        }
        else
        {
            Settings.SetString("IntroShown", "true");
        }

        load.NewUser = user.tutoState < (int)TutorialState.HQ_EQUIP_CAR;
    }

    /// <summary>
    /// Takes the first non-empty choice: the saved code, then this device's "gameLanguage" setting,
    /// then the device language. The last step yields only "fr" or "en", so a device set to "de"
    /// gets "en".
    /// </summary>
    private static string ChooseLanguage(string? saved)
    {
        if (!string.IsNullOrEmpty(saved))
        {
            return saved;
        }

        var local = Settings.GetString("gameLanguage");
        if (!string.IsNullOrEmpty(local))
        {
            return local;
        }

        return BackendEnvironment.DeviceLanguage() == "fr" ? "fr" : "en";
    }

    /// <summary>
    /// An id in the record wins and is copied to the settings at once, so a later record without
    /// one can pick it up there. With neither source, KVUID keeps the new User's value.
    /// </summary>
    private static void ApplyAccountRule(User user, string? saved)
    {
        if (saved is not null)
        {
            user.KVUID = saved;
            Settings.SetString("KVUID", saved);
            Settings.Save();
        }
        else if (Settings.HasKey("KVUID"))
        {
            user.KVUID = Settings.GetString("KVUID");
        }
    }

    private static void ReadBuildings(JsonObject pref, PlayerSaveLoad load)
    {
        if (KeyedData.List(pref, "buildingLevels") is { } levels)
        {
            var values = KeyedData.IntList(levels);
            // A list of the expected length is taken as it is; any other length goes through
            // ConvertBuildingLevels. Without a list, BuildingLevels stays null, which tells the
            // caller that the save had none.
            load.BuildingLevels = values.Count == BuildingHelper.BuildingCount
                ? values.ToArray()
                : BuildingHelper.ConvertBuildingLevels(values);
        }

        if (KeyedData.List(pref, "buildingSlots") is not { } slots)
        {
            return;
        }

        // Stops at the shorter of the enum and the saved array. A building whose entry is no
        // object, or lacks its own type name as key, gets no entry in BuildingSlots.
        for (var i = 0; i < (int)BuildingType.LASTENUM && i < slots.Count; i++)
        {
            var type = (BuildingType)i;
            if (slots[i] is JsonObject entry && KeyedData.List(entry, type.ToString()) is { } ids)
            {
                load.BuildingSlots[type] = KeyedData.IntList(ids);
            }
        }

        // The conversion works on the dictionary filled by the loop, so it has to come after it.
        // The saved array's length, not the number of entries read, decides whether it runs.
        if (slots.Count != BuildingHelper.BuildingCount)
        {
            BuildingHelper.ConvertBuildingSlots(load.BuildingSlots);
        }
    }

    private static void ReadQuests(JsonObject pref, User user, PlayerSaveLoad load)
    {
        // Set before the early return, so the list is never null after this method.
        user.questsProgress = [];
        // True for an absent member and for a JSON null alike. A member of another kind than an
        // array passes this test, adds no quests and is caught by the count check at the end.
        if (pref["questsProgress"] is null)
        {
            BackendEnvironment.Log.Warning("Asking to reset quests : no quest progress");
            load.QuestIntegrityChecks++;
            return;
        }

        if (pref["questsProgress"] is JsonArray quests)
        {
            foreach (var node in quests)
            {
                // The id and isDaily are required; progress and rewardClaimed default to 0 and
                // false. Each entry that fails adds one integrity check, and the loop goes on.
                if (node is JsonObject entry && KeyedData.Text(entry, "id") is { } id && KeyedData.Bool(entry, "isDaily") is bool daily)
                {
                    user.questsProgress.Add(new QuestSaveData(id, KeyedData.Int(entry, "progress") ?? 0,
                        KeyedData.Bool(entry, "rewardClaimed") ?? false, daily));
                }
                else
                {
                    load.QuestIntegrityChecks++;
                }
            }
        }

        // Fewer than five usable quests asks for one more check, on top of those for bad entries:
        // four good quests and one broken give 2. The quests already read stay in the list.
        if (user.questsProgress.Count <= 4)
        {
            BackendEnvironment.Log.Warning("Asking to reset quests : no quests");
            load.QuestIntegrityChecks++;
        }
    }

    /// <summary>
    /// The caller passes the log method, and with it the severity. A value that KeyedData cannot
    /// give as an integer is treated and logged like a missing key.
    /// </summary>
    private static int IntOrLog(JsonObject pref, string key, int current, Action<string> log)
    {
        if (KeyedData.Int(pref, key) is int value)
        {
            return value;
        }

        log("no " + key + " key found");
        return current;
    }

    /// <summary>
    /// The fallback serves only an absent or null member. A member that is present but yields no
    /// date leaves the field unchanged, even when a fallback was given.
    /// </summary>
    private static void ReadDate(JsonObject pref, string key, ref DateTime field, DateTime? missing)
    {
        if (pref[key] is null)
        {
            if (missing is DateTime fallback)
            {
                field = fallback;
            }

            return;
        }

        if (KeyedData.Date(pref, key) is DateTime date)
        {
            field = date;
        }
    }

    /// <summary>
    /// Leaves the key out for null, since assigning a null string would store the key with a JSON
    /// null.
    /// </summary>
    private static void PutText(JsonObject record, string key, string? value)
    {
        if (value is not null)
        {
            record[key] = value;
        }
    }

    /// <summary>
    /// Dates are stored as a number of milliseconds from TimedEvent. Unlike texts they are always
    /// written, even if the field was never set.
    /// </summary>
    private static void PutDate(JsonObject record, string key, DateTime value) =>
        record[key] = TimedEvent.MilisecondsFromDate(value);

    private static JsonArray IntArray(IEnumerable<int> values) => new(values.Select(v => (JsonNode)v).ToArray());

    private static JsonArray TextArray(IEnumerable<string> values) => new(values.Select(v => (JsonNode)v).ToArray());
}
