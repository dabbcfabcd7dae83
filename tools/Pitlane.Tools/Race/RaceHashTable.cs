using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Race;

/// <summary>
/// The pinned final-state hashes of the headless runner: every shipped circuit raced with the
/// game's own tables for a few seeds and grid sizes. Work that only makes the race faster must
/// leave every one of them as it is; a change to the game data or to the race rules moves them,
/// and is then re-recorded on purpose (`race hashes --record`), with the reason in the commit.
/// </summary>
public static class RaceHashTable
{
    /// <summary>The table the tests compare with, from the repository's root.</summary>
    public const string DefaultFile = "tests/Pitlane.Tools.Tests/Race/RaceHashes.json";

    /// <summary>The races recorded for each shipped circuit: the full grid over the circuit's own laps and over three, a small grid over four.</summary>
    public static readonly IReadOnlyList<(int Seed, int Cars, int? Laps)> Variants =
    [
        (1, 14, null),
        (42, 14, 3),
        (7, 6, 4),
    ];

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>One pinned race and its hash (16 hexadecimal digits).</summary>
    public sealed record Case(int Circuit, int Laps, int Seed, int Cars, string Hash)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"circuit {Circuit}, {Laps} laps, seed {Seed}, {Cars} cars");
    }

    /// <summary>The file's form: a note for the reader and the cases.</summary>
    public sealed class Table
    {
        public string Note { get; set; } = "";

        public List<Case> Cases { get; set; } = [];

        [JsonIgnore]
        public static string DefaultNote => "Final race-state hashes of `race run --hash` on every shipped circuit with the game's own tables. "
            + "Speed work must keep every one. After a change to the game data or the race rules, re-record with "
            + "`dotnet run --project tools/Pitlane.Tools -- race hashes --record` and give the reason in the commit.";
    }

    public static Table Read(string path) =>
        JsonSerializer.Deserialize<Table>(File.ReadAllText(path), Json) ?? throw new InvalidDataException(path + " holds no hash table");

    public static void Write(string path, Table table)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(table, Json) + "\n");
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The cases to record: every variant on every circuit, in the circuits' order.</summary>
    public static List<(int Circuit, int Laps, int Seed, int Cars)> CasesFor(IEnumerable<CircuitVO> circuits)
    {
        var cases = new List<(int, int, int, int)>();
        foreach (var circuit in circuits)
        {
            foreach (var (seed, cars, laps) in Variants)
            {
                cases.Add((circuit.Id, Math.Clamp(laps ?? circuit.LapNb, 1, ComputeTireStrategy.MaxLaps), seed, cars));
            }
        }

        return cases;
    }

    /// <summary>The runner's hash for one race, or null with the runner's output when the race did not run.</summary>
    public static (string? Hash, string Output) Hash(int circuit, int laps, int seed, int cars, string? circuitsFile = null)
    {
        var inv = CultureInfo.InvariantCulture;
        List<string> args = ["run", "--circuit", circuit.ToString(inv), "--laps", laps.ToString(inv), "--seed", seed.ToString(inv), "--cars", cars.ToString(inv), "--hash"];
        if (circuitsFile is not null)
        {
            args.AddRange(["--circuits", circuitsFile]);
        }

        var output = new StringWriter();
        var error = new StringWriter();
        RaceRunCommand.Run([.. args], output, error);
        var text = output.ToString();
        const string prefix = "hash ";
        var line = text.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        return (line?[prefix.Length..], text + error);
    }

    /// <summary>race hashes [--record] [--file FILE]: checks the table (exit 1 when a hash moved or a circuit has none) or records it.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        Dictionary<string, string> options;
        try
        {
            options = RaceInputs.ParseOptions(args, "--record");
        }
        catch (FormatException e)
        {
            error.WriteLine("race hashes: " + e.Message);
            return 2;
        }

        var path = options.GetValueOrDefault("--file") ?? RaceInputs.Locate(DefaultFile) ?? DefaultFile;
        var circuitsFile = RaceInputs.Locate(RaceRunCommand.DefaultCircuitsFile);
        if (circuitsFile is null)
        {
            error.WriteLine("race hashes: no " + RaceRunCommand.DefaultCircuitsFile + " here; run from the repository");
            return 1;
        }

        var circuits = CircuitsFile.ReadFile(circuitsFile);
        if (options.ContainsKey("--record"))
        {
            var table = new Table { Note = Table.DefaultNote };
            foreach (var (circuit, laps, seed, cars) in CasesFor(circuits))
            {
                var (hash, text) = Hash(circuit, laps, seed, cars, circuitsFile);
                if (hash is null)
                {
                    error.WriteLine("race hashes: no hash for circuit " + circuit.ToString(CultureInfo.InvariantCulture) + "\n" + text);
                    return 1;
                }

                table.Cases.Add(new Case(circuit, laps, seed, cars, hash));
                output.WriteLine($"{table.Cases[^1]}: {hash}");
            }

            Write(path, table);
            output.WriteLine($"recorded {table.Cases.Count} hashes in {path}");
            return 0;
        }

        if (!File.Exists(path))
        {
            error.WriteLine("race hashes: no table at " + path + "; record one with --record");
            return 1;
        }

        var pinned = Read(path);
        var moved = 0;
        foreach (var c in pinned.Cases)
        {
            var (hash, _) = Hash(c.Circuit, c.Laps, c.Seed, c.Cars, circuitsFile);
            var same = hash == c.Hash;
            moved += same ? 0 : 1;
            output.WriteLine(same ? $"{c}: {hash} kept" : $"{c}: {hash ?? "no hash"} MOVED from {c.Hash}");
        }

        var missing = circuits.Select(c => c.Id).Except(pinned.Cases.Select(c => c.Circuit)).ToList();
        foreach (var id in missing)
        {
            output.WriteLine($"circuit {id.ToString(CultureInfo.InvariantCulture)} has no pinned hash: record the table again");
        }

        return moved == 0 && missing.Count == 0 ? 0 : 1;
    }
}
