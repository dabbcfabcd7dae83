using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The week's races dealt out over the weekdays by the shipped "schedule" (weekday name → how many
/// races that day): a race can be entered only on its day. Played flags come from the activity
/// service, which owns the played-races file.
/// </summary>
public sealed class ChallengesManager
{
    public const string ScheduleResource = "schedule";

    private static readonly string[] DayNames = ["Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday"];

    public int[] activeRaces = [];
    public List<(int Day, int Count)> racesPerDay = [];
    public Dictionary<int, int> raceSchedule = [];

    /// <summary>The weekday today, Monday 0 to Sunday 6; the developer options may override it.</summary>
    public Func<int> Today { get; set; } = () => SROptions.current.CurrentDayOfWeek;

    /// <summary>Reads the schedule resource: days in the order they receive races; unknown or empty days skipped.</summary>
    public static List<(int Day, int Count)> ReadSchedule(string? text)
    {
        var result = new List<(int, int)>();
        JsonObject? record;
        try
        {
            record = text is null ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error("The race schedule cannot be read: " + e.Message);
            return result;
        }

        foreach (var (name, value) in record ?? [])
        {
            var day = Array.IndexOf(DayNames, name);
            if (day >= 0 && value is JsonValue v && v.TryGetValue<int>(out var count) && count > 0)
            {
                result.Add((day, count));
            }
        }

        return result;
    }

    /// <summary>Reads the shipped schedule and deals the races out.</summary>
    public void InitData(IEnumerable<int> races)
    {
        ArgumentNullException.ThrowIfNull(races);
        activeRaces = [.. races];
        racesPerDay = ReadSchedule(Resources.LoadText(Tools.TextResourceFolder + "/" + ScheduleResource + ".json"));
        GenerateSchedule();
    }

    /// <summary>Deals the races out in list order, day after day; races beyond the day counts stay unscheduled; a race listed twice keeps its first day.</summary>
    public void GenerateSchedule()
    {
        raceSchedule = [];
        var cursor = 0;
        foreach (var (day, count) in racesPerDay)
        {
            for (var i = 0; i < count && cursor < activeRaces.Length; i++, cursor++)
            {
                if (!raceSchedule.TryAdd(activeRaces[cursor], day))
                {
                    Log.Error("The race " + activeRaces[cursor] + " is listed twice in the week's races");
                    return;
                }
            }
        }
    }

    /// <summary>The Monday-first day of a race, or -1 when it is not scheduled.</summary>
    public int GetRaceUnlockDay(int raceId) => raceSchedule.TryGetValue(raceId, out var day) ? day : -1;

    public bool RaceAvailable(int raceId) => GetRaceUnlockDay(raceId) is var day && day >= 0 && day == Today();

    public bool RacePlayed(int raceId) => ActivitiesService.Instance.RacePlayed(raceId);

    public bool MarkRaceAsPlayed(int raceId) => ActivitiesService.Instance.MarkRaceAsPlayed(raceId);

    /// <summary>Days until a race opens: its day this week, or next week's when that day has passed; -1 when unscheduled.</summary>
    public int DaysUntil(int raceId)
    {
        var day = GetRaceUnlockDay(raceId);
        return day < 0 ? -1 : ((day - Today()) + 7) % 7;
    }
}
