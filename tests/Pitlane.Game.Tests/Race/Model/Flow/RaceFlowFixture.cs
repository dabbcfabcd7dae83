/*
 * Builds one local race from game data, a player record and a circuit, and drives its
 * RaceSceneRoot by hand in place of a frame loop. The constructor only puts the scene together;
 * race time moves when a test calls Step or RunUntil. Every Step is a fixed pass, then a late pass
 * of the same duration, then a look at the root's state, so States and Steps always agree with
 * each other. A test that calls Root directly moves the scene without moving either of them.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Flow;

/// <summary>A race of the shipped game data on a shipped circuit, run headless through the race scene root.</summary>
internal sealed class RaceFlowFixture
{
    private static readonly Lazy<string> GameData = new(() => File.ReadAllText(Repository("tools", "Pitlane.Tools", "Race", "fixture-game-data.json")));
    private static readonly Lazy<string> ShippedGameData = new(() => File.ReadAllText(Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json")));
    /// <summary>
    /// Read on first use and then shared by all fixtures of the test process, so a test that
    /// changed a CircuitVO would change it for the tests after it.
    /// </summary>
    private static readonly Lazy<CircuitVO[]> Circuits = new(() => CircuitsFile.ReadFile(Repository("data", "Circuits.json")));

    public RaceFlowFixture(int laps = 1, string circuit = "Yas_Marina", Action<RaceModel>? configure = null, RaceModelServices? services = null, QuietRaceDevice? device = null, float matchTimeout = 60f, GameMode mode = GameMode.RACE, float lapLimit = 300f, bool reconnection = false, Action<JsonObject>? player = null, Action<PlayerModel>? profile = null, bool shippedData = false, int seed = 7)
    {
        var (tables, model) = RaceGameData.Read(shippedData ? ShippedGameData.Value : GameData.Value);
        if (services is not null)
        {
            model.Services = services;
        }

        // Runs after the services are set, so it can still replace them, and before the session is
        // built from the model.
        configure?.Invoke(model);
        var racer = JsonNode.Parse(File.ReadAllText(Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();
        racer["laps"] = laps;
        racer["gameMode"] = mode.ToString();
        player?.Invoke(racer);
        Session = RaceSession.LocalRace(racer, tables, model, seed: seed);
        // The first session is needed only for the player model that LocalRace makes from the
        // record; this second one takes over the same race model with the limits the test chose.
        Session = new RaceSession(model, Session.PlayerModel)
        {
            ReturnToHeadquarters = Messages.Add,
            MatchTimeout = matchTimeout,
            SimulatedSecondsPerLapLimit = lapLimit,
        };
        // The last chance to alter the player before the scene root is built from the session.
        profile?.Invoke(Session.PlayerModel);
        Device = device ?? new QuietRaceDevice();
        Events = new EventService();
        Circuit = Circuits.Value.Single(c => c.SceneName == circuit);
        Root = new RaceSceneRoot(Session, Circuit, Events, Device, reconnection: reconnection);
    }

    public RaceSession Session { get; }

    public RaceModel Model => Session.RaceModel;

    public QuietRaceDevice Device { get; }

    public EventService Events { get; }

    public CircuitVO Circuit { get; }

    public RaceSceneRoot Root { get; }

    public List<string> Messages { get; } = [];

    /// <summary>Each state the flow reported, in order, with the fixed step it began on.</summary>
    public List<(RacingState State, int Step)> States { get; } = [];

    public int Steps { get; private set; }

    /// <summary>Fixed steps (a late pass after each) until the state is reached or the step budget runs out.</summary>
    public bool RunUntil(RacingState state, int maxSteps = 400_000)
    {
        // Notes the state already reached before any step, so the first entry of States is the one
        // the scene was built in. The budget counts steps since construction, not since this call:
        // after 300,000 steps the default leaves 100,000.
        Record();
        while (Root.State != state && Steps < maxSteps)
        {
            Step();
        }

        return Root.State == state;
    }

    public void Step()
    {
        Root.FixedStep(RaceSceneRoot.FixedStepDuration);
        Root.LateFrame(RaceSceneRoot.FixedStepDuration);
        Steps++;
        Record();
    }

    private void Record()
    {
        var state = Root.State;
        // Only a change adds an entry. A state entered and left within one step is not seen.
        if (States.Count == 0 || States[^1].State != state)
        {
            States.Add((state, Steps));
        }
    }

    public static string Repository(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' folder to the one holding the solution file; past the
        // drive's root dir is null and the return below throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine([dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), .. parts]);
    }
}
