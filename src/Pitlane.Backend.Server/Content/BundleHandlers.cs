using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// "BundleService": the end-of-race reward ("Draw"), booster draws ("DrawBooster") and the booster
/// contents the shop shows ("GetAllBoosters"). Boosters hold, per name and league, a count of
/// cards of each rarity; the cards are those of the catalogue whose "BundleId" lists the booster.
/// </summary>
public static class BundleHandlers
{
    public const string BundleService = "BundleService";

    /// <summary>The rarity columns of a booster row, in rarity order (COMMON to BLUEPRINT).</summary>
    public static readonly IReadOnlyList<string> CountColumns = ["Commune", "Rare", "Epic", "Legendary", "Blueprint"];

    /// <summary>The league of a player that never saved one: the lowest.</summary>
    public const int DefaultLeague = 4;

    /// <summary>The leagues a booster row exists for (`LeagueType` values).</summary>
    public static readonly IReadOnlyList<int> Leagues = [4, 3, 2, 1, 5];

    public const int MaxPosition = 63;

    public static void Register(ScriptDispatcher dispatcher, GameContent content, GameDays days, Random? draws)
    {
        var random = draws ?? new Random();
        var progression = new Progression.ServerProgression(content, days);
        dispatcher.Register(BundleService, "Draw", DrawSchema(), context => Draw(context, content, progression));
        dispatcher.Register(BundleService, "DrawBooster", new RecordSchema().Required("bundleName", ValueRule.Text(32, allowEmpty: false)),
            context => DrawBooster(context, content, random));
        dispatcher.Register(BundleService, "GetAllBoosters", RecordSchema.Empty, _ => GetAllBoosters(content));
    }

    /// <summary>
    /// Final positions up to 63 (a retired car reports the car count or more), team ranks −1 to 13
    /// (the developer switch may send one below the first), race type 0 (sprint) to 9. The sponsor
    /// cash and the league-point gap do not change the reward and take any 32-bit value (sponsor
    /// cash not below 0): the game resends a refused reward request without end.
    /// </summary>
    private static RecordSchema DrawSchema() => new RecordSchema()
        .Required("pos1", ValueRule.Int(0, MaxPosition))
        .Required("pos2", ValueRule.Int(0, MaxPosition))
        .Required("sponsorMultiplier", ValueRule.Int(0))
        .Required("objectiveIncome", ValueRule.Int(0))
        .Required("teamPos", ValueRule.Int(-1, 13))
        .Required("oppPos", ValueRule.Int(-1, 13))
        .Required("lpDiff", ValueRule.Int())
        .Required("raceType", ValueRule.Int(0, 9));

    /// <summary>
    /// The race reward, answered the same to every resend of one race: "XP" is the experience of the
    /// two final positions in the table of the race type (sprint 0, endurance otherwise; a position
    /// beyond the table, a retired car's, gives none) plus a bonus for a victory; "Victory" is the
    /// player's team ranked ahead of the rival's ("teamPos" below "oppPos"); "Points" is the
    /// league-point entry of the player's division in "WinnerPoints" or "LoserPoints", as the race's
    /// credit counts it. The division is that of the points the race began with, before its stake
    /// (kept with the open race's key, so every resend before the credit reads the same; with no
    /// open race, the stored points), counted over the division cut-offs and never below the first.
    /// The sponsor figures and the league-point gap do not change the reward. The experience is
    /// held to what races may still give today; "XPEarnable" is what is left after this race.
    /// </summary>
    private static BackendRecord Draw(ScriptContext context, GameContent content, Progression.ServerProgression progression)
    {
        var a = context.Attributes;
        var victory = a.GetInt("teamPos") < a.GetInt("oppPos");
        var earnable = progression.XpEarnableToday(context, progression.Read(context));
        var xp = Math.Min(earnable, RaceXp(content, a.GetInt("raceType") == 0, a.GetInt("pos1")!.Value, a.GetInt("pos2")!.Value, victory));
        var points = Json.Ints(content.Constants, victory ? "WinnerPoints" : "LoserPoints") ?? [];
        var division = Division(content, Progression.ProgressionHandlers.PointsBeforeOpenRace(context, StoredLeaguePoints(context, content)));
        var reply = new BackendRecord().Set("XP", xp).Set("Victory", victory).Set("XPEarnable", earnable - xp);
        if (points.Count > 0) reply.Set("Points", points[Math.Clamp(division - 1, 0, points.Count - 1)].ToString(CultureInfo.InvariantCulture));
        return reply;
    }

    /// <summary>The experience of a race's two final positions in the table of its type, plus the victory bonus.</summary>
    public static int RaceXp(GameContent content, bool sprint, int pos1, int pos2, bool victory)
    {
        var table = Json.Ints(Json.Object(content.RaceRewards, "xpPerPosition"), sprint ? "sprint" : "endurance") ?? [];
        return XpOf(table, pos1) + XpOf(table, pos2) + (victory ? Json.Int(content.RaceRewards, "xpForVictory") ?? 0 : 0);
    }

    private static int XpOf(List<int> table, int position) => position < table.Count ? table[position] : 0;

    /// <summary>The global division (1 = the lowest) of a league-point total: the cut-offs reached, at least 1.</summary>
    public static int Division(GameContent content, int points)
    {
        var cutOffs = Json.Ints(content.RaceRewards, "divisionCutOffs") ?? [];
        var reached = cutOffs.TakeWhile(c => points >= c).Count();
        return Math.Max(1, reached);
    }

    /// <summary>The stored league points; a player that never saved has a new team's.</summary>
    private static int StoredLeaguePoints(ScriptContext context, GameContent content) =>
        Json.Int(PlayerRecords.Read(context, PlayerRecords.Save), "leaguePoints") ?? Json.Int(content.NewPlayer, "leaguePoints") ?? 0;

    /// <summary>The stored league of the player (`LeagueType` value); the lowest when none of the five is stored.</summary>
    public static int StoredLeague(ScriptContext context) =>
        Json.Int(PlayerRecords.Read(context, PlayerRecords.Save), "league") is int league && Leagues.Contains(league) ? league : DefaultLeague;

    /// <summary>The row of a booster for a league, or null when the content has none.</summary>
    public static JsonObject? Row(GameContent content, string name, int league) =>
        Json.Records(Json.List(content.Boosters, "boosters")).FirstOrDefault(r => Json.Text(r, "Name") == name && Json.Int(r, "League") == league);

    public static bool IsBooster(GameContent content, string name) =>
        Json.Records(Json.List(content.Boosters, "boosters")).Any(r => Json.Text(r, "Name") == name);

    /// <summary>The catalogue cards of a booster, by rarity (index = `CardRarity`).</summary>
    public static List<int>[] Pools(GameContent content, string name)
    {
        var pools = CountColumns.Select(_ => new List<int>()).ToArray();
        foreach (var card in Json.Records(content.Catalogue))
        {
            if (Json.Texts(card, "BundleId")?.Contains(name) != true) continue;
            if (Json.Int(card, "Id") is int id && Json.Int(card, "CardRarity") is int rarity && rarity >= 0 && rarity < pools.Length) pools[rarity].Add(id);
        }
        return pools;
    }

    /// <summary>
    /// Draws a booster for the player's stored league: exactly the count of each rarity the row
    /// announces, each card drawn from the booster's cards of that rarity (copies may repeat, a copy
    /// of an owned card levels it up), commons first and the rarest last. Nothing is stored: the
    /// game credits the cards itself and saves its inventory. A name the boosters do not know is
    /// refused; the content check makes sure every known booster has a row per league and cards for
    /// every count, so no entry is ever −1.
    /// </summary>
    private static BackendRecord DrawBooster(ScriptContext context, GameContent content, Random random) =>
        new BackendRecord().SetNode("itemsId", DrawCards(context, content, context.Attributes.GetString("bundleName")!, random));

    /// <summary>The cards of one booster drawn for the player's stored league (see "DrawBooster").</summary>
    public static JsonArray DrawCards(ScriptContext context, GameContent content, string name, Random random)
    {
        if (!IsBooster(content, name)) throw new ScriptException("bundleName", $"no booster named \"{name}\"");
        var row = Row(content, name, StoredLeague(context)) ?? throw new ScriptException("bundleName", $"booster \"{name}\" has no row for this league");
        var pools = Pools(content, name);
        var drawn = new JsonArray();
        lock (random)
        {
            for (var rarity = 0; rarity < CountColumns.Count; rarity++)
            {
                var count = Json.Int(row, CountColumns[rarity]) ?? 0;
                if (count > 0 && pools[rarity].Count == 0) throw new ScriptException("bundleName", $"booster \"{name}\" has no card of rarity {rarity}");
                for (var i = 0; i < count; i++) drawn.Add(pools[rarity][random.Next(pools[rarity].Count)]);
            }
        }
        return drawn;
    }

    /// <summary>
    /// The booster contents from the same rows the draws use ("Total" = the sum of the counts), and
    /// the blueprint drop rates per league and division: the share of each rarity among the cards of
    /// that league's "BLUEPRINT" booster, the same for every division of the league.
    /// </summary>
    private static BackendRecord GetAllBoosters(GameContent content)
    {
        var boosters = new JsonArray();
        foreach (var row in Json.Records(Json.List(content.Boosters, "boosters")))
        {
            var entry = new JsonObject { ["Name"] = Json.Text(row, "Name"), ["League"] = Json.Int(row, "League") };
            var total = 0;
            foreach (var column in CountColumns) total += Json.Int(row, column) ?? 0;
            entry["Total"] = total;
            foreach (var column in CountColumns) entry[column] = Json.Int(row, column) ?? 0;
            boosters.Add(entry);
        }
        var rates = new JsonArray();
        var divisions = Json.Ints(content.Constants, "DivisionsPerLeague") ?? [];
        foreach (var league in Leagues)
        {
            if (Row(content, "BLUEPRINT", league) is not JsonObject row) continue;
            var counts = CountColumns.Select(c => Json.Int(row, c) ?? 0).ToList();
            var total = Math.Max(1, counts.Sum());
            var index = LeagueIndex(league);
            var count = index < divisions.Count ? divisions[index] : 0;
            for (var division = 1; division <= count; division++)
            {
                rates.Add(new JsonObject
                {
                    ["league"] = league.ToString(CultureInfo.InvariantCulture),
                    ["division"] = division.ToString(CultureInfo.InvariantCulture),
                    ["common"] = (double)counts[0] / total,
                    ["rare"] = (double)counts[1] / total,
                    ["epic"] = (double)counts[2] / total,
                });
            }
        }
        return new BackendRecord().SetNode("boosters", boosters).SetNode("blueprintDropRates", rates);
    }

    /// <summary>The league index (LEAGUE_4 1 … LEAGUE_1 4, legend 5) of a `LeagueType` value.</summary>
    public static int LeagueIndex(int league) => league switch { 4 => 1, 3 => 2, 2 => 3, 1 => 4, 5 => 5, _ => 0 };
}
