namespace Pitlane.Game.DevTools;

/// <summary>The developer console's options; a few of its switches are read by the game itself.</summary>
public sealed class SROptions
{
    public static SROptions current = new();

    public bool skipTutorial;
    public bool m_fixedPosition;
    public int m_firstCarPosition;
    public int m_secondCarPosition;

    /// <summary>The end-of-race reward asks for the console's place and outcome instead of the race's.</summary>
    public bool m_debugRewards;

    /// <summary>The team place (from 1) the reward request reports with <see cref="m_debugRewards"/>.</summary>
    public int m_playerPosition = 1;

    public bool m_playerWinsRace = true;

    public bool SkipTutorial { get => skipTutorial; set => skipTutorial = value; }

    public bool FixedPostion { get => m_fixedPosition; set => m_fixedPosition = value; }

    public bool NoDetection { get; set; }

    public bool NoOffset { get; set; }

    /// <summary>The weekday the race schedule takes as today (Monday 0 to Sunday 6); none for the real one.</summary>
    public int? CurrentDayOfWeek { get; set; }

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
