using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The circuit records' readers and writers made when the game is compiled rather than by
/// reflection at the first read: a start-up reads circuits sooner, and nothing is lost when the
/// program is trimmed or compiled ahead of time. Keys keep the fields' exact spelling and case.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    WriteIndented = true,
    IndentSize = 2,
    AllowTrailingCommas = false,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    Converters = [typeof(Vector2JsonConverter), typeof(QuaternionJsonConverter)])]
[JsonSerializable(typeof(CircuitVO[]))]
[JsonSerializable(typeof(CircuitVO))]
internal sealed partial class CircuitJsonContext : JsonSerializerContext
{
}
