/*
 * Holds the figures and names that a leaderboard row element reads to draw itself. It is a plain
 * holder: nothing is checked, and the strings start empty rather than null.
 */
namespace Pitlane.Game.Hq.Social;

/// <summary>One row of the league leaderboard.</summary>
public sealed class LeaderBoardEntry
{
    public string PlayerId = string.Empty;
    public int Rank;
    public int Logo = 1;
    public string TeamName = string.Empty;
    public int League;
    public int CarPerformances;
    public int PlayedRaces;
    public int Pts;
    public float TimeRaced;
    public bool IsFriend;
    public int Level;
    public string Country = string.Empty;
    public string PictureID = string.Empty;

    public LeaderBoardEntry()
    {
    }

    /// <summary>
    /// Logo stays 1, and League, CarPerformances, TimeRaced, IsFriend and Level keep their zero or
    /// false defaults.
    /// </summary>
    public LeaderBoardEntry(int rank, string teamName, string country, int pts, int playedRaces, string playerId, string pictureID)
    {
        Rank = rank;
        TeamName = teamName;
        Country = country;
        Pts = pts;
        PlayedRaces = playedRaces;
        PlayerId = playerId;
        PictureID = pictureID;
    }
}
