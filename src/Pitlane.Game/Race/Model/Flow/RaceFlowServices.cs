using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// What the race flow reads and calls outside the race scene: the race and the player's profile,
/// the simulation's context, the event bus, the device (settings, frame rate, sounds, time scale),
/// the tutorial progress, analytics and the way back to the headquarters. The race scene root
/// fills it from the game's services; tests fill it with their own.
/// </summary>
public sealed class RaceFlowServices
{
    public RaceFlowServices(RaceModel raceModel, PlayerModel playerModel, RaceContext context)
    {
        RaceModel = raceModel;
        PlayerModel = playerModel;
        Context = context;
    }

    public RaceModel RaceModel { get; }

    public PlayerModel PlayerModel { get; }

    public RaceContext Context { get; }

    public EventService Events => Context.Events;

    public SimOptions Options => Context.Options;

    public IRaceDevice Device { get; init; } = new QuietRaceDevice();

    /// <summary>The game's services the race model reports to, which the flow reads too.</summary>
    public RaceModelServices Game => RaceModel.Services;

    /// <summary>Leaves the race for the headquarters with a message for the player.</summary>
    public Action<string> ReturnToHeadquarters { get; init; } = _ => { };

    /// <summary>
    /// Simulated seconds a lap may take at most: a practice run or a race that has not ended by
    /// then ends with the cars still out unplaced, so a car that can never finish ends its race
    /// instead of holding the game.
    /// </summary>
    public float SimulatedSecondsPerLapLimit { get; init; } = 300f;

    /// <summary>Seconds the garage waits for a match before giving up.</summary>
    public float MatchTimeout { get; init; } = 60f;

    /// <summary>Whether a tutorial race-start menu is in the scene, and its matchmaking-done hook.</summary>
    public Action? TutoMatchmakingDone { get; init; }
}

/// <summary>The device facts and settings the race flow touches.</summary>
public interface IRaceDevice
{
    /// <summary>The local setting "BatteryEco" read with the given default.</summary>
    int ReadBatteryEco(int defaultValue);

    void WriteBatteryEco(int value);

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>The duration of the last rendered frame, unscaled.</summary>
    float LastFrameDuration { get; }

    float TimeScale { get; set; }

    void PlaySound(string name, float volume);

    /// <summary>Starts a music track looping; the music manager applies the player's music volume.</summary>
    void PlayMusicLoop(string name, float volume);
}

/// <summary>A device with no settings store, no sound and a steady 60 frames per second.</summary>
public sealed class QuietRaceDevice : IRaceDevice
{
    public int? BatteryEco { get; set; }

    public int TargetFrameRate { get; private set; }

    public float LastFrameDuration { get; set; } = 1f / 60f;

    public float TimeScale { get; set; } = 1f;

    public List<(string Name, float Volume)> Sounds { get; } = [];

    public int ReadBatteryEco(int defaultValue) => BatteryEco ?? defaultValue;

    public void WriteBatteryEco(int value) => BatteryEco = value;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public List<(string Name, float Volume)> Music { get; } = [];

    public void PlaySound(string name, float volume) => Sounds.Add((name, volume));

    public void PlayMusicLoop(string name, float volume) => Music.Add((name, volume));
}
