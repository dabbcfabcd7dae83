namespace Pitlane.Game.Foundation;

/// <summary>
/// The few device services the foundation needs, reached in one place so tests can point them at
/// a scratch folder, a fixed set of resources and a fresh settings store.
/// </summary>
internal static class FoundationPlatform
{
    public static Func<string> PersistentDataPath = () =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pitlane");

    public static Func<string, string?> LoadTextResource = _ => null;

    /// <summary>The duration of the last frame, in seconds of game time.</summary>
    public static Func<float> DeltaTime = () => 0f;

    public static ILocalSettingsStore Settings = new MemorySettingsStore();

    public static void DeleteAllSettings()
    {
        Settings.DeleteAll();
        Settings.Save();
    }
}
