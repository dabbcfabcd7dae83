namespace Pitlane.Game.Hq.Buildings;

/// <summary>Buildings and departments; the numbers index the saved level and slot tables.</summary>
public enum BuildingType
{
    EMPTY = 0,
    FACTORY = 1,
    DRIVER = 2,
    RACING_CREW = 3,
    MARKETING = 4,
    RECYCLING = 5,
    HUMAN_RESOURCES = 6,
    CHASSIS = 7,
    AERODYNAMICS = 8,
    ENGINE = 9,
    RESEARCH = 10,
    FIRST_DRIVER = 11,
    SECOND_DRIVER = 12,
    TRAINING = 13,
    SPONSOR = 14,
    MERCHANDISING = 15,
    PITLANE_CREW = 16,
    RACE_INTEL = 17,
    RESEARCH_TEAM = 18,
    RECRUITMENT = 19,
    STAFF = 20,
    LASTENUM = 21,
}
