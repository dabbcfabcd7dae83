using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>The script requests of the player services in the backend's one form.</summary>
internal static class BackendRequests
{
    public static ScriptRequest Script(string eventKey, string? serviceId)
    {
        var request = new ScriptRequest(eventKey);
        if (serviceId is not null)
        {
            request.SetServiceId(serviceId);
        }

        return request;
    }

    /// <summary>Adds the one "data" attribute most requests carry.</summary>
    public static ScriptRequest WithData(this ScriptRequest request, JsonNode data)
    {
        request.Attributes.SetNode(ScriptRequest.DataKey, data);
        return request;
    }
}
