using System.Diagnostics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>How the window host opens.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Pitlane";

    /// <summary>
    /// When above 0, the clock advances exactly this many seconds each frame instead of reading the
    /// wall clock, so a picture taken at frame N shows the same moment on any machine.
    /// </summary>
    public double FixedFrameTime { get; init; }

    public int Width { get; init; } = ScreenSpace.DefaultWindowWidth;

    public int Height { get; init; } = ScreenSpace.DefaultWindowHeight;

    /// <summary>Shrink the window (keeping its shape) when the monitor is smaller.</summary>
    public bool FitToMonitor { get; init; } = true;

    /// <summary>False gives the silent device without touching the sound card (and without its start-up noise).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Drawn pixels per window pixel along each side (1 to 4): 2 smooths the edges of 3D shapes.</summary>
    public int Supersampling { get; init; } = 2;

    /// <summary>An invisible window, for tests that only read the picture back.</summary>
    public bool Hidden { get; init; }

    /// <summary>Where shipped fonts are looked for first (data/Fonts).</summary>
    public string? FontsFolder { get; init; }

    /// <summary>The environment the display check reads; the process environment by default.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>Where the host reports what it chose (fonts, sound); nowhere by default.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Told after every frame its work time and the time from its start to the next frame's start,
    /// both in milliseconds, and what the frame sent to the graphics card (<see cref="CardTraffic.Take"/>):
    /// a developer's frame-time log. The work time leaves out the wait that holds the frame rate.
    /// </summary>
    public Action<double, double, string>? FrameTimes { get; init; }
}

/// <summary>
/// The game in a desktop window: opens the window and its graphics context, then serves the
/// runtime its input, renderer, sound and clock. There is one native window per process, so one
/// host at a time; every call must come from the thread that opened it.
/// </summary>
public sealed class RaylibHost : IHost, IDisposable
{
    /// <summary>What raylib writes to the log: its warnings and errors.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    private static int s_open;

    private readonly RaylibInputSource _input = new();
    private readonly FontSet _fonts;
    private readonly RaylibRenderDevice _graphics;
    private readonly IAudioDevice _audio;
    private readonly Action<double, double, string>? _frameTimes;
    private readonly bool _keepMinimumSize;
    private readonly (int Width, int Height) _minimumSize;
    private int _targetFrameRate;
    private long _frameStart;

    // When the frame being drawn is due to end (a stopwatch timestamp), or 0 before the first wait.
    private long _due;
    private bool _disposed;

    private RaylibHost(RaylibHostOptions options)
    {
        if (options.FixedFrameTime > 0)
        {
            _fixedFrameTime = options.FixedFrameTime;
            _steppedClock = new VirtualClock();
            Clock = _steppedClock;
        }
        else
        {
            Clock = new SystemClock();
        }

        // Before the driver's first draw: its per-frame memory then stays with the process.
        if (NativeHeap.KeepFreedMemory())
        {
            FrameMemory.Reserver = NativeHeap.Reserve;
        }
        RL.SetTraceLogLevel(TraceLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        // A hidden window is only read back, never read by a player: it keeps the size asked for.
        _keepMinimumSize = !options.Hidden;
        var (openWidth, openHeight) = _keepMinimumSize ? WindowSize.Clamp(options.Width, options.Height) : (Math.Max(1, options.Width), Math.Max(1, options.Height));
        RL.InitWindow(openWidth, openHeight, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened; the graphics driver may be missing. Run with --headless to play without a window.");
        }
        if (_keepMinimumSize)
        {
            var monitor = RL.GetCurrentMonitor();
            _minimumSize = WindowSize.Minimum(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            // The window manager refuses smaller sizes; KeepMinimumSize clamps where there is none.
            RL.SetWindowMinSize(_minimumSize.Width, _minimumSize.Height);
        }
        WindowButtonPresses.TryHook(options.Log);
        // Escape belongs to the game (back), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.FitToMonitor && !options.Hidden)
        {
            FitWindowToMonitor(options.Width, options.Height);
        }

        _fonts = FontSet.Locate(options.FontsFolder);
        options.Log?.Invoke(_fonts.RegularPath is null
            ? "No TTF font found; text uses the built-in bitmap font."
            : $"Text font: {_fonts.RegularPath}");
        _graphics = new RaylibRenderDevice(_fonts, options.Supersampling);
        _frameTimes = options.FrameTimes;
        _audio = options.Sound ? RaylibAudioDevice.Open(options.Log) : new SilentAudioDevice();
    }

    /// <summary>
    /// Opens the window. With no display to open it on, throws <see cref="NoDisplayException"/>
    /// before any native call (the native layer would crash the process instead of failing).
    /// </summary>
    public static RaylibHost Open(RaylibHostOptions? options = null)
    {
        options ??= new RaylibHostOptions();
        DisplayCheck.Require(options.Environment);
        if (Interlocked.Exchange(ref s_open, 1) == 1)
        {
            throw new InvalidOperationException("A game window is already open in this process.");
        }
        try
        {
            return new RaylibHost(options);
        }
        catch
        {
            if (RL.IsWindowReady())
            {
                RL.CloseWindow();
            }
            Volatile.Write(ref s_open, 0);
            throw;
        }
    }

    public IInputSource Input => _input;

    public IRenderDevice Graphics => _graphics;

    /// <summary>The renderer itself, for reading finished frames back.</summary>
    public RaylibRenderDevice Renderer => _graphics;

    public IAudioDevice Audio => _audio;

    public IClock Clock { get; }

    private readonly VirtualClock? _steppedClock;
    private readonly double _fixedFrameTime;

    public int WindowWidth => RL.GetScreenWidth();

    public int WindowHeight => RL.GetScreenHeight();

    public float Dpi => RL.GetWindowScaleDPI().X * 96f;

    public bool IsFocused => RL.IsWindowFocused() && !RL.IsWindowMinimized();

    public bool ShouldClose => RL.WindowShouldClose();

    public void BeginFrame()
    {
        _steppedClock?.Advance(_fixedFrameTime);
        // The frame rate is held here rather than inside the native present, which the renderer
        // may put off until the next frame draws (see RaylibRenderDevice.ShowFramesLate).
        var now = Stopwatch.GetTimestamp();
        if (_frameStart != 0)
        {
            var work = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
            if (_targetFrameRate > 0)
            {
                _due = FrameWait.NextDue(_due, _frameStart, Stopwatch.Frequency / _targetFrameRate);
                FrameWait.Until(_due);

                now = Stopwatch.GetTimestamp();
            }

            _frameTimes?.Invoke(work, Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds, _graphics.Traffic.Take());
        }

        _frameStart = now;
        NativeHeap.ReserveStep();
        // After the wait, so the input is as fresh as it can be.
        _graphics.PollInput();
        KeepMinimumSize();
    }

    private void KeepMinimumSize()
    {
        if (!_keepMinimumSize || !RL.IsWindowResized() || RL.IsWindowMinimized())
        {
            return;
        }
        var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var clamped = WindowSize.Clamp(width, height, _minimumSize);
        if (clamped != (width, height))
        {
            RL.SetWindowSize(clamped.Width, clamped.Height);
        }
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        _targetFrameRate = Math.Max(0, framesPerSecond);
        RL.SetTargetFPS(0);
    }

    private static void FitWindowToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        var (fitWidth, fitHeight) = WindowSize.Fit(width, height, monitorWidth, monitorHeight);
        (width, height) = WindowSize.Clamp(width, height, WindowSize.Minimum(monitorWidth, monitorHeight));
        if (fitWidth != width || fitHeight != height)
        {
            RL.SetWindowSize(fitWidth, fitHeight);
            RL.SetWindowPosition((monitorWidth - fitWidth) / 2, (monitorHeight - fitHeight) / 2);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        FrameMemory.Reserver = null;
        (_audio as IDisposable)?.Dispose();
        _graphics.Dispose();
        _fonts.Dispose();
        RL.CloseWindow();
        Volatile.Write(ref s_open, 0);
    }
}
