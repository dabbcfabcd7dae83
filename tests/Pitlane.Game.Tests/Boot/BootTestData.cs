/*
 * Starts a HeadlessHost on a new temporary folder with the data from BootWorld.ShippedData,
 * keeping settings and credentials in memory and logging to no sink.
 */
using Pitlane.Engine;
using Pitlane.Engine.Hosting;

namespace Pitlane.Game.Tests.Boot;

/// <summary>A headless engine reading the repository's shipped data folder.</summary>
internal sealed class BootTestData : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pitlane-shipped-").FullName;

    public BootTestData()
    {
        Host = new HeadlessHost(new EngineOptions
        {
            Paths = EnginePaths.UnderDirectory(_root, BootWorld.ShippedData),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            LogSinks = [],
        });
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The host is closed first because its root folder is deleted next.
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
