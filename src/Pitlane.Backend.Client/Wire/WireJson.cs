using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Client;

/// <summary>The one set of JSON options both ends use for wire messages and stored records.</summary>
public static class WireJson
{
    /// <summary>Largest message either end accepts; bigger ones are refused unread.</summary>
    public const int MaxMessageBytes = 1 << 20;

    /// <summary>Records nest a few levels at most; deeper input is refused.</summary>
    public const int MaxDepth = 32;

    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The text read as one JSON object; null when it is not JSON, or JSON of another kind.</summary>
    public static JsonObject? ParseObject(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: DocumentOptions) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
