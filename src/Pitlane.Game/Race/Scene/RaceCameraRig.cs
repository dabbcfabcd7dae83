using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Tweening;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Puts the race camera on the scene: the engine's camera driver on the main camera, the
/// circuit's shots made from its grid and gantry (the grid-start path, the shot under the gantry,
/// the finish at the gantry and the two pit-lane cameras), the interface and wheel the orbit reads,
/// and the followed car's free-look once the cars are out. A high view down the grid is shown
/// whenever nothing else is.
/// </summary>
public sealed class RaceCameraRig : Component
{
    public const string GridViewName = "Grid View";
    public const string GridPathName = "Grid Path Cam";
    public const string GridStartName = "Grid Start Cam";
    public const string GridFinishName = "Grid Finish Cam";
    public const string PitLaneEnterName = "Pit Lane Cam";
    public const string PitLaneExitName = "Pit Lane Cam 2";

    /// <summary>Priorities: the followed car's free-look sits over the grid view and under every cinematic shot.</summary>
    public const int GridViewPriority = 5;
    public const int FreeLookPriority = 20;
    public const int GridPathPriority = 25;
    public const int CinematicPriority = 30;

    /// <summary>The first race's presentation of the player's and the opponents' cars stands over every other shot.</summary>
    public const int TutorialShotPriority = 40;

    /// <summary>The shots the tutorial turns the camera to at the first race's grid start (found by these names).</summary>
    public const string TutorialPlayerCarsName = "TutorialPlayerCars";
    public const string TutorialOpponentCarsName = "TutorialOpponentCars";

    /// <summary>The orbit's rigs: closest (the player's car large from behind and above), middle and farthest (the cars through a corner).</summary>
    public static readonly FreeLookRig OrbitNear = new(3.2f, 9f, 0.2f);
    public static readonly FreeLookRig OrbitMiddle = new(7f, 16f, 0.2f);
    public static readonly FreeLookRig OrbitFar = new(18f, 30f, 0.2f);

    private VirtualCamera? m_gridView;
    private CameraDriver? m_driver;
    private RaceSceneRoot? m_wired;
    private bool m_running;
    private bool m_gridFramed;
    private Fog? m_fog;
    private Color? m_clearColour;
    private Transform? m_finishLine;
    private TrackGeometry? m_track;
    private Vector3 m_enterOffset = PitEnterOffset;
    private Vector3 m_exitOffset = PitExitOffset;
    private Foundation.EventDelegate<Foundation.OnStartGrid>? m_onStartGrid;

    public const float GridShotFieldOfView = 60f;

    /// <summary>How much further from its car a grid shot stands than the car's own camera spot, so the whole car fits a portrait screen.</summary>
    public const float GridShotReach = 1.9f;

    public const float GridPathFieldOfView = 48f;

    /// <summary>How long a change of shot blends.</summary>
    public const float ShotBlendSeconds = 1.2f;

    /// <summary>How long the pit lane's shots take to catch up with their car, along its sideways, vertical and forward axes.</summary>
    public static readonly Vector3 PitShotDamping = new(0.4f, 0.4f, 0.6f);

    /// <summary>The pit-lane shots' place in the car's frame, the pit wall's side to the right: behind on the way in, ahead on the way out.</summary>
    public static readonly Vector3 PitEnterOffset = new(5f, 3.2f, -9f);

    public static readonly Vector3 PitExitOffset = new(5f, 3f, 10f);

    /// <summary>
    /// How far a pit-lane shot's eye keeps from the track's centre line: past the road's edge by
    /// a car's width and more, so a car going by on the track stays well beside the lens. At 4 m
    /// past the edge a car passing filled the lower half of the picture, as if the camera sat in it.
    /// </summary>
    public const float PitShotTrackClearance = TrackGeometry.RoadHalfWidth + 6f;

    /// <summary>The height a pit-lane shot rises to where no place beside its car keeps clear of the track: over the cars going by.</summary>
    public const float PitShotHighOverTrack = 7f;

    /// <summary>How far off the next shot may stand for the camera to blend to it rather than cut.</summary>
    public const float CutBeyond = 80f;

    /// <summary>The car the camera follows, or -1 while it shows the grid.</summary>
    public int FollowedCar { get; private set; } = -1;

    protected override void Awake()
    {
        m_driver = SceneObject.GetComponent<CameraDriver>() ?? SceneObject.AddComponent<CameraDriver>();
        m_driver.BlendSeconds = ShotBlendSeconds;
        // The finish shot by the gantry takes over some 200 m before the line: blended, the camera
        // swept low across the circuit through the gantry's pillar.
        m_driver.CutBeyond = CutBeyond;
        // The pit exit's shot stands ahead of the car looking back at it: blended to the orbit
        // behind the car, the picture swung round through the scenery beside the track, no car in it.
        m_driver.CutBeyondTurn = 90f;
        m_gridView = Shot(GridViewName, Transform.Position, 50f, GridViewPriority);
        m_gridView.LookAt = new SceneObject(GridViewName + " Target").Transform;
    }

    protected override void LateUpdate()
    {
        if (Objects.FindFirst<RacingService>()?.Root is { } root)
        {
            Follow(root);
        }
    }

    // Held fast-forward runs several race steps a frame while blends and damping go by frame time:
    // the pit lane's shots fell far behind the car and showed the pit building without it. Then
    // the camera cuts between shots and the pit lane's shots keep to their car.
    private void KeepUpWithFastForward(RaceSceneRoot root)
    {
        var fast = root.Flow.m_raceState?.FastForward == true;
        if (m_driver is not null)
        {
            m_driver.BlendSeconds = fast ? 0f : ShotBlendSeconds;
        }

        var damping = fast ? Vector3.Zero : PitShotDamping;
        if (root.Scenery.pitStopLaneCam is { } enter)
        {
            enter.Damping = damping;
            KeepOffTrack(enter, m_enterOffset);
        }

        if (root.Scenery.pitStopLaneCam2 is { } exit)
        {
            exit.Damping = damping;
            KeepOffTrack(exit, m_exitOffset);
        }
    }

    private void KeepOffTrack(VirtualCamera shot, Vector3 offset)
    {
        if (m_track is not null && shot.Enabled && shot.Follow is { } car)
        {
            shot.FollowOffset = PitShotOffset(m_track, car.Position, car.Right, car.Forward, offset);
        }
    }

    /// <summary>
    /// Where a pit-lane shot stands from its car: its own offset while that keeps the eye well clear
    /// of the racing track, else drawn in toward the car until it does, else (by the lane's entry
    /// and exit, where lane and track meet) high over the car. At its own offset the eye stood over
    /// the road's edge, or only 4 m past it, where the cars going by on the track ran under the lens.
    /// </summary>
    public static Vector3 PitShotOffset(TrackGeometry track, Vector3 car, Vector3 right, Vector3 forward, Vector3 offset)
    {
        const int steps = 8;
        for (var k = 0; k <= steps; k++)
        {
            var o = offset with { X = offset.X * (1f - (k / (float)steps)) };
            var eye = car + (right * o.X) + (forward * o.Z);
            if (TrackGeometry.DistanceTo(track.Main, new Vector2(eye.X, eye.Z)) >= PitShotTrackClearance)
            {
                return o;
            }
        }

        return offset with { X = 0f, Y = MathF.Max(offset.Y, PitShotHighOverTrack) };
    }

    /// <summary>One frame of the race camera on the scene: the followed car and the top view's placement.</summary>
    public void Follow(RaceSceneRoot root)
    {
        if (m_gridView is null)
        {
            return;
        }

        if (m_wired != root)
        {
            Wire(root);
        }

        var state = root.State;
        var running = state is RacingState.RACE or RacingState.ENDRACE
            || (state == RacingState.FREEPRACTICE && root.CarDisplay.HasUpdate);
        var camera = root.Camera;
        var car = PlayerCar(root.Session.RaceModel);
        var display = root.CarDisplay.Model;
        var look = car >= 0 && car < display.VirtualCarCam.Length ? display.VirtualCarCam[car] : null;
        if (running && !m_running && look is not null && look.SceneObject.ActiveInHierarchy)
        {
            // The cars are out: the orbit takes the player's first car.
            foreach (var each in display.VirtualCarCam)
            {
                if (each is not null)
                {
                    each.Priority = FreeLookPriority;
                    each.Bottom = OrbitNear;
                    each.Middle = OrbitMiddle;
                    each.Top = OrbitFar;
                    // Past the gantry or a stand the orbit would stand inside it or look through it.
                    each.ObstacleLayers = 1 << Scenes.Circuit.CircuitBuilder.SceneryLayer;
                }
            }

            camera.SwitchCameraTarget(car);
        }
        else if (!running && m_running && camera.TargetIndex >= 0 && camera.TargetIndex < display.VirtualCarCam.Length
            && display.VirtualCarCam[camera.TargetIndex] is { } shown)
        {
            shown.Enabled = false;
        }

        m_running = running && look is not null;
        KeepUpWithFastForward(root);
        FollowQualif(root);
        AimFinishShot(root);
        FollowGarage(root);
        FollowedCar = m_running ? camera.TargetIndex : -1;
        if (camera.m_cameraType == CameraType.topView)
        {
            // Straight down over the circuit's picture, its tall side up the screen, the race
            // framed where the HUD leaves the window free.
            camera.TopViewFrame = Hud.RaceHudBuilder.TopViewFreeViewport(SceneObject.Runtime.ScreenSpace);
            Transform.Position = camera.TopViewPosition;
            Transform.Rotation = TopViewRotation;
            if (SceneObject.GetComponent<Camera>() is { } own)
            {
                // The ground's haze is for the low views: from up here it would veil the whole picture.
                m_fog ??= own.Fog;
                m_clearColour ??= own.ClearColor;
                own.Fog = default;
                // Beyond the picture, under the HUD, the screen shows grass, not sky.
                own.ClearColor = camera.m_globalCamera?.RimColour ?? GlobalCamera.GroundColour;
                own.FieldOfView = TopViewFieldOfView;
            }
        }
        else if (m_fog is { } fog && SceneObject.GetComponent<Camera>() is { } own)
        {
            own.Fog = fog;
            own.ClearColor = m_clearColour ?? own.ClearColor;
            m_fog = null;
            m_clearColour = null;
        }
    }

    /// <summary>Looking straight down, the world's x axis up the screen.</summary>
    public static readonly Quaternion TopViewRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitX);

    /// <summary>Puts the race camera on the scene before the race's first step (a fixture may run the race ahead at once).</summary>
    public void Attach(RaceSceneRoot root)
    {
        if (m_wired != root && m_gridView is not null)
        {
            Wire(root);
        }
    }

    // Where a world point stands on the screen seen by the race camera (0..1, y up).
    private Vector2 Viewport(Vector3 world)
    {
        if (SceneObject.GetComponent<Camera>() is not { } own)
        {
            return Vector2.Zero;
        }

        var screen = SceneObject.Runtime.ScreenSpace;
        var v = own.WorldToViewportPoint(world, screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f);
        return new Vector2(v.X, v.Y);
    }

    private void Wire(RaceSceneRoot root)
    {
        m_wired = root;
        var camera = root.Camera;
        camera.camBrain = m_driver;
        var ui = Pitlane.Engine.Ui.UiSystem.For(SceneObject.Runtime);
        camera.IsOverInterface = ui.IsOverUi;
        camera.Wheel = static () => Input.GetKey(Key.LeftControl) ? 0f : Input.MouseScrollDelta.Y;
        camera.TargetHeading = static t => Heading(t);
        camera.GetUIPosition = world => Viewport(world);
        camera.SwitchDisplayPosition = root.Hud.SwitchDisplayPosition;
        if (GridView(root) is { } view)
        {
            m_gridView!.Transform.Position = view.Eye;
            m_gridView.LookAt!.Position = view.Target;
        }

        BuildShots(root);
        BuildTopView(root);
        if (SceneObject.GetComponent<Camera>() is { } lens)
        {
            // Drops on the lens while it rains, off otherwise; the weather switches them from now on.
            var drops = new Engine.Rendering.PostEffects.RainDropsEffect { Enabled = false };
            lens.PostEffects.Add(drops);
            camera.rain = new LensRainDrops(drops);
            camera.EnableRainParticles(camera.CurrentWeather());
        }

        var players = TutorialShot(TutorialPlayerCarsName);
        var opponents = TutorialShot(TutorialOpponentCarsName);
        m_onStartGrid = _ =>
        {
            if (!m_gridFramed)
            {
                m_gridFramed = true;
                FrameGridShots(root.CarDisplay.Model);
                BuildCrew(root);
                FrameTeam(root, players, true);
                FrameTeam(root, opponents, false);
            }
        };
        root.Events.AddListener(m_onStartGrid);
    }

    protected override void OnDestroy()
    {
        if (m_onStartGrid is not null)
        {
            m_wired?.Events.RemoveListener(m_onStartGrid);
        }
    }

    // The grid shots framed for the portrait screen: the whole car on its box.
    private static void FrameGridShots(CarDisplayModel display)
    {
        foreach (var cams in display.GridCam)
        {
            foreach (var cam in cams ?? [])
            {
                cam.FieldOfView = GridShotFieldOfView;
                cam.Transform.LocalPosition *= GridShotReach;
                cam.Priority = CinematicPriority;
            }
        }
    }

    private void BuildShots(RaceSceneRoot root)
    {
        var scenery = root.Scenery;
        var geometry = TrackGeometry.From(root.Circuit, out _);
        var slots = root.Circuit.GridPositions ?? [];
        if (geometry is null || slots.Length == 0)
        {
            return;
        }

        var start = new Vector3(geometry.Main[0].X, 0f, geometry.Main[0].Y);
        var forward = new Vector3(geometry.Tangents[0].X, 0f, geometry.Tangents[0].Y);
        // The stands' side, away from the pit lane.
        var side = new Vector3(-forward.Z, 0f, forward.X) * CircuitScenery.AwayFromPit(geometry);
        var front = new Vector3(slots[0].position.Y, 0f, slots[0].position.X);
        var back = new Vector3(slots[^1].position.Y, 0f, slots[^1].position.X);
        var gantry = start + (forward * 6f);

        // The grid-start path flies low from behind the last box up the grid to the gantry.
        var opening = GridPathOpening(root.Circuit)!.Value;
        var path = Shot(GridPathName, opening.Eye, GridPathFieldOfView, 0);
        var focus = new SceneObject(GridPathName + " Target");
        focus.Transform.Position = opening.Focus;
        path.LookAt = focus.Transform;
        var player = path.SceneObject.AddComponent<CameraPathPlayer>();
        player.Path = TweenPath.Build(path.Transform.Position,
            [(back + front) / 2f + (side * 16f) + (Vector3.UnitY * 8f), gantry - (forward * 12f) + (side * 12f) + (Vector3.UnitY * 9f)],
            PathType.CatmullRom, 24);
        player.Duration = 9f;
        player.LookAt = focus.Transform;
        var director = path.SceneObject.AddComponent<Timeline>();
        director.ShotPriority = GridPathPriority;
        director.AddShot(0f, path).AddCallback(0f, "GridPath", player.Play).SetLength(14f);
        scenery.gridStartDirector = director;

        // High behind the last box, looking up the grid to the gantry: the lights' side faces this
        // way. From past the gantry its back, at the camera's height, filled the top of the picture.
        var under = Shot(GridStartName, back - (forward * 26f) + (side * 4f) + (Vector3.UnitY * 16f), 38f, CinematicPriority);
        var startFocus = new SceneObject(GridStartName + " Target");
        startFocus.Transform.Position = front - (forward * 2f) + (Vector3.UnitY * 2f);
        under.LookAt = startFocus.Transform;
        scenery.gridStartCam = under;

        // Past the gantry by the stands, low, looking back as the followed car crosses the line under
        // it: at 4.5 m the gantry's beam, wider than a portrait picture, ran across its top third.
        var finish = Shot(GridFinishName, gantry + (forward * 26f) + (side * (TrackGeometry.RoadHalfWidth + 6f)) + (Vector3.UnitY * 2.2f), 44f, CinematicPriority);
        scenery.gridFinishCam = finish;
        m_finishLine = new SceneObject(GridFinishName + " Line").Transform;
        m_finishLine.Position = start + (Vector3.UnitY * 1f);

        // Pit lane: from behind and beside the car on the way in, ahead of it on the way out, both
        // on the pit wall's side of the car: on the garages' side the camera stood inside them.
        // A car's x points right of its heading, and the stands' side lies left of the straight.
        var wall = -CircuitScenery.AwayFromPit(geometry);
        m_track = geometry;
        m_enterOffset = PitEnterOffset with { X = PitEnterOffset.X * wall };
        m_exitOffset = PitExitOffset with { X = PitExitOffset.X * wall };
        var enter = Shot(PitLaneEnterName, start, 50f, CinematicPriority);
        enter.FollowOffset = m_enterOffset;
        enter.Damping = PitShotDamping;
        scenery.pitStopLaneCam = enter;
        var exit = Shot(PitLaneExitName, start, 50f, CinematicPriority);
        exit.FollowOffset = m_exitOffset;
        exit.Damping = PitShotDamping;
        scenery.pitStopLaneCam2 = exit;
        scenery.DisableAllVirtualCameras();
        (m_carGroup, m_keypad) = BuildQualifShots(scenery, gantry, side, root.Session.RaceModel);
    }

    public const string QualifSetName = "Qualif Cameras";
    public const string QualifPatrolState = "RacePatrol";
    public const string QualifCarGroupState = "CarGroup";
    public const string QualifGridFinishState = "GridFinish";

    /// <summary>Where the qualifying patrol flies beside and above the followed car, in the car's frame.</summary>
    public static readonly Vector3 QualifPatrolOffset = new(10f, 16f, -24f);

    /// <summary>Where the car-group camera stands ahead of the followed car, looking back at the field.</summary>
    public static readonly Vector3 QualifCarGroupOffset = new(3.5f, 2.6f, 24f);

    private CarGroupCam? m_carGroup;
    private KeypadCameraSwitch? m_keypad;

    // The qualifying set: a patrol over the field, then the car group, then the line at the gantry;
    // the set's machine moves on by the triggers the scenery cameras set.
    public static (CarGroupCam CarGroup, KeypadCameraSwitch Keypad) BuildQualifShots(SceneryCamera scenery, Vector3 gantry, Vector3 side, RaceModel model)
    {
        ArgumentNullException.ThrowIfNull(scenery);
        var group = new SceneObject("Qualif Car Group").AddComponent<TargetGroup>();
        var setObject = new SceneObject(QualifSetName);
        var set = setObject.AddComponent<StateDrivenCamera>();
        set.Priority = CinematicPriority;
        set.BlendSeconds = 1.2f;
        var animator = setObject.AddComponent<Engine.Animation.Animator>();
        var machine = animator.Machine;
        machine.AddState(new Engine.Animation.AnimationClip(QualifPatrolState, 1f, loop: true))
            .AddState(new Engine.Animation.AnimationClip(QualifCarGroupState, 1f, loop: true))
            .AddState(new Engine.Animation.AnimationClip(QualifGridFinishState, 1f, loop: true))
            .AddTriggerTransition(null, QualifCarGroupState, scenery.toCarGroupCamTrigger)
            .AddTriggerTransition(null, QualifGridFinishState, scenery.toGridFinishCam);
        set.StateMachine = machine;

        var patrol = Shot("Qualif Patrol Cam", gantry, 50f, CinematicPriority);
        patrol.FollowOffset = QualifPatrolOffset;
        patrol.Damping = new Vector3(0.8f, 0.8f, 0.8f);
        patrol.LookAt = group.Transform;
        var carGroup = Shot("Qualif Car Group Cam", gantry, 60f, CinematicPriority);
        carGroup.FollowOffset = QualifCarGroupOffset;
        // No lag along the car's way: the lap is shown fast, and half a second's lag let the
        // camera fall its whole 24 m back onto the car on the straights; across and up it still eases.
        carGroup.Damping = new Vector3(0.3f, 0.3f, 0f);
        carGroup.LookAt = group.Transform;
        var finish = Shot("Qualif Grid Finish Cam", gantry + (side * (TrackGeometry.RoadHalfWidth + 5f)) + (Vector3.UnitY * 5f), 40f, CinematicPriority);
        finish.LookAt = group.Transform;
        set.Map(QualifPatrolState, patrol);
        set.Map(QualifCarGroupState, carGroup);
        set.Map(QualifGridFinishState, finish);

        scenery.qualifStateDrivenCam = set;
        scenery.qualifAnimator = machine;
        scenery.qualifRacePatrolCam = patrol;
        scenery.qualifCarGroupCam = carGroup;
        scenery.qualifGridFinishCam = finish;
        scenery.qualifCarTargetGroup = group;
        scenery.EnableQualifCameras(false);
        // The keypad's 1 and 2 pick the patrol or the car group by hand.
        return (new CarGroupCam(model) { cam = carGroup }, new KeypadCameraSwitch { firstCam = patrol, secondCam = carGroup });
    }

    private PracticeGarageView? m_garageView;
    private bool m_garageBuilt;

    // The practice garage's cars, made once the garage knows them, then placed every frame.
    private void FollowGarage(RaceSceneRoot root)
    {
        if (!m_garageBuilt && root.Garage.carCount > 0 && root.Garage.Paths is { } paths)
        {
            m_garageBuilt = true;
            var model = root.Session.RaceModel;
            var team = model.PlayerModel?.Id is { } id && model.Participants.TryGetValue(id, out var own) ? own.index : 0;
            m_garageView = PracticeGarageView.Build(root.Garage, root.Events, paths, team);
        }

        m_garageView?.OnFrame(Time.DeltaTime);
    }

    // The qualifying set's followers and lens, and the keypad, once per displayed frame of practice.
    // The finish shot stands past the line looking back at the player's car coming in. Once that
    // car is over the line it drove on out of the picture and the shot swung after it down an
    // empty straight while the race went on behind: it turns to the line for the cars still to
    // finish, and to the player's other car once that one is in its last metres.
    private void AimFinishShot(RaceSceneRoot root)
    {
        if (root.Scenery.gridFinishCam is not { Enabled: true } shot || m_finishLine is null)
        {
            return;
        }

        var ai = root.Cars.m_carsAI;
        var transforms = root.CarDisplay.Model.RacingCarsTransforms;
        var aimed = Array.IndexOf(transforms, shot.LookAt);
        var car = FinishShotCar(PlayerCars(root.Session.RaceModel), aimed, ai.m_finish, ai.m_lastMeters);
        var target = car >= 0 && car < transforms.Length && transforms[car] is { } t ? t : m_finishLine;
        if (shot.LookAt != target)
        {
            shot.LookAt = target;
        }
    }

    /// <summary>
    /// The car the finish shot looks at: the car it shows while that one is still coming in, else
    /// the first of the player's cars in its last metres and not over the line; -1 for the line.
    /// </summary>
    public static int FinishShotCar(IReadOnlyList<int> playerCars, int aimed, bool[] finished, bool[] lastMetres)
    {
        bool ComingIn(int c) => c >= 0 && c < finished.Length && c < lastMetres.Length && lastMetres[c] && !finished[c];
        if (ComingIn(aimed))
        {
            return aimed;
        }

        foreach (var c in playerCars)
        {
            if (ComingIn(c))
            {
                return c;
            }
        }

        return -1;
    }

    private static IReadOnlyList<int> PlayerCars(RaceModel model) =>
        model.PlayerModel?.Id is { } id && model.Participants.TryGetValue(id, out var player) ? player.Positions : [];

    private void FollowQualif(RaceSceneRoot root)
    {
        var scenery = root.Scenery;
        if (scenery.qualifStateDrivenCam is not { Enabled: true })
        {
            return;
        }

        var car = PlayerCar(root.Session.RaceModel);
        var transforms = root.CarDisplay.Model.RacingCarsTransforms;
        var followed = car < transforms.Length ? transforms[car] : null;
        foreach (var shot in (ReadOnlySpan<VirtualCamera?>)[scenery.qualifRacePatrolCam, scenery.qualifCarGroupCam])
        {
            if (shot is not null && shot.Follow != followed)
            {
                shot.Follow = followed;
                shot.Snap();
            }
        }

        m_carGroup?.OnFrame();
        m_keypad?.OnFrame(Input.GetKeyDown(Key.Keypad1), Input.GetKeyDown(Key.Keypad2));
    }

    // The top view's frame: the circuit's bounds with a margin, its tall side along the world's x axis.
    private static void BuildTopView(RaceSceneRoot root)
    {
        if (TopViewFrame(root.Circuit) is not { } frame)
        {
            return;
        }

        // The overview camera draws the circuit once, straight down, into the tall picture; the
        // quad lays it on the ground where it was taken, so the top view sees the same circuit.
        var global = GlobalCamera.Build(frame.Centre, frame.Wide, frame.Tall);
        global.Cars = () => root.CarDisplay.Model.RacingCarsTransforms;
        global.FindCircuit();
        var camera = root.Camera;
        camera.AttachGlobalCamera(global);
        camera.m_zoomMax = frame.ZoomMax;
        camera.m_zoomMin = camera.m_zoomMax / 3f;
        camera.m_currentZoom = camera.m_zoomMax;
    }

    /// <summary>
    /// The circuit's top-view picture (its centre on the ground and its size in metres) and the
    /// highest top-view camera, from which the whole picture is in sight on the portrait screen.
    /// </summary>
    public static (Vector2 Centre, float Wide, float Tall, float ZoomMax)? TopViewFrame(Foundation.CircuitVO circuit)
    {
        var geometry = TrackGeometry.From(circuit, out _);
        if (geometry is null)
        {
            return null;
        }

        const float margin = 1.12f;
        var extent = (geometry.Max - geometry.Min) * margin;
        var aspect = (float)GlobalCamera.PictureWidth / GlobalCamera.PictureHeight;
        var tall = MathF.Max(extent.X, extent.Y / aspect);
        var wide = tall * aspect;
        // The picture is a little wider for its height than the screen: its height in sight would
        // leave its sides, and the cars on them, off the screen's edges.
        const float screen = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        var halfHeightInSight = MathF.Max(tall, wide / screen) / 2f;
        return (geometry.Centre, wide, tall, halfHeightInSight / MathF.Tan(TopViewFieldOfView * MathF.PI / 360f));
    }

    public const float TopViewFieldOfView = 50f;

    // The player's pit crew, in front of the team's bay once the teams are on the grid.
    private static void BuildCrew(RaceSceneRoot root)
    {
        var model = root.Session.RaceModel;
        if (model.PlayerModel?.Id is not { } id || !model.Participants.TryGetValue(id, out var team)
            || GaragePaths.For(root.Circuit, team.index, 0) is not { Length: > 2 } path)
        {
            return;
        }

        var box = path[2];
        var bay = path[1];
        var stand = box + ((bay - box) * 0.5f);
        var crew = PitCrewAnimation.Build(null, new Vector3(stand.X, 0f, stand.Y), root.Events, model);
        crew.CarRoots = () => root.CarDisplay.Model.RacingCarsTransforms;
    }

    // Off until the tutorial turns to it; placed once the cars stand on the grid.
    private static VirtualCamera TutorialShot(string name)
    {
        var shot = Shot(name, Vector3.Zero, GridShotFieldOfView, TutorialShotPriority);
        shot.Enabled = false;
        return shot;
    }

    /// <summary>
    /// Stands the shot ahead of a team's cars on the grid, to the stands' side and a little above,
    /// turned to them: the player's cars, or the rival's (every other car when there is no rival).
    /// </summary>
    public static void FrameTeam(RaceSceneRoot root, VirtualCamera shot, bool player)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(shot);
        var model = root.Session.RaceModel;
        var cars = TeamCars(model, player).Select(i => i < root.CarDisplay.Model.RacingCarsTransforms.Length ? root.CarDisplay.Model.RacingCarsTransforms[i] : null)
            .OfType<Transform>().Select(RenderPose.Position).ToList();
        var slots = root.Circuit.GridPositions ?? [];
        if (cars.Count == 0 || slots.Length == 0)
        {
            return;
        }

        var front = new Vector3(slots[0].position.Y, 0f, slots[0].position.X);
        var back = new Vector3(slots[^1].position.Y, 0f, slots[^1].position.X);
        var forward = front - back;
        forward = forward.LengthSquared() > 1e-3f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var geometry = TrackGeometry.From(root.Circuit, out _);
        var side = new Vector3(-forward.Z, 0f, forward.X) * (geometry is null ? -1f : CircuitScenery.AwayFromPit(geometry));
        var middle = cars.Aggregate(Vector3.Zero, (a, b) => a + b) / cars.Count;
        var spread = cars.Max(c => Vector3.Distance(c, middle));
        var eye = middle + (forward * (7f + (spread * 1.6f))) + (side * (3.5f + spread)) + (Vector3.UnitY * (2.4f + (spread * 0.35f)));
        shot.Transform.Position = eye;
        shot.Transform.Rotation = Transform.LookRotation(middle + (Vector3.UnitY * 0.6f) - eye, Vector3.UnitY);
    }

    private static IEnumerable<int> TeamCars(RaceModel model, bool player)
    {
        var id = model.PlayerModel?.Id;
        if (player)
        {
            return id is not null && model.Participants.TryGetValue(id, out var own) ? own.Positions : [];
        }

        return model.PlayerModel?.OpponentId is { Length: > 0 } rival && model.Participants.TryGetValue(rival, out var opponent) && opponent.Positions.Count > 0
            ? opponent.Positions
            : model.Participants.Where(p => p.Key != id).SelectMany(p => p.Value.Positions);
    }

    private static VirtualCamera Shot(string name, Vector3 position, float fieldOfView, int priority)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<VirtualCamera>();
        cam.FieldOfView = fieldOfView;
        cam.Priority = priority;
        return cam;
    }

    /// <summary>A car's heading in degrees about the vertical, 0 along +z.</summary>
    public static float Heading(Transform t)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, RenderPose.Rotation(t));
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Where the grid-start path sets off and what it looks at all the way: behind the last box,
    /// a little to the stands' side, the grid's middle. The path is still near there at the third
    /// and fourth lights, which come back to it when the rival has no cars to present: 12 m out to
    /// the side, the nearest cars stood off the portrait picture's edge.
    /// </summary>
    public static (Vector3 Eye, Vector3 Focus)? GridPathOpening(Foundation.CircuitVO circuit)
    {
        var geometry = TrackGeometry.From(circuit, out _);
        var slots = circuit.GridPositions ?? [];
        if (geometry is null || slots.Length == 0)
        {
            return null;
        }

        var front = new Vector3(slots[0].position.Y, 0f, slots[0].position.X);
        var back = new Vector3(slots[^1].position.Y, 0f, slots[^1].position.X);
        // Along the grid itself: where the grid stands on a bend the line's heading points off it.
        var forward = front - back;
        forward = forward.LengthSquared() > 1e-3f ? Vector3.Normalize(forward) : new Vector3(geometry.Tangents[0].X, 0f, geometry.Tangents[0].Y);
        var side = new Vector3(-forward.Z, 0f, forward.X) * CircuitScenery.AwayFromPit(geometry);
        return (back - (forward * 30f) + (side * 6f) + (Vector3.UnitY * 14f), (front + back) / 2f);
    }

    /// <summary>A high view from behind the grid down the straight: the stands on one side, the pit lane and garages on the other, the gantry ahead.</summary>
    public static (Vector3 Eye, Vector3 Target)? GridView(RaceSceneRoot root)
    {
        var slots = root.Circuit.GridPositions ?? [];
        if (slots.Length == 0)
        {
            return null;
        }

        var front = slots[0].position;
        var back = slots[^1].position;
        var f = new Vector3(front.Y, 0f, front.X);
        var b = new Vector3(back.Y, 0f, back.X);
        var forward = f - b;
        forward = forward.LengthSquared() > 1e-3f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var left = new Vector3(-forward.Z, 0f, forward.X);
        var geometry = TrackGeometry.From(root.Circuit, out _);
        var away = geometry is null ? -1f : CircuitScenery.AwayFromPit(geometry);
        var middle = (f + b) / 2f;
        var eye = middle + (left * away * 10f) - (forward * 64f) + (Vector3.UnitY * 26f);
        var target = middle + (forward * 30f) - (left * away * 4f);
        return (eye, target);
    }

    /// <summary>The player's first car, or car 0 when the player has none.</summary>
    public static int PlayerCar(RaceModel model)
    {
        var id = model.PlayerModel?.Id;
        return id is not null && model.Participants.TryGetValue(id, out var player) && player.Positions.Count > 0 ? player.Positions[0] : 0;
    }
}
