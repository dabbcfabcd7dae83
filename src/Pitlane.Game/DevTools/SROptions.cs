namespace Pitlane.Game.DevTools;

/// <summary>The developer console's options; a few of its switches are read by the game itself.</summary>
public sealed class SROptions
{
    public static SROptions current = new();

    public bool skipTutorial;
    public bool m_fixedPosition;
    public int m_firstCarPosition;
    public int m_secondCarPosition;

    public bool SkipTutorial { get => skipTutorial; set => skipTutorial = value; }

    public bool FixedPostion { get => m_fixedPosition; set => m_fixedPosition = value; }

    public bool NoDetection { get; set; }

    public bool NoOffset { get; set; }

    /// <summary>The weekday the race schedule takes as today (Monday 0 to Sunday 6); none for the real one.</summary>
    public int? CurrentDayOfWeek { get; set; }

    /// <summary>Told true to raise the engine's quality level by one, false to lower it.</summary>
    public Action<bool>? m_OnQualitySettingChange;

    /// <summary>The console's open-popup action.</summary>
    public Action? m_openPopup;

    private int m_switchCarUI;

    /// <summary>Told the new value whenever the console sets <see cref="SwitchCarUI"/>; the race cars listen.</summary>
    public Action<int>? m_OnSwitchCarUI;

    /// <summary>Which picture the car markers show.</summary>
    public int SwitchCarUI
    {
        get => m_switchCarUI;
        set
        {
            m_switchCarUI = value;
            m_OnSwitchCarUI?.Invoke(value);
        }
    }
}
