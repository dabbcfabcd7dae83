using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Pitlane.Backend.Client;

/// <summary>Links to a backend that runs as its own process, over a WebSocket.</summary>
public sealed class WebSocketTransport : IBackendTransport
{
    private readonly Uri _address;

    /// <param name="address">For example ws://127.0.0.1:5173/backend.</param>
    public WebSocketTransport(Uri address)
    {
        if (address.Scheme is not ("ws" or "wss")) throw new ArgumentException("A WebSocket address starts with ws:// or wss://.", nameof(address));
        _address = address;
    }

    /// <summary>How long opening the link may take before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public async Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken)
    {
        var socket = new ClientWebSocket();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(ConnectTimeout);
        try
        {
            await socket.ConnectAsync(_address, timeout.Token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new WebSocketLink(socket);
    }
}

/// <summary>
/// A text-message link over an open WebSocket; used by both ends. Messages queue in order and
/// one loop sends them, so a close requested after a send goes out after that send.
/// </summary>
public sealed class WebSocketLink : IBackendLink
{
    private readonly WebSocket _socket;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private int _closed;
    private Action? _onClosed;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeDescription = "closed";

    public const string TooLargeDescription = "message over 1 MiB";

    public WebSocketLink(WebSocket socket) => _socket = socket;

    /// <summary>Completes when both loops have ended, the closing message sent.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>The peer sent a message over <see cref="WireJson.MaxMessageBytes"/>; this end closed with 1009.</summary>
    public bool RefusedOversized { get; private set; }

    /// <summary>Why the link ended when it was not an ordinary close, as a line for the log.</summary>
    public string? CloseReason { get; private set; }

    public void Start(Action<string> onMessage, Action onClosed)
    {
        _onClosed = onClosed;
        var sending = Task.Run(SendLoop);
        var receiving = Task.Run(() => ReceiveLoop(onMessage));
        Completion = Task.WhenAll(sending, receiving);
    }

    public bool Send(string message) => Volatile.Read(ref _closed) == 0 && _outgoing.Writer.TryWrite(Encoding.UTF8.GetBytes(message));

    private async Task SendLoop()
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                if (_socket.State != WebSocketState.Open) break;
                await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(_closeStatus, _closeDescription, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            MarkClosed();
        }
    }

    private async Task ReceiveLoop(Action<string> onMessage)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                var result = await _socket.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (result.CloseStatus is { } status && status != WebSocketCloseStatus.NormalClosure)
                        CloseReason = $"{result.CloseStatusDescription} ({(int)status})";
                    break;
                }
                if (message.Length + result.Count > WireJson.MaxMessageBytes)
                {
                    // Said to the peer with the standard code, so its side can tell why the link ended.
                    _closeStatus = WebSocketCloseStatus.MessageTooBig;
                    _closeDescription = TooLargeDescription;
                    RefusedOversized = true;
                    CloseReason = $"refused a {TooLargeDescription} from the other end ({(int)WebSocketCloseStatus.MessageTooBig})";
                    _outgoing.Writer.TryComplete();
                    await DrainUntilClosed(buffer).ConfigureAwait(false);
                    break;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Text)
                    onMessage(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                message.SetLength(0);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Stop sending too; the send loop closes our side once what is queued has gone.
            _outgoing.Writer.TryComplete();
            MarkClosed();
        }
    }

    /// <summary>
    /// Reads and drops what the peer is still sending after our close, for a short while: closing
    /// the connection over unread data would reset it, and the peer would never see the close code.
    /// </summary>
    private async Task DrainUntilClosed(byte[] buffer)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        bound.CancelAfter(TimeSpan.FromSeconds(2));
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            if ((await _socket.ReceiveAsync(buffer, bound.Token).ConfigureAwait(false)).MessageType == WebSocketMessageType.Close) return;
        }
    }

    /// <summary>Closes after the messages already queued have been sent.</summary>
    public void Close() => _outgoing.Writer.TryComplete();

    private void MarkClosed()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _onClosed?.Invoke();
    }

    public void Dispose()
    {
        _outgoing.Writer.TryComplete();
        _stop.Cancel();
        _socket.Abort();
        _socket.Dispose();
        MarkClosed();
    }
}
