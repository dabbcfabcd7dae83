/*
 * Checks what one player can read about another through "PublicData", and what a progress reset
 * removes. Rival stores a save, an inventory and a rating through three requests, with known
 * figures and recognisable private values; a second client then asks for that player by id. The
 * server needs the game content registered for this, so each test's harness gets the handlers as
 * it is built. The reset test borrows its save and its board queries from LeaderboardTests.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Social;

/// <summary>"PublicData": another player's figures from the stored records, only the public keys, never a private value.</summary>
public sealed class PublicDataTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so no test may change it.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(GameContent.DefaultFolder);
    /// <summary>
    /// The callback runs once the server exists and before the in-memory backend is made, so the
    /// handlers are there before any client connects.
    /// </summary>
    private readonly Harness _h = new(server => ContentHandlers.Register(server, Content), SignInLimits.Off);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The figures here return under other names: two purchasedCars become carsOwned 2, and the
    /// used livery 100103 becomes currentLivery. The two currency values and the "canary" texts
    /// must not come back at all.
    /// </summary>
    internal static BackendRecord RivalSave() => BackendRecord.Parse("""
        {"name": "Apex Hunters", "level": 4, "xp": 10, "tutorialProgression": "DONE", "selectedFlag": "GB", "PictureUploadID": "pic-7",
         "totalRaceCompeted": 88, "totalRaceWon": 40, "totalMetersTraveled": 1843000.5, "purchasedCars": [1001, 1002], "usedLiveries": [100103],
         "currencies": [{"type": "SOFT", "value": 987651}, {"type": "HARD", "value": 987652}], "KVUID": "canary-account-id", "languageCode": "canary-lang"}
        """)!;

    /// <summary>
    /// Three entries are in use, the car 1001 and two parts, yet cardsEquipped is expected to be 2,
    /// so the car is not counted there. The count 987653 is one more value that must stay private.
    /// </summary>
    internal static JsonArray RivalInventory() => (JsonArray)JsonNode.Parse("""
        [{"Id": 1001, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 0},
         {"Id": 5101, "Count": 2, "Level": 3, "IsUsed": true, "Slot": 1},
         {"Id": 5201, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 2},
         {"Id": 5402, "Count": 1, "Level": 1, "IsUsed": false, "Slot": 3},
         {"Id": 5301, "Count": 987653, "Level": 1, "IsUsed": false, "Slot": 0}]
        """)!;

    private BackendClient Rival()
    {
        var rival = _h.SignedIn("device-rival");
        // Each step of the setup is asserted, so a refused save shows up here and not later as a
        // wrong public figure.
        Assert.False(Script(rival, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(RivalSave())).HasErrors);
        var inventory = new BackendRecord().SetNode("data", RivalInventory());
        Assert.False(Script(rival, new ScriptRequest("SaveService").SetServiceId("SavePlayerInventory").SetData(inventory)).HasErrors);
        // The inputs test the conversion: 90.4 comes back as 90, 37 unchanged, and 120 as 100, the
        // upper limit. "tireStrat" is published as "tireStrategy".
        var perf = new BackendRecord().Set("tireStrat", 90.4).Set("overtaking", 37).Set("driverPace", 120);
        Assert.False(Script(rival, new ScriptRequest("ServiceR").SetServiceId("ComputePlayerPerf").SetData(perf)).HasErrors);
        return rival;
    }

    [Fact]
    public void Another_players_figures_come_from_its_records_and_carry_only_the_public_keys()
    {
        var rival = Rival();
        var viewer = _h.SignedIn("device-viewer");
        var reply = Script(viewer, new ScriptRequest("PublicData").Set("requestedPlayerId", rival.PlayerId!));
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        var data = reply.ScriptData.GetRecord("publicData")!;
        // An exact list, so any new key in the public record has to be added here deliberately.
        Assert.Equal(["carRarity", "cardsEquipped", "cardsOwned", "carsOwned", "currentLivery", "distanceDriven", "driverPace", "flag", "leaguePoints", "level", "maxPi", "overtaking", "pi", "pictureId", "teamName", "tireStrategy", "totalRaceCompleted", "totalRaceWon"], data.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("Apex Hunters", "GB", "pic-7", "100103"), (data.GetString("teamName"), data.GetString("flag"), data.GetString("pictureId"), data.GetString("currentLivery")));
        Assert.Equal((88, 40, 5, 2, 2), (data.GetInt("totalRaceCompleted"), data.GetInt("totalRaceWon"), data.GetInt("cardsOwned"), data.GetInt("cardsEquipped"), data.GetInt("carsOwned")));
        Assert.Equal((90, 37, 100), (data.GetInt("tireStrategy"), data.GetInt("overtaking"), data.GetInt("driverPace")));
        Assert.Equal(1843000.5, data.GetDouble("distanceDriven")!.Value, 1);
        // The car 1001 (28, 33, 38, 70, cap 190) with its part at level 3 and the aero part at level 2, the unequipped brake left out.
        Assert.Equal((190, 0), (data.GetInt("maxPi"), data.GetInt("carRarity")));
        // A range leaves room for the exact formula while still holding the result to the car's
        // cap of 190.
        Assert.InRange(data.GetInt("pi")!.Value, 170, 190);
        var text = reply.ScriptData.ToJson();
        foreach (var canary in new[] { "987651", "987652", "987653", "canary" })
            Assert.DoesNotContain(canary, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// "quiet" has signed in but saved nothing, so the answer is made of defaults: level 1, zeros
    /// and an empty livery, with no error.
    /// </summary>
    [Fact]
    public void A_player_without_records_gets_the_defaults_and_an_unknown_player_is_an_error_that_changes_nothing()
    {
        var quiet = _h.SignedIn("device-quiet");
        var viewer = _h.SignedIn("device-viewer");
        var data = Script(viewer, new ScriptRequest("PublicData").Set("requestedPlayerId", quiet.PlayerId!)).ScriptData.GetRecord("publicData")!;
        Assert.Equal((1, 0, 0, "", 0), (data.GetInt("level"), data.GetInt("leaguePoints"), data.GetInt("pi"), data.GetString("currentLivery"), data.GetInt("cardsEquipped")));

        var before = _h.Dump();
        // The second id would alter a query built by joining text; passed as a plain value it just
        // matches no player.
        foreach (var bad in new[] { "no-such-player", "' OR 1=1 --" })
        {
            var reply = Script(viewer, new ScriptRequest("PublicData").Set("requestedPlayerId", bad));
            Assert.True(reply.HasErrors);
        }

        Assert.True(Script(viewer, new ScriptRequest("PublicData").Set("requestedPlayerId", "x").Set("extra", 1)).HasErrors);
        // One comparison covers all the refused requests above, since the dump was taken before
        // the first of them.
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void A_progress_reset_takes_the_player_off_the_leaderboard_and_keeps_the_public_name()
    {
        var viewer = _h.SignedIn("device-viewer");
        var reset = _h.SignedIn("device-reset");
        foreach (var (client, name) in new[] { (viewer, "viewer"), (reset, "reset") })
            Assert.False(Script(client, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(LeaderboardTests.Save(name))).HasErrors);
        // No points were seeded for either player, so a save past the tutorial is enough to be
        // ranked.
        Assert.Equal(2, LeaderboardTests.PageOf(viewer, 10, 0).ScriptData.GetRecordList("data")!.Count);

        Assert.False(Script(reset, new ScriptRequest("HardReset")).HasErrors);
        Assert.Equal(["viewer"], LeaderboardTests.PageOf(viewer, 10, 0).ScriptData.GetRecordList("data")!.Select(r => r.GetString("userName")));
        Assert.Empty(LeaderboardTests.OwnOf(reset).ScriptData.GetRecordList("LeagueLeaderboard")!);
        // The viewer asks in capitals for the name saved as "reset". TAKEN shows that the reset
        // player still holds it and that case is ignored.
        Assert.Equal("TAKEN", BackendRecord.Parse(Script(viewer, new ScriptRequest("CheckUsername").Set("username", "RESET")).ErrorsJson)!.GetString("username"));
    }
}
