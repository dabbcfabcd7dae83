using Pitlane.Engine.Audio;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine;

/// <summary>
/// One running game: its objects and scenes, clocks, input, services and the frame loop. Hosts
/// call <see cref="RunFrame"/> once per frame (or <see cref="Run"/>). The static faces (Objects,
/// Time, Input, SceneManager, Settings, Resources, Application, Log) talk to the current runtime:
/// the one made current in this flow of execution (it follows the code across awaits and into
/// tasks it starts), else the only runtime alive. With several alive and none current in the flow
/// there is no current runtime, rather than a guess.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> s_flowCurrent = new();
    private static readonly List<EngineRuntime> s_alive = [];
    private static volatile EngineRuntime? s_onlyAlive;

    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = [];
    private readonly double _clockStart;
    private double _lastClock;
    private string? _persistentDataPath;
    private Scene? _staging;
    private SceneObject? _stagingRoot;
    private bool _disposed;
    private volatile bool _inFrame;
    private int _frameThread;

    public EngineRuntime(IHost host, EngineOptions? options = null)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Options = options ?? new EngineOptions();
        Logger = new Logger([.. Options.LogSinks ?? [new ConsoleLogSink()]]) { MinimumLevel = Options.MinimumLogLevel };
        Time = new TimeState();
        _clockStart = host.Clock.Now;
        _lastClock = _clockStart;
        Time.RealtimeSource = () => Host.Clock.Now - _clockStart;
        Input = new InputState();
        Registry = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Dispatcher = new Dispatcher(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneSystem(this) { AsyncLoadFrames = Options.AsyncLoadFrames };
        Render = new RenderSystem();
        Application = new ApplicationState(Options.TargetFrameRate);
        Device = Options.Device ?? new SystemDeviceInfo();
        Settings = Options.Settings ?? new FileSettingsStore(Options.Paths.SettingsFile, Logger);
        Credentials = Options.Credentials ?? new FileCredentialStore(Options.Paths.CredentialsFile, Logger);
        Resources = new ResourceStore(this, Options.Paths.DataPath);
        ScreenSpace = new ScreenSpace(host.WindowWidth, host.WindowHeight);
        Application.TargetFrameRateChanged += fps => Host.SetTargetFrameRate(fps);
        host.SetTargetFrameRate(Application.TargetFrameRate);
        lock (s_alive)
        {
            s_alive.Add(this);
            s_onlyAlive = s_alive.Count == 1 ? this : null;
        }
        MakeCurrent();
    }

    /// <summary>The runtime static game code talks to, or null.</summary>
    public static EngineRuntime? Current => s_flowCurrent.Value ?? s_onlyAlive;

    /// <summary>The runtime current in this flow of execution only, without the single-runtime fallback.</summary>
    public static EngineRuntime? CurrentInFlow => s_flowCurrent.Value;

    public static EngineRuntime RequireCurrent() =>
        Current ?? throw new InvalidOperationException(AliveCount == 0
            ? "No engine runtime is running: create an EngineRuntime (or a HeadlessHost) first."
            : "Several engine runtimes are alive and none is current here: call MakeCurrent() on the one to use.");

    public static int AliveCount
    {
        get
        {
            lock (s_alive)
            {
                return s_alive.Count;
            }
        }
    }

    /// <summary>Forgets the runtime made current in this flow (tests).</summary>
    public static void ResetCurrent() => s_flowCurrent.Value = null;

    public IHost Host { get; }

    public EngineOptions Options { get; }

    public Logger Logger { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public SceneSystem Scenes { get; }

    public RenderSystem Render { get; }

    /// <summary>The tweens of this game; each runtime runs only its own, so two games in one process never share one.</summary>
    public Tweening.TweenManager Tweens { get; } = new();

    public ApplicationState Application { get; }

    public IDeviceInfo Device { get; }

    public ISettingsStore Settings { get; }

    public ICredentialStore Credentials { get; }

    public ResourceStore Resources { get; }

    public IAudioDevice Audio => Host.Audio;

    /// <summary>The window and the reference layout fitted into it, updated at the start of each frame.</summary>
    public ScreenSpace ScreenSpace { get; private set; }

    /// <summary>The persistent data folder, created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                Directory.CreateDirectory(Options.Paths.PersistentDataPath);
                _persistentDataPath = Options.Paths.PersistentDataPath;
            }
            return _persistentDataPath;
        }
    }

    /// <summary>Live objects in creation order (destroyed ones drop out at the end of the frame).</summary>
    public int ObjectCount => Registry.Objects.Count(o => !o.IsDestroyed);

    internal ObjectRegistry Registry { get; }

    internal Lifecycle Lifecycle { get; }

    internal Dispatcher Dispatcher { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    public void MakeCurrent()
    {
        // Setting the flow value allocates, so it is set only when it changes (every frame calls this).
        if (s_flowCurrent.Value != this)
        {
            s_flowCurrent.Value = this;
        }
    }

    /// <summary>Runs one frame with the real time elapsed since the previous frame, read from the host clock.</summary>
    public void RunFrame()
    {
        var now = Host.Clock.Now;
        var elapsed = now - _lastClock;
        _lastClock = now;
        Tick(elapsed);
    }

    /// <summary>
    /// One frame: input, queued scene operations, pending Starts, fixed steps, Update, timed calls
    /// and routines, LateUpdate, end-of-frame routines, destruction, drawing.
    /// </summary>
    public void Tick(double realElapsed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        }
        _frameThread = Environment.CurrentManagedThreadId;
        _inFrame = true;
        try
        {
            RunFrameSteps(realElapsed);
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Developer runs that play themselves read this instead of the host's devices (a window then takes no player input).</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>Where the last whole frame's time went on the frame's thread (see <see cref="FrameParts"/>).</summary>
    public FrameParts LastFrameParts { get; private set; }

    private void RunFrameSteps(double realElapsed)
    {
        MakeCurrent();
        // After the host's begin, which may wait to hold the frame rate.
        Host.BeginFrame();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateFocus();
        ScreenSpace = new ScreenSpace(Host.WindowWidth, Host.WindowHeight);
        Input.BeginFrame(InputOverride ?? Host.Input, Host.Dpi);

        var steps = Time.BeginFrame(realElapsed);
        Scenes.Step();
        Dispatcher.RunPendingStarts();
        for (var i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                Dispatcher.RunPendingStarts();
                Dispatcher.RunFixedUpdate();
                Routines.RunFixedPhase();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        var steppedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Dispatcher.RunPendingStarts();
        Dispatcher.RunUpdate();
        Invokes.Run();
        Routines.RunUpdatePhase();
        Dispatcher.RunLateUpdate();
        Routines.RunEndOfFramePhase();
        ProcessDestroys();

        Host.Audio.Update();
        var updatedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Render.Build(Time.FrameCount, ScreenSpace, (float)Time.InterpolationFactor);
        var builtAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Render.Draw(Host.Graphics);
        LastFrameParts = new FrameParts(
            FrameParts.Between(start, steppedAt),
            FrameParts.Between(steppedAt, updatedAt),
            FrameParts.Between(updatedAt, builtAt),
            FrameParts.Between(builtAt, System.Diagnostics.Stopwatch.GetTimestamp()));

        Registry.Compact();
        Dispatcher.Compact();
        Routines.Compact();
        Invokes.Compact();
        FlushChangedSettings(realElapsed);
    }

    /// <summary>Least real time between two end-of-frame writes of changed settings, seconds.</summary>
    public const double SettingsFlushInterval = 1.0;

    /// <summary>Real time to wait after a write of the settings failed before trying again, seconds.</summary>
    public const double SettingsRetryInterval = 30.0;

    private double _sinceSettingsFlush = SettingsFlushInterval;
    private double _settingsFlushWait = SettingsFlushInterval;

    /// <summary>
    /// A game killed rather than quit never saves: a changed setting goes to disk at the end of the
    /// frame that changed it, unless one was written less than a second ago (a slider dragged for a
    /// while is then written once a second, not every frame).
    /// </summary>
    private void FlushChangedSettings(double realElapsed)
    {
        _sinceSettingsFlush += Math.Max(0.0, realElapsed);
        if (Settings is not MemorySettingsStore { IsDirty: true } store || _sinceSettingsFlush < _settingsFlushWait)
        {
            return;
        }
        _sinceSettingsFlush = 0.0;
        SaveSettings();
        // A failing disk is retried now and then rather than logged every second.
        _settingsFlushWait = store.IsDirty ? SettingsRetryInterval : SettingsFlushInterval;
    }

    /// <summary>Runs frames until the window closes, the game asks to quit, or <paramref name="maxFrames"/> ran; then quits.</summary>
    public int Run(int? maxFrames = null)
    {
        var frames = 0;
        while (!Host.ShouldClose && !Application.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            if (Host is IFrameStepper stepper)
            {
                stepper.StepFrame();
            }
            else
            {
                RunFrame();
            }
            frames++;
        }
        Quit();
        return frames;
    }

    /// <summary>Tells every active component the application goes to the background (true) or returns (false).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused)
        {
            return;
        }
        Application.IsPaused = paused;
        Lifecycle.Broadcast(CallbackKind.OnApplicationPause, paused);
        if (paused)
        {
            // A game sent to the background may never come back; what it stored must not be lost.
            SaveSettings();
        }
    }

    /// <summary>Sends the quit callbacks once and saves the settings.</summary>
    public void Quit()
    {
        if (Application.IsQuitting)
        {
            return;
        }
        Application.IsQuitting = true;
        Lifecycle.Broadcast(CallbackKind.OnApplicationQuit);
        SaveSettings();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Quit and destroy callbacks talk to this runtime; afterwards the caller's own current runtime comes back.
        var previous = s_flowCurrent.Value;
        MakeCurrent();
        Quit();
        Scenes.DestroyEverything();
        _disposed = true;
        var restored = previous == this ? null : previous;
        if (s_flowCurrent.Value != restored)
        {
            s_flowCurrent.Value = restored;
        }
        lock (s_alive)
        {
            s_alive.Remove(this);
            s_onlyAlive = s_alive.Count == 1 ? s_alive[0] : null;
        }
    }

    /// <summary>
    /// Scene objects belong to the thread that runs the frames. A change from another thread while a
    /// frame runs would corrupt the frame's lists, so it fails loudly instead.
    /// </summary>
    internal void CheckThread()
    {
        if (_inFrame && Environment.CurrentManagedThreadId != _frameThread)
        {
            throw new InvalidOperationException("Scene objects can only be changed on the thread that runs the frames; deliver results to it first.");
        }
    }

    internal void DestroyDeferred(EngineObject target, double delaySeconds)
    {
        CheckThread();
        if (target.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0)
        {
            _delayedDestroy.Add((target, Time.GameTime + delaySeconds));
            return;
        }
        if (!target.IsDestroyPending)
        {
            target.IsDestroyPending = true;
            _pendingDestroy.Add(target);
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        CheckThread();
        switch (target)
        {
            case SceneObject o:
                Lifecycle.DestroyImmediate(o);
                break;
            case Component c:
                Lifecycle.DestroyImmediate(c);
                break;
        }
    }

    /// <summary>An inactive holder outside every loaded scene where templates are assembled before they are placed.</summary>
    internal SceneObject StagingRoot
    {
        get
        {
            if (_stagingRoot is null || _stagingRoot.IsDestroyed)
            {
                _staging ??= new Scene("(staging)", -1, -1) { IsStaging = true };
                _stagingRoot = new SceneObject("(staging)", this, _staging, activeSelf: false);
            }
            return _stagingRoot;
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Forward order keeps destruction in request order for delays that fall due together.
            var kept = 0;
            for (var i = 0; i < _delayedDestroy.Count; i++)
            {
                var (target, due) = _delayedDestroy[i];
                if (target.IsDestroyed)
                {
                    continue;
                }
                if (Time.GameTimeReached(due))
                {
                    DestroyDeferred(target, 0);
                    continue;
                }
                _delayedDestroy[kept++] = _delayedDestroy[i];
            }
            _delayedDestroy.RemoveRange(kept, _delayedDestroy.Count - kept);
        }
        // OnDestroy may ask for more destruction; it happens in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var target = _pendingDestroy[i];
            target.IsDestroyPending = false;
            DestroyNow(target);
        }
        _pendingDestroy.Clear();
    }

    private void UpdateFocus()
    {
        var focused = Host.IsFocused;
        if (focused != Application.IsFocused)
        {
            Application.IsFocused = focused;
            SetPaused(!focused);
        }
    }

    private void SaveSettings()
    {
        try
        {
            Settings.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Settings could not be saved: {ex.Message}");
        }
    }
}
