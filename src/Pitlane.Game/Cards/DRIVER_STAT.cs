namespace Pitlane.Game.Cards;

/// <summary>The driver-card stats read by name; the name of each member is the stat's name.</summary>
#pragma warning disable IDE1006 // the game names these tables in upper case
public enum DRIVER_STAT
#pragma warning restore IDE1006
{
    VELOCITY = 0,
    OVERTAKING = 1,
    DEFENDING = 2,
    TIRE_MANAGEMENT = 3,
}
