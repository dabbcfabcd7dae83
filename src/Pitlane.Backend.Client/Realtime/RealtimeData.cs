/*
 * Holds the numbered, typed values of a real-time message in memory and converts them to and from
 * JSON. Senders fill a record through the chained setters, which share one key check and one
 * sorted store, and ToJson then writes it out, recursing into nested records. FromJson does the
 * reverse for received text and is strict: one bad member rejects the whole record. Readers use
 * the typed getters, where null covers both a missing key and a value of another type.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>
/// The keyed record of a real-time message: small whole-number keys from 1, values that are
/// 32-bit or 64-bit integers, 32-bit floats, texts or nested records. Each value keeps its type
/// on the wire ({"i":..}, {"l":..}, {"f":..}, {"s":..}, {"d":{..}}).
/// </summary>
public sealed class RealtimeData
{
    /// <summary>
    /// Sorted by number, so key 2 is written before key 10 whatever order they were set in. Values
    /// are boxed as exactly int, long, float, string or RealtimeData; ToJson throws on anything
    /// else.
    /// </summary>
    private readonly SortedDictionary<uint, object> _values = [];

    public int Count => _values.Count;

    /// <summary>
    /// Ascending, and a live view: setting or clearing values while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<uint> Keys => _values.Keys;

    public RealtimeData SetInt(uint key, int value) => Put(key, value);

    public RealtimeData SetLong(uint key, long value) => Put(key, value);

    public RealtimeData SetFloat(uint key, float value) => Put(key, value);

    public RealtimeData SetString(uint key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// Keeps the reference, so later changes to the nested record show up in this one until it is
    /// written out.
    /// </summary>
    public RealtimeData SetData(uint key, RealtimeData value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void Clear() => _values.Clear();

    /// <summary>
    /// Does not narrow: a value set with SetLong reads as null here, even when it would fit.
    /// </summary>
    public int? GetInt(uint key) => _values.TryGetValue(key, out var v) && v is int i ? i : null;

    /// <summary>A 64-bit value; a 32-bit one widens.</summary>
    public long? GetLong(uint key) => _values.TryGetValue(key, out var v) ? v switch { long l => l, int i => i, _ => null } : null;

    /// <summary>
    /// Integers are not converted; a whole number set with SetInt reads as null here.
    /// </summary>
    public float? GetFloat(uint key) => _values.TryGetValue(key, out var v) && v is float f ? f : null;

    public string? GetString(uint key) => _values.TryGetValue(key, out var v) ? v as string : null;

    public RealtimeData? GetData(uint key) => _values.TryGetValue(key, out var v) ? v as RealtimeData : null;

    private RealtimeData Put(uint key, object value)
    {
        if (key == 0) throw new ArgumentOutOfRangeException(nameof(key), "Keys start at 1.");
        // Setting a key again replaces the old value, and its type with it.
        _values[key] = value;
        return this;
    }

    public JsonObject ToJson()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in _values)
        {
            obj[key.ToString(CultureInfo.InvariantCulture)] = value switch
            {
                int i => new JsonObject { ["i"] = i },
                long l => new JsonObject { ["l"] = l },
                float f => new JsonObject { ["f"] = f },
                string s => new JsonObject { ["s"] = s },
                RealtimeData d => new JsonObject { ["d"] = d.ToJson() },
                _ => throw new InvalidOperationException(),
            };
        }
        return obj;
    }

    /// <summary>Reads the wire form; null when any member is malformed, so the whole message is dropped.</summary>
    public static RealtimeData? FromJson(JsonNode? node, int depth = 0)
    {
        // The top record is depth 0, so eight levels of nesting below it are read; a ninth gives
        // null, which fails each level above in turn.
        if (node is not JsonObject obj || depth > 8) return null;
        var data = new RealtimeData();
        foreach (var (name, member) in obj)
        {
            // NumberStyles.None takes digits only, so "+1", "-1" and " 1" are refused. "01" still
            // reads as 1, and beside a "1" the later member wins.
            if (!uint.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var key) || key == 0) return null;
            // The single property name is the type tag, so an object with none or two would be
            // ambiguous.
            if (member is not JsonObject typed || typed.Count != 1) return null;
            var (type, value) = typed.First();
            // The range test on "f" also refuses infinity and NaN, so 1e39 gives null instead of
            // an infinite float. An unknown tag gives null too.
            object? parsed = type switch
            {
                "i" => BackendRecord.ToInt(value),
                "l" => BackendRecord.ToLong(value),
                "f" => BackendRecord.ToDouble(value) is double d && Math.Abs(d) <= float.MaxValue ? (float)d : null,
                "s" => value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null,
                "d" => FromJson(value, depth + 1),
                _ => null,
            };
            if (parsed is null) return null;
            data._values[key] = parsed;
        }
        return data;
    }
}
