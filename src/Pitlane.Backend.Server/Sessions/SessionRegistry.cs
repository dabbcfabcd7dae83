namespace Pitlane.Backend.Server.Sessions;

/// <summary>An authenticated session: the player it acts for and its secret token.</summary>
internal sealed record Session(string PlayerId, string Token, DateTime Created);

/// <summary>
/// Which connection carries which player's session. One player has at most one live session:
/// a new authentication elsewhere ends the older one.
/// </summary>
internal sealed class SessionRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Session> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServerConnection> _connectionByPlayer = new(StringComparer.Ordinal);

    /// <summary>Binds a new session for the player to the connection; returns the connection whose session it replaced.</summary>
    public (Session Session, ServerConnection? Replaced) Bind(ServerConnection connection, string playerId, string token, DateTime now)
    {
        lock (_gate)
        {
            Unbind(connection);
            foreach (var old in _byToken.Where(p => p.Value.PlayerId == playerId).Select(p => p.Key).ToList()) _byToken.Remove(old);
            var session = new Session(playerId, token, now);
            _byToken[token] = session;
            var replaced = TakeOver(connection, playerId);
            return (session, replaced);
        }
    }

    /// <summary>Binds a kept session to a new connection; null when the token is unknown or too old.</summary>
    public (Session Session, ServerConnection? Replaced)? Resume(ServerConnection connection, string token, DateTime now, TimeSpan lifetime)
    {
        lock (_gate)
        {
            if (!_byToken.TryGetValue(token, out var session)) return null;
            if (now - session.Created > lifetime)
            {
                _byToken.Remove(token);
                return null;
            }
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

    /// <summary>The connection closed: its player is no longer reachable, the session stays resumable.</summary>
    public void Closed(ServerConnection connection)
    {
        lock (_gate) Unbind(connection);
    }

    public bool IsCurrent(Session session)
    {
        lock (_gate) return _byToken.TryGetValue(session.Token, out var held) && ReferenceEquals(held, session);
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
