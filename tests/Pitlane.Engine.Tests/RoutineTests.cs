/*
 * Tests routines and delayed calls on components against exact frame numbers. Runner supplies the
 * routines and logs each step with the frame it ran in; the tests start them, advance the headless
 * host and compare the log. Starting a routine runs it at once up to its first wait, so its first
 * entry belongs to frame 0 when no frame has run. The cases for endings and cancellations show
 * where routines and delayed calls differ in what stops them.
 */
using System.Collections;

namespace Pitlane.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private sealed class Runner : Component
    {
        public List<string> Events { get; } = [];

        public int Pings { get; private set; }

        public bool Flag { get; set; }

        /// <summary>
        /// Takes any wait, a routine handle included, and leaves one entry before it and one after,
        /// so the log tells whether and when it resumed.
        /// </summary>
        public IEnumerator WaitOnce(object? wait)
        {
            Events.Add($"start@{Time.FrameCount}");
            yield return wait;
            Events.Add($"resume@{Time.FrameCount}");
        }

        /// <summary>
        /// Leaves one tick at the start and one in each later frame, which makes the event count a
        /// measure of how long it lived.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Events.Add($"tick@{Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Events.Add("outer-begin");
            yield return Inner();
            Events.Add($"outer-end@{Time.FrameCount}");
        }

        public IEnumerator Failing()
        {
            // Without this first wait the exception would be thrown inside StartRoutine and not
            // while a frame is running.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        /// <summary>
        /// A start by name carries no argument, so this form supplies one.
        /// </summary>
        public IEnumerator Guarded() => Guarded(stopItself: false);

        public IEnumerator Guarded(bool stopItself)
        {
            try
            {
                // Waiting on a nested routine puts two finally blocks on the stack, which lets the
                // tests see the order they run in.
                yield return GuardedInner(stopItself);
            }
            finally
            {
                Events.Add("outer finally");
            }
        }

        private IEnumerator GuardedInner(bool stopItself)
        {
            try
            {
                for (var step = 0; ; step++)
                {
                    // Step 0 runs at the start and step 1 in the first frame after it, so the
                    // routine is stopped from within its own running step.
                    if (stopItself && step == 1)
                    {
                        StopAllRoutines();
                        // Still logged after the stop: a running iterator has to reach its next
                        // yield before its finally blocks can be run from outside.
                        Events.Add("stopped itself");
                    }
                    yield return null;
                }
            }
            finally
            {
                Events.Add("inner finally");
            }
        }

        private IEnumerator Inner()
        {
            Events.Add($"inner@{Time.FrameCount}");
            yield return null;
            Events.Add($"inner@{Time.FrameCount}");
            yield return null;
        }

        /// <summary>
        /// Called by name through Invoke and InvokeRepeating, which therefore have to find private
        /// methods as well.
        /// </summary>
        private void Ping() => Pings++;
    }

    private Runner NewRunner(string name = "runner") => new SceneObject(name).AddComponent<Runner>();

    public static TheoryData<string, double, int?> Waits => new()
    {
        // wait, time scale, frame (at 60 frames a second) in which the routine resumes; null = not within 60 frames.
        { "null", 1.0, 1 },
        { "seconds 0.105", 1.0, 7 },
        { "seconds 0.105", 0.5, 13 },
        { "seconds 0.105", 0.0, null },
        { "realtime 0.105", 0.5, 7 },
        { "realtime 0.105", 0.0, 7 },
        { "fixed", 1.0, 2 },
        { "fixed", 0.0, null },
        { "until flag", 1.0, 5 },
        { "while not flag", 1.0, 5 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_its_routine_in_the_expected_frame(string wait, double scale, int? expectedFrame)
    {
        var runner = NewRunner();
        Runtime.Time.TimeScale = scale;
        object? instruction = wait switch
        {
            "null" => null,
            "seconds 0.105" => new WaitForSeconds(0.105f),
            "realtime 0.105" => new WaitForSecondsRealtime(0.105f),
            "fixed" => WaitForFixedStep.Instance,
            "until flag" => new WaitUntil(() => runner.Flag),
            "while not flag" => new WaitWhile(() => !runner.Flag),
            _ => throw new ArgumentException(wait),
        };

        runner.StartRoutine(runner.WaitOnce(instruction));
        Assert.Equal(["start@0"], runner.Events);
        // Stops as soon as the resume is logged, and gives up after 60 frames for the waits that
        // should not end.
        for (var frame = 1; frame <= 60 && runner.Events.Count == 1; frame++)
        {
            // Set before the frame runs, so the conditions are first met in frame 5.
            runner.Flag = frame >= 5;
            Host.RunFrame();
        }

        // With no second entry SingleOrDefault gives null, which is what the cases without a frame
        // expect.
        Assert.Equal(expectedFrame is null ? null : $"resume@{expectedFrame}", runner.Events.Skip(1).SingleOrDefault());
    }

    [Fact]
    public void End_of_frame_waits_resume_after_LateUpdate_of_the_same_frame()
    {
        var probe = new SceneObject("p").AddComponent<Probe>();
        var runner = NewRunner();
        // Gets the probe's Awake, OnEnable and Start entries out of the way before the journal is
        // cleared.
        Host.RunFrame();
        Journal.Clear();
        probe.DuringUpdate = _ =>
        {
            // The probe logs its Update before it calls back, so the count is 1 in the first
            // update and the routine is started just once.
            if (Journal.Count(e => e == "p:Update") == 1)
            {
                runner.StartRoutine(EndOfFrameMarker());
            }
        };
        Host.RunFrame();
        // Fixed steps are left out, since how many fall in a frame depends on the frame time and
        // not on the order tested here.
        Assert.Equal(["p:Update", "p:LateUpdate", "end-of-frame"], Journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    private static IEnumerator EndOfFrameMarker()
    {
        yield return WaitForEndOfFrame.Instance;
        Probe.Journal.Add("end-of-frame");
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_its_parent_continues_as_soon_as_it_ends()
    {
        var runner = NewRunner();
        runner.StartRoutine(runner.Outer());
        Assert.Equal(["outer-begin", "inner@0"], runner.Events);
        Host.RunFrames(3);
        // The inner routine ends when it resumes in frame 2, and the parent goes on in that same
        // frame without waiting for another.
        Assert.Equal(["outer-begin", "inner@0", "inner@1", "outer-end@2"], runner.Events);
    }

    [Fact]
    public void Yielding_a_routine_handle_waits_for_that_routine()
    {
        var runner = NewRunner();
        var slow = runner.StartRoutine(runner.WaitOnce(new WaitForSeconds(0.1f)));
        var waiting = runner.StartRoutine(runner.WaitOnce(slow));
        // The wait of 0.1 s takes about 6 frames, so the limit of 30 only matters when the handle
        // never finishes.
        Assert.True(Host.RunUntil(() => waiting.IsDone, 30));
        Assert.True(slow.IsDone);
    }

    /// <summary>
    /// The flag says whether the routine ends. Deactivating the object or its parent ends it, while
    /// disabling just the component lets it run on.
    /// </summary>
    public static TheoryData<string, bool> Endings => new()
    {
        { "destroy object", true },
        { "destroy component", true },
        { "deactivate object", true },
        { "deactivate parent", true },
        { "disable component", false },
        { "stop handle", true },
        { "stop by name", true },
        { "stop all", true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_end_with_their_owner_or_when_stopped_but_not_when_the_component_is_disabled(string ending, bool stops)
    {
        var parent = new SceneObject("parent");
        var runner = new SceneObject("runner", parent.Transform).AddComponent<Runner>();
        var handle = ending == "stop by name" ? runner.StartRoutine(nameof(Runner.Forever)) : runner.StartRoutine(runner.Forever());
        Host.RunFrame();

        End(ending, runner, parent, handle, nameof(Runner.Forever));
        // Counted after the ending, so that anything added in the next three frames comes from a
        // routine that is still alive: one tick a frame.
        var ticks = runner.Events.Count;
        Host.RunFrames(3);

        Assert.Equal(stops, handle.IsDone);
        Assert.Equal(stops ? ticks : ticks + 3, runner.Events.Count);
    }

    /// <summary>
    /// An ending it does not list does nothing, which the "stop itself" case relies on.
    /// </summary>
    private static void End(string ending, Runner runner, SceneObject parent, Routine handle, string methodName)
    {
        switch (ending)
        {
            case "destroy object": Objects.DestroyImmediate(runner.SceneObject); break;
            case "destroy component": Objects.DestroyImmediate(runner); break;
            case "deactivate object": runner.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": runner.Enabled = false; break;
            case "stop handle": runner.StopRoutine(handle); break;
            case "stop by name": runner.StopRoutine(methodName); break;
            case "stop all": runner.StopAllRoutines(); break;
        }
    }

    // A stopped routine puts back what it staged: its finally blocks run once, innermost first, and
    // one that stops itself finishes its step before they run.
    [Theory]
    [MemberData(nameof(Endings))]
    [InlineData("stop itself", true)]
    public void A_routine_that_ends_runs_its_finally_blocks_once(string ending, bool stops)
    {
        var parent = new SceneObject("parent");
        var runner = new SceneObject("runner", parent.Transform).AddComponent<Runner>();
        var handle = ending == "stop by name" ? runner.StartRoutine(nameof(Runner.Guarded)) : runner.StartRoutine(runner.Guarded(stopItself: ending == "stop itself"));
        Host.RunFrame();

        End(ending, runner, parent, handle, nameof(Runner.Guarded));
        // Further frames would show a finally block run a second time.
        Host.RunFrames(3);

        Assert.Equal(stops, handle.IsDone);
        // A routine that lives on is still inside both try blocks, so nothing has been logged for
        // it.
        string[] expected = ending == "stop itself" ? ["stopped itself", "inner finally", "outer finally"] : stops ? ["inner finally", "outer finally"] : [];
        Assert.Equal(expected, runner.Events);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var log = Log.Capture();
        var runner = NewRunner();
        runner.SceneObject.SetActive(false);
        var handle = runner.StartRoutine(runner.Forever());
        Assert.True(handle.IsDone);
        // Not even the part before the first wait may run; the caller gets a handle that is
        // already done, and a warning.
        Assert.Empty(runner.Events);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_stopping_others()
    {
        using var log = Log.Capture();
        var runner = NewRunner();
        var failing = runner.StartRoutine(runner.Failing());
        // Started after the failing one, so the exception must not keep the remaining routines of
        // the frame from running.
        var other = runner.StartRoutine(runner.Forever());
        Host.RunFrames(3);
        Assert.True(failing.IsDone);
        Assert.False(other.IsDone);
        Assert.True(log.Contains(LogLevel.Error, "routine failed"));
    }

    [Fact]
    public void StartRoutine_by_an_unknown_name_logs_an_error_and_returns_a_finished_handle()
    {
        using var log = Log.Capture();
        var handle = NewRunner().StartRoutine("NoSuchMethod");
        Assert.True(handle.IsDone);
        Assert.True(log.Contains(LogLevel.Error, "NoSuchMethod"));
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_scaled_time()
    {
        var runner = NewRunner();
        runner.Invoke("Ping", 0.105f);
        Assert.True(runner.IsInvoking("Ping"));
        // Six frames make 0.1 s, just short of the delay; the seventh passes it.
        Host.RunFrames(6);
        Assert.Equal(0, runner.Pings);
        Host.RunFrame();
        Assert.Equal(1, runner.Pings);
        Assert.False(runner.IsInvoking("Ping"));
        Host.RunFrames(30);
        Assert.Equal(1, runner.Pings);
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_delay_and_then_every_interval()
    {
        var runner = NewRunner();
        Host.FrameTime = 0.05;
        runner.InvokeRepeating("Ping", 0.5f, 2f);
        Host.RunSeconds(0.45);
        Assert.Equal(0, runner.Pings);
        Host.RunSeconds(0.1);
        Assert.Equal(1, runner.Pings);
        // Calls fall at 0.5, 2.5 and 4.5 s, and the clock is now at about 4.55 s. The checks stay
        // half a frame or more away from the rounding of a call time.
        Host.RunSeconds(4.0);
        Assert.Equal(3, runner.Pings);
        Assert.True(runner.IsInvoking("Ping"));
    }

    /// <summary>
    /// Two calls are due within the second that is run: the single one at 0.1 s and the first
    /// repeat at 0.2 s. Unlike routines, they also survive deactivating the object.
    /// </summary>
    public static TheoryData<string, int> Cancels => new()
    {
        { "cancel by name", 0 },
        { "cancel all", 0 },
        { "cancel another name", 2 },
        { "disable component", 2 },
        { "deactivate object", 2 },
        { "destroy component", 0 },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Pending_calls_end_when_cancelled_or_destroyed_and_survive_disabling(string action, int expectedPings)
    {
        var runner = NewRunner();
        runner.Invoke("Ping", 0.1f);
        runner.InvokeRepeating("Ping", 0.2f, 10f);
        switch (action)
        {
            case "cancel by name": runner.CancelInvoke("Ping"); break;
            case "cancel all": runner.CancelInvoke(); break;
            case "cancel another name": runner.CancelInvoke("Pong"); break;
            case "disable component": runner.Enabled = false; break;
            case "deactivate object": runner.SceneObject.SetActive(false); break;
            case "destroy component": Objects.DestroyImmediate(runner); break;
        }
        Host.RunSeconds(1);
        Assert.Equal(expectedPings, runner.Pings);
        // The next repeat is due at 10.2 s, so a runner that was not cancelled still has a call
        // pending.
        Assert.Equal(expectedPings > 0, runner.IsInvoking());
    }

    [Fact]
    public void A_delayed_call_guarded_by_IsInvoking_runs_once_for_two_requests()
    {
        var runner = NewRunner();
        void Request()
        {
            if (!runner.IsInvoking("Ping"))
            {
                runner.Invoke("Ping", 0.3f);
            }
        }
        Request();
        Host.RunSeconds(0.1);
        // Comes 0.1 s into the delay of 0.3 s, so the first call is still pending and the request
        // is dropped.
        Request();
        Host.RunSeconds(1);
        Assert.Equal(1, runner.Pings);
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error_and_schedules_nothing()
    {
        using var log = Log.Capture();
        var runner = NewRunner();
        runner.Invoke("Missing", 0f);
        Assert.False(runner.IsInvoking("Missing"));
        Assert.True(log.Contains(LogLevel.Error, "Missing"));
    }
}
