using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;
using Pitlane.Tools.Race;

namespace Pitlane.Benchmarks;

/// <summary>
/// What a race runner process spends before and while it races, each phase timed once in a fresh
/// process (the first call of each is what a short process pays: loading, compiling, reading): the
/// circuits file read for the one circuit raced, the game data read into tables, the race set up,
/// the race run. The probe starts itself again for each run and prints the median of each phase
/// over the runs, with the whole runner process (the built tool) timed from outside beside it.
/// </summary>
internal static class StartupProbe
{
    public const string ChildSwitch = "--startup-phases";

    public static int Run(string[] args, TextWriter output)
    {
        var runs = 5;
        var i = Array.IndexOf(args, "--runs");
        if (i >= 0 && i + 1 < args.Length)
        {
            runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        var self = Environment.ProcessPath ?? "dotnet";
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { typeof(StartupProbe).Assembly.Location, ChildSwitch } : [ChildSwitch];
        var tool = Path.Combine(AppContext.BaseDirectory, "Pitlane.Tools.dll");
        var circuits = BenchRace.Locate(Path.Combine("data", "Circuits.json"));
        var phases = new List<double[]>();
        var wholeTool = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var (text, _) = Start(self, selfArgs);
            phases.Add([.. text.Trim().Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture))]);
            if (circuits is not null)
            {
                var (_, wall) = Start("dotnet", [tool, "race", "run", "--circuit", "22", "--laps", "8", "--seed", "42", "--circuits", circuits]);
                wholeTool.Add(wall);
            }
        }

        var inv = CultureInfo.InvariantCulture;
        string[] names = ["process start to Main", "read circuit", "read game data", "create race", "run 8 laps"];
        for (var p = 0; p < names.Length; p++)
        {
            output.WriteLine(string.Create(inv, $"{names[p],-22} {Median(phases.Select(x => x[p])),8:F1} ms"));
        }

        if (wholeTool.Count > 0)
        {
            output.WriteLine(string.Create(inv, $"{"race run (built tool)",-22} {Median(wholeTool),8:F1} ms wall, median of {runs}"));
        }

        return 0;
    }

    /// <summary>The child: each phase once, in milliseconds, on one line.</summary>
    public static int Phases(TextWriter output)
    {
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var circuitsFile = BenchRace.Locate(Path.Combine("data", "Circuits.json")) ?? throw new FileNotFoundException("data/Circuits.json");
        var clock = Stopwatch.StartNew();
        var circuit = CircuitsFile.ReadOne(circuitsFile, 22) ?? throw new InvalidDataException("no circuit 22");
        var read = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var (tables, model) = RaceInputs.Fresh(RaceInputs.GameDataText(BenchRace.Locate(RaceInputs.GameDataFile)));
        var data = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Pitlane.Engine.Log.Fallback.MinimumLevel = Pitlane.Engine.LogLevel.Error;
        var race = HeadlessRace.Create(circuit, tables, model, 8, 42);
        var create = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        race.RunToEnd(3600f);
        var runMs = clock.Elapsed.TotalMilliseconds;
        output.WriteLine(string.Join(' ', new[] { sinceStart, read, data, create, runMs }.Select(v => v.ToString("F2", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static (string Output, double WallMs) Start(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {process.ExitCode}: {errors.Result}");
        }

        return (text, wall);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
