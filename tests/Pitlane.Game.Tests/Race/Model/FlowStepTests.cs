/*
 * Pins down the life cycle that State and StateList give to the steps of a flow: start, update,
 * completion, destruction and cancelling. Most tests put recording steps into a serial or parallel
 * list, run passes by hand and compare the shared log, so the exact order of the hooks is part of
 * the contract. The log is often cleared between passes to show what one pass adds. LoopList
 * covers a list that refills itself when it completes.
 */
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Race.Model;

public class FlowStepTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// log.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void An_empty_auto_completing_list_completes_in_its_first_pass_of_either_kind()
    {
        foreach (var late in new[] { false, true })
        {
            var list = new StateList(autoComplete: true, instantUpdate: false);
            Pass(list, late);
            Assert.True(list.IsFinished);
        }
    }

    [Fact]
    public void Blocking_steps_run_one_at_a_time_and_the_next_starts_in_the_pass_the_previous_finishes()
    {
        // Finishes in its first update, which comes in the second pass, because the pass that
        // starts a step does not update it.
        var first = new Step("a", _log) { CompleteOnUpdate = 1 };
        var second = new Step("b", _log);
        var third = new Step("c", _log);
        var list = StateList.Serial(first, second, third);

        list.Update(0.02f);
        Assert.Equal(["a.start"], _log);

        _log.Clear();
        list.Update(0.02f);
        // The second step starts in the pass that removes the first but is not updated until the
        // next one, so a serial list loses no pass between two steps.
        Assert.Equal(["a.update", "a.completed", "a.destroy", "b.start"], _log);
        // The finished step has left the list; the third waits behind the blocking second and has
        // logged nothing.
        Assert.Equal(2, list.Size);

        _log.Clear();
        list.Update(0.02f);
        Assert.Equal(["b.update"], _log);
    }

    [Fact]
    public void A_step_finishing_in_its_start_hook_is_removed_and_the_following_one_starts_in_the_same_pass()
    {
        var first = new Step("a", _log) { CompleteOnStart = true };
        var second = new Step("b", _log);
        var list = StateList.Serial(first, second);

        list.Update(0.02f);

        Assert.Equal(["a.start", "a.completed", "a.destroy", "b.start"], _log);
        // Only the running step is left, so the one that completed inside its own start hook was
        // removed during the walk without upsetting it.
        Assert.Same(second, Assert.Single(list.States));
    }

    [Fact]
    public void An_instant_update_step_gets_its_first_update_in_the_pass_that_starts_it()
    {
        var list = StateList.Serial(new Step("a", _log, instantUpdate: true));

        list.LateUpdate(0.016f);

        // Without instantUpdate the log would hold only the start. The kind of pass decides which
        // update is called, here the late one.
        Assert.Equal(["a.start", "a.late"], _log);
    }

    [Fact]
    public void Side_by_side_steps_all_run_every_pass_and_finished_ones_leave_wherever_they_stand()
    {
        var a = new Step("a", _log);
        // The first pass starts it, the second gives update 1 and the third update 2, where it
        // completes.
        var b = new Step("b", _log) { CompleteOnUpdate = 2 };
        var c = new Step("c", _log);
        var list = StateList.Parallel(a, b, c);

        list.Update(0.02f);
        list.Update(0.02f);
        _log.Clear();
        list.Update(0.02f);

        // Removing b in the middle of the walk must not make the list skip c in the same pass.
        Assert.Equal(["a.update", "b.update", "b.completed", "b.destroy", "c.update"], _log);
        Assert.Equal([a, c], list.States);
    }

    [Fact]
    public void A_step_finished_outside_a_pass_is_removed_by_the_next_pass_which_starts_its_successor()
    {
        var first = new Step("a", _log);
        var second = new Step("b", _log);
        var list = StateList.Serial(first, second);
        list.Update(0.02f);

        // Runs the completed and destroy hooks at once, while the step stays in the list until the
        // next pass. Clearing the log afterwards shows that the pass does not run them again.
        first.Complete();
        _log.Clear();
        list.Update(0.02f);

        Assert.Equal(["b.start"], _log);
    }

    [Fact]
    public void Completing_twice_runs_the_hooks_twice_but_the_callbacks_once()
    {
        var step = new Step("a", _log);
        var calls = 0;
        step.m_OnCompleted += () => calls++;

        step.Complete();
        step.Complete();

        // Complete has no guard against a second call, so hooks must tolerate being repeated; the
        // callbacks are dropped after their first call.
        Assert.Equal(["a.completed", "a.destroy", "a.completed", "a.destroy"], _log);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Cancelling_a_list_cancels_only_unfinished_children_which_stay_without_being_destroyed()
    {
        var done = new Step("a", _log);
        var running = new Step("b", _log);
        var list = StateList.Parallel(done, running);
        list.Update(0.02f);
        // Finished outside a pass, so it is still in the list when the list is cancelled, yet it
        // must not receive a cancel.
        done.Complete();
        var cancelled = 0;
        running.m_OnCancelled += () => cancelled++;
        _log.Clear();

        list.Cancel();

        Assert.Equal(["b.cancelled"], _log);
        Assert.Equal(1, cancelled);
        Assert.Equal(2, list.Size);
        // A pass after the cancel does nothing: no child is updated, started or destroyed.
        list.Update(0.02f);
        Assert.Equal(["b.cancelled"], _log);
    }

    [Fact]
    public void Reset_clears_blocking_so_a_reused_step_no_longer_stops_the_walk()
    {
        var reused = new Step("a", _log);
        // Blocked and then reset before it joins a list built with Add, so the only thing that
        // could hold back the second step is a leftover block.
        reused.Block();
        reused.Reset();
        var list = new StateList(autoComplete: true, instantUpdate: false);
        list.Add(reused);
        list.Add(new Step("b", _log));

        list.Update(0.02f);

        Assert.Equal(["a.start", "b.start"], _log);
    }

    [Fact]
    public void Started_callbacks_run_after_the_start_hook_and_stay_subscribed()
    {
        var step = new Step("a", _log);
        step.m_OnStarted += () => _log.Add("callback");

        step.Start();
        step.Start();

        // Unlike completed callbacks, started callbacks are kept, so a second start calls them
        // again without a new subscription.
        Assert.Equal(["a.start", "callback", "a.start", "callback"], _log);
    }

    [Fact]
    public void A_completed_callback_survives_only_when_the_list_subscribes_it_again_in_its_destroy_hook()
    {
        // Refill runs three times: rounds 1 and 2 add r1 and r2, the third adds nothing and leaves
        // the list finished. The fourth pass of the loop must not start it again.
        var loop = new LoopList(_log, rounds: 3);

        for (var pass = 0; pass < 4; pass++)
        {
            loop.Update(0.02f);
        }

        Assert.Equal(["r1.start", "r2.start"], _log.Where(line => line.EndsWith(".start", StringComparison.Ordinal)));
        Assert.True(loop.IsFinished);
    }

    private static void Pass(StateList list, bool late)
    {
        if (late)
        {
            list.LateUpdate(0.016f);
        }
        else
        {
            list.Update(0.02f);
        }
    }

    // Refills and restarts itself from its completed callback, as a looping flow does.
    private sealed class LoopList : StateList
    {
        private readonly List<string> _log;
        private readonly int _rounds;
        private int _round;

        public LoopList(List<string> log, int rounds)
            : base(autoComplete: true, instantUpdate: false)
        {
            _log = log;
            _rounds = rounds;
            m_OnCompleted += Refill;
        }

        public override void OnDestroy()
        {
            base.OnDestroy();
            // Completion drops its callbacks, so the list has to subscribe again each time.
            // Without this line the constructor's subscription would serve once, and the loop
            // would end after r1.
            m_OnCompleted += Refill;
        }

        private void Refill()
        {
            _round++;
            if (_round < _rounds)
            {
                // The list has just finished; it must be reset before it can run the step added
                // next.
                Reset();
                Add(new Step("r" + _round, _log) { CompleteOnStart = true });
            }
        }
    }

    /// <summary>
    /// Writes each hook to the log under its name and can complete itself in its start hook or in a
    /// chosen update.
    /// </summary>
    private sealed class Step(string name, List<string> log, bool instantUpdate = false) : State(instantUpdate)
    {
        private int _updates;

        public bool CompleteOnStart { get; init; }

        public int CompleteOnUpdate { get; init; }

        public override void OnStateStarted()
        {
            log.Add(name + ".start");
            if (CompleteOnStart)
            {
                Complete();
            }
        }

        public override void Update(float delta)
        {
            log.Add(name + ".update");
            // Counts from 1, so the default CompleteOnUpdate of 0 is not matched and the step runs
            // until something else ends it.
            if (++_updates == CompleteOnUpdate)
            {
                Complete();
            }
        }

        public override void LateUpdate(float delta) => log.Add(name + ".late");

        public override void OnStateCompleted() => log.Add(name + ".completed");

        public override void OnStateCancelled() => log.Add(name + ".cancelled");

        public override void OnDestroy() => log.Add(name + ".destroy");
    }
}
