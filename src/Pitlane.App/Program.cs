using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.App.Scenes;
using Pitlane.Engine.Raylib;

namespace Pitlane.App;

public static class Program
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, Environment.CurrentDirectory);

    /// <summary>
    /// The whole program, with its streams and environment passed in so that tests can run it
    /// in-process; <paramref name="inspect"/> sees the runtime after the last frame.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?> environment, string workingDirectory, Action<EngineRuntime>? inspect = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var parsed = LaunchOptionsParser.Parse(args, workingDirectory);
        if (parsed.Options is not { } options)
        {
            error.WriteLine(parsed.Error);
            error.WriteLine();
            error.WriteLine(LaunchOptionsParser.Usage);
            return UsageError;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(LaunchOptionsParser.Usage);
            return Success;
        }
        Fixture? fixture = null;
        if (options.FixturePath is { } fixturePath && !Fixture.TryLoad(fixturePath, out fixture, out var problem))
        {
            error.WriteLine(problem);
            return UsageError;
        }

        var paths = options.DataDirectory is { } dataDirectory ? EnginePaths.UnderDirectory(dataDirectory) : EnginePaths.ForUser();
        var launch = new Launch(options, fixture, paths, inspect);
        return options.Headless ? RunHeadless(launch, error) : RunWindow(launch, error, environment);
    }

    private static int RunHeadless(Launch launch, TextWriter error)
    {
        using var host = new HeadlessHost(new EngineOptions { Paths = launch.Paths });
        return Play(launch, host.Runtime, host.Graphics, error);
    }

    private static int RunWindow(Launch launch, TextWriter error, Func<string, string?> environment)
    {
        RaylibHost host;
        // The host speaks before the runtime (and its log) exists; its notes are passed on below.
        var notes = new List<string>();
        try
        {
            host = RaylibHost.Open(new RaylibHostOptions
            {
                Sound = !launch.Options.NoAudio,
                FontsFolder = Path.Combine(launch.Paths.DataPath, "Fonts"),
                Environment = environment,
                Log = notes.Add,
            });
        }
        catch (Exception e) when (e is NoDisplayException or InvalidOperationException)
        {
            // No display, no graphics driver, or a window already open: say so rather than crash.
            error.WriteLine(e.Message);
            return Failure;
        }
        using (host)
        {
            using var runtime = new EngineRuntime(host, new EngineOptions { Paths = launch.Paths });
            notes.ForEach(runtime.Logger.Info);
            return Play(launch, runtime, host.Graphics, error);
        }
    }

    /// <summary>The engine's frame loop with the backend's replies handed out before each frame.</summary>
    private static void RunFrames(EngineRuntime runtime, GameBackend backend, int? maxFrames, bool skipTutorial)
    {
        var frames = 0;
        var skip = skipTutorial ? TutorialSkip.Waiting : TutorialSkip.None;
        while (!runtime.Host.ShouldClose && !runtime.Application.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            backend.Pump();

            skip = SkipTutorial(skip);

            if (runtime.Host is IFrameStepper stepper)
            {
                stepper.StepFrame();
            }
            else
            {
                runtime.RunFrame();
            }
            frames++;
        }
        runtime.Quit();
    }

    private enum TutorialSkip
    {
        None,
        Waiting,
        Asked,
    }

    /// <summary>
    /// The developer switch that marks the tutorial done: it acts on the player's own record, so it
    /// waits for the boot to load it; once the tutorial has taken it, the state number follows the
    /// new name and the record is saved, so the next run is a player past the tutorial.
    /// </summary>
    private static TutorialSkip SkipTutorial(TutorialSkip skip)
    {
        switch (skip)
        {
            case TutorialSkip.Waiting when Game.Backend.ApplicationManager.instance is { finishedLoading: true }:
                Game.DevTools.SROptions.current.SkipTutorial = true;
                return TutorialSkip.Asked;
            case TutorialSkip.Asked when !Game.DevTools.SROptions.current.SkipTutorial:
                var users = Game.Player.UserService.Instance;
                users.InitTutorialState();
                users.RequestSaveUserToGS();
                return TutorialSkip.None;
            default:
                return skip;
        }
    }

    private static int Play(Launch launch, EngineRuntime runtime, Engine.Rendering.IRenderDevice graphics, TextWriter error)
    {
        runtime.Application.TargetFrameRate = FrameRate.FromSettings(runtime.Settings);
        GameScenes.Register(runtime, launch);
        if (!runtime.Scenes.IsRegistered(launch.Options.Scene))
        {
            error.WriteLine($"There is no scene \"{launch.Options.Scene}\". Scenes: {string.Join(", ", GameScenes.Names(runtime.Scenes))}.");
            return UsageError;
        }
        GameBackend backend;
        try
        {
            backend = GameBackend.Start(runtime, launch.Fixture);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"The fixture \"{launch.Fixture?.Path}\" does not describe a stored player: {e.Message}");
            return UsageError;
        }

        using var ownedBackend = backend;
        Game.DevTools.SROptions.current.SkipTutorial = false;
        Game.DevTools.DeveloperAccess.Switch = launch.Options.Developer || launch.Options.SkipTutorial;
        Game.DevTools.FixtureScene.Parameters = launch.Fixture?.SceneParameters;
        var scene = launch.Options.Scene;
        if (launch.Fixture is { IsPlayerState: true } && Game.Foundation.SceneNames.Headquarters.Contains(scene))
        {
            // The seeded player is loaded the way a player is: the boot signs in, loads it and opens the headquarters.
            scene = Game.Foundation.SceneNames.Boot;
        }
        else if (launch.Fixture is { IsPlayerState: false } fixture)
        {
            // A circuit scene opened over a fixture races that player against computer teams.
            try
            {
                Game.Race.Model.RaceSession.Current = Game.Race.Model.RaceSession.FromFixture(fixture.Data, Path.Combine(AppContext.BaseDirectory, "Data", "GameData.json"));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error.WriteLine($"The fixture \"{fixture.Path}\" does not describe a player: {e.Message}");
                return UsageError;
            }
        }
        if (runtime.Scenes.LoadScene(scene) is null)
        {
            error.WriteLine($"The scene \"{scene}\" could not be loaded.");
            return Failure;
        }
        RunFrames(runtime, backend, launch.Options.Frames, launch.Options.SkipTutorial);
        launch.Inspect?.Invoke(runtime);
        if (launch.Options.ScreenshotPath is { } picture && !graphics.CaptureScreenshot(picture))
        {
            error.WriteLine($"Could not write the screenshot \"{picture}\".");
            return Failure;
        }
        return Success;
    }
}

/// <summary>What this run was started with, for the scenes that need it.</summary>
public sealed record Launch(LaunchOptions Options, Fixture? Fixture, EnginePaths Paths, Action<EngineRuntime>? Inspect = null);
