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
        CircuitJsonConverters.StartObject(ref reader);
        while (CircuitJsonConverters.NextNumber(ref reader, out var name, out var value))
        {
            switch (name)
            {
                case 'x': v.X = value; break;
                case 'y': v.Y = value; break;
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
        CircuitJsonConverters.StartObject(ref reader);
        while (CircuitJsonConverters.NextNumber(ref reader, out var name, out var value))
        {
            switch (name)
            {
                case 'x': q.X = value; break;
                case 'y': q.Y = value; break;
                case 'z': q.Z = value; break;
                case 'w': q.W = value; break;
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

/// <summary>
/// A racing line's way points, most of a circuits file: read in one loop instead of one converter
/// call per point, so a start-up reaches compiled code after the first few hundred points instead of
/// reading the whole file in code not compiled fully yet. Members other than "ID" and "position" are
/// stepped over; the last of a repeated member counts.
/// </summary>
internal sealed class WayPointArrayJsonConverter : JsonConverter<WayPoint[]>
{
    private static readonly Vector2JsonConverter Point = new();

    public override WayPoint[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected an array of way points");
        }

        var points = new List<WayPoint>(1024);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("expected a way point object");
            }

            var point = default(WayPoint);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.ValueTextEquals("ID"u8))
                {
                    reader.Read();
                    point.ID = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var id) ? id : throw new JsonException("a way point's ID must be a whole number");
                }
                else if (reader.ValueTextEquals("position"u8))
                {
                    reader.Read();
                    point.position = Point.Read(ref reader, typeof(Vector2), options);
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }

            points.Add(point);
        }

        return [.. points];
    }

    public override void Write(Utf8JsonWriter writer, WayPoint[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var point in value)
        {
            writer.WriteStartObject();
            writer.WriteNumber("ID", point.ID);
            writer.WritePropertyName("position");
            Point.Write(writer, point.position, options);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }
}

/// <summary>
/// The members of a point or rotation object, read straight from the reader: these objects make up
/// most of a circuits file, so no name string or list is made for each.
/// </summary>
internal static class CircuitJsonConverters
{
    public static void StartObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("expected an object of numbers");
        }
    }

    /// <summary>
    /// The next numeric member: its one-letter name ('\0' for any other name) and its value; members
    /// that are not numbers are stepped over. False at the end of the object.
    /// </summary>
    public static bool NextNumber(ref Utf8JsonReader reader, out char name, out float value)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            name = OneLetter(ref reader);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Number)
            {
                value = reader.GetSingle();
                return true;
            }

            reader.Skip();
        }

        name = '\0';
        value = 0f;
        return false;
    }

    private static char OneLetter(ref Utf8JsonReader reader)
    {
        if (!reader.HasValueSequence && !reader.ValueIsEscaped && reader.ValueSpan.Length == 1)
        {
            return (char)reader.ValueSpan[0];
        }

        var text = reader.GetString();
        return text is { Length: 1 } ? text[0] : '\0';
    }
}
