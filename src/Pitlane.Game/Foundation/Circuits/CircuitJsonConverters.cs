using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>
/// 2D vectors travel as {"x", "y"}; unknown members (type names included) are skipped. The geometry
/// records name these converters on their members, so any reader with fields included reads them.
/// </summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = Vector2.Zero;
        foreach (var (name, value) in CircuitJsonConverters.ReadNumberMembers(ref reader))
        {
            if (name == "x")
            {
                v.X = value;
            }
            else if (name == "y")
            {
                v.Y = value;
            }
        }

        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}

/// <summary>Rotations travel as {"x", "y", "z", "w"}; unknown members are skipped.</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var q = default(Quaternion);
        foreach (var (name, value) in CircuitJsonConverters.ReadNumberMembers(ref reader))
        {
            switch (name)
            {
                case "x": q.X = value; break;
                case "y": q.Y = value; break;
                case "z": q.Z = value; break;
                case "w": q.W = value; break;
            }
        }

        return q;
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteNumber("w", value.W);
        writer.WriteEndObject();
    }
}

/// <summary>Lists of 2D vectors, each as {"x", "y"}.</summary>
internal sealed class Vector2ArrayJsonConverter : JsonConverter<Vector2[]>
{
    private static readonly Vector2JsonConverter Item = new();

    public override Vector2[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected an array of points");
        }

        var points = new List<Vector2>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            points.Add(Item.Read(ref reader, typeof(Vector2), options));
        }

        return [.. points];
    }

    public override void Write(Utf8JsonWriter writer, Vector2[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var p in value)
        {
            Item.Write(writer, p, options);
        }

        writer.WriteEndArray();
    }
}

internal static class CircuitJsonConverters
{
    /// <summary>Reads a flat object, returning its numeric members and skipping every other member.</summary>
    public static List<(string Name, float Value)> ReadNumberMembers(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("expected an object of numbers");
        }

        var members = new List<(string, float)>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? "";
            reader.Read();
            if (reader.TokenType == JsonTokenType.Number)
            {
                members.Add((name, reader.GetSingle()));
            }
            else
            {
                reader.Skip();
            }
        }

        return members;
    }
}
