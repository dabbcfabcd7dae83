/*
 * Runs the headquarters on a headless engine and prints the bytes allocated per frame in a series
 * of view states. Run boots the game on a temporary folder, steps it with its local Frame function
 * until the cars appear, then takes the view through its states in a fixed order, each continuing
 * from the one before, and hands each to Measure. Measure compares the thread's allocation counter
 * before and after a loop of frames. When environment variables ask for it, AllocationTypes
 * listens to runtime events during extra frames and lists the sampled types.
 */
using System.Globalization;
using Pitlane.App;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Hq.MainView;

namespace Pitlane.Benchmarks;

/// <summary>
/// Counts the bytes the headquarters allocates per frame on its main view, over the four-car
/// player on the real in-process backend: the view left alone, the idle camera flying, the
/// customization screen open, and the paint changing from one livery to the next.
/// </summary>
internal static class MainViewProbe
{
    /// <summary>
    /// Returns 1 after printing a reason when the fixture does not load or the cars never appear,
    /// otherwise 0. The frames argument sets the length of the idle camera and customization
    /// figures; the still view caps it and the paint change has its own length.
    /// </summary>
    public static int Run(TextWriter output, int frames = 240)
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        var folder = Path.Combine(Path.GetTempPath(), "pitlane-mainview-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fixturePath = Find("tests", "Pitlane.Game.Tests", "Hq", "Fixtures", "four-cars.json");
            if (!Fixture.TryLoad(fixturePath, out var fixture, out var problem))
            {
                output.WriteLine(problem);
                return 1;
            }

            using var host = new HeadlessHost(new EngineOptions { Paths = EnginePaths.UnderDirectory(folder), LogSinks = [] });
            // The window draws without keeping a record of each frame (that record is for tests), so neither does the probe.
            host.Renderer.RecordFrames = false;
            var runtime = host.Runtime;
            Game.Scenes.GameScenes.Register(runtime, Game.Scenes.GameScenes.ReadShippedCircuits(runtime));
            // The backend and the scene parameters are in place before the boot scene is loaded,
            // so nothing in that scene can run ahead of them.
            using var backend = GameBackend.Start(runtime, fixture);
            Game.DevTools.FixtureScene.Parameters = fixture!.SceneParameters;
            runtime.Scenes.LoadScene(Game.Foundation.SceneNames.Boot);
            // One step of the whole game: the backend is pumped first, then the engine runs its
            // frame. Whatever the pump allocates on this thread counts in the figures taken with
            // this function.
            void Frame()
            {
                backend.Pump();
                host.RunFrame();
            }

            // Loading takes no fixed number of frames, so this polls for the car model and gives
            // up after 3000.
            for (var i = 0; i < 3000 && MainViewCarManager.instance?.carModel is null; i++)
            {
                Frame();
            }

            if (MainViewCarManager.instance is not { carModel: not null } display)
            {
                output.WriteLine("the main view did not show its cars");
                return 1;
            }

            // Warm up: the first frames compile code and fill caches; the idle camera waits five seconds.
            for (var i = 0; i < 60; i++)
            {
                Frame();
            }

            // The cap keeps the idle camera out of this figure: 60 warm-up frames plus at most 200
            // make 260, about 4.3 seconds at 60 frames a second, short of its five.
            Measure(output, "main view, still", Frame, Math.Min(frames, 200));
            // What is allocated, by type: the runtime samples one allocation about every 100 KB ("PROBE_TYPES" = frames).
            if (int.TryParse(Environment.GetEnvironmentVariable("PROBE_TYPES"), out var sampled))
            {
                using var types = new AllocationTypes();
                for (var i = 0; i < sampled; i++)
                {
                    Frame();
                }
                types.Write(output);

            }
            // Passes the engine's frame alone, so the difference from the figure above is the
            // pump's share.
            Measure(output, "  the same frames without the backend's pump", host.RunFrame, 60);
            // Each root object's share: the same frames with it hidden ("PROBE_SPLIT" = names, or "*" for every one).
            if (Environment.GetEnvironmentVariable("PROBE_SPLIT") is { } split)
            {
                // Three forms: "*" takes the distinct root names of the loaded scenes,
                // "children:X" the direct children of X, and anything else is a comma-separated
                // list used without trimming. The names are gathered into an array before anything
                // is hidden.
                var names = split == "*" ? runtime.Scenes.LoadedScenes.SelectMany(x => x.GetRootObjects()).Select(o => o.Name).Distinct().ToArray()
                    : split.StartsWith("children:", StringComparison.Ordinal) ? [.. Children(split["children:".Length..])] : split.Split(',');
                foreach (var name in names)
                {
                    // A name that matches nothing is still measured, with "(none)" in its label,
                    // and so shows the unchanged scene.
                    var obj = Objects.FindByName(name, includeInactive: true);
                    obj?.SetActive(false);
                    // An unmeasured frame after hiding, and another after showing again, keeps the
                    // one-time cost of the switch out of the figures.
                    Frame();
                    Measure(output, "  without " + name + (obj is null ? " (none)" : string.Empty), Frame, 60);
                    obj?.SetActive(true);
                    Frame();
                }
            }
            // Runs past the idle camera's wait: with the default arguments and no variables set,
            // 60 + 200 + 60 + 120 = 440 frames have gone by, against 300 for five seconds at 60 a
            // second.
            for (var i = 0; i < 120; i++)
            {
                Frame();
            }

            // The label reports what the camera is doing when the measurement starts; a missing
            // camera counts as not flying.
            var flying = display.idleCamera?.idleCamera?.ActiveSelf ?? false;
            Measure(output, flying ? "main view, idle camera flying" : "main view, idle camera not flying", Frame, frames);

            var screen = CustomizationManager.Instance;
            screen.OpenCustomization();
            // Lets the work of opening the screen pass before measuring, so the figure is for the
            // screen standing open.
            for (var i = 0; i < 90; i++)
            {
                Frame();
            }

            Measure(output, "customization screen open", Frame, frames);
            var switcher = LiverySwitcher.Instance;
            // Turning on the last toggle starts the paint change. With fewer than two there is no
            // other livery to pick, so the toggles are left alone.
            if (screen.liveryClones.Count > 1)
            {
                screen.liveryClones[screen.liveryClones.Count - 1].toggle!.IsOn = true;
            }

            // The length of the change in frames at 60 a second, less two so that measuring ends
            // before the change does: a duration of 1 second would give 58.
            var changing = (int)(LiverySwitcher.liverySwitchDuration * 60f) - 2;
            Measure(output, "paint changing (" + changing.ToString(CultureInfo.InvariantCulture) + " frames)", Frame, changing);
            return 0;
        }
        finally
        {
            // Pooled connections can hold the database file open, so they are released before the
            // folder is deleted.
            Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(folder, "backend.db"));
            try
            {
                // Best effort: a file still in use leaves the folder behind instead of failing the
                // run. The catch also covers a folder that was never created, since
                // DirectoryNotFoundException is an IOException.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Measure(TextWriter output, string label, Action frame, int frames)
    {
        // The counter covers the current thread only, so work done on other threads during these
        // frames is not in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Math.Max keeps a count of zero from dividing by zero.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {frames} frames, {(double)bytes / Math.Max(1, frames):F0} bytes per frame"));
        // "PROBE_TYPES_EACH" = frames: after each figure, that many more frames sampled by type.
        if (int.TryParse(Environment.GetEnvironmentVariable("PROBE_TYPES_EACH"), out var sampled))
        {
            // Created after the figure is taken, so the listener's own allocations stay out of it.
            // The sampled frames still move the game on for whatever is measured next.
            using var types = new AllocationTypes();
            for (var i = 0; i < sampled; i++)
            {
                frame();
            }
            types.Write(output);
        }
    }

    /// <summary>
    /// Yields the names of the direct children only, and nothing when no object has the given name.
    /// </summary>
    private static IEnumerable<string> Children(string name)
    {
        if (Objects.FindByName(name, includeInactive: true) is not { } parent)
        {
            yield break;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            yield return parent.Transform.GetChild(i).SceneObject.Name;
        }
    }

    private static string Find(params string[] parts) =>
        BenchRace.Locate(Path.Combine(parts)) ?? throw new FileNotFoundException(Path.Combine(parts));
}

/// <summary>Counts the runtime's allocation samples by type name.</summary>
internal sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Samples per type name, not allocations or bytes: a type's count shows its rough share of the
    /// allocated volume. Read and written under m_lock.
    /// </summary>
    private readonly Dictionary<string, int> m_counts = [];
    private readonly Lock m_lock = new();

    /// <summary>
    /// The base constructor already calls this for event sources that exist. C# runs field
    /// initializers before it, so the dictionary and the lock are ready by then.
    /// </summary>
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The runtime raises its allocation ticks at verbose level; a lower level would leave
            // the tally empty.
            EnableEvents(eventSource, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs eventData)
    {
        // A prefix match, because the runtime adds a version suffix to the event name. The
        // comparison with true also drops events that have no name.
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames is null)
        {
            return;
        }
        // Payload values stand in the same order as their names, so the position of "TypeName"
        // finds the value; "?" collects samples without one.
        var at = eventData.PayloadNames.IndexOf("TypeName");
        var name = at >= 0 ? eventData.Payload?[at] as string ?? "?" : "?";
        // Events can arrive on a different thread from the one that calls Write.
        lock (m_lock)
        {
            m_counts[name] = m_counts.GetValueOrDefault(name) + 1;
        }
    }

    // A closure's class names only its number: the classes that declare one of that name.
    private static string Owners(string name)
    {
        if (!name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal))
        {
            return string.Empty;
        }
        // Several classes can contain a closure of the same name, so every match in the loaded
        // Pitlane assemblies is listed as a candidate, for example " (in A, B)".
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Pitlane", StringComparison.Ordinal) == true)
            .SelectMany(a => a.GetTypes())
            .Where(t => t.Name == name && t.DeclaringType is not null)
            .Select(t => t.DeclaringType!.FullName);
        return " (in " + string.Join(", ", owners) + ")";
    }

    /// <summary>
    /// Prints the most sampled types first and keeps the counts. The lock is held throughout, so
    /// samples arriving meanwhile wait until the list is written.
    /// </summary>
    public void Write(TextWriter output)
    {
        lock (m_lock)
        {
            foreach (var (name, count) in m_counts.OrderByDescending(p => p.Value))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,5}  {name}{Owners(name)}"));
            }
        }
    }
}
