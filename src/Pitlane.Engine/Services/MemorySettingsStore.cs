namespace Pitlane.Engine;

/// <summary>Settings held in memory only; the base of the file-backed store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly object _gate = new();

    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) => Get(Ints, key, defaultValue);

    public void SetInt(string key, int value) => Set(Ints, key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(Floats, key, defaultValue);

    public void SetFloat(string key, float value) => Set(Floats, key, value);

    public string GetString(string key, string defaultValue = "") => Get(Strings, key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(Strings, key, value);
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (RemoveEverywhere(key))
            {
                IsDirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            IsDirty = true;
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (IsDirty && Persist())
            {
                IsDirty = false;
            }
        }
    }

    /// <summary>Writes the values; called under the store's lock. False when they could not be written (they stay pending).</summary>
    protected virtual bool Persist() => true;

    private T Get<T>(Dictionary<string, T> values, string key, T defaultValue)
    {
        lock (_gate)
        {
            return values.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    private void Set<T>(Dictionary<string, T> values, string key, T value)
    {
        lock (_gate)
        {
            // A key holds one kind of value: setting it as another kind replaces it.
            RemoveEverywhere(key);
            values[key] = value;
            IsDirty = true;
        }
    }

    private bool RemoveEverywhere(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);
}
