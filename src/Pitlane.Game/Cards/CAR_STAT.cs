namespace Pitlane.Game.Cards;

/// <summary>The car-card stats read by name; the name of each member is the stat's name.</summary>
#pragma warning disable IDE1006 // the game names these tables in upper case
public enum CAR_STAT
#pragma warning restore IDE1006
{
    TOP_SPEED = 0,
    ACCELERATION = 1,
    HANDLING = 2,
    RELIABILITY = 3,
}
