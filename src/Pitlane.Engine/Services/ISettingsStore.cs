namespace Pitlane.Engine;

/// <summary>
/// The local key-value settings of ints, floats and strings. A key holds one value of one kind;
/// reading it as another kind gives the default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to storage; also done when the runtime quits.</summary>
    void Save();
}
