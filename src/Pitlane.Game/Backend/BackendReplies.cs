using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>The one way every reply handler reports a failed request.</summary>
internal static class BackendReplies
{
    /// <summary>Logs the errors after the prefix and counts a time-out for analytics.</summary>
    public static void ReportError(ScriptReply reply, string prefix)
    {
        var text = reply.ErrorsJson;
        BackendEnvironment.Log.Error(prefix + text);
        if (text.Contains("timeout", StringComparison.Ordinal))
        {
            BackendEnvironment.Analytics.SendEvent("Timeout");
        }
    }
}
