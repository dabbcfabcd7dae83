namespace Pitlane.Backend.Server.Sessions;

/// <summary>An authenticated session: the player it acts for and its secret token.</summary>
internal sealed record Session(string PlayerId, string Token, DateTime Created)
{
    /// <summary>When the session last carried a request or was taken by a link.</summary>
    public DateTime LastUsed { get; set; } = Created;
}

/// <summary>
/// Which connection carries which player's session. One player has at most one live session:
/// a new authentication elsewhere ends the older one.
/// </summary>
internal sealed class SessionRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Session> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServerConnection> _connectionByPlayer = new(StringComparer.Ordinal);
    private DateTime _lastPurge = DateTime.MinValue;

    /// <summary>Sessions kept, live or resumable.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _byToken.Count;
        }
    }

    /// <summary>Binds a new session for the player to the connection; returns the connection whose session it replaced.</summary>
    public (Session Session, ServerConnection? Replaced) Bind(ServerConnection connection, string playerId, string token, DateTime now, TimeSpan idleLifetime)
    {
        lock (_gate)
        {
            PurgeIdle(now, idleLifetime);
            Unbind(connection);
            foreach (var old in _byToken.Where(p => p.Value.PlayerId == playerId).Select(p => p.Key).ToList()) _byToken.Remove(old);
            var session = new Session(playerId, token, now);
            _byToken[token] = session;
            var replaced = TakeOver(connection, playerId);
            return (session, replaced);
        }
    }

    /// <summary>Binds a kept session to a new connection; null when the token is unknown or too old.</summary>
    public (Session Session, ServerConnection? Replaced)? Resume(ServerConnection connection, string token, DateTime now, TimeSpan lifetime, TimeSpan idleLifetime)
    {
        lock (_gate)
        {
            PurgeIdle(now, idleLifetime);
            if (!_byToken.TryGetValue(token, out var session)) return null;
            if (now - session.Created > lifetime || now - session.LastUsed > idleLifetime)
            {
                _byToken.Remove(token);
                return null;
            }
            session.LastUsed = now;
            Unbind(connection);
            return (session, TakeOver(connection, session.PlayerId));
        }
    }

    public ServerConnection? ConnectionOf(string playerId)
    {
        lock (_gate) return _connectionByPlayer.GetValueOrDefault(playerId);
    }

    public IReadOnlyList<ServerConnection> Connections
    {
        get
        {
            lock (_gate) return _connectionByPlayer.Values.Distinct().ToList();
        }
    }

    /// <summary>The connection closed: its player is no longer reachable, the session stays resumable from now.</summary>
    public void Closed(ServerConnection connection, DateTime now)
    {
        lock (_gate)
        {
            if (connection.Session is { } session && _byToken.TryGetValue(session.Token, out var held) && ReferenceEquals(held, session)) session.LastUsed = now;
            Unbind(connection);
        }
    }

    /// <summary>True while the session is its player's current one; marks it used.</summary>
    public bool IsCurrent(Session session, DateTime now)
    {
        lock (_gate)
        {
            if (!_byToken.TryGetValue(session.Token, out var held) || !ReferenceEquals(held, session)) return false;
            session.LastUsed = now;
            return true;
        }
    }

    /// <summary>
    /// Forgets sessions that no link holds and that went unused for the idle lifetime, so sign-ins
    /// that never come back do not pile up. Runs at most once a minute of the server's clock.
    /// </summary>
    public void PurgeIdle(DateTime now, TimeSpan idleLifetime)
    {
        lock (_gate)
        {
            if (now - _lastPurge < TimeSpan.FromMinutes(1)) return;
            _lastPurge = now;
            var held = new HashSet<Session>(_connectionByPlayer.Values.Select(c => c.Session).OfType<Session>(), ReferenceEqualityComparer.Instance);
            foreach (var token in _byToken.Where(p => !held.Contains(p.Value) && now - p.Value.LastUsed > idleLifetime).Select(p => p.Key).ToList()) _byToken.Remove(token);
        }
    }

    private ServerConnection? TakeOver(ServerConnection connection, string playerId)
    {
        _connectionByPlayer.TryGetValue(playerId, out var previous);
        _connectionByPlayer[playerId] = connection;
        return previous is not null && !ReferenceEquals(previous, connection) ? previous : null;
    }

    private void Unbind(ServerConnection connection)
    {
        foreach (var player in _connectionByPlayer.Where(p => ReferenceEquals(p.Value, connection)).Select(p => p.Key).ToList())
            _connectionByPlayer.Remove(player);
    }
}
