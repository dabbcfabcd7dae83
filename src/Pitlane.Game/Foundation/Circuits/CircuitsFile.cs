using System.Text.Json;
using System.Text.Json.Nodes;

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

    private static readonly CircuitJsonContext Context = CircuitJsonContext.Default;
    private static readonly Lock SharedLock = new();
    private static (byte[] Bytes, CircuitVO[] Circuits)? s_shared;

    public static JsonSerializerOptions SerializerOptions => Context.Options;

    /// <summary>Reads the array of circuits. Missing lists come back empty, never null.</summary>
    public static CircuitVO[] Parse(string json) => Checked(() => JsonSerializer.Deserialize(json, Context.CircuitVOArray));

    /// <summary>The array of circuits from a file, read as bytes: the text is never turned into a string first.</summary>
    public static CircuitVO[] ReadFile(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>The array of circuits from the UTF-8 bytes of a file (a leading byte order mark is skipped).</summary>
    public static CircuitVO[] Parse(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        var start = utf8.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Checked(() => JsonSerializer.Deserialize(utf8.AsSpan(start), Context.CircuitVOArray));
    }

    /// <summary>
    /// The circuits of these bytes, read once for as long as the same content is asked for again:
    /// the start-up wants the shipped circuits twice (the circuit scenes, then the boot's store).
    /// Each caller gets its own array; the records in it share their lists, which nothing changes
    /// once a circuit is read.
    /// </summary>
    public static CircuitVO[] ParseShared(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        lock (SharedLock)
        {
            if (s_shared is { } last && last.Bytes.AsSpan().SequenceEqual(utf8))
            {
                return [.. last.Circuits];
            }
        }

        var circuits = Parse(utf8);
        lock (SharedLock)
        {
            s_shared = (utf8, circuits);
        }

        return [.. circuits];
    }

    private static CircuitVO[] Checked(Func<CircuitVO[]?> read)
    {
        CircuitVO[]? circuits;
        try
        {
            circuits = read();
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
            return WithEmptyLists(JsonSerializer.Deserialize(json, Context.CircuitVO));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not a valid circuit record: {e.Message}", e);
        }
    }

    /// <summary>
    /// The circuit with this id from a circuits file, or null when the file has none. The records
    /// before it are only stepped over (the id at the head of each is looked at, nothing is built)
    /// and the file after it is not read, so a run that races one circuit pays for one record of a
    /// file of many. A record found is read exactly as the whole-file reader reads it.
    /// </summary>
    public static CircuitVO? ReadOne(string path, int id)
    {
        ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                throw new InvalidDataException("circuits file is not an array of circuits");
            }

            var at = (int)reader.BytesConsumed;
            for (var first = true; NextRecord(bytes, ref at, first) is { } record; first = false)
            {
                var json = bytes.Slice(record.Start, record.Length);
                if (LeadingId(json) is not { } found || found == id)
                {
                    // A record whose id is not at its head, or the one asked for: read it whole to be sure.
                    var circuit = JsonSerializer.Deserialize(json, Context.CircuitVO);
                    if (circuit.Id == id)
                    {
                        return WithEmptyLists(circuit);
                    }
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"circuits file is not a valid array of circuits: {e.Message}", e);
        }
    }

    /// <summary>
    /// The next element of the top-level array from <paramref name="at"/> on, found by matching
    /// brackets outside strings (much quicker than reading every token); null at the array's end.
    /// The element itself is checked by the reader that reads it.
    /// </summary>
    private static (int Start, int Length)? NextRecord(ReadOnlySpan<byte> json, ref int at, bool first)
    {
        SkipWhiteSpace(json, ref at);
        if (at < json.Length && json[at] == (byte)']')
        {
            return null;
        }

        if (!first)
        {
            if (at >= json.Length || json[at] != (byte)',')
            {
                throw new JsonException("the circuits of the array must be separated by commas");
            }

            at++;
            SkipWhiteSpace(json, ref at);
        }

        if (at >= json.Length || json[at] != (byte)'{')
        {
            throw new JsonException("every element of the array of circuits must be an object");
        }

        var start = at;
        var depth = 0;
        while (true)
        {
            var next = json[at..].IndexOfAny("{}[]\""u8);
            if (next < 0)
            {
                throw new JsonException("a circuit record is not closed");
            }

            at += next;
            switch (json[at])
            {
                case (byte)'"':
                    at = StringEnd(json, at + 1);
                    continue;
                case (byte)'{' or (byte)'[':
                    depth++;
                    break;
                default:
                    depth--;
                    break;
            }

            at++;
            if (depth == 0)
            {
                return (start, at - start);
            }
        }
    }

    private static void SkipWhiteSpace(ReadOnlySpan<byte> json, ref int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            at++;
        }
    }

    /// <summary>The index just after the closing quote of a string whose text starts at <paramref name="at"/>.</summary>
    private static int StringEnd(ReadOnlySpan<byte> json, int at)
    {
        while (true)
        {
            var next = json[at..].IndexOfAny((byte)'"', (byte)'\\');
            if (next < 0)
            {
                throw new JsonException("a string in the circuits file is not closed");
            }

            at += next;
            if (json[at] == (byte)'"')
            {
                return at + 1;
            }

            at += 2;
        }
    }

    /// <summary>The record's id when it is its first member, else null.</summary>
    private static int? LeadingId(ReadOnlySpan<byte> record)
    {
        var reader = new Utf8JsonReader(record);
        return reader.Read() && reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("Id"u8)
            && reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var id) ? id : null;
    }

    /// <summary>Indented JSON without type names.</summary>
    public static string Write(IReadOnlyList<CircuitVO> circuits) => JsonSerializer.Serialize(circuits as CircuitVO[] ?? [.. circuits], Context.CircuitVOArray) + "\n";

    public static string WriteRecord(CircuitVO circuit) => JsonSerializer.Serialize(circuit, Context.CircuitVO) + "\n";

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

}
