using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The headquarters' entry into racing: opens the race choice and launches a sprint, endurance,
/// daily or season race through the race start panel. One launch at a time: a launch the panel
/// refuses is shown to the player and another may be started.
/// </summary>
public sealed class PlayButton : Component
{
    public const string NewLabelKey = "TRNewLabel";

    public RaceStartMenu? m_raceStartMenu;
    public SceneObject? m_raceChoicePanel;
    public SceneObject? m_raceSelectionPanel;
    public SceneObject? m_dailyRaceSelectionPanel;
    public Button? m_todaysRaceButton;
    public SceneObject? todaysRacesNewLabel;
    public bool pressed;
    public int dailyIndex = -1;

    private EventDelegate<OnDailyReset>? m_onDailyReset;
    private EventDelegate<OnWeeklyReset>? m_onWeeklyReset;
    private RaceStartMenu? m_listened;

    /// <summary>Seconds between the launch tap and the launch, while the screen fades.</summary>
    public float LaunchDelay { get; set; } = 1f;

    /// <summary>The play button: shows the race choice, and moves the tutorial on at its race step.</summary>
    public void PlayClicked()
    {
        var users = UserService.Instance;
        var state = users.GetUserTutorialState();
        if (state <= (int)TutorialState.HQ_ENTER_RACE - 1)
        {
            return;
        }

        if (state == (int)TutorialState.HQ_ENTER_RACE)
        {
            Invoke(nameof(AdvanceTutorial), 0.05f);
        }

        ShowPanels(true);
    }

    public void ShowPanels(bool show)
    {
        m_raceChoicePanel?.SetActive(show);
        m_raceSelectionPanel?.SetActive(show);
    }

    public void OpenDailyRaces()
    {
        if (!BackendEnvironment.Backend.IsAvailable)
        {
            return;
        }

        m_dailyRaceSelectionPanel?.SetActive(true);
        m_raceChoicePanel?.SetActive(true);
    }

    public void LaunchSprint() => Launch(RaceMode.Sprint, -1);

    public void LaunchEndurance() => Launch(RaceMode.Endurance, -1);

    public void LaunchDailyRace(int index)
    {
        var races = ActivitiesService.Instance.dailyChallenges;
        var featured = index >= 0 && index < races.Count && races[index].isFeatured;
        Launch(featured ? RaceMode.DailyFeatured : RaceMode.DailyNormal, index);
    }

    public void LauchSeasonalRace() => Launch(RaceMode.Seasonal, -1);

    public void Playsound() => SoundManager.Instance.PlaySound("RaceButton", 0.4f);

    public void RefreshNewLabel() =>
        todaysRacesNewLabel?.SetActive(UserService.Instance.PlayerLevel > 3 && Settings.GetInt(NewLabelKey, 0) == 1);

    /// <summary>
    /// A race-mode launch: the race mode is kept first; then, when the backend is reachable, no
    /// launch is under way and the tutorial allows it, the screen fades and the mode is launched.
    /// </summary>
    public bool Launch(RaceMode mode, int index)
    {
        SceneTransitionController.Instance.lastRaceMode = mode;
        if (mode is RaceMode.DailyNormal or RaceMode.DailyFeatured)
        {
            dailyIndex = index;
        }

        var state = UserService.Instance.GetUserTutorialState();
        if (!BackendEnvironment.Backend.IsAvailable || pressed
            || (mode is RaceMode.Endurance or RaceMode.Seasonal && state == (int)TutorialState.HQ_SELECT_ENDURANCE))
        {
            return false;
        }

        FaderManager.Instance.FadeOut(1f);
        pressed = true;
        SoundManager.Instance.PlaySound("LoadingScreen", 0.5f);
        SoundManager.Instance.PlaySoundOK();
        StartRoutine(LaunchAfterFade(mode));
        return true;
    }

    private IEnumerator LaunchAfterFade(RaceMode mode)
    {
        yield return new WaitForSeconds(LaunchDelay);
        ShowPanels(false);
        m_dailyRaceSelectionPanel?.SetActive(false);
        if (m_raceStartMenu is null)
        {
            OnRefused(string.Empty);
            yield break;
        }

        Listen(m_raceStartMenu);
        var activities = ActivitiesService.Instance;
        var launched = mode switch
        {
            RaceMode.Sprint => activities.LaunchRandomSprintRace(m_raceStartMenu),
            RaceMode.Endurance => activities.LaunchRandomEnduranceRace(m_raceStartMenu),
            RaceMode.Seasonal => activities.LaunchSeasonRace(m_raceStartMenu),
            _ => activities.LaunchDailyRace(m_raceStartMenu, dailyIndex),
        };
        if (!launched)
        {
            pressed = false;
            FaderManager.Instance.FadeIn(0.3f);
        }
    }

    private void Listen(RaceStartMenu menu)
    {
        if (ReferenceEquals(m_listened, menu))
        {
            return;
        }

        if (m_listened is not null)
        {
            m_listened.LaunchRefused -= OnRefused;
        }

        m_listened = menu;
        menu.LaunchRefused += OnRefused;
    }

    // A refused launch leaves nothing under way: the player reads why and may try again.
    private void OnRefused(string reason)
    {
        _ = reason;
        pressed = false;
        FaderManager.Instance.FadeIn(0.3f);
    }

    private void AdvanceTutorial() => UserService.Instance.IncrementTutorialStep();

    private void OnReset()
    {
        Settings.SetInt(NewLabelKey, 1);
        Settings.Save();
        RefreshNewLabel();
    }

    protected override void Awake()
    {
        m_onDailyReset = _ => OnReset();
        m_onWeeklyReset = _ => OnReset();
        EventService.Instance?.AddListener(m_onDailyReset);
        EventService.Instance?.AddListener(m_onWeeklyReset);
    }

    protected override void OnEnable()
    {
        if (SceneTransitionController.Instance.JustFinishDailyRace)
        {
            SceneTransitionController.Instance.JustFinishDailyRace = false;
            Invoke(nameof(OpenDailyRaces), 1f);
        }

        RefreshNewLabel();
    }

    protected override void OnDestroy()
    {
        if (m_listened is not null)
        {
            m_listened.LaunchRefused -= OnRefused;
        }

        if (EventService.Instance is { } events)
        {
            if (m_onDailyReset is not null)
            {
                events.RemoveListener(m_onDailyReset);
            }

            if (m_onWeeklyReset is not null)
            {
                events.RemoveListener(m_onWeeklyReset);
            }
        }
    }
}
