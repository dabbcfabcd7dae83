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
/// skipped, so a race without a window runs the same HUD logic. The practice and qualifying step
/// screen and its panels are in the Practice folder.
/// </summary>
public sealed partial class RacingUI
{
    private readonly RaceModel m_raceModel;
    private readonly EventService m_events;
    private readonly int[] m_resultPositions = new int[RaceModel.MaxCars];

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
        Array.Fill(m_resultPositions, -1);
        m_raceModel.OnRaceResult += HandleRaceResult;
        BuildStepPanels();
    }

    public AICars? AiCars { get; private set; }

    /// <summary>The teams' ranking, live and final; its top banner and messages come with the canvas.</summary>
    public DuelRanking Duel { get; }

    public RaceSimulator? Simulator { get; private set; }

    public string Group { get; private set; } = "";

    public void SwitchGroup()
    {
        Group = "race";
        DisablePauseMenuButtons();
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
        DisableTyresSelectionPanel();
        Group = "reconnection";
        DisablePauseMenuButtons();
        m_driversPanel?.ShowPanels(true);
    }

    /// <summary>
    /// The way out of a race to the headquarters: every race listener goes before the scenes change,
    /// the real-time link is closed so the other device learns at once that this one left, and the
    /// hand-over is told that the race's reward is still to be given.
    /// </summary>
    public void QuitToHeadquarters()
    {
        m_events.RemoveAll();
        m_raceModel.CloseRealtimeSession();
        SceneTransitionController.Instance.InitiateRaceReward = true;
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, false);
    }

    public void Destroy()
    {
        m_raceModel.OnRaceResult -= HandleRaceResult;
        m_raceModel.OnRaceResult -= OnRaceResultEvent;
        RemoveStepListeners();
        RemovePreviousDelegates();
    }

    /// <summary>
    /// The HUD's part of a rendered frame: the groups kept for the start are hidden on entering
    /// practice.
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
