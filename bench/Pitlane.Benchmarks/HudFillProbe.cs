using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Raylib;
using Pitlane.Engine.Raylib.Ui;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Raylib_cs;
using Image = Pitlane.Engine.Ui.Image;
using Transform = Pitlane.Engine.Transform;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Benchmarks;

/// <summary>
/// What the race HUD costs the rasteriser, apart from the scene under it: the window's race (Yas
/// Marina, the frame probe's fixture, mid-race) runs on a headless engine and its interface picture
/// is measured frame after frame: the pixels its triangles and characters cover (a software
/// renderer blends every one), and, with a display, the processor time of drawing it into a
/// window-sized target drawn as the window draws it, through the frame picture's plane without
/// depth (every thread of the process, the rasteriser's included, from the first
/// call until the pixels are read back), against the same target cleared and read back alone.
/// "--dump" lists the last frame's largest batches and pictures.
/// </summary>
internal static class HudFillProbe
{
    public static int Run(string[] args, TextWriter output)
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (window)
        {
            // The renderer's font metrics lay the labels out as the window does.
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(ScreenSpace.DefaultWindowWidth, ScreenSpace.DefaultWindowHeight, "HUD probe");
        }
        try
        {
            Measure(args, output, window, frames: 300);
        }
        finally
        {
            if (window)
            {
                RL.CloseWindow();
            }
        }
        return 0;
    }

    private static void Measure(string[] args, TextWriter output, bool window, int frames)
    {
        using var fonts = window ? FontSet.Locate(null) : null;
        using var textures = window ? new TextureCache(TextureFile.FromResources) : null;
        using var renderer = window ? new UiRenderer(fonts!, source => textures!.Get(source, 0)) : null;
        using var host = new HeadlessHost(new EngineOptions { Settings = new MemorySettingsStore(), Credentials = new MemoryCredentialStore(), LogSinks = [] });
        host.FrameTime = RaceSceneRoot.FixedStepDuration;
        host.Renderer.RecordFrames = false;
        var circuit = CircuitsFile.ReadFile(Find("data", "Circuits.json")).Single(c => c.SceneName == "Yas_Marina");
        var player = JsonNode.Parse(File.ReadAllText(Find("tests", "Pitlane.Game.Tests", "Race", "Scene", "Fixtures", "race-probe.json")))!.AsObject();
        var session = RaceSession.FromFixture(player, Find("tools", "Pitlane.Tools", "Race", "fixture-game-data.json"));
        host.Runtime.Scenes.Register(circuit.SceneName!, scene =>
        {
            Game.Scenes.CircuitScene.Build(circuit);
            RaceSceneSetup.Populate(scene, circuit, session);
        });
        host.Runtime.Scenes.LoadScene(circuit.SceneName!);
        host.RunFrames(300);
        // The interface goes through the frame picture's flat plane, as in the window.
        using var frame = window ? new FrameTarget(1) : null;
        frame?.Resize(host.WindowWidth, host.WindowHeight);
        var target = frame?.Flat ?? default;
        var ui = UiSystem.For(host.Runtime);
        // Frames taken in turn as populated, with the overdraw reduced, and with the reduction and
        // the kept lines of text, so that all three see the same load.
        const int Ways = 3;
        string[] names = ["as populated", "overdraw reduced", "reduced, text kept"];
        var figures = new Figures[Ways];
        var bare = TimeSpan.Zero;
        for (var i = 0; i < Ways * frames; i++)
        {
            var way = i % Ways;
            ui.ReduceOverdraw = way >= 1;
            var started = Stopwatch.GetTimestamp();
            host.RunFrame();
            figures[way].Frame += Stopwatch.GetElapsedTime(started);
            var list = ui.DrawList;
            ref var f = ref figures[way];
            foreach (var command in list.Commands)
            {
                var (area, characters) = Measure(command);
                if (command.Kind == UiDrawKind.Triangles)
                {
                    f.Pixels += area;
                    f.Triangles += command.Vertices.Count / 3;
                }
                else
                {
                    f.GlyphPixels += area;
                    f.Glyphs += characters;
                }
            }
            f.Batches += list.Commands.Count;
            foreach (var cover in list.Covers)
            {
                // As the window masks them with no effect on the camera: a pixel inside each edge.
                var inset = RaylibRenderDevice.EdgeInset;
                if (cover.Width > 4f * inset && cover.Height > 4f * inset)
                {
                    f.Covered += (cover.Width - (2f * inset)) * (cover.Height - (2f * inset));
                }
            }
            if (window)
            {
                bare += Time(target, null);
                renderer!.CacheText = way == 2;
                // The kept lines are drawn before the frame's target is on, as in the window.
                // Bytes the drawing allocates, apart from the timing's own.
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Prepare(list, 1, host.WindowHeight);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                f.Processor += Time(target, () =>
                {
                    var start = GC.GetAllocatedBytesForCurrentThread();
                    renderer.Draw(list, 1, host.WindowWidth, host.WindowHeight);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                });
                // The first half fills the kept lines; the second is the still state.
                f.Allocated += i >= Ways * frames / 2 ? allocated : 0;
            }
        }
        ui.ReduceOverdraw = true;
        var inv = CultureInfo.InvariantCulture;
        var pixels = host.WindowWidth * host.WindowHeight;
        output.WriteLine(string.Create(inv, $"{host.WindowWidth} x {host.WindowHeight}, {frames} frames each way mid-race; load {File.ReadAllText("/proc/loadavg").Trim()}"));
        for (var way = 0; way < Ways; way++)
        {
            var f = figures[way];
            var time = window ? string.Create(inv, $", drawn in {(f.Processor - (bare / Ways)).TotalMilliseconds / frames:F2} ms of processor time, allocating {f.Allocated / (frames / 2):F0} bytes a frame in the second half") : "";
            output.WriteLine(string.Create(inv, $"{names[way]}: {f.Pixels / frames:F0} pixels of {f.Triangles / frames:F0} triangles ({f.Pixels / frames / pixels:F2} windows), {f.Glyphs / frames:F0} characters over {f.GlyphPixels / frames:F0} pixels, {f.Batches / frames:F0} batches, {f.Covered / frames:F0} pixels of scene covered, the headless frame in {f.Frame.TotalMilliseconds / frames:F2} ms{time}"));
        }
        if (window)
        {
            output.WriteLine(string.Create(inv, $"lines of text kept: {renderer!.KeptLines}"));
        }
        if (window)
        {
            Compare(output, ui, host, renderer!, target, args);
            output.WriteLine(string.Create(inv, $"(clearing and reading the target back alone: {bare.TotalMilliseconds / (Ways * frames):F2} ms, left out above)"));
            if (args.Contains("--split"))
            {
                Split(output, host, ui, renderer!, target, frames / 3);
            }
        }
        if (args.Contains("--dump"))
        {
            Dump(output, args, host.WindowWidth, host.WindowHeight);
        }
    }

    /// <summary>
    /// The drawing's processor time split by panel (the root canvases' top elements, each piece of
    /// the picture going to the last one drawn whose rectangle holds its middle) and by kind:
    /// backdrops and pictures (triangles) apart from characters. Each share is the picture with
    /// only that part left in, less the same target with every part left out (which keeps the
    /// batches and their state changes), so the shares add up to about the whole less that fixed part.
    /// </summary>
    private const int Repeats = 4;

    private static void Split(TextWriter output, HeadlessHost host, UiSystem ui, UiRenderer renderer, RenderTexture2D target, int frames)
    {
        var panels = new List<(string Name, Rect Rect)>();
        // A holder as large as the window stands for the panels in it.
        void Panels(Transform t, string path)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<RectTransform>() is { } rect)
                {
                    var r = rect.ScreenRect;
                    if (r.Width * r.Height >= 0.8f * host.WindowWidth * host.WindowHeight)
                    {
                        Panels(child, path + "/" + child.SceneObject.Name);
                    }
                    else
                    {
                        panels.Add((path + "/" + child.SceneObject.Name, r));
                    }
                }
            }
        }
        foreach (var canvas in ui.Canvases.Where(c => c.IsRootCanvas && c.IsActiveAndEnabled))
        {
            Panels(canvas.Transform, canvas.SceneObject.Name);
        }
        // Which panel a point lies in: the last drawn that holds it, or none (-1).
        int PanelOf(Vector2 p)
        {
            for (var i = panels.Count - 1; i >= 0; i--)
            {
                var r = panels[i].Rect;
                if (p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax)
                {
                    return i;
                }
            }
            return -1;
        }
        // Variants: everything, nothing, then per panel its triangles and its characters; -2 stands for "any panel".
        var variants = new List<(string Name, int Panel, bool Triangles, bool Glyphs, bool ExternalOnly)>
        {
            ("everything", -2, true, true, false),
            ("nothing (batches alone)", -2, false, false, false),
            ("all triangles", -2, true, false, false),
            ("all characters", -2, false, true, false),
            ("render-target pictures", -2, true, false, true),
        };
        for (var i = -1; i < panels.Count; i++)
        {
            var name = i < 0 ? "(outside every panel)" : panels[i].Name;
            variants.Add((name + " triangles", i, true, false, false));
            variants.Add((name + " characters", i, false, true, false));
        }
        var times = new TimeSpan[variants.Count];
        var saved = new List<(List<UiVertex> Vertices, List<UiGlyph> Glyphs)>();
        for (var f = 0; f < frames; f++)
        {
            host.RunFrame();
            var list = ui.DrawList;
            renderer.Prepare(list, 1, host.WindowHeight);
            saved.Clear();
            foreach (var command in list.Commands)
            {
                saved.Add(([.. command.Vertices], [.. command.Glyphs]));
            }
            for (var v = 0; v < variants.Count; v++)
            {
                var (_, panel, triangles, glyphs, externalOnly) = variants[v];
                for (var c = 0; c < list.Commands.Count; c++)
                {
                    var command = list.Commands[c];
                    var (vertices, characters) = saved[c];
                    command.Vertices.Clear();
                    command.Glyphs.Clear();
                    var keepTriangles = triangles && (!externalOnly || command.ExternalTexture is not null);
                    for (var k = 0; k + 2 < vertices.Count; k += 3)
                    {
                        var middle = (vertices[k].Position + vertices[k + 1].Position + vertices[k + 2].Position) / 3f;
                        var keep = keepTriangles && (panel == -2 || PanelOf(middle) == panel);
                        for (var m = k; m < k + 3; m++)
                        {
                            command.Vertices.Add(keep ? vertices[m] : vertices[m] with { Color = vertices[m].Color with { A = 0f } });
                        }
                    }
                    foreach (var glyph in characters)
                    {
                        if (glyphs && (panel == -2 || PanelOf(glyph.BaselineLeft + new Vector2(glyph.PixelSize * 0.3f, glyph.PixelSize * 0.3f)) == panel))
                        {
                            command.Glyphs.Add(glyph);
                        }
                    }
                }
                // Drawn a few times over in one pass: the clearing and reading back, which vary, weigh less.
                times[v] += Time(target, () =>
                {
                    for (var r = 0; r < Repeats; r++)
                    {
                        renderer.Draw(list, 1, host.WindowWidth, host.WindowHeight);
                    }
                }) / Repeats;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        var none = times[1].TotalMilliseconds / frames;
        output.WriteLine(string.Create(inv, $"split over {frames} frames, processor ms a frame (clearing and reading back included in \"nothing\"; the others less \"nothing\"); load {File.ReadAllText("/proc/loadavg").Trim()}"));
        for (var v = 0; v < variants.Count; v++)
        {
            var ms = times[v].TotalMilliseconds / frames;
            output.WriteLine(string.Create(inv, $"  {variants[v].Name}: {(v == 1 ? ms : ms - none):F2}"));
        }
        foreach (var (name, rect) in panels)
        {
            output.WriteLine(string.Create(inv, $"  panel {name}: {rect.X:F0}, {rect.Y:F0}, {rect.Width:F0} x {rect.Height:F0}"));
        }
    }

    // Processor time of every thread from the first call until the target's pixels are back.
    private struct Figures
    {
        public double Pixels;
        public double Triangles;
        public double GlyphPixels;
        public double Glyphs;
        public double Batches;
        public double Covered;
        public double Allocated;
        public TimeSpan Processor;
        public TimeSpan Frame;
    }

    // The same frame's interface drawn both ways by the real renderer, pixel against pixel.
    private static void Compare(TextWriter output, UiSystem ui, HeadlessHost host, UiRenderer renderer, RenderTexture2D target, string[] args)
    {
        ui.ReduceOverdraw = false;
        renderer.CacheText = false;
        host.RunFrame();
        var plain = Picture(target, () => renderer.Draw(ui.DrawList, 1, host.WindowWidth, host.WindowHeight));
        ui.ReduceOverdraw = true;
        renderer.CacheText = true;
        ui.Build(host.Runtime.ScreenSpace);
        // A line is kept once it has been met in a few frames running.
        for (var i = 0; i < 4; i++)
        {
            renderer.Prepare(ui.DrawList, 1, host.WindowHeight);
        }
        var reduced = Picture(target, () => renderer.Draw(ui.DrawList, 1, host.WindowWidth, host.WindowHeight));
        var worst = 0;
        var differing = 0;
        var seeThrough = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            if (i % 4 == 3)
            {
                // The picture over an opaque scene stays opaque either way.
                seeThrough += plain[i] != 255 || reduced[i] != 255 ? 1 : 0;
                continue;
            }
            var d = Math.Abs(plain[i] - reduced[i]);
            worst = Math.Max(worst, d);
            differing += d > 2 ? 1 : 0;
        }
        output.WriteLine($"the same frame as populated and as drawn (reduced, text kept): {differing} red, green or blue values differ by more than 2 steps, the most by {worst}; {seeThrough} pixels not opaque");
        var folder = Array.IndexOf(args, "--pictures");
        if (folder >= 0 && folder + 1 < args.Length)
        {
            Directory.CreateDirectory(args[folder + 1]);
            Save(plain, host.WindowWidth, host.WindowHeight, Path.Combine(args[folder + 1], "hud-as-populated.ppm"));
            Save(reduced, host.WindowWidth, host.WindowHeight, Path.Combine(args[folder + 1], "hud-reduced.ppm"));
        }
    }

    private static byte[] Picture(RenderTexture2D target, Action draw)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(90, 120, 90, 255));
        draw();
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    var at = ((y * image.Width) + x) * 4;
                    (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Rows come back bottom first; the alpha is left out.
    private static void Save(byte[] rgba, int width, int height, string path)
    {
        using var file = File.Create(path);
        file.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {width} {height} 255\n"));
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                file.Write(rgba.AsSpan(((y * width) + x) * 4, 3));
            }
        }
    }

    private static TimeSpan Time(RenderTexture2D target, Action? draw)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(90, 120, 90, 255));
        draw?.Invoke();
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadImage(image);
        process.Refresh();
        return process.TotalProcessorTime - before;
    }

    private static void Dump(TextWriter output, string[] args, int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var i = Array.IndexOf(args, "--dump");
        if (i + 1 < args.Length && args[i + 1].EndsWith(".ppm", StringComparison.Ordinal))
        {
            HeatMap(UiSystem.Latest!.DrawList, width, height, args[i + 1]);
        }
        var rows = UiSystem.Latest!.DrawList.Commands.Select((c, i) => (Index: i, Command: c, Measure(c).Area)).OrderByDescending(r => r.Area).Take(40);
        foreach (var (index, command, area) in rows)
        {
            var alpha = command.Vertices.Count > 0 ? command.Vertices.Min(v => v.Color.A) : command.Glyphs.Count > 0 ? command.Glyphs.Min(g => g.Color.A) : 0f;
            output.WriteLine(string.Create(inv, $"#{index} {command.Kind} {area:F0} px, {command.Vertices.Count / 3} triangles, {command.Glyphs.Count} characters, least alpha {alpha:F2}, clip {command.Clip}"));
        }
        var images = new List<(string Path, float Area, Image Image)>();
        foreach (var canvas in UiSystem.Latest!.Canvases.Where(c => c.IsRootCanvas))
        {
            Collect(canvas.Transform, "", images);
        }
        foreach (var (path, area, image) in images.OrderByDescending(i => i.Area).Take(60))
        {
            output.WriteLine(string.Create(inv, $"{area:F0} px {path}: colour {image.Color}, sprite {image.Sprite?.Name ?? "none"}, {image.Type}"));
        }
    }

    // How many triangles cover each pixel: black none, then blue, green, yellow, red for four and more.
    private static void HeatMap(UiDrawList list, int width, int height, string path)
    {
        var counts = new int[width * height];
        foreach (var command in list.Commands)
        {
            var v = command.Vertices;
            for (var t = 0; t + 2 < v.Count; t += 3)
            {
                if (v[t].Color.A <= 0f)
                {
                    continue;
                }
                var (a, b, c) = (v[t].Position, v[t + 1].Position, v[t + 2].Position);
                var area = Edge(a, b, c);
                if (MathF.Abs(area) < 1e-6f)
                {
                    continue;
                }
                var min = Vector2.Max(Vector2.Zero, Vector2.Min(a, Vector2.Min(b, c)));
                var max = Vector2.Min(new Vector2(width, height), Vector2.Max(a, Vector2.Max(b, c)));
                for (var y = (int)min.Y; y < (int)MathF.Ceiling(max.Y); y++)
                {
                    for (var x = (int)min.X; x < (int)MathF.Ceiling(max.X); x++)
                    {
                        var p = new Vector2(x + 0.5013f, y + 0.5029f);
                        var w0 = Edge(b, c, p) / area;
                        var w1 = Edge(c, a, p) / area;
                        if (w0 >= 0f && w1 >= 0f && 1f - w0 - w1 >= 0f)
                        {
                            counts[((height - 1 - y) * width) + x]++;
                        }
                    }
                }
            }
        }
        byte[][] colours = [[0, 0, 0], [40, 60, 200], [40, 180, 60], [230, 210, 40], [230, 40, 40]];
        using var file = File.Create(path);
        file.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {width} {height} 255\n"));
        foreach (var n in counts)
        {
            file.Write(colours[Math.Min(n, 4)]);
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static void Collect(Transform t, string path, List<(string, float, Image)> images)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        path = path + "/" + t.SceneObject.Name;
        if (t.SceneObject.GetComponent<Image>() is { Enabled: true } image)
        {
            var r = image.RectTransform.ScreenRect;
            images.Add((path, r.Width * r.Height, image));
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), path, images);
        }
    }

    /// <summary>The pixels a batch covers (each triangle's own area; a character's cell) and its character count.</summary>
    private static (double Area, int Count) Measure(UiDrawCommand command)
    {
        var area = 0.0;
        var v = command.Vertices;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            if (v[i].Color.A <= 0f && v[i + 1].Color.A <= 0f && v[i + 2].Color.A <= 0f)
            {
                continue;
            }
            var a = v[i + 1].Position - v[i].Position;
            var b = v[i + 2].Position - v[i].Position;
            area += Math.Abs((a.X * b.Y) - (a.Y * b.X)) / 2.0;
        }
        foreach (var glyph in command.Glyphs)
        {
            // About the face's cell: a character's size high and six tenths of it wide.
            area += glyph.PixelSize * glyph.PixelSize * 0.6;
        }
        return (area, command.Glyphs.Count);
    }

    private static string Find(params string[] parts) =>
        BenchRace.Locate(Path.Combine(parts)) ?? throw new FileNotFoundException(Path.Combine(parts));
}
