using Pitlane.Engine;
using Pitlane.Engine.Hosting;

namespace Pitlane.Game.Tests.Foundation;

/// <summary>
/// A headless engine of the test's own, with scratch folders for persistent and shipped data and
/// an empty settings store, whose log lines it collects as "Level: message".
/// </summary>
internal sealed class EngineScope : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pitlane-game-").FullName;
    private readonly LogCapture _capture;
    private bool _disposed;

    public EngineScope()
    {
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new EngineOptions
        {
            Paths = EnginePaths.UnderDirectory(_root, DataFolder),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            LogSinks = [],
        });
        _capture = Log.Capture();
    }

    public HeadlessHost Host { get; }

    /// <summary>The folder of the shipped read-only files.</summary>
    public string DataFolder => Path.Combine(_root, "data");

    public string PersistentFolder => Application.PersistentDataPath;

    /// <summary>Warnings and errors, and the informational lines the game writes (not the engine's own debug lines).</summary>
    public List<string> Lines => [.. _capture.Entries.Where(e => e.Level != LogLevel.Debug).Select(e => e.Level + ": " + e.Message)];

    public void ClearLog() => _capture.Clear();

    /// <summary>Ships a text resource, as the data folder does.</summary>
    public void Ship(string path, string text)
    {
        var file = Path.Combine(DataFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _capture.Dispose();
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

/// <summary>Tests that read the log or run an engine run alone, so no other test writes into their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Log";
}
