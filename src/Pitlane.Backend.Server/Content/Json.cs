using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Server.Content;

/// <summary>Small readers of content records; a member of the wrong kind reads as missing.</summary>
internal static class Json
{
    public static double? Number(JsonNode? record, string key) => record is JsonObject o ? Pitlane.Backend.Client.BackendRecord.ToDouble(o[key]) : null;

    /// <summary>
    /// The range test precedes the cast, so 5.0 gives 5, while 5.5 and 3000000000 give null instead
    /// of being truncated or overflowing.
    /// </summary>
    public static int? Int(JsonNode? record, string key) =>
        Number(record, key) is double d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;

    public static string? Text(JsonNode? record, string key) =>
        record is JsonObject o && o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// True even when the member's value is JSON null, which the other readers cannot tell from a
    /// missing key.
    /// </summary>
    public static bool Has(JsonNode? record, string key) => record is JsonObject o && o.ContainsKey(key);

    public static JsonArray? List(JsonNode? record, string key) => record is JsonObject o ? o[key] as JsonArray : null;

    public static JsonObject? Object(JsonNode? record, string key) => record is JsonObject o ? o[key] as JsonObject : null;

    /// <summary>The numbers of a list; null when the list is missing or holds anything else.</summary>
    public static List<double>? Numbers(JsonNode? record, string key)
    {
        if (List(record, key) is not JsonArray array) return null;
        var values = new List<double>(array.Count);
        foreach (var item in array)
        {
            if (Pitlane.Backend.Client.BackendRecord.ToDouble(item) is not double d) return null;
            values.Add(d);
        }
        return values;
    }

    /// <summary>
    /// One fraction spoils the list: [1, 2.5] gives null, but [] gives an empty list.
    /// </summary>
    public static List<int>? Ints(JsonNode? record, string key) =>
        Numbers(record, key) is List<double> values && values.All(d => d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            ? values.Select(d => (int)d).ToList()
            : null;

    public static List<string>? Texts(JsonNode? record, string key)
    {
        if (List(record, key) is not JsonArray array) return null;
        var values = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
            values.Add(v.GetValue<string>());
        }
        return values;
    }

    /// <summary>
    /// Filters lazily and drops nulls and non-objects, so positions can differ from the array's;
    /// copy the result before changing the array.
    /// </summary>
    public static IEnumerable<JsonObject> Records(JsonArray? array) => array is null ? [] : array.OfType<JsonObject>();

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture: 1.5 gives "1.5", not "1,5".
    /// </summary>
    public static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}
