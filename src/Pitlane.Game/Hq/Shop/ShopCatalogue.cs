/*
 * Turns two backend replies into data the shop can look up: the rows on sale, and what boosters
 * hold with the blueprint drop rates. Each class is filled by its static Read, which builds a
 * fresh object, so nothing carries over from an earlier reply. A daily offer's position in the
 * reply ties together its raw record, its minimum level and the number in its ItemId. Booster
 * figures sit in flat dictionaries under joined keys, so a lookup needs the same parts in the same
 * order and letter case.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Shop;

/// <summary>The catalogue as one "LoadShopNew" reply gives it.</summary>
public sealed class ShopCatalogue
{
    /// <summary>
    /// Standard rows in reply order, then the daily offers; the cash and credits lists hold the
    /// same objects, so a change to a row shows in both.
    /// </summary>
    public List<ShopItemData> ShopItems { get; } = [];

    public List<ShopItemData> CashItems { get; } = [];

    public List<ShopItemData> CreditsItems { get; } = [];

    public List<JsonObject> DailyOffersData { get; } = [];

    public int[] DailyOfferMinLevels { get; set; } = [];

    public bool NewOffers { get; set; }

    /// <summary>
    /// Reads the reply: standard rows (a row with no currency and no cost is not listed; a row
    /// lacking a required number is skipped with an error line), then the daily offers, which are
    /// always listed.
    /// </summary>
    public static ShopCatalogue Read(BackendRecord data)
    {
        var catalogue = new ShopCatalogue();
        foreach (var row in data.GetRecordList("StandardItems") ?? [])
        {
            // A zero passes, only a null drops the row; Promo is left out of the test because a
            // missing one reads as 0.
            if (row.GetInt("Amount") is not int amount || row.GetInt("CardId") is not int card || row.GetInt("Cost") is not int cost || row.GetInt("offer") is not int offer)
            {
                BackendEnvironment.Log.Error("Shop row skipped, a required number is missing: " + row.ToJson());
                continue;
            }

            var item = new ShopItemData
            {
                ItemId = row.GetString("ItemId") ?? string.Empty,
                Offer = offer,
                Name = row.GetString("Name") ?? string.Empty,
                BoosterId = row.GetString("BoosterId") ?? string.Empty,
                CardId = card,
                SpriteId = row.GetString("SpriteId") ?? string.Empty,
                Cost = cost,
                Currency = row.GetString("Currency") ?? string.Empty,
                Amount = amount,
                Promo = row.GetInt("Promo") ?? 0,
            };
            // Both conditions must hold: a row with cost 0 and currency CASH stays, and so does
            // one with cost 50 and no currency.
            if (string.IsNullOrEmpty(item.Currency) && item.Cost == 0)
            {
                continue;
            }

            catalogue.ShopItems.Add(item);
            if (item.Kind == OfferType.CASH)
            {
                catalogue.CashItems.Add(item);
            }
            else if (item.Kind == OfferType.CREDITS)
            {
                catalogue.CreditsItems.Add(item);
            }
        }

        catalogue.NewOffers = data.GetBool("newOffers") ?? false;
        var daily = data.GetRecordList("DailyOffers") ?? [];
        for (var i = 0; i < daily.Count; i++)
        {
            var row = daily[i];
            // A deep copy, so edits to the kept record leave the reply untouched; no daily row is
            // skipped, which keeps index i valid here and in the minimum levels.
            catalogue.DailyOffersData.Add((JsonObject)row.Node.DeepClone());
            // A missing offer number counts as a card; a number outside the enum is cast as it is
            // and ends up with an empty name and sprite.
            var offer = (OfferType)(row.GetInt("offer") ?? (int)OfferType.CARD);
            // Daily cash and credits go into this list only, so CashItems and CreditsItems hold
            // standard rows alone.
            catalogue.ShopItems.Add(new ShopItemData
            {
                ItemId = ShopItemData.DailyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Offer = (int)offer,
                Name = offer switch { OfferType.CREDITS => "FreeCredits", OfferType.CASH => "FreeCash", _ => string.Empty },
                SpriteId = offer switch { OfferType.CREDITS => "Credit_small", OfferType.CASH => "Cash_small", _ => string.Empty },
                CardId = row.GetInt("item") ?? 0,
                Cost = row.GetInt("price") ?? 0,
                Currency = row.GetString("currency") ?? "CASH",
                Amount = row.GetInt("count") ?? 0,
                BoosterId = row.GetString("BoosterId") ?? string.Empty,
            });
        }

        catalogue.DailyOfferMinLevels = [.. data.GetIntList("DailyOfferMinLevels") ?? []];
        return catalogue;
    }

    /// <summary>The minimum level of a daily offer; a missing entry is no lock.</summary>
    public int MinLevel(int dailyIndex) =>
        dailyIndex >= 0 && dailyIndex < DailyOfferMinLevels.Length ? DailyOfferMinLevels[dailyIndex] : 0;
}

/// <summary>What each booster holds per league, and the blueprint drop rates, from "GetAllBoosters".</summary>
public sealed class BoosterContents
{
    /// <summary>
    /// Pairs each rarity with its field in the reply, as the two can differ: COMMON is read from
    /// "Commune" but stored under COMMON.
    /// </summary>
    public static readonly IReadOnlyList<(CardRarity Rarity, string Key)> RarityKeys =
    [
        (CardRarity.COMMON, "Commune"), (CardRarity.RARE, "Rare"), (CardRarity.EPIC, "Epic"),
        (CardRarity.LEGENDARY, "Legendary"), (CardRarity.BLUEPRINT, "Blueprint"),
    ];

    public Dictionary<string, int> CardsInBoosters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> BlueprintDropRate { get; } = new(StringComparer.Ordinal);

    public static BoosterContents Read(BackendRecord data)
    {
        var contents = new BoosterContents();
        foreach (var row in data.GetRecordList("boosters") ?? [])
        {
            // GOLD in league 3 gives the prefix GOLD3, hence GOLD3TOTAL and GOLD3COMMON; a later
            // row with the same name and league overwrites the earlier one.
            var prefix = (row.GetString("Name") ?? string.Empty) + (row.GetInt("League") ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            contents.CardsInBoosters[prefix + "TOTAL"] = row.GetInt("Total") ?? 0;
            foreach (var (rarity, key) in RarityKeys)
            {
                contents.CardsInBoosters[prefix + rarity] = row.GetInt(key) ?? 0;
            }
        }

        foreach (var row in data.GetRecordList("blueprintDropRates") ?? [])
        {
            // League 2, division 1 gives keys such as L2D1_COMMON; a rate missing from the row is
            // stored as 0.
            var prefix = "L" + (row.GetNode("league")?.ToString() ?? string.Empty) + "D" + (row.GetNode("division")?.ToString() ?? string.Empty) + "_";
            contents.BlueprintDropRate[prefix + "COMMON"] = row.GetFloat("common") ?? 0f;
            contents.BlueprintDropRate[prefix + "RARE"] = row.GetFloat("rare") ?? 0f;
            contents.BlueprintDropRate[prefix + "EPIC"] = row.GetFloat("epic") ?? 0f;
        }

        return contents;
    }

    /// <summary>The count stored under booster + league number + suffix ("TOTAL" or a rarity name); 0 when unknown.</summary>
    public int Count(string booster, int league, string suffix) =>
        CardsInBoosters.GetValueOrDefault(booster + league.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix);
}
