using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// Delayed actions of the player services (retries after a failed request, the tutorial's timed
/// advances), run on the main thread by the per-frame tick of <see cref="UserService"/>.
/// </summary>
public static class BackendScheduler
{
    // One clock and list per running game: tests run several side by side, and one game's frames
    // must neither bring another's calls forward nor run them on its own thread.
    private static readonly PerRuntime<Calls> s_calls = new();

    private static Calls Current => s_calls.Value ??= new Calls();

    public static ScheduledCall After(float seconds, Action action)
    {
        var calls = Current;
        var call = new ScheduledCall(calls.Now + seconds, action);
        calls.Pending.Add(call);
        return call;
    }

    public static void Tick(float deltaTime) => Current.Tick(deltaTime);

    internal static int PendingCount => Current.Pending.Count(c => !c.IsCancelled);

    internal static void Reset() => s_calls.Value = new Calls();

    private sealed class Calls
    {
        public readonly List<ScheduledCall> Pending = [];
        public double Now;
        private readonly Predicate<ScheduledCall> _finished;

        public Calls() => _finished = c => c.Due <= Now || c.IsCancelled;

        public void Tick(float deltaTime)
        {
            Now += deltaTime;
            // Every frame ticks: with nothing due or cancelled, nothing is built.
            var due = 0;
            var done = 0;
            foreach (var call in Pending)
            {
                due += call.Due <= Now ? 1 : 0;
                done += call.Due <= Now || call.IsCancelled ? 1 : 0;
            }
            if (done == 0)
            {
                return;
            }
            var running = new ScheduledCall[due];
            var n = 0;
            foreach (var call in Pending)
            {
                if (call.Due <= Now)
                {
                    running[n++] = call;
                }
            }
            Pending.RemoveAll(_finished);
            foreach (var call in running)
            {
                call.Run();
            }
        }
    }
}
