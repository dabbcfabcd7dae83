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
                field.SetValue(model, value.Deserialize(field.FieldType));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                Simulation.SimLog.Error("RaceModel - configuration key " + field.Name + " ignored: " + e.Message);
            }
        }

        return model;
    }

    private static bool IsSimple(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string)
        || type == typeof(int[]) || type == typeof(float[]);
}
