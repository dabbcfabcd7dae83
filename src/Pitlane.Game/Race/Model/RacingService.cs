using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The one scene component of a circuit scene that assembles and runs the race, from the race
/// session the headquarters handed over. It owns the race-wide pause flag.
/// </summary>
public sealed class RacingService : Component
{
    /// <summary>The race is paused: every race step skips the simulation.</summary>
    public static bool m_pause;

    public const string CarsNodeName = "Cars";

    /// <summary>The circuit this scene races on; set before the component's object is activated.</summary>
    public CircuitVO? Circuit { get; set; }

    /// <summary>The race to run; <see cref="RaceSession.Current"/> when not set.</summary>
    public RaceSession? Session { get; set; }

    public RaceSceneRoot? Root { get; private set; }

    private RacingState m_reportedState;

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

        if (Root is not { Session.OpenAt: { } openAt } root)
        {
            return;
        }

        var events = root.Events;
        var model = root.Session.RaceModel;
        var braking = 0;
        const int limit = 60_000;
        for (var step = 0; step < limit && !root.Flow.IsFinished; step++)
        {
            root.FixedStep(Time.FixedDeltaTime);
            root.LateFrame(Time.FixedDeltaTime);
            events.ProcessQueue(Time.FixedDeltaTime);
            if (Reached(openAt, root, model, ref braking))
            {
                Log.Info("RacingService - the race opens at \"" + openAt + "\" after " + step + " steps");
                return;
            }
        }

        Log.Warning("RacingService - the race never reached \"" + openAt + "\"");
    }

    private static bool Reached(string openAt, RaceSceneRoot root, RaceModel model, ref int braking)
    {
        var ai = root.Cars.m_carsAI;
        switch (openAt)
        {
            case "grid":
                return root.State == RacingState.COUNTDOWN;
            case "race":
                // A few seconds after the lights, the field still close together.
                braking = root.State == RacingState.RACE ? braking + 1 : 0;
                return braking > 240;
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

    protected override void FixedUpdate() => Root?.FixedStep(Time.FixedDeltaTime);

    protected override void LateUpdate()
    {
        if (Root is null)
        {
            return;
        }

        Root.Camera.m_touch.Clear();
        for (var i = 0; i < Input.TouchCount; i++)
        {
            Root.Camera.m_touch.Add(Input.GetTouch(i).Position);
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
