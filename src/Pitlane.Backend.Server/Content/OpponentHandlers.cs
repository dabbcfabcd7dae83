using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// The opponents of a race: "GetFakeOpponent" (stored players near the player's league points,
/// then bots) and "GetTutoOpponents" (the scripted teams of the three tutorial races). Each
/// opponent comes with an inventory that holds an in-use car of the car table and two in-use race
/// drivers of the driver table, so the game never has to draw replacements.
/// </summary>
public static class OpponentHandlers
{
    /// <summary>A grid of 14 cars holds the player's team and at most six opponent teams.</summary>
    public const int MaxOpponents = 6;

    /// <summary>Stored players looked at per request, the most recently saved first.</summary>
    public const int MaxCandidates = 500;

    private const int CarType = 1, DriverType = 2, RacingCrewType = 7, DriverSubcategory = 1;

    /// <summary>The car every new team starts with.</summary>
    private const int FirstCar = 1014;
    private static readonly HashSet<int> PartTypes = [3, 4, 5, 6];

    public static void Register(ScriptDispatcher dispatcher, GameContent content, ILogger logger, Progression.ServerProgression progression)
    {
        var roster = new Roster(content, logger);
        dispatcher.Register(ContentHandlers.ServiceR, "GetFakeOpponent", new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema()
            .Required("playerId", ValueRule.Text(64))
            .Optional("amount", ValueRule.Int(0, 100))
            .Optional("range", ValueRule.Number(0, 1_000_000))
            .Optional("isDaily", ValueRule.Bool())
            .Optional("dailyCategory", ValueRule.Int(-1, 100))
            .Optional("seasonal", ValueRule.Bool()))), context => GetFakeOpponent(context, roster, progression));
        dispatcher.Register(ContentHandlers.ServiceR, "GetTutoOpponents", new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema()
            .Required("playerId", ValueRule.Text(64))
            .Required("tutoStep", ValueRule.Int(0, 2))
            .Optional("isDaily", ValueRule.Bool())
            .Optional("seasonal", ValueRule.Bool()))), context => GetTutoOpponents(context, content, roster, progression));
        dispatcher.Register(Matchmaking.NearbyHandlers.NearbyService, "GetOpponent", new RecordSchema().Required(ScriptRequest.DataKey, ValueRule.Record(new RecordSchema()
            .Required("opponentId", ValueRule.Text(64))
            .Optional("otherOpponentsId", ValueRule.List(ValueRule.Text(64), 12)))), context => GetNearbyOpponent(context, roster));
    }

    /// <summary>
    /// The nearby partner's team: only the player's current pairing partner may be asked for, and no
    /// other players (a pairing has none), so nobody reads another player's team through it.
    /// </summary>
    private static BackendRecord GetNearbyOpponent(ScriptContext context, Roster roster)
    {
        var opponent = context.Data.GetString("opponentId")!;
        var pairing = Matchmaking.NearbyHandlers.PairingOf(context);
        if (pairing is null || pairing.PartnerOf(context.PlayerId) != opponent) throw new ScriptException("opponentId", "not your nearby partner");
        if (context.Data.GetNode("otherOpponentsId") is JsonArray { Count: > 0 }) throw new ScriptException("otherOpponentsId", "a nearby race has no other players");
        var save = PlayerRecords.Read(context.Connection, context.Transaction, opponent, PlayerRecords.Save) as JsonObject ?? [];
        var cards = roster.RaceCards(PlayerRecords.Read(context.Connection, context.Transaction, opponent, PlayerRecords.Inventory) as JsonArray)
            ?? throw new ScriptException("opponentId", "your partner has no team to race with");
        return new BackendRecord()
            .SetNode("OpponentData", PublicRecord(opponent, save))
            .SetNode("OpponentInventory", new JsonObject { ["inventory"] = cards })
            .SetNode("OtherOpponents", new JsonArray())
            .SetNode("OtherOpponentsInventory", new JsonArray());
    }

    private static void CheckPlayer(ScriptContext context)
    {
        if (context.Data.GetString("playerId") != context.PlayerId) throw new ScriptException("playerId", "not the signed-in player");
    }

    /// <summary>
    /// Up to "amount" (at most six) opponent teams. Stored players whose league points lie within
    /// "range" of the player's come first, nearest first; bots fill the rest, with league points
    /// inside the range and cars of the player's own class (that of the player's car in use, or of
    /// the first car before anything is stored), so a race is fair whatever the league. A daily
    /// race ("isDaily") is run against bots driving cars of the daily race's class
    /// ("dailyCategory"). "RivalId" is the first opponent: the nearest stored player when there is one.
    /// A daily race and a seasonal one ("seasonal") stake no league points.
    /// </summary>
    private static BackendRecord GetFakeOpponent(ScriptContext context, Roster roster, Progression.ServerProgression progression)
    {
        CheckPlayer(context);
        var data = context.Data;
        var amount = Math.Clamp(data.GetInt("amount") ?? MaxOpponents, 0, MaxOpponents);
        var range = (int)Math.Min(data.GetDouble("range") ?? 50, 100_000);
        var isDaily = data.GetBool("isDaily") ?? false;
        var dailyCategory = data.GetInt("dailyCategory") ?? -1;
        var own = PlayerRecords.Read(context, PlayerRecords.Save) as JsonObject;
        var points = Json.Int(own, "leaguePoints") ?? Json.Int(roster.Content.NewPlayer, "leaguePoints") ?? 0;
        var league = Json.Int(own, "league") ?? Json.Int(roster.Content.NewPlayer, "league") ?? 4;

        List<Team> teams = isDaily ? [] : StoredPlayers(context, roster, points, range).Take(amount).ToList();
        var ownInventory = PlayerRecords.Read(context, PlayerRecords.Inventory) as JsonArray;
        var carClass = isDaily && dailyCategory is >= 0 and <= 3 ? dailyCategory : roster.ClassOf(ownInventory);
        var seated = roster.SeatedDrivers(ownInventory);
        seated.UnionWith(teams.SelectMany(t => roster.SeatedDrivers(Json.List(t.Inventory, "inventory"))));
        teams.AddRange(roster.Bots(amount - teams.Count, points, range, league, carClass, seated));
        return Reply(context, progression, SpecialOf(data), teams, teams.Count > 0 ? Json.Text(teams[0].Opponent, "playerId") : null);
    }

    /// <summary>The scripted opponents of a tutorial step (0: the first race, 1: the second, 2: the first race after the tutorial).</summary>
    private static BackendRecord GetTutoOpponents(ScriptContext context, GameContent content, Roster roster, Progression.ServerProgression progression)
    {
        CheckPlayer(context);
        var step = context.Data.GetInt("tutoStep")!.Value.ToString(CultureInfo.InvariantCulture);
        var script = Json.Object(content.TutoOpponents, step) ?? throw new ScriptException("tutoStep", "no opponents for this step");
        var opponents = Json.Records(Json.List(script, "opponents")).ToList();
        var teams = opponents.Select(roster.Scripted).ToList();
        var rival = Json.Int(script, "rivalIndex") is int r && r >= 0 && r < teams.Count ? Json.Text(teams[r].Opponent, "playerId") : null;
        return Reply(context, progression, SpecialOf(context.Data), teams, rival);
    }

    /// <summary>
    /// The kind of race an opponents request opens ("isDaily", "seasonal"): the first race after
    /// the tutorial meets scripted opponents, and it may be a daily or seasonal race as well.
    /// </summary>
    private static Progression.SpecialRace SpecialOf(BackendRecord data) =>
        data.GetBool("isDaily") == true ? Progression.SpecialRace.Daily
        : data.GetBool("seasonal") == true ? Progression.SpecialRace.Seasonal
        : Progression.SpecialRace.None;

    /// <summary>The opponents with the key of the race they open ("RaceKey"), which the race's credit must bring back, and what the race stakes.</summary>
    private static BackendRecord Reply(ScriptContext context, Progression.ServerProgression progression, Progression.SpecialRace special, List<Team> teams, string? rivalId)
    {
        var reply = new BackendRecord()
            .SetNode("OpponentData", new JsonArray(teams.Select(t => (JsonNode?)t.Opponent).ToArray()))
            .SetNode("OpponentInventory", new JsonArray(teams.Select(t => (JsonNode?)t.Inventory).ToArray()));
        if (rivalId is not null) reply.Set("RivalId", rivalId);
        Progression.ProgressionHandlers.IssueRaceKey(context, progression, special, reply);
        return reply;
    }

    /// <summary>
    /// Other players with a stored team, nearest league points first. Only their public figures go
    /// out, and of their cards only those a race uses; a player whose team has no raceable car or
    /// drivers is left out.
    /// </summary>
    private static IEnumerable<Team> StoredPlayers(ScriptContext context, Roster roster, int points, int range)
    {
        var found = new List<(int Distance, string Id, JsonObject Save)>();
        using (var command = context.Command("SELECT player_id, body FROM player_records WHERE kind = $kind AND player_id <> $me ORDER BY updated_ms DESC LIMIT $limit"))
        {
            command.Parameters.AddWithValue("$kind", PlayerRecords.Save);
            command.Parameters.AddWithValue("$me", context.PlayerId);
            command.Parameters.AddWithValue("$limit", MaxCandidates);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (JsonNode.Parse(reader.GetString(1)) is not JsonObject save || Json.Int(save, "leaguePoints") is not int lp) continue;
                if (Math.Abs((long)lp - points) <= range) found.Add(((int)Math.Abs((long)lp - points), reader.GetString(0), save));
            }
        }
        foreach (var (_, id, save) in found.OrderBy(f => f.Distance).ThenBy(f => f.Id, StringComparer.Ordinal))
        {
            var inventory = PlayerRecords.Read(context.Connection, context.Transaction, id, PlayerRecords.Inventory) as JsonArray;
            if (roster.RaceCards(inventory) is JsonArray cards) yield return new Team(PublicRecord(id, save), new JsonObject { ["inventory"] = cards });
        }
    }

    private static JsonObject PublicRecord(string id, JsonObject save)
    {
        var record = new JsonObject
        {
            ["playerId"] = id,
            ["league"] = Json.Int(save, "league") ?? 4,
            ["name"] = Json.Text(save, "name") ?? "Guest",
            ["leaguePoints"] = Json.Int(save, "leaguePoints") ?? 0,
            ["level"] = Json.Int(save, "level") ?? 1,
            ["PictureUploadID"] = Json.Text(save, "PictureUploadID") ?? "",
            ["selectedFlag"] = Json.Text(save, "selectedFlag") ?? "",
            ["usedLiveries"] = new JsonArray((Json.Ints(save, "usedLiveries") ?? []).Select(l => (JsonNode?)l).ToArray()),
        };
        // The saved colours belong to an equipped livery card only.
        if (Json.Has(save, "liveryID") && Json.Ints(save, "liveryColors") is { Count: 3 } colours)
            record["liveryColors"] = new JsonArray(colours.Select(c => (JsonNode?)c).ToArray());
        return record;
    }

    private sealed record Team(JsonObject Opponent, JsonObject Inventory);

    /// <summary>What the content offers to race with: cars and race drivers that exist in both their table and the catalogue.</summary>
    private sealed class Roster
    {
        private readonly ILogger _logger;
        private readonly Dictionary<int, JsonObject> _cards;
        private readonly List<(int Id, int Gt, List<int> Liveries)> _cars;
        private readonly List<(int Id, int Rarity)> _drivers;

        public Roster(GameContent content, ILogger logger)
        {
            Content = content;
            _logger = logger;
            _cards = Json.Records(content.Catalogue).Where(c => Json.Int(c, "Id") is not null).GroupBy(c => Json.Int(c, "Id")!.Value).ToDictionary(g => g.Key, g => g.First());
            var carRows = Json.Records(Json.List(content.GameData, "Cars")).Where(c => Json.Int(c, "Id") is not null).ToDictionary(c => Json.Int(c, "Id")!.Value);
            var driverRows = Json.Records(Json.List(content.GameData, "Drivers")).Select(d => Json.Int(d, "Id")).OfType<int>().ToHashSet();
            _cars = [.. carRows.Where(p => TypeOf(p.Key) == CarType && (Json.Ints(p.Value, "Liveries")?.Count ?? 0) > 0)
                .Select(p => (p.Key, Json.Int(p.Value, "GT") ?? 0, Json.Ints(p.Value, "Liveries")!)).OrderBy(c => c.Key)];
            _drivers = [.. _cards.Values.Where(c => Json.Int(c, "ItemType") == DriverType && Json.Int(c, "ItemSubcategory") == DriverSubcategory)
                .Select(c => (Json.Int(c, "Id")!.Value, Json.Int(c, "CardRarity") ?? 0)).Where(d => driverRows.Contains(d.Item1)).OrderBy(d => d.Item1)];
        }

        public GameContent Content { get; }

        private int? TypeOf(int id) => _cards.TryGetValue(id, out var card) ? Json.Int(card, "ItemType") : null;

        private int? SubcategoryOf(int id) => _cards.TryGetValue(id, out var card) ? Json.Int(card, "ItemSubcategory") : null;

        private bool IsRaceCar(int id) => _cars.Any(c => c.Id == id);

        private bool IsRaceDriver(int id) => _drivers.Any(d => d.Id == id);

        /// <summary>
        /// The cards of a stored inventory that a race reads (in-use car, drivers and parts; slotted
        /// staff and crew), or null when it has no raceable in-use car or fewer than two in-use drivers.
        /// </summary>
        public JsonArray? RaceCards(JsonArray? inventory)
        {
            var kept = new JsonArray();
            var car = false;
            var drivers = 0;
            foreach (var saved in Json.Records(inventory))
            {
                if (Json.Int(saved, "Id") is not int id || TypeOf(id) is not int type) continue;
                var used = saved["IsUsed"] is JsonValue u && u.TryGetValue<bool>(out var b) && b;
                var slotted = (Json.Int(saved, "Slot") ?? 0) != 0;
                var racing = type switch
                {
                    CarType => used,
                    DriverType when SubcategoryOf(id) == DriverSubcategory => used,
                    DriverType or RacingCrewType => slotted,
                    _ => used && PartTypes.Contains(type),
                };
                if (!racing) continue;
                car |= type == CarType && IsRaceCar(id);
                if (type == DriverType && SubcategoryOf(id) == DriverSubcategory && IsRaceDriver(id)) drivers++;
                kept.Add(Card(id, Json.Int(saved, "Level") ?? 1, used, Json.Int(saved, "Slot") ?? 0, Json.Int(saved, "Count") ?? 0));
            }
            return car && drivers >= 2 ? kept : null;
        }

        /// <summary>The class of the first raceable car in use in an inventory; of the first car (1014) without one.</summary>
        public int? ClassOf(JsonArray? inventory)
        {
            foreach (var saved in Json.Records(inventory))
            {
                if (saved["IsUsed"] is JsonValue u && u.TryGetValue<bool>(out var used) && used && Json.Int(saved, "Id") is int id && _cars.FindIndex(c => c.Id == id) is var i and >= 0)
                    return _cars[i].Gt;
            }
            var first = _cars.FindIndex(c => c.Id == FirstCar);
            return first >= 0 ? _cars[first].Gt : null;
        }

        /// <summary>The race drivers an inventory has in use.</summary>
        public HashSet<int> SeatedDrivers(JsonArray? inventory) =>
            [.. Json.Records(inventory).Where(c => c["IsUsed"] is JsonValue u && u.TryGetValue<bool>(out var used) && used)
                .Select(c => Json.Int(c, "Id")).OfType<int>().Where(IsRaceDriver)];

        /// <summary>
        /// Bots nearest the player's league points (the player's own league first), a few more than
        /// needed to vary the grid. Each seats two drivers nobody in <paramref name="seated"/> (the
        /// player's team and the teams already chosen) seats, and adds them to it.
        /// </summary>
        public IEnumerable<Team> Bots(int count, int points, int range, int league, int? carClass, HashSet<int> seated)
        {
            if (count <= 0) return [];
            var pool = Json.Records(Content.Bots).Where(b => Json.Text(b, "id") is not null)
                .OrderBy(b => Json.Int(b, "league") == league ? 0 : 1)
                .ThenBy(b => Math.Abs((long)(Json.Int(b, "leaguePoints") ?? 0) - points))
                .ThenBy(b => Json.Text(b, "id"), StringComparer.Ordinal)
                .Take(count * 2).ToList();
            var chosen = pool.OrderBy(_ => Random.Shared.Next()).Take(count).ToList();
            return [.. chosen.Select(b => Bot(b, points, range, carClass, seated))];
        }

        private Team Bot(JsonObject bot, int points, int range, int? carClass, HashSet<int> seated)
        {
            var id = Json.Text(bot, "id")!;
            var seed = StableSeed(id);
            var gt = carClass ?? Json.Int(bot, "gtCategory") ?? 0;
            var league = Json.Int(bot, "league") ?? 4;
            var lp = Json.Int(bot, "leaguePoints") ?? points;
            if (Math.Abs((long)lp - points) > range) lp = Math.Max(0, points + (int)(seed % (2 * (long)range + 1)) - range);
            var car = PickCar(gt, seed, id);
            var (first, second) = PickDrivers(LeagueIndex(league) - 1, seed, id, seated);
            seated.UnionWith([first, second]);
            var opponent = new JsonObject
            {
                ["playerId"] = id,
                ["league"] = league,
                ["name"] = Json.Text(bot, "name") ?? id,
                ["leaguePoints"] = lp,
                ["level"] = Json.Int(bot, "level") ?? 1,
                ["PictureUploadID"] = "",
                ["selectedFlag"] = Json.Text(bot, "flag") ?? "",
                ["usedLiveries"] = new JsonArray(car.Liveries[(int)(seed % car.Liveries.Count)]),
                ["liveryColors"] = new JsonArray((int)(seed % 10), (int)(seed / 10 % 10), (int)(seed / 100 % 10)),
            };
            var driverLevel = Json.Int(bot, "driverLevel") ?? 1;
            var cards = new JsonArray(Card(car.Id, Json.Int(bot, "carLevel") ?? 2, true, 0, 0), Card(first, driverLevel, true, 1, 0), Card(second, driverLevel, true, 5, 0));
            return new Team(opponent, new JsonObject { ["inventory"] = cards });
        }

        public Team Scripted(JsonObject script)
        {
            var id = Json.Text(script, "id") ?? "tuto";
            var carId = Json.Int(script, "car") ?? 0;
            var car = _cars.FirstOrDefault(c => c.Id == carId);
            if (car.Liveries is null) car = Fallback(_cars, $"scripted opponent {id} drives car {carId}, which cannot race");
            var drivers = (Json.Ints(script, "drivers") ?? []).Where(IsRaceDriver).ToList();
            if (drivers.Count < 2)
            {
                var (a, b) = PickDrivers(3, StableSeed(id), id);
                drivers = [a, b];
            }
            var opponent = new JsonObject
            {
                ["playerId"] = id,
                ["league"] = Json.Int(script, "league") ?? 4,
                ["name"] = Json.Text(script, "name") ?? id,
                ["leaguePoints"] = Json.Int(script, "leaguePoints") ?? 0,
                ["level"] = Json.Int(script, "level") ?? 1,
                ["PictureUploadID"] = "",
                ["selectedFlag"] = Json.Text(script, "flag") ?? "",
                ["usedLiveries"] = new JsonArray(car.Liveries[0]),
            };
            var cards = new JsonArray(Card(car.Id, 2, true, 0, 0), Card(drivers[0], 1, true, 1, 0), Card(drivers[1], 1, true, 5, 0));
            return new Team(opponent, new JsonObject { ["inventory"] = cards });
        }

        /// <summary>A car of the class; with none, the first raceable car, with an error line.</summary>
        private (int Id, int Gt, List<int> Liveries) PickCar(int gt, long seed, string who)
        {
            var candidates = _cars.Where(c => c.Gt == gt).ToList();
            return candidates.Count > 0 ? candidates[(int)(seed % candidates.Count)] : Fallback(_cars, $"no raceable car of class {gt} for {who}");
        }

        /// <summary>
        /// Two different race drivers up to the rarity that nobody in <paramref name="seated"/> seats,
        /// from the next rarities up once those are all taken (a driver is one person: the standings
        /// read a name twice otherwise); with none free, any up to the rarity; with none at all, the
        /// first raceable drivers, with an error line.
        /// </summary>
        private (int First, int Second) PickDrivers(int maxRarity, long seed, string who, IReadOnlySet<int>? seated = null)
        {
            var limit = Math.Max(0, maxRarity);
            var candidates = _drivers.Where(d => d.Rarity <= limit).Select(d => d.Id).ToList();
            if (candidates.Count == 0) candidates = [Fallback(_drivers, $"no race driver up to rarity {maxRarity} for {who}").Id];
            var free = _drivers.Where(d => seated?.Contains(d.Id) != true).OrderBy(d => Math.Max(d.Rarity, limit)).ThenBy(d => d.Id)
                .TakeWhile((d, i) => i < 2 || d.Rarity <= limit).Select(d => d.Id).ToList();
            if (free.Count >= 2) candidates = free;
            var first = (int)(seed % candidates.Count);
            var second = candidates.Count == 1 ? first : (first + 1 + (int)(seed / 7 % (candidates.Count - 1))) % candidates.Count;
            return (candidates[first], candidates[second]);
        }

        private T Fallback<T>(List<T> all, string problem)
        {
            if (all.Count == 0) throw new InvalidOperationException($"The game content has nothing to race with: {problem}.");
            _logger.LogError("Opponents: {Problem}; using the first valid record instead", problem);
            return all[0];
        }
    }

    private static JsonObject Card(int id, int level, bool used, int slot, int count) => new()
    {
        ["Id"] = id,
        ["Count"] = count,
        ["Level"] = level,
        ["IsUsed"] = used,
        ["Slot"] = slot,
    };

    /// <summary>League index of a league type (LEAGUE_4 1 ... LEAGUE_1 4, LEGEND 5).</summary>
    private static int LeagueIndex(int leagueType) => leagueType switch { 4 => 1, 3 => 2, 2 => 3, 1 => 4, 5 => 5, _ => 1 };

    /// <summary>A seed from an id that is the same in every process (string hashes are not).</summary>
    private static long StableSeed(string id)
    {
        long h = 17;
        foreach (var ch in id) h = (h * 31 + ch) % 1_000_000_007;
        return h;
    }
}
