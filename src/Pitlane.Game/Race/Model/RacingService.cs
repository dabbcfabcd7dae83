using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The one scene component of a circuit scene that assembles and runs the race, from the race
/// session the headquarters handed over.
/// </summary>
public sealed class RacingService : Component
{
    public const string CarsNodeName = "Cars";

    /// <summary>The circuit this scene races on; set before the component's object is activated.</summary>
    public CircuitVO? Circuit { get; set; }

    /// <summary>The race to run; <see cref="RaceSession.Current"/> when not set.</summary>
    public RaceSession? Session { get; set; }

    public RaceSceneRoot? Root { get; private set; }

    private RacingState m_reportedState;
    private bool m_holding;
    private int m_lightsSeen;
    private bool m_lastMetresSeen;
    private bool m_fadeSeen;
    private bool m_stopOrdered;
    private bool m_garageStarted;
    private bool m_opened;
    private int m_framesInView;

    /// <summary>A developer fixture stopped the race where it opened.</summary>
    public bool Holding => m_holding;

    protected override void Awake()
    {
        var session = Session ?? RaceSession.Current ?? RaceSession.FromApplicationManager();
        if (Circuit is not { } circuit || session is null)
        {
            Log.Error("RacingService - the circuit scene has no race to run (no circuit or no race session).");
            return;
        }

        Application.KeepScreenAwake = true;
        var events = EventService.Instance ?? new SceneObject("EventService").AddComponent<EventService>();
        var handover = Objects.FindFirst<SceneTransitionController>();
        // The cars live under their own node, in car-index order.
        var cars = new SceneObject(CarsNodeName, Transform);
        Root = new RaceSceneRoot(session, circuit, events, session.Device ?? new EngineRaceDevice(), handover?.m_raceID,
            Backend.ApplicationManager.instance?.reconnection ?? false, cars.Transform);
    }

    // A developer fixture may open the race further on: the race runs there at once, unseen.
    protected override void Start()
    {
        if (Root?.Session.FrameTimes == true && Camera.Main is { } camera)
        {
            Application.TargetFrameRate = 0;
            var probe = camera.SceneObject.AddComponent<Engine.Rendering.Gallery.FrameTimeProbe>();
            probe.Label = Circuit?.SceneName ?? "Race";
            probe.ReportEvery = 600;
        }

        var rigs = Objects.FindAll<Scene.RaceCameraRig>();
        if (Root is { } built)
        {
            foreach (var rig in rigs)
            {
                rig.Attach(built);
            }

            SceneObject.GetComponent<Scene.MinimapView>()?.Attach(built);
        }

        if (Root is not { Session.OpenAt: { } openAt } root)
        {
            return;
        }

        var events = root.Events;
        var model = root.Session.RaceModel;
        var braking = 0;
        events.AddListener<OnRacingLightTurningOn>(CountLight);
        events.AddListener<OnLastMetersReached>(SeeLastMetres);
        events.AddListener<OnFadeToBlack>(SeeFade);
        const int limit = 60_000;
        for (var step = 0; step < limit && !root.Flow.IsFinished; step++)
        {
            root.FixedStep(Time.FixedDeltaTime);
            root.LateFrame(Time.FixedDeltaTime);
            foreach (var rig in rigs)
            {
                rig.Follow(root);
            }

            events.ProcessQueue(Time.FixedDeltaTime);
            if (Reached(openAt, root, model, ref braking))
            {
                Log.Info("RacingService - the race opens at \"" + openAt + "\" after " + step + " steps");
                Open(root);
                return;
            }
        }

        Log.Warning("RacingService - the race never reached \"" + openAt + "\"");
    }

    // The fixture's camera and hold, once the race stands where it opens.
    private void Open(RaceSceneRoot root)
    {
        var events = root.Events;
        events.RemoveListener<OnRacingLightTurningOn>(CountLight);
        events.RemoveListener<OnLastMetersReached>(SeeLastMetres);
        events.RemoveListener<OnFadeToBlack>(SeeFade);
        m_holding = root.Session.HoldAtOpening;
        m_opened = true;
        var camera = root.Camera;
        switch (root.Session.OpenCamera)
        {
            case "far":
                camera.m_distance = camera.m_maxDistance;
                break;
            case "top":
                camera.m_allowedToDoubleTap = true;
                camera.DoubleTapped(true);
                break;
        }
    }

    // The fixture's switches between the orbit and the top view, as the minimap and a tap make them.
    private void SwitchViewWhenDue(RaceSceneRoot root)
    {
        if (!m_opened || root.Session.TopViewEvery <= 0 || ++m_framesInView < root.Session.TopViewEvery)
        {
            return;
        }
        m_framesInView = 0;
        var camera = root.Camera;
        camera.m_allowedToDoubleTap = true;
        camera.DoubleTapped(!camera.TopViewUI);
    }

    private void CountLight(OnRacingLightTurningOn e) => m_lightsSeen = e.index + 1;

    private void SeeLastMetres(OnLastMetersReached e) =>
        m_lastMetresSeen |= Root is { State: RacingState.RACE } root && (e.isMyCar || e.indexCar == Scene.RaceCameraRig.PlayerCar(root.Session.RaceModel));

    private void SeeFade(OnFadeToBlack e) => m_fadeSeen = true;

    private bool Reached(string openAt, RaceSceneRoot root, RaceModel model, ref int braking)
    {
        var ai = root.Cars.m_carsAI;
        if (openAt.StartsWith("grid-light", StringComparison.Ordinal) && int.TryParse(openAt.AsSpan(10), out var light))
        {
            // Half a second into the light's shot.
            braking = m_lightsSeen > light ? braking + 1 : 0;
            return braking > 25;
        }

        switch (openAt)
        {
            case "garage":
                // The cars standing in their bay under the garage's first camera.
                return root.Garage.m_virtualCam.Length > 0 && root.Garage.SwitchVirtualCamera(0);
            case "garage-out":
                // The garage clip started by hand (the race's garage step starts it only as the
                // first race's tutorial ends), three seconds on: the cars in the lane.
                if (!m_garageStarted)
                {
                    m_garageStarted = true;
                    root.Garage.PlayStartupAnimation();
                }

                root.Garage.Run(Time.FixedDeltaTime);
                return ++braking > 150;
            case "qualif-patrol":
                // A second and a half into the practice run, on the patrol still.
                braking = root.State == RacingState.FREEPRACTICE && root.Scenery.qualifAnimator is { CurrentState: Scene.RaceCameraRig.QualifPatrolState } patrol
                    && !patrol.IsTriggerSet(root.Scenery.toCarGroupCamTrigger) ? braking + 1 : 0;
                return braking > 75;
            case "qualif-group":
                // Two seconds after the car group took over from the patrol.
                braking = root.State == RacingState.FREEPRACTICE && root.Scenery.qualifAnimator is { } qualif
                    && (qualif.IsTriggerSet(root.Scenery.toCarGroupCamTrigger) || qualif.CurrentState == Scene.RaceCameraRig.QualifCarGroupState) ? braking + 1 : 0;
                return braking > 100;
            case "grid-start":
                braking = m_lightsSeen >= 5 ? braking + 1 : 0;
                return braking > 60;
            case "fade":
                return m_fadeSeen && root.Fade.Alpha >= 1f;
            case "finish":
                // The followed car a few metres from the line, after its last metres were announced.
                var mine = Scene.RaceCameraRig.PlayerCar(model);
                var slots = root.Circuit.GridPositions ?? [];
                if (!m_lastMetresSeen || slots.Length == 0)
                {
                    return false;
                }

                var at = model.MemoryAlignedCars[mine].position;
                var line = slots[0].position;
                return MathF.Sqrt(((at.x - line.X) * (at.x - line.X)) + ((at.y - line.Y) * (at.y - line.Y))) < 14f;
            case "grid":
                return root.State == RacingState.COUNTDOWN;
            case "race":
                // A few seconds after the lights, the field still close together.
                braking = root.State == RacingState.RACE ? braking + 1 : 0;
                return braking > 240;
            case "pitbox":
                // Two seconds into a stop of the player's first car.
                braking = OrderStop(root) && root.Hud.m_driversPanel is Hud.Drivers.DriversPanelController { } panel && panel.InPitStop[0] ? braking + 1 : 0;
                return braking > 100;
            case "pit-entry":
                // The car down the pit lane a second after the entry camera took it.
                braking = OrderStop(root) && root.Scenery.pitStopLaneCam is { Enabled: true } ? braking + 1 : 0;
                return braking > 50;
            case "pit-exit":
                // The car a second and a half out of its box under the exit camera.
                braking = OrderStop(root) && root.Scenery.pitStopLaneCam2 is { Enabled: true } ? braking + 1 : 0;
                return braking > 75;
            case "pit-passed":
                return PassedPitEntrance(root, ref braking);
            case "lap2":
                var car = Scene.RaceCameraRig.PlayerCar(model);
                if (root.State != RacingState.RACE || car >= ai.m_currentLapNb.Length || ai.m_currentLapNb[car] < 1)
                {
                    return false;
                }

                // Into the first corner where the followed car brakes.
                braking = model.MemoryAlignedCars[car].brake > 0f ? braking + 1 : 0;
                return braking > 4;
            default:
                return true;
        }
    }

    // The player's first car on the lap before the last, past its pit entrance, with a stop
    // ordered at the end of its entry window: within the driver's reaction, too late to be made.
    private bool PassedPitEntrance(RaceSceneRoot root, ref int braking)
    {
        if (root.State != RacingState.RACE || root.Hud.m_driversPanel is not Hud.Drivers.DriversPanelController panel || panel.m_slots[0].m_driverPanel is not { ActiveSelf: true }
            || root.Session.RaceModel.RacingTrackService is not { } track)
        {
            return false;
        }

        var ai = root.Cars.m_carsAI;
        var car = panel.m_carIndex[0];
        if (ai.m_currentLapNb[car] + 2 != ai.m_lapNb || ai.PitStopLane[car])
        {
            return false;
        }

        var windowEnd = track.Label(root.Session.RaceModel.MemoryAlignedRacingLines[car], track.PitStopInfos.m_pitStopEntrance + Hud.Drivers.DriversPanelController.PitEntryWindow);
        if (!m_stopOrdered && ai.m_progressDistance[car] >= windowEnd - 3f)
        {
            m_stopOrdered = true;
            panel.PitStop(0);
            panel.SwitchTire(0, 1);
        }

        braking = m_stopOrdered && ai.m_progressDistance[car] > windowEnd + 15f ? braking + 1 : 0;
        return braking > 1;
    }

    // A stop of the player's first car, ordered through its panel once the panel shows; true once ordered.
    private bool OrderStop(RaceSceneRoot root)
    {
        if (root.State != RacingState.RACE || root.Hud.m_driversPanel is not Hud.Drivers.DriversPanelController panel)
        {
            return false;
        }

        if (!m_stopOrdered && panel.m_slots[0].m_driverPanel is { ActiveSelf: true })
        {
            m_stopOrdered = true;
            panel.PitStop(0);
            panel.SwitchTire(0, 1);
        }

        return m_stopOrdered;
    }

    protected override void FixedUpdate()
    {
        if (m_holding)
        {
            // The race stands still; the camera still answers the pointer.
            Root?.Camera.UpdateCamera(Time.FixedDeltaTime);
            return;
        }

        Root?.FixedStep(Time.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (Root is null)
        {
            return;
        }

        Root.Camera.UpdateTouches();
        SwitchViewWhenDue(Root);
        if (m_holding)
        {
            // Held for a picture: only the camera moves, and the grid's panels follow it.
            Root.Camera.OnFrame(Time.UnscaledDeltaTime);
            if (Root.State == RacingState.COUNTDOWN)
            {
                Root.Hud.DisplayGridHUD(0f);
            }

            return;
        }

        Root.LateFrame(Time.UnscaledDeltaTime);
        if (Root.State != m_reportedState)
        {
            m_reportedState = Root.State;
            Log.Info("RacingService - race state " + m_reportedState);
        }
    }

    protected override void OnDestroy() => Root?.Destroy();
}
