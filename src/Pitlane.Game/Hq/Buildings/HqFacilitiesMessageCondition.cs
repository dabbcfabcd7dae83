namespace Pitlane.Game.Hq.Buildings;

/// <summary>What must still hold when a crew message's turn comes.</summary>
public enum HqFacilitiesMessageCondition
{
    NONE = 0,
    CASH_LIMIT_REACHED = 1,
    DAILY_INCOME_AVAILABLE = 2,
    RESEARCH_COMPLETED = 3,
    BUILDING_DONE = 4,
    DEPARTMENT_DONE = 5,
    PI_MAX_REACHED = 6,
}
