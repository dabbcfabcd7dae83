using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;

namespace Pitlane.Backend.Server.Hosting;

/// <summary>
/// The backend inside the game's own process: links are pairs of in-memory channels. A message
/// sent by the client is handled on the sending thread and its answer lands in the client's
/// queue, to be delivered by the client's next pump.
/// </summary>
public sealed class InProcessBackend : IBackendTransport, IRealtimeConnector, IDisposable
{
    /// <summary>The database file name inside the folder the caller gives.</summary>
    public const string DatabaseFileName = "backend.db";

    public InProcessBackend(BackendServer server) => Server = server;

    /// <summary>
    /// A backend keeping its one SQLite file in <paramref name="dataFolder"/>, serving the game
    /// content found next to the program (see <see cref="GameContent.DefaultFolder"/>).
    /// </summary>
    public InProcessBackend(string dataFolder, ILogger? logger = null)
        : this(new BackendServer(new BackendServerOptions { DatabasePath = Path.Combine(dataFolder, DatabaseFileName), Content = DefaultContent(logger) }, logger))
    {
    }

    private static GameContent? DefaultContent(ILogger? logger) =>
        Directory.Exists(GameContent.DefaultFolder) ? GameContent.Load(GameContent.DefaultFolder, logger: logger) : null;

    public BackendServer Server { get; }

    /// <summary>While false, new links are refused, as if the backend were unreachable.</summary>
    public bool Reachable { get; set; } = true;

    public Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken)
    {
        if (!Reachable) return Task.FromException<IBackendLink>(new IOException("The backend is not reachable."));
        var link = new MemoryLink();
        var connection = Server.Accept(link.DeliverToClient, link.CloseFromServer);
        link.Attach(connection.Receive, connection.Closed);
        return Task.FromResult<IBackendLink>(link);
    }

    public Task<IBackendLink> ConnectAsync(string host, int port, CancellationToken cancellationToken)
    {
        if (!Reachable) return Task.FromException<IBackendLink>(new IOException("The backend is not reachable."));
        var link = new MemoryLink();
        var connection = Server.Realtime.Accept(link.DeliverToClient, link.CloseFromServer);
        link.Attach(connection.Receive, connection.Closed);
        return Task.FromResult<IBackendLink>(link);
    }

    public void Dispose() => Server.Dispose();

    /// <summary>The client's end of an in-memory link.</summary>
    private sealed class MemoryLink : IBackendLink
    {
        private readonly object _gate = new();
        private readonly List<string> _early = [];
        private Action<string>? _onMessage;
        private Action? _onClosed;
        private Action<string>? _toServer;
        private Action? _serverClosed;
        private bool _closed;

        public void Attach(Action<string> toServer, Action serverClosed)
        {
            _toServer = toServer;
            _serverClosed = serverClosed;
        }

        public void Start(Action<string> onMessage, Action onClosed)
        {
            List<string> early;
            lock (_gate)
            {
                _onMessage = onMessage;
                _onClosed = onClosed;
                early = [.. _early];
                _early.Clear();
            }
            foreach (var message in early) onMessage(message);
            bool closed;
            lock (_gate) closed = _closed;
            if (closed) onClosed();
        }

        public bool Send(string message)
        {
            lock (_gate)
            {
                if (_closed) return false;
            }
            _toServer!(message);
            return true;
        }

        public bool DeliverToClient(string message)
        {
            Action<string>? handler;
            lock (_gate)
            {
                if (_closed) return false;
                handler = _onMessage;
                if (handler is null) _early.Add(message);
            }
            handler?.Invoke(message);
            return true;
        }

        public void CloseFromServer() => Shut(notifyServer: false);

        public void Close() => Shut(notifyServer: true);

        private void Shut(bool notifyServer)
        {
            Action? onClosed;
            lock (_gate)
            {
                if (_closed) return;
                _closed = true;
                onClosed = _onClosed;
            }
            if (notifyServer) _serverClosed?.Invoke();
            onClosed?.Invoke();
        }

        public void Dispose() => Close();
    }
}
