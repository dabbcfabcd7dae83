/*
 * Checks when the engine runs component callbacks as scene objects are created, switched on and
 * off, moved in the hierarchy and destroyed. Each test builds objects, acts on them between frames
 * or from inside a callback, and then reads the Journal, to which the probes write entries such as
 * "a:Awake". Host and Journal come from the EngineTest base class. The Journal keeps growing
 * during a test, so tests that care only about later callbacks clear it after their setup.
 */
namespace Pitlane.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_runs_before_the_first_Update()
    {
        var probe = new SceneObject("a").AddComponent<Probe>();

        // No frame has run yet, so these two entries can only come from inside AddComponent.
        Assert.Equal(["a:Awake", "a:OnEnable"], Journal);
        Assert.Equal(ComponentState.Awoken, probe.State);

        Host.RunFrame();

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start"], Journal.Take(3));
        // IndexOf gives -1 for a missing entry, but Start is known to sit at index 2, so a missing
        // Update or LateUpdate also fails these two checks.
        Assert.True(Journal.IndexOf("a:Start") < Journal.IndexOf("a:Update"));
        Assert.True(Journal.IndexOf("a:Update") < Journal.IndexOf("a:LateUpdate"));
        Assert.Equal(ComponentState.Started, probe.State);
    }

    [Fact]
    public void A_component_on_an_object_under_an_inactive_parent_awakes_only_when_the_parent_activates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();

        Host.RunFrame();
        Assert.Empty(Journal);
        Assert.Equal(ComponentState.Added, probe.State);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Read before the next frame, so SetActive itself has to wake the child; only Start is
        // left for the frame loop.
        Assert.Equal(["child:Awake", "child:OnEnable"], Journal);
        Host.RunFrame();
        Assert.Contains("child:Start", Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_object_reads_as_gone()
    {
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        Host.RunFrame();
        Journal.Clear();

        // The request is made from inside Update, so the rest of that frame shows how long a
        // doomed object keeps getting callbacks. FixedUpdate entries are filtered out below
        // because this test does not fix how many steps a frame takes.
        probe.DuringUpdate = p => Objects.Destroy(p.SceneObject);
        Host.RunFrame();

        // Still updated in full that frame, then disabled and destroyed after LateUpdate.
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Journal.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.False(Objects.IsAlive(obj));
        Assert.False(Objects.IsAlive(probe));
        Assert.Equal(ComponentState.Destroyed, probe.State);

        Journal.Clear();
        Host.RunFrame();
        Assert.Empty(Journal);
    }

    [Fact]
    public void An_object_asked_to_be_destroyed_stays_alive_until_the_end_of_the_frame()
    {
        var obj = new SceneObject("a");
        Objects.Destroy(obj);
        Assert.True(Objects.IsAlive(obj));
        Assert.True(obj.IsDestroyPending);
        Host.RunFrame();
        Assert.False(Objects.IsAlive(obj));
        Assert.False(Objects.IsAlive(null));
    }

    [Fact]
    public void DestroyImmediate_runs_OnDisable_and_OnDestroy_for_the_whole_subtree_inside_the_call()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>();
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<Probe>();
        Journal.Clear();

        Objects.DestroyImmediate(root);

        // The subtree is walked twice, parent before child: every OnDisable comes before the first
        // OnDestroy.
        Assert.Equal(["root:OnDisable", "child:OnDisable", "root:OnDestroy", "child:OnDestroy"], Journal);
        Assert.False(Objects.IsAlive(child));
        Assert.DoesNotContain(root, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void A_component_that_never_awoke_gets_no_OnDestroy()
    {
        var obj = new SceneObject("sleeper");
        // Switched off before the component is added, so Awake never runs, and neither OnDisable
        // nor OnDestroy may follow.
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        Objects.DestroyImmediate(obj);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var obj = new SceneObject("a");
        var first = obj.AddComponent<Probe>();
        var second = obj.AddComponent<LateProbe>();
        Objects.Destroy(first);
        Host.RunFrame();
        Assert.False(Objects.IsAlive(first));
        Assert.True(Objects.IsAlive(obj));
        // LateProbe is also found as a Probe, so this lookup could return the first component if
        // the destroyed one were still attached.
        Assert.Same(second, obj.GetComponent<Probe>());
    }

    /// <summary>
    /// Steps run from left to right on an active child with an enabled probe, and callbacks are due
    /// only when the combined state changes. In "child-off parent-off parent-on" the first step
    /// disables the probe, and the parent's two changes then make no difference because the child
    /// itself is still off, which leaves one OnDisable.
    /// </summary>
    public static TheoryData<string, string[]> Toggles => new()
    {
        // Each step: "parent-off", "parent-on", "child-off", "child-on", "comp-off", "comp-on".
        { "parent-off", ["child:OnDisable"] },
        { "parent-off parent-on", ["child:OnDisable", "child:OnEnable"] },
        { "child-off parent-off parent-on", ["child:OnDisable"] },
        { "comp-off parent-off parent-on comp-on", ["child:OnDisable", "child:OnEnable"] },
        { "parent-off comp-off comp-on parent-on", ["child:OnDisable", "child:OnEnable"] },
        { "comp-off comp-off comp-on", ["child:OnDisable", "child:OnEnable"] },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Enable_and_disable_propagate_through_the_hierarchy_exactly_once_per_change(string steps, string[] expected)
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        Journal.Clear();

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "parent-off": parent.SetActive(false); break;
                case "parent-on": parent.SetActive(true); break;
                case "child-off": child.SetActive(false); break;
                case "child-on": child.SetActive(true); break;
                case "comp-off": probe.Enabled = false; break;
                case "comp-on": probe.Enabled = true; break;
            }
        }

        Assert.Equal(expected, Journal);
        Assert.Equal(parent.ActiveSelf && child.ActiveSelf, child.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_Start_waits_until_it_is_enabled()
    {
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.Enabled = false;
        Host.RunFrames(3);
        Assert.Equal(0, probe.Updates);
        Assert.DoesNotContain("a:Start", Journal);

        probe.Enabled = true;
        Host.RunFrame();
        Assert.Equal(1, probe.Updates);
        // Start is held back, not lost: it comes once, in the same frame as the first Update.
        Assert.Single(Entries("Start"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        Journal.Clear();

        // Both moves happen without a frame between them, so SetParent has to send the callbacks
        // itself.
        obj.Transform.SetParent(inactive.Transform);
        obj.Transform.SetParent(null);

        Assert.Equal(["a:OnDisable", "a:OnEnable"], Journal);
    }

    [Fact]
    public void Execution_order_puts_lower_orders_first_then_creation_order()
    {
        // Creation order here is late, plain1, early, plain2, so only sorting by execution order
        // moves early to the front and late to the end, while the two plain probes keep their
        // creation order.
        new SceneObject("late").AddComponent<LateProbe>();
        new SceneObject("plain1").AddComponent<Probe>();
        new SceneObject("early").AddComponent<EarlyProbe>();
        new SceneObject("plain2").AddComponent<Probe>();
        Host.RunFrame(0.02);

        Assert.Equal(["early:Start", "plain1:Start", "plain2:Start", "late:Start"], Entries("Start"));
        Assert.Equal(["early:FixedUpdate", "plain1:FixedUpdate", "plain2:FixedUpdate", "late:FixedUpdate"], Entries("FixedUpdate"));
        Assert.Equal(["early:Update", "plain1:Update", "plain2:Update", "late:Update"], Entries("Update"));
    }

    [Fact]
    public void A_component_added_during_Update_starts_and_updates_from_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        Probe? spawned = null;
        spawner.DuringUpdate = p =>
        {
            // Spawns once only: without ??= the second frame would replace the probe with a new
            // one that has no updates yet, and the last check would fail.
            spawned ??= new SceneObject("spawned").AddComponent<Probe>();
        };

        Host.RunFrame();
        Assert.NotNull(spawned);
        Assert.Equal(0, spawned!.Updates);

        Host.RunFrame();
        Assert.Equal(1, spawned.Updates);
    }

    [Fact]
    public void An_error_in_a_callback_is_logged_and_the_other_components_still_run()
    {
        using var log = Log.Capture();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        // Throws in both frames, so the two errors expected below also show that a component is
        // not switched off after its first failure.
        bad.DuringUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();

        Host.RunFrames(2);

        Assert.Equal(2, good.Updates);
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Focus_changes_become_pause_calls_and_disposal_sends_quit_once()
    {
        new SceneObject("a").AddComponent<Probe>();
        Host.RunFrame();
        Journal.Clear();

        Host.IsFocused = false;
        Host.RunFrame();
        Host.IsFocused = true;
        Host.RunFrame();
        Runtime.Quit();
        Runtime.Quit();

        Assert.Equal(["a:Pause(True)", "a:Pause(False)", "a:Quit"], Journal.Where(e => e.Contains("Pause") || e.Contains("Quit")));
    }
}
