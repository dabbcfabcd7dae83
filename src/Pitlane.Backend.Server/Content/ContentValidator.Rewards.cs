/*
 * Checks the activity pools, boosters, shop, calendar, ad streak, league and race rewards, level
 * curve, quests and race pass, reporting each broken rule through Fault and then going on, so one
 * run can list many problems. Each area has its own method, with Challenges, DailyOffer,
 * CalendarReward and Reward checking single pools or entries for them. The methods share only the
 * loaded content in _c and the catalogue in _cards, and keep their sets of seen ids local. Many
 * conditions have the form !(value >= 1): a missing number reads as null, the comparison is then
 * false, and the missing field is reported like a wrong one.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Server.Content;

/// <summary>The rules of the daily, shop and reward content: activities pools, boosters, shop, calendar, ad streak, league rewards, race rewards.</summary>
public static partial class ContentValidator
{
    /// <summary>Finishing positions a league reward map must cover (a full grid).</summary>
    public const int GridPositions = 14;

    /// <summary>Days and reward places of the connection calendar, and leagues and places of the ad streak.</summary>
    public const int CalendarDays = 7;

    public const int AdStreakLeagues = 5;

    public const int AdStreakPlaces = 5;

    /// <summary>
    /// Compared with exact case. The two place conditions also need win_detail, the place to reach;
    /// beat_opp needs no further field.
    /// </summary>
    private static readonly HashSet<string> WinConditions = ["beat_opp", "place_1", "place_2"];
    /// <summary>
    /// The spellings the shop accepts, in exact case. Calendar rewards have a wider list of their
    /// own, which also takes HARD and SOFT in any case.
    /// </summary>
    private static readonly HashSet<string> Currencies = ["CASH", "CREDITS"];

    private sealed partial class Checker
    {
        /// <summary>
        /// Invariant formatting keeps the text the same under every server culture. This matters
        /// beyond messages: LeagueRewards uses the result as a JSON key.
        /// </summary>
        private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// A booster counts as known only if Boosters.json has a row for it and its name is in
        /// BoosterNames. The set is built anew at each call, so methods that check many entries
        /// take it once and pass it on.
        /// </summary>
        private HashSet<string> KnownBoosters() =>
            Json.Records(Json.List(_c.Boosters, "boosters")).Select(r => Json.Text(r, "Name")).OfType<string>().Where(n => BoosterNames.Contains(n)).ToHashSet();

        /// <summary>
        /// False for an id the catalogue lacks as well as for a card of another type, so callers
        /// need no separate existence check.
        /// </summary>
        private bool IsCar(int id) => _cards.TryGetValue(id, out var card) && Json.Int(card, "ItemType") == CarType;

        private void Activities()
        {
            const string file = GameContent.ActivitiesFile;
            // May be null when there is no circuit list to compare with; the id checks here and in
            // Challenges are then skipped, while the other rules still apply.
            var circuits = CircuitIds();
            foreach (var key in new[] { "dailyRaces", "practice", "weeklySprintRaces", "weeklyEnduRaces" })
            {
                var list = Json.Object(_c.Activities, key);
                var pool = Json.Ints(list, "pool");
                // A missing, unreadable or empty pool gives one fault and skips the rest of this
                // activity, since the count and id rules below need entries to work on.
                if (pool is not { Count: > 0 })
                {
                    Fault(file, key, "pool", "needs a pool of circuit ids");
                    continue;
                }
                // The draw cannot take more circuits than the pool holds: with a pool of 6, counts
                // 1 to 6 pass and 0, 7 or a missing count are faults.
                if (Json.Int(list, "count") is not int count || count < 1 || count > pool.Count) Fault(file, key, "count", $"must be 1 to the pool's {pool.Count} circuits");
                if (pool.Distinct().Count() != pool.Count) Fault(file, key, "pool", "names a circuit twice");
                foreach (var id in pool)
                {
                    if (circuits is not null && !circuits.Contains(id)) Fault(file, key, "pool", $"circuit {id} is not in the circuits file");
                }
            }
            var weeklyCount = Json.Int(_c.Activities, "weeklyChallengeCount");
            if (weeklyCount is not >= 1) Fault(file, "activities", "weeklyChallengeCount", "the season launch needs at least one weekly challenge");
            // An index serves as a count here: the places before the featured one are filled from
            // the daily pool, so it needs at least that many entries. The featured place has a
            // pool of its own, which needs one.
            Challenges("dailyChallenges", DailyDraws.FeaturedIndex, imposesCar: true);
            Challenges("featuredChallenges", 1, imposesCar: true);
            // A missing weeklyChallengeCount has been reported just above; falling back to 1 still
            // checks that the pool is not empty.
            Challenges("weeklyChallenges", weeklyCount ?? 1, imposesCar: false);
        }

        /// <summary>
        /// Checks one challenge pool. needed is the fewest entries the draw can work with, and
        /// imposesCar makes car_restriction compulsory. A pool that is too small is reported, and
        /// its entries are still checked.
        /// </summary>
        private void Challenges(string key, int needed, bool imposesCar)
        {
            const string file = GameContent.ActivitiesFile;
            var circuits = CircuitIds();
            var pool = Json.Records(Json.List(_c.Activities, key)).ToList();
            if (pool.Count < needed) Fault(file, key, "-", $"needs at least {needed} challenges to draw from");
            for (var i = 0; i < pool.Count; i++)
            {
                var challenge = pool[i];
                var record = $"{key}[{i}]";
                if (Json.Int(challenge, "circuit") is not int circuit) Fault(file, record, "circuit", "required");
                else if (circuits is not null && !circuits.Contains(circuit)) Fault(file, record, "circuit", $"circuit {circuit} is not in the circuits file");
                if (!(Json.Int(challenge, "cashReward") >= 1)) Fault(file, record, "cashReward", "required, at least 1 (cash, or blueprint copies of a featured race)");
                if (!WinConditions.Contains(Json.Text(challenge, "win_condition") ?? "")) Fault(file, record, "win_condition", "must be beat_opp, place_1 or place_2");
                // A place objective with no place (0) could never be met.
                else if (Json.Text(challenge, "win_condition") is "place_1" or "place_2" && !(Json.Int(challenge, "win_detail") >= 1)) Fault(file, record, "win_detail", "a place objective needs the place, at least 1");
                // -1 stands for no restriction, and a missing field reads the same. A pool that
                // imposes a car reports it once, as the card check below skips -1; the weekly pool
                // accepts it.
                var car = Json.Int(challenge, "car_restriction") ?? -1;
                if (imposesCar && car == -1) Fault(file, record, "car_restriction", "every daily challenge imposes a car");
                if (car != -1 && !IsCar(car)) Fault(file, record, "car_restriction", $"car {car} is not a CAR card");
                foreach (var drawnKey in new[] { "ID", "featured" })
                {
                    if (Json.Has(challenge, drawnKey)) Fault(file, record, drawnKey, "set by the day's draw (the featured challenge always goes to index 4), not by the pool");
                }
            }
        }

        private void Boosters()
        {
            const string file = GameContent.BoostersFile;
            // Pairs of booster and league that already have a row. It finds duplicates during the
            // loop and missing leagues after it.
            var seen = new HashSet<(string, int)>();
            // Catalogue cards for each booster name, as one list per rarity. Each is built at the
            // name's first row and reused for its other leagues, and the keys later tell which
            // boosters must cover every league.
            var pools = new Dictionary<string, List<int>[]>();
            var rows = Json.Records(Json.List(_c.Boosters, "boosters")).ToList();
            if (rows.Count == 0) Fault(file, "boosters", "-", "no booster");
            foreach (var row in rows)
            {
                var name = Json.Text(row, "Name") ?? "?";
                var league = Json.Int(row, "League");
                var record = $"booster {name} league {league?.ToString(CultureInfo.InvariantCulture) ?? "?"}";
                // An unknown name ends the row's checks before it enters pools, so the loop over
                // missing leagues does not also ask for its other rows.
                if (!BoosterNames.Contains(name))
                {
                    Fault(file, record, "Name", "not one of the nine booster names the game has pictures for");
                    continue;
                }
                // A row with a bad or repeated league still has its card counts checked below; it
                // is just not added to seen.
                if (league is not int l || !BundleHandlers.Leagues.Contains(l)) Fault(file, record, "League", "must be a league 1 to 5");
                else if (!seen.Add((name, l))) Fault(file, record, "League", "a second row for this booster and league");
                if (!pools.TryGetValue(name, out var pool)) pools[name] = pool = BundleHandlers.Pools(_c, name);
                var total = 0;
                // The position in CountColumns is the rarity, and it also indexes pool and
                // Rarities. The three must keep the same order, or a count would be checked
                // against the cards of another rarity.
                for (var rarity = 0; rarity < BundleHandlers.CountColumns.Count; rarity++)
                {
                    var column = BundleHandlers.CountColumns[rarity];
                    if (Json.Int(row, column) is not int count || count < 0)
                    {
                        Fault(file, record, column, "must be a count of 0 or more");
                        // An unreadable or negative count is left out of the total. If the other
                        // columns are all 0, the row is therefore also reported as holding no
                        // card.
                        continue;
                    }
                    total += count;
                    // Rarities 0 to 2 are common, rare and epic, so a BLUEPRINT row may carry any
                    // higher rarity only with a count of 0.
                    if (name == "BLUEPRINT" && rarity > 2 && count > 0) Fault(file, record, column, "the blueprint drop rates the game shows cover common, rare and epic only");
                    // A count above 0 promises cards of that rarity, so at least one must exist to
                    // draw from. A count of 0 needs none.
                    if (count > 0 && pool[rarity].Count == 0) Fault(file, record, column, $"no catalogue card of rarity {Rarities[rarity]} lists \"{name}\"");
                }
                if (total == 0) Fault(file, record, "Commune", "a booster holds at least one card");
            }
            // Covers the boosters with at least one row. One with rows for leagues 1, 2, 3 and 5
            // gets a fault for league 4; a booster with no row at all is not reported here.
            foreach (var name in pools.Keys)
            {
                foreach (var league in BundleHandlers.Leagues)
                {
                    if (!seen.Contains((name, league))) Fault(file, $"booster {name} league {Text(league)}", "League", "missing: every booster draws in every league");
                }
            }
        }

        private void Shop()
        {
            const string file = GameContent.ShopFile;
            var boosters = KnownBoosters();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in Json.Records(Json.List(_c.Shop, "StandardItems")))
            {
                var id = Json.Text(item, "ItemId");
                var record = $"item {id ?? "?"}";
                if (string.IsNullOrEmpty(id) || !ids.Add(id)) Fault(file, record, "ItemId", "needs an id of its own");
                if (string.IsNullOrEmpty(Json.Text(item, "Name"))) Fault(file, record, "Name", "names the row's title text");
                // The kind decides which reference is looked up: 1 needs a catalogue card and 2 a
                // booster. Kinds 0, 3 and 4 have no lookup here.
                var offer = Json.Int(item, "offer");
                if (offer is not (>= 0 and <= 4)) Fault(file, record, "offer", "must be an offer kind 0 to 4");
                if (!(Json.Int(item, "Cost") >= 0)) Fault(file, record, "Cost", "must be 0 or more");
                if (!Currencies.Contains(Json.Text(item, "Currency") ?? "")) Fault(file, record, "Currency", "must be CASH or CREDITS");
                if (!(Json.Int(item, "Amount") >= 1)) Fault(file, record, "Amount", "must be at least 1");
                // CardId must be present for every kind, even where it is not looked up, so an
                // item that sells no card still has to carry a number.
                if (Json.Int(item, "CardId") is not int card) Fault(file, record, "CardId", "required");
                else if (offer == 1 && !_cards.ContainsKey(card)) Fault(file, record, "CardId", $"card {card} is not in the catalogue");
                if (offer == 2 && !boosters.Contains(Json.Text(item, "BoosterId") ?? "")) Fault(file, record, "BoosterId", "must name a booster of Boosters.json");
            }
            var daily = Json.Object(_c.Shop, "DailyOffers");
            var first = Json.Object(daily, "first");
            // If the first offer is missing or not of kind 3, only that is reported; its other
            // fields are checked once the kind is right.
            if (first is null || Json.Int(first, "offer") != 3) Fault(file, "DailyOffers.first", "offer", "the first daily offer is the credits offer (3), the only one the game pays credits for");
            else DailyOffer(first, "DailyOffers.first", boosters);
            var pool = Json.Records(Json.List(daily, "pool")).ToList();
            var perDay = Json.Int(daily, "perDay");
            // perDay counts the offers drawn from the pool, and the fixed first offer comes on
            // top, hence n + 1 against the maximum. With a pool of 4, a perDay of 5 is a fault
            // even if the maximum would allow it; 0 leaves just the first offer.
            if (perDay is not int n || n < 0 || n > pool.Count || n + 1 > DailyDraws.MaxDailyOffers)
                Fault(file, "DailyOffers", "perDay", $"must be 0 to {DailyDraws.MaxDailyOffers - 1} and within the pool of {pool.Count}");
            for (var i = 0; i < pool.Count; i++) DailyOffer(pool[i], $"DailyOffers.pool[{i}]", boosters);
        }

        /// <summary>
        /// Shared by the fixed first offer and the pool entries; record tells them apart in the
        /// messages. The field names differ from those of the standard items: price, count and item
        /// here, but Cost, Amount and CardId there.
        /// </summary>
        private void DailyOffer(JsonObject offer, string record, HashSet<string> boosters)
        {
            const string file = GameContent.ShopFile;
            // An offer without a kind is treated as a card offer, so it must name a card of the
            // catalogue in item. Unlike standard items, daily offers may not use kind 0.
            var kind = Json.Int(offer, "offer") ?? 1;
            if (kind is not (>= 1 and <= 4)) Fault(file, record, "offer", "must be an offer kind 1 to 4");
            if (!(Json.Int(offer, "minLevel") >= 1)) Fault(file, record, "minLevel", "every daily offer needs the level it opens at");
            if (!(Json.Int(offer, "price") >= 0)) Fault(file, record, "price", "must be 0 or more");
            // The currency may be left out, but one that is given must be valid.
            if (Json.Has(offer, "currency") && !Currencies.Contains(Json.Text(offer, "currency") ?? "")) Fault(file, record, "currency", "must be CASH or CREDITS");
            if (!(Json.Int(offer, "count") >= 1)) Fault(file, record, "count", "must be at least 1");
            if (kind == 1 && (Json.Int(offer, "item") is not int card || !_cards.ContainsKey(card))) Fault(file, record, "item", "must be a card of the catalogue");
            if (kind == 2 && !boosters.Contains(Json.Text(offer, "BoosterId") ?? "")) Fault(file, record, "BoosterId", "must name a booster of Boosters.json");
        }

        private void CalendarWeeks()
        {
            const string file = GameContent.CalendarWeeksFile;
            var boosters = KnownBoosters();
            var weeks = Json.Records(Json.List(_c.CalendarWeeks, "weeks")).ToList();
            if (weeks.Count == 0) Fault(file, "weeks", "-", "needs at least one week");
            for (var w = 0; w < weeks.Count; w++)
            {
                var days = Json.Records(Json.List(weeks[w], "Days")).ToList();
                // A wrong number of days is reported once for the week, and the days that are
                // there are still checked.
                if (days.Count != CalendarDays) Fault(file, $"week {w}", "Days", $"needs {CalendarDays} days, one per day view");
                for (var d = 0; d < days.Count; d++)
                {
                    var rewards = Json.Records(Json.List(days[d], "Rewards")).ToList();
                    var record = $"week {w} day {d}";
                    if (rewards.Count != 1) Fault(file, record, "Rewards", "needs exactly one reward, one per place");
                    foreach (var reward in rewards) CalendarReward(reward, record, boosters);
                }
            }
        }

        /// <summary>
        /// First works out which kind of reward the entry is from the fields that are filled in,
        /// then checks the value of that kind. An empty text or an id of 0 counts as not filled in,
        /// so an entry may list all five fields as long as one carries a value.
        /// </summary>
        private void CalendarReward(JsonObject reward, string record, HashSet<string> boosters)
        {
            const string file = GameContent.CalendarWeeksFile;
            var kinds = new List<string>();
            foreach (var key in new[] { "BoosterId", "CurrencyId", "DiscountId" })
            {
                if (!string.IsNullOrEmpty(Json.Text(reward, key))) kinds.Add(key);
            }
            foreach (var key in new[] { "LiveryId", "BlueprintId" })
            {
                if ((Json.Int(reward, key) ?? 0) != 0) kinds.Add(key);
            }
            if (kinds.Count != 1)
            {
                // With several kinds the fault names the second one found, in the order of the two
                // loops, and the first is still checked below. With none there is no kinds[0] to
                // switch on, so the method must return.
                Fault(file, record, kinds.Count == 0 ? "BoosterId" : kinds[1], "a reward is of exactly one kind");
                if (kinds.Count == 0) return;
            }
            var amount = Json.Int(reward, "Amount") ?? 0;
            // The guarded cases match only bad values; a valid reward matches none and passes
            // without a fault. The null-forgiving and Value reads are sound because a kind enters
            // the list only when its field was non-empty or non-zero.
            switch (kinds[0])
            {
                case "BoosterId" when !boosters.Contains(Json.Text(reward, "BoosterId")!):
                    Fault(file, record, "BoosterId", "must name a booster of Boosters.json");
                    break;
                case "CurrencyId" when Json.Text(reward, "CurrencyId")!.ToUpperInvariant() is not ("HARD" or "CREDITS" or "SOFT" or "CASH"):
                    Fault(file, record, "CurrencyId", "must be HARD or CREDITS (credits), SOFT or CASH (cash)");
                    break;
                // Reached only when the currency name is valid, as the case above takes bad names
                // first. An entry with both a bad name and no amount therefore reports just the
                // name.
                case "CurrencyId" when amount < 1:
                    Fault(file, record, "Amount", "a currency reward needs an amount of at least 1");
                    break;
                case "DiscountId":
                    Fault(file, record, "DiscountId", "a discount is shown as a reward but the game grants nothing for it");
                    break;
                case "LiveryId" when Row("Liveries", Json.Int(reward, "LiveryId")!.Value) is null:
                    Fault(file, record, "LiveryId", "must be a livery of the game data (car id, then its two-digit number)");
                    break;
                case "BlueprintId" when !IsCar(Json.Int(reward, "BlueprintId")!.Value):
                    Fault(file, record, "BlueprintId", "must be a CAR card (its blueprint)");
                    break;
            }
        }

        private void AdStreak()
        {
            const string file = GameContent.ConstantsFile;
            var boosters = KnownBoosters();
            var leagues = Json.List(_c.Constants, "AdStreakRewards");
            // A missing AdStreakRewards list counts as length 0, so the method then reports
            // nothing.
            for (var l = 0; l < (leagues?.Count ?? 0); l++)
            {
                var places = Json.Records(Json.List(leagues![l], "rewards")).ToList();
                if (places.Count != AdStreakPlaces) Fault(file, $"AdStreakRewards[{l}]", "rewards", $"needs {AdStreakPlaces} rewards, one per place");
                for (var p = 0; p < places.Count; p++)
                {
                    var record = $"AdStreakRewards[{l}].rewards[{p}]";
                    switch (Json.Text(places[p], "rewardType"))
                    {
                        case "BOOSTER":
                            if (!boosters.Contains(Json.Text(places[p], "ID") ?? "")) Fault(file, record, "ID", "must name a booster of Boosters.json");
                            break;
                        case "CASH" or "CREDITS":
                            if (!(Json.Int(places[p], "quantity") >= 1)) Fault(file, record, "quantity", "must be at least 1");
                            break;
                        // CARD has a case of its own so that the message can say why it is
                        // refused; the default case would only list the accepted types.
                        case "CARD":
                            Fault(file, record, "rewardType", "a CARD place is shown but the game grants nothing for it");
                            break;
                        default:
                            Fault(file, record, "rewardType", "must be BOOSTER, CASH or CREDITS");
                            break;
                    }
                }
            }
        }

        private void LeagueRewards()
        {
            const string file = GameContent.LeagueRewardsFile;
            var boosters = KnownBoosters();
            var leagues = new HashSet<int>();
            foreach (var map in Json.Records(_c.LeagueRewards))
            {
                // A map without LeagueType is taken as league 4. Two such maps are therefore
                // reported as a second map for league 4.
                var league = Json.Int(map, "LeagueType") ?? 4;
                var record = $"league {Text(league)}";
                // A map with a bad or repeated league is still checked position by position. A
                // league out of range is not added to the set, so it cannot hide a missing one in
                // the last loop.
                if (!BundleHandlers.Leagues.Contains(league)) Fault(file, record, "LeagueType", "must be a league 1 to 5");
                else if (!leagues.Add(league)) Fault(file, record, "LeagueType", "a second map for this league");
                var mapping = Json.Object(map, "RewardMapping");
                // Positions are JSON keys written as text, "1" to "14", and start at 1, unlike the
                // experience lists in RaceRewards, which are indexed from 0.
                for (var position = 1; position <= GridPositions; position++)
                {
                    var key = Text(position);
                    if (Json.Object(mapping, key) is not JsonObject pool)
                    {
                        Fault(file, record, "RewardMapping", $"position {key} has no reward");
                        continue;
                    }
                    foreach (var field in new[] { "Cash", "XP", "Points" })
                    {
                        if (!(Json.Int(pool, field) >= 0)) Fault(file, $"{record} position {key}", field, "must be 0 or more");
                    }
                    foreach (var bundle in Json.Records(Json.List(pool, "Bundles")))
                    {
                        if (!boosters.Contains(Json.Text(bundle, "bundleName") ?? "")) Fault(file, $"{record} position {key}", "bundleName", "must name a booster of Boosters.json");
                        if (!(Json.Int(bundle, "cardCount") >= 1)) Fault(file, $"{record} position {key}", "cardCount", "must be at least 1");
                    }
                }
            }
            foreach (var league in BundleHandlers.Leagues)
            {
                if (!leagues.Contains(league)) Fault(file, $"league {Text(league)}", "LeagueType", "missing: every league needs its map");
            }
        }

        private void RaceRewards()
        {
            const string file = GameContent.RaceRewardsFile;
            foreach (var kind in new[] { "sprint", "endurance" })
            {
                // The list is indexed by position from 0, so 14 entries cover positions 0 to 13.
                // Longer lists pass, but a negative value anywhere in the list is a fault.
                if (Json.Ints(Json.Object(_c.RaceRewards, "xpPerPosition"), kind) is not { Count: >= GridPositions } xp || xp.Any(x => x < 0))
                    Fault(file, "xpPerPosition", kind, $"needs the experience of every position 0 to {GridPositions - 1}, none negative");
            }
            if (!(Json.Int(_c.RaceRewards, "xpForVictory") >= 0)) Fault(file, "race rewards", "xpForVictory", "must be 0 or more");
            // The total number of divisions over all leagues: [3, 3, 4] would ask for 10 cut-offs.
            var divisions = Json.Ints(_c.Constants, "DivisionsPerLeague")?.Sum() ?? 0;
            var cutOffs = Json.Ints(_c.RaceRewards, "divisionCutOffs");
            // The order of the tests matters: null and empty must be ruled out before cutOffs[0]
            // is read. Zip pairs each cut-off with the next, so [0, 100, 100] gives (0, 100) and
            // (100, 100), and the second pair fails because equal neighbours do not rise.
            if (cutOffs is null || cutOffs.Count != divisions || cutOffs.Count == 0 || cutOffs[0] != 0 || cutOffs.Zip(cutOffs.Skip(1)).Any(p => p.First >= p.Second))
                Fault(file, "race rewards", "divisionCutOffs", $"needs {divisions} rising cut-offs from 0, one per division");
        }
    
        /// <summary>Levels numbered 1, 2, ... in order, level 1 at 0 experience, each later one higher, every daily limit above 0.</summary>
        private void LevelCurve()
        {
            const string file = GameContent.ProgressionFile;
            var levels = Json.Records(Json.List(_c.Progression, "levels")).ToList();
            if (levels.Count < 2) Fault(file, "levels", "levels", "needs at least two levels");
            var previous = -1;
            for (var i = 0; i < levels.Count; i++)
            {
                var record = $"level {Text(i + 1)}";
                if (Json.Int(levels[i], "level") != i + 1) Fault(file, record, "level", $"must be {Text(i + 1)}: levels are listed in order from 1");
                var xp = Json.Int(levels[i], "xp");
                // The first level must be exactly 0 and is not compared with previous. Later ones
                // must be strictly higher: after 0 and 50, another 50 is a fault.
                if (xp is null || (i == 0 ? xp != 0 : xp <= previous)) Fault(file, record, "xp", i == 0 ? "level 1 begins at 0" : "must be above the level before");
                // A level without a readable xp leaves previous unchanged, so the next one is
                // measured against the last known value and one gap does not cause a second fault.
                previous = xp ?? previous;
                if (!(Json.Int(levels[i], "dailyLimitXP") > 0)) Fault(file, record, "dailyLimitXP", "must be above 0");
            }
        }
    
        /// <summary>
        /// Needs a word of letters and at least one dotted part after it: "Quest.Win_1" matches,
        /// while "Quest" and "Quest.win race" do not. This keeps plain display text out of the
        /// title field.
        /// </summary>
        private static readonly System.Text.RegularExpressions.Regex TextKey = new(@"^[A-Za-z]+(\.[A-Za-z0-9_]+)+$");

        /// <summary>
        /// Quests of objectives the game or the server advances, counts from 1, known cards and
        /// boosters, amounts above 0, titles as text keys, enough dailies for a reroll, and a booster
        /// cycle whose every booster has its points.
        /// </summary>
        private void Quests()
        {
            const string file = GameContent.QuestsFile;
            // Shared by both pools, so a weekly quest may not reuse the key of a daily one.
            var keys = new HashSet<string>();
            // The daily pool needs one quest more than are handed out, so that a reroll has
            // another to offer; the weekly pool needs only as many as are handed out.
            foreach (var (pool, least) in new[] { ("daily", Progression.QuestHandlers.DailyCount + 1), ("weekly", Progression.QuestHandlers.WeeklyCount) })
            {
                var list = Json.Records(Json.List(_c.Quests, pool)).ToList();
                if (list.Count < least) Fault(file, pool, pool, $"needs at least {Text(least)} quests");
                for (var i = 0; i < list.Count; i++)
                {
                    var q = list[i];
                    var record = $"{pool}[{Text(i)}]";
                    if (Json.Text(q, "key") is not { Length: > 0 } key || !keys.Add(key)) Fault(file, record, "key", "needs a key of its own");
                    var objective = Json.Text(q, "objective") ?? "";
                    if (!Progression.QuestHandlers.GameObjectives.Contains(objective) && !Progression.QuestHandlers.ServerObjectives.Contains(objective))
                        Fault(file, record, "objective", "must be an objective something in the game advances");
                    if (!(Json.Int(q, "ObjectiveCount") >= 1)) Fault(file, record, "ObjectiveCount", "must be 1 or more");
                    // Only the objectives in this set have their parameters checked; for others
                    // the two parameter fields are ignored.
                    if (Progression.QuestHandlers.QuestMeasuredObjectives.Contains(objective))
                    {
                        var top = objective.EndsWith("_TOP", StringComparison.Ordinal);
                        // For an objective ending in "_TOP" the first parameter is a number of
                        // cars, 1 or 2, and the second is the place. For the other measured
                        // objectives the first may be any number from 0, and the second is not
                        // checked.
                        if (!(Json.Int(q, "ObjectiveParameterOne") is int one && (top ? one is 1 or 2 : one >= 0)))
                            Fault(file, record, "ObjectiveParameterOne", top ? "must be 1 (one car) or 2 (both cars)" : "must be 0 or more");
                        if (top && !(Json.Int(q, "ObjectiveParameterTwo") >= 0)) Fault(file, record, "ObjectiveParameterTwo", "must be a place from 0");
                    }
                    if (!(Json.Int(q, "QuestPoints") >= 0)) Fault(file, record, "QuestPoints", "must be 0 or more");
                    if (Json.Text(q, "title") is not { } title || !TextKey.IsMatch(title)) Fault(file, record, "title", "must be a text key");
                    Reward(file, record, Json.Text(q, "reward"), Json.Text(q, "rewardId"), Json.Int(q, "RewardCount"), "RewardCount", allowDefault: true);
                }
            }
            var cycle = Json.Texts(_c.Quests, "rewardCycle") ?? [];
            if (cycle.Count == 0) Fault(file, "quests", "rewardCycle", "needs at least one booster");
            foreach (var name in cycle)
            {
                if (!BundleHandlers.IsBooster(_c, name)) Fault(file, "rewardCycle", name, "no such booster");
                // Takes the first pointsToBooster entry whose type equals the booster's name. No
                // entry, no value and a value of 0 all give the same fault.
                if (!(Json.Records(Json.List(_c.Quests, "pointsToBooster")).FirstOrDefault(p => Json.Text(p, "type") == name) is { } points && Json.Int(points, "value") > 0))
                    Fault(file, "pointsToBooster", name, "every booster of the cycle needs its points, above 0");
            }
            if (!(Json.Int(_c.Quests, "rerollPrice") > 0)) Fault(file, "quests", "rerollPrice", "must be above 0");
        }

        /// <summary>Free and premium ladders of equal length numbered 0 up, rewards that pay (no livery), and positive tier figures.</summary>
        private void RacePass()
        {
            const string file = GameContent.RacePassFile;
            var free = Json.Records(Json.List(_c.RacePass, "freeSteps")).ToList();
            var paid = Json.Records(Json.List(_c.RacePass, "paidSteps")).ToList();
            if (free.Count == 0 || free.Count != paid.Count) Fault(file, "race pass", "paidSteps", "free and premium ladders must have the same number of steps, at least one");
            // Each ladder is walked to its own length, so the steps are checked even when the two
            // lengths differ.
            foreach (var (name, list) in new[] { ("freeSteps", free), ("paidSteps", paid) })
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var record = $"{name}[{Text(i)}]";
                    if (Json.Int(list[i], "stepNumber") != i) Fault(file, record, "stepNumber", $"must be {Text(i)}: steps are numbered from 0 in order");
                    // The race pass may call a card reward "ITEM", which is turned into "CARD"
                    // here so that Reward needs to know one name. DEFAULT is not accepted as a
                    // booster on these ladders.
                    Reward(file, record, Json.Text(list[i], "reward") is "ITEM" ? "CARD" : Json.Text(list[i], "reward"), Json.Text(list[i], "rewardId"), Json.Int(list[i], "rewardCount"), "rewardCount", allowDefault: false);
                }
            }
            foreach (var key in new[] { "pointsToStep", "cashBankStep", "stepPrice", "cashPerBankTier" })
            {
                if (!(Json.Int(_c.RacePass, key) > 0)) Fault(file, "race pass", key, "must be above 0");
            }
        }

        /// <summary>
        /// Common check for quest and race pass rewards. The caller reads the fields and passes
        /// countKey, because the two files spell the count field differently and the fault must
        /// name the real one. The count is checked for every kind, even an unknown one.
        /// </summary>
        private void Reward(string file, string record, string? reward, string? rewardId, int? count, string countKey, bool allowDefault)
        {
            if (!(count > 0)) Fault(file, record, countKey, "must be above 0");
            switch (reward)
            {
                case "CARD":
                    // Card ids arrive as text and must be digits only; a null, a sign or a space
                    // fails the parse and is reported like an unknown card.
                    if (!int.TryParse(rewardId, System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out var card) || !_cards.ContainsKey(card))
                        Fault(file, record, "rewardId", "must be a card of the catalogue");
                    break;
                case "BOOSTER":
                    // && binds tighter than ||, so either a real booster name passes, or the word
                    // DEFAULT where the caller allows it, as Quests does.
                    if (!(rewardId is not null && BundleHandlers.IsBooster(_c, rewardId) || allowDefault && rewardId == "DEFAULT"))
                        Fault(file, record, "rewardId", "must be a booster name");
                    break;
                // Currencies need no rewardId; the count checked at the top is all they carry.
                case "CASH" or "CREDITS":
                    break;
                default:
                    Fault(file, record, "reward", "must be a reward that pays: a card, a booster, cash or credits");
                    break;
            }
        }
    }
}
