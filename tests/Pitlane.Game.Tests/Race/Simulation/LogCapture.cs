namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Serialises tests that capture the race's log lines.</summary>
internal static class LogCapture
{
    public static readonly Lock Gate = new();
}
