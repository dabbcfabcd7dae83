/*
 * Simulates a practice run until the last car is in. Update calls RunStep frameSkipping times,
 * while Skip runs everything in one call; both add to m_runTime, and reaching its limit leads to
 * EndRunForUnfinishedCars. Finishes, retirements and time-outs all arrive as
 * OnFreePracticeFinished, so the counting sits in HandleFreePracticeFinished, with m_counted
 * marking the cars already in. Once completed is set, RunStep does nothing and Update waits before
 * it calls Complete. OnStateStarted has to come first, since it resets the run and subscribes its
 * listeners.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// One timed practice run: the simulation runs several steps per fixed step, the first part of the
/// lap passes within one step, time slows as the player's and the rival's cars cross the line, and
/// the run ends three seconds after every car is in.
/// </summary>
public sealed class FreePracticeRaceState : RaceFlowStep
{
    public const float FixedStep = 0.02f;

    private int nbCarFinish;
    private int frameSkipping;
    /// <summary>
    /// The step count that HandleNextFinished goes back to after fast-forward; free practice lowers
    /// it to 1.
    /// </summary>
    private int baseFrameSkipping = 3;
    private readonly int speedFrameSkipping = 3;
    private bool m_next;
    private bool completed;
    private bool m_skipRace = true;
    private readonly float waitTimeBeforeComplete = 3f;
    private float timeElapsed;
    private bool displayQualif;
    private float thresholdDisplay = 1f;
    private float thresholdDisplayDelay = 0.15f;
    private int nbCarFinishPlayerOrRival;
    private int totalPlayerAndRivalCar;
    private bool[] m_counted = new bool[RaceModel.MaxCars];
    private float m_runTime;

    public FreePracticeRaceState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        RemoveEvents();
        // Subscribed from construction on, unlike the run's listeners, which OnStateStarted adds;
        // RemoveEvents takes it off, RemoveRunEvents does not.
        Services.Events.AddListener<OnSkipQualificationPressed>(HandleSkipQualification);
    }

    public int FrameSkipping => frameSkipping;

    public bool FastForward => m_next;

    public bool RunCompleted => completed;

    /// <summary>Simulated seconds of this run.</summary>
    public float RunTime => m_runTime;

    public override void OnStateStarted()
    {
        displayQualif = false;
        completed = false;
        nbCarFinishPlayerOrRival = 0;
        timeElapsed = 0f;
        thresholdDisplay = 0.5f;
        m_runTime = 0f;
        m_counted = new bool[RaceModel.MaxCars];
        // With two cars each this is 4; a null or unknown id adds nothing.
        totalPlayerAndRivalCar = CarsOf(m_playerModel.Id).Count + CarsOf(m_playerModel.OpponentId).Count;

        var events = Services.Events;
        events.AddListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        events.AddListener<OnLastMetersReached>(HandleLastMetersReached);
        events.AddListener<OnNextButtonPressed>(HandleNextButtonPressed);
        events.AddListener<OnNextFinished>(HandleNextFinished);
        events.AddListener<OnCarRetired>(HandleCarRetired);

        m_raceModel.ClearFrameBuffers();
        m_raceModel.CarTargeted = 0;
        Services.Options.NoDetection = true;
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            m_raceModel.MemoryAlignedCars[i].velocity = m_raceModel.InitialVelocity[i];
            m_raceModel.MemoryAlignedRacingLines[i] = 1;
            m_raceModel.MemoryAlignedOvertakeLines[i] = 1;
        }

        Scene.RacingUI.Init(Scene.RacingCarService, Scene.RacingCarService.m_carsAI, Scene.RacingCamera);
        Scene.RacingUI.SwitchButtonToQualif();
        Scene.CarDisplay.SubscribeUpdateEvent();
        Scene.CarDisplay.InitWeather();
        foreach (var entity in m_raceModel.AIEntities)
        {
            entity.EnableAI(false);
        }

        switch (Mode)
        {
            case GameMode.NEARBY:
            case GameMode.TUTO:
            case GameMode.RACE:
                Scene.CarDisplay.EnableQualifTrails(true);
                Scene.CarDisplay.ColorTrails();
                Scene.CarDisplay.DisplayQualifCarTransform();
                frameSkipping = baseFrameSkipping;
                Services.Options.NoOffset = true;
                break;
            case GameMode.FREEPRACTICE:
                frameSkipping = 1;
                // The base goes down too, or HandleNextFinished would set frameSkipping back to 3.
                baseFrameSkipping = 1;
                break;
            default:
                break;
        }

        Scene.RacingCamera.SetCameraType(0);
        Scene.RacingCamera.TakeScreen();
        if (Mode == GameMode.TUTO)
        {
            // Skip ends the whole run inside this call, so the listeners above must already be in
            // place to count the finishes. Update then only waits out the closing seconds.
            Skip();
        }
        else
        {
            events.TriggerEvent(new OnQualifBegin());
        }
    }

    public override void Update(float delta)
    {
        // The bound is read again on each pass, so a handler that drops frameSkipping to 1 during
        // a step also cuts off the steps still to come. Past the opening stretch, 3 steps of 0.02
        // advance the run by 0.06 simulated seconds per update.
        for (var i = 0; i < frameSkipping; i++)
        {
            RunStep(delta);
        }

        if (!completed)
        {
            return;
        }

        // Adds one delta per update, whatever frameSkipping is, and does not check Paused. At 0.02
        // per update the three seconds take about 150 updates.
        timeElapsed += delta;
        if (timeElapsed >= waitTimeBeforeComplete)
        {
            Complete();
        }
    }

    public override void LateUpdate(float delta) => Scene.RacingUI.DisplayHUD(delta);

    public override void OnStateCompleted()
    {
        // Takes back what the start switched on for race, nearby and tutorial modes; left on,
        // NoOffset would carry over into later steps.
        Services.Options.NoOffset = false;
        Scene.CarDisplay.EnableQualifTrails(false);
        Scene.CarDisplay.ResetCarTransform();
        RemoveRunEvents();
    }

    public override void OnDestroy() => Scene.CarDisplay.UnsubscribeUpdateEvent();

    /// <summary>
    /// Simulates the whole run at once. The run is bounded in simulated time, so a car that can
    /// never finish (stuck, out of fuel) ends the run unplaced instead of freezing the game.
    /// </summary>
    public void Skip()
    {
        m_skipRace = true;
        while (m_skipRace && !completed)
        {
            Scene.RaceSimulator.Update(FixedStep);
            // The queue is processed here because this loop does not return between steps; events
            // queued by the simulation would otherwise wait until after it.
            Services.Events.ProcessQueue(FixedStep);
            m_runTime += FixedStep;
            // With the default limit of 300 seconds the loop gives up after about 15,000 steps of
            // 0.02.
            if (m_runTime >= RunTimeLimit)
            {
                EndRunForUnfinishedCars();
            }
        }
    }

    public void RemoveEvents()
    {
        Services.Events.RemoveListener<OnSkipQualificationPressed>(HandleSkipQualification);
        RemoveRunEvents();
    }

    private float RunTimeLimit => Services.SimulatedSecondsPerLapLimit;

    private void RunStep(float delta)
    {
        if (Paused || completed)
        {
            return;
        }

        // The first part of the lap passes within one step; the bound keeps a leader that never
        // gets there from holding the step for ever.
        float p;
        do
        {
            // Read before the simulation moves on, so the loop condition tests the progression at
            // the start of the pass. The bound is 0.5 - 0.15 = 0.35: a pass that starts at 0.34 is
            // followed by another, one that starts at 0.36 is the last. Calls that begin at 0.35
            // or more therefore run a single pass.
            p = m_raceModel.racingLineProgression;
            Scene.RaceSimulator.Update(delta);
            Scene.CarDisplay.ApplyPositionsQualif(delta);
            Scene.RacingCamera.UpdateCamera(delta);
            m_runTime += delta;
            if (m_runTime >= RunTimeLimit)
            {
                EndRunForUnfinishedCars();
                return;
            }
        }
        while (p < thresholdDisplay - thresholdDisplayDelay && !completed);

        // The flag makes this a single announcement per run, sent after the first step that ends
        // beyond 0.5.
        if (!displayQualif && m_raceModel.racingLineProgression > thresholdDisplay)
        {
            displayQualif = true;
            Services.Events.TriggerEvent(new OnQualifStartDisplay());
        }
    }

    // Cars still out when the run's time is up count as in, without a time; a run without cars
    // simply ends.
    private void EndRunForUnfinishedCars()
    {
        for (var c = 0; c < m_raceModel.CarCount && !completed; c++)
        {
            if (!m_counted[c])
            {
                Services.Events.TriggerEvent(new OnFreePracticeFinished(c));
            }
        }

        // Set here as well, because with no cars the loop above sends no event that could complete
        // the run.
        m_skipRace = false;
        completed = true;
    }

    private void HandleFreePracticeFinished(OnFreePracticeFinished e)
    {
        var c = e.indexCar;
        // Indexes out of range and cars already in are dropped. Counting a car twice, say for
        // retiring and again at the time limit, would end the run with another car still out.
        if (c < 0 || c >= m_counted.Length || m_counted[c])
        {
            return;
        }

        m_counted[c] = true;
        nbCarFinish += 1;
        if (CarsOf(m_playerModel.Id).Contains(c) || CarsOf(m_playerModel.OpponentId).Contains(c))
        {
            nbCarFinishPlayerOrRival += 1;
            // With four player and rival cars, the first slow motion comes when the first of them
            // is in and the second when the fourth is. If there is just one such car, it triggers
            // both.
            if (nbCarFinishPlayerOrRival == 1)
            {
                Services.Events.TriggerEvent(new OnSlowMotion(0.1f, 0.5f, 1f));
            }

            if (nbCarFinishPlayerOrRival == totalPlayerAndRivalCar)
            {
                Services.Events.TriggerEvent(new OnSlowMotion(0.5f, 1f, 0.5f));
            }
        }

        if (nbCarFinish >= m_raceModel.CarCount)
        {
            nbCarFinish = 0;
            m_next = false;
            m_skipRace = false;
            // This state listens to the event too: HandleNextFinished puts frameSkipping back to
            // its base.
            Services.Events.TriggerEvent(new OnNextFinished());
            completed = true;
        }
    }

    // A car that retires in practice never crosses the line; it is in, without a time.
    private void HandleCarRetired(OnCarRetired e)
    {
        // The clamp only keeps the lookup inside the array. The event carries the index unchanged,
        // and HandleFreePracticeFinished ignores one that is out of range.
        if (!m_counted[Math.Clamp(e.indexCar, 0, m_counted.Length - 1)])
        {
            Services.Events.TriggerEvent(new OnFreePracticeFinished(e.indexCar));
        }
    }

    private void HandleLastMetersReached(OnLastMetersReached e)
    {
        // A rival's car does not slow the run; the player's car brings it down to one step per
        // update, even out of fast-forward.
        if (CarsOf(m_playerModel.Id).Contains(e.indexCar))
        {
            frameSkipping = 1;
        }
    }

    private void HandleNextButtonPressed(OnNextButtonPressed e)
    {
        m_next = true;
        // 2 * 3 = 6 steps per update, also in free practice, where the base is 1.
        frameSkipping = 2 * speedFrameSkipping;
        // RunStep does nothing while paused, so fast-forward would have no effect until the pause
        // is lifted.
        if (Paused)
        {
            Scene.RacingUI.InvokePauseButton();
        }

        Services.Events.TriggerEvent(new OnNextButtonConfirmed(true));
    }

    private void HandleNextFinished(OnNextFinished e)
    {
        m_next = false;
        frameSkipping = baseFrameSkipping;
    }

    private void HandleSkipQualification(OnSkipQualificationPressed e) => completed = true;

    private void RemoveRunEvents()
    {
        var events = Services.Events;
        events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        events.RemoveListener<OnLastMetersReached>(HandleLastMetersReached);
        events.RemoveListener<OnNextButtonPressed>(HandleNextButtonPressed);
        events.RemoveListener<OnNextFinished>(HandleNextFinished);
        events.RemoveListener<OnCarRetired>(HandleCarRetired);
    }

    /// <summary>
    /// A null or unknown id gives an empty list, so callers can count and search without a check
    /// when there is no opponent.
    /// </summary>
    private List<int> CarsOf(string? id) =>
        id is not null && m_raceModel.Participants.TryGetValue(id, out var participant) ? participant.Positions : [];
}
