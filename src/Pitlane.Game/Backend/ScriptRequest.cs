using System.Text.Json.Nodes;

namespace Pitlane.Game.Backend;

/// <summary>
/// One script event for the backend: the event key names the server script, "serviceId" the
/// operation, and the attributes follow in the order they were added.
/// </summary>
public sealed class ScriptRequest
{
    public ScriptRequest(string eventKey, string? serviceId)
    {
        EventKey = eventKey;
        ServiceId = serviceId;
    }

    public string EventKey { get; }

    public string? ServiceId { get; }

    public JsonObject Attributes { get; } = [];

    /// <summary>Adds the one keyed "data" record most requests carry.</summary>
    public ScriptRequest WithData(JsonNode data)
    {
        Attributes["data"] = data;
        return this;
    }
}
