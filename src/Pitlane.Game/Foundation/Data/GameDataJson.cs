using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The reader of the tuning tables' records: public fields filled from keys of exactly the same
/// spelling and case, unknown keys ignored, missing keys leaving the field as constructed.
/// Members that hold scene objects or components (a model's link to the event bus, say) are never
/// data and are left alone.
/// </summary>
public static class GameDataJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static T? Read<T>(JsonNode? node) => node is null ? default : node.Deserialize<T>(Options);

    /// <summary>Reads a JSON array of records, in order; a null array gives no records.</summary>
    public static List<T> ReadList<T>(string json) => Read<List<T>>(json) ?? [];

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(Json.OptionsFor(JsonMode.Record))
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NoPolymorphism, SkipSceneMembers } },
        };
        options.MakeReadOnly();
        return options;
    }

    // Type-name entries stay plain unknown keys, as in every reader of the game.
    private static void NoPolymorphism(JsonTypeInfo info) => info.PolymorphismOptions = null;

    private static void SkipSceneMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var index = info.Properties.Count - 1; index >= 0; index--)
        {
            var type = info.Properties[index].PropertyType;
            if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform))
            {
                info.Properties.RemoveAt(index);
            }
        }
    }
}
