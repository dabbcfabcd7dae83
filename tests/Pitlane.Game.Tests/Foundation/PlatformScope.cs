/*
 * Swaps the static device services of FoundationPlatform for test ones while the scope lives, and
 * puts the earlier ones back on disposal.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

/// <summary>Points the foundation's device services at a scratch folder, given resources and an empty settings store.</summary>
internal sealed class PlatformScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the services as they were
    /// before the swap.
    /// </summary>
    private readonly Func<string> _path = FoundationPlatform.PersistentDataPath;
    private readonly Func<string, string?> _resources = FoundationPlatform.LoadTextResource;
    private readonly ILocalSettingsStore _settings = FoundationPlatform.Settings;

    public PlatformScope()
    {
        Folder = Directory.CreateTempSubdirectory("pitlane-").FullName;
        FoundationPlatform.PersistentDataPath = () => Folder;
        // Looks in Resources at each call, so a test may add texts after creating the scope.
        FoundationPlatform.LoadTextResource = path => Resources.TryGetValue(path, out var text) ? text : null;
        FoundationPlatform.Settings = new MemorySettingsStore();
    }

    public string Folder { get; }

    public Dictionary<string, string> Resources { get; } = [];

    public void Dispose()
    {
        FoundationPlatform.PersistentDataPath = _path;
        FoundationPlatform.LoadTextResource = _resources;
        FoundationPlatform.Settings = _settings;
        Directory.Delete(Folder, recursive: true);
    }
}
