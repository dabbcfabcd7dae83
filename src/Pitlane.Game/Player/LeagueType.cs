namespace Pitlane.Game.Player;

/// <summary>The player's league; LEAGUE_4 is the lowest, LEAGUE_LEGEND the highest.</summary>
public enum LeagueType
{
    DEFAULT = 0,
    LEAGUE_1 = 1,
    LEAGUE_2 = 2,
    LEAGUE_3 = 3,
    LEAGUE_4 = 4,
    LEAGUE_LEGEND = 5,
}
