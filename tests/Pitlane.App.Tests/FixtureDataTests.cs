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

    /// <summary>
    /// The top bar reads the level off the experience, while the level record unlocks buildings and
    /// circuits: a fixture whose two disagree shows a level it is not playing at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_seeded_players_level_is_the_one_its_experience_reaches(string fixture)
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        var root = JsonNode.Parse(File.ReadAllText(FixtureLaunchTests.Shipped(fixture)))!.AsObject();
        var prefs = new[] { root["playerPref"] }.Concat((root["otherPlayers"] as JsonArray ?? []).Select(p => p?["playerPref"]));

        var wrong = prefs.OfType<JsonObject>()
            .Where(p => p["level"] is not null && p["xp"] is not null)
            .Select(p => (Name: (string?)p["name"], Level: (int)p["level"]!, Reached: ProgressionTables.Level(content, (int)p["xp"]!)))
            .Where(p => p.Level != p.Reached);

        Assert.Empty(wrong);
    }
}
