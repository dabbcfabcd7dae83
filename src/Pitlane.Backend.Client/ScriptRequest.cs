using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>
/// A script event request: the event key names the server script, "serviceId" the operation, and
/// the arguments are further attributes or one "data" record. Attributes keep the order they are
/// set in, which is the order they travel in.
/// </summary>
public sealed class ScriptRequest
{
    public const string ServiceIdKey = "serviceId";
    public const string DataKey = "data";

    private readonly BackendRecord _attributes = new();

    public ScriptRequest(string eventKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventKey);
        EventKey = eventKey;
    }

    public string EventKey { get; }

    /// <summary>Milliseconds to wait for the reply before the request fails with a time-out; null is the client's default.</summary>
    public int? MaxResponseTimeMs { get; private set; }

    public BackendRecord Attributes => _attributes;

    public ScriptRequest SetServiceId(string serviceId) => Set(ServiceIdKey, serviceId);

    public ScriptRequest Set(string key, string value) { _attributes.Set(key, value); return this; }

    public ScriptRequest Set(string key, int value) { _attributes.Set(key, value); return this; }

    public ScriptRequest Set(string key, long value) { _attributes.Set(key, value); return this; }

    public ScriptRequest Set(string key, double value) { _attributes.Set(key, value); return this; }

    public ScriptRequest Set(string key, bool value) { _attributes.Set(key, value); return this; }

    public ScriptRequest Set(string key, IEnumerable<int> values) { _attributes.Set(key, values); return this; }

    public ScriptRequest Set(string key, IEnumerable<long> values) { _attributes.Set(key, values); return this; }

    public ScriptRequest Set(string key, IEnumerable<double> values) { _attributes.Set(key, values); return this; }

    public ScriptRequest Set(string key, IEnumerable<string> values) { _attributes.Set(key, values); return this; }

    public ScriptRequest Set(string key, BackendRecord record) { _attributes.Set(key, record); return this; }

    public ScriptRequest Set(string key, IEnumerable<BackendRecord> records) { _attributes.Set(key, records); return this; }

    /// <summary>The one keyed "data" record; an empty record is still sent as "data" with no keys.</summary>
    public ScriptRequest SetData(BackendRecord data) => Set(DataKey, data);

    /// <summary>"data" as a list of records, which one save request uses.</summary>
    public ScriptRequest SetData(IEnumerable<BackendRecord> data) => Set(DataKey, data);

    public ScriptRequest SetMaxResponseTime(int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(milliseconds);
        MaxResponseTimeMs = milliseconds;
        return this;
    }

    internal JsonObject AttributesNode => _attributes.Node;
}
