namespace Pitlane.Game.Player;

/// <summary>Keys of the player's named statistics.</summary>
public enum UserStatType
{
    NONE = 0,
}
