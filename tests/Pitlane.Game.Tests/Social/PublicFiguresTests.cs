/*
 * Checks that the figures a backend reports for a team through PublicData agree with those the
 * game's own car code computes from the same save. One JSON team feeds both halves: it is seeded
 * into an in-process backend and read by a second device, then its inventory is restored into a
 * BackendWorld loaded with the default content. The backend half ends before the game half starts,
 * leaving only the server record to compare.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Game.Cards;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Social;

/// <summary>What the server tells other players of a team's car is what the team's own game computes.</summary>
[Collection(BackendCollection.Name)]
public sealed class PublicFiguresTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-public-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Parses a fresh tree on each call, so the seeded team and the restored inventory share no
    /// nodes.
    /// </summary>
    private static JsonObject Team() => JsonNode.Parse("""
        {
          "playerPref": { "name": "Apex Hunters", "level": 4, "xp": 10, "tutorialProgression": "DONE", "selectedFlag": "GB",
                          "purchasedCars": [1014], "usedLiveries": [101402], "totalRaceCompeted": 12 },
          "inventory": [
            { "Id": 1014, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 0 },
            { "Id": 5101, "Count": 2, "Level": 4, "IsUsed": true, "Slot": 1 },
            { "Id": 5102, "Count": 1, "Level": 3, "IsUsed": true, "Slot": 2 },
            { "Id": 5202, "Count": 1, "Level": 2, "IsUsed": true, "Slot": 3 },
            { "Id": 5402, "Count": 1, "Level": 5, "IsUsed": true, "Slot": 4 },
            { "Id": 4010, "Count": 3, "Level": 2, "IsUsed": true, "Slot": 0 }
          ]
        }
        """)!.AsObject();

    [Fact]
    public void The_servers_performance_index_cap_and_rarity_equal_the_games_own_car_totals()
    {
        var content = GameContent.Load(GameContent.DefaultFolder);
        BackendRecord server;
        using (var backend = new InProcessBackend(_folder))
        {
            var teamId = PlayerSeed.Seed(backend.Server, "device-team", Team());
            using var viewer = new BackendClient(backend, new BackendClientOptions { DeviceId = "device-viewer" });
            viewer.Reconnect();
            viewer.Pump();
            AuthenticationReply? signedIn = null;
            viewer.AuthenticateDevice(r => signedIn = r);
            // A reply arrives only through Pump, so the loop pumps until the callback has run,
            // four times at most.
            for (var i = 0; i < 4 && signedIn is null; i++) viewer.Pump();
            ScriptReply? reply = null;
            viewer.Send(new ScriptRequest("PublicData").Set("requestedPlayerId", teamId), r => reply = r);
            for (var i = 0; i < 4 && reply is null; i++) viewer.Pump();
            Assert.False(reply!.HasErrors, reply.ErrorsJson);
            server = reply.ScriptData.GetRecord("publicData")!;
            // Lets go of the pooled database handles, so that Dispose can delete the folder that
            // holds the file.
            Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        }

        using var world = new BackendWorld();
        world.Catalogue.LoadCatalogue(content.Catalogue);
        world.Catalogue.LoadLevelTables(content.CardSimulator);
        DatabaseItem.levelUpStatFactor = content.Constants["LevelUpStatFactor"]!.AsArray().Select(f => f!.GetValue<float>()).ToList();
        world.WithUser();
        // A JsonNode can have only one parent, so the cards are cloned away from the parsed array.
        world.RestoreInventory(Team()["inventory"]!.AsArray().Select(c => c!.DeepClone().AsObject()).ToArray());
        var car = world.Users.GetEquippedCar()!;
        var totals = world.Users.GetCarInventory(car).getTotalCarStats(car);

        // The four stats are added first and the sum is cut to an int: 10.6 + 10.6 would count as
        // 21, not 20.
        Assert.Equal((int)(totals.acceleration + totals.handling + totals.reliability + totals.topSpeed), server.GetInt("pi"));
        Assert.Equal((int)car.FindStatIgnoreCase("PIMAX")!.Value, server.GetInt("maxPi"));
        Assert.Equal((int)car.cardRarity, server.GetInt("carRarity"));
        Assert.Equal(world.Users.AllItemCount(), server.GetInt("cardsOwned"));
        Assert.Equal(world.Users.GetEquippedItems().Count - 1, server.GetInt("cardsEquipped"));
    }
}
