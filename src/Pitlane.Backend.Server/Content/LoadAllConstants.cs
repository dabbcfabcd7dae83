using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// Completes the load-all reply: the server constants, the connection calendar of the day, and for
/// a player that never saved the starting values of a new team.
/// </summary>
public sealed class LoadAllConstants(GameContent content) : ILoadAllContent
{
    /// <summary>The day (days since 1970, UTC) of the player's last load, to renew the calendar reward.</summary>
    public const string CalendarDayKind = "calendarDay";

    public void AddTo(BackendRecord reply, ScriptContext context)
    {
        foreach (var (key, value) in content.Constants)
        {
            if (key != "calendarWeek") reply.SetNode(key, value);
        }
        var pref = reply.GetNode("playerPref") as JsonObject;
        if (pref is not null && PlayerRecords.Read(context, PlayerRecords.Save) is null) AddNewPlayerValues(pref);
        if (content.Constants["calendarWeek"] is JsonObject calendar) reply.SetNode("calendarWeek", CalendarOfToday(calendar, pref, context));
    }

    /// <summary>
    /// A new team starts at level 1 in the lowest league with 130 league points (the tutorial race
    /// profile's figure), 5000 cash (enough for the first construction and a few card upgrades, so
    /// the first headquarters steps need no grind) and 50 credits (a taste of fast-tracking).
    /// "tutorialProgression" stays absent, which starts the tutorial.
    /// </summary>
    private void AddNewPlayerValues(JsonObject pref)
    {
        foreach (var (key, value) in content.NewPlayer)
        {
            if (!pref.ContainsKey(key)) pref[key] = value?.DeepClone();
        }
    }

    /// <summary>
    /// The calendar of the week with "CurrentDay" = today's place in the ISO week (Monday 0). The
    /// game never clears its "collected" flag itself, so on the first load of a new day the flag is
    /// cleared in the reply; the next save of the game keeps it so.
    /// </summary>
    private static JsonObject CalendarOfToday(JsonObject calendar, JsonObject? pref, ScriptContext context)
    {
        var week = (JsonObject)calendar.DeepClone();
        week["CurrentDay"] = ((int)context.Now.DayOfWeek + 6) % 7;
        var today = (long)(context.Now.Date - DateTime.UnixEpoch).TotalDays;
        var lastDay = BackendRecord.ToLong(PlayerRecords.Read(context, CalendarDayKind));
        if (lastDay is not null && lastDay < today && pref is not null) pref["hasCollectedCalendarReward"] = false;
        if (lastDay != today) PlayerRecords.Write(context, CalendarDayKind, JsonValue.Create(today));
        return week;
    }
}
