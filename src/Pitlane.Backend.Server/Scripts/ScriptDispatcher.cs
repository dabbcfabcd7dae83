using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Server.Scripts;

/// <summary>A handler's answer: the script data of the reply (null for none).</summary>
public delegate BackendRecord? ScriptHandler(ScriptContext context);

/// <summary>
/// Routes script requests by (event key, service id) to their handlers. A handler names the
/// attributes it takes; the dispatcher refuses any request whose attributes do not fit before the
/// handler runs. Own-script events register with no service id.
/// </summary>
public sealed class ScriptDispatcher
{
    /// <summary>The service-id attribute names the game uses (one script spells it with a capital D).</summary>
    public static readonly IReadOnlyList<string> ServiceIdKeys = [ScriptRequest.ServiceIdKey, "serviceID"];

    private readonly Dictionary<(string EventKey, string? ServiceId), Route> _routes = [];

    /// <param name="ordered">
    /// The request's pushes must leave in the order its writes were stored (team chat, alliance
    /// and card-request pushes): such requests run and push one at a time.
    /// </param>
    public void Register(string eventKey, string? serviceId, RecordSchema attributes, ScriptHandler handler, bool ordered = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventKey);
        ArgumentNullException.ThrowIfNull(attributes);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_routes.TryAdd((eventKey, serviceId), new Route(attributes, handler, ordered)))
            throw new InvalidOperationException($"A handler for {eventKey}/{serviceId ?? "-"} is already registered.");
    }

    public bool IsRegistered(string eventKey, string? serviceId) => _routes.ContainsKey((eventKey, serviceId));

    public IEnumerable<(string EventKey, string? ServiceId)> Routes => _routes.Keys;

    /// <summary>Finds the handler and checks the attributes; throws <see cref="ScriptException"/> when either fails.</summary>
    internal (ScriptHandler Handler, bool Ordered) Resolve(string eventKey, JsonObject attributes)
    {
        string? serviceId = null;
        string? serviceKey = null;
        foreach (var key in ServiceIdKeys)
        {
            if (!attributes.TryGetPropertyValue(key, out var node)) continue;
            if (serviceKey is not null) throw new ScriptException("serviceId", "given twice");
            if (ValueRule.Text(64, allowEmpty: false).Check(node, key) is string error) throw new ScriptException("serviceId", error);
            serviceId = node!.GetValue<string>();
            serviceKey = key;
        }
        if (!_routes.TryGetValue((eventKey, serviceId), out var route))
            throw new ScriptException("script", $"unknown request {eventKey}{(serviceId is null ? "" : "/" + serviceId)}");
        var others = new JsonObject();
        foreach (var (key, value) in attributes)
        {
            if (key != serviceKey) others[key] = value?.DeepClone();
        }
        if (route.Attributes.Check(others, "") is string problem) throw new ScriptException("attributes", problem);
        return (route.Handler, route.Ordered);
    }

    private sealed record Route(RecordSchema Attributes, ScriptHandler Handler, bool Ordered);
}
