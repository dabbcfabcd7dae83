using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Progression;

namespace Pitlane.App.Tests;

/// <summary>The stored players the scene launcher opens screens over are states a real team can be in.</summary>
public sealed class FixtureDataTests
{
    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Path.GetDirectoryName(FixtureLaunchTests.Shipped("README.md"))!, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(path));
        }

        return data;
    }

    /// <summary>The seeded players whose recorded figure is not the one the rule gives for their points.</summary>
    private static List<(string? Name, int Recorded, int Reached)> Disagreeing(string fixture, string recorded, string points, Func<GameContent, int, int> rule)
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        var root = JsonNode.Parse(File.ReadAllText(FixtureLaunchTests.Shipped(fixture)))!.AsObject();
        var prefs = new[] { root["playerPref"] }.Concat((root["otherPlayers"] as JsonArray ?? []).Select(p => p?["playerPref"]));
        return [.. prefs.OfType<JsonObject>()
            .Where(p => p[recorded] is not null && p[points] is not null)
            .Select(p => (Name: (string?)p["name"], Recorded: (int)p[recorded]!, Reached: rule(content, (int)p[points]!)))
            .Where(p => p.Recorded != p.Reached)];
    }

    /// <summary>
    /// The top bar reads the level off the experience, while the level record unlocks buildings and
    /// circuits: a fixture whose two disagree shows a level it is not playing at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_seeded_players_level_is_the_one_its_experience_reaches(string fixture)
    {
        Assert.Empty(Disagreeing(fixture, "level", "xp", ProgressionTables.Level));
    }

    /// <summary>
    /// The top bar and the boosters' promise read the league off the cups, while the backend draws a
    /// booster's cards for the stored league: a fixture whose two disagree opens a silver booster
    /// "of 5 cards" that deals 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_seeded_players_league_is_the_one_its_cups_reach(string fixture)
    {
        Assert.Empty(Disagreeing(fixture, "league", "leaguePoints", ProgressionTables.League));
    }

    /// <summary>
    /// A research can only be launched with researchers in the slots, and they stay seated while it
    /// runs: a running order with an empty research team, or whose part counts are not those of the
    /// seated researchers, is a plaza no player can see.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_running_research_has_the_researchers_that_launched_it_seated(string fixture)
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        var root = JsonNode.Parse(File.ReadAllText(FixtureLaunchTests.Shipped(fixture)))!.AsObject();
        var orders = (root["timedEvents"] as JsonArray ?? []).OfType<JsonObject>().Where(e => (string?)e["ID"] == "ResearchBlueprints").ToList();
        if (orders.Count == 0)
        {
            return;
        }

        var subcategories = content.Catalogue.OfType<JsonObject>()
            .Where(c => (int?)c["ItemType"] == ResearchTeamType)
            .ToDictionary(c => (int)c["Id"]!, c => (int)c["ItemSubcategory"]!);
        var seated = (root["inventory"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(i => (bool?)i["IsUsed"] == true && subcategories.ContainsKey((int)i["Id"]!))
            .Select(i => subcategories[(int)i["Id"]!])
            .ToList();
        int[] counts = [.. ResearcherOrder.Select(s => seated.Count(c => c == s))];

        Assert.NotEmpty(seated);
        Assert.All(orders, o => Assert.Equal(counts, (o["researchBlueprints"] as JsonArray ?? []).Select(n => (int)n!)));
    }

    private const int ResearchTeamType = 11;

    /// <summary>The aero, chassis and engine researchers, in the order a research counts its parts.</summary>
    private static readonly int[] ResearcherOrder = [32, 30, 31];
}
