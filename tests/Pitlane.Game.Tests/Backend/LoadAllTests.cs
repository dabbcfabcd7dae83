/*
 * Exercises what the player services do with a load-all reply and with livery colours, from
 * reading them to writing them into a save. The reply is built by hand and passed straight to
 * LoadingService.ApplyLoadAll, after which UserService.ReloadInventory turns the saved cards into
 * the inventory. The save tests go the other way: they set up a user and colours, call a save, and
 * read the request that FakeServer recorded. No frames are run, because requests are recorded as
 * soon as they are sent.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Backend;

[Collection(BackendCollection.Name)]
public sealed class LoadAllTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the static
    /// services are reset and the catalogue is loaded again before each one.
    /// </summary>
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a reply with one saved car and a preset for it; only the tutorial progression varies.
    /// The building list has FACTORY at index 1 and CHASSIS at index 7, with empty objects between
    /// them.
    /// </summary>
    private static JsonObject Reply(string progression) => new()
    {
        ["playerPref"] = new JsonObject
        {
            ["name"] = "Loaded",
            ["playerId"] = "p-9",
            ["level"] = 4,
            ["xp"] = 40,
            ["tutorialProgression"] = progression,
            // An older layout: the chassis department still keeps its own price list.
            ["buildingSlots"] = new JsonArray(new JsonObject { ["EMPTY"] = new JsonArray(-1) }, new JsonObject { ["FACTORY"] = new JsonArray(-1) },
                new JsonObject(), new JsonObject(), new JsonObject(), new JsonObject(), new JsonObject(), new JsonObject { ["CHASSIS"] = new JsonArray(0, 0, 5, 5) }),
            ["saveVersion"] = 5,
        },
        ["inventory"] = new JsonArray(CardFixtures.Saved(CardFixtures.Car)),
        ["itemPresets"] = new JsonArray(new JsonObject { ["carID"] = CardFixtures.Car, ["items"] = new JsonArray(CardFixtures.Car) }),
    };

    [Theory]
    [InlineData("HQ_EQUIP_CAR", false, 1)]
    [InlineData("WELCOME_PACK", true, 0)]
    public void The_load_hands_the_record_and_the_saved_cards_on_unless_the_tutorial_restarts(string progression, bool newUser, int cards)
    {
        // Starts as null so that an event which never arrives fails the check even where false is
        // expected. The listener is added before the load because the load raises the event.
        bool? announced = null;
        _world.Events.AddListener<OnTutoStateLoaded>(e => announced = e.newUser);

        LoadingService.Instance.ApplyLoadAll(Reply(progression));
        _world.Users.ReloadInventory();

        Assert.Equal(newUser, announced);
        Assert.Equal("Loaded", LoadingService.Instance.userInfo!.username);
        Assert.Equal(5, LoadingService.Instance.saveVersion);
        // The reply holds -1 for FACTORY and 0, 0, 5, 5 for CHASSIS, and neither list may end up
        // as the factory's slots.
        Assert.Equal([0, 0, 30000, 60000], _world.Users.BuildingSlots[BuildingType.FACTORY]);
        // The reply carries the same saved car in both cases. At WELCOME_PACK the tutorial counts
        // as a new user's, so that car must not reach the inventory.
        Assert.Equal(cards, _world.Users.Inventory!.Count);
        Assert.Equal(1, QuestsService.Instance.IntegrityChecksAsked);
    }

    [Fact]
    public void Livery_colours_are_kept_in_upper_case_and_replaced_only_when_asked()
    {
        var users = _world.Users;

        users.AddLiveryColor("blue", [-1, 4, -1], false);
        users.AddLiveryColor("Blue", [1, 1, 1], false);
        // The negative parts were raised to 0, so -1, 4, -1 is kept as 0, 4, 0. The second call
        // differs only in letter case and does not ask to replace, so it changes nothing.
        Assert.Equal([0, 4, 0], users.LiveryColors["BLUE"]);

        users.AddLiveryColor("blue", [2, 2, 2], true);
        Assert.Equal([2, 2, 2], users.LiveryColors["BLUE"]);
    }

    [Fact]
    public void The_equipped_livery_and_its_colours_go_into_the_save()
    {
        _world.WithUser();
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.Livery, used: true, slot: 2));
        _world.Users.AddLiveryColor("blue", [3, 4, 5], false);

        _world.Users.SaveUserToGS();

        // The record travels as JSON under the request's "data" attribute, so the livery id and
        // colours are checked in the form the backend receives.
        var data = (JsonObject)_world.Server.Last("SavePlayer").Attributes.GetNode("data")!;
        Assert.Equal(CardFixtures.Livery, data["liveryID"]!.GetValue<int>());
        Assert.Equal("[3,4,5]", data["liveryColors"]!.ToJsonString());
        var attributes = Assert.Single(_world.Analytics.Attributes).ToDictionary(a => a.Key, a => a.Value);
        Assert.Equal((1, "p-1"), (attributes["unique_cards_owned"], attributes["device_id"]));
    }

    [Fact]
    public void Livery_colours_are_saved_only_after_the_tutorial()
    {
        _world.WithUser(TutorialState.HQ_ENTER_RACE);
        _world.Users.AddLiveryColor("blue", [3, 4, 5], false);

        _world.Users.SaveLiveryColorsToGS();
        _world.Users.User!.tutoState = (int)TutorialState.DONE;
        _world.Users.SaveLiveryColorsToGS();

        // Single covers both calls: the save during HQ_ENTER_RACE must send nothing, and the one
        // after DONE must send exactly one request.
        var request = Assert.Single(_world.Server.Sent);
        Assert.Equal("""[{"Name":"BLUE","Colors":[3,4,5]}]""", request.Attributes.GetNode("data")!.ToJsonString());
    }
}
