/*
 * Passes each message with its level name to Logged's subscribers on the caller's thread; without
 * subscribers the message is dropped.
 */
namespace Pitlane.Game.Foundation;

internal static class FoundationLog
{
    public static event Action<string, string>? Logged;

    public static void Info(string message) => Logged?.Invoke("Info", message);

    public static void Warning(string message) => Logged?.Invoke("Warning", message);

    public static void Error(string message) => Logged?.Invoke("Error", message);
}
