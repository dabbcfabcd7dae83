using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine;


namespace Pitlane.App;

/// <summary>
/// Logs, once per scene name, the first frame drawn after that scene was loaded and how long after
/// the process started it came ("First frame of \"Headquarters\" 2310 ms after the process started"),
/// so the start-up and a race's loading can be timed from the log of any run.
/// </summary>
public sealed class BootClock : IDisposable
{
    private readonly SceneSystem _scenes;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _pending = [];
    private readonly DateTime _processStart;

    public BootClock(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _scenes = runtime.Scenes;
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        foreach (var scene in _scenes.LoadedScenes)
        {
            OnLoaded(scene, LoadMode.Single);
        }

        _scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double SinceStartMs => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    /// <summary>After each frame: the scenes loaded before it have now been drawn once.</summary>
    public void FrameDrawn()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var at = SinceStartMs;
        foreach (var name in _pending)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame of \"{name}\" {at:F0} ms after the process started"));
        }

        _pending.Clear();
    }

    public void Dispose() => _scenes.SceneLoaded -= OnLoaded;

    private void OnLoaded(Scene scene, LoadMode mode)
    {
        if (scene.Name != SceneSystem.KeptSceneName && _seen.Add(scene.Name))
        {
            _pending.Add(scene.Name);
        }
    }
}
