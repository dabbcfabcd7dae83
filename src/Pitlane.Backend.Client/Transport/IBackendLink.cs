namespace Pitlane.Backend.Client;

/// <summary>
/// One open connection to the backend carrying JSON text messages both ways. Received messages
/// and the close may be reported on any thread; the client queues them for its pump.
/// </summary>
public interface IBackendLink : IDisposable
{
    /// <summary>Sends one message; false when the link is already closed.</summary>
    bool Send(string message);

    /// <summary>Starts delivering; the handlers run for every message and once on close.</summary>
    void Start(Action<string> onMessage, Action onClosed);

    void Close();

    /// <summary>Why the link ended, when it was not an ordinary close (a message refused as too large); null otherwise.</summary>
    string? CloseReason => null;
}

/// <summary>Opens links to one backend: in the same process or over the network.</summary>
public interface IBackendTransport
{
    Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken);
}
