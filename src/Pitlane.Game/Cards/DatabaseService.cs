/*
 * Keeps the card catalogue and the level tables in memory and builds card records from them. Init
 * sends two independent backend requests, whose replies may come in either order and go through
 * LoadCatalogue and LoadLevelTables; a failed part is requested again after a delay. Lookups,
 * filters and save readers reach BuildNewItem for their cards, so each result is a fresh Item,
 * separate from the catalogue entry. Saved cards should be converted only once IsLoaded is true,
 * since their ids are looked up in the catalogue and their limits come from the tables.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>
/// The card catalogue and the per-rarity level tables, both from the backend, and the only
/// factory of new card records: every card the player owns, wins or meets is built here.
/// </summary>
public sealed partial class DatabaseService : Singleton<DatabaseService>
{
    /// <summary>
    /// LoadLevelTables rejects a reply that lacks a table for one of these, so adding a rarity here
    /// makes its table mandatory.
    /// </summary>
    private static readonly CardRarity[] s_allRarities =
        [CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC, CardRarity.LEGENDARY, CardRarity.BLUEPRINT];


    /// <summary>
    /// Each request has its own backoff, so that success of one part does not reset the waiting
    /// time of the other while it still fails.
    /// </summary>
    private readonly RetryBackoff m_catalogueRetry = new();
    private readonly RetryBackoff m_tablesRetry = new();
    /// <summary>
    /// Both flags are cleared when their request is sent and set again only by a successful load,
    /// so IsLoaded turns false during a reload.
    /// </summary>
    private bool m_catalogueLoaded;
    private bool m_tablesLoaded;

    public DatabaseService()
    {
        ResetTables();
    }


    /// <summary>When true the player service saves the inventory after each acquisition.</summary>
    public bool persistentInventory;

    /// <summary>
    /// Highest level per rarity, one more than the number of entries in its cardCount list: nine
    /// entries give a limit of 10. Empty until the first tables load.
    /// </summary>
    public Dictionary<CardRarity, int> cardLevelLimit = [];

    public Dictionary<CardRarity, CardType> cardSimulatorDictionary = [];

    /// <summary>
    /// Replaced as a whole on each load. Searches by id run from the front, so the first of two
    /// entries with one id wins.
    /// </summary>
    public List<DatabaseItem> dataBaseItems = [];

    public List<DatabaseItem> Database => dataBaseItems;

    /// <summary>Both the catalogue and the level tables have arrived; saved cards can be restored.</summary>
    public bool IsLoaded => m_catalogueLoaded && m_tablesLoaded;

    /// <summary>
    /// Passing false makes each loaded part advance the loading bar; DebugInit passes true, which
    /// raises an event per part instead.
    /// </summary>
    public void Init()
    {
        BuildItemDataBase(false);
        BuildCardSimulatorDictionary(false);
    }

    public void DebugInit()
    {
        BuildItemDataBase(true);
        BuildCardSimulatorDictionary(true);
    }

    public void BuildItemDataBase(bool debug)
    {
        // The old entries are dropped before the request goes out, so until the reply is loaded
        // every id lookup finds nothing.
        dataBaseItems = [];
        m_catalogueLoaded = false;
        BackendEnvironment.Backend.Send(BackendRequests.Script("DBService", "Main"), reply => OnCatalogueReply(reply, debug));
    }

    public void BuildCardSimulatorDictionary(bool debug)
    {
        ResetTables();
        m_tablesLoaded = false;
        BackendEnvironment.Backend.Send(BackendRequests.Script("DBService", "CardSimulator"), reply => OnTablesReply(reply, debug));
    }

    /// <summary>The level table of a rarity; an empty table until the tables arrive.</summary>
    public CardType GetCardType(CardRarity rarity) =>
        cardSimulatorDictionary.TryGetValue(rarity, out var table) ? table : new CardType();

    /// <summary>
    /// Fills the catalogue from the records of a "Main" reply's "data" list. A record that cannot be
    /// read is skipped with an error line naming its id and member, so one bad card never empties
    /// the player's catalogue; returns the number of entries kept.
    /// </summary>
    public int LoadCatalogue(JsonArray records)
    {
        var bundles = new List<Bundle>();
        // The service gets the list while it is still empty; the loop below fills that same
        // instance. Starting from a new list keeps a reload from adding the cards to the old
        // bundles again.
        BundleService.Instance.bundles = bundles;
        var catalogue = new List<DatabaseItem>();
        for (var index = 0; index < records.Count; index++)
        {
            if (records[index] is not JsonObject record)
            {
                continue;
            }

            if (ReadEntry(record) is not { } entry)
            {
                continue;
            }

            // Stats of value zero are removed from the entry itself, so cards built from it do not
            // list them and GetStatsForLevelUp finds no such stat.
            entry.itemStats.RemoveAll(s => s.statValue == 0);
            foreach (var bundleId in entry.bundleId)
            {
                // A bundle is created when a card first mentions its id, with letter case
                // counting. The order of first mention becomes the order in which
                // InventorySort.SortByBundle walks the bundles.
                var bundle = bundles.Find(b => string.Equals(b.bundleId, bundleId, StringComparison.Ordinal));
                if (bundle is null)
                {
                    bundle = new Bundle(bundleId);
                    bundles.Add(bundle);
                }

                bundle.AddCard(entry);
            }

            catalogue.Add(entry);
        }

        dataBaseItems = catalogue;
        BundleService.Instance.finishedLoading = true;
        // An empty list from the backend counts as loaded, but a list with no readable record does
        // not: 0 kept out of 30 leaves the flag false, and OnCatalogueReply asks again.
        m_catalogueLoaded = catalogue.Count > 0 || records.Count == 0;
        return catalogue.Count;
    }

    private static readonly string[] s_requiredMembers = ["Id", "CardRarity", "ItemType"];

    private static DatabaseItem? ReadEntry(JsonObject record)
    {
        var id = Member(record, "Id")?.ToJsonString() ?? "without an id";
        // Checked before deserializing, because an absent member would silently keep its zero
        // value and give, for example, a card with id 0. A member holding JSON null counts as
        // missing too.
        var missing = Array.Find(s_requiredMembers, name => Member(record, name) is null);
        if (missing is not null)
        {
            BackendEnvironment.Log.Error($"Card catalogue: skipped the card {id}: it has no \"{missing}\"");
            return null;
        }

        DatabaseItem entry;
        try
        {
            entry = record.Deserialize<DatabaseItem>(Json.OptionsFor(JsonMode.CaseInsensitive)) ?? new DatabaseItem();
        }
        catch (JsonException e)
        {
            // The path of the failing member starts at the JSON root, so "$.ItemType" is trimmed
            // to "ItemType" for the log.
            BackendEnvironment.Log.Error($"Card catalogue: skipped the card {id}: \"{e.Path?.TrimStart('$', '.') ?? "?"}\" cannot be read");
            return null;
        }

        // Deserializing can turn a number into an enum value that has no member, such as 55 for
        // ItemType, so the three enums are checked here. An absent ItemSubcategory is not an
        // error; it keeps the zero value.
        var undefined = !Enum.IsDefined(entry.cardRarity) ? "CardRarity"
            : !Enum.IsDefined(entry.itemType) ? "ItemType"
            : !Enum.IsDefined(entry.subCategory) ? "ItemSubcategory"
            : null;
        if (undefined is not null)
        {
            BackendEnvironment.Log.Error($"Card catalogue: skipped the card {id}: \"{undefined}\" names no known value");
            return null;
        }

        return entry;
    }

    private static JsonNode? Member(JsonObject record, string name)
    {
        // Names are compared without case to agree with the case-insensitive deserializing in
        // ReadEntry: a record with "id" passes the check for "Id".
        foreach (var (key, value) in record)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>Fills the level tables from the record of a "CardSimulator" reply's "data".</summary>
    public void LoadLevelTables(JsonObject data)
    {
        // Collected in a local dictionary and published only after the check for missing rarities,
        // so an incomplete reply leaves the current tables and limits untouched.
        var tables = new Dictionary<CardRarity, CardType>();
        foreach (var (key, value) in data)
        {
            if (value is JsonObject record && TryParseRarity(key, out var rarity))
            {
                tables[rarity] = new CardType
                {
                    cardPrices = IntList(record["cardPrices"]),
                    cardCount = IntList(record["cardCount"]),
                    xpEarned = IntList(record["xpEarned"]),
                };
            }
        }

        var missing = s_allRarities.Where(r => !tables.ContainsKey(r)).ToList();
        if (missing.Count > 0)
        {
            throw new FormatException("Card level tables lack " + string.Join(", ", missing));
        }

        cardSimulatorDictionary = tables;
        cardLevelLimit = s_allRarities.ToDictionary(r => r, r => tables[r].cardCount.Count + 1);
        m_tablesLoaded = true;
    }

    /// <summary>
    /// Makes a level 1 card with no copies from an entry; null gives null. Owned cards start here
    /// too and then have their saved values laid over it.
    /// </summary>
    public Item? BuildNewItem(DatabaseItem? databaseItem)
    {
        if (databaseItem is null)
        {
            return null;
        }

        var card = new Item
        {
            id = databaseItem.id,
            iconId = databaseItem.id,
            description = databaseItem.description,
            Name = databaseItem.name ?? "",
            cardRarity = databaseItem.cardRarity,
        };
        card.Count = 0;
        card.isUsed = false;
        // Only a stored 1 marks the card as new; a card without the setting reads 0 and is not
        // new.
        card.isNew = Settings.GetInt(CardSeenKey(card.id), 0) == 1;
        card.isTradable = true;
        card.level = 1;
        card.slot = 0;
        // Index 1 is the second price of the list. A table with one price gives that one, and an
        // empty table gives 0.
        card.cost = GetCardType(card.cardRarity).getPrice(1);
        card.itemType = databaseItem.itemType;
        card.subcategory = databaseItem.subCategory;
        card.gTcategory = databaseItem.gTcategory;
        card.cardThreshold = ItemLevelingService.Instance.CalculateCardThreshold(card);
        // Cars have a fixed limit of 2, whatever their rarity. Other cards take the limit from the
        // tables, which is 0 before these have loaded.
        card.maxLevel = card.itemType == InventoryItem.CAR ? 2 : cardLevelLimit.GetValueOrDefault(card.cardRarity);
        card.itemStats = BuildItemStats(card.id, 1) ?? [];
        return card;
    }

    public Item? GetNewItemFromDB(int id, int level, int slot)
    {
        var entry = GetItemFromInternalDB(id);
        if (entry is null)
        {
            BackendEnvironment.Log.Error("Item with ID " + id + " is null in the database");
            return null;
        }

        // BuildNewItem returns null only for a null entry, which was ruled out above.
        var card = BuildNewItem(entry)!;
        card.SimplifiedLevelUp(level);
        if (slot != 0)
        {
            card.slot = slot;
        }

        return card;
    }

    public Item? GetItemFromDB(int id) => GetNewItemFromDB(id, 0, 0);

    public List<Item> GetAllItems() => BuildAll(_ => true);

    /// <summary>
    /// Subcategory.DEFAULT works as a wildcard here and accepts every subcategory of the type.
    /// </summary>
    public List<Item> GetAllItemsByType(InventoryItem itemType, Subcategory subCat) =>
        BuildAll(e => e.itemType == itemType && (subCat == Subcategory.DEFAULT || e.subCategory == subCat));

    public List<Item> GetAllItemsWithFilters(FilterList filters) =>
        BuildAll(e => filters.MatchesFilters(e.itemType, e.subCategory, e.gTcategory));

    public List<Item> GetUnobtainedItemsWithFilters(FilterList filters) =>
        BuildAll(e => filters.MatchesFilters(e.itemType, e.subCategory, e.gTcategory) && !UserService.Instance.HasItem(e.id));

    public List<Item> GetUnobtainedItemsByType(InventoryItem itemType) =>
        BuildAll(e => e.itemType == itemType && !UserService.Instance.HasItem(e.id));

    public List<Item> GetUnobtainedItemsWithRarity(CardRarity rarity) =>
        BuildAll(e => e.cardRarity == rarity && !UserService.Instance.HasItem(e.id));

    public List<Item> GetAllUnobtainedItems() => BuildAll(e => !UserService.Instance.HasItem(e.id));

    /// <summary>
    /// Builds the card by id alone, without asking whether the player owns it; an unknown id gives
    /// null.
    /// </summary>
    public Item? GetUnobtainedItemById(int id) => BuildNewItem(GetItemFromInternalDB(id));

    public DatabaseItem? GetItemFromInternalDB(int id) => dataBaseItems.Find(e => e.id == id);

    public DatabaseItem? GetItemFromInternalDB(Item item) => GetItemFromInternalDB(item.id);

    /// <summary>
    /// Creates new stat objects holding the base values, so changing a card's stats does not alter
    /// the catalogue. Null for an unknown id.
    /// </summary>
    public List<CharacterStats>? BuildItemStats(int id, int level)
    {
        var entry = GetItemFromInternalDB(id);
        return entry?.itemStats.Select(s => new CharacterStats(s.name, s.statValue)).ToList();
    }

    /// <summary>
    /// A car's stat is handed back as the same object, with no growth. For other cards the value is
    /// computed from the catalogue's base value at the item's current level.
    /// </summary>
    public CharacterStats? GetCharacterStatForLevelUp(Item item, CharacterStats statToLevelUp, bool lookAhead)
    {
        if (item.itemType == InventoryItem.CAR)
        {
            return statToLevelUp;
        }

        var entry = GetItemFromInternalDB(item.id);
        if (entry is null)
        {
            BackendEnvironment.Log.Warning("ERROR! NO STAT FOUND FOR LEVEL UP");
            return null;
        }

        return entry.GetStatsForLevelUp(statToLevelUp, item.level, lookAhead);
    }

    public SavedItem ConvertToSavedItem(Item item) => new()
    {
        id = item.id,
        count = item.count,
        level = item.level,
        isUsed = item.isUsed,
        slot = item.slot,
        acquisitionDate = item.acquisitionDate,
        maxLevel = item.maxLevel,
    };

    /// <summary>
    /// The keys must stay in step with those ConvertFromGSData reads. MaxLevel is written but not
    /// read back: a restored card takes its limit from the tables.
    /// </summary>
    public JsonObject ConvertToRequestData(SavedItem savedItem) => new()
    {
        ["Id"] = savedItem.id,
        ["Count"] = savedItem.count,
        ["Level"] = savedItem.level,
        ["IsUsed"] = savedItem.isUsed,
        ["Slot"] = savedItem.slot,
        ["AcquisitionDate"] = CardDates.Write(savedItem.acquisitionDate),
        ["MaxLevel"] = savedItem.maxLevel,
    };

    public JsonObject ConvertToRequestData(Item item) => ConvertToRequestData(ConvertToSavedItem(item));

    /// <summary>Reads saved card records; a record that is no card or lacks a required member is skipped and reported.</summary>
    public List<Item> ConvertAllFromGSData(JsonArray records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var cards = new List<Item>();
        // Entries that are not objects drop out here. A card whose id is not in the catalogue
        // gives null and is left out as well, so the result can be shorter than the input.
        foreach (var record in records.OfType<JsonObject>())
        {
            try
            {
                if (ConvertFromGSData(record) is { } card)
                {
                    cards.Add(card);
                }
            }
            catch (FormatException e)
            {
                BackendEnvironment.Log.Error("Saved card skipped: " + e.Message);
            }
        }

        return cards;
    }

    /// <summary>Reads a card record; a record lacking one of its required members fails with <see cref="FormatException"/>.</summary>
    public Item? ConvertFromGSData(JsonObject data)
    {
        var saved = new SavedItem
        {
            id = RequiredInt(data, "Id"),
            count = RequiredInt(data, "Count"),
            level = RequiredInt(data, "Level"),
            isUsed = RequiredBool(data, "IsUsed"),
            slot = RequiredInt(data, "Slot"),
            acquisitionDate = CardDates.Read(KeyedData.Text(data, "AcquisitionDate")),
        };
        return ConvertFromSavedItem(saved);
    }

    public Item? ConvertFromSavedItem(SavedItem savedItem)
    {
        var card = GetNewItemFromDB(savedItem.id, 0, 0);
        if (card is null)
        {
            return null;
        }

        card.level = savedItem.level;
        card.Count = savedItem.count;
        // Worked out again because BuildNewItem computed it for level 1 with no copies; the saved
        // level and count must be set before this call.
        card.cardThreshold = ItemLevelingService.Instance.CalculateCardThreshold(card);
        card.slot = savedItem.slot;
        card.isUsed = savedItem.isUsed;
        card.acquisitionDate = savedItem.acquisitionDate;
        card.AssignLevel(card.level);
        return card;
    }

    /// <summary>The settings key that marks a card as acquired (1) or looked at (2).</summary>
    public static string CardSeenKey(int id) => "cardSee" + id;

    private List<Item> BuildAll(Func<DatabaseItem, bool> accept)
    {
        var cards = new List<Item>();
        foreach (var entry in dataBaseItems)
        {
            if (accept(entry) && BuildNewItem(entry) is { } card)
            {
                cards.Add(card);
            }
        }

        return cards;
    }

    /// <summary>
    /// Gives empty tables, from which prices and counts read as 0. A rarity not listed here gets
    /// the same result through GetCardType.
    /// </summary>
    private void ResetTables()
    {
        cardSimulatorDictionary = new Dictionary<CardRarity, CardType>
        {
            [CardRarity.COMMON] = new(),
            [CardRarity.RARE] = new(),
            [CardRarity.EPIC] = new(),
            [CardRarity.LEGENDARY] = new(),
        };
    }

    private void OnCatalogueReply(ScriptReply reply, bool debug)
    {
        if (!reply.HasErrors && reply.ScriptData.GetNode("data") is JsonArray records)
        {
            // An empty card list is a valid answer and ends the retries; only a non-empty list
            // that yields no card falls through to the error.
            if (LoadCatalogue(records) > 0 || records.Count == 0)
            {
                m_catalogueRetry.Reset();
                AfterPartLoaded(debug, new OnDataBaseBuilt());
                return;
            }

            BackendEnvironment.Log.Error("Error Loading Main Database... \nnot one card of the reply can be read");
        }
        else if (reply.HasErrors)
        {
            BackendReplies.ReportError(reply, "Error Loading Main Database... \n");
        }
        else
        {
            BackendEnvironment.Log.Error("Error Loading Main Database... \nthe reply has no card list");
        }

        // Without the catalogue no saved card can be restored, so the request is tried again.
        RetryLater(m_catalogueRetry, () => BuildItemDataBase(debug));
    }

    private void OnTablesReply(ScriptReply reply, bool debug)
    {
        if (reply.HasErrors)
        {
            BackendReplies.ReportError(reply, "Error Loading Card Database... \n");
            RetryLater(m_tablesRetry, () => BuildCardSimulatorDictionary(debug));
            return;
        }

        try
        {
            // Missing data throws the same exception as incomplete tables, so both end in the one
            // log line and retry below.
            LoadLevelTables(reply.ScriptData.GetNode("data") as JsonObject ?? throw new FormatException("the reply has no level tables"));
        }
        catch (FormatException e)
        {
            BackendEnvironment.Log.Error("Error Loading Card Database... \n" + e.Message);
            RetryLater(m_tablesRetry, () => BuildCardSimulatorDictionary(debug));
            return;
        }

        m_tablesRetry.Reset();
        AfterPartLoaded(debug, new OnCardSimulatorBuilt());
    }

    private static void AfterPartLoaded(bool debug, IGameEvent debugEvent)
    {
        if (debug)
        {
            EventService.Instance?.TriggerEvent(debugEvent);
        }
        else
        {
            LoadingProgress?.Invoke();
        }
    }

    /// <summary>Advances the loading bar by one step, when there is one.</summary>
    public static Action? LoadingProgress { get; set; }

    private static void RetryLater(RetryBackoff backoff, Action resend)
    {
        // The delay is drawn at the moment of failure, and its timer starts only when the
        // availability check calls back.
        var delay = backoff.NextDelay();
        LoadingService.Instance.CheckGSAvailable(() => BackendScheduler.After(delay, resend));
    }

    /// <summary>
    /// Enum.TryParse also accepts numeric text, even for a number without a member, so IsDefined is
    /// needed to turn such keys away.
    /// </summary>
    private static bool TryParseRarity(string key, out CardRarity rarity) =>
        Enum.TryParse(key, ignoreCase: false, out rarity) && Enum.IsDefined(rarity);

    /// <summary>
    /// A missing or wrongly typed list becomes empty instead of failing; an empty cardCount then
    /// gives a level limit of 1.
    /// </summary>
    private static List<int> IntList(JsonNode? node) => node is JsonArray list ? KeyedData.IntList(list) : [];

    /// <summary>
    /// The exception makes ConvertAllFromGSData skip this one record and go on with the rest.
    /// </summary>
    private static int RequiredInt(JsonObject data, string key) =>
        KeyedData.Int(data, key) ?? throw new FormatException("Card record lacks \"" + key + "\"");

    private static bool RequiredBool(JsonObject data, string key) =>
        KeyedData.Bool(data, key) ?? throw new FormatException("Card record lacks \"" + key + "\"");
}
