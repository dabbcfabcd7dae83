using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>League points, leagues and divisions of the player (division 1 is a league's top division).</summary>
public sealed class LeagueUpService : Singleton<LeagueUpService>
{


    public int[] divisionsPerLeague = [];

    public int LeaguePoints
    {
        get => UserService.Instance.LeaguePoints;
        set => UserService.Instance.LeaguePoints = value;
    }

    public LeagueType PlayerLeague
    {
        get => UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4;
        set
        {
            if (UserService.Instance.User is { } user)
            {
                user.leagueType = value;
            }
        }
    }

    /// <summary>The league number written as "league" in the player save record.</summary>
    public int PlayerLeagueAsInt => (int)PlayerLeague;

    public int Division { get; set; } = 1;

    public void AddLeaguePoints(int amount) => LeaguePoints += amount;

    /// <summary>The league of a league index: 1 is the lowest league, 5 the legend league.</summary>
    public static LeagueType IntToLeague(int leagueInt) => leagueInt switch
    {
        1 => LeagueType.LEAGUE_4,
        2 => LeagueType.LEAGUE_3,
        3 => LeagueType.LEAGUE_2,
        4 => LeagueType.LEAGUE_1,
        5 => LeagueType.LEAGUE_LEGEND,
        _ => LeagueType.DEFAULT,
    };
}
