using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The backend's league leaderboard: the player's own entries and pages of rows. They travel on
/// the script channel under the server's "Leaderboards" key.
/// </summary>
public static class LeaderboardRequests
{
    public const string League = "LeagueLeaderboard";

    /// <summary>Asks for the player's own entries; the reply's list under its last key holds the own row first.</summary>
    public static void OwnEntries(Action<ScriptReply> onReply) =>
        BackendEnvironment.Backend.Send(new ScriptRequest("Leaderboards").SetServiceId("OwnEntries").Set("leaderboards", [League]), onReply);

    /// <summary>Asks for <paramref name="count"/> rows from the 0-based <paramref name="offset"/>.</summary>
    public static void Page(int count, int offset, Action<ScriptReply> onReply) =>
        BackendEnvironment.Backend.Send(new ScriptRequest("Leaderboards").SetServiceId("Page").Set("shortCode", League).Set("count", count).Set("offset", offset), onReply);

    /// <summary>The own rank of an own-entries reply: the first entry of the list under its last key; null when absent.</summary>
    public static int? RankOf(ScriptReply reply, out bool listEmpty)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var lastKey = reply.ScriptData.Keys.LastOrDefault();
        var list = lastKey is null ? null : reply.ScriptData.GetRecordList(lastKey);
        listEmpty = list is null || list.Count == 0;
        return listEmpty ? null : list![0].GetInt("rank");
    }

    /// <summary>
    /// The rows of a page reply, in reply order. A row whose points or races are not whole
    /// numbers, or that has no rank, is left out and logged.
    /// </summary>
    public static List<LeaderBoardEntry> Rows(ScriptReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var rows = new List<LeaderBoardEntry>();
        foreach (var row in reply.ScriptData.GetRecordList("data") ?? [])
        {
            var rank = row.GetInt("rank");
            var points = Whole(row, "points");
            var races = Whole(row, "playedRaces");
            if (rank is null || points is null || races is null)
            {
                BackendEnvironment.Log.Warning("Leaderboard row skipped, unreadable: " + row.ToJson());
                continue;
            }

            rows.Add(new LeaderBoardEntry(rank.Value, row.GetString("userName") ?? string.Empty, row.GetString("flagID") ?? string.Empty, points.Value, races.Value, row.GetString("userId") ?? string.Empty, row.GetString("pictureID") ?? string.Empty));
        }

        return rows;
    }

    // Points and races come as text; a number is read as its text too.
    private static int? Whole(BackendRecord row, string key)
    {
        var text = row.GetString(key) ?? (row.GetInt(key) is int n ? n.ToString(CultureInfo.InvariantCulture) : null);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
