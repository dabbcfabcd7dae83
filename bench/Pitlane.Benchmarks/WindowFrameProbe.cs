using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Benchmarks;

/// <summary>
/// Frame times of the race in the real window: the built game is started on Yas Marina mid-race
/// (14 cars, effects, shadows and the whole HUD) at each rendering quality, several times, with
/// its frame log; the frames after the first seconds (loading, first shader compiles) are read
/// back. Prints the median, the 99th percentile and the share of frames over the 60 fps budget of
/// each run, with the machine's load averages, which decide much of the figure on a shared
/// machine, and the game's processor time per frame over all its threads (the software
/// rasteriser's included), which a loaded machine disturbs much less. Needs a display (run under xvfb-run for the software renderer) and the game built;
/// "--app PATH" times another build of the game (a before-and-after comparison); "--view top"
/// times the race seen from the top view instead of the orbit behind the player's car; "--slow"
/// lists each run's slowest hundredth of frames with what the frame log says happened at them;
/// "--fixture NAME" opens another of the race scene's fixtures (race-rain.json: the race in heavy rain).
/// Each run also says how long a frame's threads waited for a processor while ready to run, and
/// how many of the frames over the budget waited 2 ms or more: those are the machine's; and, over
/// the frames about the grid's lights out and over the whole run, the frame's thread's processor
/// time a frame ("main") and the wait for the raster threads to finish the frame before ("show"),
/// which tell a run that did more or slower work there from one that did not. On a
/// shared machine `nice` alone does not keep other sessions' work off the game's processors (the
/// system shares them out between sessions first); the probe says how it is scheduled, and the
/// engine's README gives a way to run it in a session of its own.
/// </summary>
internal static class WindowFrameProbe
{
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Frames at the start of a run left out of the figures.</summary>
    public const int WarmUpFrames = 120;

    public static int Run(string[] args, TextWriter output)
    {
        var runs = IntArg(args, "--runs", 3);
        var frames = IntArg(args, "--frames", 900);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No display: run the probe under xvfb-run -a -s \"-screen 0 1280x1280x24\".");
            return 1;
        }
        var i = Array.IndexOf(args, "--app");
        var app = i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : FindApp();
        var v = Array.IndexOf(args, "--view");
        var top = v >= 0 && v + 1 < args.Length && args[v + 1] == "top";
        var slow = args.Contains("--slow");
        var named = Array.IndexOf(args, "--fixture");
        var fixtureName = named >= 0 && named + 1 < args.Length ? args[named + 1] : top ? "race-probe-top.json" : "race-probe.json";
        // A path to a fixture file is taken as it is; a bare name is looked up among the race scene's fixtures.
        var fixture = File.Exists(fixtureName)
            ? Path.GetFullPath(fixtureName)
            : BenchRace.Locate(Path.Combine("tests", "Pitlane.Game.Tests", "Race", "Scene", "Fixtures", fixtureName));
        if (app is null || !File.Exists(app))
        {
            output.WriteLine("The game is not built: dotnet build src/Pitlane.App -c Release");
            return 1;
        }
        if (fixture is null)
        {
            output.WriteLine($"No race fixture \"{fixtureName}\": give a file or a name from tests/Pitlane.Game.Tests/Race/Scene/Fixtures.");
            return 1;
        }
        output.WriteLine($"{app}, {fixtureName}, {(top ? "top view" : "orbit view")}, {frames} frames a run, figures from frame {WarmUpFrames + 1}");
        output.WriteLine($"scheduling: {Scheduling()}");
        var inv = CultureInfo.InvariantCulture;
        var q = Array.IndexOf(args, "--quality");
        int[] qualities = q >= 0 && q + 1 < args.Length && int.TryParse(args[q + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var only) ? [only] : [1, 2];
        foreach (var quality in qualities)
        {
            for (var run = 1; run <= runs; run++)
            {
                var loadBefore = LoadAverages();
                var (frameLog, processor, queued) = RunOnce(app, fixture, quality, frames);
                var work = frameLog.ConvertAll(static f => f.Ms);
                if (work.Count == 0)
                {
                    output.WriteLine($"quality {quality} run {run}: no frames logged");
                    continue;
                }
                work.Sort();
                var over = work.Count(w => w > BudgetMs) / (double)work.Count;
                output.WriteLine(string.Create(inv, $"quality {quality} run {run}: work p50 {Percentile(work, 0.5):F1} ms, p99 {Percentile(work, 0.99):F1} ms, {over:P0} over {BudgetMs:F1} ms, {work.Count} frames, processor {processor}; load {loadBefore} -> {LoadAverages()}"));
                var waitedOver = frameLog.Count(f => f.Ms > BudgetMs && QueuedMs(f.Events) >= WaitedMs);
                output.WriteLine(string.Create(inv, $"  queued {queued}; of the {work.Count(w => w > BudgetMs)} frames over {BudgetMs:F1} ms, {waitedOver} waited {WaitedMs:F0} ms or more for a processor"));
                var stretch = frameLog.FindAll(static f => f.Frame is >= LightsOutFrom and <= LightsOutTo);
                if (stretch.Count > 0)
                {
                    output.WriteLine(string.Create(inv, $"  frames {LightsOutFrom}-{LightsOutTo} (about lights out on the grid): main {stretch.Average(static f => Logged(f.Events, "main")):F2} ms, show {stretch.Average(static f => Logged(f.Events, "show")):F2} ms a frame; frames {WarmUpFrames + 1}-: main {frameLog.Average(static f => Logged(f.Events, "main")):F2} ms"));
                }
                if (slow)
                {
                    // The slowest hundredth, with what the game logged beside each (collections, uploads).
                    foreach (var f in frameLog.OrderByDescending(static f => f.Ms).Take(Math.Max(1, frameLog.Count / 100)).OrderBy(static f => f.Frame))
                    {
                        output.WriteLine(string.Create(inv, $"  frame {f.Frame}: {f.Ms:F1} ms {f.Events}"));
                    }
                }
            }
        }
        return 0;
    }

    /// <summary>The frames about the grid's lights out, in real time: the stretch that decides the grid's 99th percentile in its slow runs.</summary>
    public const int LightsOutFrom = 126, LightsOutTo = 226;

    /// <summary>The figure after the first <paramref name="word"/> of a frame's logged words ("main 8.1", "show 0.9"); 0 where it is not logged.</summary>
    public static double Logged(string events, string word)
    {
        var words = events.Split(' ');
        var i = Array.IndexOf(words, word);
        return i >= 0 && i + 1 < words.Length && double.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    /// <summary>A frame whose threads waited this long for a processor lost its time to the machine.</summary>
    public const double WaitedMs = 2.0;

    /// <summary>What a frame's threads waited for a processor, from its "queued main X others Y" words; 0 for none.</summary>
    public static double QueuedMs(string events)
    {
        var words = events.Split(' ');
        var i = Array.IndexOf(words, "queued");
        return i >= 0 && i + 4 < words.Length
            && double.TryParse(words[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out var main)
            && double.TryParse(words[i + 4], NumberStyles.Float, CultureInfo.InvariantCulture, out var others)
            ? main + others
            : 0;
    }

    /// <summary>How this process is scheduled: its session's share ("autogroup nice N", where the system groups by session) and its policy.</summary>
    private static string Scheduling()
    {
        string Read(string path)
        {
            try
            {
                return File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return string.Empty;
            }
        }
        var group = Read("/proc/self/autogroup");
        var policy = Read("/proc/self/stat") is { Length: > 0 } stat && stat[(stat.LastIndexOf(')') + 2)..].Split(' ') is { Length: > 38 } fields
            ? fields[38] switch { "0" => "ordinary", "1" => "real-time first-in first-out", "2" => "real-time round-robin", var other => "policy " + other }
            : "unknown";
        return (group.Length == 0 ? "" : group.Replace("/autogroup-", "session group ", StringComparison.Ordinal) + ", ") + policy
            + (policy == "ordinary" && group.EndsWith("nice 0", StringComparison.Ordinal) ? " (other sessions share the processors evenly with this one, whatever its nice)" : "");
    }

    /// <summary>The frames after the warm-up (number, work time in milliseconds, what else happened), and the log's processor time and queued lines.</summary>
    private static (List<(int Frame, double Ms, string Events)> Work, string Processor, string Queued) RunOnce(string app, string fixture, int quality, int frames)
    {
        var folder = Directory.CreateTempSubdirectory("pitlane-frame-probe-");
        try
        {
            // The stored quality: the game then skips its own first-start probe.
            File.WriteAllText(Path.Combine(folder.FullName, "settings.json"), "{\"ints\":{\"RenderingQuality\":" + quality.ToString(CultureInfo.InvariantCulture) + "},\"floats\":{},\"strings\":{}}");
            var log = Path.Combine(folder.FullName, "frames.csv");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { app, "--scene", "Yas_Marina", "--fixture", fixture, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-log", log, "--no-audio", "--data-dir", folder.FullName })
            {
                start.ArgumentList.Add(a);
            }
            using (var process = Process.Start(start)!)
            {
                // Drained as it comes, so a talkative run never blocks on a full pipe.
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.WaitForExit();
            }
            var work = new List<(int Frame, double Ms, string Events)>();
            var processor = "not logged";
            var queued = "not logged";
            if (!File.Exists(log))
            {
                return (work, processor, queued);
            }
            foreach (var line in File.ReadLines(log))
            {
                if (line.StartsWith("# processor ", StringComparison.Ordinal))
                {
                    processor = line["# processor ".Length..];
                }
                if (line.StartsWith("# queued ", StringComparison.Ordinal))
                {
                    queued = line["# queued ".Length..];
                }
                var parts = line.Split(',');
                if (parts.Length >= 3 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame > WarmUpFrames
                    && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                {
                    work.Add((frame, ms, parts.Length > 3 ? parts[3] : string.Empty));
                }
            }
            return (work, processor, queued);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Nearest rank of a sorted list.</summary>
    public static double Percentile(List<double> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static string? FindApp()
    {
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            if (BenchRace.Locate(Path.Combine("src", "Pitlane.App", "bin", configuration, "net10.0", "Pitlane.App.dll")) is { } path)
            {
                return path;
            }
        }
        return null;
    }

    private static string LoadAverages()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{fields[0]} {fields[1]} {fields[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }
}
