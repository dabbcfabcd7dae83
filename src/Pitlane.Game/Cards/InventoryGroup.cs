namespace Pitlane.Game.Cards;

/// <summary>The groups in which the headquarters buildings list cards.</summary>
public enum InventoryGroup
{
    DRIVER = 0,
    DRIVER_COACH = 1,
    TRAINING = 2,
    CHASSIS = 3,
    ENGINE = 4,
    AERODYNAMICS = 5,
    FACTORY_HEAD = 6,
    PUBLIC_RELATION = 7,
    SPONSOR = 8,
    MERCHANDISING = 9,
    PITLANE_CREW = 10,
    RACE_INTELLIGENCE = 11,
    RESEARCH_TEAM = 12,
    RECYCLING = 13,
    OTHER = 14,
}
