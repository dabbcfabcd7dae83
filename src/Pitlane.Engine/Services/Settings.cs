/*
 * Forwards settings reads and writes to the store of the current engine runtime and keeps no state
 * of its own. Values set here live in that store, so what Save does is decided there.
 */
namespace Pitlane.Engine;

/// <summary>Static access to the current runtime's settings store.</summary>
public static class Settings
{
    /// <summary>
    /// Looked up afresh on each access and not cached, so if the current runtime changes, the next
    /// call reaches the new one's settings.
    /// </summary>
    private static ISettingsStore Store => EngineRuntime.RequireCurrent().Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
