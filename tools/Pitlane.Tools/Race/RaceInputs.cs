using System.Globalization;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Race;

/// <summary>What the race commands share: their options, the circuits file and the game's tables, and a quiet log.</summary>
public static class RaceInputs
{
    public const string DefaultCircuitsFile = "data/Circuits.json";
    public const string FixtureFile = "fixture-game-data.json";

    /// <summary>The game's own tables, as the backend serves them; the fixture stands in where they are not at hand.</summary>
    public const string GameDataFile = "src/Pitlane.Backend.Server/Data/GameData.json";

    /// <summary>--key value pairs; the keys in <paramref name="flags"/> take no value.</summary>
    public static Dictionary<string, string> ParseOptions(string[] args, params string[] flags)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var key = args[i];
            if (!key.StartsWith("--", StringComparison.Ordinal))
            {
                throw new FormatException($"unexpected argument '{key}'");
            }

            if (flags.Contains(key))
            {
                options[key] = "";
                continue;
            }

            if (i + 1 >= args.Length)
            {
                throw new FormatException($"{key} needs a value");
            }

            options[key] = args[++i];
        }

        return options;
    }

    public static int RequiredInt(Dictionary<string, string> options, string key) =>
        options.TryGetValue(key, out var text) ? ParseInt(key, text) : throw new FormatException($"{key} is required");

    public static int OptionalInt(Dictionary<string, string> options, string key, int fallback) =>
        options.TryGetValue(key, out var text) ? ParseInt(key, text) : fallback;

    private static int ParseInt(string key, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{key} must be a whole number, not '{text}'");

    public static CircuitVO[] Circuits(string? path, out string file)
    {
        file = path ?? Locate(DefaultCircuitsFile) ?? throw new FileNotFoundException("no circuits file: pass --circuits FILE or run from the repository");
        return CircuitsFile.ReadFile(file);
    }

    /// <summary>The text of the game data: --data FILE, else the backend's GameData.json of the repository, else the fixture.</summary>
    public static string GameDataText(string? path)
    {
        var file = path ?? Locate(GameDataFile) ?? Locate(Path.Combine("tools", "Pitlane.Tools", "Race", FixtureFile)) ?? Locate(Path.Combine("Race", FixtureFile))
            ?? throw new FileNotFoundException("no game data: pass --data FILE");
        return File.ReadAllText(file);
    }

    /// <summary>
    /// One circuit of a circuits file (null when the file has none), with fresh tables from the game data read on
    /// another core meanwhile: both are cold reads in a short process. Errors come as when they were read one
    /// after the other: the circuit's first, and the game data's only once <see cref="RaceData.Tables"/> is asked.
    /// </summary>
    public static RaceData CircuitAndData(string circuitsFile, int circuitId, string? dataPath)
    {
        var data = Task.Run(() => Fresh(GameDataText(dataPath)));
        // An error of the game data nobody asks for (the circuit failed first) is not an unobserved fault.
        data.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return new RaceData(CircuitsFile.ReadOne(circuitsFile, circuitId), data);
    }

    /// <summary>A circuit read and the game data on their way.</summary>
    public sealed record RaceData(CircuitVO? Circuit, Task<(RaceTables Tables, RaceModel Model)> Data)
    {
        public (RaceTables Tables, RaceModel Model) Tables => Data.GetAwaiter().GetResult();
    }

    /// <summary>A fresh race model and tables, since a race changes its model.</summary>
    public static (RaceTables Tables, RaceModel Model) Fresh(string gameData) => RaceGameData.Read(gameData);

    /// <summary>
    /// Runs <paramref name="body"/> with the race's informational log off: events no listener takes (there is no
    /// race screen here) would each write a warning. Warnings and errors of the race go to <paramref name="error"/>.
    /// </summary>
    public static T Quietly<T>(TextWriter error, Func<T> body)
    {
        var previousLevel = Log.Fallback.MinimumLevel;
        Log.Fallback.MinimumLevel = LogLevel.Error;
        var previousSink = SimLog.Sink;
        SimLog.Sink = (level, message) =>
        {
            if (level != "Info")
            {
                error.WriteLine(level + ": " + message);
            }
        };
        try
        {
            return body();
        }
        finally
        {
            SimLog.Sink = previousSink;
            Log.Fallback.MinimumLevel = previousLevel;
        }
    }

    /// <summary>A file by its path from the working folder, or from any folder above the runner's binaries.</summary>
    public static string? Locate(string relative)
    {
        if (File.Exists(relative))
        {
            return relative;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Simulated seconds a race may take before the runner gives up: three times a generous race length.</summary>
    public static float TimeBound(CircuitVO circuit, int laps) => Math.Max(600f, laps * circuit.Lenght / 10f) * 3f;
}
