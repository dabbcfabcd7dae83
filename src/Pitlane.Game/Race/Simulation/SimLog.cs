namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Where the race writes its log lines. The simulation knows no engine, so the host (the game,
/// the headless runner or a test) decides where the lines go by setting <see cref="Sink"/>.
/// </summary>
public static class SimLog
{
    /// <summary>Receives (level, message); null drops the line.</summary>
    public static Action<string, string>? Sink { get; set; }

    /// <summary>
    /// Whether anyone takes the lines: a line made of numbers is built only then, as a race with
    /// no log (the headless runner, the benchmarks) would otherwise allocate it in its steps.
    /// </summary>
    public static bool Enabled => Sink is not null;

    public static void Info(string message) => Sink?.Invoke("Info", message);

    public static void Warning(string message) => Sink?.Invoke("Warning", message);

    public static void Error(string message) => Sink?.Invoke("Error", message);
}
