/*
 * Runs the track subcommands, which turn circuit descriptions into game data, check circuit files
 * and draw them. Run splits the arguments through Options, picks one handler by the first argument
 * and turns its outcome into an exit code. The build and pack handlers both go through
 * CircuitBuilder and Report, while validate and plot read files that already exist. Validation
 * issues go to the error writer through Print, which also decides between exit code 0 and 1. No
 * state is kept between calls; each handler works from its own Options and the writers passed in.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// track build DESCRIPTION.json [--out DIR]      one circuit as DIR/Resources/Data/NAME/NAME_complete.json
/// track pack [--sources DIR] [--out FILE]       every description into the shipped circuits file
/// track validate FILE [--texts DIR] [--geometry-only]
/// track plot FILE [--out DIR] [--id N]          SVG pictures
/// </summary>
public static class TrackCommand
{
    /// <summary>
    /// Both defaults are relative paths, so they resolve against the current directory of the
    /// process.
    /// </summary>
    public const string DefaultSources = "data/circuit-sources";
    public const string DefaultCircuitsFile = "data/Circuits.json";

    /// <summary>
    /// Exit codes are 0 for success, 1 for reported issues or a failure in input or files, and 2
    /// for a wrong command line. Exception types outside the catch filter propagate to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            return Usage(error);
        }

        try
        {
            // Parsing sits inside the try so that an option without its value ends as a one-line
            // message and exit code 2. With only a subcommand given, args[1..] is empty, not an
            // error.
            var options = Options.Parse(args[1..]);
            return args[0] switch
            {
                "build" => BuildOne(options, output, error),
                "pack" => Pack(options, output, error),
                "validate" => Validate(options, output, error),
                "plot" => Plot(options, output),
                _ => Usage(error),
            };
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or IOException or UsageException)
        {
            error.WriteLine($"track {args[0]}: {e.Message}");
            return e is UsageException ? 2 : 1;
        }
    }

    /// <summary>Builds every description of a folder, in file-name order; the circuits come back sorted by id.</summary>
    public static List<(CircuitDescription Description, CircuitBuilder.Result Result, string Path)> BuildAll(string sources)
    {
        // Directory.GetFiles guarantees no order; the ordinal sort makes the build order the same
        // on every machine and culture.
        var files = Directory.GetFiles(sources, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0)
        {
            throw new InvalidDataException($"no circuit descriptions in {sources}");
        }

        // OrderBy has to read its whole input first, so the builds run in file-name order before
        // the sort by id. The sort is stable, so circuits with equal ids stay in file-name order.
        // An exception from one description abandons the whole batch.
        return files
            .Select(f => { var d = CircuitDescription.Load(f); return (d, CircuitBuilder.Build(d), f); })
            .OrderBy(t => t.Item2.Circuit.Id)
            .ToList();
    }

    public static ValidationOptions GameOptions(Func<string, string, bool>? hasText) => new()
    {
        RequireGameCircuits = true,
        KnownSceneNames = CircuitScenes.Names,
        HasText = hasText,
    };

    private static int BuildOne(Options options, TextWriter output, TextWriter error)
    {
        string path = options.Positional(0, "DESCRIPTION.json");
        var description = CircuitDescription.Load(path);
        var result = CircuitBuilder.Build(description);
        Report(path, result, output);
        // The name serves as both folder and file prefix; a circuit without one takes the
        // description's file name, so "x/oval.json" gives "oval".
        string name = result.Circuit.Name ?? Path.GetFileNameWithoutExtension(path);
        string folder = Path.Combine(options.Value("--out") ?? "out", "Resources", "Data", name);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name + "_complete.json");
        File.WriteAllText(file, CircuitsFile.WriteRecord(result.Circuit));
        output.WriteLine($"wrote {file}");
        // The record is already on disk here, so issues change the exit code but don't hold back
        // the file, unlike in Pack.
        return Print(result.Issues, error);
    }

    private static int Pack(Options options, TextWriter output, TextWriter error)
    {
        string sources = options.Value("--sources") ?? DefaultSources;
        string target = options.Value("--out") ?? DefaultCircuitsFile;
        var built = BuildAll(sources);
        foreach (var (_, result, path) in built)
        {
            Report(path, result, output);
        }

        var circuits = built.Select(b => b.Result.Circuit).ToList();
        // The race names are gathered in memory first so that validation can look them up before
        // any text file is updated.
        var names = RaceNameTexts.Collect(built.Select(b => (b.Result.Circuit.Name ?? "", b.Description.DisplayName)));
        var issues = built.SelectMany(b => b.Result.Issues).ToList();
        // A text counts as present only if its language and key both exist and the text isn't
        // blank.
        issues.AddRange(CircuitValidator.Validate(circuits, GameOptions((language, key) =>
            names.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text))));
        // A single issue, from building or from validating the set, stops both the circuits file
        // and the texts from being written.
        if (issues.Count > 0)
        {
            error.WriteLine($"not written: {target}");
            // ValidationIssue is a record, so Distinct compares by content, and an issue found by
            // both the builder and the validator prints once.
            return Print(issues.Distinct().ToList(), error);
        }

        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.WriteAllText(target, CircuitsFile.Write(circuits));
        string texts = RaceNameTexts.FolderBeside(target);
        RaceNameTexts.Update(texts, names);
        output.WriteLine($"wrote {target} ({circuits.Count} circuits) and the race names in {texts}");
        return 0;
    }

    private static int Validate(Options options, TextWriter output, TextWriter error)
    {
        string path = options.Positional(0, "FILE");
        string textsFolder = options.Value("--texts") ?? RaceNameTexts.FolderBeside(path);
        // Without a texts folder the lookup is null, which skips the text check instead of failing
        // every name.
        var hasText = Directory.Exists(textsFolder) ? RaceNameTexts.Lookup(textsFolder) : null;
        var validation = options.Flag("--geometry-only") ? ValidationOptions.GeometryOnly : GameOptions(hasText);
        var issues = CircuitValidator.ValidateFile(File.ReadAllText(path), validation);
        if (issues.Count == 0)
        {
            output.WriteLine($"{path}: every circuit passes");
        }

        return Print(issues, error);
    }

    private static int Plot(Options options, TextWriter output)
    {
        string path = options.Positional(0, "FILE");
        string text = File.ReadAllText(path);
        // A leading '[' marks a file of many circuits; other content is parsed as a single record,
        // as build writes it.
        var circuits = text.TrimStart().StartsWith('[') ? CircuitsFile.Parse(text) : [CircuitsFile.ParseRecord(text)];
        string folder = options.Value("--out") ?? "out/plots";
        Directory.CreateDirectory(folder);
        string? only = options.Value("--id");
        // The id is compared as text, so "--id 7" selects circuit 7 but "--id 07" selects none.
        // Selecting none still returns 0.
        foreach (var c in circuits.Where(c => only is null || c.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) == only))
        {
            string file = Path.Combine(folder, $"{c.Id:00}_{c.SceneName ?? c.Name}.svg");
            File.WriteAllText(file, SvgPlot.Render(c));
            output.WriteLine($"wrote {file}");
        }

        return 0;
    }

    private static void Report(string path, CircuitBuilder.Result result, TextWriter output)
    {
        var c = result.Circuit;
        string closure = result.Closure is { } k
            ? $", sketch closed with {k.TurningErrorDegrees:0.#} deg and {k.GapMetres:0.#} m of correction ({k.UnabsorbedGapMetres:0.#} m spread)"
            : "";
        output.WriteLine($"{Path.GetFileName(path)}: circuit {c.Id} {c.Name}, {c.Lenght} m, {c.Turns} turns, {c.LapNb} laps, " +
                         $"pit {c.PitStopInfos.m_pitStopExit}..{c.PitStopInfos.m_pitStopEntrance}{closure}");
        // Index 1 is the race line, so the track needs at least two racing lines. The warnings and
        // the note below are advice only and leave the exit code alone.
        var raceLine = new TrackAnalysis(c.RacingTrack).Lines[1];
        foreach (string warning in LayoutCheck.CloseApproaches(raceLine))
        {
            output.WriteLine($"  warning: the race line runs into itself: {warning}");
        }

        float depth = LayoutCheck.ExtentAlongZ(raceLine);
        if (depth > LayoutCheck.MinimapDepth)
        {
            output.WriteLine($"  note: the circuit spans {depth:0} m along world Z, more than the minimap's {LayoutCheck.MinimapDepth:0} m; turn it with Layout.StartYaw");
        }
    }

    private static int Print(List<ValidationIssue> issues, TextWriter error)
    {
        foreach (var issue in issues)
        {
            error.WriteLine(issue);
        }

        return issues.Count == 0 ? 0 : 1;
    }

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: track build DESCRIPTION.json [--out DIR]");
        error.WriteLine("       track pack [--sources DIR] [--out FILE]");
        error.WriteLine("       track validate FILE [--texts DIR] [--geometry-only]");
        error.WriteLine("       track plot FILE [--out DIR] [--id N]");
        return 2;
    }

    private sealed class UsageException(string message) : Exception(message);

    private sealed class Options
    {
        private readonly List<string> _positional = [];
        private readonly Dictionary<string, string?> _named = new(StringComparer.Ordinal);

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                // This is the one option that takes no value. Another such switch must be listed
                // here too, or it would consume the argument after it.
                if (args[i] == "--geometry-only")
                {
                    o._named[args[i]] = null;
                }
                else if (args[i].StartsWith("--", StringComparison.Ordinal))
                {
                    if (i + 1 >= args.Length)
                    {
                        throw new UsageException($"{args[i]} needs a value");
                    }

                    // The increment steps over the value so it isn't read again as a positional.
                    // "a.json --out x" gives one positional, a.json, and --out = x. A repeated
                    // option keeps its last value.
                    o._named[args[i]] = args[++i];
                }
                else
                {
                    o._positional.Add(args[i]);
                }
            }

            return o;
        }

        public string Positional(int index, string what) =>
            index < _positional.Count ? _positional[index] : throw new UsageException($"missing {what}");

        public string? Value(string name) => _named.TryGetValue(name, out var v) ? v : null;

        /// <summary>
        /// Tests for the key, since a switch is stored with a null value and Value can't tell it
        /// from an absent option.
        /// </summary>
        public bool Flag(string name) => _named.ContainsKey(name);
    }
}
