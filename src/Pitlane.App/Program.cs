using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Localisation;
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
        FrameLog? frameLog = null;
        if (options.FrameLogPath is { } logPath)
        {
            try
            {
                frameLog = FrameLog.Open(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The frame log \"{logPath}\" could not be written: {e.Message}");
                return UsageError;
            }
        }
        using (frameLog)
        {
            return options.Headless ? RunHeadless(launch, error, frameLog) : RunWindow(launch, error, environment, frameLog);
        }
    }

    private static int RunHeadless(Launch launch, TextWriter error, FrameLog? frameLog)
    {
        using var host = new HeadlessHost(new EngineOptions { Paths = launch.Paths });
        return Play(launch, host.Runtime, host.Graphics, error, new FramePacing(frameLog, null));
    }

    private static int RunWindow(Launch launch, TextWriter error, Func<string, string?> environment, FrameLog? frameLog)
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
                FrameTimes = frameLog is null ? null : frameLog.Add,
                FixedFrameTime = launch.Options.FixedStep ? 1.0 / 60.0 : 0.0,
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
            if (frameLog is not null)
            {
                frameLog.Parts = () => FrameLogParts(runtime.LastFrameParts, host.Renderer);
            }
            var quality = RenderingQuality.Choose(runtime.Settings, () => FrameProbe.MedianFrameMs(host.Renderer, RenderingQuality.High), runtime.Logger.Info);
            RenderingQuality.Apply(host.Renderer, quality);
            return Play(launch, runtime, host.Graphics, error, new FramePacing(null, host.Renderer));
        }
    }

    /// <summary>The window frame's parts for the frame log: the engine's, how long showing the frame before took, and the scene's draws.</summary>
    private static string FrameLogParts(FrameParts parts, RaylibRenderDevice renderer) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{parts} show {renderer.ShowMs:F1} draws {renderer.SceneDraws} ({renderer.SceneTriangles} tri)");

    /// <summary>
    /// What the frame loop does around each frame besides running it: times it for the frame log
    /// (a headless run; the window host times its own frames) and keeps the window's supersampling
    /// on the rendering quality setting.
    /// </summary>
    private sealed record FramePacing(FrameLog? Log, RaylibRenderDevice? Renderer);

    /// <summary>The engine's frame loop with the backend's replies handed out before each frame.</summary>
    private static void RunFrames(EngineRuntime runtime, GameBackend? backend, int? maxFrames, bool skipTutorial, FramePacing pacing)
    {
        var frames = 0;
        var skip = skipTutorial ? TutorialSkip.Waiting : TutorialSkip.None;
        var previousStart = 0L;
        using var boot = new BootClock(runtime);
        while (!runtime.Host.ShouldClose && !runtime.Application.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            backend?.Pump();

            skip = SkipTutorial(skip);
            if (pacing.Renderer is { } renderer && RenderingQuality.Stored(runtime.Settings) is { } quality)
            {
                RenderingQuality.Apply(renderer, quality);
            }

            if (runtime.Host is IFrameStepper stepper)
            {
                stepper.StepFrame();
            }
            else
            {
                runtime.RunFrame();
            }
            if (pacing.Log is { } log)
            {
                var end = System.Diagnostics.Stopwatch.GetTimestamp();
                log.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(previousStart == 0 ? start : previousStart, start).TotalMilliseconds);
                previousStart = start;
            }
            boot.FrameDrawn();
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

    private static int Play(Launch launch, EngineRuntime runtime, Engine.Rendering.IRenderDevice graphics, TextWriter error, FramePacing pacing)
    {
        runtime.Application.TargetFrameRate = FrameRate.FromSettings(runtime.Settings);
        var contentAhead = launch.Options.BackendAddress is null ? GameBackend.ReadContentAhead() : null;
        GameScenes.Register(runtime, launch);
        if (!runtime.Scenes.IsRegistered(launch.Options.Scene))
        {
            error.WriteLine($"There is no scene \"{launch.Options.Scene}\". Scenes: {string.Join(", ", GameScenes.Names(runtime.Scenes))}.");
            return UsageError;
        }
        Game.DevTools.DeveloperAccess.Switch = launch.Options.Developer || launch.Options.SkipTutorial;
        GameBackend started;
        try
        {
            started = GameBackend.Start(runtime, launch.Fixture, launch.Options.BackendAddress, contentAhead);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return UsageError;
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"The fixture \"{launch.Fixture?.Path}\" does not describe a stored player: {e.Message}");
            return UsageError;
        }
        catch (Exception bad) when (bad is Backend.Server.Storage.StorageOpenException or Microsoft.Data.Sqlite.SqliteException)
        {
            // A newer game's save is never overwritten, and a database out of reach cannot be replaced:
            // the game says why and stops.
            var message = bad is Backend.Server.Storage.StorageOpenException { Fault: Backend.Server.Storage.StorageFault.Newer }
                ? Game.Foundation.GameTexts.Get("Loading.StorageNewer", "This saved game was made by a newer version of Pitlane. Please install the newer game to go on.")
                : bad.Message;
            error.WriteLine(message);
            ShowUntilQuit(launch, runtime, graphics, message, error, pacing);
            return Failure;
        }
        using var backend = started;
        Game.DevTools.SROptions.current.SkipTutorial = false;
        Game.DevTools.FixtureScene.Parameters = launch.Fixture?.SceneParameters;
        if (Game.DevTools.FixedTimeProvider.FromFixture() is { } fixedClock)
        {
            Game.Clock.TimeService.TimeSource = new Game.Clock.ClockNetworkTimeSource(fixedClock);
        }
        if (Game.DevTools.FixtureScene.GetString("language") is { Length: > 0 } language && !Localiser.Current.SetLanguage(language))
        {
            error.WriteLine($"The fixture asks for the language \"{language}\", which has no texts.");
        }

        var scene = launch.Options.Scene;
        if (launch.Fixture is { IsPlayerState: true } && Game.Race.Selection.SelectionScenes.Names.Contains(scene))
        {
            // A race selection screen over a stored player: the headquarters opens it once it is up.
            Game.Race.Selection.SelectionScenes.Open(scene);
            scene = Game.Foundation.SceneNames.Boot;
        }
        else if (launch.Fixture is { IsPlayerState: true } && (Game.Foundation.SceneNames.Headquarters.Contains(scene) || scene == Game.Foundation.SceneNames.Facilities || scene == Game.Foundation.SceneNames.Workshop || scene == Game.Hq.Packs.PackBench.SceneName || scene == Game.Hq.Onboarding.OnboardingBench.SceneName || Game.Hq.Shop.ShopScenes.Names.Contains(scene) || scene == Game.Hq.Alliance.AllianceBench.SceneName || Game.Hq.Social.SocialScenes.Names.Contains(scene) || Game.Hq.Buildings.BuildingScenes.Names.Contains(scene)))
        {
            if (scene == Game.Hq.Onboarding.OnboardingBench.SceneName)
            {
                Game.DevTools.FixtureScene.Parameters ??= [];
                Game.DevTools.FixtureScene.Parameters["open"] ??= Game.Hq.Onboarding.OnboardingBench.OpenValue;
            }

            if (scene == Game.Hq.Alliance.AllianceBench.SceneName)
            {
                Game.DevTools.FixtureScene.Parameters ??= [];
                Game.DevTools.FixtureScene.Parameters["open"] ??= Game.Hq.Alliance.AllianceBench.OpenValue;
                if (launch.Options.Tab is { } tab)
                {
                    Game.DevTools.FixtureScene.Parameters[Game.Hq.Alliance.AllianceBench.TabKey] = tab;
                }
            }

            Game.Hq.Shop.ShopScenes.Requested = Game.Hq.Shop.ShopScenes.Names.Contains(scene) ? scene : null;
            Game.Hq.Social.SocialScenes.Request(scene, launch.Options.Tab, launch.Options.SocialDetails);
            // The seeded player is loaded the way a player is: the boot signs in, loads it and opens the headquarters.
            if (Game.Hq.Buildings.BuildingScenes.Names.Contains(scene))
            {
                Game.Hq.Buildings.BuildingScenes.Request(scene);
            }

            if (scene == Game.Foundation.SceneNames.Workshop)
            {
                Game.DevTools.FixtureScene.Parameters ??= [];
                Game.DevTools.FixtureScene.Parameters["tab"] ??= "Workshop";
            }

            scene = Game.Foundation.SceneNames.Boot;
        }
        else if (launch.Fixture is null && scene == Game.Foundation.SceneNames.HQ)
        {
            // Opened bare, the headquarters would show no one: the player stored in the data folder
            // signs in first, as at any start.
            scene = Game.Foundation.SceneNames.Boot;
        }
        else if (launch.Fixture is { IsPlayerState: false } fixture && !Game.Race.Results.ResultScenes.Names.Contains(scene))
        {
            // A circuit scene opened over a fixture races that player against computer teams.
            try
            {
                var gameData = Path.Combine(AppContext.BaseDirectory, "Data", "GameData.json");
                Game.Race.Model.RaceSession.LoadFixtureCatalogue(gameData);
                Game.Race.Model.RaceSession.Current = Game.Race.Model.RaceSession.FromFixture(fixture.Data, gameData);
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
        if (launch.Options.Nearby is { } role)
        {
            Game.DevTools.NearbyAutoplay.Start(role, launch.Options.NearbyCircuit);
        }

        Engine.Time.TimeScale = launch.Options.TimeScale;
        if (launch.Options.Autoplay)
        {
            // A window's own devices give way to scripted taps, so each press goes through the screen as a player's would.
            var taps = runtime.Host is HeadlessHost headless ? headless.ScriptedInput : new ScriptedInput();
            runtime.InputOverride ??= runtime.Host is HeadlessHost ? null : taps;
            var autoplay = Game.Tutorial.TutorialAutoplay.Start(p => taps.Tap(p));
            autoplay.QuitWhenDone = launch.Options.AutoplayUntil is null;
            autoplay.StopAt = launch.Options.AutoplayUntil;
            autoplay.WindowInput = runtime.InputOverride == taps ? taps : null;
        }

        RunFrames(runtime, backend, launch.Options.Frames, launch.Options.SkipTutorial, pacing);
        var finished = Finish(launch, runtime, graphics, error);
        return launch.Options is { Autoplay: true, AutoplayUntil: null } ? AutoplayResult(error) && finished ? Success : Failure : finished ? Success : Failure;
    }

    /// <summary>An autoplayed run succeeds only when it got the tutorial done.</summary>
    private static bool AutoplayResult(TextWriter error)
    {
        var state = Game.Player.UserService.Instance.GetUserTutorialState();
        var name = Game.Player.TutorialStates.NameOf(state) ?? state.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info("Autoplay ended at " + name);
        if (Game.Tutorial.TutorialAutoplay.Finished)
        {
            return true;
        }

        error.WriteLine("The autoplayed first run stopped at " + name + " before the tutorial was done.");
        return false;
    }

    /// <summary>After the last frame: the test's look at the runtime, then the picture asked for; false when it could not be written.</summary>
    private static bool Finish(Launch launch, EngineRuntime runtime, Engine.Rendering.IRenderDevice graphics, TextWriter error)
    {
        launch.Inspect?.Invoke(runtime);
        if (launch.Options.ScreenshotPath is { } picture && !graphics.CaptureScreenshot(picture))
        {
            error.WriteLine($"Could not write the screenshot \"{picture}\".");
            return false;
        }
        return true;
    }

    /// <summary>The reason the game cannot start, on screen until the player quits (or the frames asked for have run).</summary>
    private static void ShowUntilQuit(Launch launch, EngineRuntime runtime, Engine.Rendering.IRenderDevice graphics, string message, TextWriter error, FramePacing pacing)
    {
        runtime.Scenes.Register(StorageProblemScene.Name, _ => StorageProblemScene.Build(message));
        runtime.Scenes.LoadScene(StorageProblemScene.Name);
        RunFrames(runtime, null, launch.Options.Frames, skipTutorial: false, pacing);
        Finish(launch, runtime, graphics, error);
    }
}

/// <summary>What this run was started with, for the scenes that need it.</summary>
public sealed record Launch(LaunchOptions Options, Fixture? Fixture, EnginePaths Paths, Action<EngineRuntime>? Inspect = null);
