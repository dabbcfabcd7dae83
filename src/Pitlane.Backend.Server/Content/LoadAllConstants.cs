using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// Completes the load-all reply: the server constants (the ad-streak rewards among them), the
/// connection calendar of the game day, and for a player that never saved the starting values of a
/// new team. Keeps the calendar's collection mark as the player's saves report it.
/// </summary>
public sealed class LoadAllConstants(GameContent content, GameDays days) : ILoadAllContent, IPlayerSaveContent
{
    /// <summary>The game day the player last collected the calendar reward.</summary>
    public const string CalendarMarkKind = "calendarCollected";

    /// <summary>How far the player is through their own calendar week: {"taken": days collected, "week": the week's number}.</summary>
    public const string CalendarDaysKind = "calendarDays";

    private const string CollectedKey = "hasCollectedCalendarReward";

    public void AddTo(BackendRecord reply, ScriptContext context)
    {
        foreach (var (key, value) in content.Constants) reply.SetNode(key, value);
        // The league points each division begins at, lowest first: the same table the race rewards are drawn by.
        if (Json.List(content.RaceRewards, "divisionCutOffs") is { } cutOffs) reply.SetNode("DivisionCutOffs", cutOffs.DeepClone());
        var pref = reply.GetNode("playerPref") as JsonObject;
        if (pref is not null && PlayerRecords.Read(context, PlayerRecords.Save) is null) AddNewPlayerValues(pref);
        var collected = CollectedToday(context);
        var (week, currentDay) = Shown(context, collected);
        if (DailyDraws.CalendarWeek(content, week, currentDay) is JsonObject calendar)
        {
            reply.SetNode("calendarWeek", calendar);
            if (pref is not null) pref[CollectedKey] = collected;
        }
    }

    /// <summary>
    /// Which of the player's weeks shows and which day of it is today. The week is the player's
    /// own: its first day is the first day the player collects, and each day collected moves today
    /// on by one, so a new player never finds days marked taken that were never theirs. Once every
    /// day of a week is taken, the next day the player comes back opens the next week.
    /// </summary>
    private (long Week, int CurrentDay) Shown(ScriptContext context, bool collectedToday)
    {
        var (taken, week) = CalendarPlace(context);
        if (collectedToday) return (week, Math.Max(0, taken - 1));
        return taken >= DailyDraws.CalendarDayCount(content, week) ? (week + 1, 0) : (week, taken);
    }

    /// <summary>The days the player has collected in the current week, and that week's number (both 0 before the first collection).</summary>
    private static (int Taken, long Week) CalendarPlace(ScriptContext context)
    {
        var place = PlayerRecords.Read(context, CalendarDaysKind);
        return ((int)(BackendRecord.ToLong(place?["taken"]) ?? 0), BackendRecord.ToLong(place?["week"]) ?? 0);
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
    /// The game never clears its calendar flag itself; the server derives it: collected exactly when
    /// the mark is today's game day (from 05:00 UTC) or a later one. On the first load of a later day the stored
    /// save's flag is cleared as well, so the next collection shows as a change in the saves.
    /// </summary>
    private bool CollectedToday(ScriptContext context)
    {
        var today = days.Today(context.Now).Number;
        // A mark later than today (a developer's next day undone by a restart) counts as today's:
        // the reward of that later day was taken, and must not be taken again on this one.
        if (BackendRecord.ToLong(PlayerRecords.Read(context, CalendarMarkKind)) >= today) return true;
        if (PlayerRecords.Read(context, PlayerRecords.Save) is JsonObject save && save[CollectedKey]?.GetValueKind() == System.Text.Json.JsonValueKind.True)
        {
            save[CollectedKey] = false;
            PlayerRecords.Write(context, PlayerRecords.Save, save);
        }
        return false;
    }

    /// <summary>
    /// A save whose calendar flag turns true collects today's reward: the mark becomes the game day.
    /// A flag that stays true (a game left open past 05:00) collects nothing, and a second collection
    /// the same game day leaves the mark where it is; the calendar then shows the day collected.
    /// </summary>
    public void BeforeSave(ScriptContext context, string serviceId, JsonNode data)
    {
        if (serviceId != "SavePlayer" || data[CollectedKey]?.GetValueKind() != System.Text.Json.JsonValueKind.True) return;
        var stored = PlayerRecords.Read(context, PlayerRecords.Save);
        if (stored?[CollectedKey]?.GetValueKind() == System.Text.Json.JsonValueKind.True) return;
        var today = days.Today(context.Now).Number;
        if (BackendRecord.ToLong(PlayerRecords.Read(context, CalendarMarkKind)) >= today) return;
        PlayerRecords.Write(context, CalendarMarkKind, JsonValue.Create(today));
        var (week, currentDay) = Shown(context, collectedToday: false);
        PlayerRecords.Write(context, CalendarDaysKind, new JsonObject { ["taken"] = currentDay + 1, ["week"] = week });
    }
}
