/*
 * Keeps credentials in a dictionary with case-sensitive keys and calls Persist under one lock
 * after each Set or successful Delete, so a derived store can write them out.
 */
namespace Pitlane.Engine;

public class MemoryCredentialStore : ICredentialStore
{
    private readonly object _gate = new();

    protected Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public string? Get(string key)
    {
        lock (_gate)
        {
            return Values.TryGetValue(key, out var v) ? v : null;
        }
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            Values[key] = value;
            Persist();
        }
    }

    public bool Delete(string key)
    {
        lock (_gate)
        {
            // An absent key changes nothing, so Persist is skipped, which spares
            // FileCredentialStore rewriting both its files.
            if (!Values.Remove(key))
            {
                return false;
            }
            Persist();
            return true;
        }
    }

    /// <summary>Writes the values; called under the store's lock after every change.</summary>
    protected virtual void Persist()
    {
    }
}
