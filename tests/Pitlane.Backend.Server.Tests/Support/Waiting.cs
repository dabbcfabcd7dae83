/*
 * Lets a test wait on its own thread: PumpUntil pumps the given clients until a condition holds,
 * and Call waits for one callback by watching a captured local.
 */
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Tests.Support;

/// <summary>Pumps clients whose backend answers from another thread until a condition holds, within a bound.</summary>
public static class Waiting
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    public static void PumpUntil(Func<bool> done, params BackendClient[] clients)
    {
        var until = DateTime.UtcNow + Bound;
        while (!done())
        {
            // The condition is tested before the clock, so one that already holds returns without
            // pumping.
            if (DateTime.UtcNow > until) throw new TimeoutException("The backend did not answer in time.");
            foreach (var client in clients) client.Pump();
            Thread.Sleep(5);
        }
    }

    public static T Call<T>(BackendClient client, Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        PumpUntil(() => result is not null, client);
        return result!;
    }
}
