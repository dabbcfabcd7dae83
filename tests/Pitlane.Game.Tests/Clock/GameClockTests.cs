/*
 * Checks the game clock: when the daily, weekly and season resets fall and are raised, how network
 * time is requested and retried, and what countdowns and fast-track prices show. A test sets up a
 * ClockWorld, which puts a fake time source, stopwatch and device clock behind the static
 * TimeService. Reading clock.Time for the first time creates the service and sends its first
 * request, so replies and listeners that matter at the start go in before it. After that, time
 * moves by raising ElapsedMs, and the test calls CheckTime itself or runs frames.
 */
using System.Globalization;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Clock;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because ClockWorld replaces static members of TimeService and puts them back on Dispose.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class GameClockTests
{
    /// <summary>
    /// ParseExact yields a time of unspecified kind, which DateTimeOffset would take as local time.
    /// Marking it as UTC keeps the results independent of the machine's time zone.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [Theory]
    // Tuesday 02:00: the game day still turns this morning at five; the week on the next Monday
    [InlineData("2026-03-03 02:00", "2026-03-03 05:00", "2026-03-09 00:00")]
    // Tuesday 05:00 on the dot: the day has turned, the next is tomorrow's
    [InlineData("2026-03-03 05:00", "2026-03-04 05:00", "2026-03-09 00:00")]
    // Sunday noon: the weekly reset is the next day
    [InlineData("2026-03-08 12:00", "2026-03-09 05:00", "2026-03-09 00:00")]
    // Monday 02:00: this morning's reset turns the week too
    [InlineData("2026-03-09 02:00", "2026-03-09 05:00", "2026-03-09 00:00")]
    // Monday noon: the following Monday
    [InlineData("2026-03-09 12:00", "2026-03-10 05:00", "2026-03-16 00:00")]
    public void The_daily_reset_falls_at_the_next_five_in_the_morning_and_the_weekly_with_the_first_one_on_a_monday(
        string networkTime, string daily, string weekly)
    {
        using var clock = new ClockWorld(Utc(networkTime));

        // The weekly reset is held as Monday 00:00, though it is raised at 05:00. On Monday at
        // 02:00 it therefore still names the midnight two hours past, because the game day has not
        // turned yet.
        Assert.Equal((Utc(daily), Utc(weekly)), (clock.Time.NextDailyReset, clock.Time.NextWeeklyReset));
    }

    /// <summary>
    /// Weeks count from 1 in steps of seven days: 20 August is 17 days after the 3rd, hence week 3.
    /// The season lasts until the next qualifying Monday, so 3 August to 5 October is 63 days, or 9
    /// weeks.
    /// </summary>
    [Theory]
    // September 2015 begins on a Tuesday: its first Monday is the 7th, which starts no season
    [InlineData("2015-08-03 12:00", "2015-08-03 00:00", "2015-10-05 00:00", 1, 9)]
    [InlineData("2015-08-20 12:00", "2015-08-03 00:00", "2015-10-05 00:00", 3, 9)]
    // February and March 2022 both begin on a Tuesday
    [InlineData("2022-01-03 06:00", "2022-01-03 00:00", "2022-04-04 00:00", 1, 13)]
    [InlineData("2026-03-04 12:00", "2026-03-02 00:00", "2026-04-06 00:00", 1, 5)]
    public void A_season_runs_from_a_monday_on_the_first_to_sixth_of_a_month_to_the_next_one(
        string networkTime, string last, string next, int week, int maxWeek)
    {
        using var clock = new ClockWorld(Utc(networkTime));

        var time = clock.Time;
        Assert.Equal((Utc(last), Utc(next), week, maxWeek), (time.LastSeasonReset, time.NextSeasonReset, time.CurrentWeek, time.MaxWeek));
    }

    // Started on Sunday or in the small hours of Monday, the game raises both at Monday 05:00.
    [Theory]
    [InlineData("2026-03-08 12:00", 16)]
    [InlineData("2026-03-09 02:00", 2)]
    public void The_weekly_reset_comes_with_the_monday_morning_daily_reset_and_only_once(string start, int hoursToFourOClock)
    {
        using var clock = new ClockWorld(Utc(start));
        var raised = new List<string>();
        clock.World.Events.AddListener<OnDailyReset>(_ => raised.Add("daily"));
        clock.World.Events.AddListener<OnWeeklyReset>(_ => raised.Add("weekly"));
        clock.World.Events.AddListener<OnSeasonReset>(_ => raised.Add("season"));
        var time = clock.Time;

        // Only the stopwatch moves, without frames or ticks, so nothing but the explicit CheckTime
        // calls can raise the resets under test.
        clock.ElapsedMs += (long)TimeSpan.FromHours(hoursToFourOClock).TotalMilliseconds; // Monday 04:00
        time.CheckTime();
        Assert.Empty(raised);

        clock.ElapsedMs += (long)TimeSpan.FromHours(1).TotalMilliseconds; // Monday 05:00
        time.CheckTime();
        time.CheckTime();

        // Daily comes before weekly, and the second check adds nothing. No season event is
        // expected, as the 9th is too late in the month to start one.
        Assert.Equal(["daily", "weekly"], raised);
        Assert.Equal(Utc("2026-03-10 05:00"), time.NextDailyReset);
    }

    [Theory]
    [InlineData("2026-04-05 12:00", 17)]
    [InlineData("2026-04-06 02:00", 3)]
    public void The_season_reset_comes_on_the_season_monday(string start, int hoursToFive)
    {
        using var clock = new ClockWorld(Utc(start));
        var raised = new List<string>();
        clock.World.Events.AddListener<OnSeasonReset>(_ => raised.Add("season"));
        var time = clock.Time;

        clock.ElapsedMs += (long)TimeSpan.FromHours(hoursToFive).TotalMilliseconds;
        time.CheckTime();

        Assert.Equal(["season"], raised);
        // The season start is kept as midnight, although the event came at 05:00.
        Assert.Equal((Utc("2026-04-06 00:00"), 1), (clock.Time.LastSeasonReset, clock.Time.CurrentWeek));
    }

    [Theory]
    // the Sunday before a season's Monday, its small hours, mid-season, and that Monday once it has turned
    [InlineData("2026-04-05 12:00", "2026-04-06 05:00")]
    [InlineData("2026-04-06 02:00", "2026-04-06 05:00")]
    [InlineData("2026-03-04 12:00", "2026-04-06 05:00")]
    [InlineData("2026-04-06 06:00", "2026-05-04 05:00")]
    public void The_season_countdown_ends_when_the_season_reset_is_raised(string start, string end)
    {
        using var clock = new ClockWorld(Utc(start));
        var raised = new List<DateTime>();
        var time = clock.Time;
        // Records the clock's time at the moment of the event, so the final assertion proves both
        // when it was raised and that it was raised once. In the third row over four weeks of
        // daily and weekly resets pass without a season event.
        clock.World.Events.AddListener<OnSeasonReset>(_ => raised.Add(time.GetTime()));
        Assert.Equal(Utc(end), time.SeasonEnd);

        // Checked every minute up to the end: the season turns at the countdown's zero, not before.
        while (time.GetTime() < Utc(end))
        {
            clock.ElapsedMs += (long)TimeSpan.FromMinutes(1).TotalMilliseconds;
            time.CheckTime();
        }

        Assert.Equal([Utc(end)], raised);
    }

    // The clock is checked once a minute: a season countdown read between the turn and that check
    // counted to the season just ended, blank on the race pass and below zero on the standings.
    [Theory]
    [InlineData(1)]
    [InlineData(59)]
    public void A_season_countdown_read_just_after_the_turn_counts_to_the_next_season(int secondsAfter)
    {
        using var clock = new ClockWorld(Utc("2026-04-06 04:00"));
        var raised = new List<string>();
        clock.World.Events.AddListener<OnSeasonReset>(_ => raised.Add("season"));
        var time = clock.Time;

        clock.ElapsedMs += (long)TimeSpan.FromSeconds(3600 + secondsAfter).TotalMilliseconds;

        // No CheckTime has run since the stopwatch moved past 05:00, so reading SeasonEnd must
        // itself turn the season and raise the event. That is why the list already holds one entry
        // on the next line.
        Assert.Equal(Utc("2026-05-04 05:00"), time.SeasonEnd);
        Assert.Equal(["season"], raised);
        Assert.DoesNotContain("-", time.GetTimerString(time.SeasonEnd), StringComparison.Ordinal);

        // Its regular check later raises nothing more.
        time.CheckTime();
        Assert.Equal(["season"], raised);
    }

    [Fact]
    public void Nothing_is_computed_from_the_clock_before_it_is_set()
    {
        using var clock = new ClockWorld();
        var raised = 0;
        clock.World.Events.AddListener<OnDailyReset>(_ => raised++);
        var user = clock.World.Users.User!;
        user.softEarnedToday = 50;

        var time = clock.Time;
        // The only request so far has failed, so both calls must leave the reset times at their
        // defaults and raise nothing. GetTime still answers, from the device clock.
        time.GenerateConstants();
        time.CheckTime();

        Assert.False(time.IsClockSet);
        Assert.Equal(default, time.NextDailyReset);
        Assert.Equal((0, 50), (raised, user.softEarnedToday));
        Assert.Equal(clock.DeviceTime, time.GetTime());
    }

    [Fact]
    public void A_reply_without_a_usable_date_header_is_asked_again_after_a_growing_wait()
    {
        using var clock = new ClockWorld();
        clock.Source.Replies.Enqueue(new NetworkTimeReply(null, null));
        clock.Source.Replies.Enqueue(new NetworkTimeReply(null, "yesterday"));
        clock.Source.Replies.Enqueue(NetworkTimeReply.FromDate(new DateTimeOffset(Utc("2026-03-03 02:00"))));
        var time = clock.Time;
        Assert.Equal(1, clock.Source.Requests);

        // The wait is 1 s after the first failure and 2 s after the second. Frames add up to 0.9
        // and 1.1 s around the first limit, then 1.5 and 2.1 s around the second, so the request
        // is seen to come neither early nor late.
        clock.World.Frames(0.9f);
        Assert.Equal(1, clock.Source.Requests);
        clock.World.Frames(0.2f); // 1 s after the first failure
        Assert.Equal(2, clock.Source.Requests);
        clock.World.Frames(1.5f);
        Assert.Equal(2, clock.Source.Requests);
        clock.World.Frames(0.6f); // 2 s after the second
        Assert.Equal(3, clock.Source.Requests);

        Assert.True(time.IsClockSet);
        Assert.False(time.UsesDeviceClock);
        Assert.Equal(Utc("2026-03-03 02:00"), time.GetTime());
        Assert.Equal(2, clock.World.Log.Lines.Count(l => l.StartsWith("Error: WebRequest Error", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_five_failed_requests_the_clock_follows_the_device_and_says_so()
    {
        using var clock = new ClockWorld();
        var time = clock.Time;
        // With no reply queued, the source fails each request. The ten long frames outnumber the
        // allowed attempts, so a request sent after giving up would show in the count.
        for (var i = 0; i < 10; i++)
        {
            clock.World.Frames(20f);
        }

        Assert.Equal(TimeService.NetworkTimeAttempts, clock.Source.Requests);
        Assert.True(time.UsesDeviceClock);
        Assert.Equal(clock.DeviceTime, time.GetTime());
        Assert.True(clock.World.Log.Has("the game clock follows the device clock"));
    }

    [Fact]
    public void The_clock_adds_the_stopwatch_to_the_network_time()
    {
        using var clock = new ClockWorld(Utc("2026-03-03 02:00"));
        // The stopwatch does not start at zero, so only the time since the reply may count: 91,500
        // - 1,000 = 90,500 ms, giving 02:01:30.5.
        clock.ElapsedMs = 1_000;
        var time = clock.Time;
        clock.ElapsedMs += 90_500;

        Assert.Equal(Utc("2026-03-03 02:01").AddSeconds(30).AddMilliseconds(500), time.GetTime());
    }

    /// <summary>
    /// The leading days are not padded but hours, minutes and seconds in a pair are. Under a minute
    /// a single unit is shown, and a time already past keeps its minus sign.
    /// </summary>
    [Theory]
    [InlineData(59, "59s")]
    [InlineData(-5, "-5s")]
    [InlineData(125, "02m 05s")]
    [InlineData(3 * 3600 + 7 * 60, "03h 07m")]
    [InlineData(2 * 86400 + 4 * 3600, "2d 04h")]
    public void Countdowns_show_their_two_largest_units(int seconds, string expected)
    {
        using var clock = new ClockWorld(Utc("2026-03-03 02:00"));
        var time = clock.Time;
        (time.d, time.h, time.m, time.s) = ("d", "h", "m", "s");

        Assert.Equal(expected, time.GetTimerString(time.GetTime().AddSeconds(seconds)));
    }

    /// <summary>
    /// The price is the hourly rate for the exact time left, rounded up: 90 minutes at 10 an hour
    /// cost 15, not 20, and one minute costs 1. Past times cost nothing, and neither does anything
    /// in the HQ_ENTER_RACE tutorial state.
    /// </summary>
    [Theory]
    [InlineData(90, 10, TutorialState.DONE, 15)]
    [InlineData(1, 10, TutorialState.DONE, 1)]
    [InlineData(-30, 10, TutorialState.DONE, 0)]
    [InlineData(90, 10, TutorialState.HQ_ENTER_RACE, 0)]
    public void Fast_tracking_costs_the_started_hours_and_never_less_than_nothing(int minutes, int perHour, TutorialState state, int expected)
    {
        using var clock = new ClockWorld(Utc("2026-03-03 02:00"), state);
        var time = clock.Time;
        time.PriceOneHourFastTrack = perHour;

        Assert.Equal(expected, time.GetFastTrackPrice(time.GetTime().AddMinutes(minutes)));
    }

    [Fact]
    public void The_developer_clock_runs_on_from_the_network_time_and_adds_its_extra_stopwatches()
    {
        using var clock = new ClockWorld(Utc("2026-03-03 02:00"));
        var time = clock.Time;
        time.useFakeTimer = true;

        clock.ElapsedMs += 60_000;
        Assert.Equal(Utc("2026-03-03 02:01"), time.GetTime());
        // With no extra time added, the developer clock and the plain one must agree.
        Assert.Equal(Utc("2026-03-03 02:01"), time.GetTime(allowFakeTime: false));
    }

    [Fact]
    public void A_language_chosen_while_the_game_runs_gives_the_countdowns_its_own_units()
    {
        using var clock = new ClockWorld(Utc("2026-03-03 02:00"));
        using var texts = new Foundation.ShippedTexts("en");
        var reply = RecordedLoadAll();
        Game.Backend.BackendEnvironment.AppVersion = () => "1.2.5";
        clock.World.Server.Answer = _ => FakeServer.Ok(reply);
        Game.Backend.LoadingService.Instance.Load(() => { });
        clock.World.Frames(0.1f);
        var time = clock.Time;
        var twoDays = TimeSpan.FromHours(52);

        // Ticks before reading, here and after the language change, so that the service can pick
        // up the current unit letters.
        time.Tick(0.1f);
        Assert.Equal("2d 04h", time.GetTimerString(time.GetTime() + twoDays));

        Engine.Localisation.Localiser.Current.SetLanguage("fr");
        time.Tick(0.1f);
        Assert.Equal("2j 04h", time.GetTimerString(time.GetTime() + twoDays));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so callers must leave the argument out.
    /// The recorded reply is found relative to the source folder, whatever the working directory,
    /// which needs the sources to be in place when the tests run.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject RecordedLoadAll([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(
            Path.Combine(Path.GetDirectoryName(here)!, "..", "Backend", "Services", "Fixtures", "load-all-reply.json")))!;
}
