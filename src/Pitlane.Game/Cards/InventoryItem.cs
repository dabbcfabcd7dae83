namespace Pitlane.Game.Cards;

/// <summary>A card's item type; the numbers travel in saves and backend data.</summary>
public enum InventoryItem
{
    DEFAULT = 0,
    CAR = 1,
    DRIVER = 2,
    ENGINE = 3,
    AERO = 4,
    CHASSIS = 5,
    BRAKES = 6,
    RACING_CREW = 7,
    MARKETING = 8,
    RECYCLING = 9,
    BUILDING = 10,
    RESEARCH = 11,
    LIVERY = 12,
    EMPTY = 100,
}
