using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    private static readonly FieldInfo[] ConfigurableFields = typeof(RaceModel)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => IsSimple(f.FieldType))
        .ToArray();

    /// <summary>
    /// Reads the race's record of the game data over the constructed values: every key that names
    /// a public field of simple type (number, flag, text, array of numbers) overwrites that field;
    /// other keys are ignored, and a value of the wrong kind leaves its field as it was, with an
    /// error line.
    /// </summary>
    public static RaceModel FromConfiguration(JsonObject? record)
    {
        var model = new RaceModel();
        if (record is null)
        {
            return model;
        }

        foreach (var field in ConfigurableFields)
        {
            if (!record.TryGetPropertyValue(field.Name, out var value) || value is null)
            {
                continue;
            }

            try
            {
                field.SetValue(model, ReadPlain(value, field.FieldType) ?? value.Deserialize(field.FieldType));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                Simulation.SimLog.Error("RaceModel - configuration key " + field.Name + " ignored: " + e.Message);
            }
        }

        return model;
    }

    /// <summary>
    /// A value read from the data file straight from its parsed form, as the serialiser would read
    /// it, without setting up a serialiser (most of what a short run would spend here); null for
    /// anything else (a wrong kind, a value made in code), which the serialiser then reads or
    /// rejects as before.
    /// </summary>
    private static object? ReadPlain(JsonNode value, Type type)
    {
        if (value is JsonArray array)
        {
            if (type == typeof(int[]))
            {
                return PlainArray<int>(array, (JsonElement e, out int v) => e.TryGetInt32(out v));
            }

            return type == typeof(float[]) ? PlainArray<float>(array, (JsonElement e, out float v) => e.TryGetSingle(out v)) : null;
        }

        if (value is not JsonValue plain || !plain.TryGetValue<JsonElement>(out var element))
        {
            return null;
        }

        return element.ValueKind switch
        {
            JsonValueKind.Number when type == typeof(int) => element.TryGetInt32(out var i) ? i : null,
            JsonValueKind.Number when type == typeof(float) => element.TryGetSingle(out var f) ? f : null,
            JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => element.GetBoolean(),
            JsonValueKind.String when type == typeof(string) => element.GetString(),
            _ => null,
        };
    }

    private delegate bool NumberReader<T>(JsonElement element, out T value);

    private static T[]? PlainArray<T>(JsonArray array, NumberReader<T> read)
    {
        var values = new T[array.Count];
        for (var i = 0; i < values.Length; i++)
        {
            if (array[i] is not JsonValue item || !item.TryGetValue<JsonElement>(out var element) || element.ValueKind != JsonValueKind.Number || !read(element, out values[i]))
            {
                return null;
            }
        }

        return values;
    }

    private static bool IsSimple(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string)
        || type == typeof(int[]) || type == typeof(float[]);
}
