namespace Pitlane.Game.Cards;

/// <summary>The orders in which card lists can be sorted.</summary>
public enum InventorySortOptions
{
    RARITY = 0,
    ITEMTYPE = 1,
    ID = 2,
    LEVEL = 3,
    CARDCOUNT = 4,
    POWER = 5,
    OWNED = 6,
    BUNDLE = 7,
}
