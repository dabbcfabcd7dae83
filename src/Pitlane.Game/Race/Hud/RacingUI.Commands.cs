using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The commands the HUD root handles itself: pause and resume, leaving the race, the held
/// fast-forward, the boost shortcut, the followed car, the tutorial's gate on the panel, the
/// message boxes and the standings panel's shortcuts.
/// </summary>
public sealed partial class RacingUI
{
    /// <summary>Above this tutorial state the fast-forward button is offered in a race.</summary>
    public const int AutoRaceAfterState = 56;

    private const int PromptBoostToPassState = 9;

    public Button? m_pauseButton;
    public SceneObject? m_pauseText;
    public RankingPanelSlide? m_rankSlider;
    public Button? m_autoRace;
    public bool isAutoRaceOn;
    public MessageBoxController? m_bottomMessageBoxController;
    public MessageBoxController? m_topMessageBoxController;
    public RectTransform? m_raceRankingParent;
    public RectTransform? m_backGround;

    /// <summary>The developer HUD's show-and-hide button and its camera switch; none without developer access.</summary>
    public Button? m_HideAndShowButton;
    public Toggle? m_toggleChase;

    /// <summary>The far clipping distance the developer camera switch sets.</summary>
    public const float ChaseFarClip = 200f;
    public bool m_Hidden = true;
    public float m_HideSpeed = 15f;
    public float m_TimeHiding = 0.5f;

    public RaceModel RaceModel => m_raceModel;

    public EventService Events => m_events;

    /// <summary>Sounds and music of the race; none in a race without a device.</summary>
    public IRaceDevice? Device { get; set; }

    /// <summary>The player's orders to their cars.</summary>
    public PlayerCommands? Commands { get; set; }

    /// <summary>The race's weather, which says which two tyres a pit stop offers.</summary>
    public WeatherCondition? Weather { get; set; }

    /// <summary>Garage entries of the followed car since the HUD was made; never reset.</summary>
    public int i;

    public bool GetIsAutoRaceOn() => isAutoRaceOn;

    /// <summary>Opens a popup by the name of its template, with its quit button and mask.</summary>
    public PopupInfo? OpenPopup(string panelName) => PopupController.Instance?.OpenPanel(panelName, false, true, true);

    /// <summary>The pause button and the pause menu's resume button: the race stops or goes on.</summary>
    public void OnPausePressed()
    {
        m_raceModel.Paused = !m_raceModel.Paused;
        var paused = m_raceModel.Paused;
        if (m_pauseButton?.TargetGraphic is { } graphic)
        {
            graphic.Color = paused ? Palette.Danger : Color.White;
        }

        m_pauseText?.SetActive(paused);
        if (paused)
        {
            m_rankSlider?.OpenPanel();
            EnableButton(m_HQButton);
            EnableButton(m_optionsButton);
            EnableButton(m_resumeButton);
            m_driversPanel?.ShowPanels(false);
            return;
        }

        m_rankSlider?.ClosePanel();
        DisablePauseMenuButtons();
        m_driversPanel?.ShowPanels(true);
        UpdateButtonsTutorial();
    }

    /// <summary>Presses the pause button as a tap would (the race flow resumes a paused race this way).</summary>
    public void InvokePauseButton()
    {
        if (m_pauseButton is { } button && button.OnClick.ListenerCount > 0)
        {
            button.Invoke();
            return;
        }

        OnPausePressed();
    }

    /// <summary>The practice screen's way back: the headquarters behind the curtain, the race's reward left alone.</summary>
    public void BackToHQ()
    {
        m_events.RemoveAll();
        m_raceModel.CloseRealtimeSession();
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, true);
    }

    /// <summary>While the tutorial runs, the panel's buttons follow its steps.</summary>
    public void UpdateButtonsTutorial()
    {
        if (m_raceModel.Services.TutorialState() != (int)Player.TutorialState.DONE)
        {
            m_driversPanel?.UpdateButtonsTutorial();
        }
    }

    /// <summary>The boost shortcut: a boost for the followed car.</summary>
    public void UseBoost()
    {
        if (m_raceModel.Services.TutorialState() == PromptBoostToPassState)
        {
            m_raceModel.Services.IncrementTutorialStep();
        }

        if (m_raceModel.Type is RaceType.Local or RaceType.Online && Commands is { } commands && commands.SlotOf(m_carTargeted) is var slot and >= 0)
        {
            commands.PressBoost(slot);
        }
    }

    /// <summary>The camera and the panels follow the player's car number <paramref name="index"/> (0 or 1).</summary>
    public void SwitchTargetCamera(int index)
    {
        if (m_playerSlots.Length == 0 || index < 0 || index >= m_playerSlots.Length)
        {
            return;
        }

        var c = m_playerSlots[index];
        if (c != m_carTargeted)
        {
            m_events.TriggerEvent(new OnTargetSwitch(c));
        }

        m_events.TriggerEvent(new OnTargetSwitchUI(c));
        m_carTargeted = c;
        m_raceModel.CarTargeted = c;
        if (AiCars is { } ai && c < ai.m_lastMeters.Length && ai.m_lastMeters[c])
        {
            m_events.TriggerEvent(new OnLastMetersReached(c, true));
        }
        else
        {
            m_events.TriggerEvent(new OnTurnOffSceneryCam());
        }

        m_driversPanel?.RefreshPitStopButtonState();
        if (RacingCamera is { } camera)
        {
            var transforms = camera.m_carDisplayModel.RacingCarsTransforms;
            camera.SwitchCameraTarget(c, c < transforms.Length ? transforms[c] : null);
        }

        m_events.TriggerEvent(new OnSwitchPitstopLOD(InPitLane(c) ? 0 : 1));
        RacingCamera?.SwitchDisplayPosition?.Invoke(RacingCamera.m_cameraType == CameraType.topView);
    }

    public void OpenMessageBox(string text, string buttonText, bool showButton = true, Action? callBack = null, bool isBottom = true) =>
        (isBottom ? m_bottomMessageBoxController : m_topMessageBoxController)?.SetMessageBox(text, buttonText, showButton, callBack);

    public void OpenTimedMessageBox(string text, string buttonText, int time, Action? callBack = null, bool isBottom = true) =>
        (isBottom ? m_bottomMessageBoxController : m_topMessageBoxController)?.SetTimedMessageBox(text, buttonText, time, callBack);

    public void CloseMessageBox()
    {
        m_bottomMessageBoxController?.CloseBox();
        m_topMessageBoxController?.CloseBox();
    }

    public void HideOrShowRankingPanel()
    {
        if (m_HiddenRaceRanking)
        {
            ShowRankingPanel();
        }
        else
        {
            HideRankingPanel();
        }

        m_HiddenRaceRanking = !m_HiddenRaceRanking;
    }

    /// <summary>Moves the standings panel to a position over a time, and places it there at the end.</summary>
    public void SlideRankingPanel(System.Numerics.Vector2 endPos, float speed, float timeMax) =>
        Slider(m_raceRankingParent)?.Slide(endPos, speed, timeMax, snap: true);

    /// <summary>Shows or hides the developer HUD panel by sliding it up or down.</summary>
    public void HideOrShowDebugHUD()
    {
        SlideDebugHUD(m_Hidden ? DeveloperHudBuilder.HiddenY : DeveloperHudBuilder.ShownY, m_HideSpeed, m_TimeHiding);
        m_Hidden = !m_Hidden;
    }

    /// <summary>Slides the developer HUD panel's height towards a value; it does not snap at the end.</summary>
    public void SlideDebugHUD(float posY, float speed, float timeMax) =>
        Slider(m_backGround)?.Slide(new System.Numerics.Vector2(0f, posY), speed, timeMax, snap: false, onlyY: true);

    private static RectSlide? Slider(RectTransform? rect) =>
        rect is null ? null : rect.GetComponent<RectSlide>() ?? rect.SceneObject.AddComponent<RectSlide>();

    public void ShowRankingPanel() => m_rankSlider?.OpenPanel();

    public void HideRankingPanel() => m_rankSlider?.ClosePanel();

    /// <summary>Wires the pause, resume and quit buttons once, and hides the fast-forward button until the race shows it.</summary>
    private void InitPauseAndQuit()
    {
        m_pauseButton?.OnClick.RemoveAllListeners();
        m_pauseButton?.OnClick.AddListener(OnPausePressed);
        m_resumeButton?.OnClick.AddListener(OnPausePressed);
        m_HQButton?.OnClick.AddListener(QuitToHeadquarters);
        m_autoRace?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
        m_pauseText?.SetActive(false);
    }

    /// <summary>Wires the developer HUD once per set-up: its button slides it, its switch puts the camera in chase view.</summary>
    private void InitDebugHUD()
    {
        m_HideAndShowButton?.OnClick.RemoveAllListeners();
        m_HideAndShowButton?.OnClick.AddListener(HideOrShowDebugHUD);
        m_toggleChase?.OnValueChanged.RemoveAllListeners();
        m_toggleChase?.OnValueChanged.AddListener(_ => ChaseCamera());
    }

    /// <summary>The developer camera switch: the race camera behind the followed car, drawing to 200 m.</summary>
    public void ChaseCamera()
    {
        RacingCamera?.SetCameraClippingPlane(ChaseFarClip);
        RacingCamera?.SetCameraType(CameraType.orbit);
    }

    private void InitCommandEvents()
    {
        m_events.AddListener<OnTurnOffGridCam>(Handle);
        m_events.AddListener<OnAutoRaceButtonDown>(Handle);
        m_events.AddListener<OnAutoRaceButtonUp>(Handle);
    }

    private void Handle(OnTurnOffGridCam e)
    {
        var shown = m_playerModel?.GameMode == GameMode.RACE && m_raceModel.Services.TutorialState() > AutoRaceAfterState;
        m_autoRace?.SceneObject.Transform.Parent?.SceneObject.SetActive(shown);
    }

    private void Handle(OnAutoRaceButtonDown e)
    {
        isAutoRaceOn = true;
        m_raceModel.autoRaceUsed = true;
        m_events.TriggerEvent(new OnNextButtonPressed());
    }

    private void Handle(OnAutoRaceButtonUp e)
    {
        isAutoRaceOn = false;
        m_events.TriggerEvent(new OnNextFinished());
    }
}
