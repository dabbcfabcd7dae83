/*
 * Builds a car in one game session and looks for it in a second one that talks to the same
 * backend. The first session receives the blueprints, unlocks the car and saves; the second makes
 * a new world and client, loads the player again and checks status, lists and card level. The
 * backend and its folder live through both, while the world and the client are disposed in
 * between.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Backend.RoundTrip;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Garage;

/// <summary>A car built and equipped in the workshop, through the real backend on a SQLite file, is still the player's after a restart.</summary>
[Collection(BackendCollection.Name)]
public sealed class GarageRestartTests : IDisposable
{
    /// <summary>
    /// Both sessions connect with this id, which is what makes them the same player.
    /// </summary>
    private const string Device = "device-garage-restart";
    private static readonly CarVO Record = new() { Id = CardFixtures.Car, Name = "Rookie gt", GT = 0, Team = "Logo_Test", Liveries = [101401, 101402] };

    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-garage-restart-").FullName;
    private readonly InProcessBackend _backend;

    public GarageRestartTests()
    {
        _backend = new InProcessBackend(_folder);
    }

    public void Dispose()
    {
        // The backend goes first, so that its database is closed when the folder is deleted.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static GarageManager Garage()
    {
        var garage = new SceneObject("Garage Manager").AddComponent<GarageManager>();
        // The records have to be set before SetupCars builds the car list from them; any other id
        // gets null.
        garage.CarRecords = id => id == Record.Id ? Record : null;
        garage.SetupCars();
        return garage;
    }

    [Fact]
    public void A_car_built_from_its_blueprints_and_equipped_is_owned_and_equipped_after_a_restart()
    {
        int livery;
        using (var world = new BackendWorld().WithCatalogue())
        using (var client = InProcessRun.Connect(_backend, Device))
        {
            BackendEnvironment.Backend = new BackendClientScripts(client);
            LoadingService.Instance.ApplyLoadAll(InProcessRun.LoadAll(client));
            var users = world.Users;
            users.InitTutorialState();
            users.ReloadInventory();
            users.User!.tutorialProgresion = nameof(TutorialState.DONE);
            users.User.tutoState = (int)TutorialState.DONE;
            var blueprints = world.Catalogue.GetNewItemFromDB(CardFixtures.Car, 1, 0)!;
            // Unlocking without an instant purchase needs a full set of blueprints, so the count
            // is raised to the threshold.
            blueprints.count = blueprints.cardThreshold;
            world.Events.TriggerEvent(new OnCardAcquired(blueprints, false));
            var garage = Garage();

            Assert.True(garage.Unlock(garage.allCars.Find(c => c.id == CardFixtures.Car)!, instantPurchase: false, includePurchaseAnim: true));
            // The unlock picks one of the record's two liveries, so the id is remembered here
            // instead of being written into the checks.
            livery = users.User.usedLiveries![CardFixtures.Car];
            InProcessRun.RunFrames(client, users, 10);
            users.SaveInventoryToGS();
            // The save needs frames to reach the backend, and the client is disposed at the end of
            // this block.
            InProcessRun.RunFrames(client, users, 10);
            Assert.False(world.Log.Has("Error Saving"), string.Join("\n", world.Log.Lines));
        }

        using (var world = new BackendWorld().WithCatalogue())
        using (var client = InProcessRun.Connect(_backend, Device))
        {
            BackendEnvironment.Backend = new BackendClientScripts(client);
            LoadingService.Instance.ApplyLoadAll(InProcessRun.LoadAll(client));
            world.Events.TriggerEvent(new OnSceneLoadedEvent());
            var garage = Garage();
            var car = garage.allCars.Find(c => c.id == CardFixtures.Car)!;

            Assert.Equal(CarUnlockStatus.EQUIPPED, garage.GetCarUnlockStatus(car));
            var user = world.Users.User!;
            Assert.Equal([CardFixtures.Car], user.purchasedCars);
            Assert.Contains(livery, user.ownedLiveries!);
            // The worn livery comes back in the saved list; matching it to its car needs the car records.
            Assert.Contains(livery, LoadingService.Instance.usedLiveries);
            // Building the car raised its card to level 2, and that level has to come back too.
            Assert.Equal(2, world.Users.GetInventoryItem(CardFixtures.Car)!.level);
        }
    }
}
