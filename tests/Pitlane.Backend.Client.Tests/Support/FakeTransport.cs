/*
 * Replaces the network with links held in memory. Connecting creates a link and keeps it in the
 * transport's list, the link stores what the client sends as parsed JSON, and the test answers
 * through the callbacks the client handed to Start. Start must therefore run before a message is
 * delivered.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Tests.Support;

/// <summary>A transport whose links record what the client sends and let the test answer.</summary>
public sealed class FakeTransport : IBackendTransport
{
    public List<FakeLink> Links { get; } = [];

    public bool Reachable { get; set; } = true;

    /// <summary>
    /// Throws while no connection has been made yet, since the list is then empty.
    /// </summary>
    public FakeLink Last => Links[^1];

    public Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken)
    {
        // The failure travels in the task, so the caller meets it when awaiting, and no link is
        // recorded.
        if (!Reachable) return Task.FromException<IBackendLink>(new IOException("unreachable"));
        var link = new FakeLink();
        Links.Add(link);
        return Task.FromResult<IBackendLink>(link);
    }
}

public sealed class FakeLink : IBackendLink
{
    private Action<string>? _onMessage;
    private Action? _onClosed;

    public List<JsonObject> Sent { get; } = [];

    public bool IsClosed { get; private set; }

    public bool Send(string message)
    {
        if (IsClosed) return false;
        Sent.Add((JsonObject)JsonNode.Parse(message)!);
        return true;
    }

    public void Start(Action<string> onMessage, Action onClosed)
    {
        _onMessage = onMessage;
        _onClosed = onClosed;
    }

    /// <summary>Delivers a message as if the backend had sent it.</summary>
    public void Receive(JsonObject message) => _onMessage!(message.ToJsonString());

    /// <summary>
    /// The request's id is copied so the reply can be matched to it. The error flag follows from
    /// whether errors were given. A JSON node can have only one parent, so pass objects that are
    /// not already part of another one.
    /// </summary>
    public void Reply(JsonObject request, JsonObject? scriptData = null, JsonObject? errors = null) => Receive(new JsonObject
    {
        ["t"] = "reply",
        ["id"] = request["id"]!.GetValue<long>(),
        ["error"] = errors is not null,
        ["errors"] = errors,
        ["scriptData"] = scriptData,
    });

    public void DropFromServer()
    {
        IsClosed = true;
        _onClosed?.Invoke();
    }

    /// <summary>
    /// Only sets the flag; the closed callback runs when the server side drops the link.
    /// </summary>
    public void Close() => IsClosed = true;

    public void Dispose() => IsClosed = true;
}
