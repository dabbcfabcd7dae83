using System.Text.Encodings.Web;
using System.Text.Json;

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
}
