namespace Pitlane.Game.Hq.Shop;

/// <summary>One row of the shop's catalogue.</summary>
public sealed class ShopItemData
{
    public const string DailyPrefix = "DailyOffer_";

    public string ItemId { get; set; } = string.Empty;

    public int Offer { get; set; }

    public string Name { get; set; } = string.Empty;

    public string BoosterId { get; set; } = string.Empty;

    public int CardId { get; set; }

    public string SpriteId { get; set; } = string.Empty;

    public int Cost { get; set; }

    public string Currency { get; set; } = string.Empty;

    public int Amount { get; set; }

    public int Promo { get; set; }

    public OfferType Kind => (OfferType)Offer;

    public bool IsFree => Cost <= 0;

    public bool IsDaily => ItemId.StartsWith(DailyPrefix, StringComparison.Ordinal);

    public bool IsBlueprint => Name.ToUpperInvariant().Contains("BLUEPRINT", StringComparison.Ordinal);

    /// <summary>Credit packs are sold for money, which this edition does not take.</summary>
    public bool IsForMoney => Kind == OfferType.CREDITS && !IsDaily;

    /// <summary>The daily offer's index in the day's list, or -1 for a standard row.</summary>
    public int DailyIndex =>
        IsDaily && int.TryParse(ItemId.AsSpan(DailyPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? index
            : -1;

    /// <summary>The player record's currency the price is paid in ("CREDITS" is "HARD", "CASH" is "SOFT"); none for any other name.</summary>
    public string? Wallet => Currency switch
    {
        "CREDITS" => Economy.EconomyService.Hard,
        "CASH" => Economy.EconomyService.Soft,
        _ => null,
    };
}
