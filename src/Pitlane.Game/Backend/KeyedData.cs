using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Game.Backend;

/// <summary>Typed reads of a backend keyed record; a missing member or one of another type reads as absent.</summary>
internal static class KeyedData
{
    public static int? Int(JsonObject record, string key)
    {
        if (record[key] is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue<int>(out var i))
        {
            return i;
        }

        return value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var d)
            && d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d) ? (int)d : null;
    }

    public static double? Double(JsonObject record, string key) =>
        record[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var d) ? d : null;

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
            if (node is JsonValue v && v.TryGetValue<int>(out var i))
            {
                result.Add(i);
            }
            else if (node is JsonValue d && d.GetValueKind() == JsonValueKind.Number)
            {
                result.Add((int)d.GetValue<double>());
            }
        }

        return result;
    }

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
