/*
 * Builds the schemas that PlayerRecordHandlers registers for the four save services, so a save's
 * shape is described here and its storage there. SaveRecord, Inventory and TimedEvents describe
 * whole saves, while LiveryColor describes one entry of a list the handler wraps itself; the
 * smaller schemas are nested inside these. Members the handlers read without a null check, such as
 * "data", have to stay required. Most limits concern a single member, but BuildingOrderRule
 * compares members of one timed event with each other. Every call builds a new schema, and nothing
 * is shared but the constants.
 */
using Pitlane.Backend.Server.Scripts;

namespace Pitlane.Backend.Server.Handlers;

/// <summary>The shapes of the records players store; members outside them are refused.</summary>
public static class RecordSchemas
{
    /// <summary>
    /// The exact length of "buildingLevels" when that list is sent, since it serves as both minimum
    /// and maximum there. For "buildingSlots" it is only the maximum.
    /// </summary>
    public const int BuildingCount = 22;
    /// <summary>
    /// Counts the entries of the inventory's "data" list, not the sum of their "Count" values.
    /// </summary>
    public const int MaxCards = 2000;

    /// <summary>The highest slot number a card can be saved in (the buildings' twelve slots).</summary>
    public const int MaxSlot = 12;
    /// <summary>
    /// Bounds the event list of one save; each save replaces the stored list, so this also bounds
    /// what a save leaves stored.
    /// </summary>
    public const int MaxTimedEvents = 200;
    /// <summary>
    /// Used by PlayerRecordHandlers for the livery colours save. The livery lists inside the player
    /// save have limits of their own.
    /// </summary>
    public const int MaxLiveries = 200;
    /// <summary>
    /// Inclusive, so a building level may be 0, 1, 2 or 3.
    /// </summary>
    public const int MaxBuildingLevel = 3;
    /// <summary>
    /// Caps the sum of the counts in "researchBlueprints", not each count or the number of entries.
    /// </summary>
    public const int MaxResearchers = 4;

    /// <summary>Building and department numbers an order may name (EMPTY and the end marker are none).</summary>
    public const int FirstBuildingType = 1;
    /// <summary>
    /// Inclusive: 20 is accepted and 21 refused. It is separate from BuildingCount, which sizes
    /// lists; using 22 here would let through two numbers that are no building.
    /// </summary>
    public const int LastBuildingType = 20;

    /// <summary>
    /// The argument limits how many entries the list has, not how large each integer is.
    /// </summary>
    private static ValueRule Ints(int max = ValueRule.DefaultListLength) => ValueRule.List(ValueRule.Int(), max);

    /// <summary>
    /// As with Ints, the argument is a number of entries; it does not limit the length of each
    /// text.
    /// </summary>
    private static ValueRule Texts(int max = ValueRule.DefaultListLength) => ValueRule.List(ValueRule.Text(), max);

    /// <summary>
    /// Shared by the daily and weekly lists, so a change here affects both. Either flag may be left
    /// out.
    /// </summary>
    private static RecordSchema ChallengeState() => new RecordSchema()
        .Required("ID", ValueRule.Text())
        .Optional("completed", ValueRule.Bool())
        .Optional("collected", ValueRule.Bool());

    /// <summary>The player save record, member by member with its wire type.</summary>
    public static RecordSchema SaveRecord() => new RecordSchema()
        .Optional("name", ValueRule.Text(64))
        .Optional("currencies", ValueRule.List(ValueRule.Record(new RecordSchema().Required("type", ValueRule.Text(16)).Optional("value", ValueRule.Int())), 8))
        .Optional("league", ValueRule.Int())
        .Optional("level", ValueRule.Int())
        .Optional("xp", ValueRule.Int())
        .Optional("tipIndex", ValueRule.Int())
        .Optional("leaguePoints", ValueRule.Int())
        .Optional("winStreak", ValueRule.Int())
        .Optional("saveVersion", ValueRule.Int())
        .Optional("stats", ValueRule.Text(8192))
        .Optional("logo", ValueRule.Text(64))
        .Optional("teamId", ValueRule.Text(64))
        .Optional("tutorialProgression", ValueRule.Text(64))
        .Optional("languageCode", ValueRule.Text(16))
        .Optional("challenges", ValueRule.Record(new RecordSchema()
            .Optional("dailyChallenges", ValueRule.List(ValueRule.Record(ChallengeState()), 32))
            .Optional("weeklyChallenges", ValueRule.List(ValueRule.Record(ChallengeState()), 32))
            .Optional("genDate", ValueRule.Date())
            .Optional("weekDate", ValueRule.Date())).OrNull())
        .Optional("reachedMilestones", Texts(1024))
        .Optional("lastMilestoneDate", ValueRule.Date())
        .Optional("lastDailyIncomeCollect", ValueRule.Date())
        .Optional("lastSoftCapReset", ValueRule.Date())
        .Optional("lastXPCapReset", ValueRule.Date())
        .Optional("softEarnedToday", ValueRule.Int())
        .Optional("xpEarnedToday", ValueRule.Int())
        .Optional("PictureUploadID", ValueRule.Text(64))
        .Optional("dailyWinsProgress", ValueRule.Int())
        .Optional("dailyRewardsProgress", ValueRule.Int())
        .Optional("weeklyRewardsProgress", ValueRule.Int())
        .Optional("boughtOffers", Ints(64))
        .Optional("shopDate", ValueRule.Date())
        .Optional("adStreakStage", ValueRule.Int())
        .Optional("kVAuthentified", ValueRule.Bool())
        .Optional("lastAdStreak", ValueRule.Date())
        .Optional("fastTrackCount", ValueRule.Int(min: 0))
        .Optional("totalRaceCompeted", ValueRule.Int())
        .Optional("totalRaceWon", ValueRule.Int())
        .Optional("totalFriendlyRace", ValueRule.Int())
        .Optional("totalMetersTraveled", ValueRule.Number())
        .Optional("lastFreeChallenge", ValueRule.Date())
        .Optional("startCareerDate", ValueRule.Date())
        .Optional("KVUID", ValueRule.Text(128))
        .Optional("hasCollectedCalendarReward", ValueRule.Bool())
        .Optional("racesPerCar", ValueRule.List(ValueRule.Record(new RecordSchema().Required("carId", ValueRule.Int()).Required("raceCount", ValueRule.Int())), 512))
        .Optional("buildingLevels", ValueRule.List(ValueRule.Int(0, MaxBuildingLevel), BuildingCount, minCount: BuildingCount))
        .Optional("buildingSlots", ValueRule.List(ValueRule.Record(new RecordSchema().AnyMembers(Ints(64), 1)), BuildingCount))
        .Optional("questsProgress", ValueRule.List(ValueRule.Record(new RecordSchema()
            .Required("id", ValueRule.Text(64))
            .Optional("progress", ValueRule.Int())
            .Optional("rewardClaimed", ValueRule.Bool())
            .Optional("isDaily", ValueRule.Bool())), 64))
        .Optional("questPoints", ValueRule.Int())
        .Optional("questPointsRewardProgress", ValueRule.Int())
        .Optional("totalRacePoints", ValueRule.Int())
        .Optional("liveryID", ValueRule.Int())
        .Optional("liveryColors", ValueRule.List(ValueRule.Int(), 3))
        .Optional("selectedFlag", ValueRule.Text(8))
        .Optional("purchasedCars", Ints(512))
        .Optional("ownedLiveries", Ints(2048))
        .Optional("usedLiveries", Ints(512))
        .Optional("lastCarUsed", ValueRule.Int());

    /// <summary>One saved card.</summary>
    public static RecordSchema Card() => new RecordSchema()
        .Required("Id", ValueRule.Int())
        .Required("Count", ValueRule.Int())
        .Required("Level", ValueRule.Int())
        .Required("IsUsed", ValueRule.Bool())
        // 0 is the inventory; the buildings number their slots 1 to 12.
        .Required("Slot", ValueRule.Int(0, MaxSlot))
        .Optional("AcquisitionDate", ValueRule.Text(64))
        .Optional("MaxLevel", ValueRule.Int());

    /// <summary>The inventory save: {"data": [card], "itemPresets": [{"carID", "items"}]}.</summary>
    public static RecordSchema Inventory() => new RecordSchema()
        .Required("data", ValueRule.List(ValueRule.Record(Card()), MaxCards))
        // Ids of the donation deltas this inventory already holds.
        .Optional("appliedDeltas", ValueRule.List(ValueRule.Text(64, allowEmpty: false), 1024))
        .Optional("itemPresets", ValueRule.List(ValueRule.Record(new RecordSchema()
            .Required("carID", ValueRule.Int())
            .Required("items", Ints(64))), 512));

    /// <summary>One timed event; the end time is kept as sent, to the millisecond when sent as a number.</summary>
    public static RecordSchema TimedEvent() => new RecordSchema()
        .Required("ID", ValueRule.Text(64, allowEmpty: false))
        .Required("itemID", ValueRule.Int())
        .Required("endTime", ValueRule.Date())
        .Optional("researchBlueprints", Ints(3).OrNull())
        .Optional("researchRarity", Ints(3).OrNull())
        .Optional("researchEvent", ValueRule.Any())
        .Rule(BuildingOrderRule);

    // A building order names a building or department; a research uses at most the four researcher slots.
    private static string? BuildingOrderRule(System.Text.Json.Nodes.JsonObject record, string path)
    {
        var id = record["ID"]?.ToString();
        // Only these two order kinds tie "itemID" to a building; other events may carry any
        // integer the schema allows. The negated pattern also matches null, so a value that gives
        // no number is refused along with 0 or 21.
        if (id is "ConstructBuilding" or "UpgradeBuilding"
            && Pitlane.Backend.Client.BackendRecord.ToLong(record["itemID"]) is not (>= FirstBuildingType and <= LastBuildingType))
        {
            return $"{path}.itemID: a building from {FirstBuildingType} to {LastBuildingType} expected";
        }
        // Checked whatever the event's ID is. A missing or null list is no JsonArray and passes
        // without a count.
        if (record["researchBlueprints"] is System.Text.Json.Nodes.JsonArray counts)
        {
            // With three counts of 2147483647 an int would wrap around and could slip under the
            // cap; a long holds the true sum.
            long total = 0;
            foreach (var count in counts)
            {
                // Negative counts have to be refused one by one, because they would hide an
                // excess: 5 and -1 add up to 4 and would pass the cap below.
                if (Pitlane.Backend.Client.BackendRecord.ToLong(count) is not (>= 0 and var n))
                {
                    return $"{path}.researchBlueprints: counts of 0 or more expected";
                }
                total += n;
            }
            // Checked after the loop, on the whole sum: counts 2, 1, 1 give 4 and pass, while 2,
            // 2, 1 give 5 and are refused.
            if (total > MaxResearchers)
            {
                return $"{path}.researchBlueprints: at most {MaxResearchers} researchers";
            }
        }
        // Null means the event is accepted; a returned text is the reason for refusal, starting
        // with the path of the offending member.
        return null;
    }

    /// <summary>
    /// The list sits inside a record under "data", and SaveTimedEvents stores only that inner list.
    /// Renaming the member here would break that handler, which reads it by name.
    /// </summary>
    public static RecordSchema TimedEvents() => new RecordSchema()
        .Required("data", ValueRule.List(ValueRule.Record(TimedEvent()), MaxTimedEvents));

    /// <summary>One livery's colours: upper-case name and three colour indexes.</summary>
    public static RecordSchema LiveryColor() => new RecordSchema()
        .Required("Name", ValueRule.Text(64, allowEmpty: false))
        .Required("Colors", ValueRule.List(ValueRule.Int(), 3, minCount: 3));
}
