namespace Pitlane.Game.Cards;

/// <summary>A card's rarity; the numbers travel in saves and backend data.</summary>
public enum CardRarity
{
    COMMON = 0,
    RARE = 1,
    EPIC = 2,
    LEGENDARY = 3,
    BLUEPRINT = 4,
}
