/*
 * Drives the engine through a test host, one frame at a time, and checks the rules of the frame
 * loop: what it allocates, how its time is measured, when objects die, and which thread and which
 * runtime a call belongs to. Small components count, sleep or destroy themselves inside their
 * callbacks. Each test builds its scene first, then runs frames, then reads the outcome. Runs
 * without an explicit length advance 1/60 s of virtual time per frame, which the expected frame
 * counts rely on.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class FrameLoopTests : EngineTest
{
    /// <summary>
    /// Gives every callback of the loop some work, so the allocation test covers fixed steps,
    /// updates, late updates and a live routine together.
    /// </summary>
    private sealed class Busy : Component
    {
        /// <summary>
        /// Raised in both FixedUpdate and LateUpdate, so a value above zero shows that the
        /// callbacks ran, not how many frames passed.
        /// </summary>
        public int Ticks;

        protected override void Start() => StartRoutine(Loop());

        protected override void FixedUpdate() => Ticks++;

        protected override void Update() => Transform.LocalPosition += Vector3.UnitX * Time.DeltaTime;

        protected override void LateUpdate() => Ticks++;

        private static IEnumerator Loop()
        {
            // Never ends, so the routine is still being resumed during the measured frames.
            // Yielding null creates no object; the iterator itself is made once, in Start.
            while (true)
            {
                yield return null;
            }
        }
    }

    /// <summary>Destroys its own object inside Awake when another copy already exists (the single-instance rule).</summary>
    private sealed class OnlyOne : Component
    {
        /// <summary>
        /// Static, so it outlives a test and its host; a test using this type has to clear it
        /// first.
        /// </summary>
        public static OnlyOne? Instance;

        protected override void Awake()
        {
            if (Objects.IsAlive(Instance))
            {
                Objects.DestroyImmediate(SceneObject);
                // Leaving here keeps Instance pointing at the first copy; falling through would
                // replace it with the object just destroyed.
                return;
            }
            Instance = this;
            Objects.KeepAcrossScenes(SceneObject);
        }
    }

    /// <summary>
    /// Fifty objects are chained parent to child so that transform changes pass through a deep
    /// hierarchy, with a camera, meshes and an overlay to draw as well. The byte counter covers the
    /// calling thread only, so the test depends on the frames running on that thread.
    /// </summary>
    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        // Recording has to be off, or what the renderer keeps of each frame would count towards
        // the measured bytes.
        Host.Renderer.RecordFrames = false;
        new SceneObject("cam").AddComponent<Camera>();
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject($"busy{i}");
            obj.AddComponent<Busy>();
            obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            obj.AddComponent<MeshRenderer>().Material = new Material();
            // Looks up the object made in the previous round, so busy1 hangs under busy0, busy2
            // under busy1, and busy0 stays a root.
            obj.Transform.SetParent(i > 0 ? Objects.FindByName($"busy{i - 1}")!.Transform : null);
        }
        new SceneObject("panel").AddComponent<OverlayQuad>().Rect = new Rect(0, 0, 100, 100);
        // Warm-up: first-time work such as Start, buffers growing and code being compiled has to
        // be over before the counter is read.
        Host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty result: zero bytes would mean nothing if the components had not
        // been running.
        Assert.True(Objects.FindFirst<Busy>()!.Ticks > 0);
    }

    /// <summary>Holds the frame's thread up in the step it is told to.</summary>
    private sealed class Slow : Component
    {
        public bool InFixedStep;

        protected override void FixedUpdate()
        {
            if (InFixedStep)
            {
                // Sleeps in real time, which the virtual frame length does not include, so only a
                // wall-clock measurement can see it.
                Thread.Sleep(40);
            }
        }

        protected override void Update()
        {
            if (!InFixedStep)
            {
                Thread.Sleep(40);
            }
        }
    }

    /// <summary>
    /// Runs the same 40 ms sleep once in the fixed step and once in Update, and expects it in the
    /// matching part of the frame's timings and not in the others.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frames_time_is_put_down_to_the_part_that_spent_it(bool inFixedStep)
    {
        Host.RunFrames(2);
        new SceneObject("slow").AddComponent<Slow>().InFixedStep = inFixedStep;
        // A frame's time longer than the fixed step: the frame runs one.
        Host.RunFrame(0.025);

        var parts = Runtime.LastFrameParts;
        // Swaps the two parts according to the case, so that the same two assertions serve both.
        var (slow, other) = inFixedStep ? (parts.FixedMs, parts.UpdateMs) : (parts.UpdateMs, parts.FixedMs);
        Assert.True(slow >= 40, parts.ToString());
        Assert.True(slow > Math.Max(other, Math.Max(parts.BuildMs, parts.DrawMs)), parts.ToString());
    }

    /// <summary>
    /// The second AddComponent runs Awake, which destroys the object while it is still being set
    /// up. The call must still return the component, now dead, and leave it out of searches.
    /// </summary>
    [Fact]
    public void A_component_that_destroys_its_object_inside_Awake_leaves_one_instance()
    {
        OnlyOne.Instance = null;
        var first = new SceneObject("first").AddComponent<OnlyOne>();
        var second = new SceneObject("second").AddComponent<OnlyOne>();

        Assert.Same(first, OnlyOne.Instance);
        Assert.False(Objects.IsAlive(second));
        Assert.False(Objects.IsAlive(second.SceneObject));
        Assert.Single(Objects.FindAll<OnlyOne>());
        // Runs on after the destruction, so that a leftover entry for the dead component would
        // show up as a failing frame.
        Host.RunFrames(2);
    }

    /// <summary>
    /// At 1/60 s per frame, 29 frames make about 0.483 s and the object lives; the 30th reaches 0.5
    /// s and it is gone once that frame has finished.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_happens_at_the_end_of_the_frame_the_delay_runs_out_in_game_time()
    {
        var obj = new SceneObject("temporary-audio");
        Objects.Destroy(obj, 0.5f);
        Host.RunFrames(29);
        Assert.True(Objects.IsAlive(obj));
        Host.RunFrame();
        Assert.False(Objects.IsAlive(obj));
    }

    /// <summary>
    /// The frame in which Quit is called is finished, drawn and counted, so the tenth update gives
    /// 10 frames and 10/60 s. The limit of 100 only ends the run if quitting fails.
    /// </summary>
    [Fact]
    public void Running_the_headless_host_like_a_window_advances_virtual_time_and_stops_on_quit()
    {
        var quitter = new SceneObject("q").AddComponent<Probe>();
        quitter.DuringUpdate = p =>
        {
            if (p.Updates == 10)
            {
                Application.Quit();
            }
        };

        var frames = Host.Run(maxFrames: 100);

        Assert.Equal(10, frames);
        Assert.Equal(10 / 60f, Time.UnscaledTime, 4);
        Assert.Contains("q:Quit", Journal);
        Assert.Equal(10, Host.Renderer.FramesDrawn);
    }

    /// <summary>
    /// The current runtime belongs to the flow of execution: a host created inside Task.Run becomes
    /// current there and does not leak back to the awaiting test. Disposing that host from here
    /// must not disturb this flow's runtime either.
    /// </summary>
    [Fact]
    public async Task Each_flow_of_execution_keeps_its_own_runtime_across_awaits_and_other_runtimes()
    {
        var mine = Runtime;
        var other = await Task.Run(() =>
        {
            var host = new HeadlessHost();
            new SceneObject("theirs");
            return host;
        });
        await Task.Yield();

        Assert.Same(mine, EngineRuntime.Current);
        Assert.Null(Objects.FindByName("theirs"));
        other.Dispose();
        Assert.Same(mine, EngineRuntime.Current);
        Assert.NotNull(new SceneObject("mine").Scene);
    }

    /// <summary>
    /// The probe calls Tick from within its own update and keeps the exception. The second frame
    /// shows that the refused call leaves the loop usable.
    /// </summary>
    [Fact]
    public void A_frame_cannot_be_run_from_inside_a_frame()
    {
        Exception? caught = null;
        new SceneObject("nested").AddComponent<Probe>().DuringUpdate = _ =>
        {
            // Once an exception is held, the right side is no longer evaluated, so the second
            // frame runs without a nested Tick.
            caught ??= Record.Exception(() => Runtime.Tick(0.01));
        };
        Host.RunFrame();
        Assert.IsType<InvalidOperationException>(caught);
        Host.RunFrame();
    }

    [Fact]
    public void Changing_scene_objects_from_another_thread_during_a_frame_fails_loudly()
    {
        Exception? fromWorker = null;
        new SceneObject("frame").AddComponent<Probe>().DuringUpdate = _ =>
        {
            // The exception is caught on the worker itself, because one that escapes a thread's
            // delegate would end the process.
            var worker = new Thread(() => fromWorker = Record.Exception(() => new SceneObject("stray")));
            worker.Start();
            // Waiting here keeps the frame open while the worker tries to create its object, which
            // is the situation under test.
            worker.Join();
        };
        Host.RunFrame();
        Assert.Contains("thread that runs the frames", Assert.IsType<InvalidOperationException>(fromWorker).Message, StringComparison.Ordinal);
        Assert.Null(Objects.FindByName("stray"));
    }

    /// <summary>
    /// Steps are queued first and carried out by Run, which advances frames as needed. At least one
    /// update must have happened when the key is seen, hence at least four after three more frames.
    /// </summary>
    [Fact]
    public void Queued_test_steps_act_wait_and_check_frame_by_frame()
    {
        var obj = new SceneObject("mover");
        var probe = obj.AddComponent<Probe>();
        Host.Steps
            .Do("press space", () => Host.ScriptedInput.PressKey(Key.Space))
            .WaitUntil("space seen", () => Input.GetKeyDown(Key.Space), maxFrames: 5)
            .Check("updated", () => probe.Updates >= 1)
            .WaitFrames(3)
            .Check("three more updates", () => probe.Updates >= 4)
            .Run();

        // The condition can never hold, so the step gives up after its three frames, and the error
        // names the step that failed.
        var failing = Host.Steps.WaitUntil("never", () => false, maxFrames: 3);
        var error = Assert.Throws<TestStepFailedException>(failing.Run);
        Assert.Contains("never", error.Message, StringComparison.Ordinal);
    }
}
