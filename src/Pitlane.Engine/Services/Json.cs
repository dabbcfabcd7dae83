using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pitlane.Engine;

/// <summary>
/// JSON reading and writing in the game's modes. Type-name entries ("$type") are never honoured:
/// they are read as ordinary unknown keys and ignored, and the declared type is always the one
/// built, so data can never choose which code runs.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions s_record = Create(o =>
    {
        o.IncludeFields = true;
        o.PropertyNameCaseInsensitive = false;
    });

    private static readonly JsonSerializerOptions s_caseInsensitive = Create(o =>
    {
        o.IncludeFields = true;
        o.PropertyNameCaseInsensitive = true;
        o.NumberHandling = JsonNumberHandling.AllowReadingFromString;
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
    });

    private static readonly JsonSerializerOptions s_lenient = Create(o =>
    {
        o.IncludeFields = true;
        o.PropertyNameCaseInsensitive = false;
        o.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NoPolymorphism, SkipNulls } };
    });

    private static readonly JsonSerializerOptions s_indented = Create(o =>
    {
        o.IncludeFields = true;
        o.WriteIndented = true;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
        o.Converters.Add(new JsonStringEnumConverter());
    });

    private static readonly JsonSerializerOptions s_compact = Create(o =>
    {
        o.IncludeFields = true;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
    });

    public static JsonSerializerOptions OptionsFor(JsonMode mode) => mode switch
    {
        JsonMode.Record => s_record,
        JsonMode.CaseInsensitive => s_caseInsensitive,
        JsonMode.Lenient => s_lenient,
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>Reads a value; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? Read<T>(string json, JsonMode mode = JsonMode.Record) => JsonSerializer.Deserialize<T>(json, OptionsFor(mode));

    public static object? Read(string json, Type type, JsonMode mode = JsonMode.Record) => JsonSerializer.Deserialize(json, type, OptionsFor(mode));

    /// <summary>Reads a value, logging and returning false instead of throwing on bad text.</summary>
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? value, JsonMode mode = JsonMode.Record, string? what = null)
    {
        try
        {
            value = Read<T>(json, mode);
            if (value is null)
            {
                Log.Warning($"JSON for {what ?? typeof(T).Name} holds null.");
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"JSON for {what ?? typeof(T).Name} could not be read: {ex.Message}");
            value = default;
            return false;
        }
    }

    /// <summary>Writes indented JSON without type names and without null members; enums by name.</summary>
    public static string WriteIndented<T>(T value) => JsonSerializer.Serialize(value, s_indented);

    /// <summary>Writes compact JSON with public fields and properties; enums as numbers, as saves and messages carry them.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, s_compact);

    /// <summary>A JSON tree for keyed access; null for text that is not JSON.</summary>
    public static JsonNode? ParseNode(string json)
    {
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonSerializerOptions Create(Action<JsonSerializerOptions> configure)
    {
        var options = new JsonSerializerOptions
        {
            // Unknown keys, "$type" among them, are ignored rather than honoured.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        configure(options);
        if (options.TypeInfoResolver is null)
        {
            options.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NoPolymorphism } };
        }
        options.MakeReadOnly();
        return options;
    }

    // Attributes on game types could otherwise switch type-name handling back on.
    private static void NoPolymorphism(JsonTypeInfo info) => info.PolymorphismOptions = null;

    private static void SkipNulls(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        foreach (var property in info.Properties)
        {
            if (property.Set is { } set && (!property.PropertyType.IsValueType || Nullable.GetUnderlyingType(property.PropertyType) is not null))
            {
                property.Set = (target, value) =>
                {
                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
        }
    }
}
