/*
 * Sets up a headless game in which tests can drive the garage and workshop as a player would. The
 * constructor fills static game services and the player's profile through the shell's setup
 * callback, then builds the garage scene and runs a few frames before a test touches it. Tests
 * open the workshop, tap named controls and read results back through the properties, which look
 * up the current objects on each access. Much of the state is static and shared by the process, so
 * a world should be disposed before the next one is made.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// The headquarters shell with the garage scene over a small car catalogue: six cars in four
/// categories, blueprint prices by rarity, and the player's saved cards.
/// </summary>
internal sealed class GarageWorld : IDisposable
{
    public const int ClubCommon = 1001;
    public const int ClubRare = 1002;
    public const int Gt4 = 1007;
    public const int Gt3 = 1013;
    public const int Partner = 1014;
    public const int Proto = 1021;

    /// <summary>
    /// The garage looks cars up here while cards come from Catalogue(), so ids, names and GT values
    /// must agree in both. A livery listed here need not have a card: 101301 of the GT3 car has
    /// none in the catalogue, which the test for an empty strip relies on. The records are shared
    /// by all worlds, so a test that changes one changes it for later tests too.
    /// </summary>
    public static readonly Dictionary<int, CarVO> Records = new()
    {
        [ClubCommon] = Record(ClubCommon, "Alcyon club coupe", 0, [100101, 100102]),
        [ClubRare] = Record(ClubRare, "Brava club coupe", 0, [100201, 100202, 100203]),
        [Gt4] = Record(Gt4, "Garrow GT4 coupe", 1, [100701, 100702]),
        [Gt3] = Record(Gt3, "Marrow GT3 coupe", 2, [101301]),
        [Partner] = Record(Partner, "Nerea GT3 coupe", 2, [101401, 101402, 101403]),
        [Proto] = Record(Proto, "Ulva GT prototype", 3, [102101, 102102]),
    };

    public GarageWorld(int level = 7, int credits = 400, TutorialState state = TutorialState.DONE, int[]? purchased = null, bool firstOpen = false, params JsonObject[] saved)
    {
        Shell = new ShellWorld(state, w =>
        {
            // The catalogue is loaded first and the saved cards are restored last, so the ids in
            // the saved cards refer to cards that are already known.
            DatabaseService.Instance.LoadCatalogue(Catalogue());
            ItemLevelingService.BlueprintsPerCar = [[10, 10, 20, 40, 10], [20, 40, 80, 160, 20], [30, 60, 120, 240, 30], [40, 80, 160, 320, 40]];
            ItemLevelingService.BlueprintCost = [5, 40, 20, 40, 5];
            w.User.level = level;
            // Null means no purchased cars, and the spread builds a new collection, so the
            // caller's array is not shared with the user.
            w.User.purchasedCars = [.. purchased ?? []];
            w.User.SetCurrency("HARD", credits);
            w.World.RestoreInventory(saved);
        });
        // With the default level of 7 the first three thresholds are met and the last, 10, is not.
        CarCategoryUnlockLevels.Load([1, 3, 6, 10]);
        // Written in both cases, so a value left by an earlier world cannot decide whether this
        // one counts as a first opening.
        Settings.SetInt(GarageManager.FirstOpenWorkshopKey, firstOpen ? 1 : 0);
        Garage = GarageShowroom.Build();
        // An unknown id gives null instead of the exception the dictionary's indexer would throw.
        Garage.CarRecords = id => Records.TryGetValue(id, out var record) ? record : null;
        // A fixed seed repeats the same sequence of livery picks on each run, so tests can rely on
        // the outcome.
        Garage.liveryRandom = new Random(7);
        Host.RunFrames(3);
    }

    public ShellWorld Shell { get; }

    public GarageManager Garage { get; }

    public WorkshopUI Screen => Garage.workshop!;

    public WorkshopTab Tab => Objects.FindFirst<WorkshopTab>()!;

    public Engine.Hosting.HeadlessHost Host => Shell.Host;

    public User User => Shell.User;

    public RecordedAnalyticsView Analytics => new(Shell.World.Analytics.Events);

    /// <summary>
    /// Asks the static user service, not the Shell property, and gives null when it returns no item
    /// for the id.
    /// </summary>
    public Item? Own(int id) => UserService.Instance.GetInventoryItem(id);

    /// <summary>Presses the workshop tab.</summary>
    public void OpenWorkshop()
    {
        Shell.Tap("Workshop", Shell.Bar.SceneObject);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Searches under the workshop screen only and runs no frames itself, so callers advance the
    /// host before checking what the tap caused.
    /// </summary>
    public void Tap(string name) => Shell.Tap(name, Screen.SceneObject);

    /// <summary>
    /// The engine's type is qualified because plain Screen means the workshop property of this
    /// class.
    /// </summary>
    public Vector2 CentreOfScreen => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    /// <summary>
    /// Parses the text afresh on each call, so a test may alter the returned nodes without
    /// affecting another world.
    /// </summary>
    public static JsonArray Catalogue() => (JsonArray)JsonNode.Parse("""
    [
      {"Id":1001,"Name":"Alcyon club coupe","CardRarity":0,"ItemType":1,"ItemSubcategory":0,"GTcategory":0,
       "ItemStats":[{"Name":"Acceleration","Value":28},{"Name":"Top_Speed","Value":33},{"Name":"Handling","Value":38},{"Name":"Reliability","Value":70},{"Name":"PIMAX","Value":190}]},
      {"Id":1002,"Name":"Brava club coupe","CardRarity":1,"ItemType":1,"ItemSubcategory":0,"GTcategory":0,
       "ItemStats":[{"Name":"Acceleration","Value":30},{"Name":"Top_Speed","Value":35},{"Name":"Handling","Value":40},{"Name":"Reliability","Value":74},{"Name":"PIMAX","Value":190}]},
      {"Id":1007,"Name":"Garrow GT4 coupe","CardRarity":0,"ItemType":1,"ItemSubcategory":0,"GTcategory":1,
       "ItemStats":[{"Name":"Acceleration","Value":42},{"Name":"Top_Speed","Value":47},{"Name":"Handling","Value":52},{"Name":"Reliability","Value":70},{"Name":"PIMAX","Value":250}]},
      {"Id":1013,"Name":"Marrow GT3 coupe","CardRarity":0,"ItemType":1,"ItemSubcategory":0,"GTcategory":2,
       "ItemStats":[{"Name":"Acceleration","Value":56},{"Name":"Top_Speed","Value":62},{"Name":"Handling","Value":67},{"Name":"Reliability","Value":70},{"Name":"PIMAX","Value":310}]},
      {"Id":1014,"Name":"Nerea GT3 coupe","CardRarity":0,"ItemType":1,"ItemSubcategory":0,"GTcategory":2,
       "ItemStats":[{"Name":"Acceleration","Value":59},{"Name":"Top_Speed","Value":64},{"Name":"Handling","Value":70},{"Name":"Reliability","Value":74},{"Name":"PIMAX","Value":310}]},
      {"Id":1021,"Name":"Ulva GT prototype","CardRarity":2,"ItemType":1,"ItemSubcategory":0,"GTcategory":3,
       "ItemStats":[{"Name":"Acceleration","Value":76},{"Name":"Top_Speed","Value":83},{"Name":"Handling","Value":70},{"Name":"Reliability","Value":78},{"Name":"PIMAX","Value":370}]},
      {"Id":5403,"Name":"GT3 brake kit","CardRarity":2,"ItemType":6,"ItemSubcategory":13,"GTcategory":2,
       "ItemStats":[{"Name":"RELIABILITY","Value":10},{"Name":"RELIABILITY_MULTIPLIER","Value":4}]},
      {"Id":5502,"Name":"Chassis chief Mirek Salo","CardRarity":1,"ItemType":5,"ItemSubcategory":11,"GTcategory":-1,
       "ItemStats":[{"Name":"HANDLING_MULTIPLIER","Value":8},{"Name":"RELIABILITY_MULTIPLIER","Value":5}]},
      {"Id":101401,"Name":"Nerea livery A","CardRarity":0,"ItemType":12,"ItemSubcategory":0,"GTcategory":2,"ItemStats":[]},
      {"Id":101402,"Name":"Nerea livery B","CardRarity":0,"ItemType":12,"ItemSubcategory":0,"GTcategory":2,"ItemStats":[]},
      {"Id":101403,"Name":"Nerea livery C","CardRarity":1,"ItemType":12,"ItemSubcategory":0,"GTcategory":2,"ItemStats":[]},
      {"Id":100701,"Name":"Garrow livery A","CardRarity":0,"ItemType":12,"ItemSubcategory":0,"GTcategory":1,"ItemStats":[]}
    ]
    """)!;

    public static JsonObject Saved(int id, int level = 1, int count = 0, bool used = false) => CardFixtures.Saved(id, level, count, used);

    private static CarVO Record(int id, string name, int gt, List<int> liveries) => new() { Id = id, Name = name, GT = gt, Team = "Logo_Test", Liveries = liveries };

    public void Dispose()
    {
        // The hook is static and would outlive this world, so it is cleared before the shell is
        // disposed.
        global::Pitlane.Game.Clock.TimeService.DeliveryCheck = null;
        Shell.Dispose();
    }
}

/// <summary>The analytics events sent, by name.</summary>
internal readonly record struct RecordedAnalyticsView(List<string> Events)
{
    /// <summary>
    /// Matches the whole name with case, and gives 0 for an event that was not sent.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);
}
