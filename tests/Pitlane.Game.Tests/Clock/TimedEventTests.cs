/*
 * Checks how the game clock finishes, saves, loads and fast-tracks timed events, and how their end
 * times convert to and from milliseconds. The clock tests each open a ClockWorld of their own at
 * one fixed instant and dispose of it at the end, so end times are written as offsets from that
 * instant. Events enter through AddTimedEvent, through LoadTimeEvents or straight into the lists,
 * and the checks then compare timeEvents, which holds the running ones, with doneEvents, which
 * holds the finished ones. The class sits in the backend collection, and xUnit does not run the
 * tests of one collection in parallel.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Clock;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Clock;

[Collection(BackendCollection.Name)]
public sealed class TimedEventTests
{
    /// <summary>
    /// The loading test spells some end times as literal UTC strings of this same day, so a change
    /// here has to be made there too.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);

    private static TimedEvent Event(string id, int item, DateTime end)
    {
        var timedEvent = new TimedEvent { EventID = id, ItemID = item };
        timedEvent.SaveDateTime(end);
        return timedEvent;
    }

    [Fact]
    public void Finished_events_move_one_a_second_in_end_time_order_once_their_time_has_passed()
    {
        using var clock = new ClockWorld(Start);
        var time = clock.Time;
        // Added with the latest end first, so the expected order can only come from sorting. The
        // other two end at the same second and must keep the order in which they were added.
        var late = Event("CarOrder", 2000, Start.AddSeconds(2));
        var early = Event("ConstructBuilding", 3, Start.AddSeconds(1));
        var same = Event("UpgradeBuilding", 4, Start.AddSeconds(1));
        var finished = new List<TimedEvent>();
        time.EventFinished += finished.Add;
        time.AddTimedEvent(late);
        time.AddTimedEvent(early);
        time.AddTimedEvent(same);

        clock.ElapsedMs = 1_000;
        time.Tick(1f);
        Assert.Empty(finished); // ending exactly now is not yet past

        // Three seconds give each of the three events a second of its own to move in, and by then
        // the late one's end, two seconds after the start, has passed as well.
        clock.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal([early, same, late], finished);
        Assert.Equal([early, same, late], time.doneEvents);
        Assert.Empty(time.timeEvents);
    }

    [Fact]
    public void The_saved_list_holds_the_running_events_by_end_time_then_the_finished_ones_with_millisecond_end_times()
    {
        using var clock = new ClockWorld(Start);
        var time = clock.Time;
        // Already over when the test starts, so it goes straight into doneEvents. The lists are
        // filled by hand here and no tick is needed before saving.
        var research = Event("ResearchBlueprints", -1, Start.AddSeconds(-42));
        research.SetResearchBlueprints([Pitlane.Game.Cards.Subcategory.RESEARCHER_AERO, Pitlane.Game.Cards.Subcategory.RESEARCHER_ENGINE, Pitlane.Game.Cards.Subcategory.RESEARCHER_ENGINE]);
        // Four values go in and the saved record must hold the first three, so the 99 is dropped.
        research.SetResearchRarity([-5, 60, 45, 99]);
        time.doneEvents.Add(research);
        time.timeEvents.Add(Event("CarOrder", 2000, Start.AddMinutes(9).AddSeconds(42)));
        time.timeEvents.Add(Event("ConstructBuilding", 3, Start.AddMinutes(5)));

        time.SaveTimeEvents();

        // The "data" attribute of the request is an object that holds the array of records under a
        // second "data" key.
        var data = (JsonObject)clock.World.Server.Last("SaveTimedEvents").Attributes.GetNode("data")!;
        var records = data["data"]!.AsArray().Select(r => (r!["ID"]!.GetValue<string>(), r["endTime"]!.GetValue<double>())).ToList();
        // The car order was added before the building but ends later, so it comes second. The
        // research ended before both and still comes last, because finished events follow the
        // running ones.
        Assert.Equal(
        [
            ("ConstructBuilding", TimedEvent.MilisecondsFromDate(Start.AddMinutes(5))),
            ("CarOrder", TimedEvent.MilisecondsFromDate(Start.AddMinutes(9).AddSeconds(42))),
            ("ResearchBlueprints", TimedEvent.MilisecondsFromDate(Start.AddSeconds(-42))),
        ], records);
        // The researchers are saved as a count for each kind: one aero, none of the middle kind,
        // two engine.
        Assert.Equal("[1,0,2]", data["data"]![2]!["researchBlueprints"]!.ToJsonString());
        Assert.Equal("[-5,60,45]", data["data"]![2]!["researchRarity"]!.ToJsonString());
        Assert.Null(data["data"]![0]!["researchRarity"]);
    }

    [Fact]
    public void Loaded_events_take_either_date_form_and_a_record_that_cannot_be_read_is_skipped_with_an_error()
    {
        using var clock = new ClockWorld(Start);
        var time = clock.Time;
        // Two of the five records cannot be read: the upgrade has no endTime, and the research has
        // two rarities and no researchBlueprints. The others mix a millisecond number with date
        // strings.
        var records = new JsonArray(
            new JsonObject { ["ID"] = "CarOrder", ["itemID"] = 2000, ["endTime"] = TimedEvent.MilisecondsFromDate(Start.AddSeconds(30)) },
            new JsonObject { ["ID"] = "ConstructBuilding", ["itemID"] = 3, ["endTime"] = "2026-03-03T09:59Z" },
            new JsonObject { ["ID"] = "UpgradeBuilding", ["itemID"] = 4 },
            new JsonObject { ["ID"] = "ResearchBlueprints", ["itemID"] = -1, ["endTime"] = "2026-03-03T11:00Z", ["researchRarity"] = new JsonArray(1, 2) },
            new JsonObject { ["ID"] = "Resarch", ["itemID"] = 7, ["endTime"] = "2026-03-03T12:00Z", ["researchEvent"] = true });

        time.LoadTimeEvents(records);

        Assert.Equal([("CarOrder", Start.AddSeconds(30)), ("Resarch", Start.AddHours(2))], time.timeEvents.Select(e => (e.EventID!, e.GetResoTime())));
        // This end time lies a minute before the clock's start, so loading files the event as
        // finished at once.
        Assert.Equal([("ConstructBuilding", Start.AddMinutes(-1))], time.doneEvents.Select(e => (e.EventID!, e.GetResoTime())));
        Assert.Equal(2, clock.World.Log.Lines.Count(l => l.StartsWith("Error: Timed event skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fast_tracking_finishes_every_running_copy_of_the_event()
    {
        using var clock = new ClockWorld(Start);
        var time = clock.Time;
        // The first two share ID and item and differ only in end time, which makes them copies of
        // one event. The car order must stay untouched.
        var first = Event("ResearchBlueprints", -1, Start.AddHours(1));
        var copy = Event("ResearchBlueprints", -1, Start.AddHours(2));
        var other = Event("CarOrder", 2000, Start.AddHours(1));
        time.timeEvents.AddRange([first, copy, other]);

        time.SetEventDone(first);

        Assert.Equal([other], time.timeEvents);
        // Both copies leave the running list, but only the one passed in is filed as finished, and
        // its end moves from an hour ahead to one second after the start.
        Assert.Equal([first], time.doneEvents);
        Assert.Equal(Start.AddSeconds(1), first.GetResoTime());
        // One running match and one finished match make two. The arguments are only parts of the
        // IDs "CarOrder" and "ResearchBlueprints".
        Assert.Equal(2, time.GetTimedEvents("Order").Count + time.GetDoneEvents("Research").Count);
    }

    [Theory]
    [InlineData(-60d, 0d)]
    [InlineData(0d, 0d)]
    [InlineData(1.5d, 2d)]
    public void Dates_and_milliseconds_convert_without_running_below_1970(double msFromEpoch, double expectedRounded)
    {
        // A time before the epoch is raised to it, so -60 comes back as 0. A fraction is rounded
        // on the round trip, so 1.5 comes back as 2.
        var date = TimedEvent.DateFromMiliseconds(msFromEpoch);

        Assert.Equal(expectedRounded, TimedEvent.MilisecondsFromDate(date));
    }
}
