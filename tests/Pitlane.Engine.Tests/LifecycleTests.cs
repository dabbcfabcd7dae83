using Pitlane.Engine.Hosting;

namespace Pitlane.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_before_the_first_Update()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var seenInsideAdd = new List<string>();
        obj.AddComponent<Probe>().Journal = journal;
        // Journal assigned after Awake ran, so use a probe that writes during construction of the test instead.
        var probe = new SceneObject("b").AddComponent<JournalProbe>();
        Assert.Equal(["b:Awake", "b:OnEnable"], JournalProbe.Last);
        Assert.Equal(ComponentState.Awoken, probe.State);

        _host.RunFrame();
        Assert.Equal(["b:Awake", "b:OnEnable", "b:Start", "b:Update", "b:LateUpdate"], JournalProbe.Last.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.Equal(ComponentState.Started, probe.State);
        _ = seenInsideAdd;
    }
}

/// <summary>A probe whose journal exists before Awake runs.</summary>
public sealed class JournalProbe : Probe
{
    [ThreadStatic]
    private static List<string>? t_last;

    public JournalProbe()
    {
        t_last = [];
        Journal = t_last;
        Label = "b";
    }

    public static List<string> Last => t_last ?? [];
}
