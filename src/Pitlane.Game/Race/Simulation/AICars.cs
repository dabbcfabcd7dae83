using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The driver of every car, the player's included: the player gives orders, this carries them out
/// after each driver's reaction delay. Each step it moves every car's progress along its racing
/// line, picks a steering target ahead shifted by the car's lateral offset, and writes steer
/// angle, throttle and brake for the next step's physics; on the way it counts laps, ranks the
/// field and finishes cars. Everything it knows about a car lives in arrays indexed by car index.
/// </summary>
public sealed partial class AICars
{
    /// <summary>
    /// Also the starting look-ahead: InitTrackers fills m_lookAheadForTargetOffset with it, so a
    /// car's target distance does not begin at zero.
    /// </summary>
    public const float m_lookMin = 8f;
    public const float m_lookMax = 30f;
    public const float m_maxSpeed = 150f;
    public const float m_pointToPointThreshold = 4f;
    public const float m_lateralWanderTime = 3f;
    public const float m_lateralWanderSpeed = 20f;
    public const float m_lateralWanderSpeed2 = 5f;
    public const float m_lateralWanderDistance = 4f;
    public const float m_lateralWanderSpeed3 = 15f;
    public const float m_minDistanceBase = 7f;
    public const float targetThrottleSpeed = 6f;
    public const float targetBrakeSpeed = 8f;
    public const float rankingUpdateMinimumTime = 0.75f;
    public const string methodName = "PlayerCarsRetired";

    /// <summary>Race points by finishing place 0..15.</summary>
    public static readonly int[] m_points = [25, 22, 20, 18, 16, 14, 12, 10, 8, 6, 5, 4, 3, 2, 1, 0];

    private readonly RaceContext m_context;
    private readonly RaceModel m_raceModel;
    private RacingTrackService m_racingTrackService = null!;

    public float timerThresholdPushToPass = 1f;

    /// <summary>
    /// Copied from the track's LineCount by Init; a value above 2 is what enables the pit exit
    /// set-up.
    /// </summary>
    public int m_nbRacingLines;
    /// <summary>
    /// Copied from the track's GapDivision by Init; it is the length of each car's row in
    /// m_gapSectorTimes.
    /// </summary>
    public int m_gapAmount;
    public int m_lapNb;

    public float[] m_progressDistance = [];
    /// <summary>
    /// Negative for a car placed on the grid by InitPositions, so readers must not assume a range
    /// that starts at zero.
    /// </summary>
    public float[] m_carProgressDistance = [];
    public float[] m_tireProgressDistance = [];
    public float[] m_lookAheadForTargetOffset = [];
    public Target[] m_target = [];
    public int[] m_currentIndexOnRacingLine = [];
    public int[] m_targetCurrentIndexOnRacingLine = [];
    public int[] m_currentIndexOnRacingTrack = [];
    public int[] m_currentSector = [];
    public int[] m_prevSector = [];
    private SectorSpan[] m_sectorSpans = [];
    private BendHere[] m_bendHere = [];
    public bool[] m_throttle = [];
    public float[] offset = [];
    public float[] baseOffset = [];
    public float[] m_clampMin = [];
    public float[] m_clampMax = [];
    public float[] sectorBrake = [];
    public float[] collisionBrake = [];
    public float[] m_speedPotential = [];
    public float[] m_brakingDistanceMax = [];
    public float[] m_trajectoryFollowSpeed = [];
    public float[] m_errorMargin = [];
    public float[] m_errorMarginBase = [];
    public float[] m_offsetDelayTime = [];
    public float[] m_randomDriverOffset = [];
    public int[] m_randomSeed = [];
    public float[] m_ratio = [];
    public float[] m_deltaCumul = [];
    public float[] m_carLapTimers = [];
    public float[] m_carGapTimers = [];
    /// <summary>
    /// Indexed by car, then by gap sector. The rows are null between AllocateRunArrays and the
    /// per-car loop in Init.
    /// </summary>
    public float[][] m_gapSectorTimes = [];
    public int[] m_currentGapSector = [];
    /// <summary>
    /// Zero-based tyre index, the tyre's id less one, the same form that RequestPit takes.
    /// </summary>
    public int[] m_indexTireChosen = [];
    /// <summary>
    /// Indexed by car, then by the position of a threshold in the fitted tyre's PitStopThreshold
    /// list.
    /// </summary>
    public bool[][] m_mustPitstop = [];
    public bool[] m_canPushToPass = [];
    public bool[] m_pitStop = [];
    public int m_indexPitstopExit;
    public float m_pitStopExitWander;
    public float m_lengthPitStop;
    public float m_lengthPitStop2;
    /// <summary>
    /// Indexed by participant, not by car: its length is the number of participants, so a car index
    /// must not be used here.
    /// </summary>
    public int[] m_teamCarsInPitsop = [];
    public CollisionBox[][] m_collisionBoxes = [];

    /// <summary>Each car's heading sine and cosine, shared by the physics and the steering (see <see cref="AngleTrig"/>).</summary>
    public AngleTrig Heading { get; } = new();

    /// <summary>Each car's speed (its velocity's length), shared by the passes of a step (see <see cref="VectorLength"/>).</summary>
    public VectorLength Speed { get; } = new();

    // The sideways step of each car's target heading, from its line's table as the target is taken.
    private float[] m_targetHeading = [];
    private float[] m_targetSideX = [];
    private float[] m_targetSideZ = [];

    /// <summary>
    /// While this is null, TestPitTriggers does nothing.
    /// </summary>
    private PitTriggers? m_pitTriggers;
    private (string? Id, RacePlayer? Owner)[] m_owners = [];

    /// <summary>
    /// Keeps only the context and its race model. The track service stays null and the arrays empty
    /// until the set-up methods run.
    /// </summary>
    public AICars(RaceContext context)
    {
        m_context = context;
        m_raceModel = context.RaceModel;
    }

    /// <summary>
    /// Hands out the live array, not a copy. Set-up replaces the array, so a caller that keeps a
    /// reference must read this again after InitTrackers.
    /// </summary>
    public float[] ProgressDistance => m_progressDistance;

    public float[] CarProgressDistance => m_carProgressDistance;

    public float[] TireProgressDistance => m_tireProgressDistance;

    public int[] CurrentIndexOnRacingLine => m_currentIndexOnRacingLine;

    public int[] CurrentSector => m_currentSector;

    public int LapNb => m_lapNb;

    public bool[] Throttle => m_throttle;

    public RacingTrackService RacingTrackService => m_racingTrackService;

    /// <summary>
    /// Read from the model on each use, while the arrays keep the length they had at set-up. If the
    /// count rose without a new set-up, loops up to it would run past their ends.
    /// </summary>
    private int CarCount => m_raceModel.CarCount;

    public void InitTrackers(RacingTrackService racingTrackService)
    {
        m_racingTrackService = racingTrackService;
        var n = CarCount;
        m_target = new Target[n];
        m_targetHeading = new float[n];
        m_targetSideX = new float[n];
        m_targetSideZ = new float[n];
        m_progressDistance = new float[n];
        m_carProgressDistance = new float[n];
        m_tireProgressDistance = new float[n];
        m_lookAheadForTargetOffset = new float[n];
        m_currentIndexOnRacingLine = new int[n];
        m_targetCurrentIndexOnRacingLine = new int[n];
        m_currentIndexOnRacingTrack = new int[n];
        m_bendHere = new BendHere[n];
        for (var i = 0; i < n; i++)
        {
            m_bendHere[i].Line = -1;
        }

        // Replaces an array owned by the race model, so earlier progression values are dropped for
        // its other readers too.
        m_raceModel.progression = new float[n];
        m_owners = new (string?, RacePlayer?)[n];
        EnsureRankOrder(n);
        Array.Fill(m_lookAheadForTargetOffset, m_lookMin);
        // Pit lengths are asked for only when the track has more than two lines; otherwise both
        // are 0.
        m_lengthPitStop = racingTrackService.LineCount > 2 ? racingTrackService.GetPitStopLength() : 0f;
        m_lengthPitStop2 = racingTrackService.LineCount > 2 ? racingTrackService.GetPitStopLength2() : 0f;
    }

    /// <summary>Cars on the grid start with a negative total distance: minus their distance to the start of the reference line.</summary>
    public void InitPositions()
    {
        var track = m_racingTrackService;
        var start = track.PointOf(0, 0);
        for (var i = 0; i < CarCount; i++)
        {
            var plane = PlanePoint(i);
            // This is the straight-line distance, sideways part included, not a length along the
            // track. A car 12 behind and 5 to the side of the start point gets -13.
            m_carProgressDistance[i] = -(plane - start).Magnitude;
        }
    }

    public void Init(RacingTrackService racingTrackService)
    {
        // Runs before AllocateRunArrays, so the scripted drivers receive this object while its run
        // arrays are not yet those of the new race.
        LoadTutorialInstructions();
        m_racingTrackService = racingTrackService;
        var n = CarCount;
        m_nbRacingLines = racingTrackService.LineCount;
        m_gapAmount = racingTrackService.GapDivision;
        AllocateRunArrays(n);

        playerCarRetired = 0;
        minIndex = 0;
        lastPosition = n;
        m_playerCarsRetiredTimer = -1f;
        lastRankingUpdateTime = float.MinValue;

        // Each entity attaches the context to its agents and re-seeds the race's shared generator.
        // Moving this loop below the later steps, or changing the entity order, would change the
        // numbers drawn afterwards.
        foreach (var entity in m_raceModel.AIEntities)
        {
            entity.InitRandomSeedState(m_context);
        }

        var perlin = m_raceModel.MemoryAlignedRandomPerlin;
        for (var i = 0; i < n; i++)
        {
            m_throttle[i] = true;
            m_gapSectorTimes[i] = new float[m_gapAmount];
            m_aiPosition[i] = i;
            // Position 0 is the leader, so -1 is needed to mark that no earlier position is known.
            // The previous sector below uses -1 in the same way.
            m_previousPosition[i] = -1;
            m_prevSector[i] = -1;
            m_sectorSpans[i].Line = -1;
            var tire = m_raceModel.MemoryAlignedRacingTires[i];
            m_indexTireChosen[i] = tire.TireStats.Id - 1;
            m_clampMin[i] = -5f;
            m_clampMax[i] = 5f;
            // One flag per threshold, all false at first; a tyre without a threshold list gets an
            // empty row.
            m_mustPitstop[i] = new bool[tire.TireStats.PitStopThreshold?.Count ?? 0];
            // A list that is missing, empty or too short for this car gives seed 0. Rounding is
            // half to even, so 2.5 gives 2 and 3.5 gives 4.
            m_randomSeed[i] = perlin is { Count: > 0 } && i < perlin.Count ? SimMath.RoundToInt(perlin[i]) : 0;
            ComputeErrorMargin(i, 0, true);
            m_collisionBoxes[i] = NewCarBoxes(m_raceModel.MemoryAlignedCars[i]);
        }

        // The same test as in InitTrackers; on a track with two lines or fewer the exit index and
        // wander are not written here.
        if (m_nbRacingLines > 2)
        {
            m_indexPitstopExit = racingTrackService.GeneratePitStopExitIndex();
            m_pitStopExitWander = racingTrackService.GeneratePitstopExitWander();
        }

        // Must follow AllocateRunArrays, which creates the offset arrays it writes to.
        InitOffset();
        // Subscribes before the agents are bound below, so the OnMustPitStopAI handler is in place
        // before they can react to events and raise it.
        InitEvents();
        foreach (var entity in m_raceModel.AIEntities)
        {
            entity.Bind(m_context);
        }
    }

    /// <summary>Each car's offset from the race line where it stands, signed positive to the left of travel.</summary>
    public void InitOffset()
    {
        var track = m_racingTrackService;
        for (var i = 0; i < CarCount; i++)
        {
            var c = PlanePoint(i);
            var k = track.FindClosestPointIndex(c, 1);
            var p = track.PointOf(1, k);
            // The modulo joins the last point to the first on a closed line: with 100 points, k =
            // 99 takes point 0 as the next one, so there is a direction of travel to measure
            // against.
            var next = track.PointOf(1, (k + 1) % track.PointCount(1));
            offset[i] = RacingTrackService.SignedDistance(p, next, c);
            baseOffset[i] = 0f;
        }
    }

    /// <summary>The car's position as a track point (world X, world Z).</summary>
    private SimVector2 PlanePoint(int i)
    {
        var position = m_raceModel.MemoryAlignedCars[i].position;
        // The components are swapped on purpose: the car's y is the track point's first coordinate
        // and its x the second. A position with x = 3 and y = 7 becomes (7, 3).
        return new SimVector2(position.y, position.x);
    }

    /// <summary>
    /// New arrays start at zero, false or null, which clears the state of an earlier race. Values
    /// that must start otherwise are set by the loop in Init, so a new array with a non-zero start
    /// needs a line there too.
    /// </summary>
    private void AllocateRunArrays(int n)
    {
        m_currentSector = new int[n];
        m_prevSector = new int[n];
        m_sectorSpans = new SectorSpan[n];
        m_throttle = new bool[n];
        offset = new float[n];
        baseOffset = new float[n];
        m_clampMin = new float[n];
        m_clampMax = new float[n];
        sectorBrake = new float[n];
        collisionBrake = new float[n];
        m_speedPotential = new float[n];
        m_brakingDistanceMax = new float[n];
        m_trajectoryFollowSpeed = new float[n];
        m_errorMargin = new float[n];
        m_errorMarginBase = new float[n];
        m_offsetDelayTime = new float[n];
        m_randomDriverOffset = new float[n];
        m_randomSeed = new int[n];
        m_ratio = new float[n];
        m_deltaCumul = new float[n];
        m_carLapTimers = new float[n];
        m_carGapTimers = new float[n];
        m_gapSectorTimes = new float[n][];
        m_currentGapSector = new int[n];
        m_indexTireChosen = new int[n];
        m_mustPitstop = new bool[n][];
        m_canPushToPass = new bool[n];
        m_pitStop = new bool[n];
        m_teamCarsInPitsop = new int[m_raceModel.Participants.Count];
        m_collisionBoxes = new CollisionBox[n][];

        m_currentLapNb = new int[n];
        m_carLapTimerSum = new float[n];
        m_carLapTimerSumDeducted = new float[n];
        m_aiPosition = new int[n];
        m_previousPosition = new int[n];
        m_finalPositions = new int[n];
        m_finalPositionsByIndex = new int[n];
        m_finish = new bool[n];
        m_lastMeters = new bool[n];
        m_rankingScratch = new int[n];
        m_rankedFlags = new bool[n];
        // Here n is only the capacity: both lists start with a count of 0 and must be filled by
        // adding, not by index.
        m_aiPositionList = new List<int>(n);
        m_previousPositionList = new List<int>(n);

        m_switchDriveModeOrder = new bool[n];
        m_tempDriveMode = new int[n];
        m_driveModeDelay = new float[n];
        m_boostOrder = new bool[n];
        m_boostDelay = new float[n];
        AllocateTrafficArrays(n);
        AllocatePitArrays(n);
    }

    private void InitEvents()
    {
        var events = m_context.Events;
        events.AddListener<OnSwitchedTireUI>(HandleSwitchedTireUI);
        events.AddListener<OnBoostPressed>(HandleBoostPressed);
        events.AddListener<OnCarRetired>(HandleCarRetired);
        events.AddListener<OnCarBroken>(HandleCarBroken);
        events.AddListener<OnPlayerCarsRetired>(HandlePlayerCarsRetired);
        events.AddListener<OnMustPitStopAI>(HandleMustPitStopAI);
        events.AddListener<OnGarageEnterTrigger>(HandleGarageEnterTrigger);
        events.AddListener<OnGarageWaitTrigger>(HandleGarageWaitTrigger);
        events.AddListener<OnPitstopPointTrigger>(HandlePitstopPointTrigger);
        events.AddListener<OnPitstopPointExit>(HandlePitstopPointExit);
    }

    /// <summary>Tests the pit lane's and garages' rectangles against every car after the step (see <see cref="PitTriggers"/>).</summary>
    public void TestPitTriggers() => m_pitTriggers?.Test(m_raceModel.MemoryAlignedCars, CarCount, m_context.Events, Heading);
}
