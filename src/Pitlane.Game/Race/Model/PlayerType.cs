namespace Pitlane.Game.Race.Model;

/// <summary>What kind of participant a race entry is.</summary>
public enum PlayerType
{
    Real = 1,
    AI = 2,
    Observer = 3,
}
