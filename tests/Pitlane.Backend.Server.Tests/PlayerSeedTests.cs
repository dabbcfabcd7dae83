/*
 * Checks PlayerSeed, which writes a JSON fixture into the server's store for a device so that the
 * device's next sign-in finds a ready player. The tests seed first, then sign in under the same
 * device name and read the result through LoadAll, so they see what a game client would see. State
 * builds the valid fixtures; the faulty ones are written inline.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

public class PlayerSeedTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The forged playerId, the team and the application list are there to be overruled: the server
    /// must answer its own values for them. Leaving the inventory out gives a second fixture that
    /// lacks a record the first one had.
    /// </summary>
    private static JsonObject State(string name, int cash, bool withInventory = true)
    {
        var state = JsonNode.Parse($$"""
            {
              "playerPref": { "name": "{{name}}", "playerId": "forged", "teamId": "team-x", "applications": ["a"],
                "currencies": [{"type": "SOFT", "value": {{cash}}}], "level": 7, "xp": 10, "tutorialProgression": "DONE" },
              "scene": { "open": "options" }
            }
            """)!.AsObject();
        if (withInventory)
        {
            state["inventory"] = JsonNode.Parse("""[{"Id": 1014, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 0}]""");
        }
        return state;
    }

    private ScriptReply LoadAll(BackendClient client) => Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll"));

    [Fact]
    public void A_seeded_device_loads_the_fixture_as_its_own_player_with_the_server_members_kept_the_servers()
    {
        var id = PlayerSeed.Seed(_h.Server, "device-A", State("Rivet Racing", 48250));
        var client = _h.SignedIn("device-A");

        var reply = LoadAll(client);

        // Seed returns the player id before any sign-in, and the device must then sign in as that
        // very player.
        Assert.Equal(id, client.PlayerId);
        var pref = reply.ScriptData.GetRecord("playerPref")!;
        Assert.Equal("Rivet Racing", pref.GetString("name"));
        Assert.Equal(7, pref.GetInt("level"));
        Assert.Equal(id, pref.GetString("playerId"));
        Assert.Equal("-1", pref.GetString("teamId"));
        Assert.Equal([], pref.GetStringList("applications")!);
        Assert.Equal(1014, reply.ScriptData.GetNode("inventory")![0]!["Id"]!.GetValue<int>());
    }

    /// <summary>
    /// The second fixture has no inventory, so a null inventory afterwards shows that the old
    /// records were removed and not merged with the new ones.
    /// </summary>
    [Fact]
    public void Seeding_again_replaces_every_record_of_that_player_and_keeps_its_id()
    {
        var first = PlayerSeed.Seed(_h.Server, "device-A", State("First", 10));
        var second = PlayerSeed.Seed(_h.Server, "device-A", State("Second", 20, withInventory: false));
        var client = _h.SignedIn("device-A");

        var reply = LoadAll(client);

        Assert.Equal(first, second);
        Assert.Equal("Second", reply.ScriptData.GetRecord("playerPref")!.GetString("name"));
        Assert.Null(reply.ScriptData.GetNode("inventory"));
    }

    /// <summary>
    /// Each case pairs a fixture with the word its error must contain: a missing playerPref, a text
    /// where a number belongs, an inventory item without Count, an event without itemID, and an
    /// unknown key.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": {}}""", "playerPref")]
    [InlineData("""{"playerPref": {"level": "seven"}}""", "level")]
    [InlineData("""{"playerPref": {"level": 1}, "inventory": [{"Id": 1}]}""", "Count")]
    [InlineData("""{"playerPref": {"level": 1}, "timedEvents": [{"ID": "CarOrder"}]}""", "itemID")]
    [InlineData("""{"playerPref": {"level": 1, "wings": 2}}""", "wings")]
    public void A_faulty_fixture_names_its_fault_and_writes_nothing(string json, string named)
    {
        var fault = Assert.Throws<InvalidDataException>(() => PlayerSeed.Seed(_h.Server, "device-B", JsonNode.Parse(json)!.AsObject()));
        Assert.Contains(named, fault.Message, StringComparison.Ordinal);

        var client = _h.SignedIn("device-B");
        Assert.Null(LoadAll(client).ScriptData.GetRecord("playerPref")!.GetString("tutorialProgression"));
    }

    [Fact]
    public void Other_players_are_seeded_each_under_a_stable_device_of_its_own()
    {
        var others = new JsonArray(State("Rival One", 1), State("Rival Two", 2));
        var ids = PlayerSeed.SeedOthers(_h.Server, others);
        // The clone keeps the second call independent of anything the first may have done to the
        // array's nodes.
        var again = PlayerSeed.SeedOthers(_h.Server, (JsonArray)others.DeepClone());

        Assert.Equal(2, ids.Distinct().Count());
        Assert.Equal(ids, again);
        // Devices are numbered from zero in list order, so suffix 1 is the second entry, Rival
        // Two.
        var rival = _h.SignedIn(PlayerSeed.OtherDevicePrefix + "1");
        Assert.Equal("Rival Two", LoadAll(rival).ScriptData.GetRecord("playerPref")!.GetString("name"));
    }
}
