using System.Net.WebSockets;
using System.Text;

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

    public async Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken)
    {
        var socket = new ClientWebSocket();
        try
        {
            await socket.ConnectAsync(_address, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new WebSocketLink(socket);
    }
}

/// <summary>A text-message link over an open WebSocket; used by both ends.</summary>
public sealed class WebSocketLink : IBackendLink
{
    private readonly WebSocket _socket;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private int _closed;
    private Action? _onClosed;

    public WebSocketLink(WebSocket socket) => _socket = socket;

    /// <summary>Completes when the receive loop has ended.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public void Start(Action<string> onMessage, Action onClosed)
    {
        _onClosed = onClosed;
        Completion = Task.Run(() => ReceiveLoop(onMessage));
    }

    public bool Send(string message)
    {
        if (Volatile.Read(ref _closed) != 0) return false;
        var bytes = Encoding.UTF8.GetBytes(message);
        _ = SendAsync(bytes);
        return true;
    }

    private async Task SendAsync(byte[] bytes)
    {
        // Messages must leave whole and in order; the socket allows one send at a time.
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_socket.State == WebSocketState.Open)
                await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            MarkClosed();
        }
        finally
        {
            _sendLock.Release();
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
                if (result.MessageType == WebSocketMessageType.Close) break;
                if (message.Length + result.Count > WireJson.MaxMessageBytes)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", CancellationToken.None).ConfigureAwait(false);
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
            MarkClosed();
        }
    }

    public void Close()
    {
        if (Volatile.Read(ref _closed) != 0) return;
        _ = CloseAsync();
    }

    private async Task CloseAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            _stop.Cancel();
            MarkClosed();
        }
    }

    private void MarkClosed()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _onClosed?.Invoke();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Abort();
        _socket.Dispose();
        MarkClosed();
    }
}
