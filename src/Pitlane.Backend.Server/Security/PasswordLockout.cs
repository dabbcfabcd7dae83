namespace Pitlane.Backend.Server.Security;

/// <summary>
/// Slows password guessing per user name: at most <see cref="MaxFailures"/> wrong passwords within
/// <see cref="Window"/>. An attempt is reserved before its hash is checked, in the same step as the
/// count is read, so parallel tries can never check more hashes than the limit allows.
/// </summary>
public sealed class PasswordLockout(int maxFailures, TimeSpan window)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private DateTime _lastPurge = DateTime.MinValue;

    public int MaxFailures { get; } = maxFailures;

    public TimeSpan Window { get; } = window;

    /// <summary>Takes one attempt for the name; false when the name is locked. Every true is followed by <see cref="Passed"/> or <see cref="Failed"/>.</summary>
    public bool TryReserve(string name, DateTime now)
    {
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var entry))
            {
                entry = new Entry { First = now };
                _byName[name] = entry;
            }
            else if (now - entry.First >= Window)
            {
                entry.First = now;
                entry.Failures = 0;
            }
            if (entry.Failures + entry.InFlight >= MaxFailures) return false;
            entry.InFlight++;
            return true;
        }
    }

    /// <summary>The reserved attempt had the right password: the name starts afresh.</summary>
    public void Passed(string name)
    {
        lock (_gate) _byName.Remove(name);
    }

    /// <summary>The reserved attempt had a wrong password and counts against the name.</summary>
    public void Failed(string name)
    {
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var entry)) return;
            entry.InFlight--;
            entry.Failures++;
        }
    }

    /// <summary>Forgets names whose window is over, so the table holds only names guessed at lately; at most once a minute.</summary>
    public void Purge(DateTime now)
    {
        lock (_gate)
        {
            if (now - _lastPurge < TimeSpan.FromMinutes(1)) return;
            _lastPurge = now;
            foreach (var name in _byName.Where(p => p.Value.InFlight == 0 && now - p.Value.First >= Window).Select(p => p.Key).ToList()) _byName.Remove(name);
        }
    }

    private sealed class Entry
    {
        public DateTime First;
        public int Failures;
        public int InFlight;
    }
}
