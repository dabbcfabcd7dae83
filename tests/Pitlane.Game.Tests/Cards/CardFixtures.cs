/*
 * Supplies the test data for the card tests: a catalogue of eight records, matching level tables,
 * saved-card records and ready-made cards. Catalogue and LevelTables parse their text on each
 * call, so a test may insert or remove entries without touching another test's data. Card reads
 * from the loaded DatabaseService, while Hand builds a card without it. Tests in this folder rely
 * on the exact numbers, order and booster names.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Tests.Cards;

/// <summary>A small card catalogue and level tables in the backend's reply shape.</summary>
internal static class CardFixtures
{
    /// <summary>
    /// First record of the catalogue and a COMMON car. Its level limit and first threshold do not
    /// come from the COMMON row: the tests expect 2 and 10.
    /// </summary>
    public const int Car = 1014;
    /// <summary>
    /// Its record uses lower-case member names and numeric enumerations, so loading it proves that
    /// both forms are read. It is in both boosters and has one stat of value zero.
    /// </summary>
    public const int EngineBlock = 3001;
    public const int Exhaust = 3002;
    /// <summary>
    /// Has no "BundleId", which makes it the card for cases outside the boosters.
    /// </summary>
    public const int Gearbox = 3003;
    /// <summary>
    /// RARE, with one stat that grows by level (Velocity) and one that does not
    /// (objective_position).
    /// </summary>
    public const int DriverA = 4011;
    /// <summary>
    /// Listed after driver A although its id is lower, so catalogue order and id order can be told
    /// apart.
    /// </summary>
    public const int DriverB = 4010;
    public const int Sponsor = 5001;
    /// <summary>
    /// Has neither stats nor a booster, so it covers records where both lists are absent.
    /// </summary>
    public const int Livery = 12001;

    // Member names in mixed case and enumerations both as names and as numbers, as the backend may send them.
    public static JsonArray Catalogue() => (JsonArray)JsonNode.Parse("""
    [
      {"Id":1014,"Name":"Rookie gt","CardRarity":"COMMON","ItemType":"CAR","ItemSubcategory":"DEFAULT","GTcategory":0,
       "ItemStats":[{"Name":"Acceleration","Value":100},{"Name":"Top_Speed","Value":100},{"Name":"Handling","Value":100},
                    {"Name":"Reliability","Value":100},{"Name":"PIMAX","Value":500}],"BundleId":["Starter"]},
      {"id":3001,"name":"Block A","cardRarity":0,"itemType":3,"itemSubcategory":16,"gTcategory":0,
       "itemStats":[{"name":"Acceleration","value":12},{"name":"Handling","value":0}],"bundleId":["Starter","Gold"]},
      {"Id":3002,"Name":"Exhaust X","CardRarity":"EPIC","ItemType":"ENGINE","ItemSubcategory":"EXHAUST","GTcategory":0,
       "ItemStats":[{"Name":"TOP_SPEED","Value":10}],"BundleId":["Gold"]},
      {"Id":3003,"Name":"Gearbox G","CardRarity":"RARE","ItemType":"ENGINE","ItemSubcategory":"GEARBOX","GTcategory":-1,
       "ItemStats":[{"Name":"Handling","Value":7}]},
      {"Id":4011,"Name":"Ada Quick","CardRarity":"RARE","ItemType":"DRIVER","ItemSubcategory":"DRIVER","GTcategory":-1,
       "ItemStats":[{"Name":"Velocity","Value":10},{"Name":"objective_position","Value":10}],"BundleId":["Starter"]},
      {"Id":4010,"Name":"Bo Steady","CardRarity":"COMMON","ItemType":"DRIVER","ItemSubcategory":"DRIVER","GTcategory":-1,
       "ItemStats":[{"Name":"Velocity","Value":8}],"BundleId":["Starter"]},
      {"Id":5001,"Name":"Big Sponsor","CardRarity":"LEGENDARY","ItemType":"MARKETING","ItemSubcategory":"SPONSOR","GTcategory":-1,
       "ItemStats":[{"Name":"Cash","Value":10}],"BundleId":["Gold"]},
      {"Id":12001,"Name":"blue","CardRarity":"COMMON","ItemType":"LIVERY","ItemSubcategory":"DEFAULT","GTcategory":-1}
    ]
    """)!;

    /// <summary>
    /// The key "1" stands for RARE, so names and numbers are both covered as keys. Entry level - 1
    /// of cardCount is the number of copies needed to leave that level: RARE level 2 needs 6. The
    /// lists of the four rarities above BLUEPRINT in this text hold one price more than counts,
    /// because the last level has no upgrade.
    /// </summary>
    public static JsonObject LevelTables() => (JsonObject)JsonNode.Parse("""
    {
      "COMMON":    {"cardPrices":[100,200,300,400,500,600,700,800,900,1000],"cardCount":[2,4,8,16,32,64,128,256,512],"xpEarned":[1,2,3,4,5,6,7,8,9,10]},
      "1":         {"cardPrices":[150,300,450,600,750],"cardCount":[3,6,9,12],"xpEarned":[2,4,6,8,10]},
      "EPIC":      {"cardPrices":[400,800,1200],"cardCount":[5,10],"xpEarned":[5,10,15]},
      "LEGENDARY": {"cardPrices":[1000,2000],"cardCount":[1],"xpEarned":[10,20]},
      "BLUEPRINT": {"cardPrices":[0,0],"cardCount":[],"xpEarned":[0]}
    }
    """)!;

    /// <summary>A saved card record as the inventory save writes it.</summary>
    public static JsonObject Saved(int id, int level = 1, int count = 0, bool used = false, int slot = 0, string? date = "2026-03-04T05:06:07.0000000Z") =>
        new()
        {
            ["Id"] = id,
            ["Count"] = count,
            ["Level"] = level,
            ["IsUsed"] = used,
            ["Slot"] = slot,
            ["AcquisitionDate"] = date,
            ["MaxLevel"] = 99,
        };

    /// <summary>
    /// Needs a catalogue loaded beforehand, and returns the card at level 1. An unknown id throws
    /// here, so a test stops with a clear message and not with a later null reference.
    /// </summary>
    public static Item Card(int id) => DatabaseService.Instance.GetItemFromDB(id)
        ?? throw new InvalidOperationException("no card " + id + " in the test catalogue");

    /// <summary>A card built by hand, for the rules that need no catalogue.</summary>
    public static Item Hand(InventoryItem type, params (string Name, float Value)[] stats)
    {
        // Stats keep the given order and spelling, duplicates included, which the lookup tests
        // depend on.
        var card = new Item(type, 1, stats.Select(s => new CharacterStats { name = s.Name, value = s.Value }).ToList());
        return card;
    }
}
