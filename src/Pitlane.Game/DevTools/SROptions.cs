using System.Runtime.CompilerServices;
using Pitlane.Game.Backend;

namespace Pitlane.Game.DevTools;

/// <summary>Where a developer switch shows in the console: its group, and for a number the range it is held in.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class OptionAttribute(string group) : Attribute
{
    public string Group { get; } = group;

    public int Min { get; init; } = int.MinValue;

    public int Max { get; init; } = int.MaxValue;
}

/// <summary>
/// The developer console's switchboard: race, schedule, reward and tutorial switches that the game
/// reads, and the console's actions. Every default is the released game's behaviour, so a game
/// whose console is never opened plays normally; nothing is saved. Numbers are held in their
/// console ranges (a value outside is brought in and logged).
/// </summary>
public sealed class SROptions
{
    public static SROptions current = new();

    public static SROptions Current => current;

    public bool m_enableDegradation = true;
    public bool m_enableFixedDegradation;
    public float m_fixedDegradation = 1f;
    public bool m_noDetection;
    public bool m_noFuel;
    public bool m_noReliability;
    public bool m_fixDriverStats;
    public bool m_noOffset;

    /// <summary>Called by <see cref="SwitchSpeedInfoDisplay"/> before the flag flips.</summary>
    public Action? m_OnSwitchSpeedInfo;

    /// <summary>Told true to raise the engine's quality level by one, false to lower it.</summary>
    public Action<bool>? m_OnQualitySettingChange;

    /// <summary>The economy's 1000 credits (through the backend's developer grant).</summary>
    public Action? m_CheatCredits;

    /// <summary>The console's open-popup action.</summary>
    public Action? m_openPopup;

    public bool m_enableSpeedInfo;
    private int m_currentDay;
    private int carUIIndex;

    /// <summary>Told the new value whenever the console sets <see cref="SwitchCarUI"/>; the race cars listen.</summary>
    public Action<int>? m_OnSwitchCarUI;

    private bool modifiedDay;
    public bool m_fixedPosition;
    public bool m_playerWinsRace;
    public int m_firstCarPosition = 1;
    public int m_secondCarPosition = 2;
    public bool m_debugRewards;
    public int m_rewardFirstCarPosition = 1;
    public int m_rewardSecondCarPosition = 2;
    public int m_playerPosition = 1;
    public bool m_fixedLapNb;
    public int m_lapNb = 9;
    public bool skipTutorial;

    /// <summary>Forced weather of the race's first and second phase; -1 is the circuit's own.</summary>
    public int[] weatherId = [-1, -1];

    /// <summary>Raised with a property's name when its setter runs.</summary>
    public event Action<string>? PropertyChanged;

    /// <summary>Today's weekday of the game clock, Monday 0 to Sunday 6 (the race schedule's numbering).</summary>
    public static Func<int> Today { get; set; } = () => Foundation.Tools.DayToInt((int)BackendEnvironment.Clock.GetTime().DayOfWeek);

    [Option("Tires")]
    public bool EnableDegradation { get => m_enableDegradation; set => Notify(ref m_enableDegradation, value); }

    [Option("Tires")]
    public bool EnableFixedDegradation { get => m_enableFixedDegradation; set => Notify(ref m_enableFixedDegradation, value); }

    [Option("Tires", Min = 1, Max = 100)]
    public float FixDegradation { get => m_fixedDegradation; set => Notify(ref m_fixedDegradation, Clamp(value, 1f, 100f)); }

    [Option("Detection")]
    public bool NoDetection { get => m_noDetection; set => Notify(ref m_noDetection, value); }

    [Option("Detection")]
    public bool NoOffset { get => m_noOffset; set => Notify(ref m_noOffset, value); }

    [Option("FUEL")]
    public bool NoFuel { get => m_noFuel; set => Notify(ref m_noFuel, value); }

    [Option("DRIVER STATS")]
    public bool FixDriverStats { get => m_fixDriverStats; set => Notify(ref m_fixDriverStats, value); }

    [Option("RELIABILITY")]
    public bool NoReliability { get => m_noReliability; set => Notify(ref m_noReliability, value); }

    [Option("Rewards Modifiers", Min = 1, Max = 16)]
    public int FirstCar { get => m_rewardFirstCarPosition; set => Notify(ref m_rewardFirstCarPosition, Clamp(value, 1, 16)); }

    [Option("Rewards Modifiers", Min = 1, Max = 16)]
    public int SecondCar { get => m_rewardSecondCarPosition; set => Notify(ref m_rewardSecondCarPosition, Clamp(value, 1, 16)); }

    [Option("Rewards Modifiers", Min = 1, Max = 8)]
    public int PlayerPosition { get => m_playerPosition; set => Notify(ref m_playerPosition, Clamp(value, 1, 8)); }

    [Option("Rewards Modifiers")]
    public bool PlayerWinsRace { get => m_playerWinsRace; set => Notify(ref m_playerWinsRace, value); }

    [Option("Rewards Modifiers")]
    public bool DebugRewards { get => m_debugRewards; set => Notify(ref m_debugRewards, value); }

    /// <summary>
    /// The weekday the race schedule takes as today. Setting another day than today overrides it
    /// until set back to the real day; an override set yesterday holds even once it equals today.
    /// </summary>
    [Option("DayChangeCheat", Min = 0, Max = 6)]
    public int CurrentDayOfWeek
    {
        get => modifiedDay ? m_currentDay : Today();
        set
        {
            var day = Clamp(value, 0, 6);
            modifiedDay = day != Today();
            m_currentDay = day;
        }
    }

    [Option("Car Positions Start race", Min = 1, Max = 16)]
    public int FirstCarPosition { get => m_firstCarPosition; set => Notify(ref m_firstCarPosition, Clamp(value, 1, 16)); }

    [Option("Car Positions Start race", Min = 1, Max = 16)]
    public int SecondCarPosition { get => m_secondCarPosition; set => Notify(ref m_secondCarPosition, Clamp(value, 1, 16)); }

    [Option("Car Positions Start race")]
    public bool FixedPostion { get => m_fixedPosition; set => Notify(ref m_fixedPosition, value); }

    [Option("Race Laps")]
    public bool FixedLapNb { get => m_fixedLapNb; set => Notify(ref m_fixedLapNb, value); }

    [Option("Race Laps", Min = 1, Max = 15)]
    public int LapNb { get => m_lapNb; set => Notify(ref m_lapNb, Clamp(value, 1, 15)); }

    /// <summary>Which picture the car markers show.</summary>
    [Option("CAR UI", Min = 0, Max = 4)]
    public int SwitchCarUI
    {
        get => carUIIndex;
        set
        {
            var index = Clamp(value, 0, 4);
            m_OnSwitchCarUI?.Invoke(index);
            PropertyChanged?.Invoke(nameof(SwitchCarUI));
            carUIIndex = index;
        }
    }

    [Option("SkipTutorial")]
    public bool SkipTutorial { get => skipTutorial; set => Notify(ref skipTutorial, value); }

    [Option("Quality Settings")]
    public void IncreaseQualitySettings() => m_OnQualitySettingChange?.Invoke(true);

    [Option("Quality Settings")]
    public void DecreaseQualitySettings() => m_OnQualitySettingChange?.Invoke(false);

    [Option("Speed Info")]
    public void SwitchSpeedInfoDisplay()
    {
        m_OnSwitchSpeedInfo?.Invoke();
        m_enableSpeedInfo = !m_enableSpeedInfo;
    }

    [Option("Cheats")]
    public void Get1000Credits() => m_CheatCredits?.Invoke();

    [Option("Weather1")]
    public void Reset1() => weatherId[0] = -1;

    [Option("Weather1")]
    public void Sunny() => weatherId[0] = 0;

    [Option("Weather1")]
    public void LittleRain() => weatherId[0] = 1;

    [Option("Weather1")]
    public void HeavyRain() => weatherId[0] = 2;

    [Option("Weather1")]
    public void AfterRain() => weatherId[0] = 3;

    [Option("Weather2")]
    public void Reset2() => weatherId[1] = -1;

    [Option("Weather2")]
    public void Sunny2() => weatherId[1] = 0;

    [Option("Weather2")]
    public void LittleRain2() => weatherId[1] = 1;

    [Option("Weather2")]
    public void HeavyRain2() => weatherId[1] = 2;

    [Option("Weather2")]
    public void AfterRain2() => weatherId[1] = 3;

    public void OpenLoginPopup() => m_openPopup?.Invoke();

    /// <summary>Whether the console forces either phase's weather.</summary>
    public bool WeatherForced => weatherId.Any(w => w >= 0);

    /// <summary>
    /// Puts the switches the console changed from their defaults on a race's own options, so the
    /// race reads no global and a race set up by code keeps what it set.
    /// </summary>
    public void CopyTo(Race.Simulation.SimOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var defaults = new SROptions();
        if (m_enableDegradation != defaults.m_enableDegradation) options.EnableDegradation = m_enableDegradation;
        if (m_enableFixedDegradation) options.EnableFixedDegradation = true;
        if (m_enableFixedDegradation) options.FixedDegradation = m_fixedDegradation;
        if (m_noFuel) options.NoFuel = true;
        if (m_noReliability) options.NoReliability = true;
        if (m_fixDriverStats) options.FixDriverStats = true;
        if (m_noDetection) options.NoDetection = true;
        if (m_noOffset) options.NoOffset = true;
        if (m_fixedLapNb)
        {
            options.FixedLapNb = true;
            options.LapNb = m_lapNb;
        }

        if (m_fixedPosition)
        {
            options.FixedPositions = true;
            options.FixedFirstCarPosition = m_firstCarPosition - 1;
            options.FixedSecondCarPosition = m_secondCarPosition - 1;
        }
    }

    // Stored before the notice, so a console refreshing on it reads the new value.
    private void Notify<T>(ref T field, T value, [CallerMemberName] string name = "")
    {
        field = value;
        PropertyChanged?.Invoke(name);
    }

    private static int Clamp(int value, int min, int max, [CallerMemberName] string name = "")
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var kept = Math.Clamp(value, min, max);
        BackendEnvironment.Log.Warning($"Developer option {name}: {value} is outside {min} to {max}, {kept} is kept");
        return kept;
    }

    private static float Clamp(float value, float min, float max, [CallerMemberName] string name = "")
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var kept = Math.Clamp(float.IsNaN(value) ? min : value, min, max);
        BackendEnvironment.Log.Warning($"Developer option {name}: {value} is outside {min} to {max}, {kept} is kept");
        return kept;
    }
}
