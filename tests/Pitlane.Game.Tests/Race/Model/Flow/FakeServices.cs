/*
 * Lets race tests run without real analytics or a network: one class records analytics events, the
 * other answers requests from JSON texts keyed by service id. Replies arrive through the callback
 * before Send returns, so a caller must be ready for its answer while still inside the call.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Race.Model.Flow;

/// <summary>Analytics events kept in order with their parameters.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = [];

    /// <summary>
    /// The pairs are copied into a new dictionary, so later changes to the caller's list do not
    /// reach the record. Null gives an empty dictionary; a repeated key throws.
    /// </summary>
    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Events.Add((name, (parameters ?? []).ToDictionary(p => p.Key, p => p.Value)));

    public void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetCurrentState(string state)
    {
    }
}

/// <summary>A backend that answers each service id with a fixed script-data record, at once.</summary>
internal sealed class ScriptedBackend(Dictionary<string, string> replies) : IScriptBackend
{
    public List<ScriptRequest> Sent { get; } = [];

    public bool IsAvailable => true;

    public bool IsConnected => true;

    public bool IsAuthenticated => true;

    public void Reconnect()
    {
    }

    public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply) =>
        onReply(new AuthenticationReply(false, null, null, "device", "Device", false));

    public void Send(ScriptRequest request, Action<ScriptReply> onReply)
    {
        Sent.Add(request);
        // A request without a service id is looked up as an empty string, and an id with no
        // scripted reply gets an error reply, not an exception.
        var id = request.Attributes.GetString(ScriptRequest.ServiceIdKey) ?? "";
        onReply(replies.TryGetValue(id, out var json)
            ? new ScriptReply(false, null, BackendRecord.Parse(json))
            : ScriptReply.LocalError("error", "no reply for " + id));
    }

    public void Disconnect()
    {
    }
}
