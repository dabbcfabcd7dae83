using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Clock;

/// <summary>A time source whose replies the test queues; every request is answered at once.</summary>
internal sealed class FakeTimeSource : INetworkTimeSource
{
    public Queue<NetworkTimeReply> Replies { get; } = new();

    public NetworkTimeReply Otherwise { get; set; } = NetworkTimeReply.Failed("no network");

    public int Requests { get; private set; }

    public Task<NetworkTimeReply> RequestAsync(CancellationToken cancellationToken)
    {
        Requests++;
        return Task.FromResult(Replies.Count > 0 ? Replies.Dequeue() : Otherwise);
    }
}

/// <summary>
/// The player services with a game clock over a fake time source and a stopwatch the test moves;
/// the first request answers with <paramref name="networkTime"/> unless the test queues others.
/// </summary>
internal sealed class ClockWorld : IDisposable
{
    public ClockWorld(DateTime? networkTime = null, TutorialState state = TutorialState.DONE)
    {
        World = new BackendWorld().WithCatalogue();
        World.WithUser(state);
        if (networkTime is { } time)
        {
            Source.Replies.Enqueue(NetworkTimeReply.FromDate(new DateTimeOffset(time)));
        }

        TimeService.TimeSource = Source;
        TimeService.Stopwatch = () => ElapsedMs;
        TimeService.DeviceClock = () => DeviceTime;
    }

    public BackendWorld World { get; }

    public FakeTimeSource Source { get; } = new();

    public long ElapsedMs { get; set; }

    public DateTime DeviceTime { get; set; } = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The service, created on first use (which sends the first time request).</summary>
    public TimeService Time => TimeService.Instance;

    /// <summary>Moves the stopwatch and runs the frames of that time, one second at a time.</summary>
    public void Advance(TimeSpan span)
    {
        var seconds = (int)Math.Ceiling(span.TotalSeconds);
        var stepMs = (long)(span.TotalMilliseconds / Math.Max(1, seconds));
        for (var i = 0; i < seconds; i++)
        {
            ElapsedMs += stepMs;
            World.Frames(1f);
            Time.Tick(1f);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        TimeService.TimeSource = new HttpNetworkTimeSource();
        TimeService.Stopwatch = () => Environment.TickCount64;
        TimeService.DeviceClock = () => DateTime.UtcNow;
        EconomyService.Presentation = null;
        EconomyService.ResourceQueue = null;
    }
}
