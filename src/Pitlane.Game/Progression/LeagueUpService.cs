using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>League points, leagues and divisions of the player (division 1 is a league's top division).</summary>
public sealed class LeagueUpService : Singleton<LeagueUpService>
{


    public int[] divisionsPerLeague = [];

    // The divisions and cut-offs come once, with the start-up load, and serve every scene after it.
    protected override void Awake() => Pitlane.Engine.Objects.KeepAcrossScenes(this);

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

    /// <summary>
    /// Per league number, per division, the league points at which that division begins (entry 0
    /// unused; division 1 is the top). Empty until the cut-offs are known.
    /// </summary>
    public int[][] CutOffPoints = [];

    /// <summary>
    /// Spreads the rising list of division cut-offs (the lowest division of the lowest league
    /// first) over the leagues by their division counts.
    /// </summary>
    public void FillCutOffs(IReadOnlyList<int> rising)
    {
        ArgumentNullException.ThrowIfNull(rising);
        var table = new int[divisionsPerLeague.Length][];
        var next = 0;
        for (var league = 0; league < divisionsPerLeague.Length; league++)
        {
            var divisions = Math.Max(0, divisionsPerLeague[league]);
            table[league] = new int[divisions + 1];
            for (var division = divisions; division >= 1; division--)
            {
                table[league][division] = next < rising.Count ? rising[next] : int.MaxValue;
                next++;
            }
        }

        CutOffPoints = table;
    }

    /// <summary>The cut-offs of every division, lowest first.</summary>
    public IEnumerable<int> RisingCutOffs() =>
        CutOffPoints.SelectMany(row => row.Skip(1).Reverse());

    /// <summary>
    /// How many division cut-offs the points reach, counted in rising order up to the first one
    /// they fall short of; -10 asks for the player's own points. 0 below the first cut-off.
    /// </summary>
    public int GlobalDivision(int points)
    {
        var value = points == -10 ? LeaguePoints : points - 1;
        return RisingCutOffs().TakeWhile(cut => value >= cut).Count();
    }

    /// <summary>The number of a league's lowest division; 0 for a league without divisions.</summary>
    public int DivisionNumber(int league) =>
        league >= 0 && league < CutOffPoints.Length ? Math.Max(0, CutOffPoints[league].Length - 1) : 0;

    /// <summary>The league number and division the points fall into; (0, 0) below every cut-off.</summary>
    public (int League, int Division) LeagueAndDivision(int points)
    {
        var found = (0, 0);
        for (var league = 0; league < CutOffPoints.Length; league++)
        {
            for (var division = CutOffPoints[league].Length - 1; division >= 1; division--)
            {
                if (points >= CutOffPoints[league][division])
                {
                    found = (league, division);
                }
            }
        }

        return found;
    }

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
