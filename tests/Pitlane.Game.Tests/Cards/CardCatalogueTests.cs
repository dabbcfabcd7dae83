/*
 * Checks how the card catalogue is read, queried and loaded from the fake server. Query tests call
 * WithCatalogue on a new BackendWorld and then ask _world.Catalogue for cards. The tests of server
 * loading set Server.Answer first, start Init or DebugInit, and then pump frames or replies until
 * the answers arrive. Expected numbers come from the CardFixtures data, so a change there moves
 * the assertions here. Some results are read from BundleService.Instance and from the world's log
 * rather than from a return value.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

/// <summary>
/// Services are reached through static instances such as BundleService.Instance, so these classes
/// share one xUnit collection, which keeps their tests from running in parallel.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class CardCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own world and Dispose ends
    /// it.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Stats_of_value_zero_are_dropped_and_boosters_are_made_in_the_order_first_met()
    {
        _world.WithCatalogue();

        // The engine block's record has Acceleration 12 and Handling 0, so just the first survives
        // loading.
        var engine = _world.Catalogue.GetItemFromInternalDB(CardFixtures.EngineBlock)!;
        Assert.Equal("Acceleration", Assert.Single(engine.itemStats).name);
        var bundles = BundleService.Instance.bundles;
        // Starter is named by the first record and Gold first appears on the second, which fixes
        // their order. Within a rarity, the cards keep catalogue order, so driver 4010 comes after
        // engine 3001.
        Assert.Equal(["Starter", "Gold"], bundles.Select(b => b.bundleId));
        Assert.Equal([CardFixtures.Car, CardFixtures.EngineBlock, CardFixtures.DriverB], bundles[0].common);
        Assert.Equal([CardFixtures.DriverA], bundles[0].rare);
        Assert.Equal([CardFixtures.EngineBlock], bundles[1].common);
        Assert.Equal([CardFixtures.Sponsor], bundles[1].legendary);
        Assert.True(BundleService.Instance.finishedLoading);
    }

    [Fact]
    public void Level_limits_follow_the_copy_tables_and_every_car_has_two_levels()
    {
        _world.WithCatalogue();

        // A limit is one more than the number of cardCount entries: nine for COMMON gives 10, four
        // for RARE gives 5, and the empty BLUEPRINT list gives 1.
        Assert.Equal(10, _world.Catalogue.cardLevelLimit[CardRarity.COMMON]);
        Assert.Equal(5, _world.Catalogue.cardLevelLimit[CardRarity.RARE]);
        Assert.Equal(1, _world.Catalogue.cardLevelLimit[CardRarity.BLUEPRINT]);
        // The car is COMMON, yet its maximum is 2 and not the 10 of its rarity; the engine block,
        // also COMMON, does get 10.
        Assert.Equal(2, CardFixtures.Card(CardFixtures.Car).maxLevel);
        Assert.Equal(10, CardFixtures.Card(CardFixtures.EngineBlock).maxLevel);
    }

    [Fact]
    public void Level_tables_without_every_rarity_are_refused()
    {
        var tables = CardFixtures.LevelTables();
        // Leaves four of the five rarities, enough to make the load throw and leave the catalogue
        // unloaded.
        tables.Remove("BLUEPRINT");

        Assert.Throws<FormatException>(() => _world.Catalogue.LoadLevelTables(tables));
        Assert.False(_world.Catalogue.IsLoaded);
    }

    [Fact]
    public void A_new_card_starts_at_level_one_with_no_copies_and_the_first_upgrade_price()
    {
        _world.WithCatalogue();

        // BuildNewItem records the second COMMON price, 200, which is the price of going to level
        // 2. The threshold of 2 is the first cardCount entry.
        var built = _world.Catalogue.BuildNewItem(_world.Catalogue.GetItemFromInternalDB(CardFixtures.EngineBlock))!;
        var fromCatalogue = CardFixtures.Card(CardFixtures.EngineBlock);

        Assert.Equal((1, 0, 0, false, true), (built.level, built.count, built.slot, built.isUsed, built.isTradable));
        Assert.Equal(("BLOCK A", CardFixtures.EngineBlock, 200, 2), (built.Name, built.iconId, built.cost, built.cardThreshold));
        Assert.Equal((InventoryItem.ENGINE, Subcategory.ENGINE_BLOCK, 0), (built.itemType, built.subcategory, built.gTcategory));

        // The level-1 card handed out records the price of its own level, the first entry.
        Assert.Equal((1, 100), (fromCatalogue.level, fromCatalogue.cost));
    }

    [Fact]
    public void A_card_at_a_level_is_scaled_once_per_level_and_placed_in_the_slot_asked()
    {
        _world.WithCatalogue();

        // The second argument is the number of levels added to level 1, so 2 gives level 3.
        // Velocity goes 10, 15, 22.5 rounded up to 23. The third argument is the slot.
        var card = _world.Catalogue.GetNewItemFromDB(CardFixtures.DriverA, 2, 5)!;

        Assert.Equal(3, card.level);
        Assert.Equal(23f, card.FindStat("Velocity"));
        Assert.Equal(5, card.slot);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void A_card_is_new_while_it_is_acquired_and_not_yet_looked_at(int seen, bool isNew)
    {
        _world.WithCatalogue();
        // The seen state is kept in Settings under "cardSee" plus the card id, and of the values
        // tried here just 1 counts as new.
        Settings.SetInt("cardSee" + CardFixtures.DriverA, seen);

        Assert.Equal(isNew, CardFixtures.Card(CardFixtures.DriverA).isNew);
    }

    [Fact]
    public void An_unknown_id_gives_no_card_and_only_the_level_lookups_report_it()
    {
        _world.WithCatalogue();

        Assert.Null(_world.Catalogue.GetUnobtainedItemById(999));
        // This has to be checked before GetItemFromDB runs, because that call writes 999 to the
        // log.
        Assert.False(_world.Log.Has("999"));
        Assert.Null(_world.Catalogue.GetItemFromDB(999));
        Assert.True(_world.Log.Has("Item with ID 999 is null in the database"));
    }

    [Fact]
    public void Lists_by_type_accept_any_subcategory_only_for_default()
    {
        _world.WithCatalogue();
        _world.WithUser();
        // Driver A becomes an owned card, which is why the unobtained drivers further down hold
        // just driver B.
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.DriverA));

        Assert.Equal([CardFixtures.EngineBlock, CardFixtures.Exhaust, CardFixtures.Gearbox],
            _world.Catalogue.GetAllItemsByType(InventoryItem.ENGINE, Subcategory.DEFAULT).Select(c => c.id));
        Assert.Equal([CardFixtures.EngineBlock],
            _world.Catalogue.GetAllItemsByType(InventoryItem.ENGINE, Subcategory.ENGINE_BLOCK).Select(c => c.id));
        Assert.Equal([CardFixtures.DriverB], _world.Catalogue.GetUnobtainedItemsByType(InventoryItem.DRIVER).Select(c => c.id));
    }

    [Fact]
    public void The_catalogue_is_asked_for_at_init_and_announced_when_built_in_debug()
    {
        // Both listeners raise the same counter, so 2 is reached once the database and the card
        // simulator have been announced.
        var built = 0;
        _world.Events.AddListener<OnDataBaseBuilt>(_ => built++);
        _world.Events.AddListener<OnCardSimulatorBuilt>(_ => built++);
        _world.Server.Answer = Reply;

        _world.Catalogue.DebugInit();
        _world.Server.DeliverReplies();

        // Init asks for the card list before the level tables, and both requests carry the same
        // event key.
        Assert.Equal(["Main", "CardSimulator"], _world.Server.Sent.Select(r => FakeServer.ServiceIdOf(r)));
        Assert.All(_world.Server.Sent, r => Assert.Equal("DBService", r.EventKey));
        Assert.Equal(2, built);
        Assert.True(_world.Catalogue.IsLoaded);
    }

    [Fact]
    public void A_failed_catalogue_load_is_asked_again_with_a_growing_wait()
    {
        var failures = 2;
        // The service check comes first in the condition, so requests for the level tables never
        // use up one of the two failures.
        _world.Server.Answer = request => FakeServer.ServiceIdOf(request) == "Main" && failures-- > 0
            ? FakeServer.Failure("request timeout")
            : Reply(request);

        _world.Catalogue.Init();
        var mainRequests = new List<int>();
        // The steps add up to 1.1 s at the third frame, just past the first wait. The next three
        // add 0.5, 1.0 and 0.6, or 2.1 s, just past the second wait. The frames in between show
        // that no request goes out early.
        foreach (var dt in new[] { 0f, 0.5f, 0.6f, 0.5f, 1.0f, 0.6f, 0.1f })
        {
            _world.Frames(dt);
            mainRequests.Add(_world.Server.Count("Main"));
        }

        _world.Server.DeliverReplies();

        // First failure: retry after 1 s; second failure: after 2 s more.
        Assert.Equal([1, 1, 2, 2, 2, 3, 3], mainRequests);
        Assert.True(_world.Catalogue.IsLoaded);
        Assert.Equal(2, _world.Analytics.Events.Count(e => e == "Timeout"));
        Assert.True(_world.Log.Has("Error Loading Main Database... "));
    }

    /// <summary>
    /// Each row breaks one member. A rarity of 17 is a readable number that matches no value, so
    /// its message differs from that of the unreadable word "MYTHIC". For a list member, the
    /// message gives the index as well, as in ItemStats[0].Value.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        // a bad record, and what the error line names after the card's id
        { """{"Id":9001,"Name":"Odd","CardRarity":"MYTHIC","ItemType":"CAR"}""", "9001: \"CardRarity\" cannot be read" },
        { """{"Id":9002,"Name":"Odd","CardRarity":17,"ItemType":"CAR"}""", "9002: \"CardRarity\" names no known value" },
        { """{"Id":9003,"Name":"Odd","ItemType":"CAR"}""", "9003: it has no \"CardRarity\"" },
        { """{"Id":9004,"Name":"Odd","CardRarity":"COMMON"}""", "9004: it has no \"ItemType\"" },
        { """{"Name":"Odd","CardRarity":"COMMON","ItemType":"CAR"}""", "without an id: it has no \"Id\"" },
        { """{"Id":9006,"CardRarity":"COMMON","ItemType":"CAR","ItemStats":[{"Name":"Handling","Value":"fast"}]}""", "9006: \"ItemStats[0].Value\" cannot be read" },
        { """{"Id":9007,"CardRarity":"COMMON","ItemType":"CAR","ItemSubcategory":"FLYING"}""", "9007: \"ItemSubcategory\" cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_card_record_that_cannot_be_read_is_skipped_by_id_and_member_and_the_rest_loads(string bad, string named)
    {
        var records = CardFixtures.Catalogue();
        // The bad record goes in second place, so the good ones after it prove that loading
        // carries on past it.
        records.Insert(1, JsonNode.Parse(bad));

        var kept = _world.Catalogue.LoadCatalogue(records);

        Assert.Equal(CardFixtures.Catalogue().Count, kept);
        Assert.Equal(kept, _world.Catalogue.Database.Count);
        // Id 0 is looked for too, since that is what a record without an "Id" would have if it
        // were kept with the default number.
        Assert.DoesNotContain(_world.Catalogue.Database, e => e.id is 0 or (>= 9001 and <= 9007));
        Assert.NotNull(_world.Catalogue.GetItemFromInternalDB(CardFixtures.EngineBlock));
        Assert.Contains("Error: Card catalogue: skipped the card " + named, _world.Log.Lines);
    }

    [Fact]
    public void A_card_list_of_which_not_one_record_can_be_read_is_asked_again_with_a_growing_wait()
    {
        // Just the first "Main" reply is unreadable. The call succeeds but yields no card, and
        // that is treated like a failed load: the next request comes after 1 s.
        var unreadable = 1;
        _world.Server.Answer = request => FakeServer.ServiceIdOf(request) == "Main" && unreadable-- > 0
            ? FakeServer.Ok(new JsonObject { ["data"] = new JsonArray(JsonNode.Parse("""{"Id":1,"CardRarity":"MYTHIC","ItemType":"CAR"}""")) })
            : Reply(request);

        _world.Catalogue.Init();
        var mainRequests = new List<int>();
        foreach (var dt in new[] { 0f, 0.5f, 0.6f, 0.1f })
        {
            _world.Frames(dt);
            mainRequests.Add(_world.Server.Count("Main"));
            // The second request goes out in the third frame, but its cards are in the database
            // only after the fourth. The count is already raised for the current frame when this
            // line compares it.
            Assert.Equal(mainRequests.Count == 4, _world.Catalogue.Database.Count > 0);
        }

        Assert.Equal([1, 1, 2, 2], mainRequests);
        Assert.True(_world.Log.Has("not one card of the reply can be read"));
        Assert.True(_world.Catalogue.GetItemFromInternalDB(CardFixtures.EngineBlock) is not null);
    }

    /// <summary>
    /// Answers "Main" with the card list and any other service with the level tables. Both are
    /// parsed anew for each request.
    /// </summary>
    private static ScriptReply Reply(ScriptRequest request) => FakeServer.Ok(new JsonObject
    {
        ["data"] = FakeServer.ServiceIdOf(request) == "Main" ? CardFixtures.Catalogue() : CardFixtures.LevelTables(),
    });
}
