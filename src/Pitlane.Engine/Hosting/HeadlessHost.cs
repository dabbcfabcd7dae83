using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Hosting;

/// <summary>
/// A host without window or sound: a virtual clock that advances <see cref="FrameTime"/> per frame,
/// scripted input, a renderer that records, and a silent audio device. Frames run as fast as the
/// CPU allows; tests drive them with <see cref="RunFrames"/>, <see cref="RunUntil"/> or
/// <see cref="Steps"/>.
/// </summary>
public sealed class HeadlessHost : IHost, IFrameStepper, IDisposable
{
    private readonly bool _ownsTempFolder;
    private readonly string? _tempFolder;

    /// <summary>A host and its runtime; without options it uses a temporary folder and in-memory settings.</summary>
    public HeadlessHost(EngineOptions? options = null, int windowWidth = ScreenSpace.DefaultWindowWidth, int windowHeight = ScreenSpace.DefaultWindowHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        if (options is null)
        {
            options = EngineOptions.ForTests();
            _ownsTempFolder = true;
            _tempFolder = options.Paths.ConfigDirectory;
        }
        Runtime = new EngineRuntime(this, options);
        Steps = new TestSteps(this);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Real seconds each frame takes on the virtual clock (1/60 s by default).</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public VirtualClock VirtualClock { get; } = new();

    public ScriptedInput ScriptedInput { get; } = new();

    public HeadlessRenderDevice Renderer { get; } = new();

    public SilentAudioDevice SilentAudio { get; } = new();

    public TestSteps Steps { get; }

    public IInputSource Input => ScriptedInput;

    public IRenderDevice Graphics => Renderer;

    public IAudioDevice Audio => SilentAudio;

    public IClock Clock => VirtualClock;

    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public float Dpi { get; set; } = 96f;

    public bool IsFocused { get; set; } = true;

    public bool ShouldClose { get; set; }

    public int TargetFrameRate { get; private set; }

    public void BeginFrame()
    {
    }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    /// <summary>Advances the clock by one frame time and runs the frame.</summary>
    public void RunFrame() => RunFrame(FrameTime);

    void IFrameStepper.StepFrame() => RunFrame();

    /// <summary>Runs frames like a window would (until quit, close or <paramref name="maxFrames"/>), then quits.</summary>
    public int Run(int? maxFrames = null) => Runtime.Run(maxFrames);

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame with that elapsed time.</summary>
    public void RunFrame(double seconds)
    {
        VirtualClock.Advance(seconds);
        Runtime.RunFrame();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of virtual real time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = VirtualClock.Now + seconds - 1e-9;
        while (VirtualClock.Now < end)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    /// <summary>Asks the renderer for a PNG of the next frame and runs it.</summary>
    public bool CaptureScreenshot(string pngPath)
    {
        Runtime.Render.RequestScreenshot(pngPath);
        RunFrame();
        return Runtime.Render.CaptureResults.Exists(r => r.Path == pngPath && r.Written);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsTempFolder && _tempFolder is not null && Directory.Exists(_tempFolder))
        {
            try
            {
                Directory.Delete(_tempFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
