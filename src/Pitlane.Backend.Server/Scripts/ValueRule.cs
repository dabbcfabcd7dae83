using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Server.Scripts;

/// <summary>
/// What one value of a request may be. A check answers null when the value fits, else a short
/// reason naming the path of the value, which goes back to the client in the errors record.
/// </summary>
public sealed class ValueRule
{
    public const int DefaultTextLength = 256;
    public const int DefaultListLength = 256;

    private readonly Func<JsonNode?, string, string?> _check;

    private ValueRule(Func<JsonNode?, string, string?> check, bool allowsNull = false)
    {
        _check = check;
        AllowsNull = allowsNull;
    }

    public bool AllowsNull { get; }

    public string? Check(JsonNode? node, string path) =>
        node is null ? (AllowsNull ? null : $"{path}: null is not allowed") : _check(node, path);

    /// <summary>The same rule that also lets JSON null through.</summary>
    public ValueRule OrNull() => new(_check, allowsNull: true);

    /// <summary>Any value; only for values whose own handler checks them further.</summary>
    public static ValueRule Any() => new((_, _) => null, allowsNull: true);

    /// <summary>A text without control characters, at most <paramref name="maxLength"/> characters.</summary>
    public static ValueRule Text(int maxLength = DefaultTextLength, bool allowEmpty = true) => new((node, path) =>
    {
        if (!IsKind(node, JsonValueKind.String)) return $"{path}: text expected";
        var text = node!.GetValue<string>();
        if (text.Length > maxLength) return $"{path}: longer than {maxLength} characters";
        if (!allowEmpty && text.Length == 0) return $"{path}: must not be empty";
        return text.Any(char.IsControl) ? $"{path}: control characters are not allowed" : null;
    });

    public static ValueRule Int(int min = int.MinValue, int max = int.MaxValue) => new((node, path) =>
        BackendRecord.ToInt(node) is int value ? (value < min || value > max ? $"{path}: out of range" : null) : $"{path}: 32-bit integer expected");

    public static ValueRule Long() => new((node, path) => BackendRecord.ToLong(node) is null ? $"{path}: integer expected" : null);

    public static ValueRule Number(double min = double.MinValue, double max = double.MaxValue) => new((node, path) =>
        BackendRecord.ToDouble(node) is double d ? (d < min || d > max ? $"{path}: out of range" : null) : $"{path}: number expected");

    public static ValueRule Bool() => new((node, path) => IsKind(node, JsonValueKind.True) || IsKind(node, JsonValueKind.False) ? null : $"{path}: boolean expected");

    /// <summary>A date: milliseconds since 1970 (up to the end of year 9999) or the backend's date text.</summary>
    public static ValueRule Date() => new((node, path) =>
        BackendRecord.ToDouble(node) is double d ? (d < 0 ? $"{path}: date before 1970" : !BackendDate.IsMilliseconds(d) ? $"{path}: date out of range" : null)
        : IsKind(node, JsonValueKind.String) && BackendDate.TryParseText(node!.GetValue<string>(), out _) ? null
        : $"{path}: date expected");

    public static ValueRule Record(RecordSchema schema) => new((node, path) =>
        node is JsonObject obj ? schema.Check(obj, path) : $"{path}: record expected");

    public static ValueRule List(ValueRule element, int maxCount = DefaultListLength, int minCount = 0) => new((node, path) =>
    {
        if (node is not JsonArray array) return $"{path}: list expected";
        if (array.Count > maxCount) return $"{path}: more than {maxCount} entries";
        if (array.Count < minCount) return $"{path}: fewer than {minCount} entries";
        for (var i = 0; i < array.Count; i++)
        {
            if (element.Check(array[i], $"{path}[{i}]") is string error) return error;
        }
        return null;
    });

    /// <summary>Either of two shapes (a record or a list, for example).</summary>
    public static ValueRule Either(ValueRule first, ValueRule second) => new((node, path) =>
        first.Check(node, path) is string error && second.Check(node, path) is not null ? error : null,
        first.AllowsNull || second.AllowsNull);

    private static bool IsKind(JsonNode? node, JsonValueKind kind) => node is JsonValue v && v.GetValueKind() == kind;
}
