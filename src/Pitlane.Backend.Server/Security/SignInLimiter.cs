namespace Pitlane.Backend.Server.Security;

/// <summary>Counts sign-ins per link and per address in fixed windows of the server's clock.</summary>
internal sealed class SignInLimiter(SignInLimits limits)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (int Count, DateTime Start)> _byKey = new(StringComparer.Ordinal);
    private DateTime _lastPurge = DateTime.MinValue;

    /// <summary>Counts one sign-in; false when the link or the address has used up its window.</summary>
    public bool TryTake(string connectionKey, string? address, DateTime now)
    {
        lock (_gate)
        {
            if (now - _lastPurge >= limits.Window)
            {
                foreach (var key in _byKey.Where(p => now - p.Value.Start >= limits.Window).Select(p => p.Key).ToList()) _byKey.Remove(key);
                _lastPurge = now;
            }
            var link = Current("link:" + connectionKey, now);
            var place = address is null ? (Count: 0, Start: now) : Current("address:" + address, now);
            if (link.Count >= limits.PerConnection || place.Count >= limits.PerAddress) return false;
            _byKey["link:" + connectionKey] = (link.Count + 1, link.Start);
            if (address is not null) _byKey["address:" + address] = (place.Count + 1, place.Start);
            return true;
        }
    }

    private (int Count, DateTime Start) Current(string key, DateTime now) =>
        _byKey.TryGetValue(key, out var held) && now - held.Start < limits.Window ? held : (0, now);
}
