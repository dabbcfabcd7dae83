/*
 * Checks the content validator from both sides: the shipped content must give no problem, and
 * content with one deliberate fault must give a problem that names the right file, record and
 * field. The fault cases are small actions that edit the loaded JSON in place, after which
 * ContentValidator.Validate is run on the result. Content loaded with a circuits path also has its
 * circuit references checked, so tests about circuits use ShippedCircuits. The helpers at the end
 * find the row to spoil, by id where the row has one and by position otherwise.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Content;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>
/// Content files and validator are tested together, so an edit to the shipped data can fail tests
/// here: many cases name particular ids, list positions and levels that must exist before they can
/// be spoiled.
/// </summary>
public class ContentValidatorTests
{
    /// <summary>
    /// Loads the default folder without a circuits path. The tests change the returned JSON in
    /// place, so each case calls this for its own content and does not share one.
    /// </summary>
    internal static GameContent Shipped() => GameContent.Load(GameContent.DefaultFolder);

    [Fact]
    public void The_shipped_content_has_no_fault()
    {
        var content = Shipped();
        // Lists the problems in the failure message, so a bad content edit can be found without a
        // debugger.
        Assert.True(content.Problems.Count == 0, string.Join(Environment.NewLine, content.Problems));
    }

    /// <summary>
    /// Repeats the clean check with circuits loaded, which brings in the references from activities
    /// and milestones to circuits.
    /// </summary>
    [Fact]
    public void The_shipped_content_agrees_with_the_shipped_circuits()
    {
        var circuits = ShippedCircuits();
        var content = GameContent.Load(GameContent.DefaultFolder, circuits);
        // Shows that the circuits file was really read. With Circuits null, an empty problem list
        // would say nothing about circuit references.
        Assert.NotNull(content.Circuits);
        Assert.True(content.Problems.Count == 0, string.Join(Environment.NewLine, content.Problems));
    }

    [Fact]
    public void A_milestone_announcing_a_circuit_that_is_not_shipped_is_a_fault()
    {
        // Starts from content with circuits loaded, because a track name can only be judged
        // against them. The edit below goes to index 3 of the levels, which is the record "Level
        // 4" expected in the result.
        var content = GameContent.Load(GameContent.DefaultFolder, ShippedCircuits());
        ((JsonObject)((JsonArray)content.Milestones["levels"]!)[3]!)["tracks"] = new JsonArray("Monza");

        // Single also checks that one bad track name causes one problem and no others.
        var problem = Assert.Single(ContentValidator.Validate(content));

        Assert.Equal((GameContent.MilestonesFile, "levels Level 4", "tracks"), (problem.File, problem.Record, problem.Field));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until a folder holds both the solution file
    /// and data with the circuits file. Asking for both avoids stopping at a data folder copied
    /// into some build output. Other test classes use it too, so it throws when nothing is found
    /// instead of returning null.
    /// </summary>
    internal static string ShippedCircuits()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "data", GameContent.CircuitsFileName);
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")) && File.Exists(file)) return file;
        }
        throw new FileNotFoundException("The shipped circuits file is not above the test binaries.");
    }

    /// <summary>
    /// Guards ids that the game refers to by number. Removing such a row could leave the content
    /// consistent in itself, so the ids are checked one by one here.
    /// </summary>
    [Fact]
    public void The_shipped_content_holds_every_id_the_game_names()
    {
        var content = Shipped();
        var cards = Json.Records(content.Catalogue).Select(c => Json.Int(c, "Id")).ToHashSet();
        foreach (var id in ContentValidator.HardCodedCards) Assert.Contains(id, cards);
        var ais = Json.Records(Json.List(content.GameData, "AIs")).Select(a => Json.Int(a, "ID")).ToHashSet();
        // Ids 1 to 7 must be there, and further AIs are allowed.
        for (var id = 1; id <= 7; id++) Assert.Contains(id, ais);
        var modes = Json.Records(Json.List(content.GameData, "DriveModes")).Select(m => Json.Int(m, "id")).Order().ToList();
        // Stricter than the checks above: the sorted list must equal 0 to 4, so a missing, extra
        // or repeated drive mode fails.
        Assert.Equal([0, 1, 2, 3, 4], modes);
    }

    /// <summary>
    /// Each row holds a label, the edit that spoils the content, and the file, record and field
    /// expected in the report. The record is named from the content after the edit: renaming the
    /// GOLD booster of league 4 to TIN is expected as "booster TIN league 4". Rows without an id
    /// are named by index from 0, as in "dailyChallenges[2]", while levels go by their number, so
    /// index 3 is "level 4". A broken reference is reported where it is made: removing car 1020
    /// from the table is reported against card 1020 of the catalogue.
    /// </summary>
    public static TheoryData<string, Action<GameContent>, string, string, string> Faults => new()
    {
        { "no display buffer", c => Race(c)["CarBufferSize"] = 0, GameContent.GameDataFile, "Configs.Race", "CarBufferSize" },
        { "no fast-forward step", c => Race(c)["FrameSkip"] = 0, GameContent.GameDataFile, "Configs.Race", "FrameSkip" },
        { "a missing ratio", c => Race(c)["GasRatio"] = new JsonArray(1.0, 1.0), GameContent.GameDataFile, "Configs.Race", "GasRatio" },
        { "set-up 0 gone", c => Remove(c, "TireSetups", "id", 0), GameContent.GameDataFile, "TireSetups", "id" },
        { "uneven pit thresholds", c => Row(c, "Tires", "Id", 3)["PitStopThreshold"] = new JsonArray(40), GameContent.GameDataFile, "Tires 3", "PitStopThreshold" },
        { "a worn tyre with no grip", c => Row(c, "Tires", "Id", 2)["Levels"] = new JsonArray(0.9, 0.8, 0.0), GameContent.GameDataFile, "Tires 2", "Levels" },
        { "a tyre with no performance", c => Row(c, "Tires", "Id", 1)["TirePerf"] = 0, GameContent.GameDataFile, "Tires 1", "TirePerf" },
        { "a weather that gives a tyre no grip", c => Row(c, "Weather", "Id", 1)["Grip"] = new JsonArray(1.0, 1.0, 0.0, 1.0), GameContent.GameDataFile, "Weather 1", "Grip" },
        { "no fuel economy", c => Row(c, "Cars", "Id", 1003)["GasEconomy"] = 0, GameContent.GameDataFile, "Cars 1003", "GasEconomy" },
        { "a livery of another car", c => Row(c, "Liveries", "ID", 100301)["CarID"] = 1004, GameContent.GameDataFile, "Liveries 100301", "CarID" },
        { "a drive mode without fuel use", c => Row(c, "DriveModes", "id", 3)["FuelModifier"] = 0, GameContent.GameDataFile, "DriveModes 3", "FuelModifier" },
        { "an AI car that does not exist", c => Row(c, "AIs", "ID", 2)["CarsItemID"] = new JsonArray(1001, 9999), GameContent.GameDataFile, "AIs 2", "CarsItemID" },
        { "an inert AI agent", c => Row(c, "AIs", "ID", 5)["BoostLevel"] = 3, GameContent.GameDataFile, "AIs 5", "BoostLevel" },
        { "a catalogue car without a table row", c => Remove(c, "Cars", "Id", 1020), GameContent.CatalogueFile, "card 1020", "Id" },
        { "the tutorial car gone", c => Remove(c, "Cars", "Id", 1014), GameContent.GameDataFile, "Cars", "Id" },
        { "a booster that does not exist", c => Card(c, 4002)["BundleId"] = new JsonArray("TIN"), GameContent.CatalogueFile, "card 4002", "BundleId" },
        { "a rarity without levels", c => c.CardSimulator.Remove("BLUEPRINT"), GameContent.CardSimulatorFile, "BLUEPRINT", "-" },
        { "prices short of the top level", c => ((JsonObject)c.CardSimulator["RARE"]!)["cardPrices"] = new JsonArray(0, 10, 20), GameContent.CardSimulatorFile, "RARE", "cardPrices" },
        { "win points short of a division", c => ((JsonArray)c.Constants["WinnerPoints"]!).RemoveAt(0), GameContent.ConstantsFile, "constants", "WinnerPoints" },
        { "no required version", c => c.Constants.Remove("RequiredVersion"), GameContent.ConstantsFile, "constants", "RequiredVersion" },
        { "a flat drag scale", c => c.Configuration["maxAeroDrag"] = c.Configuration["baseAeroDrag"]!.DeepClone(), GameContent.ConfigurationFile, "configuration", "maxAeroDrag" },
        { "a daily race with any car", c => ((JsonObject)((JsonArray)c.Activities["dailyChallenges"]!)[0]!)["car_restriction"] = -1, GameContent.ActivitiesFile, "dailyChallenges[0]", "car_restriction" },
        { "a race pool drawing more than it holds", c => Obj(c.Activities, "practice")["count"] = 99, GameContent.ActivitiesFile, "practice", "count" },
        { "a race list without a pool", c => Obj(c.Activities, "weeklyEnduRaces").Remove("pool"), GameContent.ActivitiesFile, "weeklyEnduRaces", "pool" },
        { "a featured flag set in the daily pool", c => At(c.Activities, "dailyChallenges", 2)["featured"] = 1, GameContent.ActivitiesFile, "dailyChallenges[2]", "featured" },
        { "a featured race imposing no car", c => At(c.Activities, "featuredChallenges", 0)["car_restriction"] = -1, GameContent.ActivitiesFile, "featuredChallenges[0]", "car_restriction" },
        { "a challenge car that is a driver", c => At(c.Activities, "dailyChallenges", 1)["car_restriction"] = 4005, GameContent.ActivitiesFile, "dailyChallenges[1]", "car_restriction" },
        { "a challenge without reward", c => At(c.Activities, "weeklyChallenges", 0)["cashReward"] = 0, GameContent.ActivitiesFile, "weeklyChallenges[0]", "cashReward" },
        { "an unknown win condition", c => At(c.Activities, "dailyChallenges", 0)["win_condition"] = "place_3", GameContent.ActivitiesFile, "dailyChallenges[0]", "win_condition" },
        { "a place objective without its place", c => At(c.Activities, "dailyChallenges", 0)["win_detail"] = 0, GameContent.ActivitiesFile, "dailyChallenges[0]", "win_detail" },
        { "too few daily challenges", c => Arr(c.Activities, "dailyChallenges").RemoveRange(3, 7), GameContent.ActivitiesFile, "dailyChallenges", "-" },
        { "no weekly challenge", c => c.Activities["weeklyChallengeCount"] = 0, GameContent.ActivitiesFile, "activities", "weeklyChallengeCount" },
        { "a booster without a picture", c => Booster(c, "GOLD", 4)["Name"] = "TIN", GameContent.BoostersFile, "booster TIN league 4", "Name" },
        { "a booster row twice", c => Arr(c.Boosters, "boosters").Add(Booster(c, "SILVER", 3).DeepClone()), GameContent.BoostersFile, "booster SILVER league 3", "League" },
        { "a booster missing a league", c => Arr(c.Boosters, "boosters").Remove(Booster(c, "CHROME", 5)), GameContent.BoostersFile, "booster CHROME league 5", "League" },
        { "a booster count no card fits", c => Booster(c, "DIAMOND", 1)["Commune"] = 2, GameContent.BoostersFile, "booster DIAMOND league 1", "Commune" },
        { "a legendary blueprint no drop rate shows", c => Booster(c, "BLUEPRINT", 5)["Legendary"] = 1, GameContent.BoostersFile, "booster BLUEPRINT league 5", "Legendary" },
        { "a negative booster count", c => Booster(c, "BRONZE", 2)["Rare"] = -1, GameContent.BoostersFile, "booster BRONZE league 2", "Rare" },
        { "an empty booster", c => { foreach (var k in new[] { "Commune", "Rare", "Epic", "Legendary" }) Booster(c, "GOLD", 1)[k] = 0; }, GameContent.BoostersFile, "booster GOLD league 1", "Commune" },
        { "a shop card that does not exist", c => { var row = Item(c, "CashSmall"); row["offer"] = 1; row["CardId"] = 9999; }, GameContent.ShopFile, "item CashSmall", "CardId" },
        { "a negative price", c => Item(c, "BoosterGold")["Cost"] = -1, GameContent.ShopFile, "item BoosterGold", "Cost" },
        { "a currency of no kind", c => Item(c, "BoosterSilver")["Currency"] = "GEMS", GameContent.ShopFile, "item BoosterSilver", "Currency" },
        { "a shop booster that does not exist", c => Item(c, "BoosterChrome")["BoosterId"] = "TIN", GameContent.ShopFile, "item BoosterChrome", "BoosterId" },
        { "a shop row of nothing", c => Item(c, "CashLarge")["Amount"] = 0, GameContent.ShopFile, "item CashLarge", "Amount" },
        { "two shop rows of one id", c => Item(c, "CashMedium")["ItemId"] = "CashSmall", GameContent.ShopFile, "item CashSmall", "ItemId" },
        { "the first daily offer not the credits one", c => Obj(Obj(c.Shop, "DailyOffers"), "first")["offer"] = 1, GameContent.ShopFile, "DailyOffers.first", "offer" },
        { "seven daily offers", c => Obj(c.Shop, "DailyOffers")["perDay"] = 6, GameContent.ShopFile, "DailyOffers", "perDay" },
        { "a daily offer without its level", c => At(Obj(c.Shop, "DailyOffers"), "pool", 3).Remove("minLevel"), GameContent.ShopFile, "DailyOffers.pool[3]", "minLevel" },
        { "a daily card that does not exist", c => At(Obj(c.Shop, "DailyOffers"), "pool", 0)["item"] = 9999, GameContent.ShopFile, "DailyOffers.pool[0]", "item" },
        { "a six-day week", c => Arr(Week(c, 1), "Days").RemoveAt(6), GameContent.CalendarWeeksFile, "week 1", "Days" },
        { "two rewards on a day", c => Arr(Day(c, 0, 2), "Rewards").Add(new JsonObject { ["BoosterId"] = "GOLD" }), GameContent.CalendarWeeksFile, "week 0 day 2", "Rewards" },
        { "a reward of two kinds", c => Reward(c, 0, 1)["CurrencyId"] = "SOFT", GameContent.CalendarWeeksFile, "week 0 day 1", "CurrencyId" },
        { "a discount that grants nothing", c => Arr(Day(c, 2, 3), "Rewards")[0] = new JsonObject { ["DiscountId"] = "Booster", ["DiscountValue"] = 0.2 }, GameContent.CalendarWeeksFile, "week 2 day 3", "DiscountId" },
        { "a livery that does not exist", c => Arr(Day(c, 1, 3), "Rewards")[0] = new JsonObject { ["LiveryId"] = 101499 }, GameContent.CalendarWeeksFile, "week 1 day 3", "LiveryId" },
        { "a blueprint of a driver", c => Reward(c, 0, 3)["BlueprintId"] = 4005, GameContent.CalendarWeeksFile, "week 0 day 3", "BlueprintId" },
        { "a calendar booster that does not exist", c => Reward(c, 0, 6)["BoosterId"] = "TIN", GameContent.CalendarWeeksFile, "week 0 day 6", "BoosterId" },
        { "credits without an amount", c => Reward(c, 1, 2).Remove("Amount"), GameContent.CalendarWeeksFile, "week 1 day 2", "Amount" },
        { "an ad-streak card that grants nothing", c => Streak(c, 2, 1)["rewardType"] = "CARD", GameContent.ConstantsFile, "AdStreakRewards[2].rewards[1]", "rewardType" },
        { "an ad-streak booster that does not exist", c => Streak(c, 0, 1)["ID"] = "TIN", GameContent.ConstantsFile, "AdStreakRewards[0].rewards[1]", "ID" },
        { "an ad-streak cash of nothing", c => Streak(c, 4, 0)["quantity"] = 0, GameContent.ConstantsFile, "AdStreakRewards[4].rewards[0]", "quantity" },
        { "an ad streak of four places", c => Arr((JsonObject)((JsonArray)c.Constants["AdStreakRewards"]!)[3]!, "rewards").RemoveAt(4), GameContent.ConstantsFile, "AdStreakRewards[3]", "rewards" },
        { "a league map without the last place", c => Mapping(c, 2).Remove("14"), GameContent.LeagueRewardsFile, "league 2", "RewardMapping" },
        { "a league without a map", c => c.LeagueRewards.RemoveAt(4), GameContent.LeagueRewardsFile, "league 5", "LeagueType" },
        { "a league reward booster that does not exist", c => ((JsonObject)((JsonArray)((JsonObject)Mapping(c, 4)["1"]!)["Bundles"]!)[0]!)["bundleName"] = "TIN", GameContent.LeagueRewardsFile, "league 4 position 1", "bundleName" },
        { "negative league reward cash", c => ((JsonObject)Mapping(c, 1)["7"]!)["Cash"] = -10, GameContent.LeagueRewardsFile, "league 1 position 7", "Cash" },
        { "division cut-offs short of a division", c => Arr(c.RaceRewards, "divisionCutOffs").RemoveAt(21), GameContent.RaceRewardsFile, "race rewards", "divisionCutOffs" },
        { "race experience short of the grid", c => Arr(Obj(c.RaceRewards, "xpPerPosition"), "sprint").RemoveAt(13), GameContent.RaceRewardsFile, "xpPerPosition", "sprint" },
        { "level 1 above 0 experience", c => ((JsonObject)Arr(c.Progression, "levels")[0]!)["xp"] = 5, GameContent.ProgressionFile, "level 1", "xp" },
        { "a level no higher than the one before", c => ((JsonObject)Arr(c.Progression, "levels")[3]!)["xp"] = 200, GameContent.ProgressionFile, "level 4", "xp" },
        { "levels out of order", c => ((JsonObject)Arr(c.Progression, "levels")[5]!)["level"] = 7, GameContent.ProgressionFile, "level 6", "level" },
        { "a daily experience limit of nothing", c => ((JsonObject)Arr(c.Progression, "levels")[9]!)["dailyLimitXP"] = 0, GameContent.ProgressionFile, "level 10", "dailyLimitXP" },
        { "a quest nothing advances", c => ((JsonObject)Arr(c.Quests, "daily")[0]!)["objective"] = "COMPARE_PROFILE", GameContent.QuestsFile, "daily[0]", "objective" },
        { "a quest counting to nothing", c => ((JsonObject)Arr(c.Quests, "daily")[1]!)["ObjectiveCount"] = 0, GameContent.QuestsFile, "daily[1]", "ObjectiveCount" },
        { "a quest card not in the catalogue", c => ((JsonObject)Arr(c.Quests, "daily")[5]!)["rewardId"] = "999999", GameContent.QuestsFile, "daily[5]", "rewardId" },
        { "a quest card id that is not a number", c => ((JsonObject)Arr(c.Quests, "daily")[5]!)["rewardId"] = "card", GameContent.QuestsFile, "daily[5]", "rewardId" },
        { "a quest booster that does not exist", c => ((JsonObject)Arr(c.Quests, "weekly")[0]!)["rewardId"] = "TIN", GameContent.QuestsFile, "weekly[0]", "rewardId" },
        { "a quest paying nothing", c => ((JsonObject)Arr(c.Quests, "daily")[0]!)["RewardCount"] = 0, GameContent.QuestsFile, "daily[0]", "RewardCount" },
        { "a quest title that is no text key", c => ((JsonObject)Arr(c.Quests, "weekly")[1]!)["title"] = "Win ten races", GameContent.QuestsFile, "weekly[1]", "title" },
        { "a booster of the cycle without its points", c => Arr(c.Quests, "pointsToBooster").RemoveAt(2), GameContent.QuestsFile, "pointsToBooster", "GOLD" },
        { "a pass reward of a livery", c => ((JsonObject)Arr(c.RacePass, "paidSteps")[4]!)["reward"] = "LIVERY", GameContent.RacePassFile, "paidSteps[4]", "reward" },
        { "pass ladders of different lengths", c => Arr(c.RacePass, "freeSteps").RemoveAt(23), GameContent.RacePassFile, "race pass", "paidSteps" },
        { "a pass step out of order", c => ((JsonObject)Arr(c.RacePass, "freeSteps")[7]!)["stepNumber"] = 9, GameContent.RacePassFile, "freeSteps[7]", "stepNumber" },
        { "a pass booster that does not exist", c => ((JsonObject)Arr(c.RacePass, "freeSteps")[1]!)["rewardId"] = "DEFAULT", GameContent.RacePassFile, "freeSteps[1]", "rewardId" },
        { "a tier of no race points", c => c.RacePass["pointsToStep"] = 0, GameContent.RacePassFile, "race pass", "pointsToStep" },
        { "a building on a league milestone", c => M(c, "league", 1)["buildings"] = new JsonArray("FACTORY"), GameContent.MilestonesFile, "league L4D4", "buildings" },
        { "a building that does not exist", c => M(c, "levels", 1)["buildings"] = new JsonArray("GARAGE"), GameContent.MilestonesFile, "levels Level 2", "buildings" },
        { "a level past the curve", c => M(c, "levels", 1)["id"] = "Level 31", GameContent.MilestonesFile, "levels Level 31", "id" },
        { "a milestone id twice", c => M(c, "levels", 2)["id"] = "Level 2", GameContent.MilestonesFile, "levels Level 2", "id" },
        { "a step outside its division", c => M(c, "league", 2)["pointsValue"] = 150, GameContent.MilestonesFile, "league L4D4_step1", "pointsValue" },
        { "a step of no division", c => M(c, "league", 2)["id"] = "L9D9_step1", GameContent.MilestonesFile, "league L9D9_step1", "id" },
        { "a division given points", c => M(c, "league", 3)["pointsValue"] = 10, GameContent.MilestonesFile, "league L4D3", "pointsValue" },
        { "two boosters", c => M(c, "levels", 6)["boosters"] = new JsonArray("SILVER", "GOLD"), GameContent.MilestonesFile, "levels Level 7", "boosters" },
        { "a booster that does not exist", c => M(c, "levels", 6)["boosters"] = new JsonArray("WOODEN"), GameContent.MilestonesFile, "levels Level 7", "boosters" },
        { "two currencies", c => M(c, "levels", 6)["hardCurrency"] = 5, GameContent.MilestonesFile, "levels Level 7", "hardCurrency" },
        { "a card not in the catalogue", c => M(c, "levels", 6)["cards"] = new JsonArray(99999), GameContent.MilestonesFile, "levels Level 7", "cards" },
        { "a milestone that unlocks and pays", c => M(c, "levels", 1)["softCurrency"] = 100, GameContent.MilestonesFile, "levels Level 2", "-" },
        { "unlocked blueprints", c => M(c, "levels", 1)["blueprints"] = new JsonArray(1014), GameContent.MilestonesFile, "levels Level 2", "blueprints" },
        { "daily races on another level", c => M(c, "levels", 4)["dailyRaces"] = true, GameContent.MilestonesFile, "levels Level 5", "dailyRaces" },
        { "a car category opened at another level than the constants say", c => M(c, "levels", 6)["carCategories"] = new JsonArray(3), GameContent.MilestonesFile, "levels Level 7", "carCategories" },
        { "a bundle the catalogue lacks", c => M(c, "league", 1)["bundles"] = new JsonArray("WOOD"), GameContent.MilestonesFile, "league L4D4", "bundles" },
        { "a department its building starts with, ordered again", c => M(c, "levels", 9)["buildings"] = new JsonArray("CHASSIS"), GameContent.MilestonesFile, "levels Level 10", "buildings" },
        { "a department no milestone opens", c => M(c, "levels", 5).Remove("buildings"), GameContent.MilestonesFile, "levels", "buildings" },
        { "a building the plaza never shows", c => M(c, "levels", 1)["buildings"] = new JsonArray("DRIVER", "HUMAN_RESOURCES"), GameContent.MilestonesFile, "levels Level 2", "buildings" },
        { "a department of that building", c => M(c, "levels", 19)["buildings"] = new JsonArray("RACE_INTEL", "staff"), GameContent.MilestonesFile, "levels Level 20", "buildings" },
        { "a department before its building", c => M(c, "levels", 1)["buildings"] = new JsonArray("DRIVER", "MERCHANDISING"), GameContent.MilestonesFile, "levels Level 2", "buildings" },
        { "a tutorial opponent without a car", c => ((JsonObject)((JsonArray)((JsonObject)c.TutoOpponents["1"]!)["opponents"]!)[2]!)["car"] = 4, GameContent.TutoOpponentsFile, "step 1 tuto1-2", "car" },
    };

    /// <summary>
    /// Gets a milestone by its position in the "levels" or "league" track, counted from 0. Index 1
    /// of levels is "Level 2" and index 1 of league is "L4D4". Inserting a milestone in the shipped
    /// file moves these positions, and the expected records with them.
    /// </summary>
    private static JsonObject M(GameContent content, string track, int index) => (JsonObject)Arr(content.Milestones, track)[index]!;

    /// <summary>
    /// Runs one fault at a time on content of its own, so the edits never add up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_is_reported_with_its_file_record_and_field(string fault, Action<GameContent> spoil, string file, string record, string field)
    {
        var content = Shipped();
        spoil(content);

        var problems = ContentValidator.Validate(content);

        // Asks for at least one matching problem, not exactly one, because a single edit can break
        // several rules: a removed row may also be named from other tables. All the problems found
        // are printed when the expected one is missing.
        Assert.True(problems.Any(p => p.File == file && p.Record == record && p.Field == field),
            $"{fault}: expected {file} / {record} / {field}, got:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>
    /// Covers two rejected rows: a driver whose id is already in use, and a car with no id at all.
    /// Both must be reported as rejected and removed, while the first driver with the id stays.
    /// </summary>
    [Fact]
    public void A_repeated_id_is_reported_and_only_the_repeat_is_left_out()
    {
        var content = Shipped();
        var drivers = (JsonArray)content.GameData["Drivers"]!;
        // Counted before the duplicate is added, so an equal count after the check means just the
        // repeat was taken out.
        var count = drivers.Count;
        // The clone is needed because a JSON node can have only one parent, so the same row cannot
        // be put into the array a second time.
        drivers.Add(Row(content, "Drivers", "Id", 4005).DeepClone());
        ((JsonArray)content.GameData["Cars"]!).Add(new JsonObject { ["Name"] = "no id" });

        // Check is called here instead of Validate because the test is about its effect on the
        // content itself: it updates Problems and takes rejected rows out of the arrays.
        content.Check();

        Assert.Contains(content.Problems, p => p.Record == "Drivers 4005" && p.Rejected);
        // A car without an id cannot be named by id, so its record is given by position, starting
        // with "Cars[".
        Assert.Contains(content.Problems, p => p.Field == "Id" && p.Record.StartsWith("Cars[", StringComparison.Ordinal) && p.Rejected);
        Assert.Equal(count, drivers.Count);
        // Exactly one driver 4005 must be left. Together with the count above, this rules out that
        // both copies, or some other driver, were removed.
        Assert.Single(drivers, d => Json.Int(d, "Id") == 4005);
        Assert.All(Json.Records((JsonArray)content.GameData["Cars"]!), c => Assert.NotNull(Json.Int(c, "Id")));
    }

    /// <summary>
    /// Circuit 22 names weather 42, which the content lacks, beside the valid 0. Circuits 17 and 8
    /// name only existing ones, so the problem must fall on 22 alone.
    /// </summary>
    [Fact]
    public void Circuits_must_name_weather_configurations_that_exist()
    {
        var content = Shipped();
        // Builds a second content object from the loaded parts, with circuits given in code.
        // Quests, progression, race pass and milestones are not set, so the assertions look for
        // particular problems and do not count them.
        var spoiled = new GameContent
        {
            GameData = content.GameData, Catalogue = content.Catalogue, CardSimulator = content.CardSimulator, Constants = content.Constants,
            NewPlayer = content.NewPlayer, Activities = content.Activities, Bots = content.Bots, TutoOpponents = content.TutoOpponents,
            Configuration = content.Configuration, Shop = content.Shop, Boosters = content.Boosters, LeagueRewards = content.LeagueRewards,
            CalendarWeeks = content.CalendarWeeks, RaceRewards = content.RaceRewards,
            Circuits = [new JsonObject { ["Id"] = 22, ["WeatherConfiguration"] = new JsonArray(0, 42) }, new JsonObject { ["Id"] = 17, ["WeatherConfiguration"] = new JsonArray(1) }, new JsonObject { ["Id"] = 8, ["WeatherConfiguration"] = new JsonArray(2) }],
        };

        var problems = ContentValidator.Validate(spoiled);

        Assert.Contains(problems, p => p.File == GameContent.CircuitsFileName && p.Record == "circuit 22" && p.Field == "WeatherConfiguration");
        // Without this, a validator that reported each circuit would pass as well.
        Assert.DoesNotContain(problems, p => p.Record is "circuit 17" or "circuit 8");
    }

    [Fact]
    public void Activity_pools_and_challenges_must_name_circuits_of_the_circuits_file()
    {
        // The shipped circuits must be loaded here, as the bad ids 99 and 98 can only be
        // recognised by comparison with them.
        var content = GameContent.Load(GameContent.DefaultFolder, ShippedCircuits());
        // Adds 99 after the valid ids, so the pool stays large enough for its draw and no problem
        // about its count joins the one expected.
        Arr(Obj(content.Activities, "dailyRaces"), "pool").Add(99);
        At(content.Activities, "featuredChallenges", 1)["circuit"] = 98;

        var problems = ContentValidator.Validate(content);

        // The record names only the pool, so the message must contain the offending id for the
        // reader to find it.
        Assert.Contains(problems, p => p.File == GameContent.ActivitiesFile && p.Record == "dailyRaces" && p.Field == "pool" && p.Message.Contains("99", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.File == GameContent.ActivitiesFile && p.Record == "featuredChallenges[1]" && p.Field == "circuit");
        // Two edits, two problems: neither bad circuit may set off a second report elsewhere.
        Assert.Equal(2, problems.Count);
    }

    /// <summary>
    /// Returns the live node, not a copy, so a change made through it spoils the content itself.
    /// The same holds for the helpers below. A value that is not an object fails the cast, which
    /// shows that the shipped file has changed shape.
    /// </summary>
    private static JsonObject Obj(JsonObject o, string key) => (JsonObject)o[key]!;

    private static JsonArray Arr(JsonObject o, string key) => (JsonArray)o[key]!;

    /// <summary>
    /// Takes an entry by position from 0, for lists that are reported by index, so At(c.Activities,
    /// "dailyChallenges", 2) matches the record "dailyChallenges[2]".
    /// </summary>
    private static JsonObject At(JsonObject o, string key, int index) => (JsonObject)Arr(o, key)[index]!;

    /// <summary>
    /// A booster row is identified by name and league together, since each name occurs once per
    /// league. Single throws if the row is missing or doubled, so a case cannot quietly spoil the
    /// wrong row.
    /// </summary>
    private static JsonObject Booster(GameContent c, string name, int league) =>
        Json.Records(Arr(c.Boosters, "boosters")).Single(r => Json.Text(r, "Name") == name && Json.Int(r, "League") == league);

    /// <summary>
    /// Finds a standard shop item by ItemId. The daily offers lie in a separate object and are
    /// reached with Obj and At.
    /// </summary>
    private static JsonObject Item(GameContent c, string id) => Json.Records(Arr(c.Shop, "StandardItems")).Single(r => Json.Text(r, "ItemId") == id);

    /// <summary>
    /// Weeks are taken by position from 0, and the expected records count the same way: index 1 is
    /// "week 1".
    /// </summary>
    private static JsonObject Week(GameContent c, int week) => At(c.CalendarWeeks, "weeks", week);

    /// <summary>
    /// Days also count from 0, so a full week ends at index 6, the one that the six-day case
    /// removes.
    /// </summary>
    private static JsonObject Day(GameContent c, int week, int day) => At(Week(c, week), "Days", day);

    /// <summary>
    /// Takes the first reward of the day, the only one in a valid calendar, since a second reward
    /// is itself one of the faults.
    /// </summary>
    private static JsonObject Reward(GameContent c, int week, int day) => At(Day(c, week, day), "Rewards", 0);

    /// <summary>
    /// Both numbers are positions from 0: Streak(c, 2, 1) is the entry reported as
    /// "AdStreakRewards[2].rewards[1]".
    /// </summary>
    private static JsonObject Streak(GameContent c, int league, int place) => At((JsonObject)((JsonArray)c.Constants["AdStreakRewards"]!)[league]!, "rewards", place);

    /// <summary>
    /// Finds the league by its LeagueType, not by its position, so Mapping(c, 2) is the map
    /// reported as "league 2". The keys of the returned map are finishing places written as text,
    /// such as "1" or "14".
    /// </summary>
    private static JsonObject Mapping(GameContent c, int league) =>
        Obj(Json.Records(c.LeagueRewards).Single(m => Json.Int(m, "LeagueType") == league), "RewardMapping");

    private static JsonObject Race(GameContent c) => (JsonObject)((JsonObject)c.GameData["Configs"]!)["Race"]!;

    /// <summary>
    /// The name of the id member is passed in because the tables spell it differently: "Id" for
    /// Cars and Tires, "ID" for AIs and Liveries, "id" for DriveModes and TireSetups. Single throws
    /// unless exactly one row has the id.
    /// </summary>
    private static JsonObject Row(GameContent c, string table, string idKey, int id) =>
        Json.Records((JsonArray)c.GameData[table]!).Single(r => Json.Int(r, idKey) == id);

    /// <summary>
    /// Looks in the card catalogue, which is separate from the game data tables that Row reads. The
    /// same id can stand in both, as car 1020 does.
    /// </summary>
    private static JsonObject Card(GameContent c, int id) => Json.Records(c.Catalogue).Single(r => Json.Int(r, "Id") == id);

    /// <summary>
    /// Removes a game data row from its table and leaves other mentions of the id in place, which
    /// is what the missing-reference cases need. Row returns the node held by the array itself, so
    /// Remove finds that very entry.
    /// </summary>
    private static void Remove(GameContent c, string table, string idKey, int id)
    {
        var array = (JsonArray)c.GameData[table]!;
        array.Remove(Row(c, table, idKey, id));
    }
}
