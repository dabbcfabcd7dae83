/*
 * Drives the race simulation: Init prepares the cars, work arrays, AI and event handlers, and
 * UpdateCars is then called to advance everything by a fixed delta. Each step runs the physics and
 * consumable passes, closes a frame when enough steps have passed, and lets the AI choose the next
 * controls. Frame numbers in the race model tie this to a host: UpdateCars refuses to step when
 * too far ahead of the last received frame and repeats steps when behind it. Between passes, event
 * handlers change the same car, stat and fuel records that the passes read, mainly for pit stops
 * and boosts.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Runs one fixed step of the whole race: five per-car computations in a fixed order (each over
/// every car before the next), the closing of a frame every <see cref="packetLoopInterval"/>
/// steps (publishing positions and applying the orders stamped for that frame), then the AI
/// driving. Work arrays are allocated at set-up and reused, so a step allocates nothing but the
/// event records it raises.
/// </summary>
public sealed partial class RacingCarService
{
    private readonly RaceContext m_context;
    private readonly RaceModel m_raceModel;
    private RacingTrackService? m_racingTrackService;
    /// <summary>
    /// Modes 0 to 4, copied from the tables by Init; DriveMode clamps its index to this array.
    /// </summary>
    private DriveModeVO[] m_driveModes = [];
    /// <summary>
    /// Each car's racing values as Init found them, kept because the pit handlers overwrite the
    /// live stats.
    /// </summary>
    private float[] m_ownCorneringStiffness = [];
    private float[] m_ownMaxGrip = [];

    /// <summary>
    /// The AI is also published on the race model, so code holding only the model reaches the same
    /// instance.
    /// </summary>
    public RacingCarService(RaceContext context)
    {
        m_context = context;
        m_raceModel = context.RaceModel;
        m_carsAI = new AICars(context);
        m_raceModel.CarsAI = m_carsAI;
    }

    public AICars m_carsAI { get; }

    /// <summary>Lets the cars drive; off until a simulator switches it on.</summary>
    public bool m_drive { get; set; }

    /// <summary>
    /// Steps counted towards the next frame; it returns to 0 only when a frame closes with driving
    /// on.
    /// </summary>
    public float packetLoopCount { get; private set; }

    public float packetLoopInterval { get; private set; } = 1f;

    public void Init(RacingTrackService racingTrackService, bool debug = false)
    {
        _ = debug;
        m_racingTrackService = racingTrackService;
        m_raceModel.ApplyConfigurationBounds();
        packetLoopCount = 0f;
        // An interval of 1 closes a frame on every step; nearby play uses the model's longer-lived
        // constant instead.
        packetLoopInterval = m_context.Profile.NearbyMode ? RaceModel.PacketLoopInterval : 1f;

        var count = m_raceModel.CarCount;
        for (var i = 0; i < count; i++)
        {
            // Also sets driving, without which the physics and integration skip the car.
            m_raceModel.MemoryAlignedCars[i].Init();
        }

        m_driveModes = new DriveModeVO[5];
        for (var mode = 0; mode < m_driveModes.Length; mode++)
        {
            m_driveModes[mode] = m_context.Tables.DriveModeModel.Get(mode);
        }

        m_ownCorneringStiffness = new float[count];
        m_ownMaxGrip = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Must be read while the stats still hold racing values, since whatever is saved here
            // is what a car gets back on leaving the pit lane.
            m_ownCorneringStiffness[i] = m_raceModel.MemoryAlignedCarStats[i].CorneringStiffness;
            m_ownMaxGrip[i] = m_raceModel.MemoryAlignedCarStats[i].MaxGrip;
        }

        InitPhysics(count);
        m_carsAI.InitTrackers(racingTrackService);
        m_carsAI.InitPositions();
        m_carsAI.Init(racingTrackService);
        RegisterHandlers();
    }

    /// <summary>
    /// Replaces every car's lap-time array with an empty one of the new length, so times already
    /// recorded are lost.
    /// </summary>
    public void SetLapNumber(int i)
    {
        m_carsAI.m_lapNb = i;
        for (var car = 0; car < m_raceModel.CarCount; car++)
        {
            m_raceModel.CarLapTimerList[car] = new float[i];
        }
    }

    /// <summary>
    /// Init sets the interval too, so a custom value has to be given after it. The running count is
    /// kept: with 2 steps counted, a new interval of 1 closes a frame on the next step.
    /// </summary>
    public void SetPacketLoopInterval(float value) => packetLoopInterval = value;

    public void UpdateTutoInstructions() => m_carsAI.UpdateTutoInstructions();

    /// <summary>
    /// 1 is neutral, because the physics divides drag by this value.
    /// </summary>
    public void ResetBoost(int indexCar) => m_raceModel.MemoryAlignedCars[indexCar].boost = 1f;

    /// <summary>One fixed step of every car; see the type's summary for the order.</summary>
    public void UpdateCars(float delta, bool sendCarUpdates, bool readBuffer)
    {
        var model = m_raceModel;
        while (true)
        {
            // A real-time race waits for the host's frames from its first step: running ahead before
            // the first one came would close frames that orders in flight are stamped for.
            var paced = model.LastUpdateFrame >= 1 || (model.Type == RaceType.Online && model.Realtime is not null);
            // Leaves before time or any car has moved, so the step is skipped whole. With a buffer
            // of 3 and the last host frame at 8, frame 11 may still run but frame 12 waits.
            if (paced && model.CurrentFrame - model.LastUpdateFrame > model.CarBufferSize)
            {
                return;
            }

            // Simulated time advances even while driving is off, unlike the race clock.
            m_context.SimTime += delta;
            if (m_drive)
            {
                m_context.PlayerCommands?.ApplyOrders();
                // The order below is a chain of data: physics fills the computed accelerations,
                // the tyre pass derives the applied ones, the drive-mode pass scales them, and
                // ApplyVelocities integrates the result. Moving a pass would integrate stale or
                // unscaled values.
                ComputePhysics();
                ComputeTireDegradation(0);
                ComputeDriveModeAndBoost(delta);
                ComputeFuel();
                ComputeReliability(delta);
                ApplyVelocities(delta);
            }

            // Runs after integration, so the frame publishes the new positions, and before the AI,
            // so orders applied in it can already count in this step's driving.
            CloseFrame(delta, sendCarUpdates, readBuffer);

            m_carsAI.GetNextPosition();
            m_carsAI.UpdateTrackerPitstop();
            if (m_drive)
            {
                m_carsAI.ComputeAI(delta);
                m_carsAI.TestPitTriggers();
                m_context.PlayerCommands?.Update(delta);
            }

            CountRaceTime(delta);
            // Repeats the step while behind the host. With driving on and an interval of 1, a race
            // at frame 5 with the host at 8 runs three steps in this one call.
            if (!(model.LastUpdateFrame >= 1 && model.CurrentFrame < model.LastUpdateFrame))
            {
                return;
            }

            // Only the first step of a call may send or read the buffer; the catch-up steps do
            // neither.
            sendCarUpdates = false;
            readBuffer = false;
        }
    }

    private void CloseFrame(float delta, bool sendCarUpdates, bool readBuffer)
    {
        packetLoopCount += 1f;
        if (packetLoopCount < packetLoopInterval)
        {
            return;
        }

        // The time a whole frame covers, not one step: an interval of 3 with a delta of 0.02 gives
        // 0.06.
        var frameTime = packetLoopInterval * delta;
        var model = m_raceModel;
        if (m_drive)
        {
            if (sendCarUpdates)
            {
                // Sent before the orders are applied and the number advances, so the positions
                // carry the frame they belong to.
                model.SendCarsUpdate(model.CurrentFrame, frameTime);
            }

            if (model.PendingEvents.TryGetValue(model.CurrentFrame, out var orders))
            {
                // The count is read once, so an order appended to this list while it is being
                // applied is not run in this loop.
                var count = orders.Count;
                for (var k = 0; k < count; k++)
                {
                    ApplyOrder(orders[k]);
                }
            }

            // Null means no ranking is held for this frame, and the current places stand.
            if (model.TakeRanking(model.CurrentFrame) is { } ranking)
            {
                m_carsAI.SetAIPositions(ranking);
                m_context.Events.TriggerEvent(new OnRacingPositionDifferent());
            }

            packetLoopCount = 0f;
            // Advanced last, because the sending, the orders and the ranking above are all looked
            // up by the old number.
            model.CurrentFrame += 1;
        }

        // Outside the driving check, so buffered frames are handled even while the cars are held.
        if (readBuffer)
        {
            model.ReadBuffer(frameTime);
        }
        else
        {
            model.KeepBufferedFrames();
        }
    }

    private void ApplyOrder(RaceEvent order)
    {
        // What Value means depends on the type: the tyre choice, 1 to call a pit stop and anything
        // else to cancel it, or the drive mode. A boost ignores it, and unknown types do nothing.
        switch (order.Type)
        {
            case RaceEvent.SwitchTireEvent:
                m_context.Events.TriggerEvent(new OnSwitchedTireUI(order.CarIndex, order.Value));
                break;
            case RaceEvent.PitStopEvent:
                m_carsAI.OnSwitchPitStop(order.CarIndex, order.Value == 1);
                break;
            case RaceEvent.DriveModeEvent:
                m_carsAI.SwitchDriveMode(order.CarIndex, order.Value);
                break;
            case RaceEvent.BoostEvent:
                m_carsAI.Push(order.CarIndex);
                break;
            default:
                break;
        }
    }

    private void RegisterHandlers()
    {
        var events = m_context.Events;
        events.AddListener<OnBoostConfirmed>(HandleBoostConfirmed);
        events.AddListener<OnEndBoost>(HandleEndBoost);
        events.AddListener<OnPitStop>(HandlePitStop);
        events.AddListener<OnEnteredPitStop>(HandleEnteredPitStop);
        events.AddListener<OnLeftPitStop>(HandleLeftPitStop);
        events.AddListener<OnPitStopGarageEnter>(HandlePitStopGarageEnter);
        events.AddListener<OnPitstopPointExit>(HandlePitstopPointExit);
        events.AddListener<OnGarageExitTrigger>(HandleGarageExitTrigger);
        events.AddListener<OnPitLaneExitTrigger>(HandlePitLaneExitTrigger);
    }

    private void HandleBoostConfirmed(OnBoostConfirmed e)
    {
        if (m_context.Profile.WaitsForFirstBoost)
        {
            m_context.Profile.AdvanceTutorial();
        }

        // The player's boost in a real-time race goes out like every order of the player.
        if (m_raceModel.Type == RaceType.Online && m_raceModel.Realtime is not null)
        {
            // Only sent, not used here: returning at once keeps the boost from also being spent
            // locally. The -1 is a filler, as boost orders carry no value.
            m_raceModel.SendPlayerOrder(RaceEvent.BoostEvent, e.indexCar, -1);
            return;
        }

        m_raceModel.UseBoost(m_raceModel.CurrentFrame, e.indexCar);
    }

    private void HandleEndBoost(OnEndBoost e) => ResetBoost(e.indexCar);

    private void HandlePitStop(OnPitStop e)
    {
        _ = e;
    }

    /// <summary>
    /// While this flag is set, tyre efficiency no longer scales the car's accelerations and the
    /// reliability pass restores it.
    /// </summary>
    private void HandleEnteredPitStop(OnEnteredPitStop e) => m_raceModel.MemoryAlignedCars[e.indexCar].pitstop = true;

    /// <summary>
    /// Leaving the pit lane gives the car its own cornering figures back: the garage and pit-box
    /// values are for manoeuvring there, not for the rest of the race.
    /// </summary>
    private void HandleLeftPitStop(OnLeftPitStop e)
    {
        var i = e.indexCar;
        m_raceModel.MemoryAlignedCars[i].pitstop = false;
        // A car with no saved figures keeps its present ones; its pit flag is cleared all the
        // same.
        if (i < m_ownMaxGrip.Length)
        {
            m_raceModel.MemoryAlignedCarStats[i].CorneringStiffness = m_ownCorneringStiffness[i];
            m_raceModel.MemoryAlignedCarStats[i].MaxGrip = m_ownMaxGrip[i];
        }
    }

    private void HandlePitStopGarageEnter(OnPitStopGarageEnter e)
    {
        var i = e.indexCar;
        m_raceModel.MemoryAlignedCars[i].garage = true;
        // Physics multiplies stiffness by slip angle and clamps to plus or minus MaxGrip, the
        // negative sign making the force oppose the slip. A slip of 0.1 rad gives -45, and the
        // limit of 450 is reached only at 1 rad.
        m_raceModel.MemoryAlignedCarStats[i].CorneringStiffness = -450f;
        m_raceModel.MemoryAlignedCarStats[i].MaxGrip = 450f;
    }

    private void HandlePitstopPointExit(OnPitstopPointExit e)
    {
        var i = e.indexCar;
        // Softer than in the garage: the same 0.1 rad of slip gives -25. These values hold until
        // the car leaves the pit lane.
        m_raceModel.MemoryAlignedCarStats[i].CorneringStiffness = -250f;
        m_raceModel.MemoryAlignedCarStats[i].MaxGrip = 250f;
    }

    private void HandleGarageExitTrigger(OnGarageExitTrigger e)
    {
        var id = m_raceModel.AlignedParticipantIds[e.indexCar];
        // Only the exit of the garage whose index matches the car's own participant clears the
        // flag; passing another garage, or having no known participant, leaves it set.
        if (id is not null && m_raceModel.Participants.TryGetValue(id, out var owner) && owner.index == e.indexGarage)
        {
            m_raceModel.MemoryAlignedCars[e.indexCar].garage = false;
        }
    }

    private void HandlePitLaneExitTrigger(OnPitLaneExitTrigger e)
    {
        var i = e.indexCar;
        // GiveBoost clamps to the car's maximum, so a car already holding all its boosts gains
        // none.
        m_raceModel.RacingBoost[i]?.GiveBoost(1, i);
        ref var gas = ref m_raceModel.MemoryAlignedRacingGas[i];
        // Clearing this with the refill matters: ComputeFuel would otherwise keep sending the car
        // to BreakDown despite a full tank.
        gas.emptyFuel = false;
        gas.currentAmount = 1f;
        gas.currentCapacity = gas.capacity;
    }
}
