/*
 * Feeds the shipped catalogue, level tables, constants and new-player record to the game's own
 * readers and checks the cards, bundles and player that come out. The catalogue tests go through
 * Loaded first, which fills the catalogue and two static settings that card levelling reads from.
 * Those statics keep their values after a test ends, while the BackendWorld is built anew for each
 * test and disposed of after it. The player test skips that step and reads its record directly.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Content;

/// <summary>The "DBService" replies and the load-all constants read by the game's catalogue and player record.</summary>
[Collection(BackendCollection.Name)]
public sealed class CatalogueReplyTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    private DatabaseService Loaded()
    {
        var catalogue = _world.Catalogue;
        catalogue.LoadCatalogue(ShippedContent.Array("Catalogue.json"));
        catalogue.LoadLevelTables(ShippedContent.Object("CardSimulator.json"));
        var constants = ShippedContent.Object("Constants.json");
        DatabaseItem.levelUpStatFactor = [.. ((JsonArray)constants["LevelUpStatFactor"]!).Select(v => (float)v!)];
        var blueprints = (JsonObject)constants["BlueprintsForCar"]!;
        // The outer list is positional: index 0 holds the GR300 figures and index 3 the GR700
        // ones, so the order of these keys matters.
        ItemLevelingService.BlueprintsPerCar = [.. new[] { "GR300", "GR400", "GR600", "GR700" }.Select(k => ((JsonArray)blueprints[k]!).Select(v => (int)v!).ToList())];
        return catalogue;
    }

    [Fact]
    public void Every_card_of_the_catalogue_builds_at_level_1_and_at_its_top_level()
    {
        var catalogue = Loaded();

        // Equal counts show that no entry was lost or merged on loading, so the loop below covers
        // the whole file.
        Assert.Equal(ShippedContent.Array("Catalogue.json").Count, catalogue.Database.Count);
        foreach (var entry in catalogue.Database)
        {
            var card = catalogue.GetItemFromDB(entry.id)!;
            Assert.Equal(entry.name!.ToUpperInvariant(), card.Name);
            Assert.Equal(1, card.level);
            Assert.True(card.maxLevel >= 2, $"card {entry.id} cannot level up");
            // The second argument counts levels above the first: a card whose top level is 5 is
            // asked for with 4 and must come out at level 5.
            var top = catalogue.GetNewItemFromDB(entry.id, card.maxLevel - 1, 0)!;
            Assert.Equal(card.maxLevel, top.level);
            Assert.True(top.cardThreshold > 0, $"card {entry.id} has no threshold");
        }
        // Walks the enum and not the data, so a rarity added to the enum fails here until the
        // level tables give it a limit of at least 2.
        foreach (var rarity in Enum.GetValues<CardRarity>()) Assert.True(catalogue.cardLevelLimit[rarity] >= 2, rarity.ToString());
    }

    [Fact]
    public void Every_stat_a_card_shows_has_a_unit_and_scale()
    {
        // A stat without a display record is shown without its unit and warned about on every card face.
        var records = ((JsonArray)ShippedContent.Object("Constants.json")["StatConstants"]!)
            .Select(r => ((string)r!["StatName"]!).ToUpperInvariant()).ToHashSet();
        // These two stats are exempt from needing a display record.
        string[] notShownAsLines = ["OBJECTIVE_DRIVER", "OBJECTIVE_POSITION"];
        // Names are compared in upper case on both sides, a card without stats counts as having
        // none, and a stat missing on many cards is reported once.
        var missing = Loaded().Database.SelectMany(card => card.ItemStats ?? []).Select(stat => stat.name.ToUpperInvariant())
            .Where(name => !records.Contains(name) && !notShownAsLines.Contains(name)).Distinct().ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void The_named_cards_have_the_kinds_the_game_expects()
    {
        var catalogue = Loaded();

        Assert.Equal(InventoryItem.CAR, catalogue.GetItemFromDB(1014)!.ItemType);
        foreach (var driver in new[] { 4001, 4003, 4004, 4010, 4011 })
        {
            var card = catalogue.GetItemFromDB(driver)!;
            Assert.Equal((InventoryItem.DRIVER, Subcategory.DRIVER), (card.ItemType, card.ItemSubCategory));
        }
        Assert.Equal(InventoryItem.RACING_CREW, catalogue.GetItemFromDB(3010)!.ItemType);
        Assert.True(catalogue.GetItemFromDB(3010)!.IsHuman);
        // Single also fails the test if the starter bundle is absent or listed twice.
        var starter = BundleService.Instance.bundles.Single(b => b.bundleId == "STARTER");
        var inStarter = starter.common.Concat(starter.rare).Concat(starter.epic).Concat(starter.legendary).Concat(starter.blueprint).ToHashSet();
        // A card may sit in any of the five pools, since they are joined into one set first.
        foreach (var id in new[] { 5801, 4003, 4004, 2100, 1011, 1016, 1017 }) Assert.Contains(id, inStarter);
        // Guards one direction only: a bundle with an id outside this list fails, but a listed id
        // with no bundle passes.
        Assert.All(BundleService.Instance.bundles, b => Assert.Contains(b.bundleId, new[] { "STARTER", "BRONZE", "SILVER", "GOLD", "CHROME", "PLATINIUM", "CARBON", "DIAMOND", "BLUEPRINT" }));
    }

    [Fact]
    public void A_new_players_record_reads_into_a_level_1_team_that_starts_the_tutorial()
    {
        // The file is parsed again on each call, so the keys set below change only this test's
        // copy.
        var pref = ShippedContent.Object("NewPlayer.json");
        pref["playerId"] = "p-new";
        pref["teamId"] = "-1";
        pref["applications"] = new JsonArray();

        // The clone has no parent, so CurrentDay is added to a detached week and not to the
        // calendar it came from.
        var week = (JsonObject)ShippedContent.Object("CalendarWeeks.json")["weeks"]![0]!.DeepClone();
        week["CurrentDay"] = 0;
        var load = PlayerSaveRecord.Read(pref, week);

        Assert.Equal(1, load.User.level);
        Assert.Equal(130, load.User.LeaguePoints);
        Assert.Equal(5000, load.User.GetCurrency("SOFT"));
        Assert.Equal(50, load.User.GetCurrency("HARD"));
        Assert.True(load.DropInventory);
    }
}
