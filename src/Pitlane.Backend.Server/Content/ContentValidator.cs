/*
 * Reads the game's loaded JSON content and turns each broken rule into a ContentProblem, then can
 * strip the records that must not be served. Validate builds a Checker for one GameContent; its
 * Run first indexes the game-data tables and the catalogue by id, then calls one check per area,
 * and these look records up in the shared indexes and add to the shared Problems list. A failed
 * check does not stop the run, so one pass can report many problems. RemoveRejected is the second
 * step: it takes the list from Validate and edits the content's arrays in place. Its rules for
 * dropping a record repeat those of Checker.Index, so the two must change together.
 */
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// Checks every cross-reference and every value the game divides by or indexes with: a content
/// fault must fail the tests, not a player's race. Each finding names the file, the record and the
/// field. Records without their id, with a repeated id or (cards) without a name are rejected and
/// left out of the served content, since the game's stores stop loading at a repeated id.
/// </summary>
public static partial class ContentValidator
{
    /// <summary>The booster names the game has pictures and draw tables for.</summary>
    public static readonly IReadOnlyList<string> BoosterNames = ["STARTER", "BRONZE", "SILVER", "GOLD", "CHROME", "PLATINIUM", "CARBON", "DIAMOND", "BLUEPRINT"];

    /// <summary>
    /// The position is the rarity number stored in CardRarity, so 2 is EPIC, and the names are also
    /// the keys of the level tables that LevelTables looks up. Reordering the list changes the
    /// meaning of the content.
    /// </summary>
    public static readonly IReadOnlyList<string> Rarities = ["COMMON", "RARE", "EPIC", "LEGENDARY", "BLUEPRINT"];

    /// <summary>Card ids the game names in its own code.</summary>
    public static readonly IReadOnlyList<int> HardCodedCards = [1014, 4010, 4011, 4001, 5801, 4003, 4004, 2100, 1011, 1016, 1017, 3010, 2004, 4012, 4015];

    /// <summary>The cards of the starter booster, always drawn together.</summary>
    public static readonly IReadOnlyList<int> StarterCards = [5801, 4003, 4004, 2100, 1011, 1016, 1017];

    /// <summary>Colour indexes must stay below the game's paint palette size.</summary>
    public const int PaintColours = 10;

    /// <summary>
    /// These are ItemType numbers as the catalogue stores them, so they must change together with
    /// the content.
    /// </summary>
    public const int CarType = 1;
    public const int DriverType = 2;
    public const int LiveryType = 12;
    /// <summary>
    /// Of the driver cards, those with this subcategory are race drivers: Catalogue demands a
    /// "Drivers" row for them, and CheckDriver accepts no other subcategory.
    /// </summary>
    public const int DriverSubcategory = 1;

    private static readonly HashSet<int> ItemTypes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 100];
    /// <summary>
    /// The second argument of Range is a count, so this holds 0 to 36, plus 50 and 99.
    /// </summary>
    private static readonly HashSet<int> Subcategories = [.. Enumerable.Range(0, 37), 50, 99];

    /// <summary>The id member of each game-data table (the game's record field names, exact case).</summary>
    public static string IdKey(string table) => table switch
    {
        "AeroSetups" or "SuspensionSetups" or "TireSetups" or "DriveModes" or "LiveryColors" => "id",
        "AIs" or "Liveries" => "ID",
        _ => "Id",
    };

    /// <summary>
    /// Each call uses a new Checker, so no index or finding carries over from an earlier call. The
    /// findings come in the order in which Run calls its checks.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Validate(GameContent content)
    {
        var check = new Checker(content);
        check.Run();
        return check.Problems;
    }

    /// <summary>Leaves out the records that cannot be served: no id, a repeated id, a card without a name.</summary>
    public static void RemoveRejected(GameContent content, IReadOnlyList<ContentProblem> problems)
    {
        // Findings that are not marked rejected leave the content as it is. One rejected finding
        // is enough to run the clean-up over all tables, which judges every record afresh instead
        // of reading the ids out of the findings.
        if (!problems.Any(p => p.Rejected)) return;
        foreach (var table in GameContent.GameDataTables)
        {
            // A table that is absent or not an array is passed over here, as there is nothing to
            // remove. Only catalogue cards need a name, hence the test that accepts every record.
            if (content.GameData[table] is JsonArray array) RemoveBadIds(array, IdKey(table), _ => true);
        }
        RemoveBadIds(content.Catalogue, "Id", card => !string.IsNullOrWhiteSpace(Json.Text(card, "Name")));
    }

    /// <summary>
    /// Keeps the first acceptable record of each id and removes the rest in place, without
    /// disturbing the order of those that stay.
    /// </summary>
    private static void RemoveBadIds(JsonArray array, string idKey, Func<JsonObject, bool> valid)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < array.Count; i++)
        {
            var record = array[i] as JsonObject;
            // The order of the tests matters: seen.Add comes last, so a record that fails an
            // earlier test does not claim its id. If a nameless card 1014 stands before a named
            // card 1014, the named one stays, just as in Index.
            if (record is not null && Json.Int(record, idKey) is int id && valid(record) && seen.Add(id)) continue;
            // Removing shifts the later records down by one, so the index steps back to visit the
            // same position again. Removing at 2 sets i to 1, the loop raises it to 2, and the
            // record that was at 3 is looked at next.
            array.RemoveAt(i--);
        }
    }

    private sealed partial class Checker(GameContent content)
    {
        private readonly GameContent _c = content;
        /// <summary>
        /// Table name, then record id, to record. Run fills it with an entry for every name in
        /// GameDataTables, even when the table is missing. Checks that index it directly by name
        /// throw if that name is not in GameDataTables, whereas Row returns null.
        /// </summary>
        private readonly Dictionary<string, Dictionary<int, JsonObject>> _tables = [];
        /// <summary>
        /// Catalogue cards by id, without the rejected ones, so a reference to a rejected card is
        /// reported as a reference to a missing one.
        /// </summary>
        private Dictionary<int, JsonObject> _cards = [];
        /// <summary>
        /// The upper bound for driver stats, read from the configuration at the start of Run.
        /// </summary>
        private float _maxStat = 100f;

        public List<ContentProblem> Problems { get; } = [];

        /// <summary>
        /// Only records the finding; the caller decides whether to go on. Set rejected just for
        /// records that RemoveBadIds would also remove, because that flag is what starts the
        /// removal.
        /// </summary>
        private void Fault(string file, string record, string field, string message, bool rejected = false) =>
            Problems.Add(new ContentProblem(file, record, field, message, rejected));

        public void Run()
        {
            // Must be set before Drivers runs. The fallback of 100 lets the driver checks go on
            // when maxStat is missing, and Configuration reports the missing value itself.
            _maxStat = (float)(Json.Number(_c.Configuration, "maxStat") ?? 100);
            // All tables are indexed before the first check because references run across them in
            // both directions: Cars reads "Liveries", Ais reads "Cars", and Catalogue reads both.
            foreach (var table in GameContent.GameDataTables) _tables[table] = Index(GameContent.GameDataFile, table, Json.List(_c.GameData, table), IdKey(table));
            _cards = Index(GameContent.CatalogueFile, "card", _c.Catalogue, "Id");
            Configuration();
            RaceConfig();
            PushToPass();
            Cars();
            Drivers();
            Tyres();
            Weather();
            SetUps();
            Ais();
            DriveModes();
            LiveryColours();
            Catalogue();
            LevelTables();
            Constants();
            Activities();
            Opponents();
            Circuits();
            Boosters();
            Shop();
            CalendarWeeks();
            AdStreak();
            LeagueRewards();
            RaceRewards();
            LevelCurve();
            Quests();
            RacePass();
            Milestones();
        }

        /// <summary>
        /// Maps each id to the first usable record that carries it and reports the others as
        /// rejected. It never returns null: a missing table gives one finding and an empty map, so
        /// loops over its rows do nothing, while checks for required ids still report each one.
        /// </summary>
        private Dictionary<int, JsonObject> Index(string file, string table, JsonArray? array, string idKey)
        {
            var byId = new Dictionary<int, JsonObject>();
            if (array is null)
            {
                Fault(file, table, "-", "table is missing");
                return byId;
            }
            for (var i = 0; i < array.Count; i++)
            {
                // Without a usable id the finding can name the record only by its position in the
                // array, counted from 0.
                if (array[i] is not JsonObject record)
                {
                    Fault(file, $"{table}[{i}]", "-", "not a record", rejected: true);
                    continue;
                }
                if (Json.Int(record, idKey) is not int id)
                {
                    Fault(file, $"{table}[{i}]", idKey, "missing or not an integer", rejected: true);
                    continue;
                }
                // Stands before TryAdd so that a nameless card does not take the id away from a
                // later, named card. RemoveRejected applies the same rule.
                if (file == GameContent.CatalogueFile && string.IsNullOrWhiteSpace(Json.Text(record, "Name")))
                {
                    Fault(file, $"{table} {id}", "Name", "every card needs a name", rejected: true);
                    continue;
                }
                // The first record wins. The repeated one is reported but not stored, so checks
                // that work from the index do not examine its other fields.
                if (!byId.TryAdd(id, record)) Fault(file, $"{table} {id}", idKey, "id used twice (the game stops loading at a repeated id)", rejected: true);
            }
            return byId;
        }

        /// <summary>
        /// Gives null both for an unknown id and for an unknown table name, so a misspelt table
        /// name in a check shows up as missing records and not as an exception.
        /// </summary>
        private JsonObject? Row(string table, int id) => _tables.TryGetValue(table, out var rows) && rows.TryGetValue(id, out var row) ? row : null;

        private void Positive(string file, string record, JsonObject row, params string[] keys)
        {
            foreach (var key in keys)
            {
                // The comparison is negated on purpose: a missing number compares as false and so
                // is reported along with 0 and negatives. Written as "<= 0", it would let a
                // missing field pass. Many checks below rely on the same form.
                if (!(Json.Number(row, key) > 0)) Fault(file, record, key, "must be above 0");
            }
        }

        private void Configuration()
        {
            const string file = GameContent.ConfigurationFile;
            var c = _c.Configuration;
            // Also reports when either number is missing, since a comparison with null is false.
            if (!(Json.Number(c, "maxStat") > Json.Number(c, "baseStat"))) Fault(file, "configuration", "maxStat", "must be above baseStat");
            foreach (var (lo, hi) in new[] { ("baseTorque", "maxTorque"), ("baseBrake", "maxBrake"), ("baseAeroDrag", "maxAeroDrag") })
            {
                // Only equality is refused, because the divisor is the difference of the two: 50
                // and 50 would give 0, while a maximum below its base passes. A missing base value
                // is reported under the name of the maximum.
                if (Json.Number(c, lo) is not double a || Json.Number(c, hi) is not double b || a == b)
                    Fault(file, "configuration", hi, $"must be a number other than {lo} (the race hand-over divides by their difference)");
            }
        }

        private void RaceConfig()
        {
            const string file = GameContent.GameDataFile;
            // Without this object none of the fields below can be judged, so a single finding
            // replaces a list of follow-up ones.
            if (Json.Object(Json.Object(_c.GameData, "Configs"), "Race") is not JsonObject race)
            {
                Fault(file, "Configs", "Race", "missing: without it there is no race model");
                return;
            }
            if (!(Json.Int(race, "CarBufferSize") >= 1)) Fault(file, "Configs.Race", "CarBufferSize", "must be an integer of at least 1 (0 freezes a local race)");
            if (!(Json.Int(race, "FrameSkip") >= 1)) Fault(file, "Configs.Race", "FrameSkip", "must be an integer of at least 1 (0 never finishes a fast-forward)");
            if (!(Json.Number(race, "ErrorMarginMax") >= 0)) Fault(file, "Configs.Race", "ErrorMarginMax", "must be 0 or more");
            // An optional field: leaving it out is accepted, but once present it must be a number
            // above 0.
            if (Json.Has(race, "TimerMultiplier") && !(Json.Number(race, "TimerMultiplier") > 0)) Fault(file, "Configs.Race", "TimerMultiplier", "must be above 0");
            foreach (var key in new[] { "TireRatio", "GasRatio", "ReliabilityRatio" })
            {
                // The ratio lists may be left out as well. The length is tested first, so [1, 2]
                // gets only the count message, while [1, 0, 2] passes the length test and is
                // reported for its 0.
                if (Json.Has(race, key) && Json.Numbers(race, key) is not { Count: 3 } values) Fault(file, "Configs.Race", key, "must hold exactly 3 numbers");
                else if (Json.Numbers(race, key) is { } v && v.Any(x => x <= 0)) Fault(file, "Configs.Race", key, "every ratio must be above 0");
            }
        }

        private void PushToPass()
        {
            const string file = GameContent.GameDataFile;
            if (Json.Object(Json.Object(_c.GameData, "Configs"), "PushToPass") is not JsonObject p)
            {
                Fault(file, "Configs", "PushToPass", "missing");
                return;
            }
            Positive(file, "Configs.PushToPass", p, "Duration");
            if (Json.Numbers(p, "PerformanceList") is not { Count: > 0 }) Fault(file, "Configs.PushToPass", "PerformanceList", "needs at least one entry");
            if (!(Json.Int(p, "ComboAmount") >= 1)) Fault(file, "Configs.PushToPass", "ComboAmount", "must be at least 1");
            // Unlike ComboAmount, this may be 0, but it must be present as an integer.
            if (!(Json.Int(p, "Amount") >= 0)) Fault(file, "Configs.PushToPass", "Amount", "must be 0 or more");
        }

        private void Cars()
        {
            const string file = GameContent.GameDataFile;
            if (Row("Cars", 1014) is null) Fault(file, "Cars", "Id", "the tutorial car 1014 is missing");
            foreach (var (id, car) in _tables["Cars"])
            {
                var record = $"Cars {id}";
                Positive(file, record, car, "Mass", "Inertia", "TopSpeed", "MaxGrip", "GasCapacity", "GasEconomy", "Torque", "AeroDrag", "Braking");
                // The sign is part of the rule: this stiffness is stored as a negative number, so
                // it cannot join the Positive list above.
                if (!(Json.Number(car, "CorneringStiffness") < 0)) Fault(file, record, "CorneringStiffness", "must be below 0");
                // A missing or non-integer value fails this pattern too, so no separate null test
                // is needed. The other range patterns in this class work the same way.
                if (Json.Int(car, "GT") is not (>= 0 and <= 3)) Fault(file, record, "GT", "must be a GT class 0 to 3");
                if (Json.Number(car, "Reliability") is not (>= 0 and <= 100)) Fault(file, record, "Reliability", "must be a percentage 0 to 100");
                var liveries = Json.Ints(car, "Liveries");
                // The upper limit of 5 keeps the livery number to one digit, on which the id
                // scheme checked below depends. The pattern also catches a missing list, so the
                // loop below has a list to walk.
                if (liveries is not { Count: >= 1 and <= 5 })
                {
                    Fault(file, record, "Liveries", "needs 1 to 5 livery ids");
                    continue;
                }
                for (var n = 0; n < liveries.Count; n++)
                {
                    // A livery id is the car id times 100 plus its place in the list, counted from
                    // 1. For car 1014 the second livery has n = 1 and must be 101400 + 1 + 1 =
                    // 101402, so the order of the list matters too.
                    if (liveries[n] != id * 100 + n + 1) Fault(file, record, "Liveries", $"livery {liveries[n]} should be {id * 100 + n + 1} (car id, 0, number)");
                    // The link must hold both ways: the car lists the livery, and the livery's
                    // CarID points back to the car.
                    if (Row("Liveries", liveries[n]) is not JsonObject livery) Fault(file, record, "Liveries", $"livery {liveries[n]} is not in \"Liveries\"");
                    else if (Json.Int(livery, "CarID") != id) Fault(file, $"Liveries {liveries[n]}", "CarID", $"must be {id}, the car that lists it");
                }
                // Car and card share one id. Catalogue checks the opposite direction, from the CAR
                // card to its row in "Cars".
                if (!_cards.TryGetValue(id, out var card) || Json.Int(card, "ItemType") != CarType) Fault(file, record, "Id", "no CAR card of this id in the catalogue");
            }
        }

        private void Drivers()
        {
            const string file = GameContent.GameDataFile;
            // These ids also stand in HardCodedCards. There the card is required, here the row
            // with the driver's stats.
            foreach (var required in new[] { 4010, 4011, 4001 })
            {
                if (Row("Drivers", required) is null) Fault(file, "Drivers", "Id", $"driver {required} is missing");
            }
            foreach (var (id, driver) in _tables["Drivers"])
            {
                var name = Json.Text(driver, "Name") ?? "";
                // Trimming first means that a space at either end does not count as the gap
                // between two names: "Senna " fails. The length includes the inner space, so "A B"
                // just passes with 3 characters.
                if (name.Trim().Length < 3 || !name.Trim().Contains(' ', StringComparison.Ordinal)) Fault(file, $"Drivers {id}", "Name", "needs at least 3 letters and a first and a last name");
                foreach (var stat in new[] { "Velocity", "Overtaking", "Defending", "TireManagement" })
                {
                    // Both ends are allowed, 0 and _maxStat itself. A stat that is missing or not
                    // a number is reported too.
                    if (Json.Number(driver, stat) is not double v || v < 0 || v > _maxStat) Fault(file, $"Drivers {id}", stat, $"must be 0 to {_maxStat}");
                }
            }
        }

        private void Tyres()
        {
            const string file = GameContent.GameDataFile;
            // The number of pit-stop thresholds in the first tyre whose list is valid. Later tyres
            // are compared with it, since all lists must be equally long.
            int? thresholds = null;
            for (var id = 1; id <= 4; id++)
            {
                if (Row("Tires", id) is not JsonObject tyre)
                {
                    Fault(file, "Tires", "Id", $"tyre {id} is missing (Soft 1, Medium 2, Intermediate 3, Wet 4)");
                    continue;
                }
                var record = $"Tires {id}";
                var levels = Json.Numbers(tyre, "Levels");
                var slope = Json.Numbers(tyre, "Slope");
                // Levels may stay equal but not rise: [1, 0.8, 0.8] passes, [0.8, 0.9, 0.5] fails.
                // The count is tested first because the next test reads positions 0 to 2.
                if (levels is not { Count: 3 }) Fault(file, record, "Levels", "needs exactly 3 wear levels");
                else if (!(1 >= levels[0] && levels[0] >= levels[1] && levels[1] >= levels[2] && levels[2] > 0))
                    Fault(file, record, "Levels", "must fall from at most 1 and end above 0 (an efficiency of 0 stalls the car)");
                // Stricter than the wear levels: two equal distances are refused, and the first
                // must already be above 0.
                if (slope is not { Count: 3 }) Fault(file, record, "Slope", "needs exactly 3 distances");
                else if (!(0 < slope[0] && slope[0] < slope[1] && slope[1] < slope[2])) Fault(file, record, "Slope", "distances must rise from above 0");
                Positive(file, record, tyre, "TirePerf");
                if (Json.Numbers(tyre, "MeteoCoef") is not { Count: 4 }) Fault(file, record, "MeteoCoef", "needs one entry per weather (4)");
                var pit = Json.Ints(tyre, "PitStopThreshold");
                // A list with a fault never becomes the reference length. With 3 entries in tyre 1
                // and 2 in tyre 3, the finding lands on tyre 3.
                if (pit is not { Count: >= 1 } || pit.Any(v => v is < 0 or > 100)) Fault(file, record, "PitStopThreshold", "needs at least one value of 0 to 100");
                else if (thresholds is null) thresholds = pit.Count;
                else if (thresholds != pit.Count) Fault(file, record, "PitStopThreshold", $"has {pit.Count} entries where the other tyres have {thresholds}");
            }
        }

        private void Weather()
        {
            const string file = GameContent.GameDataFile;
            for (var id = 0; id <= 3; id++)
            {
                if (Row("Weather", id) is not JsonObject weather)
                {
                    Fault(file, "Weather", "Id", $"weather {id} is missing");
                    continue;
                }
                // Grip must be above 0, whereas Durability in the next check may be 0.
                if (Json.Numbers(weather, "Grip") is not { Count: 4 } grip || grip.Any(g => g <= 0)) Fault(file, $"Weather {id}", "Grip", "needs 4 entries above 0");
                if (Json.Numbers(weather, "Durability") is not { Count: 4 } durability || durability.Any(d => d < 0)) Fault(file, $"Weather {id}", "Durability", "needs 4 entries of 0 or more");
            }
            // Taken straight from the index, so rejected rows are not counted in the gap test
            // below.
            var configurations = _tables["WeatherConfiguration"];
            // Counting is enough to find gaps as ids are unique: three rows with ids 0, 1 and 3
            // make the loop ask for 0, 1 and 2, and 2 is reported. If 0 to Count - 1 are all
            // there, no other id can be.
            for (var id = 0; id < configurations.Count; id++)
            {
                // Forced weather looks configurations up by their position, so ids run from 0 without gaps.
                if (!configurations.ContainsKey(id)) Fault(file, "WeatherConfiguration", "Id", $"ids must run from 0 without gaps; {id} is missing");
            }
            foreach (var (id, configuration) in configurations)
            {
                // The two entries are ids of the "Weather" rows 0 to 3 required above.
                if (Json.Ints(configuration, "Sequence") is not { Count: 2 } sequence || sequence.Any(w => w is < 0 or > 3))
                    Fault(file, $"WeatherConfiguration {id}", "Sequence", "needs exactly 2 weathers of 0 to 3");
                // Reverse reference: each configuration needs at least one tyre selection that
                // names it. The loop below checks the forward direction, that each selection names
                // an existing configuration.
                if (!_tables["WeatherTyreSelection"].Values.Any(s => Json.Int(s, "WeatherConfigID") == id))
                    Fault(file, $"WeatherConfiguration {id}", "Id", "no \"WeatherTyreSelection\" row names it");
            }
            foreach (var (id, selection) in _tables["WeatherTyreSelection"])
            {
                if (Json.Int(selection, "WeatherConfigID") is not int config || !configurations.ContainsKey(config))
                    Fault(file, $"WeatherTyreSelection {id}", "WeatherConfigID", "names no weather configuration");
                // The values are ids of the "Tires" rows 1 to 4, which Tyres requires to exist.
                if (Json.Ints(selection, "Tyres") is not { Count: 2 } tyres || tyres.Any(t => t is < 1 or > 4))
                    Fault(file, $"WeatherTyreSelection {id}", "Tyres", "needs exactly 2 tyre types of 1 to 4");
            }
        }

        private void SetUps()
        {
            foreach (var table in new[] { "AeroSetups", "SuspensionSetups", "TireSetups" })
            {
                // Only id 0 is required here, because the content for computer teams does not
                // choose a set-up and depends on this default.
                if (Row(table, 0) is null) Fault(GameContent.GameDataFile, table, "id", "set-up 0 is missing (computer teams and opponents carry set-up 0)");
            }
        }

        private void Ais()
        {
            const string file = GameContent.GameDataFile;
            for (var id = 1; id <= 7; id++)
            {
                // Team 7 needs one car and teams 1 to 6 need two. A missing car list counts as 0
                // cars and is reported the same way.
                if (Row("AIs", id) is not JsonObject ai) Fault(file, "AIs", "ID", $"computer team {id} is missing (the grid is filled from teams 1 to 7)");
                else if ((Json.Ints(ai, "CarsItemID")?.Count ?? 0) < (id == 7 ? 1 : 2)) Fault(file, $"AIs {id}", "CarsItemID", $"needs at least {(id == 7 ? 1 : 2)} cars");
            }
            foreach (var (id, ai) in _tables["AIs"])
            {
                var record = $"AIs {id}";
                // The car list sets the length of the lists that run parallel to it: entry n of
                // the car levels, drivers and driver levels belongs to car n. With 2 cars, each of
                // them needs 2 entries.
                var carIds = Json.Ints(ai, "CarsItemID") ?? [];
                var pairs = new[] { ("CarsItemLevel", carIds.Count), ("DriversItemID", carIds.Count), ("DriversItemLevel", carIds.Count) };
                foreach (var (key, count) in pairs)
                {
                    // A missing list has a null count, which differs even from 0, so it is
                    // reported also for a team without cars.
                    if (Json.Ints(ai, key)?.Count != count) Fault(file, record, key, $"must have one entry per car ({count})");
                }
                // A missing UpgradeID becomes -1, a length no list can have, so both parallel
                // lists are then reported. An empty UpgradeID is fine as long as the other two are
                // empty as well.
                var upgrades = Json.Ints(ai, "UpgradeID")?.Count ?? -1;
                foreach (var key in new[] { "UpgradeLevel", "UpgradeSlot" })
                {
                    if (Json.Ints(ai, key)?.Count != upgrades) Fault(file, record, key, "must have one entry per upgrade");
                }
                foreach (var key in new[] { "CarsItemLevel", "DriversItemLevel", "UpgradeLevel" })
                {
                    // Skips missing lists, because the length checks above have already reported
                    // them.
                    if (Json.Ints(ai, key) is { } levels && levels.Any(l => l < 1)) Fault(file, record, key, "levels start at 1");
                }
                foreach (var car in carIds) CheckCar(file, record, "CarsItemID", car);
                foreach (var driver in Json.Ints(ai, "DriversItemID") ?? []) CheckDriver(file, record, "DriversItemID", driver);
                foreach (var upgrade in Json.Ints(ai, "UpgradeID") ?? [])
                {
                    // Tests only that the card exists, not that its type is an upgrade.
                    if (!_cards.ContainsKey(upgrade)) Fault(file, record, "UpgradeID", $"card {upgrade} is not in the catalogue");
                }
                foreach (var key in new[] { "DriveModeLevel", "TireSelectionLevel", "BoostLevel" })
                {
                    if (Json.Int(ai, key) is not (>= 0 and <= 2)) Fault(file, record, key, "must be 0, 1 or 2 (other values make the agent inert)");
                }
                CheckColours(file, record, "ColorsID", Json.Ints(ai, "ColorsID"));
                // 0 stands for no chosen livery and is not looked up. Any other id must appear in
                // the "Liveries" list of at least one of the team's own cars.
                if (Json.Int(ai, "LiveryItemID") is int livery && livery != 0 && !carIds.Any(c => Json.Ints(Row("Cars", c), "Liveries")?.Contains(livery) == true))
                    Fault(file, record, "LiveryItemID", $"livery {livery} belongs to none of the team's cars");
            }
        }

        /// <summary>
        /// Shared by Ais and Opponents. A car has a row in "Cars" and a card in the catalogue, and
        /// the two are tested separately, so an id unknown to both gives two findings that show
        /// which side is missing.
        /// </summary>
        private void CheckCar(string file, string record, string field, int car)
        {
            if (Row("Cars", car) is null) Fault(file, record, field, $"car {car} is not in \"Cars\"");
            if (!_cards.TryGetValue(car, out var card) || Json.Int(card, "ItemType") != CarType) Fault(file, record, field, $"car {car} is not a CAR card of the catalogue");
        }

        private void CheckDriver(string file, string record, string field, int driver)
        {
            if (Row("Drivers", driver) is null) Fault(file, record, field, $"driver {driver} is not in \"Drivers\"");
            // Being a driver card is not enough: the subcategory must be that of a race driver as
            // well.
            if (!_cards.TryGetValue(driver, out var card) || Json.Int(card, "ItemType") != DriverType || Json.Int(card, "ItemSubcategory") != DriverSubcategory)
                Fault(file, record, field, $"driver {driver} is not a race DRIVER card of the catalogue");
        }

        private void CheckColours(string file, string record, string field, List<int>? colours)
        {
            // The limit comes from PaintColours, so with a palette of 10 the highest index is 9. A
            // missing list is reported like one of the wrong length.
            if (colours is not { Count: 3 } || colours.Any(c => c is < 0 or >= PaintColours)) Fault(file, record, field, $"needs 3 colour indexes of 0 to {PaintColours - 1}");
        }

        private void DriveModes()
        {
            const string file = GameContent.GameDataFile;
            for (var id = 0; id <= 4; id++)
            {
                if (Row("DriveModes", id) is not JsonObject mode)
                {
                    Fault(file, "DriveModes", "id", $"drive mode {id} is missing");
                    continue;
                }
                Positive(file, $"DriveModes {id}", mode, "FuelModifier", "AccelModifier");
                // Checks the number of entries only, not their values.
                if (Json.Numbers(mode, "TireModifier") is not { Count: 4 }) Fault(file, $"DriveModes {id}", "TireModifier", "needs one entry per tyre (4)");
            }
            // Finds surplus rows, which the loop above cannot see: ids 0 to 5 pass the loop, but
            // the count of 6 is reported. It also fires as a second finding when a mode is
            // missing.
            if (_tables["DriveModes"].Count != 5) Fault(file, "DriveModes", "id", "needs exactly the five drive modes 0 to 4");
        }

        private void LiveryColours()
        {
            const string file = GameContent.GameDataFile;
            // Holds the upper-cased names, so "Red" and "RED" count as a repeat. The invariant
            // upper-casing keeps the result the same whatever the machine's language.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (id, colours) in _tables["LiveryColors"])
            {
                var name = Json.Text(colours, "Name");
                if (string.IsNullOrEmpty(name)) Fault(file, $"LiveryColors {id}", "Name", "missing");
                else if (!names.Add(name.ToUpperInvariant())) Fault(file, $"LiveryColors {id}", "Name", $"\"{name}\" repeats another name once upper-cased");
                // The first -1 ends the list and whatever follows is ignored: [3, 7, -1, 42] uses
                // 3 and 7. A list that starts with -1, or is missing, leaves nothing and is
                // reported; one without -1 is used whole.
                var used = (Json.Ints(colours, "Colors") ?? []).TakeWhile(c => c != -1).ToList();
                if (used.Count == 0 || used.Any(c => c is < 0 or >= PaintColours)) Fault(file, $"LiveryColors {id}", "Colors", $"needs colour indexes of 0 to {PaintColours - 1} before the -1 end mark");
            }
        }

        private void Catalogue()
        {
            const string file = GameContent.CatalogueFile;
            foreach (var id in HardCodedCards)
            {
                if (!_cards.ContainsKey(id)) Fault(file, "catalogue", "Id", $"card {id} is missing (the game names it)");
            }
            // A research draws engine, aero and chassis cards of a rolled rarity: each of the three needs some.
            for (var rarity = 0; rarity <= 2; rarity++)
            {
                // A lambda captures the loop variable itself and not its value, so this copy pins
                // the rarity of the current pass.
                var r = rarity;
                // The three types are tested as one group, so a single engine card of a rarity
                // satisfies that rarity even without aero or chassis cards. The "or" pattern binds
                // tighter than "&&", so the rarity applies to all three types.
                if (!_cards.Values.Any(c => Json.Int(c, "ItemType") is 3 or 4 or 5 && Json.Int(c, "CardRarity") == r))
                {
                    Fault(file, "catalogue", "CardRarity", $"no engine, aero or chassis card is {Rarities[r]} (a research draws them)");
                }
            }
            foreach (var (id, card) in _cards)
            {
                var record = $"card {id}";
                var type = Json.Int(card, "ItemType");
                if (type is not int t || !ItemTypes.Contains(t)) Fault(file, record, "ItemType", "not an item type number");
                if (Json.Int(card, "ItemSubcategory") is not int sub || !Subcategories.Contains(sub)) Fault(file, record, "ItemSubcategory", "not a subcategory number");
                if (Json.Int(card, "CardRarity") is not (>= 0 and <= 4)) Fault(file, record, "CardRarity", "must be 0 to 4");
                // -1 is allowed here for cards that fit any class; the check for car cards further
                // down narrows this to a real class.
                if (Json.Int(card, "GTcategory") is not (>= -1 and <= 3)) Fault(file, record, "GTcategory", "must be -1 (any) or a class 0 to 3");
                foreach (var bundle in Json.Texts(card, "BundleId") ?? [])
                {
                    // The comparison is exact, so "Gold" is not accepted for "GOLD".
                    if (!BoosterNames.Contains(bundle)) Fault(file, record, "BundleId", $"\"{bundle}\" is not a booster name");
                }
                foreach (var stat in Json.Records(Json.List(card, "ItemStats")))
                {
                    if (string.IsNullOrEmpty(Json.Text(stat, "Name")) || Json.Int(stat, "Value") is null) Fault(file, record, "ItemStats", "every stat needs a name and an integer value");
                }
                if (type == CarType)
                {
                    // Looks from the card to the car, the counterpart of the check in Cars. Only
                    // the presence of a livery matters here, since Cars already checks the ids.
                    if (Row("Cars", id) is not JsonObject car) Fault(file, record, "Id", "a CAR card needs a row in \"Cars\"");
                    else if (Json.Ints(car, "Liveries") is not { Count: > 0 }) Fault(file, record, "Id", "a CAR card needs a livery");
                    if (Json.Int(card, "GTcategory") is not (>= 0 and <= 3)) Fault(file, record, "GTcategory", "a car needs its class (0 to 3) for its blueprint count");
                    // Accepts the name in any letter case and tests only that the stat exists. Its
                    // value must be an integer by the general stat check above.
                    if (!Json.Records(Json.List(card, "ItemStats")).Any(s => string.Equals(Json.Text(s, "Name"), "PIMAX", StringComparison.OrdinalIgnoreCase)))
                        Fault(file, record, "ItemStats", "a car needs its performance cap \"PIMAX\"");
                }
                // Driver cards of other subcategories need no row, so they pass.
                if (type == DriverType && Json.Int(card, "ItemSubcategory") == DriverSubcategory && Row("Drivers", id) is null)
                    Fault(file, record, "Id", "a race driver card needs a row in \"Drivers\"");
                if (type == LiveryType && Row("Liveries", id) is null) Fault(file, record, "Id", "a livery card needs a row in \"Liveries\" (car id, 0, number)");
            }
            foreach (var id in StarterCards)
            {
                // A missing BundleId list counts as not belonging, hence the comparison with true.
                // A starter card absent from the catalogue is skipped here, because these ids are
                // also in HardCodedCards and were reported there.
                if (_cards.TryGetValue(id, out var card) && Json.Texts(card, "BundleId")?.Contains("STARTER") != true)
                    Fault(file, $"card {id}", "BundleId", "a starter pack card must belong to \"STARTER\"");
            }
        }

        private void LevelTables()
        {
            const string file = GameContent.CardSimulatorFile;
            foreach (var rarity in Rarities)
            {
                if (Json.Object(_c.CardSimulator, rarity) is not JsonObject table)
                {
                    Fault(file, rarity, "-", "every rarity needs its level table");
                    continue;
                }
                var counts = Json.Ints(table, "cardCount");
                var prices = Json.Ints(table, "cardPrices");
                var xp = Json.Ints(table, "xpEarned");
                if (counts is not { Count: > 0 }) Fault(file, rarity, "cardCount", "needs at least one entry");
                // Each entry of cardCount is one step up, so 9 entries mean a maximum level of 10.
                // Arrays read at index L for levels below 10 then need 10 entries, 0 to 9. With no
                // counts the maximum is 1, but prices still need 2 entries because index 1 is read
                // for a new card.
                var maxLevel = (counts?.Count ?? 0) + 1;
                // Entry L is read for a card at level L, for every level below the maximum (and entry 1 for a new card).
                if (prices is null || prices.Count < Math.Max(2, maxLevel)) Fault(file, rarity, "cardPrices", $"needs {Math.Max(2, maxLevel)} entries, one per level below {maxLevel}");
                // There is no minimum of 2 here, as with the prices: the length follows the
                // maximum level alone.
                if (xp is null || xp.Count < maxLevel) Fault(file, rarity, "xpEarned", $"needs {maxLevel} entries, one per level below {maxLevel}");
            }
        }

        private void Constants()
        {
            const string file = GameContent.ConstantsFile;
            var c = _c.Constants;
            foreach (var key in new[] { "RequiredVersion", "FastTrackingCostPerHour", "DivisionsPerLeague", "StatConstants" })
            {
                if (!Json.Has(c, key)) Fault(file, "constants", key, "required by the game's load");
            }
            // Every part between dots must parse as an integer, so "1.4" passes, while "1..4"
            // fails on its empty part.
            if (Json.Text(c, "RequiredVersion") is string version && !version.Split('.').All(p => int.TryParse(p, out _)))
                Fault(file, "constants", "RequiredVersion", "must be numbers separated by dots");
            var divisions = Json.Ints(c, "DivisionsPerLeague");
            if (divisions is not { Count: 5 }) Fault(file, "constants", "DivisionsPerLeague", "needs one entry per league index 0 to 4");
            // The points lists run through the divisions of all leagues in a row, so their length
            // is the sum: 3, 3, 3, 3 and 1 divisions need 13 entries. If the divisions are
            // missing, the sum is 0 and filled points lists are reported too.
            var total = divisions?.Sum() ?? 0;
            foreach (var key in new[] { "WinnerPoints", "LoserPoints" })
            {
                if (Json.Ints(c, key)?.Count != total) Fault(file, "constants", key, $"needs one entry per division ({total})");
            }
            // Losses are stored with their sign, and 0 is allowed for divisions where a loss costs
            // nothing.
            if (Json.Ints(c, "LoserPoints") is { } losses && losses.Any(l => l > 0)) Fault(file, "constants", "LoserPoints", "losses are 0 or negative");
            foreach (var key in new[] { "RacePointsSprint", "RacePointsEndurance" })
            {
                if (Json.Ints(c, key) is not { Count: >= 2 }) Fault(file, "constants", key, "needs at least 2 positions");
            }
            var blueprints = Json.Object(c, "BlueprintsForCar");
            foreach (var key in new[] { "GR300", "GR400", "GR600", "GR700" })
            {
                // Five counts in each row, one per rarity in the order of Rarities. A 0 is refused
                // as well as a missing row.
                if (Json.Ints(blueprints, key) is not { Count: 5 } row || row.Any(b => b < 1)) Fault(file, "BlueprintsForCar", key, "needs a blueprint count of at least 1 per rarity (5)");
            }
            // Zip pairs each level with its successor: 1, 5, 12, 20 gives (1, 5), (5, 12) and (12,
            // 20). Two equal neighbours are reported, as the levels must strictly rise.
            if (Json.Ints(c, "CarCategoryUnlockLevels") is not { Count: 4 } unlocks || unlocks[0] != 1 || unlocks.Zip(unlocks.Skip(1)).Any(p => p.Second <= p.First)) Fault(file, "constants", "CarCategoryUnlockLevels", "needs four rising levels, the first 1");
            if (Json.Ints(c, "PricePerBlueprint") is not { Count: 5 }) Fault(file, "constants", "PricePerBlueprint", "needs one price per rarity (5)");
            if (Json.Numbers(c, "LevelUpStatFactor") is not { Count: 5 } factors || factors.Any(f => f < 1)) Fault(file, "constants", "LevelUpStatFactor", "needs one factor of at least 1 per rarity (5)");
            if (Json.List(c, "AdStreakRewards")?.Count != 5) Fault(file, "constants", "AdStreakRewards", "needs one entry per league (5)");
            foreach (var stat in Json.Records(Json.List(c, "StatConstants")))
            {
                if (string.IsNullOrEmpty(Json.Text(stat, "StatName")) || Json.Int(stat, "cardScale") is null || Json.Int(stat, "buildingScale") is null)
                    Fault(file, "StatConstants", "StatName", "every entry needs a name and two integer scales");
            }
        }

        /// <summary>
        /// Null means that there is no circuit content at all, which differs from an empty set, so
        /// callers must handle it. OfType drops the circuits without an integer id.
        /// </summary>
        private HashSet<int>? CircuitIds() =>
            _c.Circuits is null ? null : Json.Records(_c.Circuits).Select(c => Json.Int(c, "Id")).OfType<int>().ToHashSet();

        private void Opponents()
        {
            foreach (var bot in Json.Records(_c.Bots))
            {
                var record = $"bot {Json.Text(bot, "id") ?? "?"}";
                if (string.IsNullOrEmpty(Json.Text(bot, "id")) || string.IsNullOrEmpty(Json.Text(bot, "name"))) Fault(GameContent.BotsFile, record, "id", "a bot needs an id and a name");
                // Leagues count from 1 here, while the per-league lists in the constants are
                // indexed from 0.
                if (Json.Int(bot, "league") is not (>= 1 and <= 5)) Fault(GameContent.BotsFile, record, "league", "must be a league 1 to 5");
                var gt = Json.Int(bot, "gtCategory");
                // Runs only for a valid class. A car counts only when it also has a catalogue
                // card, so a class whose cars all lack cards is reported as having none to drive.
                if (gt is not (>= 0 and <= 3)) Fault(GameContent.BotsFile, record, "gtCategory", "must be a class 0 to 3");
                else if (!_tables["Cars"].Values.Any(c => Json.Int(c, "GT") == gt && _cards.ContainsKey(Json.Int(c, "Id") ?? 0)))
                    Fault(GameContent.BotsFile, record, "gtCategory", $"no car of class {gt} to drive");
                foreach (var key in new[] { "leaguePoints", "level", "carLevel", "driverLevel" })
                {
                    // League points may be 0, the other three start at 1. A missing value compares
                    // as false and is reported.
                    if (!(Json.Int(bot, key) >= (key == "leaguePoints" ? 0 : 1))) Fault(GameContent.BotsFile, record, key, "missing or too small");
                }
            }
            for (var step = 0; step <= 2; step++)
            {
                const string file = GameContent.TutoOpponentsFile;
                // The steps are stored as an object with the keys "0", "1" and "2", so the number
                // has to become text before the lookup.
                var key = step.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (Json.Object(_c.TutoOpponents, key) is not JsonObject script)
                {
                    Fault(file, $"step {step}", "-", "the scripted opponents of this tutorial step are missing");
                    continue;
                }
                var opponents = Json.Records(Json.List(script, "opponents")).ToList();
                if (opponents.Count != 6) Fault(file, $"step {step}", "opponents", "needs the 6 teams of a full grid");
                // Checked against the number of opponents actually listed: with 6 the index may be
                // 0 to 5, and with none every index fails.
                if (Json.Int(script, "rivalIndex") is not int rival || rival < 0 || rival >= opponents.Count) Fault(file, $"step {step}", "rivalIndex", "must name one of the opponents");
                foreach (var opponent in opponents)
                {
                    var record = $"step {step} {Json.Text(opponent, "id") ?? "?"}";
                    // A missing car is looked up as id 0, so it goes through the same two lookups
                    // as any other id.
                    CheckCar(file, record, "car", Json.Int(opponent, "car") ?? 0);
                    if (Json.Ints(opponent, "drivers") is not { Count: 2 } drivers) Fault(file, record, "drivers", "needs 2 drivers");
                    else foreach (var d in drivers) CheckDriver(file, record, "drivers", d);
                }
            }
        }

        private void Circuits()
        {
            // Circuits are optional content: without them there is nothing to check and no
            // finding.
            if (_c.Circuits is null) return;
            foreach (var circuit in Json.Records(_c.Circuits))
            {
                var record = $"circuit {Json.Int(circuit, "Id")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}";
                var configurations = Json.Ints(circuit, "WeatherConfiguration");
                if (configurations is not { Count: > 0 }) Fault(GameContent.CircuitsFileName, record, "WeatherConfiguration", "needs at least one weather configuration");
                // The empty fallback only avoids looping over null; a missing list has already
                // been reported by the line above.
                foreach (var id in configurations ?? [])
                {
                    if (Row("WeatherConfiguration", id) is null) Fault(GameContent.CircuitsFileName, record, "WeatherConfiguration", $"configuration {id} is not in the game data");
                }
            }
        }
    }
}
