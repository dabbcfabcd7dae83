/*
 * Checks that what a client saves through SaveService comes back through LoadService's LoadAll,
 * for the player who saved it and nobody else. Each test signs a device in on the harness's
 * server, sends script requests with Script, and reads the reply's ScriptData. Saves and loads do
 * not mirror each other: separate save calls fill separate members of the one LoadAll reply, and
 * the server adds members of its own. SaveRecord supplies a full sample save.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

public class PlayerRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own harness
    /// and Dispose ends it.
    /// </summary>
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// In this raw string single braces are JSON and only the doubled ones insert a value. The name
    /// goes in unescaped, so a quote or backslash in it would break the JSON. Leave out playerId
    /// and applications: the server fills those, and the round-trip test compares each key present
    /// here with the reply.
    /// </summary>
    internal static BackendRecord SaveRecord(string name) => BackendRecord.Parse($$"""
        {
          "name": "{{name}}", "currencies": [{"type": "SOFT", "value": 1500}, {"type": "HARD", "value": 20}],
          "league": 4, "level": 3, "xp": 250, "tipIndex": 2, "leaguePoints": 130, "winStreak": 0, "saveVersion": 3,
          "stats": "{\"races\":2}", "logo": "logo_1", "teamId": "-1", "tutorialProgression": "DONE", "languageCode": "en",
          "reachedMilestones": ["Level 1", "Level 2"], "lastMilestoneDate": 1767225600123.0, "shopDate": 0,
          "kVAuthentified": false, "totalMetersTraveled": 1234.0, "boughtOffers": [0, 0, 1, 0, 0, 0],
          "buildingLevels": [0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
          "buildingSlots": [{"EMPTY": [-1]}, {"FACTORY": [1014, 4011]}],
          "questsProgress": [{"id": "Q1D", "progress": 1, "rewardClaimed": false, "isDaily": true}],
          "selectedFlag": "GB", "usedLiveries": [101401], "lastCarUsed": 1014
        }
        """)!;

    [Fact]
    public void A_saved_record_comes_back_from_load_all_as_written_after_a_reconnect_plus_the_server_members()
    {
        var client = _h.SignedIn("device-A");
        var saved = SaveRecord("Guest12345");
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(saved)).HasErrors);

        // The load runs over a second connection with no explicit sign-in by the test, so the
        // server has to find the same player again and read back what it stored.
        client.Disconnect();
        client.Reconnect();
        client.Pump();
        var reply = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll"));

        Assert.False(reply.HasErrors, reply.ErrorsJson);
        var pref = reply.ScriptData.GetRecord("playerPref")!;
        // Neither playerId nor applications is in the saved record, so both values must have been
        // added on the server's side.
        Assert.Equal(client.PlayerId, pref.GetString("playerId"));
        Assert.Equal([], pref.GetStringList("applications")!);
        // Comparing JSON text is stricter than comparing values: 1234.0 returned as 1234, or a
        // nested list in another order, would fail. Only the saved keys are walked, so extra
        // members in the reply are allowed.
        foreach (var key in saved.Keys) Assert.Equal(saved.GetNode(key)!.ToJsonString(), pref.GetNode(key)!.ToJsonString());
        // The save holds 1767225600123 milliseconds since 1970, which is midnight UTC on 1 January
        // 2026 plus 123 ms; rounding to seconds would fail here.
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc), pref.GetDate("lastMilestoneDate"));
    }

    /// <summary>
    /// With nothing stored, LoadAll still answers a usable playerPref instead of leaving it out.
    /// The null tutorialProgression tells such a player from one whose save says DONE.
    /// </summary>
    [Fact]
    public void A_player_that_never_saved_loads_a_starting_record()
    {
        var client = _h.SignedIn("device-A");
        var pref = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll")).ScriptData.GetRecord("playerPref")!;
        Assert.Equal(1, pref.GetInt("level"));
        Assert.Equal(0, pref.GetInt("xp"));
        Assert.Equal("-1", pref.GetString("teamId"));
        Assert.Equal(client.PlayerId, pref.GetString("playerId"));
        Assert.Null(pref.GetString("tutorialProgression"));
    }

    [Fact]
    public void Inventory_timed_events_and_livery_colours_come_back_whole_with_end_times_to_the_millisecond()
    {
        var client = _h.SignedIn("device-A");
        // One save carries two lists under "data" and "itemPresets"; the load returns them as two
        // top-level members, "inventory" and "itemPresets".
        var inventory = BackendRecord.Parse("""
            {"data": [{"Id": 1014, "Count": 4, "Level": 3, "IsUsed": true, "Slot": 2, "AcquisitionDate": "3/1/2026 12:00:00 PM", "MaxLevel": 10}],
             "itemPresets": [{"carID": 1014, "items": [1014, 4011]}]}
            """)!;
        // The end times come in two forms, a number of milliseconds and a text. Each must return
        // in the form it was sent: 1772366442123 is 12:00:42.123 UTC on 1 March 2026, and the text
        // must not be turned into a number.
        var events = BackendRecord.Parse("""
            {"data": [{"ID": "ConstructBuilding", "itemID": 3, "endTime": 1772366442123, "researchBlueprints": null, "researchRarity": null},
                      {"ID": "ResearchBlueprints", "itemID": -1, "endTime": "2026-03-01T12:30Z", "researchBlueprints": [1, 0, 2], "researchRarity": [-5, 80, 25]}]}
            """)!;
        // Colours are sent as a bare list of records, unlike the two saves above, which wrap
        // theirs in "data".
        var colours = new[] { new BackendRecord().Set("Name", "LIVERY_A").Set("Colors", [1, 2, 3]) };
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayerInventory").SetData(inventory)).HasErrors);
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SaveTimedEvents").SetData(events)).HasErrors);
        Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SaveLiveryColors").SetData(colours)).HasErrors);

        var data = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll")).ScriptData;

        Assert.Equal(inventory.GetNode("data")!.ToJsonString(), data.GetNode("inventory")!.ToJsonString());
        Assert.Equal(inventory.GetNode("itemPresets")!.ToJsonString(), data.GetNode("itemPresets")!.ToJsonString());
        var timed = data.GetRecordList("timedEvents")!;
        Assert.Equal(1772366442123.0, timed[0].GetDateMilliseconds("endTime"));
        Assert.Equal("2026-03-01T12:30Z", timed[1].GetString("endTime"));
        Assert.Equal([1, 2, 3], data.GetRecordList("playerLiveryColors")![0].GetIntList("Colors")!);
    }

    [Fact]
    public void A_player_reads_only_its_own_records()
    {
        var alice = _h.SignedIn("device-A");
        var bob = _h.SignedIn("device-B");
        Script(alice, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(SaveRecord("Alice")));

        // Bob loads after Alice has saved but has saved nothing himself, so a load that ignored
        // the caller would show her name here instead of null.
        var bobs = Script(bob, new ScriptRequest("LoadService").SetServiceId("LoadAll")).ScriptData.GetRecord("playerPref")!;
        var alices = Script(alice, new ScriptRequest("LoadService").SetServiceId("LoadAll")).ScriptData.GetRecord("playerPref")!;

        Assert.Null(bobs.GetString("name"));
        Assert.Equal(bob.PlayerId, bobs.GetString("playerId"));
        Assert.Equal("Alice", alices.GetString("name"));
    }

    [Fact]
    public void Content_added_to_the_load_all_reply_arrives_with_the_stored_records()
    {
        // A second harness is needed because the extra content is added in the callback that sets
        // the server up; the one in the field has none.
        using var h = new Harness(server => server.Options.LoadAllContent.Add(new Constants()));
        var client = h.SignedIn("device-A");
        var data = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll")).ScriptData;
        Assert.Equal("1.0.0", data.GetString("RequiredVersion"));
        Assert.NotNull(data.GetRecord("playerPref"));
    }

    private sealed class Constants : Handlers.ILoadAllContent
    {
        /// <summary>
        /// Writes straight into the reply, so RequiredVersion ends up beside playerPref at the top
        /// level, not inside it.
        /// </summary>
        public void AddTo(BackendRecord reply, Scripts.ScriptContext context) => reply.Set("RequiredVersion", "1.0.0");
    }
}
