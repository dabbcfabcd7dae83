using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The race being run: its tuning constants, participants, the per-car arrays the simulation
/// steps, the frame buffers that feed the display, orders pending by frame, and results. One live
/// instance is reset between races, never replaced.
/// </summary>
public sealed partial class RaceModel
{
    public const int MaxCars = 14;
    public const int AiCarsCount = 2;
    public const int PacketLoopInterval = 5;

    // Configuration, overwritten key by key from the game data's race record.
    public int CarBufferSize;
    public int FrameSkip;
    public float ErrorMarginMax;
    public int EventBufferSize;
    public float SpeedPotentialMin = 90f;
    public float BrakingDistanceMax = 15f;
    public float TrajectoryFollowMin = 4f;
    public float OffsetDelayTimeMax = 1f;
    public float TrajectorSpeedPotentialMin = 90f;
    public float MaxTyreWearReduction = 0.3f;
    public int[] PositionToRacePoints = [5, 4, 3, 2, 1, 0, 0, 0, 0];
    public int PositionToRacePointsBonus = 10;
    public float ReliabilityThreshold = 0.15f;
    public float ReliabilityCrashMaxRatio = 0.2f;
    public float PitStopReliability = -0.0025f;
    public float[] TireRatio = [1.01f, 1.02f, 1.03f];
    public float[] GasRatio = [2.85f, 1.02f, 1.03f];
    public float[] ReliabilityRatio = [1.8f, 1.01f, 1.02f];
    public float TimerMultiplier = 3f;

    // Race state.
    public bool IsReady;

    /// <summary>The race is paused: every race step skips the simulation. Kept per race, so two races in one process pause apart.</summary>
    public bool Paused;
    public RaceType Type;
    public int CircuitId;
    public int LapNb;
    public int CarCount;
    public int CarTargeted;
    public float racingLineProgression;
    public float[] progression = new float[MaxCars];
    /// <summary>The place of the local player's own team agent among <see cref="AIEntities"/>; −1 when the grid has none.</summary>
    public int PlayerAIEntityIndex = -1;
    public List<AIEntity> AIEntities = [];

    /// <summary>Participants by id, enumerated in the order they were added.</summary>
    public OrderedDictionary<string, RacePlayer> Participants = [];
    public List<Result> raceResults = [];

    public bool autoRaceUsed;
    public int[] pushToPassUsed = [0, 0];
    public int[] pitstopUsed = [0, 0];
    public int outOfFuel;
    public int carBroken;

    public int CurrentFrame;
    public int LastUpdateFrame;
    public PendingOrders PendingEvents = new();

    public float CurrentTireRatio;
    public float CurrentGasRatio;
    public float CurrentReliabilityRatio;

    // Per-car arrays, one slot per car index (grid slot).
    public string[] AlignedParticipantIds = new string[MaxCars];
    public string[] AlignedParticipantNames = new string[MaxCars];
    public int[] AlignedParticipantLogos = new int[MaxCars];
    public RacingCar[] MemoryAlignedCars = new RacingCar[MaxCars];
    public CarVO[] MemoryAlignedCarStats = new CarVO[MaxCars];
    public DriverVO[] MemoryAlignedDrivers = new DriverVO[MaxCars];
    public RacingTire[] MemoryAlignedRacingTires = new RacingTire[MaxCars];
    public List<RacingTire>?[] RacingTiresUsed = new List<RacingTire>?[MaxCars];
    public RacingGas[] MemoryAlignedRacingGas = new RacingGas[MaxCars];
    public RacingReliability[] MemoryAlignedRacingReliability = new RacingReliability[MaxCars];
    public float[] MemoryAlignedPitstopReduction = new float[MaxCars];
    public float[] MemoryAlignedCarGaps = new float[MaxCars];
    public float[] MemoryAlignedQualificationTimes = new float[MaxCars];
    public int[] MemoryAlignedRacingLines = new int[MaxCars];
    public int[] MemoryAlignedOvertakeLines = new int[MaxCars];
    public DriverState[] MemoryAlignedDriveModes = new DriverState[MaxCars];
    public RacingBoost?[] RacingBoost = new RacingBoost?[MaxCars];
    public SimVector2[] InitialVelocity = new SimVector2[MaxCars];
    public float[]?[] CarLapTimerList = new float[]?[MaxCars];
    public float[] CarLapTimer = new float[MaxCars];
    public float[] QualificationTimes = [];
    public float[] CarMaxVelocity = new float[MaxCars];
    public List<float> MemoryAlignedRandomPerlin = [];

    private DisplayFrames m_displayFrames = new(1);
    private int m_firstFrame = -1;
    private int m_finishedCars;
    private bool m_raceCompleted;

    public event EventHandler<EventArgs>? OnReady;

    public event EventHandler<OnCarUdpateEventArgs>? OnCarUpdate;

    public event EventHandler<OnRaceResultEventArgs>? OnRaceResult;

    public event EventHandler<EventArgs>? OnRaceCompleted;

    /// <summary>The game data the race reads; set by whoever builds the race.</summary>
    public RaceTables Tables { get; set; } = new();

    public IRaceProfile Profile { get; set; } = new RaceProfile();

    /// <summary>The card rules for the cars' figures; without them the tables' records race as they are.</summary>
    public IRaceCardStats? CardStats { get; set; }

    public EventService? Events { get; set; }

    public RacingTrackService? RacingTrackService { get; set; }

    /// <summary>The AI driver that carries out orders in a local race.</summary>
    public AICars? CarsAI { get; set; }

    public int FinishedCarCount => m_finishedCars;

    public bool RaceCompleted => m_raceCompleted;

    public int BufferedFrameCount => m_displayFrames.Count;

    /// <summary>
    /// Corrects configuration values the race cannot run with. A display buffer or fast-forward of
    /// fewer than one frame would stop the race for good (the step would wait forever for frames
    /// that never come), so each is raised to 1 with an error line.
    /// </summary>
    public void ApplyConfigurationBounds()
    {
        if (CarBufferSize < 1)
        {
            SimLog.Error("RaceModel - CarBufferSize " + CarBufferSize + " is below 1; using 1.");
            CarBufferSize = 1;
        }

        if (FrameSkip < 1)
        {
            SimLog.Error("RaceModel - FrameSkip " + FrameSkip + " is below 1; using 1.");
            FrameSkip = 1;
        }
    }

    /// <summary>A stored order for the given frame; orders of one frame apply in the order they were stored.</summary>
    public void AddPendingEvent(RaceEvent order) => PendingEvents.Add(order);

    /// <summary>Publishes a closed frame's positions to the display buffers (a local race) until every car has finished.</summary>
    public void SendCarsUpdate(int frame, float delta)
    {
        _ = delta;
        if (Type == RaceType.Online)
        {
            SendOnlineCarsUpdate(frame);
            return;
        }

        if (m_finishedCars >= CarCount || Type != RaceType.Local)
        {
            return;
        }

        LastUpdateFrame = frame;
        if (m_firstFrame == -1)
        {
            m_firstFrame = frame;
        }

        m_displayFrames.Publish(frame);
    }

    /// <summary>
    /// Releases the oldest buffered frame once the display delay has passed (its positions copied
    /// only when someone listens), keeps a frame still waiting for a listener that may come, then
    /// checks for the end of the race. Called once the step's frame is closed, before the cars move.
    /// </summary>
    public void ReadBuffer(float delta)
    {
        var frames = m_displayFrames;
        if (CurrentFrame >= m_firstFrame + CarBufferSize && frames.Count > 0)
        {
            if (OnCarUpdate is { } listeners)
            {
                var frame = frames.Release(MemoryAlignedCars, CarCount, out var positions, out var angles);
                listeners.Invoke(this, new OnCarUdpateEventArgs(delta, frame, positions, angles));
            }
            else
            {
                frames.Drop();
            }
        }

        frames.KeepWaiting(MemoryAlignedCars, CarCount);
        if (frames.Count == 0 && m_finishedCars >= CarCount && !m_raceCompleted)
        {
            CompleteWholeRace();
        }
    }

    /// <summary>The step's frame is closed without a release: a frame published from the cars is kept for the display before they move.</summary>
    public void KeepBufferedFrames() => m_displayFrames.KeepWaiting(MemoryAlignedCars, CarCount);

    public void RaiseOnCarUpdateEvent(float delta, int frame, SimVector2[] positions, float[] angles) =>
        OnCarUpdate?.Invoke(this, new OnCarUdpateEventArgs(delta, frame, positions, angles));

    public void RaiseOnRaceResultEvent(int carIndex, int position, float totalTime, int points, string carColorHex, int logo) =>
        OnRaceResult?.Invoke(this, new OnRaceResultEventArgs(carIndex, position, totalTime, points, carColorHex, logo));

    public void RaiseOnRaceCompletedEvent() => OnRaceCompleted?.Invoke(this, EventArgs.Empty);

    public void RaiseOnReadyEvent()
    {
        IsReady = true;
        OnReady?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>One more car has ended its race (finished or retired).</summary>
    public void CompleteRace(int carIndex)
    {
        _ = carIndex;
        m_finishedCars += 1;
    }

    /// <summary>A boost for a car: carried out by the AI driver in a local race.</summary>
    public void UseBoost(int frame, int carIndex)
    {
        if (Type == RaceType.Online)
        {
            AddPendingEvent(new RaceEvent(frame, RaceEvent.BoostEvent, carIndex, -1));
            return;
        }

        CarsAI?.Push(carIndex);
    }

    /// <summary>A drive-mode order for a car: queued on the AI driver in a local race.</summary>
    public void SwitchDriveMode(int carIndex, int driveMode, int frame)
    {
        if (Type == RaceType.Online)
        {
            AddPendingEvent(new RaceEvent(frame, RaceEvent.DriveModeEvent, carIndex, driveMode));
            return;
        }

        CarsAI?.SwitchDriveMode(carIndex, driveMode);
    }

    /// <summary>A pit stop ordered (or called off) for a car: at once in a local race, when it comes back in a real-time one.</summary>
    public void SwitchPitStop(int carIndex, bool on) => SendPlayerOrder(RaceEvent.PitStopEvent, carIndex, on ? 1 : 0);

    /// <summary>The tyre a car's next stop fits (0-based tyre index): at once in a local race, when it comes back in a real-time one.</summary>
    public void SwitchTire(int carIndex, int tireIndex) => SendPlayerOrder(RaceEvent.SwitchTireEvent, carIndex, tireIndex);

    /// <summary>
    /// The host's running order in a real-time race (3006), stamped ahead like an order: it comes
    /// back to every device, the host included, and applies at its frame.
    /// </summary>
    public void RefreshRaceRanking(int frame, int[] positions)
    {
        if (Type != RaceType.Online || Realtime is not { IsHost: true } link)
        {
            return;
        }

        var data = new Pitlane.Backend.Client.RealtimeData().SetInt(1, frame + OrderLead);
        for (var k = 0; k < positions.Length; k++)
        {
            data.SetInt((uint)k + 2, positions[k]);
        }

        link.Send((int)RealTime.RTEnums.RTOpCode.RaceRanking, Pitlane.Backend.Client.RealtimeDelivery.Reliable, data);
    }

    /// <summary>Empties the display's frame buffer.</summary>
    public void ClearFrameBuffers() => m_displayFrames.Clear();

    /// <summary>Clears the race; participants too when asked.</summary>
    public void Reset(bool particiantReset)
    {
        IsReady = false;
        Type = RaceType.None;
        if (particiantReset)
        {
            Participants.Clear();
        }

        Array.Clear(AlignedParticipantIds);
        Array.Clear(AlignedParticipantNames);
        Array.Clear(AlignedParticipantLogos);
        Array.Clear(MemoryAlignedCars);
        Array.Clear(MemoryAlignedCarStats);
        Array.Clear(MemoryAlignedDrivers);
        Array.Clear(MemoryAlignedRacingTires);
        Array.Clear(RacingTiresUsed);
        Array.Clear(MemoryAlignedRacingGas);
        Array.Clear(MemoryAlignedRacingReliability);
        Array.Clear(MemoryAlignedCarGaps);
        Array.Clear(MemoryAlignedPitstopReduction);
        Array.Clear(MemoryAlignedQualificationTimes);
        Array.Clear(MemoryAlignedRacingLines);
        Array.Clear(MemoryAlignedOvertakeLines);
        Array.Clear(CarLapTimerList);
        MemoryAlignedRandomPerlin.Clear();
        m_displayFrames.Clear();
        CarCount = 0;
        CurrentFrame = 0;
        LastUpdateFrame = 0;
        m_finishedCars = 0;
        m_raceCompleted = false;
        m_firstFrame = -1;
        PendingEvents.Clear();
        ResetOnline();
    }
}
