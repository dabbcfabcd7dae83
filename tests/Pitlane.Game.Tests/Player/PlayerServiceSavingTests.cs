/*
 * Checks when the player service sends the player record and the card inventory to the backend,
 * and what the inventory record contains. RequestSaveUserToGS marks a save as due and the frame
 * loop sends it, at most about once a second, while SaveUserToGS and SaveInventoryToGS try to send
 * at once. The fake server counts the requests, and its answers are handled as frames run, so
 * tests advance time by hand with Frames or Tick. Failed, overlapping or offline saves stay due
 * and are sent later. A second class covers the service when the card catalogue is not loaded.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class PlayerServiceSavingTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    /// <summary>
    /// Runs before each test. It leaves a player with two equipped cards, the car in slot 1 and an
    /// engine block in slot 3; the expected card lists, presets and counts below build on these
    /// two.
    /// </summary>
    public PlayerServiceSavingTests()
    {
        _world.WithUser();
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.Car, level: 2, used: true, slot: 1), CardFixtures.Saved(CardFixtures.EngineBlock, used: true, slot: 3));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Two_requests_after_a_quiet_second_are_written_on_the_next_frame_and_one_second_after_that()
    {
        var users = _world.Users;
        // Lets five seconds pass with nothing due, so the throttle is already open and the first
        // request goes out on the very next frame.
        users.Tick(5f);
        var writes = new List<int>();

        users.RequestSaveUserToGS();
        foreach (var dt in new[] { 0.1f, 0.1f })
        {
            _world.Frames(dt);
            writes.Add(_world.Server.Count("SavePlayer"));
        }

        users.RequestSaveUserToGS();
        // Counted from the first write, these frames end at 0.4, 0.7, 1.0, 1.2 and 1.3 seconds. At
        // 1.0 the wait is not yet over, so the second write falls on the 0.2 frame, and the last
        // frame shows that no third one follows.
        foreach (var dt in new[] { 0.3f, 0.3f, 0.3f, 0.2f, 0.1f })
        {
            _world.Frames(dt);
            writes.Add(_world.Server.Count("SavePlayer"));
        }

        // written at once, then the second request waits until more than a second has passed
        Assert.Equal([1, 1, 1, 1, 1, 2, 2], writes);
        Assert.Equal("SaveService", _world.Server.Last("SavePlayer").EventKey);
    }

    [Fact]
    public void Requests_within_a_second_of_a_write_merge_into_one_write()
    {
        _world.Users.Tick(2f);
        _world.Users.RequestSaveUserToGS();
        _world.Frames(0.016f);
        // The ten requests cover only half a second after the first write, so none of them may be
        // sent inside the loop; they leave a single save due.
        for (var i = 0; i < 10; i++)
        {
            _world.Users.RequestSaveUserToGS();
            _world.Frames(0.05f);
        }

        // The first of these frames passes the one second limit and sends the merged save. The
        // other two would reveal a further write if requests were queued one by one.
        _world.Frames(0.6f, 0.6f, 0.6f);

        Assert.Equal(2, _world.Server.Count("SavePlayer"));
    }

    [Theory]
    [InlineData(TutorialState.HQ_EQUIP_CAR, 0)]
    [InlineData(TutorialState.WELCOME_PACK, 0)]
    [InlineData(TutorialState.HQ_ENTER_FACTORY, 1)]
    [InlineData(TutorialState.HQ_ENTER_RACE, 1)]
    [InlineData(TutorialState.HQ_FINISH_MARKETING, 1)]
    [InlineData(TutorialState.DONE, 1)]
    public void The_record_and_the_cards_are_written_only_at_the_tutorial_checkpoints(TutorialState state, int writes)
    {
        // Only tutoState decides here. At a state that is no checkpoint, both saves are dropped
        // without a request, and the analytics attributes are not sent either.
        _world.Users.User!.tutoState = (int)state;

        _world.Users.SaveUserToGS();
        _world.Users.SaveInventoryToGS();

        Assert.Equal(writes, _world.Server.Count("SavePlayer"));
        Assert.Equal(writes, _world.Server.Count("SavePlayerInventory"));
        Assert.Equal(writes, _world.Analytics.Attributes.Count);
        // A refused inventory save must not leave the waiting flag set, or a later answer would
        // trigger a save nobody asked for.
        Assert.False(_world.Users.waitingForInventorySave);
    }

    [Fact]
    public void An_inventory_save_asked_three_times_during_one_in_flight_sends_exactly_one_more()
    {
        var users = _world.Users;

        // The first call is sent and stays unanswered because no frame has run. The next three
        // only note that another save is wanted, so they add up to one request, not three.
        users.SaveInventoryToGS();
        users.SaveInventoryToGS();
        users.SaveInventoryToGS();
        users.SaveInventoryToGS();
        Assert.Equal(1, _world.Server.Count("SavePlayerInventory"));

        // The frames let the first answer arrive, the follow-up go out and its own answer come
        // back. Afterwards savingInventory must be false, or later saves would keep waiting.
        _world.Frames(0.016f, 0.016f, 0.016f);

        Assert.Equal(2, _world.Server.Count("SavePlayerInventory"));
        Assert.False(users.savingInventory);
    }

    [Fact]
    public void The_inventory_record_holds_each_card_once_and_the_equipped_cars_preset()
    {
        // A second copy of the engine block, which is not equipped. The record must still list
        // that card once, and the live inventory also ends with two cards.
        _world.Users.Inventory!.Add(CardFixtures.Card(CardFixtures.EngineBlock));

        _world.Users.SaveInventoryToGS();

        var data = (JsonObject)_world.Server.Last("SavePlayerInventory").Attributes.GetNode("data")!;
        Assert.Equal([CardFixtures.Car, CardFixtures.EngineBlock], data["data"]!.AsArray().Select(c => c!["Id"]!.GetValue<int>()));
        // The preset is built from the equipped cards: car 1014 is the key, and its items are the
        // car itself and engine block 3001.
        Assert.Equal("""[{"carID":1014,"items":[1014,3001]}]""", data["itemPresets"]!.ToJsonString());
        Assert.Equal(2, _world.Users.Inventory.Count);
    }

    [Fact]
    public void A_failed_player_save_stays_due_and_is_sent_again_with_a_growing_wait()
    {
        // The counter goes down only for SavePlayer requests, because && skips the decrement for
        // other services. Three player saves fail, and the fourth is answered with success.
        var failures = 3;
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "SavePlayer" && failures-- > 0 ? FakeServer.Failure("request timeout") : FakeServer.Ok();
        _world.Users.Tick(2f);
        _world.Users.RequestSaveUserToGS();

        var sendTimes = new List<float>();
        var time = 0f;
        // 600 frames of 0.05 seconds make 30 seconds, room enough for all retries. The request
        // count is compared before and after each frame to find the time of each send.
        for (var frame = 0; frame < 600; frame++)
        {
            var before = _world.Server.Count("SavePlayer");
            _world.Frames(0.05f);
            time += 0.05f;
            if (_world.Server.Count("SavePlayer") > before)
            {
                sendTimes.Add(time);
            }
        }

        Assert.Equal(4, sendTimes.Count);
        // Four sends give three gaps. The first must last at least a second, and each later one
        // must be longer than the one before; the exact waits are left open.
        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps[0] >= 1f && gaps[1] > gaps[0] && gaps[2] > gaps[1], string.Join(", ", gaps));
        Assert.Equal(3, _world.Analytics.Events.Count(e => e == "Timeout"));
        Assert.True(_world.Log.Has("Error Saving Player... "));
        Assert.False(_world.Users.requestUserSave);
    }

    [Fact]
    public void A_failed_inventory_save_is_sent_again_after_a_wait()
    {
        var failures = 1;
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "SavePlayerInventory" && failures-- > 0 ? FakeServer.Failure("boom") : FakeServer.Ok();

        _world.Users.SaveInventoryToGS();
        // After about half a second the failure has been handled but the wait is not over, so
        // there is still one request. The next 0.6 seconds take it past the wait and the save is
        // sent again.
        _world.Frames(0.016f, 0.5f);
        var beforeWait = _world.Server.Count("SavePlayerInventory");
        _world.Frames(0.6f, 0.016f);

        Assert.Equal(1, beforeWait);
        Assert.Equal(2, _world.Server.Count("SavePlayerInventory"));
        Assert.True(_world.Log.Has("Error Saving Player Inventory... "));
    }

    [Fact]
    public void Saves_due_while_the_backend_is_away_are_sent_once_it_is_back()
    {
        // Nothing may be sent while the server is away, but the saves must be remembered. The two
        // player saves merge into one.
        _world.Server.IsAvailable = false;
        _world.Users.SaveUserToGS();
        _world.Users.SaveUserToGS();
        _world.Users.SaveInventoryToGS();
        Assert.Empty(_world.Server.Sent);

        _world.Server.IsAvailable = true;
        // The notice itself sends what is due; no frame has to run in between.
        LoadingService.Instance.NotifyBackendAvailable();

        Assert.Equal(1, _world.Server.Count("SavePlayer"));
        Assert.Equal(1, _world.Server.Count("SavePlayerInventory"));
    }

    [Fact]
    public void Quitting_writes_a_save_still_waiting_for_the_throttle()
    {
        // No time has passed in this world, so the request is still held back by the throttle.
        // Quitting must write it at once, since no further frame will come, and clear the due
        // flag.
        _world.Users.RequestSaveUserToGS();

        _world.Engine.Host.Runtime.Quit();

        Assert.Equal(1, _world.Server.Count("SavePlayer"));
        Assert.False(_world.Users.requestUserSave);
    }

    [Fact]
    public void The_first_headquarters_load_keeps_the_stored_presets_of_cars_not_raced_in_this_run()
    {
        var users = _world.Users;
        // The live presets know only car 1014, while the loaded list has car 2000 and another
        // entry for 1014. The merged result takes 2000 from the load, but for 1014 the loaded [9]
        // loses to the live [1014].
        users.ItemPresets = new Dictionary<int, List<int>> { [CardFixtures.Car] = [CardFixtures.Car] };
        LoadingService.Instance.inventory = [CardFixtures.Saved(CardFixtures.Car, level: 2, used: true, slot: 1)];
        LoadingService.Instance.itemPresets =
        [
            new JsonObject { ["carID"] = 2000, ["items"] = new JsonArray(2000, 3002) },
            new JsonObject { ["carID"] = CardFixtures.Car, ["items"] = new JsonArray(9) },
        ];

        users.FirstTimeOnLoad();
        _world.Frames(0.016f);

        var presets = _world.Server.Last("SavePlayerInventory").Attributes.GetNode("data")!["itemPresets"]!.ToJsonString();
        Assert.Equal("""[{"carID":2000,"items":[2000,3002]},{"carID":1014,"items":[1014]}]""", presets);
        Assert.True(users.CheckHqMessages);
        Assert.Equal(22, users.BuildingLevels.Count + 1);
    }

    [Fact]
    public void Cards_acquired_and_added_update_the_inventory_and_save_when_it_is_persistent()
    {
        // With this switch on, the card events save the inventory themselves; no save is called
        // directly in this test.
        _world.Catalogue.persistentInventory = true;
        var sponsor = CardFixtures.Card(CardFixtures.Sponsor);

        _world.Events.TriggerEvent(new OnCardAcquired(sponsor, false));
        _world.Events.TriggerEvent(new OnCardAcquired(CardFixtures.Card(CardFixtures.DriverB), true));
        _world.Frames(0.016f);
        _world.Events.TriggerEvent(new OnCardAdded(sponsor, 2));

        // Two restored cards plus the two acquired ones. Raising the sponsor's count to 2 does not
        // add an entry, so the total stays at four.
        Assert.Equal(4, _world.Users.AllItemCount());
        Assert.True(sponsor.isNew);
        Assert.Equal(1, Pitlane.Engine.Settings.GetInt("cardSee" + CardFixtures.Sponsor));
        Assert.Equal(2, sponsor.count);
        Assert.Equal(2, _world.Server.Count("SavePlayerInventory"));
    }
}

[Collection(BackendCollection.Name)]
public sealed class PlayerServiceWithoutCatalogueTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_the_catalogue_no_saved_card_is_restored_and_no_inventory_is_sent()
    {
        // This world has a player but no catalogue. Saved card entries cannot be turned into
        // cards, so the inventory stays null, and the save must then send nothing; an empty record
        // would overwrite the stored cards.
        var world = _world;
        world.WithUser();
        LoadingService.Instance.inventory = [CardFixtures.Saved(CardFixtures.Car)];

        world.Users.ReloadInventory();
        world.Users.FirstTimeOnLoad();
        world.Users.SaveInventoryToGS();

        Assert.Null(world.Users.Inventory);
        Assert.Equal(0, world.Server.Count("SavePlayerInventory"));
        Assert.True(world.Log.Has("the card catalogue is not loaded"));
    }
}
