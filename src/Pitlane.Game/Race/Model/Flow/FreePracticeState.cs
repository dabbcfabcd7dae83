/*
 * Runs the practice loop as one step of the race flow. The constructor prepares the garage,
 * simulator and HUD and builds the FreePracticeStateController, to which Update and LateUpdate
 * pass on. The race model's OnQualificationReady merely sets a flag; Update sees it and counts the
 * closing wait, during which the loop is still updated. Completing removes the loop's listeners,
 * so it is not refilled.
 */
namespace Pitlane.Game.Race.Model;

/// <summary>
/// Free practice and qualifying: a loop of practice runs until the HUD has fixed the grid and the
/// race model reports qualification ready; the step ends a second after that (at once in the tutorial).
/// </summary>
public sealed class FreePracticeState : RaceFlowStep
{
    private readonly FreePracticeStateController m_freePracticeStateController;
    private bool completed;
    private readonly float waitTimeBeforeComplete = 1f;
    private float timeElapsed;

    public FreePracticeState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        m_raceModel.OnQualificationReady += OnFreePracticeSessionEnd;
        var cars = new List<Foundation.CarVO>();
        foreach (var id in m_playerModel.SelectedCars)
        {
            // Ids missing from the car table are skipped, so the garage may get fewer cars than
            // were selected, or none.
            if (m_raceModel.Tables.CarModel.Exists(id))
            {
                cars.Add(m_raceModel.Tables.CarModel.Get(id));
            }
        }

        scene.CarGarageBehaviour?.Init(cars);
        scene.RaceSimulator.SetLapNumber(2);
        scene.RacingUI.Init(scene.RacingCarService, scene.RaceSimulator);
        // Built last, because its constructor already fills and starts the first loop, whose steps
        // use the scene prepared above.
        m_freePracticeStateController = new FreePracticeStateController(services, scene);
    }

    public bool IsQualificationReady => completed;

    public FreePracticeStateController Loop => m_freePracticeStateController;

    public override void OnStateStarted()
    {
        completed = false;
        timeElapsed = 0f;
        Services.Options.NoDetection = true;
        m_freePracticeStateController.Start();
    }

    public override void Update(float delta)
    {
        m_freePracticeStateController.Update(delta);
        if (!completed)
        {
            return;
        }

        timeElapsed += delta;
        // At 0.02 per update the wait takes about 50 updates.
        if (timeElapsed >= waitTimeBeforeComplete || Mode == GameMode.TUTO)
        {
            Complete();
        }
    }

    public override void LateUpdate(float delta) => m_freePracticeStateController.LateUpdate(delta);

    public override void OnStateCompleted() => m_freePracticeStateController.RemoveEvents();

    public override void OnDestroy() => m_raceModel.OnQualificationReady -= OnFreePracticeSessionEnd;

    private void OnFreePracticeSessionEnd(object? sender, EventArgs e) => completed = true;
}
