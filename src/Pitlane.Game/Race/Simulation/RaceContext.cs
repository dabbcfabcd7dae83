using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Everything a race's simulation reads from outside itself: the race model, the event bus, the
/// developer switches, the race flow's step, the weather and the race's own random generator.
/// The race scene builds one per race; a headless run builds the same.
/// </summary>
public sealed class RaceContext(RaceModel raceModel, EventService events)
{
    public RaceModel RaceModel { get; } = raceModel;

    public EventService Events { get; } = events;

    public IRaceProfile Profile => RaceModel.Profile;

    public RaceTables Tables => RaceModel.Tables;

    public SimOptions Options { get; init; } = new();

    /// <summary>The generator the race re-seeds for drivers and team agents; nothing else draws from it.</summary>
    public SimRandom Random { get; } = new();

    /// <summary>The step of the race flow; the race state unless a flow says otherwise.</summary>
    public RacingState FlowState { get; set; } = RacingState.RACE;

    /// <summary>False in developer scenes that run a race without a race flow.</summary>
    public bool HasRaceFlow { get; set; } = true;

    /// <summary>The current weather's number (Sunny 0, LittleRain 1, HeavyRain 2, AfterRain 3).</summary>
    public int CurrentWeather { get; set; }

    /// <summary>Loads a tutorial race script by its resource name; null when the game has none to give.</summary>
    public Func<string, TutorialInstructions?>? LoadTutorialInstructions { get; set; }

    /// <summary>The race's weather; set by whoever draws it before the race (none: dry throughout).</summary>
    public WeatherCondition? Weather { get; set; }

    /// <summary>The race scene's skid marks and smoke; null without a scene.</summary>
    public IRaceSceneHooks? SceneHooks { get; set; }

    /// <summary>The track map, told where its watched cars are during the race; unset in a headless race.</summary>
    public IMinimapHook? MinimapHook { get; set; }

    /// <summary>The player's race rating and the race's tyre-strategy search, when the race has them.</summary>
    public RacePlayerPerfs? PlayerPerfs { get; set; }

    /// <summary>The local player's drive-mode orders, paced by simulation time; none without a player in the race.</summary>
    public PlayerCommands? PlayerCommands { get; set; }

    /// <summary>Simulated seconds since the race's first step: the clock that paces ranking announcements.</summary>
    public float SimTime { get; set; }
}
