/*
 * Plays two runs of the game against one backend and compares what the second run loads with what
 * the first one saved. Each run has its own BackendWorld and client, and the first pair is
 * disposed before the second is made, because the player services are static. The backend and its
 * folder outlive both runs and are the only link between them. Within a run the order is connect,
 * install the client in BackendEnvironment, apply the load-all reply, and then use the user
 * service.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Backend.RoundTrip;

/// <summary>
/// The player's state through the real backend, hosted in-process on a SQLite file: one run saves,
/// the client is closed, a second run on the same device loads and finds everything back.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class SaveRoundTripTests : IDisposable
{
    /// <summary>
    /// Both runs sign in with this id, which is what leads the second one back to the first one's
    /// player.
    /// </summary>
    private const string Device = "device-round-trip";

    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-round-trip-").FullName;
    private readonly InProcessBackend _backend;

    public SaveRoundTripTests()
    {
        _backend = new InProcessBackend(_folder);
    }

    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Cards_levels_slots_presets_and_the_record_come_back_after_a_restart()
    {
        using (var world = new BackendWorld().WithCatalogue())
        using (var client = Connect())
        {
            // Replaces the fake server installed by the world's constructor; without this the
            // saves would be recorded in memory and never reach the database.
            BackendEnvironment.Backend = new BackendClientScripts(client);
            LoadingService.Instance.ApplyLoadAll(LoadAll(client));
            var users = world.Users;
            // a new player: the boot reads the tutorial state (adopting the loaded record) and the empty inventory
            users.InitTutorialState();
            users.ReloadInventory();
            var user = users.User!;
            user.username = "Round Tripper";
            // The tutorial state is held both as a name and as a number, so the two are set
            // together to agree.
            user.tutorialProgresion = nameof(TutorialState.DONE);
            user.tutoState = (int)TutorialState.DONE;
            user.SetCurrency("SOFT", 4200);

            // The 1 passed here comes back as level 2 in the second run, and the driver's 2 as
            // level 3, while the engine, looked up without a level, comes back as level 1.
            var car = world.Catalogue.GetNewItemFromDB(CardFixtures.Car, 1, 0)!;
            var engine = world.Catalogue.GetItemFromDB(CardFixtures.EngineBlock)!;
            var driver = world.Catalogue.GetNewItemFromDB(CardFixtures.DriverA, 2, 0)!;
            driver.Count = 4;
            foreach (var card in new[] { car, engine, driver })
            {
                // The cards enter the inventory through the event, as the test never adds them to
                // it directly.
                world.Events.TriggerEvent(new OnCardAcquired(card, true));
            }

            // Car and engine go into slots 1 and 3. The driver is left out on purpose, so that an
            // unused card in slot 0 is covered as well.
            users.SwapItemFromSlot(null, car, 1);
            users.SwapItemFromSlot(null, engine, 3);
            users.BuildingLevels[BuildingType.FACTORY] = 2;
            users.BuildingSlots[BuildingType.FACTORY] = [CardFixtures.EngineBlock];
            users.RequestSaveUserToGS();
            // Ten frames of 0.5 s give the requested save 5 s of game time to be sent and answered
            // before the inventory save starts. The same again follows that save, because closing
            // the client ends the pumping.
            RunFrames(client, users, 10);
            users.SaveInventoryToGS();
            RunFrames(client, users, 10);

            Assert.False(world.Log.Has("Error Saving"), string.Join("\n", world.Log.Lines));
        }

        using (var world = new BackendWorld().WithCatalogue())
        using (var client = Connect())
        {
            BackendEnvironment.Backend = new BackendClientScripts(client);
            LoadingService.Instance.ApplyLoadAll(LoadAll(client));
            // Here the scene event takes the place of the explicit InitTutorialState and
            // ReloadInventory calls of the first run: the record and the inventory must both be in
            // place after it.
            world.Events.TriggerEvent(new OnSceneLoadedEvent());
            var users = world.Users;

            Assert.Equal(("Round Tripper", (int)TutorialState.DONE, 4200), (users.User!.username, users.GetUserTutorialState(), users.GetCurrency("SOFT")));
            var cards = users.Inventory!.Select(c => (c.id, c.level, c.count, c.slot, c.isUsed)).ToList();
            Assert.Equal(
                [(CardFixtures.Car, 2, 0, 1, true), (CardFixtures.EngineBlock, 1, 0, 3, true), (CardFixtures.DriverA, 3, 4, 0, false)],
                cards);
            Assert.Equal(23f, users.GetInventoryItem(CardFixtures.DriverA)!.FindStat("Velocity"));
            // No preset was written by hand in the first run. This one results from the two slot
            // swaps, so it lists the car and engine but not the driver.
            Assert.Equal([CardFixtures.Car, CardFixtures.EngineBlock], users.ItemPresets![CardFixtures.Car]);
            Assert.Equal([CardFixtures.EngineBlock], users.BuildingSlots[BuildingType.FACTORY]);
            Assert.Equal(2, users.BuildingLevels[BuildingType.FACTORY]);
        }
    }

    private BackendClient Connect() => InProcessRun.Connect(_backend, Device);

    private static JsonObject LoadAll(BackendClient client) => InProcessRun.LoadAll(client);

    private static void RunFrames(BackendClient client, UserService users, int frames) => InProcessRun.RunFrames(client, users, frames);
}
