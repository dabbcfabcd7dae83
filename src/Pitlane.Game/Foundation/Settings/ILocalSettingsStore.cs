/*
 * Separates callers from where settings are kept: values are typed, found by string key, and a
 * read takes the caller's own fallback for a missing key.
 */
namespace Pitlane.Game.Foundation;

/// <summary>The device's local key-value store of integers, floats and texts.</summary>
internal interface ILocalSettingsStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();
}
