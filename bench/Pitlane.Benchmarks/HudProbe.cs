using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Counts the bytes the race HUD's scene allocates per rendered frame and per race step once the
/// race runs, at normal speed and fast-forwarded, on a headless engine with the whole race canvas.
/// </summary>
internal static class HudProbe
{
    public static void Run(TextWriter output, int frames = 600)
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        using var host = new HeadlessHost(new EngineOptions { Settings = new MemorySettingsStore(), Credentials = new MemoryCredentialStore(), LogSinks = [] });
        host.FrameTime = RaceSceneRoot.FixedStepDuration;
        // The window draws without keeping a record of each frame (that record is for tests and
        // costs about 120 KB a frame), so neither does the probe.
        host.Renderer.RecordFrames = false;
        var circuit = CircuitsFile.ReadFile(Find("data", "Circuits.json")).Single(c => c.SceneName == SceneNames.TutorialCircuit);
        var (tables, model) = RaceGameData.Read(File.ReadAllText(Find("tools", "Pitlane.Tools", "Race", "fixture-game-data.json")));
        var player = JsonNode.Parse(File.ReadAllText(Find("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();
        player["laps"] = 3;
        var session = RaceSession.LocalRace(player, tables, model);
        host.Runtime.Scenes.Register(circuit.SceneName!, scene =>
        {
            Game.Scenes.CircuitScene.Build(circuit);
            RaceSceneSetup.Populate(scene, circuit, session);
        });
        host.Runtime.Scenes.LoadScene(circuit.SceneName!);
        var root = Objects.FindFirst<RacingService>()!;
        if (!host.RunUntil(() => root.Root!.State == RacingState.RACE, 40_000))
        {
            output.WriteLine("the race did not start");
            return;
        }

        // Warm up: the first frames of the race compile code and fill caches.
        host.RunFrames(300);
        Measure(output, "normal speed", host, root.Root!, frames);

        // The drivers panel's own share: the same race with the panel's blocks hidden.
        var panel = Objects.FindByName(Game.Race.Hud.Drivers.DriversPanelBuilder.PanelName)!;
        panel.SetActive(false);
        Measure(output, "normal speed, drivers panel hidden", host, root.Root!, frames);
        panel.SetActive(true);
        Measure(output, "normal speed again", host, root.Root!, frames);
        MeasurePanel(output, root.Root!, frames);
        root.Root!.Events.TriggerEvent(new OnNextButtonPressed());
        host.RunFrames(60);
        Measure(output, "fast-forward", host, root.Root!, frames);

        // Paused: nothing changes on the canvas, so what remains is the cost of drawing it as it is.
        root.Root!.Session.RaceModel.Paused = true;
        MeasureFrames(output, "paused, canvas shown", host, frames);
        var hidden = Objects.FindFirst<Game.Race.Hud.RaceHud>()!.Widgets!.Canvas.SceneObject;
        hidden.SetActive(false);
        MeasureFrames(output, "paused, canvas hidden", host, frames);
        hidden.SetActive(true);
        root.Root!.Session.RaceModel.Paused = false;

        // The same race without the canvas drawn: what the rest of the scene costs on its own.
        var canvas = Objects.FindFirst<Game.Race.Hud.RaceHud>()!.Widgets!.Canvas.SceneObject;
        canvas.SetActive(false);
        Measure(output, "fast-forward, canvas hidden", host, root.Root!, frames);
        canvas.SetActive(true);

        // The top view: every car's label placed each frame and the markers moved.
        root.Root!.Events.TriggerEvent(new OnNextFinished());
        root.Root.Camera.m_allowedToDoubleTap = true;
        root.Root.Camera.DoubleTapped(true);
        host.RunFrames(30);
        Measure(output, "top view, labels and markers", host, root.Root, frames);
    }

    private static void Measure(TextWriter output, string label, HeadlessHost host, RaceSceneRoot root, int frames)
    {
        var stepsBefore = root.Session.RaceModel.CurrentFrame;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var done = 0;
        for (; done < frames && root.State == RacingState.RACE; done++)
        {
            host.RunFrame();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var steps = Math.Max(1, root.Session.RaceModel.CurrentFrame - stepsBefore);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"{label}: {done} frames, {steps} race steps, {(double)bytes / Math.Max(1, done):F0} bytes per frame, {(double)bytes / steps:F0} bytes per race step"));
    }

    // The panel's own work alone: its update of a race step (tyres, fuel, reliability, boosts,
    // chronometers) and its frame pass (pit distances, touches, bubbles), a stop ordered.
    private static void MeasurePanel(TextWriter output, RaceSceneRoot root, int count)
    {
        var panel = Objects.FindFirst<Game.Race.Hud.Drivers.DriversPanelController>()!;
        panel.SwitchTire(0, 0);
        root.Hud.DisplayHUD(RaceSceneRoot.FixedStepDuration);
        panel.UpdateDistances();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            root.Hud.DisplayHUD(RaceSceneRoot.FixedStepDuration);
        }

        var perStep = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / count;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            panel.UpdateDistances();
            panel.UpdateBubbles(RaceSceneRoot.FixedStepDuration);
        }

        var perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drivers panel alone: {perStep:F0} bytes per race step, {perFrame:F0} bytes per frame pass"));
    }

    private static void MeasureFrames(TextWriter output, string label, HeadlessHost host, int frames)
    {
        host.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {frames} frames, {(double)bytes / frames:F0} bytes per frame"));
    }

    private static string Find(params string[] parts) =>
        BenchRace.Locate(Path.Combine(parts)) ?? throw new FileNotFoundException(Path.Combine(parts));
}
