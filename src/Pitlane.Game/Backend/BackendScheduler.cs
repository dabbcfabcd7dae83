namespace Pitlane.Game.Backend;

/// <summary>
/// Delayed actions of the player services (retries after a failed request, the tutorial's timed
/// advances), run on the main thread by the per-frame tick of <see cref="UserService"/>.
/// </summary>
public static class BackendScheduler
{
    private static readonly List<ScheduledCall> s_pending = [];
    private static double s_now;

    public static ScheduledCall After(float seconds, Action action)
    {
        var call = new ScheduledCall(s_now + seconds, action);
        s_pending.Add(call);
        return call;
    }

    public static void Tick(float deltaTime)
    {
        s_now += deltaTime;
        // Every frame ticks: with nothing due or cancelled, nothing is built.
        var due = 0;
        var done = 0;
        foreach (var call in s_pending)
        {
            due += call.Due <= s_now ? 1 : 0;
            done += call.Due <= s_now || call.IsCancelled ? 1 : 0;
        }
        if (done == 0)
        {
            return;
        }
        var running = new ScheduledCall[due];
        var n = 0;
        foreach (var call in s_pending)
        {
            if (call.Due <= s_now)
            {
                running[n++] = call;
            }
        }
        s_pending.RemoveAll(s_finished);
        foreach (var call in running)
        {
            call.Run();
        }
    }

    private static readonly Predicate<ScheduledCall> s_finished = static c => c.Due <= s_now || c.IsCancelled;

    internal static int PendingCount => s_pending.Count(c => !c.IsCancelled);

    internal static void Reset()
    {
        s_pending.Clear();
        s_now = 0d;
    }
}
