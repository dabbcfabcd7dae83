using System.Runtime;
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

    private interface ISink
    {
        int Take(int value);
    }

    private sealed class Sink : ISink
    {
        private int _last;

        public int Take(int value) => _last = value + 1;

        public int Plain(int value) => _last = value - 1;
    }

    // What the tip runs is called through interfaces (a tip sink, an iterator): left uncompiled,
    // each is compiled on the tip's frame after all.
    [Fact]
    public void Methods_called_through_an_interface_are_compiled_ahead_like_the_others()
    {
        Assert.True(TipWarmUp.Prepare([typeof(Sink)]) >= 3);
        var sink = new Sink();
        ISink asInterface = sink;

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        _ = sink.Plain(1);
        _ = asInterface.Take(1);

        Assert.Equal(0, JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
