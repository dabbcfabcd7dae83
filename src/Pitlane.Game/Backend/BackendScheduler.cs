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
        var due = s_pending.Where(c => c.Due <= s_now).ToList();
        s_pending.RemoveAll(c => c.Due <= s_now || c.IsCancelled);
        foreach (var call in due)
        {
            call.Run();
        }
    }

    internal static int PendingCount => s_pending.Count(c => !c.IsCancelled);

    internal static void Reset()
    {
        s_pending.Clear();
        s_now = 0d;
    }
}
