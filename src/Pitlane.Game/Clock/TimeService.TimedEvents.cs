using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Clock;

/// <summary>
/// The timed activities: the running list (kept in end-time order) and the finished list. Once a
/// second the earliest running event moves to the finished list when its time has passed; both
/// lists are saved after every change, end times as milliseconds so no second is lost.
/// </summary>
public sealed partial class TimeService
{
    public const float EventCheckInterval = 1f;

    public const string rsBlueprintsName = "researchBlueprints";
    public const string rsrarityName = "researchRarity";

    public List<TimedEvent> timeEvents = [];

    public List<TimedEvent> doneEvents = [];

    private float m_sinceEventCheck = EventCheckInterval;

    /// <summary>An event has just finished; the headquarters announces buildings, departments and research.</summary>
    public event Action<TimedEvent>? EventFinished;

    /// <summary>The garage's delivery check, run every frame before the order check.</summary>
    public static Action? DeliveryCheck { get; set; }

    public void AddTimedEvent(TimedEvent timedEvent)
    {
        timeEvents.Add(timedEvent);
        SaveTimeEvents();
    }

    public void ClearEvent(TimedEvent timedEvent)
    {
        timeEvents.Remove(timedEvent);
        doneEvents.Remove(timedEvent);
        SaveTimeEvents();
    }

    /// <summary>Finishes an event now (fast-tracking): one second from now, and no other running copy of it.</summary>
    public void SetEventDone(TimedEvent timedEvent)
    {
        timedEvent.SaveDateTime(GameDates.Add(GetTime(), TimeSpan.FromSeconds(1)));
        timeEvents.RemoveAll(e => e.EventID == timedEvent.EventID && e.ItemID == timedEvent.ItemID);
        if (!doneEvents.Contains(timedEvent))
        {
            doneEvents.Add(timedEvent);
        }
    }

    public List<TimedEvent> GetTimedEvents(string eventId) => Matching(timeEvents, eventId);

    public List<TimedEvent> GetDoneEvents(string eventId) => Matching(doneEvents, eventId);

    public void ModifyTimedEvent(float minutes, string eventId, int itemId)
    {
        var found = timeEvents.Find(e => (e.EventID ?? "").Contains(eventId, StringComparison.Ordinal) && e.ItemID == itemId);
        if (found is null)
        {
            return;
        }

        found.SaveDateTime(GameDates.Add(found.GetResoTime(), TimeSpan.FromMinutes(minutes)));
        if (GetTime() > found.GetResoTime())
        {
            timeEvents.Remove(found);
            doneEvents.Add(found);
        }

        SaveTimeEvents();
    }

    public List<T> GetAllRunning<T>() where T : TimedEvent => timeEvents.OfType<T>().ToList();

    public List<T> GetAllDone<T>() where T : TimedEvent => doneEvents.OfType<T>().ToList();

    public static int CompareByReso(TimedEvent a, TimedEvent b) => a.resoTime.CompareTo(b.resoTime);

    /// <summary>Moves the earliest running event to the finished list when the clock is past its end; one per call.</summary>
    public void CheckPopFirstEvent()
    {
        if (!IsClockSet || timeEvents.Count == 0 || GetTime() <= timeEvents[0].GetResoTime())
        {
            return;
        }

        var first = timeEvents[0];
        EventFinished?.Invoke(first);
        timeEvents.RemoveAt(0);
        doneEvents.Add(first);
        SaveTimeEvents();
    }

    public void SaveTimeEvents()
    {
        timeEvents.Sort(CompareByReso);
        var records = timeEvents.Concat(doneEvents).Select(e => (JsonNode)new JsonObject
        {
            ["ID"] = e.EventID,
            ["itemID"] = e.ItemID,
            ["endTime"] = e.resoTime,
            [rsBlueprintsName] = IntListOrNull(e.researchBlueprints),
            [rsrarityName] = IntListOrNull(e.researchRarity),
        }).ToArray();
        var request = BackendRequests.Script("SaveService", "SaveTimedEvents").WithData(new JsonObject { ["data"] = new JsonArray(records) });
        TimedEventsSave.Sending();
        BackendEnvironment.Backend.Send(request, TimedEventsSave.OnReply);
    }

    /// <summary>The timed-event save; a failed one stays due until it is sent again.</summary>
    public DueSave TimedEventsSave => m_timedEventsSave ??= new DueSave("Error Saving Timed Events... ", SaveTimeEvents);

    // A paused app may be ended without warning: a construction just started must not be lost.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            TimedEventsSave.Flush();
        }
    }

    protected override void OnApplicationQuit() => TimedEventsSave.Flush();

    /// <summary>
    /// Adds the saved events of the load-all reply: an end time given as milliseconds or as the
    /// backend's minute text; a record that cannot be read is skipped with an error line.
    /// </summary>
    public void LoadTimeEvents(JsonArray? records)
    {
        if (records is null)
        {
            return;
        }

        var now = GetTime();
        foreach (var node in records)
        {
            if (ReadEvent(node) is not { } timedEvent)
            {
                BackendEnvironment.Log.Error("Timed event skipped, it cannot be read: " + (node?.ToJsonString() ?? "null"));
                continue;
            }

            if (node is JsonObject record && record.ContainsKey("researchEvent"))
            {
                GSDataToResearchEvent(record);
            }

            (now > timedEvent.GetResoTime() ? doneEvents : timeEvents).Add(timedEvent);
        }
    }

    public static void GSDataToResearchEvent(JsonObject record) =>
        BackendEnvironment.Log.Warning("<color=#ffffff>" + record.ToJsonString() + "</color>");

    private void TickTimedEvents(float deltaTime)
    {
        DeliveryCheck?.Invoke();
        for (var i = 0; i + 1 < timeEvents.Count; i++)
        {
            if (timeEvents[i].resoTime > timeEvents[i + 1].resoTime)
            {
                timeEvents.Sort(CompareByReso);
                break;
            }
        }

        m_sinceEventCheck += deltaTime;
        if (m_sinceEventCheck >= EventCheckInterval)
        {
            m_sinceEventCheck -= EventCheckInterval;
            CheckPopFirstEvent();
        }
    }

    private static TimedEvent? ReadEvent(JsonNode? node)
    {
        if (node is not JsonObject record
            || KeyedData.Text(record, "ID") is not { } id
            || KeyedData.Int(record, "itemID") is not int itemId
            || KeyedData.Date(record, "endTime") is not DateTime end)
        {
            return null;
        }

        var blueprints = KeyedData.List(record, rsBlueprintsName) is { } b ? KeyedData.IntList(b) : null;
        var rarity = KeyedData.List(record, rsrarityName) is { } r ? KeyedData.IntList(r) : null;
        if (rarity is { Count: < 3 })
        {
            return null;
        }

        var timedEvent = new TimedEvent { EventID = id, ItemID = itemId, researchBlueprints = blueprints, researchRarity = rarity?.Take(3).ToList() };
        timedEvent.SaveDateTime(end);
        return timedEvent;
    }

    // Asked every frame by some views: a plain loop, so no match costs only the empty list.
    private static List<TimedEvent> Matching(List<TimedEvent> list, string eventId)
    {
        var found = new List<TimedEvent>();
        foreach (var e in list)
        {
            if ((e.EventID ?? "").Contains(eventId, StringComparison.Ordinal))
            {
                found.Add(e);
            }
        }
        return found;
    }

    private static JsonArray? IntListOrNull(List<int>? values) =>
        values is null ? null : new JsonArray(values.Select(v => (JsonNode)v).ToArray());
}
