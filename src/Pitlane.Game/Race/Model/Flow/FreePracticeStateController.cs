/*
 * Fills itself with new menu, garage and race states and starts them; when the list has run
 * through, its completion calls SetNewLoop again. The constructor builds the first loop, so
 * LoopCount is already 1 afterwards. The cycle goes on until RemoveEvents takes off the refill and
 * drops the current states' listeners.
 */
namespace Pitlane.Game.Race.Model;

/// <summary>The practice loop: tyre choice, lining up, one timed run; refilled each time it has run through.</summary>
public sealed class FreePracticeStateController : StateList
{
    private readonly RaceFlowServices m_services;
    private readonly RaceSceneServices m_scene;

    public FreePracticeStateController(RaceFlowServices services, RaceSceneServices scene)
        : base(autoComplete: true, instantUpdate: false)
    {
        // Set before SetNewLoop, which hands both to the states it creates.
        m_services = services;
        m_scene = scene;
        SetNewLoop();
    }

    public FreePracticeMenuState? m_freePracticeMenuState { get; private set; }

    public FreePracticeGarageState? m_freePracticeGarageState { get; private set; }

    public FreePracticeRaceState? m_freePracticeRaceState { get; private set; }

    /// <summary>Loops built so far.</summary>
    public int LoopCount { get; private set; }

    public void SetNewLoop()
    {
        Reset();
        // New objects bring the run's fields, such as nbCarFinish and baseFrameSkipping, back to
        // their initial values.
        m_freePracticeMenuState = new FreePracticeMenuState(m_services, m_scene);
        m_freePracticeGarageState = new FreePracticeGarageState(m_services, m_scene);
        m_freePracticeRaceState = new FreePracticeRaceState(m_services, m_scene);
        foreach (State state in new State[] { m_freePracticeMenuState, m_freePracticeGarageState, m_freePracticeRaceState })
        {
            state.Reset();
            state.Block();
            Add(state);
        }

        // Removing first keeps a single subscription; with two, one completion would build two
        // loops.
        m_OnCompleted -= SetNewLoop;
        m_OnCompleted += SetNewLoop;
        LoopCount++;
        Start();
    }

    // Completing drops every subscription after running them, so the refill subscribes again.
    public override void OnDestroy()
    {
        m_OnCompleted -= SetNewLoop;
        m_OnCompleted += SetNewLoop;
    }

    public void RemoveEvents()
    {
        m_OnCompleted -= SetNewLoop;
        m_freePracticeMenuState?.RemoveEvents();
        m_freePracticeGarageState?.RemoveEvents();
        m_freePracticeRaceState?.RemoveEvents();
    }
}
