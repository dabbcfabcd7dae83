/*
 * Runs the start grid: entering the step announces the full time and starts the grid sounds, and
 * each update runs the countdown and the camera. The end of the grid sequence, heard as an event,
 * sets the countdown and starts the lights. The countdown-finished event then triggers the grid
 * switch and completes the step.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>The start grid: 9 s announced, of which the last 4 s are the lights after the grid sequence.</summary>
public sealed class CountdownState : RaceFlowStep
{
    private readonly float m_countdownTimer = 9f;
    private readonly float m_delayGridSwitch = 5f;

    public CountdownState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        raceCountDown = new RaceCountDown(services.Events);
        Services.Events.AddListener<OnGridSequenceEnded>(HandleGridSequenceEnded);
        Services.Events.AddListener<OnRaceCountdownFinished>(HandleCountdownFinished);
    }

    public RaceCountDown raceCountDown { get; }

    public override void OnStateStarted()
    {
        Services.Events.TriggerEvent(new OnStartGrid(m_countdownTimer));
        Services.Device.PlaySound("GridEngine", 0.2f);
        Services.Device.PlaySound("Public", 0.1f);
    }

    public override void Update(float delta)
    {
        raceCountDown.Run(delta);
        Scene.RacingCamera.UpdateCamera(delta);
    }

    public override void LateUpdate(float delta) => Scene.RacingUI.DisplayGridHUD(delta);

    public override void OnStateCompleted()
    {
        Scene.RacingUI.DisplayLights();
        Scene.RacingUI.SwitchButtonToRace();
    }

    private void HandleGridSequenceEnded(OnGridSequenceEnded e)
    {
        // 9 − 5 = 4 s, given to both the countdown and the light sequence so that they work from
        // the same figure.
        var lights = m_countdownTimer - m_delayGridSwitch;
        raceCountDown.Init(lights);
        Scene.RacingUI.StartRacingLightSequence(0f, lights);
    }

    private void HandleCountdownFinished(OnRaceCountdownFinished e)
    {
        // Only a tutorial standing at the first-race welcome is moved on; at another step it stays
        // where it is.
        if (Services.Game.TutorialState() == (int)Player.TutorialState.FIRSTRACE_WELCOME)
        {
            Services.Game.IncrementTutorialStep();
        }

        Services.Events.TriggerEvent(new OnStartGridSwitch(m_delayGridSwitch));
        Complete();
    }
}
