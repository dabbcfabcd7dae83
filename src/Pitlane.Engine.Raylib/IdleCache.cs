namespace Pitlane.Engine.Raylib;

/// <summary>
/// Device copies of things the frame draws (meshes, pictures), keyed by what they were made from,
/// each remembering the last frame that used it. Copies unused for a while are released, so
/// graphics memory follows what the game still shows. The cache owns its values: replacing,
/// removing or clearing an entry releases it.
/// </summary>
internal sealed class IdleCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> _entries;
    private readonly Action<TValue> _release;
    private readonly List<TKey> _idle = [];

    public IdleCache(Action<TValue> release, IEqualityComparer<TKey>? comparer = null)
    {
        _release = release ?? throw new ArgumentNullException(nameof(release));
        _entries = new Dictionary<TKey, Entry>(comparer);
    }

    public int Count => _entries.Count;

    /// <summary>The copy for <paramref name="key"/>, marked as used in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out TValue value)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.LastFrame = frame;
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Stores a new copy, releasing the one it replaces.</summary>
    public void Set(TKey key, TValue value, long frame)
    {
        if (_entries.TryGetValue(key, out var old))
        {
            if (!EqualityComparer<TValue>.Default.Equals(old.Value, value))
            {
                _release(old.Value);
            }
            old.Value = value;
            old.LastFrame = frame;
            return;
        }
        _entries[key] = new Entry(value) { LastFrame = frame };
    }

    public bool Remove(TKey key)
    {
        if (!_entries.Remove(key, out var entry))
        {
            return false;
        }
        _release(entry.Value);
        return true;
    }

    /// <summary>Releases the copies no frame used in the last <paramref name="idleFrames"/> frames; returns how many.</summary>
    public int ReleaseIdle(long frame, int idleFrames)
    {
        _idle.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (frame - entry.LastFrame > idleFrames)
            {
                _idle.Add(key);
            }
        }
        foreach (var key in _idle)
        {
            Remove(key);
        }
        return _idle.Count;
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values)
        {
            _release(entry.Value);
        }
        _entries.Clear();
    }

    private sealed class Entry(TValue value)
    {
        public TValue Value { get; set; } = value;

        public long LastFrame { get; set; }
    }
}
