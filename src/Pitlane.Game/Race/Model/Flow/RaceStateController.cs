namespace Pitlane.Game.Race.Model;

/// <summary>
/// The race scene's flow: free practice and qualifying, the garage, the start-grid countdown, the
/// race and its end, one step after the other. The race scene root drives it with one update pass
/// per fixed step and one late-update pass per frame.
/// </summary>
public sealed class RaceStateController : StateList
{
    private readonly RaceFlowServices? m_services;

    /// <summary>A flow without steps, for developer scenes that only ask for the current step.</summary>
    public RaceStateController()
        : base(autoComplete: true, instantUpdate: false)
    {
    }

    /// <summary>The full flow of a race.</summary>
    public RaceStateController(RaceFlowServices services, RaceSceneServices scene)
        : this()
    {
        m_services = services;
        m_freePracticeState = AddStep(new FreePracticeState(services, scene));
        m_garageState = AddStep(new GarageState(services, scene));
        m_countdownState = AddStep(new CountdownState(services, scene));
        m_raceState = AddStep(new RaceState(services, scene));
        m_endRaceState = AddStep(new EndRaceState(services, scene));
    }

    /// <summary>The flow of a race rejoined after a lost connection: the race and its end only.</summary>
    public RaceStateController(RaceFlowServices services, RaceSceneServices scene, bool reconnection)
        : this()
    {
        _ = reconnection;
        m_services = services;
        m_raceState = AddStep(new RaceState(services, scene));
        m_endRaceState = AddStep(new EndRaceState(services, scene));
    }

    public FreePracticeState? m_freePracticeState { get; }

    public GarageState? m_garageState { get; }

    public CountdownState? m_countdownState { get; }

    public RaceState? m_raceState { get; }

    public EndRaceState? m_endRaceState { get; }

    public RacingState GetCurrentState()
    {
        if (m_freePracticeState is { IsFinished: false })
        {
            return RacingState.FREEPRACTICE;
        }

        if (m_garageState is { IsFinished: false })
        {
            return RacingState.GARAGE;
        }

        if (m_countdownState is { IsFinished: false })
        {
            return RacingState.COUNTDOWN;
        }

        if (m_raceState is { IsFinished: false })
        {
            return RacingState.RACE;
        }

        return m_endRaceState is { IsFinished: false } ? RacingState.ENDRACE : RacingState.NONE;
    }

    // The simulation reads the flow's step (what a finishing car means depends on it), so it is
    // brought up to date before and after every pass.
    public override void Update(float delta)
    {
        SyncSimulationState();
        base.Update(delta);
        SyncSimulationState();
    }

    public override void LateUpdate(float delta)
    {
        SyncSimulationState();
        base.LateUpdate(delta);
        SyncSimulationState();
    }

    private void SyncSimulationState()
    {
        if (m_services is not null)
        {
            m_services.Context.FlowState = GetCurrentState();
        }
    }

    private T AddStep<T>(T step)
        where T : State
    {
        step.Block();
        Add(step);
        return step;
    }
}
