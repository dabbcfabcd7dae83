using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>
/// Team chat: plain text lines kept per alliance. Only members read or send; a line is trimmed
/// and 1 to 140 characters; a player sends at most <see cref="BurstLines"/> lines within
/// <see cref="BurstWindow"/> (counted from the stored lines, so the limit holds across links);
/// each line goes to every member, the sender included, once stored.
/// </summary>
internal static class TeamChat
{
    public const int MaxLength = 140;
    public const int HistoryLines = 50;
    public const int BurstLines = 5;
    public static readonly TimeSpan BurstWindow = TimeSpan.FromSeconds(10);

    public static BackendRecord? Send(ScriptContext context)
    {
        var teamId = context.Attributes.GetString(WireFields.TeamId)!;
        AllianceHandlers.RoleIn(context, teamId);
        var message = (context.Attributes.GetString(WireFields.ChatMessage) ?? "").Trim();
        if (message.Length == 0) throw new ScriptException(WireFields.ChatMessage, "empty");
        if (message.Length > MaxLength) throw new ScriptException(WireFields.ChatMessage, $"longer than {MaxLength} characters");
        var now = PlayerRecords.NowMs(context.Now);
        var recent = AllianceStore.Rows(context, "SELECT COUNT(*) FROM alliance_chat WHERE player_id = $p AND sent_ms > $since",
            r => r.GetInt32(0), ("$p", context.PlayerId), ("$since", now - (long)BurstWindow.TotalMilliseconds))[0];
        if (recent >= BurstLines) throw new ScriptException(WireFields.ChatMessage, "too many lines; wait a moment");
        var who = AlliancePlayers.Name(context, context.PlayerId);
        AllianceStore.Execute(context, "INSERT INTO alliance_chat (team_id, player_id, who, message, sent_ms) VALUES ($t, $p, $w, $m, $now)",
            ("$t", teamId), ("$p", context.PlayerId), ("$w", who), ("$m", message), ("$now", now));
        foreach (var member in AllianceStore.Members(context, teamId)) context.PushTeamChat(member.PlayerId, teamId, message, who, now);
        return null;
    }

    /// <summary>The newest lines, newest first, each {"message", "who", "when"}.</summary>
    public static List<BackendRecord> History(ScriptContext context, string teamId) =>
        AllianceStore.Rows(context, "SELECT message, who, sent_ms FROM alliance_chat WHERE team_id = $t ORDER BY line_id DESC LIMIT $n",
            r => new BackendRecord().Set("message", r.GetString(0)).Set("who", r.GetString(1)).Set("when", r.GetInt64(2)),
            ("$t", teamId), ("$n", HistoryLines));
}
