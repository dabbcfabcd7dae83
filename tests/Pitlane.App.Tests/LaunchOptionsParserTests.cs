/*
 * Checks how a command line becomes launch options or a refusal with a reason. Tests go through
 * the Parse helper at the end, which hands the parser a fixed working directory, so the expected
 * absolute paths can be written out as constants. Tests of accepted lines read Options from the
 * result, while the test of refused lines reads Succeeded and Error. Nothing here starts the game,
 * so the class stays out of the collection that runs game tests one at a time.
 */
using Pitlane.App;

namespace Pitlane.App.Tests;

public class LaunchOptionsParserTests
{
    /// <summary>
    /// Relative paths are resolved against this folder, not the one the tests run in: "../sandbox"
    /// climbs one level to /home/player/sandbox.
    /// </summary>
    private const string WorkingDirectory = "/home/player/game";

    [Fact]
    public void No_arguments_open_the_boot_scene_in_a_window_until_closed()
    {
        var options = Parse().Options!;
        // Compares by value with a default instance. If a default changed, both sides would change
        // together, so the asserts below pin the important ones by hand.
        Assert.Equal(new LaunchOptions(), options);
        Assert.Equal("Boot", options.Scene);
        Assert.Null(options.Frames);
        Assert.False(options.Headless);
    }

    [Fact]
    public void Every_option_is_read_and_paths_are_made_absolute()
    {
        // Covers both kinds of path: the relative ones are joined to the working directory and the
        // absolute /tmp one is kept. The upper-case .PNG must pass the extension check too.
        var options = Parse(
            "--scene", "Demo", "--fixture", "fixtures/rookie.json", "--frames", "120", "--screenshot", "/tmp/demo.PNG",
            "--no-audio", "--data-dir", "../sandbox", "--developer").Options!;

        // The whole object is compared, so an option not set here must keep its default. Headless
        // stays false: a frame limit is also valid for a window.
        Assert.Equal(
            new LaunchOptions
            {
                Scene = "Demo",
                FixturePath = "/home/player/game/fixtures/rookie.json",
                Frames = 120,
                ScreenshotPath = "/tmp/demo.PNG",
                NoAudio = true,
                DataDirectory = "/home/player/sandbox",
                Developer = true,
            },
            options);
    }

    [Fact]
    public void The_frame_log_path_is_made_absolute()
    {
        var options = Parse("--frame-log", "logs/frames.csv").Options!;

        Assert.Equal("/home/player/game/logs/frames.csv", options.FrameLogPath);
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("--frames", "300", "--headless", "--scene", "Demo")]
    public void Headless_runs_are_recognised_in_any_order(params string[] args)
    {
        // Both rows carry --frames because --headless is refused without it, whichever of the two
        // comes first.
        Assert.True(Parse(args).Options!.Headless);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string flag)
    {
        Assert.True(Parse(flag).Options!.ShowHelp);
    }

    /// <summary>
    /// The first string of a row is a fragment of the expected message and the rest is the command
    /// line. A switch is not taken as the value of the one before it, hence "--scene" followed by
    /// "--headless" is refused. 99999999999 is a whole number but does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fast\"", "--fast")]
    [InlineData("Unexpected argument \"Demo\"", "Demo")]
    [InlineData("Unknown option \"--scene=Demo\"", "--scene=Demo")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--frame-log needs a value", "--frame-log")]
    [InlineData("--frame-log needs a value", "--frame-log", "--headless")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-3")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--frames needs a whole number", "--frames", "1.5")]
    [InlineData("--frames needs a whole number", "--frames", "99999999999")]
    [InlineData("must end in .png", "--screenshot", "/tmp/demo.jpg")]
    [InlineData("more than once", "--scene", "Boot", "--scene", "Demo")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--headless needs --frames", "--headless", "--screenshot", "/tmp/a.png")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "http://127.0.0.1:5173")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "ws://127.0.0.1")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "ws://user@127.0.0.1:5173")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "ws://127.0.0.1:5173/other")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "ws://127.0.0.1:5173/?x=1")]
    [InlineData("--backend needs ws://HOST:PORT", "--backend", "127.0.0.1:5173")]
    [InlineData("--nearby is host or join", "--nearby", "both")]
    [InlineData("--circuit needs a circuit id", "--circuit", "0")]
    [InlineData("--time-scale needs a number from 1 to 20", "--time-scale", "50")]
    [InlineData("--time-scale needs a number from 1 to 20", "--time-scale", "NaN")]
    [InlineData("--autoplay-until needs a tutorial state", "--autoplay-until", "HQ_NOWHERE")]
    [InlineData("--autoplay-until needs a tutorial state", "--autoplay-until", "69")]
    [InlineData("--autoplay-until needs a tutorial state", "--autoplay-until", "-1")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var result = Parse(args);
        Assert.False(result.Succeeded);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ws://127.0.0.1:5173", "ws://127.0.0.1:5173/backend")]
    [InlineData("ws://localhost:6000/backend", "ws://localhost:6000/backend")]
    [InlineData("wss://example.org:8443/", "wss://example.org:8443/backend")]
    public void A_standalone_backend_address_names_its_script_channel(string given, string channel)
    {
        // The option keeps the address exactly as typed. Only ParseAddress adds the /backend path,
        // and it must not double a path or slash already there.
        Assert.Equal(given, Parse("--backend", given).Options!.BackendAddress);
        Assert.Equal(channel, GameBackend.ParseAddress(given)!.ToString());
    }

    [Fact]
    public void The_nearby_switches_name_the_role_the_circuit_and_the_time_scale()
    {
        var options = Parse("--nearby", "host", "--circuit", "8", "--time-scale", "4").Options!;
        Assert.Equal(("host", 8, 4f), (options.Nearby, options.NearbyCircuit, options.TimeScale));
        // Without the switches there is no role, the circuit is 22 and time runs at normal speed.
        Assert.Equal((null, 22, 1f), (Parse().Options!.Nearby, Parse().Options!.NearbyCircuit, Parse().Options!.TimeScale));
    }

    /// <summary>
    /// A null state means playing to the end. A state may be given by name or number, and
    /// --autoplay-until turns autoplay on without --autoplay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, null)]
    [InlineData(new[] { "--autoplay-until", "HQ_ENTER_FACTORY" }, 37)]
    [InlineData(new[] { "--autoplay-until", "24" }, 24)]
    public void The_autoplay_switches_play_the_first_run_to_the_end_or_up_to_a_state(string[] args, int? until)
    {
        var options = Parse(args).Options!;
        Assert.True(options.Autoplay);
        Assert.Equal(until, options.AutoplayUntil);
        Assert.False(Parse().Options!.Autoplay);
    }

    private static ParseResult Parse(params string[] args) => LaunchOptionsParser.Parse(args, WorkingDirectory);
}
