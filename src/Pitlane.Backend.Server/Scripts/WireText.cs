using System.Text;
using System.Text.Json;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Server.Scripts;

/// <summary>
/// One pass over a whole message before it is parsed into a tree: a key given twice in one record
/// and text that is not whole Unicode (half of a surrogate pair, raw or escaped) are named here,
/// since the tree reader would either keep one of the keys silently or fail later, mid-request.
/// </summary>
internal static class WireText
{
    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = WireJson.MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The problem of the message, or null when it is whole (syntax errors are left to the parser); <paramref name="id"/> is its request id when one was read.</summary>
    public static string? Check(string text, out long? id)
    {
        id = null;
        const string halfPair = "text is not valid Unicode (half of a surrogate pair)";
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), Options);
        var keys = new Stack<HashSet<string>?>();
        string? problem = null;
        try
        {
            var idNext = false;
            while (problem is null && reader.Read())
            {
                if (idNext && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var number)) id = number;
                idNext = false;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        keys.Push(null);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (keys.Peek() is { } seen && !seen.Add(key)) problem = $"{(key.Length > 64 ? key[..64] + "..." : key)}: given twice";
                        idNext = keys.Count == 1 && key == WireFields.Id;
                        break;
                    case JsonTokenType.String:
                        _ = reader.GetString();
                        break;
                }
            }
        }
        catch (InvalidOperationException)
        {
            problem = halfPair;
        }
        catch (JsonException)
        {
            return null;
        }
        if (problem is not null) return problem;
        // Read as UTF-8 above, a raw half pair became a replacement character; it is refused here.
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return halfPair;
        }
        return null;
    }
}
