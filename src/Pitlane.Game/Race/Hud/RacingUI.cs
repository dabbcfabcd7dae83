using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The root of the race HUD: the race flow's calls, the live standings, the top banner's lap
/// counter, weather and temperatures, the per-car pit state and the result rows. Its panels are
/// widgets of the race canvas (<see cref="RaceHudBuilder"/>); a panel that is not there is
/// skipped, so a race without a window runs the same HUD logic. It also keeps the practice runs'
/// bookkeeping and the garage's auto-start until the practice screen comes.
/// </summary>
public sealed partial class RacingUI
{
    /// <summary>Practice runs before the grid is fixed.</summary>
    public const int PracticeRuns = 3;

    private readonly RaceModel m_raceModel;
    private readonly EventService m_events;
    private readonly float[] m_bestTimes = new float[RaceModel.MaxCars];
    private readonly bool[] m_runFinished = new bool[RaceModel.MaxCars];
    private readonly int[] m_resultPositions = new int[RaceModel.MaxCars];
    private int m_runFinishedCount;
    private int m_framesToStart;

    public RacingUI(RaceModel raceModel, EventService events, PlayerModel? playerModel = null)
    {
        m_raceModel = raceModel;
        m_events = events;
        m_playerModel = playerModel;
        Duel = new DuelRanking(raceModel)
        {
            AiCars = () => AiCars,
            FlowState = () => FlowState?.Invoke() ?? RacingState.RACE,
            ResultPanelShown = () => m_raceResultPanel?.IsDisplayed ?? false,
        };
        m_duelRanking = Duel;
        Array.Fill(m_bestTimes, float.NaN);
        Array.Fill(m_resultPositions, -1);
        m_events.AddListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_raceModel.OnRaceResult += HandleRaceResult;
        m_raceModel.OnReady += HandleReady;
    }

    /// <summary>
    /// The start button presses itself once a local race is ready in the garage, the tutorial's
    /// first race included: the garage screen with its button comes with the HUD screens.
    /// </summary>
    public bool AutoStart { get; set; } = true;

    public AICars? AiCars { get; private set; }

    /// <summary>The teams' ranking, live and final; its top banner and messages come with the canvas.</summary>
    public DuelRanking Duel { get; }

    public RaceSimulator? Simulator { get; private set; }

    public bool TyresPanelShown { get; private set; }

    public int RunsDone { get; private set; }

    /// <summary>The grid of the last qualifying, best time first.</summary>
    public List<QualifContainer> Grid { get; } = [];

    public string Group { get; private set; } = "";


    public void Init(RacingCarService racingCarService, RaceSimulator raceSimulator)
    {
        AiCars = racingCarService.m_carsAI;
        Simulator = raceSimulator;
    }

    public void SwitchGroup()
    {
        Group = "race";
        DisablePauseMenuButtons();
    }

    public void EnableTyresSelectionPanel() => TyresPanelShown = true;

    public void DisableTyresSelectionPanel() => TyresPanelShown = false;

    /// <summary>Sets up a practice run and launches it; the tyre panel's launch button does the same.</summary>
    public void RunSimulation()
    {
        m_raceModel.StartFreePractice();
        Array.Clear(m_runFinished);
        m_runFinishedCount = 0;
        m_events.TriggerEvent(new OnQualificationPressed());
    }

    public void SwitchButtonToQualif()
    {
        Group = "qualif";
        m_driversPanel?.ShowPanels(false);
    }

    public void SwitchButtonToRace()
    {
    }

    public void SwitchButtonsReconnection()
    {
        TyresPanelShown = false;
        Group = "reconnection";
        DisablePauseMenuButtons();
        m_driversPanel?.ShowPanels(true);
    }

    /// <summary>
    /// A car's end of a practice run. A car that retired or ran out of the run's time is reported
    /// too, but earns no time, so it starts behind every car that set one.
    /// </summary>
    private void HandleFreePracticeFinished(OnFreePracticeFinished e)
    {
        var c = e.indexCar;
        if (c < 0 || c >= m_raceModel.CarCount || m_runFinished[c])
        {
            return;
        }

        m_runFinished[c] = true;
        m_runFinishedCount++;
        var laps = m_raceModel.CarLapTimerList[c];
        var finished = AiCars?.HasFinished(c) ?? true;
        if (finished && !m_raceModel.MemoryAlignedCars[c].retired && laps is { Length: > 0 } && laps[0] > 0f
            && (float.IsNaN(m_bestTimes[c]) || laps[0] < m_bestTimes[c]))
        {
            m_bestTimes[c] = laps[0];
        }

        if (m_runFinishedCount < m_raceModel.CarCount)
        {
            return;
        }

        RunsDone++;
        if (RunsDone == PracticeRuns)
        {
            FixGrid();
        }
    }

    /// <summary>Orders the cars by their best practice time, cars without a time last, ties by car index.</summary>
    private void FixGrid()
    {
        var count = m_raceModel.CarCount;
        var order = Enumerable.Range(0, count)
            .OrderBy(c => float.IsNaN(m_bestTimes[c]) ? 1 : 0)
            .ThenBy(c => float.IsNaN(m_bestTimes[c]) ? 0f : m_bestTimes[c])
            .ThenBy(c => c)
            .ToList();
        Grid.Clear();
        var times = new float[count];
        for (var p = 0; p < order.Count; p++)
        {
            var c = order[p];
            var time = float.IsNaN(m_bestTimes[c]) ? 0f : m_bestTimes[c];
            times[c] = time;
            Grid.Add(new QualifContainer(time, p, c));
        }

        m_raceModel.StoreQualificationTimes(times);
        m_raceModel.FillParticipantPositions(Grid);
        m_raceModel.RaiseOnQualificationReadyEvent();
    }

    /// <summary>The garage's start button: a local race starts at once.</summary>
    public void PressStart()
    {
        if (m_raceModel.Type == Model.RaceType.Local)
        {
            m_raceModel.RaiseOnRaceStartServer();
            return;
        }

        // A real-time race starts when the server has every device's start; a start that could not
        // go is pressed again on the next ready.
        if (m_raceModel.SendStartRaceClient() < 0)
        {
            Log.Warning("RacingUI - the start could not reach the server");
        }
    }

    /// <summary>
    /// The way out of a race to the headquarters: every race listener goes before the scenes change,
    /// and the hand-over is told that the race's reward is still to be given.
    /// </summary>
    public void QuitToHeadquarters()
    {
        m_events.RemoveAll();
        SceneTransitionController.Instance.InitiateRaceReward = true;
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, false);
    }

    public void Destroy()
    {
        m_events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_raceModel.OnRaceResult -= HandleRaceResult;
        m_raceModel.OnRaceResult -= OnRaceResultEvent;
        m_raceModel.OnReady -= HandleReady;
        RemovePreviousDelegates();
    }

    private void HandleReady(object? sender, EventArgs e)
    {
        if (AutoStart && Group == "race")
        {
            m_framesToStart = 2;
        }
    }

    /// <summary>
    /// The HUD's part of a rendered frame: the groups kept for the start are hidden on entering
    /// practice, and a pending start is pressed on the frame after the one the race got ready in.
    /// </summary>
    public void OnFrame()
    {
        if (FlowState is { } flow)
        {
            var state = flow();
            if (state == RacingState.FREEPRACTICE && state != prevState)
            {
                foreach (var group in m_hideBeforeStart)
                {
                    group.Alpha = 0f;
                    group.Interactable = false;
                    group.BlocksRaycasts = false;
                }
            }

            prevState = state;
        }

        if (m_framesToStart > 0 && --m_framesToStart == 0)
        {
            PressStart();
        }
    }

    private void HandleRaceResult(object? sender, OnRaceResultEventArgs e)
    {
        if (e.CarIndex >= 0 && e.CarIndex < RaceModel.MaxCars)
        {
            m_resultPositions[e.CarIndex] = e.Position;
        }

        Duel.UpdateFinalRanks(m_resultPositions);
    }
}
