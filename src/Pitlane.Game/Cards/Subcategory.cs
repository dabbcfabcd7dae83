namespace Pitlane.Game.Cards;

/// <summary>
/// A card's subcategory. The numbers are not in declaration order: members added later kept the
/// numbers they were given, and those numbers are what saves and the catalogue carry.
/// </summary>
public enum Subcategory
{
    DEFAULT = 0,
    DRIVER = 1,
    SIMULATOR = 2,
    SPORT_ROOM = 3,
    TRAINING_RACE = 4,
    SPORT_COACH = 5,
    STRATEGY_LEARNING = 6,
    RELAX_ROOM = 7,
    PHYSIOTHERAPIST = 33,
    MENTAL_COACH = 34,
    BUSINESS_DEVELOPER = 8,
    MARKETING_DEVELOPER = 35,
    PUBLIC_RELATION = 36,
    SPONSOR = 9,
    MERCHANDISING = 10,
    HEAD_OF_CHASSIS = 11,
    SUSPENSION = 12,
    BRAKE = 13,
    STEERING = 14,
    HEAD_OF_ENGINE = 15,
    ENGINE_BLOCK = 16,
    EXHAUST = 17,
    GEARBOX = 18,
    HEAD_OF_AERO = 19,
    REAR_WING = 20,
    FRONT_SPOILER = 21,
    DIFFUSER = 22,
    MECHANICS = 23,
    CHIEF_MECHANICS = 24,
    CHIEF_ENGINEER = 25,
    TIRE_ENGINEER = 26,
    STRATEGY_ENGINEER = 27,
    METEOROLOGIST = 28,
    RESEARCHER = 29,
    RESEARCHER_CHASSIS = 30,
    RESEARCHER_ENGINE = 31,
    RESEARCHER_AERO = 32,
    BLUE_PRINT = 50,
    MALUS = 99,
}
