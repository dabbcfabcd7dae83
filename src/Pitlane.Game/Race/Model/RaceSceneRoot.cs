using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// Assembles a circuit's race and runs it: the track, the cars, the simulator, the car display,
/// the HUD and the race flow, driven with one update pass per fixed step and one late pass per
/// frame. The race scene root component holds one; headless runs and tests use it directly.
/// </summary>
public sealed class RaceSceneRoot
{
    public const float FixedStepDuration = 0.02f;

    private readonly IRaceDevice m_device;
    private float m_fadeElapsed = -1f;
    private OnSlowMotion? m_fade;
    private bool m_destroyed;

    /// <summary>
    /// The race's weather: the sequence and the two tyres on offer. The draw depends only on its
    /// seed (<see cref="WeatherSeed"/>), the circuit and the player, so the screen before the race
    /// shows the weather the race will have.
    /// </summary>
    public static WeatherCondition DrawWeather(CircuitVO circuit, int seed, int lapNb, RaceTables tables, IRaceProfile profile, int? forcedWeather = null)
    {
        var weather = new WeatherCondition();
        if (forcedWeather is { } forced)
        {
            weather.weatherId = [forced, forced];
        }
        else if (DevTools.SROptions.current.WeatherForced)
        {
            Engine.Log.Info("<color=blue>Cheat code used for Weather</color>");
            weather.weatherId = [.. DevTools.SROptions.current.weatherId];
        }

        weather.Init(circuit, lapNb, tables, profile, new SimRandom(seed));
        return weather;
    }

    /// <summary>
    /// The seed of a race's weather: the race's shared random values, which every race draws anew
    /// and both devices of a match share, as a race run alone seeds it. A race set up without them
    /// (a developer fixture) draws from its circuit.
    /// </summary>
    public static int WeatherSeed(RaceModel model, int circuitId)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.MemoryAlignedRandomPerlin.Count > 0 ? HeadlessRace.WeatherSeed(model) : circuitId;
    }

    /// <summary>Lap count of a race rejoined after a lost connection.</summary>
    public const int ReconnectionLapNb = 9;

    public RaceSceneRoot(RaceSession session, CircuitVO circuit, EventService events, IRaceDevice device, int? circuitId = null, bool reconnection = false, Engine.Transform? carsNode = null)
    {
        Session = session;
        Circuit = circuit;
        Events = events;
        m_device = device;
        var model = session.RaceModel;

        // Frame rate: 30 on a device that asked to save its battery, 60 otherwise.
        device.SetTargetFrameRate(device.ReadBatteryEco(0) == 1 ? 30 : 60);
        session.RaceModel.Paused = false;
        model.CircuitId = circuitId is > 0 ? circuitId.Value : circuit.Id;
        if (model.LapNb <= 0)
        {
            model.LapNb = circuit.LapNb;
        }

        var options = model.Options;
        DevTools.SROptions.current.CopyTo(options);
        Context = new RaceContext(model, events) { Options = options, FlowState = RacingState.FREEPRACTICE, LoadTutorialInstructions = TutorialScripts.Load };
        model.Events = events;
        model.Profile = new PlayerRaceProfile(session.PlayerModel,
            () => model.Services.TutorialState() >= (int)Player.TutorialState.DONE,
            waitsForFirstBoost: () => model.Services.TutorialState() == (int)Player.TutorialState.FIRSTRACE_PROMPT_BOOST_TO_PASS,
            advanceTutorial: model.Services.IncrementTutorialStep,
            tutoState: () => model.Services.TutorialState(),
            racingCrewLevel: model.Services.RacingCrewLevel);
        Track = new RacingTrackService(circuit, options, model);
        Track.Init();
        model.RacingTrackService = Track;

        CarDisplay = new CarDisplay(Context, carsNode);
        Cars = new RacingCarService(Context);
        Simulator = new RaceSimulator(Cars, Track);
        Commands = new PlayerCommands(Context, Cars.m_carsAI);
        Weather = DrawWeather(circuit, WeatherSeed(model, model.CircuitId), model.LapNb, model.Tables, model.Profile, session.ForcedWeather);
        Weather.RegisterEvents(Context);
        Camera = new RacingCamera(events, model, CarDisplay.Model)
        {
            CurrentWeather = () => Weather.current,
        };
        // The cinematic cameras draw from a generator of their own, so the race is the same whatever they show.
        Scenery = new SceneryCamera(events, model, CarDisplay.Model, presentationSeed: model.CircuitId) { racingCamera = Camera };
        Camera.m_sceneryCamera = Scenery;
        Fade = new FadeToBlack(events);
        Garage = new CarGarageBehaviour(events, presentationSeed: model.CircuitId)
        {
            // The player's bay, known once the teams are set.
            Paths = car => model.PlayerModel?.Id is { } id && model.Participants.TryGetValue(id, out var team)
                ? GaragePaths.For(circuit, team.index, car) ?? []
                : [],
        };
        Hud = new RacingUI(model, events, session.PlayerModel) { Device = device, Commands = Commands, Weather = Weather, GameTime = () => Context.SimTime };
        var flowServices = new RaceFlowServices(model, session.PlayerModel, Context)
        {
            Device = device,
            ReturnToHeadquarters = session.ReturnToHeadquarters,
            TutoMatchmakingDone = session.TutoMatchmakingDone is { } tutoStarted ? () => tutoStarted(events) : null,
            MatchTimeout = session.MatchTimeout,
            SimulatedSecondsPerLapLimit = session.SimulatedSecondsPerLapLimit,
        };
        var sceneServices = new RaceSceneServices(Cars, Garage, Camera, Simulator, CarDisplay, Hud);
        if (reconnection)
        {
            // A rejoined race goes straight on from where the reconnection left the race model.
            Hud.Init(Cars, Cars.m_carsAI, Camera);
            CarDisplay.DisplayCars();
            Simulator.SetLapNumber(ReconnectionLapNb);
            Flow = new RaceStateController(flowServices, sceneServices, reconnection: true);
            Hud.SwitchButtonsReconnection();
        }
        else
        {
            Flow = new RaceStateController(flowServices, sceneServices);
        }

        // A nearby race speaks to the backend's real-time relay; a device behind catches up with the
        // scene's own step, and the match messages reach the race model while the scene exists.
        // Only a racing device catches up: a host frame that comes while this device's lights are
        // still on waits for its race steps, which start the race as the host's did.
        model.CatchUpStep = () =>
        {
            if (Flow.GetCurrentState() != RacingState.RACE)
            {
                return;
            }

            Cars.UpdateCars(RaceState.FixedStep, false, false);
            events.ProcessQueue(RaceState.FixedStep);
        };
        if (model.Services.Backend is Backend.BackendClientScripts { Client: { } client } && Backend.BackendEnvironment.RealtimeConnector is { } connector)
        {
            model.CreateRealtimeSession ??= () => client.CreateRealtimeSession(connector);
        }

        model.InitListeners();
        model.OnRaceResult += LogEndHash;
        Camera.FlowState = () => Flow.GetCurrentState();
        Scenery.FlowState = Camera.FlowState;
        Camera.Init(null, Hud);
        Flow.Start();
        Rating = new RacePlayerPerfs(Context);
        model.Services.PlayerPerf = () => Rating is { } rating
            ? (rating[RaceStatType.tireManagement].baseStat, rating[RaceStatType.overtaking].baseStat, rating[RaceStatType.driverPace].baseStat)
            : null;
        model.Services.TutoTireStrat = () => Rating?.TutoTireStrat();
        events.AddListener<OnSlowMotion>(HandleSlowMotion);
        events.AddListener<OnStartGrid>(HandleStartGrid);
        events.TriggerEvent(new OnRacingSceneLoaded());
    }

    public RaceSession Session { get; }

    public CircuitVO Circuit { get; }

    public EventService Events { get; }

    public RaceContext Context { get; }

    public RacingTrackService Track { get; }

    public RacingCarService Cars { get; }

    public RaceSimulator Simulator { get; }

    /// <summary>The player's orders to their cars, given through the drivers panel.</summary>
    public PlayerCommands Commands { get; }

    public CarDisplay CarDisplay { get; }

    public WeatherCondition Weather { get; }

    public RacingCamera Camera { get; }

    public CarGarageBehaviour Garage { get; }

    public SceneryCamera Scenery { get; }

    public FadeToBlack Fade { get; }

    public RacingUI Hud { get; }

    public RaceStateController Flow { get; }

    /// <summary>The player's race rating; gone once the scene is torn down.</summary>
    public RacePlayerPerfs? Rating { get; private set; }

    public RacingState State => Flow.GetCurrentState();

    /// <summary>One fixed step of the flow.</summary>
    public void FixedStep(float delta)
    {
        if (!Flow.IsFinished)
        {
            Flow.Update(delta);
        }

        Session.RaceModel.RealtimeSession?.Tick(delta);

        Scenery.Step(delta);
        Hud.StepLights(delta);
    }

    /// <summary>One rendered frame: the slow-motion fade, then the flow's late pass.</summary>
    public void LateFrame(float frameDuration)
    {
        AdvanceFade();
        Camera.OnFrame(frameDuration);
        Fade.OnFrame(frameDuration * m_device.TimeScale, frameDuration);
        if (!Flow.IsFinished)
        {
            Flow.LateUpdate(frameDuration);
        }

        Hud.OnStepScreenFrame(frameDuration * m_device.TimeScale, frameDuration);
        Hud.OnFrame();
    }

    public void Destroy()
    {
        if (m_destroyed)
        {
            return;
        }

        m_destroyed = true;
        Rating?.DestroyRacePlayerPerfs();
        Rating = null;
        Flow.OnDestroy();
        Hud.Destroy();
        Camera.Destroy();
        Fade.Destroy();
        Session.RaceModel.OnRaceResult -= LogEndHash;
        Session.RaceModel.RemoveListeners();
        Session.RaceModel.CloseRealtimeSession();
        Session.RaceModel.Reset(true);
        Events.RemoveListener<OnSlowMotion>(HandleSlowMotion);
        Events.RemoveListener<OnStartGrid>(HandleStartGrid);
    }

    private int m_results;

    // The state once every car has its result, the same frame on both devices of a real-time
    // race: the two logs show whether they raced the same race.
    private void LogEndHash(object? sender, OnRaceResultEventArgs e)
    {
        if (++m_results == Session.RaceModel.CarCount)
        {
            Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Race end hash {0:x16} at frame {1}", HeadlessRace.StateHashOf(Context, Cars.m_carsAI), Session.RaceModel.CurrentFrame));
        }
    }

    // A new slow motion replaces a running one; the fade moves one fixed step per rendered frame.
    private void HandleSlowMotion(OnSlowMotion e)
    {
        m_fade = e;
        m_fadeElapsed = 0f;
        AdvanceFade();
    }

    private void AdvanceFade()
    {
        if (m_fade is not { } fade || m_fadeElapsed < 0f)
        {
            return;
        }

        if (m_fadeElapsed < fade.time)
        {
            m_fadeElapsed += FixedStepDuration;
            m_device.TimeScale = fade.originScale + ((fade.targetScale - fade.originScale) * Math.Min(1f, m_fadeElapsed / fade.time));
            return;
        }

        m_device.TimeScale = fade.targetScale;
        m_fade = null;
        m_fadeElapsed = -1f;
    }

    private void HandleStartGrid(OnStartGrid e) => m_device.TimeScale = 1f;
}
