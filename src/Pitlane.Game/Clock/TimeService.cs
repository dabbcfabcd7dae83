using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Clock;

/// <summary>
/// The game clock: the network time read once at start-up plus the time elapsed on a monotonic
/// stopwatch. It derives the daily (05:00 UTC), weekly (Monday) and season (a Monday on the 1st to
/// 6th of a month) resets, raises them, refreshes the cash cap, and holds the timed activities.
/// Nothing is computed from the clock until it is set: before that the reset dates stay unset, no
/// reset or cap refresh runs, and reads of the clock fall back to the device's time.
/// </summary>
public sealed partial class TimeService : Singleton<TimeService>, IGameClock
{
    public const float CheckInterval = 60f;

    /// <summary>Failed time requests after which the device clock is used instead.</summary>
    public const int NetworkTimeAttempts = 5;

    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly RetryBackoff m_timeRetry = new();
    private DueSave? m_timedEventsSave;
    private Task<NetworkTimeReply>? m_timeRequest;
    private ScheduledCall? m_timeRetryCall;
    private long m_anchorElapsedMs;
    private float m_sinceCheck;

    /// <summary>The network time at the moment it was read; the zero date until then.</summary>
    public DateTime initialTime;

    /// <summary>Developer switch: the clock runs from <see cref="fakeDateTime"/>, pushed on by the extra stopwatches.</summary>
    public bool useFakeTimer;

    /// <summary>Extra time sources of the developer clock; each one's elapsed time is added once, then it restarts.</summary>
    public List<Stopwatch> fakeTimers = [];

    public DateTime fakeDateTime;

    private long m_fakeLastReadMs;
    private string? m_unitsLanguage;

    public int priceOneHourFastTrack;

    public string d = "", h = "", m = "", s = "";

    /// <summary>Where the network time comes from; the backend's time address unless the start-up sets another.</summary>
    public static INetworkTimeSource TimeSource { get; set; } = new HttpNetworkTimeSource();

    /// <summary>The monotonic stopwatch in milliseconds; tests give one they step.</summary>
    public static Func<long> Stopwatch { get; set; } = () => Environment.TickCount64;

    /// <summary>The device's own clock, used only when the network time cannot be read.</summary>
    public static Func<DateTime> DeviceClock { get; set; } = () => DateTime.UtcNow;

    /// <summary>True once the clock holds a network (or fallback device) time.</summary>
    public bool IsClockSet { get; private set; }

    /// <summary>True when the network time could not be read and the device clock stands in.</summary>
    public bool UsesDeviceClock { get; private set; }

    public DateTime NextDailyReset { get; set; }

    public DateTime NextWeeklyReset { get; set; }

    public DateTime NextSeasonReset { get; set; }

    public DateTime LastSeasonReset { get; set; }

    /// <summary>The hour (UTC) a game day starts: the daily reset, and with it the week's and the season's.</summary>
    public static readonly TimeSpan DayStart = TimeSpan.FromHours(5);

    /// <summary>
    /// The moment the season turns, which every season countdown counts to: the daily reset of the
    /// season's first Monday (05:00 UTC), the one that raises the season reset. Read after that
    /// moment but before the clock's next check (once a minute), it checks the clock at once, so a
    /// countdown goes on to the next season rather than standing blank or below zero.
    /// </summary>
    public DateTime SeasonEnd
    {
        get
        {
            if (IsClockSet && GetTime() >= NextSeasonReset + DayStart)
            {
                CheckTime();
            }

            return NextSeasonReset + DayStart;
        }
    }

    public int CurrentWeek { get; set; }

    public int MaxWeek { get; set; }

    public DateTime RealTime => GetTime(true);

    public int PriceOneHourFastTrack
    {
        get => UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE ? priceOneHourFastTrack : 0;
        set => priceOneHourFastTrack = value;
    }

    public DateTime GetTime() => GetTime(true);

    /// <summary>The game clock; before it is set, the device's time (nothing that matters computes with it then).</summary>
    public DateTime GetTime(bool allowFakeTime)
    {
        if (!IsClockSet)
        {
            return DateTime.SpecifyKind(DeviceClock(), DateTimeKind.Utc);
        }

        if (allowFakeTime && useFakeTimer && fakeDateTime != default)
        {
            var now = Stopwatch();
            var extra = TimeSpan.FromMilliseconds(Math.Max(0L, now - m_fakeLastReadMs));
            m_fakeLastReadMs = now;
            foreach (var timer in fakeTimers)
            {
                extra += timer.Elapsed;
                timer.Restart();
            }

            fakeDateTime = GameDates.Add(fakeDateTime, extra);
            return fakeDateTime;
        }

        var elapsed = Math.Max(0L, Stopwatch() - m_anchorElapsedMs);
        return GameDates.Add(initialTime, TimeSpan.FromMilliseconds(elapsed));
    }

    /// <summary>Reads the network time again, as after an idle restart.</summary>
    public void RefreshNetTime()
    {
        m_timeRetryCall?.Cancel();
        m_timeRetryCall = null;
        if (m_timeRequest is { IsCompleted: false })
        {
            return;
        }

        m_timeRequest = TimeSource.RequestAsync(CancellationToken.None);
        PollTimeRequest();
    }

    /// <summary>Sets the clock to a time read now, and derives the resets from it.</summary>
    public void SetNetworkTime(DateTime utcNow)
    {
        initialTime = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        fakeDateTime = initialTime;
        m_anchorElapsedMs = Stopwatch();
        m_fakeLastReadMs = m_anchorElapsedMs;
        IsClockSet = true;
        BackendEnvironment.Log.Info("Network time: " + initialTime.ToString("u", CultureInfo.InvariantCulture));
        GenerateConstants();
        CheckTime();
    }

    /// <summary>
    /// The next start of a game day (05:00 UTC) after <paramref name="now"/>: this morning's before
    /// five, tomorrow's from five on.
    /// </summary>
    public static DateTime DailyResetAfter(DateTime now)
    {
        var today = now.Date + DayStart;
        return now < today ? today : today.AddDays(1);
    }

    /// <summary>Recomputes the reset dates and the season's weeks from the clock; nothing before it is set.</summary>
    public void GenerateConstants()
    {
        if (!IsClockSet)
        {
            return;
        }

        var now = GetTime();
        var today = now.Date;
        NextDailyReset = DailyResetAfter(now);
        // The week and the season turn with the first daily reset on or after their Monday, so they
        // are counted from the day of the next reset: before five on a Monday that is today.
        var resetDay = NextDailyReset.Date;
        NextWeeklyReset = resetDay.AddDays((8 - (int)resetDay.DayOfWeek) % 7);
        var next = resetDay;
        while (!IsSeasonStart(next))
        {
            next = next.AddDays(1);
        }

        NextSeasonReset = next;
        var last = today;
        while (!IsSeasonStart(last))
        {
            last = last.AddDays(-1);
        }

        LastSeasonReset = last;
        CurrentWeek = (int)MathF.Floor((float)(today - last).TotalDays / 7f) + 1;
        MaxWeek = (int)MathF.Round((float)(next - last).TotalDays / 7f);
    }

    /// <summary>The cap refresh test and the reset test; nothing before the clock and the player record exist.</summary>
    public void CheckTime()
    {
        if (!IsClockSet || !Objects.IsAlive(UserService.Instance) || UserService.Instance.User is not { } user)
        {
            return;
        }

        var now = GetTime();
        var economy = EconomyService.Instance;
        if (economy.GetSoftCurrencyCap() >= 1 && user.lastSoftCapReset < GameDates.Add(now, TimeSpan.FromHours(-3)))
        {
            economy.Refreshcapacity();
        }

        if (now < NextDailyReset)
        {
            return;
        }

        var weekly = NextWeeklyReset;
        var season = NextSeasonReset;
        GenerateConstants();
        var bus = EventService.Instance;
        bus?.TriggerEvent(new OnDailyReset());
        if (now >= weekly)
        {
            bus?.TriggerEvent(new OnWeeklyReset());
            if (now >= season)
            {
                bus?.TriggerEvent(new OnSeasonReset());
            }
        }
    }

    /// <summary>The countdown from the clock to <paramref name="target"/>, in its two largest units.</summary>
    public string GetTimerString(DateTime target)
    {
        var span = target - GetTime();
        var days = (int)span.TotalDays;
        if (days >= 1)
        {
            return days.ToString(CultureInfo.InvariantCulture) + d + " " + Two(span.Hours) + h;
        }

        if (span.Hours >= 1)
        {
            return Two(span.Hours) + h + " " + Two(span.Minutes) + m;
        }

        if (span.Minutes >= 1)
        {
            return Two(span.Minutes) + m + " " + Two(span.Seconds) + s;
        }

        return ((int)span.TotalSeconds).ToString(CultureInfo.InvariantCulture) + s;
    }

    /// <summary>Credits to finish now what ends at <paramref name="target"/>; 0 during the tutorial, never negative.</summary>
    public int GetFastTrackPrice(DateTime target)
    {
        var hours = (float)(target - GetTime()).TotalHours;
        return Math.Max(0, (int)MathF.Ceiling(hours * PriceOneHourFastTrack));
    }

    /// <summary>The per-frame work: the time request, the periodic check, the timed events.</summary>
    public void Tick(float deltaTime)
    {
        PollTimeRequest();
        LoadUnitTexts();
        m_sinceCheck += deltaTime;
        if (m_sinceCheck >= CheckInterval)
        {
            m_sinceCheck = 0f;
            CheckTime();
        }

        TickTimedEvents(deltaTime);
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(this);
        RefreshNetTime();
    }

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    private static bool IsSeasonStart(DateTime day) => day.DayOfWeek == DayOfWeek.Monday && day.Day <= 6;

    private static string Two(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private void PollTimeRequest()
    {
        if (m_timeRequest is not { IsCompleted: true } request)
        {
            return;
        }

        m_timeRequest = null;
        var reply = request.IsCompletedSuccessfully ? request.Result : NetworkTimeReply.Failed(request.Exception?.GetBaseException().Message ?? "cancelled");
        if (reply.Error is null && reply.TryGetDate(out var date))
        {
            m_timeRetry.Reset();
            UsesDeviceClock = false;
            SetNetworkTime(date);
            return;
        }

        BackendEnvironment.Log.Error(reply.Error is not null
            ? "WebRequest Error " + reply.Error
            : "WebRequest Error the reply has no usable \"date\" header: " + (reply.DateHeader ?? "none"));
        var delay = m_timeRetry.NextDelay();
        if (m_timeRetry.Failures >= NetworkTimeAttempts && !IsClockSet)
        {
            BackendEnvironment.Log.Warning("Network time unavailable after " + m_timeRetry.Failures.ToString(CultureInfo.InvariantCulture)
                + " attempts; the game clock follows the device clock");
            UsesDeviceClock = true;
            SetNetworkTime(DeviceClock());
            return;
        }

        m_timeRetryCall = BackendScheduler.After(delay, RefreshNetTime);
    }

    // The clock outlives the scenes, so a language chosen in the options reads its units here again.
    private void LoadUnitTexts()
    {
        var language = Localiser.Current.Language;
        if ((d.Length > 0 && language == m_unitsLanguage) || !LoadingService.Instance.FinishedLoading)
        {
            return;
        }

        m_unitsLanguage = language;
        d = BackendEnvironment.Localize("Timer.ShortDay");
        h = BackendEnvironment.Localize("Timer.ShortHour");
        m = BackendEnvironment.Localize("Timer.ShortMinute");
        s = BackendEnvironment.Localize("Timer.ShortSecond");
    }
}
