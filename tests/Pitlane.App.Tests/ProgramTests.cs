/*
 * Drives the launcher through Program.Run and checks exit codes, error text and the state the
 * engine runtime is left in. Each test has its own temporary folder, which serves as the working
 * directory and usually as the data directory too. Tests that need the runtime call Program.Run
 * with a callback that captures it; those that need only the code and the text use the Run helpers
 * at the end. One test starts the built program as a separate process, because a native crash in
 * this process would take the test run down with it.
 */
using System.Diagnostics;
using Pitlane.App;
using Pitlane.Engine;

namespace Pitlane.App.Tests;

[Collection(GameRuns.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with an empty
    /// folder. The Boot rows rely on that to be a new device.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-app-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("Demo", 300, "Demo")]
    [InlineData("Boot", 1, "Boot")]
    // A new device stays in the first scene until the first race's start menu is pressed.
    [InlineData("Boot", 300, "Boot")]
    [InlineData("Silverstone", 2, "Silverstone")]
    [InlineData("UiGallery", 5, "UiGallery")]
    [InlineData("LoadingBar", 5, "LoadingBar")]
    [InlineData("LoadingBarAlert", 5, "LoadingBarAlert")]
    [InlineData("RenderGallery", 120, "RenderGallery")]
    [InlineData("RenderStress", 120, "RenderStress")]
    public void Headless_scene_runs_its_frames_and_exits_with_success(string scene, int frames, string activeAtTheEnd)
    {
        using var error = new StringWriter();
        EngineRuntime? seen = null;
        string[] args = ["--scene", scene, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _folder];

        // The callback only keeps the runtime; its clock and scenes are read after the run has
        // returned.
        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, runtime => seen = runtime);

        Assert.True(code == Program.Success, error.ToString());
        // Success is not enough: a run that writes anything to the error stream fails here.
        Assert.Equal(string.Empty, error.ToString());
        // The count is exact, so a run that stops one frame early or late fails.
        Assert.Equal(frames, seen!.Time.FrameCount);
        Assert.Equal(activeAtTheEnd, seen.Scenes.ActiveScene.Name);
        Assert.True(seen.Time.GameTime > 0, "game time moves on in a headless run");
    }

    [Fact]
    public void A_frame_log_gets_a_line_for_every_frame_and_a_summary()
    {
        var path = Path.Combine(_folder, "frames.csv");
        string[] args = ["--scene", "Demo", "--headless", "--frames", "40", "--data-dir", _folder, "--frame-log", path];

        Assert.Equal(Program.Success, Program.Run(args, TextWriter.Null, TextWriter.Null, Environment.GetEnvironmentVariable, _folder));

        // For 40 frames the file holds the header at index 0, frames 1 to 40 at the index of their
        // own number, and the summary from index 41.
        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        // Only frame lines begin with a digit; the summary lines begin with "#".
        Assert.Equal(40, lines.Count(l => l.Length > 0 && char.IsDigit(l[0])));
        Assert.StartsWith("40,", lines[40], StringComparison.Ordinal);
        Assert.Equal("# frames 40", lines[41]);
        Assert.StartsWith("# work p50 ", lines[42], StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_log_that_cannot_be_written_is_refused_before_anything_runs()
    {
        using var error = new StringWriter();
        // The "missing" folder is never created, so the log cannot be opened. The expected code is
        // the one for a bad command line, not for a failed run.
        string[] args = ["--scene", "Demo", "--headless", "--frames", "1", "--data-dir", _folder, "--frame-log", Path.Combine(_folder, "missing", "frames.csv")];

        Assert.Equal(Program.UsageError, Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder));
        Assert.Contains("could not be written", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_on_the_same_data_folder_is_the_same_player_coming_back()
    {
        // No --scene is given, so both runs begin at Boot and differ only in the extra arguments.
        string[] Args(params string[] extra) => ["--headless", "--frames", "300", "--data-dir", _folder, .. extra];
        EngineRuntime? first = null;
        EngineRuntime? second = null;
        string? firstDevice = null;

        // Skipping the tutorial here is what lets the second run, which lacks the switch, get past
        // Boot to the headquarters: a new device would still be in Boot after 300 frames. The
        // device id is read inside the callback, before the second run starts.
        Assert.Equal(Program.Success, Program.Run(Args("--skip-tutorial"), TextWriter.Null, TextWriter.Null, Environment.GetEnvironmentVariable, _folder, r => (first, firstDevice) = (r, r.Credentials.Get(Pitlane.Game.Backend.DeviceIdentity.Key))));
        Assert.Equal(Program.Success, Program.Run(Args(), TextWriter.Null, TextWriter.Null, Environment.GetEnvironmentVariable, _folder, r => second = r));

        // Two empty ids would satisfy the comparison below, so that case is ruled out first.
        Assert.NotEqual(string.Empty, firstDevice);
        Assert.Equal(firstDevice, second!.Credentials.Get(Pitlane.Game.Backend.DeviceIdentity.Key));
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], second.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    public void Data_directory_holds_the_settings_that_set_the_frame_rate(int? batteryEco, int framesPerSecond)
    {
        // The null row writes no settings file and so checks the default, which must match an
        // explicit 0.
        if (batteryEco is { } value)
        {
            // Doubled braces stand for single ones in an interpolated string; with 1 the file
            // reads { "ints": { "BatteryEco": 1 } }.
            File.WriteAllText(Path.Combine(_folder, "settings.json"), $"{{ \"ints\": {{ \"BatteryEco\": {value} }} }}");
        }
        EngineRuntime? seen = null;

        var code = Program.Run(["--scene", "Demo", "--headless", "--frames", "3", "--data-dir", _folder], TextWriter.Null, TextWriter.Null, Environment.GetEnvironmentVariable, _folder, runtime => seen = runtime);

        Assert.Equal(Program.Success, code);
        Assert.Equal(framesPerSecond, seen!.Application.TargetFrameRate);
        Assert.Equal(Path.Combine(_folder, "settings.json"), seen.Options.Paths.SettingsFile);
        // Only the prefix is checked, so the layout inside the data directory may change as long
        // as nothing lands outside it.
        Assert.StartsWith(_folder, seen.Options.Paths.PersistentDataPath, StringComparison.Ordinal);
        Assert.StartsWith(_folder, seen.Options.Paths.BackendDatabasePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Monaco row is a well-formed command line, with --frames to satisfy --headless, so it is
    /// the scene lookup that refuses it.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--turbo\"", "--turbo")]
    [InlineData("There is no scene \"Monaco\"", "--scene", "Monaco", "--headless", "--frames", "1")]
    public void Bad_command_line_prints_the_reason_and_exits_with_2(string reason, params string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_flag_prints_the_usage()
    {
        var (_, _, error) = Run("--turbo");
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null content leaves the file uncreated. The second row is cut off in the middle of an
    /// object, and the third is valid JSON with an array at its root.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "Cannot read the fixture")]
    [InlineData("broken.json", "{ \"name\": ", "not valid JSON")]
    [InlineData("list.json", "[1, 2]", "must hold a JSON object")]
    public void Unusable_fixture_is_refused_before_anything_opens(string file, string? content, string reason)
    {
        var path = Path.Combine(_folder, file);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var (code, _, error) = Run("--scene", "Demo", "--headless", "--frames", "1", "--fixture", path);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Fixture_object_is_loaded_and_the_scene_runs()
    {
        var path = Path.Combine(_folder, "player.json");
        File.WriteAllText(path, "{ \"displayName\": \"Rookie\", \"cash\": 1500 }");

        // Loading the file directly shows that its values are readable; the run after it shows
        // that the same file is accepted from the command line.
        Assert.True(Fixture.TryLoad(path, out var fixture, out _));
        Assert.Equal(1500, (int)fixture!.Data["cash"]!);
        Assert.Equal(Program.Success, Run("--scene", "Demo", "--headless", "--frames", "2", "--fixture", path, "--data-dir", _folder).Code);
    }

    [Fact]
    public void Window_without_a_display_gives_a_clear_message_in_process()
    {
        // The lookup answers null for every variable, so the launcher sees no display even on a
        // machine that has one. Without --headless it has to ask for a window.
        var (code, _, error) = Run(static _ => null, "--scene", "Demo", "--frames", "5", "--data-dir", _folder);

        // The command line itself is valid, so this is Failure and not UsageError.
        Assert.Equal(Program.Failure, code);
        Assert.StartsWith("No display found", error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Window_without_a_display_exits_cleanly_as_a_process()
    {
        // The real executable with DISPLAY removed: a crash in the native windowing layer would
        // show here as a signal exit code instead of the message.
        var app = Path.Combine(AppContext.BaseDirectory, "Pitlane.App.dll");
        // UseShellExecute must be false for the streams to be redirected and the child's
        // environment to be edited.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { app, "--scene", "Demo", "--frames", "5", "--data-dir", _folder })
        {
            start.ArgumentList.Add(arg);
        }
        // Both variables go, since either could lead to a display. Only the child's copy changes.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        // Reading starts before the wait, so a child that fills a pipe cannot block on it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A child that hangs ends the wait with a cancellation after 60 seconds, which fails the
        // test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(Program.Failure, process.ExitCode);
        Assert.Contains("No display found", await stderr, StringComparison.Ordinal);
        await stdout;
    }

    /// <summary>
    /// Uses the real environment; a test that needs another one passes its own lookup as the first
    /// argument, which selects the overload below.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args) => Run(Environment.GetEnvironmentVariable, args);

    private (int Code, string Output, string Error) Run(Func<string, string?> environment, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The test's folder is passed as the working directory. It is not the data directory
        // unless the arguments also name it with --data-dir.
        var code = Program.Run(args, output, error, environment, _folder);
        return (code, output.ToString(), error.ToString());
    }
}
