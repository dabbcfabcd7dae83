/*
 * Keeps integers, floats and texts together in one dictionary, so a key holds a single value whose
 * type is that of the last write.
 */
namespace Pitlane.Game.Foundation;

/// <summary>A local settings store that lives in memory only.</summary>
internal sealed class MemorySettingsStore : ILocalSettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A value of another type counts as absent: after SetFloat("a", 2f), GetInt("a", 7) returns 7
    /// although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Nothing to flush, since each write is readable at once.
    /// </summary>
    public void Save()
    {
    }
}
