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

    /// <summary>The level milestones: "Level N" at its experience, no rewards (the level track's rewards are not served here).</summary>
    public static JsonArray LevelMilestones(GameContent content)
    {
        var list = new JsonArray();
        var table = LevelXp(content);
        for (var i = 0; i < table.Count; i++) list.Add(Milestone("Level " + (i + 1).ToString(CultureInfo.InvariantCulture), table[i]));
        return list;
    }

    /// <summary>"Starter" at 0, then one milestone "L{league}D{division}" per cut-off, lowest first.</summary>
    public static JsonArray LeagueMilestones(GameContent content)
    {
        var list = new JsonArray { Milestone("Starter", 0) };
        var rows = CutOffRows(content);
        for (var r = 1; r < rows.Length; r++)
        {
            for (var d = rows[r].Length - 1; d >= 1; d--)
                list.Add(Milestone(string.Create(CultureInfo.InvariantCulture, $"L{LeagueType(r)}D{d}"), rows[r][d]));
        }
        return list;
    }

    private static JsonObject Milestone(string id, int points) => new()
    {
        ["id"] = id,
        ["isConsumable"] = false,
        ["buildings"] = new JsonArray(),
        ["tracks"] = new JsonArray(),
        ["blueprints"] = new JsonArray(),
        ["cards"] = new JsonArray(),
        ["bundles"] = new JsonArray(),
        ["boosters"] = new JsonArray(),
        ["softCurrency"] = 0,
        ["hardCurrency"] = 0,
        ["pointsValue"] = points,
    };

    /// <summary>The daily experience limits, one single-pair record per level.</summary>
    public static JsonArray DailyLimits(GameContent content) =>
        new(Json.Records(Json.List(content.Progression, "levels")).Select(l => (JsonNode?)new JsonObject { ["limit"] = Json.Int(l, "dailyLimitXP") ?? 0 }).ToArray());
}
