namespace Pitlane.Game.Hq.Garage;

/// <summary>Where a car stands for the player; the numbers are compared and sorted on.</summary>
public enum CarUnlockStatus
{
    LOCKED = 0,
    GATHERING_BLUEPRINTS = 1,
    WAITING_ORDER = 2,
    ORDERED = 3,
    ARRIVED = 4,
    OWNED = 5,
    EQUIPPED = 6,
}
