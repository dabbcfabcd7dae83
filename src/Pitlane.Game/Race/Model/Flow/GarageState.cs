using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The garage before the race: asks for the match, prepares the race when it is found and ends
/// when the race is started (in the tutorial, when the tutorial confirms). A race-model error or a
/// match that does not come in time sends the player back to the headquarters with a message.
/// </summary>
public sealed class GarageState : RaceFlowStep
{
    public const string MatchErrorMessage = "RaceMessage.MatchmakingError";
    public const string MatchTimeoutMessage = "RaceMessage.MatchmakingTimeout";

    private bool m_pressedStart;
    private bool m_waitingForTutorial;
    private bool m_matchFound;
    private bool m_leaving;
    private float m_waitedForMatch;
    private bool m_raceStarted;

    public GarageState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        Services.Options.NoDetection = true;
        Services.Events.AddListener<OnTutoUIConfirmation>(HandleTutoConfirmation);
    }

    public bool PressedStart => m_pressedStart;

    public bool WaitingForTutorial => m_waitingForTutorial;

    public bool LeftForHeadquarters => m_leaving;

    public override void OnStateStarted()
    {
        m_raceModel.OnMatchFound += HandleMatchFound;
        m_raceModel.OnReady += HandleReady;
        m_raceModel.OnError += HandleError;
        m_raceModel.OnMatchNotFound += HandleMatchNotFound;
        m_raceModel.OnStartRaceServer += HandleStartRace;
        Services.Events.TriggerEvent(new OnQualificationFinished());
        Services.Events.TriggerEvent(new OnTurnOffSceneryCam());
        // The garage follows the practice's end in the same frame: its advance names the state
        // it is for, or it would count as a second trigger of the practice's state and be dropped.
        if (Mode == GameMode.TUTO)
        {
            Services.Game.AdvanceTutorial((int)Player.TutorialState.FIRSTRACE_WELCOME);
        }

        m_waitedForMatch = 0f;
        m_raceModel.StartMultiRace();
    }

    public override void Update(float delta)
    {
        if (m_waitingForTutorial && Mode != GameMode.TUTO)
        {
            m_waitingForTutorial = false;
            Scene.CarGarageBehaviour?.PlayStartupAnimation();
            m_pressedStart = true;
        }

        if (m_pressedStart)
        {
            Scene.CarGarageBehaviour?.Run(delta);
        }

        // A nearby race waits for the whole set-up (match, connection, both starts), never without end.
        if ((!m_matchFound || (Mode == GameMode.NEARBY && !m_raceStarted)) && !m_leaving)
        {
            m_waitedForMatch += delta;
            if (m_waitedForMatch >= Services.MatchTimeout)
            {
                Leave(MatchTimeoutMessage);
            }
        }
    }

    /// <summary>Starts the race; the step ends unless the tutorial will confirm it.</summary>
    public void StartRace(bool complete)
    {
        m_raceStarted = true;
        m_pressedStart = false;
        Scene.RacingCamera.SetCameraType(0);
        Scene.RacingUI.DisableTyresSelectionPanel();
        Services.Events.TriggerEvent(new OnMatchmakingFinished());
        Services.TutoMatchmakingDone?.Invoke();
        if (complete)
        {
            Complete();
        }
    }

    public override void OnDestroy()
    {
        m_raceModel.OnMatchFound -= HandleMatchFound;
        m_raceModel.OnReady -= HandleReady;
        m_raceModel.OnError -= HandleError;
        m_raceModel.OnMatchNotFound -= HandleMatchNotFound;
        m_raceModel.OnStartRaceServer -= HandleStartRace;
    }

    private void HandleMatchFound(object? sender, EventArgs e)
    {
        m_matchFound = true;
        Services.Options.NoDetection = false;
        Scene.CarDisplay.Reset();
        Scene.RaceSimulator.SetLapNumber(Mode == GameMode.TUTO ? 2 : m_raceModel.LapNb);
        Scene.CarDisplay.SetPositions();
        Scene.CarDisplay.DisplayCars();
        Scene.CarDisplay.ColorTrails();
        Scene.RacingUI.Init(Scene.RacingCarService, Scene.RacingCarService.m_carsAI, Scene.RacingCamera);
        Scene.RacingUI.SwitchGroup();
        m_raceModel.StartRTSession();
    }

    private void HandleReady(object? sender, EventArgs e)
    {
        if (Mode == GameMode.TUTO)
        {
            m_waitingForTutorial = true;
        }

        // Once the relay has both devices, this one's start goes out (a start pressed before could not).
        if (Mode == GameMode.NEARBY)
        {
            Scene.RacingUI.PressStart();
        }
    }

    private void HandleError(object? sender, EventArgs e) => Leave(MatchErrorMessage);

    // The matchmaking has given up: no match will come.
    private void HandleMatchNotFound(object? sender, EventArgs e) => Leave(MatchTimeoutMessage);

    private void HandleStartRace(object? sender, EventArgs e) => StartRace(Mode != GameMode.TUTO);

    private void HandleTutoConfirmation(OnTutoUIConfirmation e) => Complete();

    private void Leave(string message)
    {
        if (m_leaving || IsFinished)
        {
            return;
        }

        m_leaving = true;
        Services.ReturnToHeadquarters(message);
    }
}
