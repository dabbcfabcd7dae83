/*
 * Turns race events into camera switches. SceneryCamera subscribes in InitEvents, and its handlers
 * enable or disable the cameras held in its public fields; a camera that is null is skipped.
 * InitModels has to run before the lights and the pit lane, as OnStartGrid makes it do, because it
 * fills the car lists those handlers look cars up in. Delayed calls wait in a list on a private
 * clock, so they run only while Step is being called. CarGroupCam and KeypadCameraSwitch work
 * apart from it, each from its own OnFrame.
 */
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// How SelectCamIndex picks among a car's grid cameras: counting up, counting down, any number each
/// time, or any number not yet drawn in the current round.
/// </summary>
public enum CarCamGridSwitchType
{
    ASC = 0,
    DESC = 1,
    RANDOM = 2,
    RANDOMEXCL = 3,
}

/// <summary>
/// The race's cinematic cameras: the player's and the rival's cars presented on the grid as the
/// lights come on, the grid start, the finish at the gantry, the pit-lane cameras on the followed
/// car and the qualifying set. The grid sequence is announced over at once, so the lights start at
/// once, unless the first race's tutorial takes the grid start to present the cars. Its waits and random picks use a generator of its own, never the
/// simulation's, so the race comes out the same whatever the cameras show.
/// </summary>
public sealed class SceneryCamera
{
    public const int SHADOW_DISTANCE_MAX = 400;
    public const int SHADOW_DISTANCE_MIN = 150;
    public const string GridCameraError = "Error in car grid camera";

    private readonly EventService m_events;
    private readonly RaceModel m_raceModel;
    private readonly Random m_random;
    /// <summary>
    /// Time is a moment on m_clock, not a remaining wait, so entries need no update as the clock
    /// moves.
    /// </summary>
    private readonly List<(float Time, string Name, Action Call)> m_delayed = [];
    private float m_clock;
    private bool m_initedEvents;

    public SceneryCamera(EventService events, RaceModel raceModel, CarDisplayModel carDisplayModel, int presentationSeed = 0)
    {
        m_events = events;
        m_raceModel = raceModel;
        this.carDisplayModel = carDisplayModel;
        // The same seed gives the same sequence of random picks.
        m_random = new Random(presentationSeed);
    }

    public Timeline? gridStartDirector;
    public VirtualCamera? gridStartCam;
    public VirtualCamera? gridFinishCam;
    public VirtualCamera? pitStopLaneCam;
    public VirtualCamera? pitStopLaneCam2;
    public StateDrivenCamera? qualifStateDrivenCam;
    public AnimationStateMachine? qualifAnimator;
    public VirtualCamera? qualifRacePatrolCam;
    public VirtualCamera? qualifCarGroupCam;
    public TargetGroup? qualifCarTargetGroup;
    public VirtualCamera? qualifGridFinishCam;
    /// <summary>
    /// Seconds on the Step clock between the start of qualifying and the trigger for the car group.
    /// </summary>
    public float racePatrolTime = 3f;
    public CarCamGridSwitchType camOrder = CarCamGridSwitchType.ASC;
    public CarDisplayModel carDisplayModel;
    public RacingCamera? racingCamera;
    public string toCarGroupCamTrigger = "toCarGroup";
    public string toGridFinishCam = "toGridFinish";

    /// <summary>The qualifying machine's state the run opens on.</summary>
    public string QualifFirstState { get; set; } = "RacePatrol";
    /// <summary>
    /// Empty until InitModels has run, and while it is empty the pit-lane cameras ignore every car.
    /// </summary>
    public int[] playerCarIndex = [];
    public int[] rivalCarIndex = [];
    /// <summary>
    /// Car numbers from highest to lowest. The index of a starting light is used directly as a
    /// position in this list.
    /// </summary>
    public List<int> playerAndRivalCarIndex = [];
    /// <summary>
    /// The car camera lit by the last light, kept so that the next light or DisableCamPath can
    /// switch it off.
    /// </summary>
    public VirtualCamera? previousActiveCam;
    /// <summary>
    /// Counter for ASC and DESC. It is shared by all the cars shown in one grid sequence and goes
    /// back to 0 only in InitModels.
    /// </summary>
    public int currentSequenceIndex;
    /// <summary>
    /// Numbers still to be drawn in the current RANDOMEXCL round.
    /// </summary>
    public List<int> sequenceIndex = [];

    /// <summary>The sun's shadow reach the cameras ask for.</summary>
    public int ShadowDistance { get; private set; } = SHADOW_DISTANCE_MAX;

    /// <summary>The race flow's state now.</summary>
    public Func<RacingState> FlowState { get; set; } = static () => RacingState.RACE;

    /// <summary>Grid camera numbers that fell back to 0 after an error.</summary>
    public int Errors { get; private set; }

    private int TutorialState => m_raceModel.Services.TutorialState();

    /// <summary>
    /// The flag makes a second call do nothing, so handlers are not registered twice. A listener
    /// added here needs its counterpart in RemoveEvents.
    /// </summary>
    public void InitEvents()
    {
        if (m_initedEvents)
        {
            return;
        }

        m_initedEvents = true;
        DisableAllVirtualCameras();
        m_events.AddListener<OnStartGrid>(HandleStartGrid);
        m_events.AddListener<OnStartGridSwitch>(HandleStartGridSwitch);
        m_events.AddListener<OnLastMetersReached>(HandleLastMeters);
        m_events.AddListener<OnTurnOffSceneryCam>(HandleTurnOff);
        m_events.AddListener<OnPlayerPitStopEnter>(HandlePlayerPitStopEnter);
        m_events.AddListener<OnRaceLaunched>(HandleRaceLaunched);
        m_events.AddListener<OnQualifBegin>(HandleQualifBegin);
        m_events.AddListener<OnRacingLightTurningOn>(HandleLight);
        m_events.AddListener<OnPitLaneEnterTrigger>(HandlePitLaneEnter);
        m_events.AddListener<OnPitLaneCamExitTrigger>(HandlePitLaneCamExit);
        m_events.AddListener<OnPitstopPointPreviousExit>(HandlePreviousExit);
        m_events.AddListener<OnPlayerGarageExit>(HandlePlayerGarageExit);
    }

    public void RemoveEvents()
    {
        if (!m_initedEvents)
        {
            return;
        }

        m_initedEvents = false;
        m_events.RemoveListener<OnStartGrid>(HandleStartGrid);
        m_events.RemoveListener<OnStartGridSwitch>(HandleStartGridSwitch);
        m_events.RemoveListener<OnLastMetersReached>(HandleLastMeters);
        m_events.RemoveListener<OnTurnOffSceneryCam>(HandleTurnOff);
        m_events.RemoveListener<OnPlayerPitStopEnter>(HandlePlayerPitStopEnter);
        m_events.RemoveListener<OnRaceLaunched>(HandleRaceLaunched);
        m_events.RemoveListener<OnQualifBegin>(HandleQualifBegin);
        m_events.RemoveListener<OnRacingLightTurningOn>(HandleLight);
        m_events.RemoveListener<OnPitLaneEnterTrigger>(HandlePitLaneEnter);
        m_events.RemoveListener<OnPitLaneCamExitTrigger>(HandlePitLaneCamExit);
        m_events.RemoveListener<OnPitstopPointPreviousExit>(HandlePreviousExit);
        m_events.RemoveListener<OnPlayerGarageExit>(HandlePlayerGarageExit);
        // The pit-lane entry may have left the shorter reach in force, so it is put back when the
        // cameras stop listening.
        ShadowDistance = SHADOW_DISTANCE_MAX;
    }

    /// <summary>Game time passes: the delayed calls whose time has come run, in time order.</summary>
    public void Step(float delta)
    {
        m_clock += delta;
        for (var i = 0; i < m_delayed.Count;)
        {
            // The small tolerance absorbs the rounding that builds up when many frame times are
            // added, so a call is not held back a frame for a tiny shortfall.
            if (m_delayed[i].Time <= m_clock + 1e-5f)
            {
                var call = m_delayed[i].Call;
                // Removed before it runs, so the index is still right even if the call itself adds
                // to the list.
                m_delayed.RemoveAt(i);
                call();
                // The call may have changed the list, so the scan starts again. Calls due in the
                // same step therefore run in the order they were added.
                i = 0;
                continue;
            }

            i++;
        }
    }

    /// <summary>Names of the calls still waiting.</summary>
    public IEnumerable<string> Pending => m_delayed.Select(d => d.Name);

    /// <summary>
    /// Leaves out the qualifying cameras, which EnableQualifCameras switches, and the car's own
    /// grid camera, which DisableCamPath switches off.
    /// </summary>
    public void DisableAllVirtualCameras()
    {
        SetEnabled(gridStartCam, false);
        SetEnabled(gridFinishCam, false);
        SetEnabled(pitStopLaneCam, false);
        SetEnabled(pitStopLaneCam2, false);
        ShadowDistance = SHADOW_DISTANCE_MAX;
    }

    public void EnableQualifCameras(bool value)
    {
        SetEnabled(qualifStateDrivenCam, value);
        SetEnabled(qualifRacePatrolCam, value);
        SetEnabled(qualifCarGroupCam, value);
        SetEnabled(qualifGridFinishCam, value);
    }

    /// <summary>The grid camera path ends: the grid shots give way to the race camera.</summary>
    public void DisableCamPath()
    {
        // The director is stopped and both grid shots are off before the event goes out, so
        // listeners find the grid cameras already released.
        gridStartDirector?.Stop();
        SetEnabled(gridStartCam, false);
        SetEnabled(previousActiveCam, false);
        previousActiveCam = null;
        m_events.TriggerEvent(new OnTurnOffGridCam());
    }

    public void FadeToBlack() => m_events.TriggerEvent(new OnFadeToBlack(0f, 0f, 0f));

    public void TriggerCarGroup() => qualifAnimator?.SetTrigger(toCarGroupCamTrigger);

    /// <summary>A handler for the scene's sequences: the tutorial goes one step on.</summary>
    public void PauseCameraTutorial() => m_raceModel.Services.IncrementTutorialStep();

    /// <summary>
    /// Called at the race launch and again when qualifying begins. The membership test keeps a car
    /// from being added twice, which would give it double weight in the group.
    /// </summary>
    public void AddTransformsToTargetGroup()
    {
        if (qualifCarTargetGroup is null)
        {
            return;
        }

        foreach (var t in carDisplayModel.RacingCarsTransforms)
        {
            if (t is not null && !qualifCarTargetGroup.Members.Any(m => m.Target == t))
            {
                qualifCarTargetGroup.Add(t, 1f, 0f);
            }
        }
    }

    public void DisplayRaceGridCam(int index)
    {
        // Other indices leave the grid shot as it is. HandleLight then passes the same index to
        // DisplayCarGridCam, so with two player and two rival cars, lights 0 to 3 show cars and
        // light 4 leaves only the grid shot.
        if (index == 4)
        {
            SetEnabled(gridStartCam, true);
        }
    }

    public void DisplayCarGridCam(int indexLight)
    {
        int? car = indexLight >= 0 && indexLight < playerAndRivalCarIndex.Count ? playerAndRivalCarIndex[indexLight] : null;
        // Switched off before the index is judged, so a light with no car to show still ends the
        // previous car's shot.
        SetEnabled(previousActiveCam, false);
        if (car is not { } c)
        {
            return;
        }

        // The unsigned comparison covers both ends in one test: -1 becomes 4294967295 and fails
        // like any number past the array.
        var cams = (uint)c < (uint)carDisplayModel.GridCam.Length ? carDisplayModel.GridCam[c] : null;
        // Sent as soon as the car is known, so listeners hear of it even when the car has no grid
        // cameras.
        m_events.TriggerEvent(new OnCarGridCamSelected(c));
        if (cams is not { Length: > 0 })
        {
            return;
        }

        // A car with fewer cameras than the order has reached goes round them again.
        var n = SelectCamIndex(cams.Length) % cams.Length;
        var cam = cams[n];
        cam.Enabled = true;
        SetOrientation(cam, indexLight);
        previousActiveCam = cam;
    }

    /// <summary>
    /// Returns a number from 0 up. ASC, DESC and RANDOM stay below a positive range, but RANDOMEXCL
    /// may go past it, so the caller must wrap the result by the car's camera count.
    /// </summary>
    public int SelectCamIndex(int range)
    {
        int n;
        switch (camOrder)
        {
            // The shared sequence goes on past a car's own camera count: it wraps round that car's cameras.
            case CarCamGridSwitchType.ASC:
                // With a range of 3 the picks run 0, 1, 2, 0. The counter moves on even when the
                // next car has another count: at 3, a car with two cameras gets 3 % 2 = 1.
                n = range <= 0 ? -1 : currentSequenceIndex++ % range;
                break;
            case CarCamGridSwitchType.DESC:
                // The same counter read backwards: a range of 3 gives 2, 1, 0, 2.
                n = range <= 0 ? -1 : range - 1 - (currentSequenceIndex++ % range);
                break;
            case CarCamGridSwitchType.RANDOM:
                // A range of 0 is raised to 1 and gives 0, so no error is counted here, unlike in
                // ASC and DESC.
                n = m_random.Next(0, Math.Max(range, 1));
                break;
            case CarCamGridSwitchType.RANDOMEXCL:
                // InitModels fills the first round from the player's first car, and later rounds
                // take the range of the car then shown. A car with three cameras can thus draw 4,
                // which DisplayCarGridCam wraps to 4 % 3 = 1.
                if (sequenceIndex.Count == 0)
                {
                    // Every number was shown: start a new round.
                    sequenceIndex.AddRange(Enumerable.Range(0, Math.Max(range, 1)));
                }

                var pick = m_random.Next(sequenceIndex.Count);
                n = sequenceIndex[pick];
                // Taking the number out is what prevents a repeat before the round is used up.
                sequenceIndex.RemoveAt(pick);
                break;
            default:
                Log.Error(GridCameraError);
                Errors++;
                return 0;
        }

        // Only ASC and DESC with a range of 0 or less get here.
        if (n < 0)
        {
            Log.Error(GridCameraError);
            Errors++;
            n = 0;
        }

        return n;
    }

    /// <summary>
    /// Mirrors the shot for even lights, so that neighbouring lights show cars from opposite sides.
    /// The camera itself is changed: ScreenX 0.3 becomes 0.7 and a local X of 2 becomes -2, and a
    /// second even call turns both back.
    /// </summary>
    public static void SetOrientation(VirtualCamera cam, int index)
    {
        if (index % 2 != 0)
        {
            return;
        }

        cam.ScreenX = 1f - cam.ScreenX;
        var p = cam.Transform.LocalPosition;
        cam.Transform.LocalPosition = p with { X = -p.X };
    }

    public void UsePitlaneEnterCamera(int indexCar, Transform? carTransform)
    {
        // The shot is taken only for a player's car that the race camera is following. Without a
        // race camera the target is null, so the call ends here.
        if (!playerCarIndex.Contains(indexCar) || carTransform is null || carTransform != racingCamera?.m_target)
        {
            return;
        }

        if (pitStopLaneCam is not null)
        {
            pitStopLaneCam.Enabled = true;
            pitStopLaneCam.Follow = carTransform;
            pitStopLaneCam.LookAt = carTransform;
            // Damped from where it was last used, it would fly in over the scenery looking at the grass.
            pitStopLaneCam.Snap();
        }

        SetEnabled(pitStopLaneCam2, false);
        // Stays in force after the pit-lane cameras go off, until DisableAllVirtualCameras or
        // RemoveEvents restores the longer reach.
        ShadowDistance = SHADOW_DISTANCE_MIN;
    }

    public void UsePitlaneExitCamera(int indexCar, int indexGarage, Transform? carTransform)
    {
        // The garage must be the car's own, and the rest matches the entry camera's conditions.
        // HandlePreviousExit passes GarageOf itself, so the garage test only sifts calls from
        // HandlePlayerGarageExit.
        if (indexGarage != GarageOf(indexCar) || !playerCarIndex.Contains(indexCar) || carTransform is null || carTransform != racingCamera?.m_target)
        {
            return;
        }

        SetEnabled(pitStopLaneCam, false);
        if (pitStopLaneCam2 is not null)
        {
            pitStopLaneCam2.Enabled = true;
            pitStopLaneCam2.Follow = carTransform;
            pitStopLaneCam2.LookAt = carTransform;
            pitStopLaneCam2.Snap();
        }
    }

    /// <summary>
    /// Rebuilds the car lists and restarts the camera order for a new grid. A missing player, or an
    /// id not among the participants, gives an empty list instead of an error.
    /// </summary>
    public void InitModels()
    {
        var playerId = m_raceModel.PlayerModel?.Id;
        var rivalId = m_raceModel.PlayerModel?.OpponentId;
        playerCarIndex = playerId is not null && m_raceModel.Participants.TryGetValue(playerId, out var player) ? [.. player.Positions] : [];
        rivalCarIndex = rivalId is not null && m_raceModel.Participants.TryGetValue(rivalId, out var rival) ? [.. rival.Positions] : [];
        playerAndRivalCarIndex.Clear();
        playerAndRivalCarIndex.AddRange(playerCarIndex);
        playerAndRivalCarIndex.AddRange(rivalCarIndex);
        // Highest number first: player cars 3 and 12 with rival cars 4 and 11 give 12, 11, 4, 3,
        // so light 0 shows car 12.
        playerAndRivalCarIndex.Sort(static (a, b) => b.CompareTo(a));
        sequenceIndex.Clear();
        var first = playerCarIndex.Length > 0 && (uint)playerCarIndex[0] < (uint)carDisplayModel.GridCam.Length ? carDisplayModel.GridCam[playerCarIndex[0]] : null;
        sequenceIndex.AddRange(Enumerable.Range(0, first?.Length ?? 0));
        currentSequenceIndex = 0;
    }

    /// <summary>
    /// Gives the index of the participant that owns the car, or -1 when the number is out of range
    /// or the owner is unknown.
    /// </summary>
    private int GarageOf(int indexCar)
    {
        if ((uint)indexCar >= (uint)m_raceModel.AlignedParticipantIds.Length)
        {
            return -1;
        }

        var id = m_raceModel.AlignedParticipantIds[indexCar];
        return id is not null && m_raceModel.Participants.TryGetValue(id, out var p) ? p.index : -1;
    }

    /// <summary>
    /// A negative wait counts as 0, so the call runs at the next Step and not at once.
    /// </summary>
    private void After(float seconds, string name, Action call) => m_delayed.Add((m_clock + Math.Max(seconds, 0f), name, call));

    private static void SetEnabled(Component? c, bool value)
    {
        if (c is not null)
        {
            c.Enabled = value;
        }
    }

    private void HandleStartGrid(OnStartGrid e)
    {
        // The lights pick cars from these lists, so they must be filled before OnGridSequenceEnded
        // goes out.
        InitModels();
        EnableQualifCameras(false);
        gridStartDirector?.Play();
        // In the first race the tutorial presents the cars first and starts the lights itself.
        if (TutorialState < (int)Player.TutorialState.FIRSTRACE_END && m_raceModel.Services.MoveToPlayersCamera())
        {
            return;
        }

        m_events.TriggerEvent(new OnGridSequenceEnded());
    }

    private void HandleStartGridSwitch(OnStartGridSwitch e)
    {
        After(e.delay, "DisableCamPath", DisableCamPath);
        // The fade leads the cut by 0.3 seconds: a delay of 2 fades at 1.7 and switches cameras at
        // 2. Under 0.3 the wait is clamped to 0.
        After(e.delay - 0.3f, "FadeToBlack", FadeToBlack);
    }

    private void HandleLastMeters(OnLastMetersReached e)
    {
        if (!e.isMyCar)
        {
            return;
        }

        // Other flow states match no case and leave the cameras alone.
        switch (FlowState())
        {
            case RacingState.NONE or RacingState.FREEPRACTICE:
                qualifAnimator?.SetTrigger(toGridFinishCam);
                break;
            case RacingState.RACE:
                if (gridFinishCam is not null)
                {
                    // With no followed car, the finish camera keeps the target it already had.
                    gridFinishCam.LookAt = racingCamera?.m_target ?? gridFinishCam.LookAt;
                    gridFinishCam.Enabled = true;
                }

                break;
        }
    }

    private void HandleTurnOff(OnTurnOffSceneryCam e) => DisableAllVirtualCameras();

    private void HandlePlayerPitStopEnter(OnPlayerPitStopEnter e) => UsePitlaneEnterCamera(e.indexCar, e.carTransform);

    private void HandleRaceLaunched(OnRaceLaunched e) => AddTransformsToTargetGroup();

    private void HandleQualifBegin(OnQualifBegin e)
    {
        AddTransformsToTargetGroup();
        // The run opens on the patrol; the car group and the line follow by their triggers.
        EnableQualifCameras(true);
        if (qualifAnimator?.HasState(QualifFirstState) == true)
        {
            // Both triggers are cleared before Play, so one left set by an earlier run cannot move
            // the machine straight off its opening state.
            qualifAnimator.ResetTrigger(toCarGroupCamTrigger);
            qualifAnimator.ResetTrigger(toGridFinishCam);
            qualifAnimator.Play(QualifFirstState);
        }

        if (qualifRacePatrolCam is not null && qualifCarTargetGroup is not null)
        {
            qualifRacePatrolCam.LookAt = qualifCarTargetGroup.Transform;
        }

        After(racePatrolTime, "TriggerCarGroup", TriggerCarGroup);
    }

    private void HandleLight(OnRacingLightTurningOn e)
    {
        DisplayRaceGridCam(e.index);
        DisplayCarGridCam(e.index);
    }

    // The simulation's triggers know the car by its number only: its transform is the scene's.
    private Transform? CarTransform(int indexCar, Transform? given) =>
        given ?? ((uint)indexCar < (uint)carDisplayModel.RacingCarsTransforms.Length ? carDisplayModel.RacingCarsTransforms[indexCar] : null);

    /// <summary>
    /// The event may carry no transform, so CarTransform looks it up by car number. If that fails
    /// too, the null makes UsePitlaneEnterCamera do nothing.
    /// </summary>
    private void HandlePitLaneEnter(OnPitLaneEnterTrigger e) => UsePitlaneEnterCamera(e.indexCar, CarTransform(e.indexCar, e.carTransform));

    private void HandlePitLaneCamExit(OnPitLaneCamExitTrigger e)
    {
        if (playerCarIndex.Contains(e.indexCar) && CarTransform(e.indexCar, e.carTransform) == racingCamera?.m_target)
        {
            SetEnabled(pitStopLaneCam2, false);
            SetEnabled(pitStopLaneCam, false);
        }
    }

    private void HandlePreviousExit(OnPitstopPointPreviousExit e) => UsePitlaneExitCamera(e.indexCar, GarageOf(e.indexCar), CarTransform(e.indexCar, null));

    private void HandlePlayerGarageExit(OnPlayerGarageExit e) => UsePitlaneExitCamera(e.indexCar, e.indexGarage, e.carTransform);
}

/// <summary>Narrows the qualifying car-group camera as the lap goes on: widest at its start, narrowest at its end.</summary>
public sealed class CarGroupCam(RaceModel raceModel)
{
    public VirtualCamera? cam;
    public float minFov = 30f;
    public float maxFov = 60f;
    public float qualifProgression;

    /// <summary>The field of view last set.</summary>
    public float FieldOfView { get; private set; }

    public void OnFrame()
    {
        qualifProgression = raceModel.racingLineProgression;
        // Linear and not clamped. With 30 and 60, a progression of 0 gives 60, 0.5 gives 45 and 1
        // gives 30. The value is kept even when no camera is attached.
        FieldOfView = minFov + ((maxFov - minFov) * (1f - qualifProgression));
        if (cam is not null)
        {
            cam.FieldOfView = FieldOfView;
        }
    }
}

/// <summary>Switches between two cameras with keypad keys 1 and 2 (2 wins when both are pressed).</summary>
public sealed class KeypadCameraSwitch
{
    public VirtualCamera? firstCam;
    public VirtualCamera? secondCam;

    public void OnFrame(bool key1, bool key2)
    {
        if (key1)
        {
            Set(true);
        }

        // Tested after key1, so its call overwrites the first one when both are pressed. With
        // neither pressed the cameras stay as they are.
        if (key2)
        {
            Set(false);
        }
    }

    /// <summary>
    /// The two cameras get opposite states, and either may be missing without stopping the other
    /// from being switched.
    /// </summary>
    private void Set(bool first)
    {
        if (firstCam is not null)
        {
            firstCam.Enabled = first;
        }

        if (secondCam is not null)
        {
            secondCam.Enabled = !first;
        }
    }
}
