namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Serialises tests that capture the race's log lines.</summary>
internal static class LogCapture
{
    public static readonly Lock Gate = new();

    /// <summary>
    /// Adds a captured line. The sink is process-wide, so races of other test classes running in
    /// parallel write into it too, from their own threads.
    /// </summary>
    public static void Keep(List<string> lines, string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
