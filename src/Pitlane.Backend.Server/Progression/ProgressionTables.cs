using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Content;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The level curve of Progression.json and the league cut-offs (the division cut-offs of the race
/// rewards, split into leagues by "DivisionsPerLeague"): the same tables the server credits by and
/// the milestone requests serve.
/// </summary>
public static class ProgressionTables
{
    /// <summary>The experience at which each level begins, level 1 first.</summary>
    public static List<int> LevelXp(GameContent content) =>
        Json.Records(Json.List(content.Progression, "levels")).Select(l => Json.Int(l, "xp") ?? 0).ToList();

    /// <summary>1 plus the number of consecutive level thresholds from level 2 on that the experience reaches.</summary>
    public static int Level(GameContent content, int xp)
    {
        var table = LevelXp(content);
        var level = 1;
        for (var i = 1; i < table.Count && xp >= table[i]; i++) level = i + 1;
        return level;
    }

    /// <summary>
    /// The cut-off rows by league index (row 0 has none): entry d of a row is where division d
    /// begins, entry 0 unused; a league is entered at its highest-numbered division.
    /// </summary>
    public static int[][] CutOffRows(GameContent content)
    {
        var divisions = Json.Ints(content.Constants, "DivisionsPerLeague") ?? [];
        var flat = Json.Ints(content.RaceRewards, "divisionCutOffs") ?? [];
        var rows = new int[divisions.Count][];
        var next = 0;
        for (var r = 0; r < divisions.Count; r++)
        {
            var count = Math.Max(0, divisions[r]);
            rows[r] = new int[count + 1];
            for (var d = count; d >= 1; d--) rows[r][d] = next < flat.Count ? flat[next++] : int.MaxValue;
        }
        return rows;
    }

    /// <summary>The league index and division of the last cut-off reached; (0, 0) below every cut-off.</summary>
    public static (int LeagueIndex, int Division) Place(GameContent content, int points)
    {
        var rows = CutOffRows(content);
        (int, int) place = (0, 0);
        for (var r = 0; r < rows.Length; r++)
        {
            for (var d = rows[r].Length - 1; d >= 1; d--)
            {
                if (points < rows[r][d]) return place;
                place = (r, d);
            }
        }
        return place;
    }

    /// <summary>The `LeagueType` value of the league the points fall in (DEFAULT 0 below every cut-off).</summary>
    public static int League(GameContent content, int points) => LeagueType(Place(content, points).LeagueIndex);

    /// <summary>League index → `LeagueType` value (and back: the table is its own inverse).</summary>
    public static int LeagueType(int index) => index switch { 1 => 4, 2 => 3, 3 => 2, 4 => 1, 5 => 5, _ => 0 };

    /// <summary>The level milestones: "Level N" at its experience, with what Milestones.json says it pays or unlocks.</summary>
    public static JsonArray LevelMilestones(GameContent content)
    {
        var list = new JsonArray();
        var table = LevelXp(content);
        var rewards = Rewards(content, "levels");
        for (var i = 0; i < table.Count; i++)
        {
            var id = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
            list.Add(Milestone(id, table[i], rewards.GetValueOrDefault(id)));
        }
        return list;
    }

    /// <summary>
    /// "Starter" at 0, then one milestone "L{league}D{division}" per cut-off, lowest first, each
    /// followed by its steps (their own points, between it and the next division).
    /// </summary>
    public static JsonArray LeagueMilestones(GameContent content)
    {
        var rewards = Rewards(content, "league");
        var list = new JsonArray();
        foreach (var (id, points) in Divisions(content))
        {
            list.Add(Milestone(id, points, rewards.GetValueOrDefault(id)));
            foreach (var step in Steps(content, id))
            {
                list.Add(Milestone(Json.Text(step, "id")!, Json.Int(step, "pointsValue") ?? 0, step));
            }
        }
        return list;
    }

    /// <summary>"Starter" at 0, then each division "L{league}D{division}" at its cut-off, lowest first.</summary>
    public static List<(string Id, int Points)> Divisions(GameContent content)
    {
        var divisions = new List<(string, int)> { ("Starter", 0) };
        var rows = CutOffRows(content);
        for (var r = 1; r < rows.Length; r++)
        {
            for (var d = rows[r].Length - 1; d >= 1; d--) divisions.Add((string.Create(CultureInfo.InvariantCulture, $"L{LeagueType(r)}D{d}"), rows[r][d]));
        }
        return divisions;
    }

    /// <summary>A division's steps in Milestones.json ("{division}_stepK"), lowest points first.</summary>
    public static IEnumerable<JsonObject> Steps(GameContent content, string divisionId) =>
        Json.Records(Json.List(content.Milestones, "league"))
            .Where(m => Json.Text(m, "id") is { } id && id.StartsWith(divisionId + "_step", StringComparison.Ordinal))
            .OrderBy(m => Json.Int(m, "pointsValue") ?? 0);

    /// <summary>Whether a milestone of Milestones.json pays (cash, credits, a booster, cards) rather than unlocks.</summary>
    public static bool IsConsumable(JsonObject? reward) =>
        reward is not null && ((Json.Int(reward, "softCurrency") ?? 0) > 0 || (Json.Int(reward, "hardCurrency") ?? 0) > 0
            || Json.List(reward, "boosters") is { Count: > 0 } || Json.List(reward, "cards") is { Count: > 0 });

    private static Dictionary<string, JsonObject> Rewards(GameContent content, string track)
    {
        var rewards = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var record in Json.Records(Json.List(content.Milestones, track)))
        {
            if (Json.Text(record, "id") is { } id) rewards.TryAdd(id, record);
        }
        return rewards;
    }

    /// <summary>One milestone as the tracks read it: every list present, names and ids wrapped in their records.</summary>
    private static JsonObject Milestone(string id, int points, JsonObject? reward)
    {
        static JsonArray Wrapped(JsonObject? reward, string list, string key, bool numbers = false) =>
            new(Json.List(reward, list)?.Select(v => (JsonNode?)new JsonObject { [key] = numbers ? JsonValue.Create(v!.GetValue<int>()) : JsonValue.Create(v!.GetValue<string>()) }).ToArray() ?? []);

        var consumable = IsConsumable(reward);
        return new JsonObject
        {
            ["id"] = id,
            ["isConsumable"] = consumable,
            ["buildings"] = Wrapped(reward, "buildings", "buildingName"),
            ["tracks"] = Wrapped(reward, "tracks", "trackName"),
            ["blueprints"] = new JsonArray(),
            ["cards"] = Wrapped(reward, "cards", "itemId", numbers: true),
            ["bundles"] = Wrapped(reward, "bundles", "BundleName"),
            ["carCategories"] = new JsonArray(Json.Ints(reward, "carCategories")?.Select(c => (JsonNode?)c).ToArray() ?? []),
            ["dailyRaces"] = reward?["dailyRaces"]?.GetValueKind() == System.Text.Json.JsonValueKind.True,
            ["boosters"] = Wrapped(reward, "boosters", "boosterName"),
            ["softCurrency"] = Json.Int(reward, "softCurrency") ?? 0,
            ["hardCurrency"] = Json.Int(reward, "hardCurrency") ?? 0,
            ["pointsValue"] = points,
        };
    }

    /// <summary>
    /// The experience races may give in one game day at a level: its "dailyLimitXP", the last
    /// level's beyond the table; no limit without a table.
    /// </summary>
    public static int DailyXpLimit(GameContent content, int level)
    {
        var levels = Json.Records(Json.List(content.Progression, "levels")).ToList();
        if (levels.Count == 0) return int.MaxValue;
        return Json.Int(levels[Math.Clamp(level - 1, 0, levels.Count - 1)], "dailyLimitXP") ?? int.MaxValue;
    }

    /// <summary>The daily experience limits, one single-pair record per level.</summary>
    public static JsonArray DailyLimits(GameContent content) =>
        new(Json.Records(Json.List(content.Progression, "levels")).Select(l => (JsonNode?)new JsonObject { ["limit"] = Json.Int(l, "dailyLimitXP") ?? 0 }).ToArray());
}
