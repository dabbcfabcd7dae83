/*
 * Checks how a player's progress is turned into the saved JSON record and back.
 * PlayerSaveRecord.Write takes a User plus a PlayerSaveContext for the values kept outside the
 * user, and PlayerSaveRecord.Read returns a load result that holds the rebuilt User, building
 * data, livery ids and flags for follow-up work. KnownUser and KnownContext supply the input for
 * the golden file, member order and round trip tests, so a change to them alters the golden text.
 * The remaining tests mostly feed small hand-made JSON objects to Read and check defaults,
 * fallbacks and conversions. Reading also touches the static Settings store, which several tests
 * set up or inspect.
 */
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;
using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Player;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because Settings,
/// BackendEnvironment and the game clock are reached through shared state that a parallel test
/// could change midway.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class PlayerSaveRecordTests : IDisposable
{
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test and every theory row
    /// gets a new world, and Dispose ends it afterwards.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The minute is fixed at 30, so At(1) is 00:30 UTC on 1 February 2026. KnownUser gives each
    /// date member a different day, which makes two swapped dates show up as a failure.
    /// </summary>
    private static DateTime At(int day, int hour = 0) => new(2026, 2, day, hour, 30, 0, DateTimeKind.Utc);

    /// <summary>A player record with every saved member set to a value that tells them apart.</summary>
    internal static User KnownUser() => new()
    {
        username = "Speedy",
        playerId = "player-42",
        currencies = new Dictionary<string, int> { ["SOFT"] = 1500, ["HARD"] = 30 },
        level = 7,
        xp = 1234,
        leaguePoints = 321,
        winStreak = -2,
        logo = "logo_3",
        teamId = "-1",
        tutorialProgresion = "DONE",
        tutoState = (int)TutorialState.DONE,
        languageCode = "fr",
        reachedMilestones = ["Level 1", "Level 5", "L4D3"],
        lastMilestoneDate = At(1),
        lastDailyIncomeCollect = At(2),
        lastSoftCapReset = At(3),
        lastXPCapReset = At(4),
        softEarnedToday = 11,
        xpEarnedToday = 12,
        pictureUploadID = "upload-9",
        m_winsProgress = 2,
        m_rewardsProgress = 3,
        m_weeklyProgress = 4,
        boughtOffers = [1, 0, 2, 0, 0, 1],
        shopResetDate = At(5),
        adStreakStage = 2,
        kVAuthentified = true,
        lastAdStreak = At(6),
        fastTrackCount = 1,
        totalRaceCompeted = 40,
        totalRaceWon = 17,
        totalFriendlyRace = 3,
        totalMetersTraveled = 1234.5f,
        lastFreeChallenge = At(7),
        StartCareerDate = At(8),
        KVUID = "kv-77",
        HasCollectedCalendarReward = true,
        racesPerCar = new Dictionary<int, int> { [1014] = 25, [1020] = 15 },
        questsProgress = [new QuestSaveData("daily_win", 1, false, true), new QuestSaveData("weekly_cash", 900, true, false)],
        questPoints = 55,
        questPointsRewardProgress = 2,
        totalRacePoints = 640,
        selectedFlag = "FR",
        purchasedCars = [1014, 1020],
        ownedLiveries = [12001, 12002],
        usedLiveries = new Dictionary<int, int> { [1014] = 12002, [1020] = 12001 },
        lastCarUsed = 1020,
        UserStatistics = new Stats { Data = new Dictionary<string, int> { ["NONE"] = 3 } },
    };

    /// <summary>
    /// Holds what Write cannot take from the User, such as league, tip index, save version and
    /// buildings. Levels are given for three buildings only, and the slot map leaves out numbers 5
    /// and 21, so the writer also has to cope with buildings that have no entry. The livery id
    /// 12002 is what makes the livery members appear in the record.
    /// </summary>
    internal static PlayerSaveContext KnownContext() => new()
    {
        League = (int)LeagueType.LEAGUE_3,
        TipIndex = 4,
        SaveVersion = 3,
        Challenges = new JsonObject { ["generationDate"] = 1767225600000d, ["completed"] = new JsonArray(1, 0, 0) },
        BuildingLevels = new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 3, [BuildingType.DRIVER] = 2, [BuildingType.MARKETING] = 1 },
        BuildingSlots = Enumerable.Range(0, BuildingHelper.BuildingCount).Where(i => i is not (5 or 21))
            .ToDictionary(i => (BuildingType)i, i => i switch
            {
                (int)BuildingType.FACTORY => new List<int> { 3001, 3002 },
                (int)BuildingType.DRIVER => [4011, 4010],
                _ => new List<int>(),
            }),
        LiveryId = 12002,
        LiveryColors = [4, 0, 7],
    };

    [Fact]
    public void A_known_record_writes_the_stored_golden_record_member_for_member()
    {
        // Line endings are normalised to \n and one is added at the end, so the text compares
        // equal on every platform. The golden file must follow the same form.
        var record = PlayerSaveRecord.Write(KnownUser(), KnownContext());
        var text = record.ToJsonString(s_indented).ReplaceLineEndings("\n") + "\n";

        var golden = GoldenPath("player-save-record.json");
        // With the variable set to 1 the file is overwritten just before it is read, so the text
        // comparison below passes whatever was written. Use it only after an intended change of
        // the format, and read the resulting difference; a normal run leaves the file alone.
        if (Environment.GetEnvironmentVariable("PITLANE_WRITE_GOLDEN") == "1")
        {
            File.WriteAllText(golden, text);
        }

        Assert.Equal(File.ReadAllText(golden), text);
        // Counts the top-level members only. Unlike the text comparison, this number is not
        // refreshed when the golden file is rewritten, so adding or dropping a member still fails
        // until it is changed here and in the list of keys in the next test.
        Assert.Equal(54, record.Count);
    }

    [Fact]
    public void The_members_come_in_the_fixed_writing_order()
    {
        // A JsonObject enumerates its members in the order they were added, so the keys show the
        // sequence in which Write adds them. A member that is moved fails here even if its value
        // is right.
        var keys = PlayerSaveRecord.Write(KnownUser(), KnownContext()).Select(m => m.Key).ToArray();

        Assert.Equal(
        [
            "name", "currencies", "league", "level", "xp", "tipIndex", "leaguePoints", "winStreak", "saveVersion", "stats",
            "logo", "teamId", "tutorialProgression", "languageCode", "challenges", "reachedMilestones", "lastMilestoneDate",
            "lastDailyIncomeCollect", "lastSoftCapReset", "lastXPCapReset", "softEarnedToday", "xpEarnedToday", "PictureUploadID",
            "dailyWinsProgress", "dailyRewardsProgress", "weeklyRewardsProgress", "boughtOffers", "shopDate", "adStreakStage",
            "kVAuthentified", "lastAdStreak", "fastTrackCount", "totalRaceCompeted", "totalRaceWon", "totalFriendlyRace",
            "totalMetersTraveled", "lastFreeChallenge", "startCareerDate", "KVUID", "hasCollectedCalendarReward", "racesPerCar",
            "buildingLevels", "buildingSlots", "questsProgress", "questPoints", "questPointsRewardProgress", "totalRacePoints",
            "liveryID", "liveryColors", "selectedFlag", "purchasedCars", "ownedLiveries", "usedLiveries", "lastCarUsed",
        ], keys);
    }

    [Fact]
    public void Reading_the_written_record_restores_the_player_record()
    {
        var written = KnownUser();
        // Write produces neither playerId nor applications, as the key list of the order test
        // shows, yet Read understands both. They are added by hand to make the record look like
        // one that comes with them.
        var pref = PlayerSaveRecord.Write(written, KnownContext());
        pref["playerId"] = "player-42";
        pref["applications"] = new JsonArray("team-a");

        var load = PlayerSaveRecord.Read(pref);
        var read = load.User;

        // Tuples compare member by member, and the two sides must list the members in the same
        // order. KnownUser uses different numbers for these members, so a value read into the
        // wrong one is noticed.
        Assert.Equal((written.username, written.playerId, written.level, written.xp, written.leaguePoints, written.winStreak),
            (read.username, read.playerId, read.level, read.xp, read.leaguePoints, read.winStreak));
        Assert.Equal(written.currencies, read.currencies);
        // The saved name "DONE" sets two members: the progression text and its number in
        // tutoState. The record has no separate member for the number, so Read must work it out
        // from the name.
        Assert.Equal((written.logo, written.teamId, "DONE", (int)TutorialState.DONE, "fr"),
            (read.logo, read.teamId, read.tutorialProgresion, read.tutoState, read.languageCode));
        Assert.Equal(written.reachedMilestones, read.reachedMilestones);
        Assert.Equal(
            [written.lastMilestoneDate, written.lastDailyIncomeCollect, written.lastSoftCapReset, written.lastXPCapReset,
                written.shopResetDate, written.lastAdStreak, written.lastFreeChallenge, written.StartCareerDate],
            [read.lastMilestoneDate, read.lastDailyIncomeCollect, read.lastSoftCapReset, read.lastXPCapReset,
                read.shopResetDate, read.lastAdStreak, read.lastFreeChallenge, read.StartCareerDate]);
        Assert.Equal((11, 12, "upload-9", 2, 3, 4), (read.softEarnedToday, read.xpEarnedToday, read.pictureUploadID,
            read.m_winsProgress, read.m_rewardsProgress, read.m_weeklyProgress));
        Assert.Equal(written.boughtOffers, read.boughtOffers);
        // The distance is the one value here that does not survive unchanged: 1234.5 comes back as
        // 1234, because it is rounded to a whole number and a tie goes to the even neighbour.
        Assert.Equal((2, true, 1, 40, 17, 3, 1234f), (read.adStreakStage, read.kVAuthentified, read.fastTrackCount,
            read.totalRaceCompeted, read.totalRaceWon, read.totalFriendlyRace, read.totalMetersTraveled));
        Assert.Equal(("kv-77", true, 55, 2, 640, "FR"), (read.KVUID, read.HasCollectedCalendarReward, read.questPoints,
            read.questPointsRewardProgress, read.totalRacePoints, read.selectedFlag));
        Assert.Equal(written.racesPerCar, read.racesPerCar);
        Assert.Equal(written.purchasedCars, read.purchasedCars);
        Assert.Equal(written.ownedLiveries, read.ownedLiveries);
        // Flattening a quest to id:progress:claimed:daily compares the content and the order of
        // the list without relying on how QuestSaveData defines equality.
        Assert.Equal(["daily_win:1:False:True", "weekly_cash:900:True:False"],
            read.questsProgress!.Select(q => q.QuestId + ":" + q.Progress + ":" + q.RewardClaimed + ":" + q.IsDaily));
        Assert.Equal(["team-a"], read.applications);
        Assert.Equal(3, read.UserStatistics[UserStatType.NONE]);
        Assert.Equal((4, 3), (load.TipIndex, load.SaveVersion));
        // The load result exposes the used liveries as bare livery ids. KnownUser maps 1014 to
        // 12002 and 1020 to 12001, so the ids come out in that order, without their car numbers.
        Assert.Equal([12002, 12001], load.UsedLiveries);
        Assert.Equal(3, load.BuildingLevels![(int)BuildingType.FACTORY]);
        Assert.Equal([3001, 3002], load.BuildingSlots[BuildingType.FACTORY]);
        // RECYCLING has no slots in KnownContext, and it comes back as a list holding -1, not as
        // an empty list. Code that reads slots must expect that entry.
        Assert.Equal([-1], load.BuildingSlots[BuildingType.RECYCLING]);
        // The closing enum member is not a building, so Read must not create a slot entry for it.
        Assert.False(load.BuildingSlots.ContainsKey(BuildingType.LASTENUM));
        Assert.NotNull(load.Challenges);
        Assert.False(load.DropInventory);
    }

    [Fact]
    public void Missing_members_take_their_defaults_from_the_game_clock()
    {
        // Only level and xp are given, so everything checked below comes from a default. An absent
        // member must never make Read throw.
        var load = PlayerSaveRecord.Read(new JsonObject { ["level"] = 2, ["xp"] = 10 });
        var user = load.User;
        var now = BackendWorld.Now;

        // With no milestones saved, the list is not left empty: the level 2 player gets "Level 1".
        Assert.Equal(["Level 1"], user.reachedMilestones);
        // The defaults differ from date to date. The daily income counts as collected a day ago,
        // the soft cap as reset now, the ad streak as five hours old, and the free challenge as
        // taken at midnight two days back, because the last one drops the time of day first.
        Assert.Equal(now.AddDays(-1), user.lastDailyIncomeCollect);
        Assert.Equal(now, user.lastSoftCapReset);
        Assert.Equal(now.AddHours(-5), user.lastAdStreak);
        Assert.Equal(now.Date.AddDays(-2), user.lastFreeChallenge);
        // This date has no default based on the clock and stays unset; the career start then takes
        // the same value.
        Assert.Equal(default, user.lastMilestoneDate);
        Assert.Equal(user.lastMilestoneDate, user.StartCareerDate);
        Assert.Equal((0, 0, 0, false, 0f, "GB"), (user.softEarnedToday, user.xpEarnedToday, user.adStreakStage,
            user.kVAuthentified, user.totalMetersTraveled, user.selectedFlag));
        Assert.Equal([0, 0, 0, 0, 0, 0], user.boughtOffers);
        Assert.Empty(user.purchasedCars!);
        Assert.Empty(user.racesPerCar!);
        // The missing keys are also reported in the log, and the exact text is part of what is
        // checked.
        Assert.True(_world.Log.Has("no leaguePoints key found"));
        Assert.True(_world.Log.Has("no winStreak key found"));
    }

    [Fact]
    public void Defaults_computed_from_an_unset_clock_stay_at_the_earliest_date()
    {
        // An unset clock stands at DateTime.MinValue. Taking a day off that value would throw
        // ArgumentOutOfRangeException, so the reader has to stop at the earliest date instead of
        // subtracting blindly.
        _world.Clock.Time = default;

        var user = PlayerSaveRecord.Read(new JsonObject()).User;

        Assert.Equal(DateTime.MinValue, user.lastDailyIncomeCollect);
        Assert.Equal(DateTime.MinValue, user.lastFreeChallenge);
        Assert.True(_world.Log.Has("no level key found"));
    }

    [Theory]
    [InlineData("WELCOME_PACK_SPONSOR", "LOAD_FIRSTRACE", 32, true, true)]
    [InlineData("NOT_A_STATE", "LOAD_FIRSTRACE", -1, true, true)]
    [InlineData(null, "LOAD_FIRSTRACE", -1, true, true)]
    [InlineData("HQ_ENTER_WORKSHOP", "HQ_ENTER_WORKSHOP", 34, false, true)]
    [InlineData("HQ_EQUIP_CAR", "HQ_EQUIP_CAR", 35, false, false)]
    [InlineData("DONE", "DONE", 68, false, false)]
    public void A_save_from_before_the_workshop_restarts_the_tutorial_without_its_cards(
        string? saved, string progression, int state, bool dropsCards, bool newUser)
    {
        // Expected results turn on the saved name. WELCOME_PACK_SPONSOR, number 32, is sent back
        // to LOAD_FIRSTRACE and loses its cards, while HQ_ENTER_WORKSHOP, number 34, is kept with
        // them. HQ_EQUIP_CAR, number 35, is the first row that no longer counts as a new user.
        var pref = new JsonObject { ["level"] = 1, ["xp"] = 0 };
        if (saved is not null)
        {
            pref["tutorialProgression"] = saved;
        }

        var load = PlayerSaveRecord.Read(pref);

        // After a restart, tutoState does not match the progression text: it keeps the number of
        // the saved name, 32 in the first row, or -1 when the name is unknown or absent. Code that
        // needs the current step cannot rely on the number alone right after Read.
        Assert.Equal((progression, state, dropsCards, newUser),
            (load.User.tutorialProgresion, load.User.tutoState, load.DropInventory, load.NewUser));
        // Read also writes a local setting: IntroShown becomes "true" only for the saves whose
        // cards are kept.
        Assert.Equal(dropsCards ? "" : "true", Settings.GetString("IntroShown"));
    }

    [Theory]
    [InlineData(1234.5, 1234f)]
    [InlineData(1235.5, 1236f)]
    [InlineData(10.2, 10f)]
    public void Metres_travelled_read_back_as_the_nearest_whole_number_ties_to_even(double saved, float read)
    {
        // Both halves are needed to pin the rule. 1234.5 goes down to 1234 and 1235.5 goes up to
        // 1236; rounding halves upwards would give 1235 for the first.
        var user = PlayerSaveRecord.Read(new JsonObject { ["totalMetersTraveled"] = saved }).User;

        Assert.Equal(read, user.totalMetersTraveled);
    }

    [Fact]
    public void Dates_are_read_as_the_backends_date_text_or_as_milliseconds_and_anything_else_is_ignored()
    {
        // Covers three forms in one read: date text without seconds, a number of milliseconds
        // since 1 January 1970 UTC, and a boolean, which is no date. 1767225600000 stands for
        // midnight on 1 January 2026. The boolean leaves its date unset and must not stop the
        // other members from being read.
        var user = PlayerSaveRecord.Read(new JsonObject
        {
            ["lastMilestoneDate"] = "2026-02-01T10:15Z",
            ["shopDate"] = 1767225600000d,
            ["lastXPCapReset"] = true,
        }).User;

        Assert.Equal(new DateTime(2026, 2, 1, 10, 15, 0, DateTimeKind.Utc), user.lastMilestoneDate);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), user.shopResetDate);
        Assert.Equal(default, user.lastXPCapReset);
    }

    [Theory]
    [InlineData("", "", "en", "en")]
    [InlineData("", "", "fr", "fr")]
    [InlineData("", "de", "fr", "de")]
    [InlineData("it", "de", "fr", "it")]
    public void An_empty_language_falls_back_to_the_local_setting_then_the_device(string saved, string local, string device, string chosen)
    {
        // The first value that is not empty wins, in the order save, local setting, device. In the
        // third row the save is empty, so "de" from the settings beats "fr" from the device.
        // DeviceLanguage is a static hook, so each row sets it again.
        Settings.SetString("gameLanguage", local);
        BackendEnvironment.DeviceLanguage = () => device;

        var user = PlayerSaveRecord.Read(new JsonObject { ["languageCode"] = saved }).User;

        Assert.Equal(chosen, user.languageCode);
    }

    [Fact]
    public void The_account_id_is_kept_in_the_local_settings_and_read_from_them_when_the_save_lacks_it()
    {
        // Reading has a side effect: the id found in the save is copied to the local settings. The
        // second read, given an empty save, gets it from there, so the order of the two reads
        // matters.
        PlayerSaveRecord.Read(new JsonObject { ["KVUID"] = "kv-1" });
        Assert.Equal("kv-1", Settings.GetString("KVUID"));

        Assert.Equal("kv-1", PlayerSaveRecord.Read(new JsonObject()).User.KVUID);
    }

    [Fact]
    public void Short_offer_lists_are_padded_and_older_building_layouts_converted()
    {
        // The save uses an older layout: two offers, eleven building levels, and slot objects for
        // nine positions, where CHASSIS and AERODYNAMICS still carry lists of their own.
        var load = PlayerSaveRecord.Read(new JsonObject
        {
            ["boughtOffers"] = new JsonArray(2, 1),
            ["buildingLevels"] = new JsonArray(0, 5, 4, 3, 2, 0, 0, 1, 1, 1, 6),
            ["buildingSlots"] = new JsonArray(
                new JsonObject { ["EMPTY"] = new JsonArray(-1) },
                new JsonObject { ["FACTORY"] = new JsonArray(1) },
                new JsonObject { ["DRIVER"] = new JsonArray(4011) },
                new JsonObject(), new JsonObject(), new JsonObject(), new JsonObject(),
                new JsonObject { ["CHASSIS"] = new JsonArray(0, 0, 1, 1) },
                new JsonObject { ["AERODYNAMICS"] = new JsonArray(0, 0, 0, 5) }),
        });

        // Saved offers keep their places and zeros are added up to six entries.
        Assert.Equal([2, 1, 0, 0, 0, 0], load.User.boughtOffers);
        // The eleven saved levels stay as they are at the front. Eleven more follow to reach 22:
        // 4, 4, 0, 2, 2, 3, 3, 6 and then three zeros.
        Assert.Equal([0, 5, 4, 3, 2, 0, 0, 1, 1, 1, 6, 4, 4, 0, 2, 2, 3, 3, 6, 0, 0, 0], load.BuildingLevels!);
        // The factory's list is rebuilt from its part departments' price lists, locked slots at today's prices.
        Assert.Equal([0, 0, 30000, 60000, 0, 0, 0, 100000], load.BuildingSlots[BuildingType.FACTORY]);
        // CHASSIS gives up its list to the factory. Its [0, 0, 1, 1] became 0, 0, 30000, 60000,
        // and the [0, 0, 0, 5] of AERODYNAMICS became 0, 0, 0, 100000. A zero stays zero, any
        // other saved price is replaced by the price for that place, and the factory's own saved
        // [1] is gone.
        Assert.Empty(load.BuildingSlots[BuildingType.CHASSIS]);
    }

    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 2, 2)]
    public void Missing_or_few_quests_ask_for_the_quest_check(int? validEntries, int badEntries, int checks)
    {
        // In the null row the quest member is left out altogether, which counts as one check, just
        // like a list of only three quests. Five valid quests ask for none, and each broken entry
        // then adds one, so five valid and two broken give 2.
        var pref = new JsonObject();
        if (validEntries is int valid)
        {
            var list = new JsonArray();
            for (var i = 0; i < valid; i++)
            {
                list.Add(new JsonObject { ["id"] = "q" + i, ["progress"] = i, ["rewardClaimed"] = false, ["isDaily"] = i < 3 });
            }

            for (var i = 0; i < badEntries; i++)
            {
                // This entry has an id but no progress, claimed or daily member. Read skips it and
                // asks for a check instead of failing the whole load.
                list.Add(new JsonObject { ["id"] = "bad" + i });
            }

            pref["questsProgress"] = list;
        }

        var load = PlayerSaveRecord.Read(pref);

        Assert.Equal(checks, load.QuestIntegrityChecks);
        // Broken entries are not kept, so only the valid ones remain. With no quest member at all
        // the list is empty, not null.
        Assert.Equal(validEntries ?? 0, load.User.questsProgress!.Count);
    }

    [Fact]
    public void Without_an_equipped_livery_the_record_has_no_livery_members_and_empty_buildings_write_defaults()
    {
        // A fresh user with an empty context is the least Write can be given. Optional members are
        // left out entirely rather than written as null, while the building arrays are still
        // written at full length.
        var record = PlayerSaveRecord.Write(new User(), new PlayerSaveContext());

        Assert.False(record.ContainsKey("liveryID"));
        Assert.False(record.ContainsKey("liveryColors"));
        Assert.False(record.ContainsKey("challenges"));
        Assert.Equal(Enumerable.Repeat(0, 22), record["buildingLevels"]!.AsArray().Select(n => n!.GetValue<int>()));
        // Single() also asserts that each slot object has just one member, the building's name,
        // whose value is [-1] when there are no slots.
        Assert.All(record["buildingSlots"]!.AsArray(), slot => Assert.Equal("[-1]", slot!.AsObject().Single().Value!.ToJsonString()));
        Assert.Equal(LoadingService.DefaultSaveVersion, record["saveVersion"]!.GetValue<int>());
    }

    /// <summary>
    /// CallerFilePath is filled in by the compiler with the path of this source file, so the golden
    /// file is read and rewritten in the source tree, not in the build output. Callers must leave
    /// the second argument out. The lookup needs the sources to be present where they were
    /// compiled.
    /// </summary>
    private static string GoldenPath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Golden", name);
}
