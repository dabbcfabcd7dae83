using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The race result screen: one row per car (place, name, time, points, tyres) once the race is
/// over, and the way back to the headquarters. It also holds the race-points arithmetic the race
/// model borrows for its report.
/// </summary>
public sealed class RaceResultPanel : Component
{
    /// <summary>The name of the result screen's scene object.</summary>
    public const string ObjectName = "RaceResultPanel";

    public const string ContinueButtonName = "Continue Button";

    /// <summary>Objects hidden together with the HUD when the screen opens.</summary>
    public List<SceneObject> m_additionalObjectsToDeactivate = [];

    public SceneObject? m_panel;
    public Button? m_continueButton;
    public RaceResultRow[] m_rows = [];

    private RaceResultEntry?[] m_entries = [];
    private RacingUI? m_racingUi;
    private bool m_left;

    public IReadOnlyList<RaceResultEntry?> Entries => m_entries;

    public bool IsDisplayed { get; private set; }

    /// <summary>Where the screen's events go; the scene's bus when not set.</summary>
    public EventService? Events { get; set; }

    public Button? ContinueButton => m_continueButton;

    public void Init(int carAmount, AICars? aiCars, RacingUI racingUi)
    {
        _ = aiCars;
        m_racingUi = racingUi;
        m_entries = new RaceResultEntry?[carAmount];
        if (m_continueButton is not null)
        {
            m_continueButton.OnClick.RemoveListener(Continue);
            m_continueButton.OnClick.AddListener(Continue);
        }
    }

    /// <summary>Stores car <paramref name="index"/>'s result and redraws the rows.</summary>
    public void SetupListElement(int index, RaceResultEntry raceResultEntry)
    {
        if (index < 0 || index >= m_entries.Length)
        {
            return;
        }

        m_entries[index] = raceResultEntry;
        DrawRows();
    }

    /// <summary>Opens the screen over the race and hides the HUD with it.</summary>
    public void DisplayPanel()
    {
        if (IsDisplayed)
        {
            return;
        }

        IsDisplayed = true;
        foreach (var obj in m_additionalObjectsToDeactivate)
        {
            if (Objects.IsAlive(obj))
            {
                obj.SetActive(false);
            }
        }

        DrawRows();
        m_panel?.SetActive(true);
        (Events ?? EventService.Instance)?.TriggerEvent(new OnRaceResultPanelDisplay());
    }

    /// <summary>The results in finishing order; cars without a result yet are left out.</summary>
    public List<RaceResultEntry> Ordered()
    {
        var list = new List<RaceResultEntry>(m_entries.Length);
        foreach (var e in m_entries)
        {
            if (e is not null)
            {
                list.Add(e);
            }
        }

        list.Sort((a, b) => a.DriverPosition.CompareTo(b.DriverPosition));
        return list;
    }

    /// <summary>
    /// A result row's time: the winner's race time, and for every other car its gap to the winner
    /// (which is what the race reports for them), both in minutes, seconds and thousandths.
    /// </summary>
    public static string FormatTime(float seconds, bool isGap = false)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return "--:--.---";
        }

        var time = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        var inv = CultureInfo.InvariantCulture;
        if (!isGap)
        {
            return string.Create(inv, $"{(int)time.TotalMinutes}:{time.Seconds:00}.{time.Milliseconds:000}");
        }

        return time.TotalMinutes >= 1
            ? string.Create(inv, $"+{(int)time.TotalMinutes}:{time.Seconds:00}.{time.Milliseconds:000}")
            : string.Create(inv, $"+{time.Seconds}.{time.Milliseconds:000}");
    }

    private void Continue()
    {
        if (m_left || m_racingUi is null)
        {
            return;
        }

        m_left = true;
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        m_racingUi.QuitToHeadquarters();
    }

    private void DrawRows()
    {
        if (m_rows.Length == 0)
        {
            return;
        }

        var ordered = Ordered();
        for (var i = 0; i < m_rows.Length; i++)
        {
            m_rows[i].Show(i < ordered.Count ? ordered[i] : null, i);
        }
    }

    /// <summary>Race points of a 0-based finishing place; 0 outside the table.</summary>
    public static int ComputeRacePoints(int position, bool isSprint, ActivitiesService? activities = null)
    {
        IReadOnlyList<int> table = activities is null
            ? (isSprint ? DefaultSprintPoints : DefaultEndurancePoints)
            : (isSprint ? activities.RacePointsPerPositionSprint : activities.RacePointsPerPositionEndurance);
        return position >= 0 && position < table.Count ? table[position] : 0;
    }

    /// <summary>The sprint table a fresh activity service starts with, until the load-all reply replaces it.</summary>
    public static IReadOnlyList<int> DefaultSprintPoints { get; } = [25, 22, 20, 18, 16, 14, 12, 10, 8, 6, 5, 4, 3, 2];

    public static IReadOnlyList<int> DefaultEndurancePoints { get; } = [50, 44, 40, 36, 32, 28, 24, 20, 16, 12, 10, 8, 6, 4];
}
