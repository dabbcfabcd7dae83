using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Boot;

/// <summary>
/// One run of the game, headless, against the real backend hosted in-process: the game's scenes
/// over the shipped circuits, the device's settings in memory, replies pumped before every frame.
/// Two runs over the same backend and device are a player coming back.
/// </summary>
internal sealed class BootWorld : IDisposable
{
    private static readonly Lazy<CircuitVO[]> s_circuits = new(() => CircuitsFile.Parse(File.ReadAllText(Path.Combine(ShippedData, "Circuits.json"))));

    private readonly string _root = Directory.CreateTempSubdirectory("pitlane-boot-").FullName;
    private readonly LogCapture _capture;
    private readonly BackendClient _client;

    public BootWorld(InProcessBackend backend, string deviceId, SystemLanguage language = SystemLanguage.English, MemorySettingsStore? settings = null, MemoryCredentialStore? credentials = null)
    {
        BackendEnvironment.Reset();
        BootServices.Reset();
        Host = new HeadlessHost(new EngineOptions
        {
            Paths = EnginePaths.UnderDirectory(_root, ShippedData),
            Settings = settings ?? new MemorySettingsStore(),
            UrlOpener = uri =>
            {
                Opened.Add(uri.AbsoluteUri);
                return true;
            },
            Credentials = credentials ?? new MemoryCredentialStore(),
            Device = new FixedDevice(language),
            LogSinks = [],
        });
        _capture = Log.Capture();
        GameScenes.Register(Host.Runtime, s_circuits.Value);
        _client = new BackendClient(backend, new BackendClientOptions { DeviceId = deviceId });
        BackendEnvironment.Backend = new BackendClientScripts(_client);
        BackendEnvironment.NetworkReachable = () => true;
        TimeService.TimeSource = new ClockNetworkTimeSource(TimeProvider.System);
        BootServices.Connection = new ClientBootConnection(_client);
        _client.Reconnect();
        Host.Runtime.Scenes.LoadScene(SceneNames.Boot);
    }

    /// <summary>The repository's data folder, found above the test's output folder.</summary>
    public static string ShippedData
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (File.Exists(Path.Combine(candidate, "Circuits.json")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("The shipped data folder with Circuits.json was not found.");
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>Every page the game asked the desktop to open, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>The first scene's boot sequence.</summary>
    public BootSequence Boot => Objects.FindFirst<BootSequence>()!;

    public string[] Loaded => [.. Host.Runtime.Scenes.LoadedScenes.Select(s => s.Name)];

    public List<string> Lines => [.. _capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Level + ": " + e.Message)];

    /// <summary>Every line logged, debug lines included.</summary>
    public List<string> AllLines => [.. _capture.Entries.Select(e => e.Message)];

    /// <summary>Runs frames, pumping the backend before each, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            _client.Pump();
            Host.RunFrame();
        }

        return condition();
    }

    public void RunFrames(int frames) => RunUntil(() => false, frames);

    /// <summary>The component of that type on the object of that name, shown or hidden.</summary>
    public static T Named<T>(string name)
        where T : Component =>
        Objects.FindByName(name, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " named " + name);

    /// <summary>Taps the middle of a control on screen, as a player would, and runs the two frames the tap takes.</summary>
    public void Tap(Engine.Ui.Selectable control)
    {
        var rect = ((Engine.Ui.Graphic)control.TargetGraphic!).RectTransform;
        Host.ScriptedInput.Tap(rect.ScreenRect.Center);
        RunFrames(2);
    }

    /// <summary>A new player's boot up to the first race's start menu (accepting the terms when they are asked), and a tap on its race button.</summary>
    public bool PressFirstRaceMenu()
    {
        if (Boot.TermsPending)
        {
            RunFrames(1);
            Tap(Boot.acceptButton!);
        }

        if (!RunUntil(() => Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current is { raceButton.SceneObject.ActiveInHierarchy: true }))
        {
            return false;
        }

        Tap(Pitlane.Game.Race.Hud.TutoRaceStartMenu.Current!.raceButton!);
        return true;
    }

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
        _client.Dispose();
        BootServices.Reset();
        BackendEnvironment.Reset();
        TimeService.TimeSource = new HttpNetworkTimeSource();
        Directory.Delete(_root, recursive: true);
    }

    private sealed class FixedDevice(SystemLanguage language) : IDeviceInfo
    {
        public int SystemMemoryMb => 8192;

        public SystemLanguage SystemLanguage => language;

        public string Version => "1.0.0";

        public string Platform => "Test";
    }
}
