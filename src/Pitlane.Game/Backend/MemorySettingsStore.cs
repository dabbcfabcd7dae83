/*
 * Keeps integers and strings in two separate dictionaries that live only as long as the instance,
 * so Save has nothing to write.
 */
namespace Pitlane.Game.Backend;

/// <summary>A settings store held in memory, for runs without a device store.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);

    /// <summary>
    /// One key can sit in both dictionaries: after SetInt alone this is true, yet GetString for
    /// that key still returns its default.
    /// </summary>
    public bool HasKey(string key) => m_ints.ContainsKey(key) || m_strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => m_ints[key] = value;

    public string GetString(string key, string defaultValue = "") => m_strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => m_strings[key] = value;

    public void Save()
    {
    }
}
