using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Reads and writes the circuits file: one JSON array of circuit records whose keys are the record's field
/// names, exact case. Type-name entries ("$type") are never honoured: the reader skips them like any other
/// unknown member, so the file cannot choose which classes are created.
/// </summary>
public static class CircuitsFile
{
    /// <summary>The file name of the circuits data, without its ".json" extension.</summary>
    public const string FileName = "Circuits";

    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static JsonSerializerOptions SerializerOptions => Options;

    /// <summary>Reads the array of circuits. Missing lists come back empty, never null.</summary>
    public static CircuitVO[] Parse(string json)
    {
        CircuitVO[]? circuits;
        try
        {
            circuits = JsonSerializer.Deserialize<CircuitVO[]>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"circuits file is not a valid array of circuits: {e.Message}", e);
        }

        if (circuits is null)
        {
            throw new InvalidDataException("circuits file holds null instead of an array of circuits");
        }

        for (int i = 0; i < circuits.Length; i++)
        {
            circuits[i] = WithEmptyLists(circuits[i]);
        }

        return circuits;
    }

    /// <summary>Reads one circuit object (the form of a single circuit's "_complete" file).</summary>
    public static CircuitVO ParseRecord(string json)
    {
        try
        {
            return WithEmptyLists(JsonSerializer.Deserialize<CircuitVO>(json, Options));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not a valid circuit record: {e.Message}", e);
        }
    }

    public static CircuitVO[] ReadFile(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// The circuit with this id from a circuits file, or null when the file has none; only that
    /// record is read into a circuit (a runner needs one circuit of a file of many).
    /// </summary>
    public static CircuitVO? ReadOne(string path, int id)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("circuits file is not an array of circuits");
            }

            foreach (var record in document.RootElement.EnumerateArray())
            {
                if (record.ValueKind == JsonValueKind.Object && record.TryGetProperty("Id", out var key) && key.ValueKind == JsonValueKind.Number && key.TryGetInt32(out var found) && found == id)
                {
                    return WithEmptyLists(record.Deserialize<CircuitVO>(Options));
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"circuits file is not a valid array of circuits: {e.Message}", e);
        }
    }

    /// <summary>Indented JSON without type names.</summary>
    public static string Write(IReadOnlyList<CircuitVO> circuits) => JsonSerializer.Serialize(circuits, Options) + "\n";

    public static string WriteRecord(CircuitVO circuit) => JsonSerializer.Serialize(circuit, Options) + "\n";

    /// <summary>JSON paths of every type-name entry in a text, so checks can report files that carry them.</summary>
    public static List<string> FindTypeNameEntries(string json)
    {
        var found = new List<string>();
        Visit(JsonNode.Parse(json), found);
        return found;
    }

    private static void Visit(JsonNode? node, List<string> found)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    if (key == "$type")
                    {
                        found.Add(obj.GetPath());
                    }

                    Visit(child, found);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    Visit(child, found);
                }

                break;
        }
    }

    private static CircuitVO WithEmptyLists(CircuitVO c)
    {
        c.RecommendedAero ??= [];
        c.RecommendedSuspensions ??= [];
        c.RecommendedTires ??= [];
        c.AIList ??= [];
        c.GridPositions ??= [];
        c.SamplingLines ??= [];
        c.TimerMinimum ??= [];
        c.WeatherConfiguration ??= [];
        c.PitGarages ??= [];
        c.RacingTrack ??= new RacingTrack();
        c.RacingTrack.m_racingLines ??= [];
        foreach (var line in c.RacingTrack.m_racingLines)
        {
            line.m_wayPoints ??= [];
        }

        var overtake = c.OvertakeInfos;
        overtake.m_overtakeNodes ??= [];
        overtake.m_rejoinNodes ??= [];
        c.OvertakeInfos = overtake;
        var sectors = c.SpeedSectors;
        sectors.m_sectors ??= [];
        for (int i = 0; i < sectors.m_sectors.Length; i++)
        {
            sectors.m_sectors[i].position ??= [];
            sectors.m_sectors[i].maxVelocity ??= [];
        }

        c.SpeedSectors = sectors;
        for (int i = 0; i < c.PitGarages.Length; i++)
        {
            c.PitGarages[i].path ??= [];
        }

        return c;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = true,
            IndentSize = 2,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.MakeReadOnly();
        return options;
    }
}
