using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Pitlane.Game.Clock;

namespace Pitlane.Game.Backend;

/// <summary>Typed reads of a backend keyed record; a missing member or one of another type reads as absent.</summary>
internal static class KeyedData
{
    public static int? Int(JsonObject record, string key) => AsInt(record[key]);

    public static double? Double(JsonObject record, string key) => AsDouble(record[key]);

    public static string? Text(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    public static bool? Bool(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue<bool>(out var b) ? b : null;

    public static JsonArray? List(JsonObject record, string key) => record[key] as JsonArray;

    public static JsonObject? Record(JsonObject record, string key) => record[key] as JsonObject;

    public static List<int> IntList(JsonArray list)
    {
        var result = new List<int>(list.Count);
        foreach (var node in list)
        {
            if (AsInt(node) is int i)
            {
                result.Add(i);
            }
        }

        return result;
    }

    // Numbers built in memory keep their own type (a float stays a float), so they are read through
    // their JSON text rather than by type.
    private static double? AsDouble(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
        && double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    private static int? AsInt(JsonNode? node) =>
        AsDouble(node) is double d && d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d) ? (int)d : null;

    public static List<string> TextList(JsonArray list) =>
        list.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s : null).OfType<string>().ToList();

    /// <summary>
    /// A date member: the backend's own date text ("yyyy-MM-dd'T'HH:mm'Z'" or full ISO 8601), else
    /// a number of milliseconds since 1970; null when it is neither.
    /// </summary>
    public static DateTime? Date(JsonObject record, string key)
    {
        if (Text(record, key) is { } text)
        {
            return DateTime.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
                ? DateTime.SpecifyKind(date, DateTimeKind.Utc)
                : null;
        }

        return Double(record, key) is { } ms ? TimedEvent.DateFromMiliseconds(ms) : null;
    }
}
