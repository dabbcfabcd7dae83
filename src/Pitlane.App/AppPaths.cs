namespace Pitlane.App;

/// <summary>
/// Where the game keeps what it writes: the settings file, the persistent data folder and the
/// local backend's database. By default in the user's config and data folders; with a data
/// directory (tests, CI, two players side by side) all three live under it.
/// </summary>
public sealed record AppPaths(string SettingsFile, string PersistentDataFolder, string DatabaseFile)
{
    public const string ProductFolder = "Pitlane";
    public const string SettingsFileName = "settings.json";
    public const string PersistentFolderName = "Saves";
    public const string DatabaseFileName = "backend.db";

    public static AppPaths For(string? dataDirectory)
    {
        if (dataDirectory is not null)
        {
            return Under(dataDirectory, dataDirectory);
        }
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // A user without a home (some service accounts) still gets somewhere to write.
        if (string.IsNullOrEmpty(config) || string.IsNullOrEmpty(data))
        {
            var fallback = Path.Combine(Path.GetTempPath(), ProductFolder);
            return Under(fallback, fallback);
        }
        return Under(Path.Combine(config, ProductFolder), Path.Combine(data, ProductFolder));
    }

    private static AppPaths Under(string configFolder, string dataFolder) => new(
        Path.Combine(configFolder, SettingsFileName),
        Path.Combine(dataFolder, PersistentFolderName),
        Path.Combine(dataFolder, DatabaseFileName));
}
