using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>
/// A keyed record as the backend sends and stores it: members keep their insertion order, values
/// are texts, numbers, booleans, lists and nested records. Getters answer null for a missing key
/// or a value of another type, so every reader decides what stands in for an absent value.
/// </summary>
public sealed class BackendRecord
{
    private readonly JsonObject _node;

    public BackendRecord() => _node = new JsonObject();

    private BackendRecord(JsonObject node) => _node = node;

    /// <summary>Wraps a JSON object without copying it; changes go through to the node.</summary>
    public static BackendRecord Wrap(JsonObject node) => new(node ?? throw new ArgumentNullException(nameof(node)));

    /// <summary>Reads a record from JSON text; null when the text is not a JSON object.</summary>
    public static BackendRecord? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        return WireJson.ParseObject(json) is { } obj ? new BackendRecord(obj) : null;
    }

    public JsonObject Node => _node;

    public IEnumerable<string> Keys => _node.Select(p => p.Key);

    public int Count => _node.Count;

    public bool ContainsKey(string key) => _node.ContainsKey(key);

    /// <summary>True when the key is present and holds JSON null.</summary>
    public bool IsNull(string key) => _node.TryGetPropertyValue(key, out var v) && v is null;

    public string ToJson() => _node.ToJsonString(WireJson.Options);

    public override string ToString() => ToJson();

    public BackendRecord Clone() => new((JsonObject)_node.DeepClone());

    // ----- getters ---------------------------------------------------------------------------

    public string? GetString(string key) =>
        _node[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public int? GetInt(string key) => ToInt(_node[key]);

    public long? GetLong(string key) => ToLong(_node[key]);

    public float? GetFloat(string key) => ToDouble(_node[key]) is double d ? (float)d : null;

    public double? GetDouble(string key) => ToDouble(_node[key]);

    public bool? GetBool(string key) =>
        _node[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : null;

    /// <summary>
    /// A date: a number of milliseconds since 1970-01-01 UTC, or the backend's own date text
    /// (see <see cref="BackendDate"/>). Either form is accepted, the number being the usual one;
    /// a number beyond the dates a calendar can name (infinite, before 1970, after 9999) is none.
    /// </summary>
    public DateTime? GetDate(string key)
    {
        var node = _node[key];
        if (ToDouble(node) is double ms) return BackendDate.IsMilliseconds(ms) ? BackendDate.FromMilliseconds(ms) : null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && BackendDate.TryParseText(v.GetValue<string>(), out var date)) return date;
        return null;
    }

    /// <summary>The date as its number of milliseconds since 1970-01-01 UTC.</summary>
    public double? GetDateMilliseconds(string key) => GetDate(key) is DateTime d ? BackendDate.ToMilliseconds(d) : null;

    public BackendRecord? GetRecord(string key) => _node[key] is JsonObject o ? new BackendRecord(o) : null;

    /// <summary>The JSON text of a nested record, for readers that turn it into a typed record.</summary>
    public string? GetRecordJson(string key) => _node[key] is JsonObject o ? o.ToJsonString(WireJson.Options) : null;

    public IReadOnlyList<int>? GetIntList(string key) => ReadList(key, ToInt);

    public IReadOnlyList<long>? GetLongList(string key) => ReadList(key, ToLong);

    public IReadOnlyList<float>? GetFloatList(string key) => ReadList(key, n => ToDouble(n) is double d ? (float?)d : null);

    public IReadOnlyList<double>? GetDoubleList(string key) => ReadList(key, ToDouble);

    public IReadOnlyList<string>? GetStringList(string key)
    {
        if (_node[key] is not JsonArray array) return null;
        var list = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
            list.Add(v.GetValue<string>());
        }
        return list;
    }

    public IReadOnlyList<BackendRecord>? GetRecordList(string key)
    {
        if (_node[key] is not JsonArray array) return null;
        var list = new List<BackendRecord>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonObject o) return null;
            list.Add(new BackendRecord(o));
        }
        return list;
    }

    /// <summary>The raw JSON node under a key, for values whose shape varies.</summary>
    public JsonNode? GetNode(string key) => _node[key];

    // ----- setters (chainable) ----------------------------------------------------------------

    public BackendRecord Set(string key, string? value) => Put(key, value is null ? null : JsonValue.Create(value));

    public BackendRecord Set(string key, int value) => Put(key, JsonValue.Create(value));

    public BackendRecord Set(string key, long value) => Put(key, JsonValue.Create(value));

    public BackendRecord Set(string key, float value) => Put(key, JsonValue.Create(CheckFinite(value)));

    public BackendRecord Set(string key, double value) => Put(key, JsonValue.Create(CheckFinite(value)));

    public BackendRecord Set(string key, bool value) => Put(key, JsonValue.Create(value));

    /// <summary>Writes a date as milliseconds since 1970-01-01 UTC, the usual wire form.</summary>
    public BackendRecord SetDate(string key, DateTime value) => Put(key, JsonValue.Create(BackendDate.ToMilliseconds(value)));

    /// <summary>Writes a date in the backend's own date text, to the minute.</summary>
    public BackendRecord SetBackendDate(string key, DateTime value) => Put(key, JsonValue.Create(BackendDate.ToText(value)));

    public BackendRecord Set(string key, BackendRecord? value) => Put(key, value is null ? null : value._node.DeepClone());

    public BackendRecord Set(string key, IEnumerable<int> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()));

    public BackendRecord Set(string key, IEnumerable<long> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()));

    public BackendRecord Set(string key, IEnumerable<float> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(CheckFinite(v))).ToArray()));

    public BackendRecord Set(string key, IEnumerable<double> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(CheckFinite(v))).ToArray()));

    public BackendRecord Set(string key, IEnumerable<string> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()));

    public BackendRecord Set(string key, IEnumerable<BackendRecord> values) => Put(key, new JsonArray(values.Select(v => (JsonNode?)v._node.DeepClone()).ToArray()));

    public BackendRecord SetNode(string key, JsonNode? value) => Put(key, value?.DeepClone());

    public bool Remove(string key) => _node.Remove(key);

    private BackendRecord Put(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _node[key] = value;
        return this;
    }

    // ----- conversions -------------------------------------------------------------------------

    private IReadOnlyList<T>? ReadList<T>(string key, Func<JsonNode?, T?> convert) where T : struct
    {
        if (_node[key] is not JsonArray array) return null;
        var list = new List<T>(array.Count);
        foreach (var item in array)
        {
            if (convert(item) is not T value) return null;
            list.Add(value);
        }
        return list;
    }

    public static double? ToDouble(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? d
        : node is JsonValue j && j.GetValueKind() == JsonValueKind.Number ? double.Parse(j.ToJsonString(), CultureInfo.InvariantCulture)
        : null;

    public static long? ToLong(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        if (v.TryGetValue<long>(out var l)) return l;
        // A number written with a fraction part still counts when it is whole (3.0 from a float writer).
        var d = ToDouble(node);
        return d is double x && Math.Floor(x) == x && x >= long.MinValue && x <= long.MaxValue ? (long)x : null;
    }

    public static int? ToInt(JsonNode? node) => ToLong(node) is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : null;

    private static double CheckFinite(double value) =>
        double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The backend stores finite numbers only.");
}
