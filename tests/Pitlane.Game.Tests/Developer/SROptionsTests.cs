/*
 * Checks the developer console's switches: what they copy into a race's options, how they limit
 * numbers, how they override the weekday and weather, and how they notify listeners. The current
 * day comes from the static delegate SROptions.Today, which the constructor points at a field of
 * the test and Dispose puts back. A backend world supplies the log in which range corrections are
 * counted.
 */
using Pitlane.Game.DevTools;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Developer;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// SROptions.Today is shared static state.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class SROptionsTests : IDisposable
{
    private readonly BackendWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the test replaced it.
    /// </summary>
    private readonly Func<int> _today = SROptions.Today;
    private int _day = 2;

    /// <summary>
    /// The lambda reads _day at each call, so a test moves the calendar just by assigning the
    /// field.
    /// </summary>
    public SROptionsTests() => SROptions.Today = () => _day;

    public void Dispose()
    {
        SROptions.Today = _today;
        _world.Dispose();
    }

    [Fact]
    public void A_fresh_set_of_switches_changes_nothing_of_a_race()
    {
        var options = new SimOptions();
        var untouched = System.Text.Json.JsonSerializer.Serialize(options);

        new SROptions().CopyTo(options);

        Assert.Equal(untouched, System.Text.Json.JsonSerializer.Serialize(options));
        Assert.False(new SROptions().WeatherForced);
    }

    [Fact]
    public void Only_the_switches_the_console_changed_reach_the_race_and_the_race_keeps_the_rest()
    {
        // Console positions count from one and the race's from zero, so 5 and 6 arrive as 4 and 5.
        var console = new SROptions { FixedLapNb = true, LapNb = 3, NoFuel = true, FixedPostion = true, FirstCarPosition = 5, SecondCarPosition = 6 };
        // NoDetection is set on the race side only. It must survive the copy, since the console
        // left that switch alone.
        var options = new SimOptions { NoDetection = true };

        console.CopyTo(options);

        Assert.Equal((true, 3, true, true), (options.FixedLapNb, options.LapNb, options.NoFuel, options.NoDetection));
        Assert.Equal((true, 4, 5), (options.FixedPositions, options.FixedFirstCarPosition, options.FixedSecondCarPosition));
    }

    /// <summary>
    /// One number goes to both properties, whose upper limits differ: 16 is a valid car position
    /// but is cut to 15 laps, which logs one line, while 0 and 40 are out of range for both and log
    /// two.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(16, 16, 15, 1)]
    [InlineData(40, 16, 15, 2)]
    [InlineData(7, 7, 7, 0)]
    public void Numbers_are_held_in_their_console_range_and_a_value_brought_in_is_logged(int asked, int firstCar, int laps, int logged)
    {
        var options = new SROptions { FirstCarPosition = asked, LapNb = asked };

        Assert.Equal((firstCar, laps), (options.FirstCarPosition, options.LapNb));
        Assert.Equal(logged, _world.Log.Lines.Count(l => l.Contains("outside", StringComparison.Ordinal)));
    }

    [Fact]
    public void Another_day_overrides_today_until_set_back_and_yesterdays_override_holds()
    {
        var options = new SROptions();
        Assert.Equal(2, options.CurrentDayOfWeek);

        // Choosing the day that is already today leaves no override, so the value follows the
        // calendar to 3.
        options.CurrentDayOfWeek = 2;
        _day = 3;
        Assert.Equal(3, options.CurrentDayOfWeek);

        // An override of 5 chosen on day 3 holds on day 5, when it happens to match, and still on
        // day 6. Only setting it to the current day, as done next with 6, releases it.
        options.CurrentDayOfWeek = 5;
        _day = 5;
        Assert.Equal(5, options.CurrentDayOfWeek);
        _day = 6;
        Assert.Equal(5, options.CurrentDayOfWeek);

        options.CurrentDayOfWeek = 6;
        _day = 0;
        Assert.Equal(0, options.CurrentDayOfWeek);
    }

    [Fact]
    public void A_setter_stores_before_it_tells_and_tells_its_own_name()
    {
        var options = new SROptions();
        var seen = new List<(string, bool)>();
        // The handler reads NoOffset while it is being notified, so the first pair shows that the
        // value was stored before the event. The second pair has true because NoOffset is still on
        // when PlayerPosition reports.
        options.PropertyChanged += name => seen.Add((name, options.NoOffset));

        options.NoOffset = true;
        options.PlayerPosition = 4;

        Assert.Equal([("NoOffset", true), ("PlayerPosition", true)], seen);
    }

    [Fact]
    public void The_weather_actions_force_each_phase_and_reset_gives_the_circuits_own()
    {
        var options = new SROptions();
        options.Sunny();
        options.HeavyRain2();
        // Each circuit has its own slot: Sunny writes 0 in the first and HeavyRain2 writes 2 in
        // the second. A slot of -1 forces nothing, and WeatherForced is false once both are back
        // at -1.
        Assert.Equal([0, 2], options.weatherId);
        Assert.True(options.WeatherForced);

        options.Reset1();
        options.Reset2();
        Assert.Equal([-1, -1], options.weatherId);
        Assert.False(options.WeatherForced);
    }

    [Fact]
    public void Actions_call_every_handler_and_without_one_do_nothing()
    {
        var options = new SROptions();
        // No handler is attached yet, so these three calls pass just by not throwing.
        options.IncreaseQualitySettings();
        options.Get1000Credits();
        options.OpenLoginPopup();

        var calls = new List<string>();
        options.m_OnQualitySettingChange += up => calls.Add("first " + up);
        options.m_OnQualitySettingChange += up => calls.Add("second " + up);
        // The handler records the flag as it stands during the call. It sees False and the flag is
        // True afterwards, so this action notifies first and flips second, the reverse of the
        // property setters.
        options.m_OnSwitchSpeedInfo += () => calls.Add("speed seen " + options.m_enableSpeedInfo);
        options.DecreaseQualitySettings();
        options.SwitchSpeedInfoDisplay();

        Assert.Equal(["first False", "second False", "speed seen False"], calls);
        Assert.True(options.m_enableSpeedInfo);
    }
}
