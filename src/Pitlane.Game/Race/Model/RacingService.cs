using Pitlane.Engine;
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
