using Pitlane.Engine;
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>
/// League points, leagues and divisions of the player (division 1 is a league's top division).
/// The points are the backend's; leagues and divisions are read off the cut-offs of the league
/// milestones.
/// </summary>
public sealed class LeagueUpService : Singleton<LeagueUpService>
{
    public int[] divisionsPerLeague = [0, 4, 5, 6, 7];

    // The divisions and cut-offs come once, with the start-up load, and serve every scene after it.
    protected override void Awake() => Pitlane.Engine.Objects.KeepAcrossScenes(this);

    public int LeaguePoints
    {
        get => UserService.Instance.LeaguePoints;
        set => UserService.Instance.LeaguePoints = value;
    }

    public LeagueType PlayerLeague
    {
        get => CutOffPoints.Length == 0 ? UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4 : LeagueFromPoints(LeaguePoints);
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

    public int Division => DivisionFromPoints(LeaguePoints);

    public int DivisionFromPoints(int points) => LeagueAndDivision(points).Division;

    public LeagueType LeagueFromPoints(int points) => IntToLeague(LeagueAndDivision(points).League);

    /// <summary>Every cut-off of the leagues, ascending; the top bar draws its gauge from them.</summary>
    public List<int> GetThreshold() => RisingCutOffs().ToList();

    /// <summary>
    /// Fills the cut-offs from the league milestones: ids "L{league}D{division}" (league digit a
    /// league type, division digit); "Starter" and steps are skipped, as are ids naming a league or
    /// a division the table does not have.
    /// </summary>
    public void ReadLeagueMilestones(JsonObject data)
    {
        CutOffPoints = divisionsPerLeague.Select(d => new int[Math.Max(0, d) + 1]).ToArray();
        foreach (var milestone in (KeyedData.List(data, "leagueProgression") ?? []).OfType<JsonObject>())
        {
            var id = KeyedData.Text(milestone, "id") ?? string.Empty;
            if (id.Contains("Starter", StringComparison.Ordinal) || id.Contains("step", StringComparison.Ordinal) || id.Length < 4
                || !char.IsAsciiDigit(id[1]) || !char.IsAsciiDigit(id[3]))
            {
                continue;
            }

            var row = LeagueToInt((LeagueType)(id[1] - '0'));
            var division = id[3] - '0';
            if (row > 0 && row < CutOffPoints.Length && division >= 1 && division < CutOffPoints[row].Length)
            {
                CutOffPoints[row][division] = KeyedData.Int(milestone, "pointsValue") ?? 0;
            }
        }

        PlayerLeague = LeagueFromPoints(LeaguePoints);
        UpdateLeaguePoints(LeaguePoints, false);
    }

    /// <summary>The server's league points after one of its credits: shown from the old figure to the new.</summary>
    public void ApplyServerPoints(int points, bool playAnim)
    {
        var old = LeaguePoints;
        LeaguePoints = points;
        // Before the cut-offs arrive the record's league stays as loaded.
        if (CutOffPoints.Length > 0)
        {
            PlayerLeague = LeagueFromPoints(LeaguePoints);
        }
        UpdateLeaguePoints(old, playAnim);
    }

    public void UpdateLeaguePoints(int oldPoints, bool playAnim) =>
        UIService.Instance?.UpdateTopPanelLP(oldPoints, LeaguePoints, 2f, playAnim);

    /// <summary>Kept for the tutorial's first league refresh: points are the server's, a local change only moves the display.</summary>
    public void AddLeaguePoints(int amount) => ApplyServerPoints(Math.Max(0, LeaguePoints + amount), true);

    /// <summary>Announces a promotion when the points now stand in a higher league than <paramref name="previousPoints"/> did.</summary>
    public bool CheckLeagueUp(int previousPoints)
    {
        if (CutOffPoints.Length == 0 || LeagueToInt(LeagueFromPoints(LeaguePoints)) <= LeagueToInt(LeagueFromPoints(previousPoints)))
        {
            return false;
        }

        EventService.Instance?.TriggerEvent(new OnLeagueUp());
        return true;
    }

    public static int LeagueToInt(LeagueType league) => league switch
    {
        LeagueType.LEAGUE_4 => 1,
        LeagueType.LEAGUE_3 => 2,
        LeagueType.LEAGUE_2 => 3,
        LeagueType.LEAGUE_1 => 4,
        LeagueType.LEAGUE_LEGEND => 5,
        _ => 0,
    };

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
                // The walk ends at the first cut-off not reached, so divisions no milestone filled (0) above it never count.
                if (points < CutOffPoints[league][division])
                {
                    return found;
                }

                found = (league, division);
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
