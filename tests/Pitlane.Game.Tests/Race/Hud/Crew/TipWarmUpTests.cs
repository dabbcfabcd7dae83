using Pitlane.Game.Race.Hud.Messages;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

public sealed class TipWarmUpTests
{
    // The engine's own schedulers and cloner are found by name: one renamed would leave the first
    // tip compiling them on its frame again, with nothing else to show it.
    [Fact]
    public void The_warm_up_finds_the_engines_schedulers_and_compiles_every_method_it_lists_without_failing()
    {
        var names = TipWarmUp.Types().Select(t => t.FullName).ToHashSet();

        Assert.Superset(new HashSet<string?> { "Pitlane.Engine.RoutineScheduler", "Pitlane.Engine.InvokeScheduler", "Pitlane.Engine.MethodCache", "Pitlane.Engine.Cloner" }, names);
        Assert.Contains(typeof(RaceMessagesController).FullName, names);
        Assert.True(TipWarmUp.Prepare() > names.Count, "hardly any method was compiled");
    }
}
