namespace Pitlane.Game.Backend;

/// <summary>The device's local key-value settings as the player services use them.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void Save();
}
