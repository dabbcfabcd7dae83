/*
 * Numbers the leagues explicitly; an unset field reads as DEFAULT.
 */
namespace Pitlane.Game.Backend;

public enum LeagueType
{
    DEFAULT = 0,
    LEAGUE_1 = 1,
    LEAGUE_2 = 2,
    LEAGUE_3 = 3,
    LEAGUE_4 = 4,
    LEAGUE_LEGEND = 5,
}
