using Pitlane.Game.Backend;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Backend;

public sealed class BackendSchedulerTests
{
    // Tests run many games side by side in one process: one game's frames must not bring another's
    // waits forward, nor run its calls.
    [Fact]
    public void Each_game_waits_on_its_own_clock_and_runs_only_its_own_calls()
    {
        using var first = new EngineScope();
        using var second = new EngineScope();
        var ran = new List<string>();

        first.Host.Runtime.MakeCurrent();
        BackendScheduler.After(1f, () => ran.Add("first"));
        second.Host.Runtime.MakeCurrent();
        BackendScheduler.After(1f, () => ran.Add("second"));
        var cancelled = BackendScheduler.After(0.5f, () => ran.Add("cancelled"));
        cancelled.Cancel();

        BackendScheduler.Tick(0.6f);
        BackendScheduler.Tick(0.6f);
        Assert.Equal(["second"], ran);

        first.Host.Runtime.MakeCurrent();
        BackendScheduler.Tick(0.9f);
        Assert.Equal(["second"], ran);
        BackendScheduler.Tick(0.2f);
        Assert.Equal(["second", "first"], ran);
    }
}
