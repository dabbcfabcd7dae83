using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The reader of the tuning tables' records: public fields filled from keys of exactly the same
/// spelling and case, unknown keys ignored, missing keys leaving the field as constructed.
/// </summary>
public static class GameDataJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static T? Read<T>(JsonNode? node) => node is null ? default : node.Deserialize<T>(Options);

    /// <summary>Reads a JSON array of records, in order; a missing or null array gives no records.</summary>
    public static List<T> ReadList<T>(string json) => JsonSerializer.Deserialize<List<T>>(json, Options) ?? [];
}
