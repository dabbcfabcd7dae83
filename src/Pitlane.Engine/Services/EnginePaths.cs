namespace Pitlane.Engine;

/// <summary>
/// Where the game keeps its files: the settings file and credential file (config), the persistent
/// data folder, the embedded backend's database, and the shipped read-only data folder.
/// </summary>
public sealed record EnginePaths
{
    public const string AppFolderName = "Pitlane";

    public required string ConfigDirectory { get; init; }

    public required string PersistentDataPath { get; init; }

    /// <summary>The shipped read-only files (data/ next to the executable).</summary>
    public required string DataPath { get; init; }

    public required string BackendDatabasePath { get; init; }

    public string SettingsFile => Path.Combine(ConfigDirectory, "settings.json");

    public string CredentialsFile => Path.Combine(ConfigDirectory, "credentials.json");

    /// <summary>The user's folders: config under the roaming application data, the rest under local application data.</summary>
    public static EnginePaths ForUser(string? dataPath = null)
    {
        var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), AppFolderName);
        var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolderName);
        return new EnginePaths
        {
            ConfigDirectory = config,
            PersistentDataPath = Path.Combine(local, "persistent"),
            BackendDatabasePath = Path.Combine(local, "backend.db"),
            DataPath = dataPath ?? DefaultDataPath,
        };
    }

    /// <summary>Everything under one folder (the --data-dir option): tests, CI and side-by-side players.</summary>
    public static EnginePaths UnderDirectory(string directory, string? dataPath = null)
    {
        var root = Path.GetFullPath(directory);
        return new EnginePaths
        {
            ConfigDirectory = root,
            PersistentDataPath = Path.Combine(root, "persistent"),
            BackendDatabasePath = Path.Combine(root, "backend.db"),
            DataPath = dataPath ?? DefaultDataPath,
        };
    }

    /// <summary>A fresh folder under the system temp folder, for tests and headless runs that must not touch the user's files.</summary>
    public static EnginePaths Temporary(string? dataPath = null) =>
        UnderDirectory(Path.Combine(Path.GetTempPath(), "pitlane-" + Guid.NewGuid().ToString("N")), dataPath);

    public static string DefaultDataPath => Path.Combine(AppContext.BaseDirectory, "data");
}
