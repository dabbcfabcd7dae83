namespace Pitlane.Game.Clock;

/// <summary>A time source answered by a clock in this process, such as the clock of an in-process backend.</summary>
public sealed class ClockNetworkTimeSource : INetworkTimeSource
{
    private readonly TimeProvider m_clock;

    public ClockNetworkTimeSource(TimeProvider clock)
    {
        m_clock = clock;
    }

    public Task<NetworkTimeReply> RequestAsync(CancellationToken cancellationToken) =>
        Task.FromResult(NetworkTimeReply.FromDate(m_clock.GetUtcNow()));
}
