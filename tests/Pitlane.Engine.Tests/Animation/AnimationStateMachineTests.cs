/*
 * Drives AnimationStateMachine by hand with chosen time steps and checks what comes out: the
 * events and ends raised, the current state, the normalised time and the tweened value. The tests
 * build a machine from states and transitions, start it with Play, then move it on only through
 * Update, so no real clock is involved. Pop, the clip several of them share, writes its tween into
 * _scale, which the tests read back.
 */
using Pitlane.Engine.Animation;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Tests.Animation;

public class AnimationStateMachineTests
{
    private float _scale = 1f;

    /// <summary>
    /// Runs _scale in a straight line from its value at the start to 2 over one second: from 1, a
    /// quarter second gives 1 + (2 - 1) × 0.25 = 1.25. Half is raised at 0.5 s.
    /// </summary>
    private AnimationClip Pop() => new AnimationClip("Pop", 1f, () =>
        new Tweener<float>(() => _scale, v => _scale = v, s => t => s + ((2f - s) * t), 1f).SetEase(Ease.Linear))
        .AddEvent(0.5f, "Half");

    [Theory]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f })]
    [InlineData(new[] { 2f })]
    [InlineData(new[] { 0.1f, 0.9f, 0.5f })]
    public void Events_and_the_end_fire_once_per_play_however_frames_fall(float[] frames)
    {
        var machine = new AnimationStateMachine().AddState(Pop()).AddState(new AnimationClip("Idle", 0f));
        var log = new List<string>();
        machine.EventFired += (state, name) => log.Add(state + ":" + name);
        machine.ClipEnded += state => log.Add("end:" + state);
        machine.Play("Pop");

        foreach (var dt in frames)
        {
            machine.Update(dt);
        }

        Assert.Equal(["Pop:Half", "end:Pop"], log);
        Assert.Equal(2f, _scale);
        Assert.False(machine.IsPlaying);
        Assert.Equal(1f, machine.NormalizedTime, 3);
    }

    [Fact]
    public void Normalised_time_and_tween_follow_the_clock()
    {
        var machine = new AnimationStateMachine().AddState(Pop());
        machine.Play("Pop");

        machine.Update(0.25f);

        Assert.Equal(0.25f, machine.NormalizedTime, 4);
        Assert.Equal(1.25f, _scale, 4);
        Assert.True(machine.IsPlaying);
    }

    [Fact]
    public void Triggers_and_bools_move_between_states_and_triggers_are_consumed()
    {
        var machine = new AnimationStateMachine()
            .AddState(new AnimationClip("Idle", 1f, loop: true))
            .AddState(Pop(), exitTo: "Idle")
            .AddState(new AnimationClip("Hidden", 0.5f))
            .AddTriggerTransition("Idle", "Pop", "Show")
            .AddBoolTransition(null, "Hidden", "IsHidden", true);
        machine.Play("Idle");

        machine.SetTrigger("Show");
        machine.Update(0.1f);
        Assert.Equal("Pop", machine.CurrentState);
        Assert.False(machine.IsTriggerSet("Show"));

        machine.Update(1f);
        Assert.Equal("Idle", machine.CurrentState);

        machine.SetBool("IsHidden", true);
        machine.Update(0.1f);
        machine.Update(0.1f);
        Assert.Equal("Hidden", machine.CurrentState);
        // 0.2 of a 0.5 s clip is 0.1 s, so only one of the two 0.1 s updates counts towards
        // Hidden's time.
        Assert.Equal(0.2f, machine.NormalizedTime, 4);
    }

    [Fact]
    public void A_queued_clip_plays_when_the_current_one_ends()
    {
        var machine = new AnimationStateMachine().AddState(Pop()).AddState(new AnimationClip("Next", 1f));
        machine.Play("Pop");
        machine.Queue("Next");

        machine.Update(1f);

        Assert.Equal("Next", machine.CurrentState);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_loop()
    {
        var count = 0;
        var machine = new AnimationStateMachine().AddState(new AnimationClip("Blink", 1f, loop: true).AddEvent(0.5f, "On", () => count++));
        machine.Play("Blink");

        // One step of 2.6 s passes the mark in three loops, at 0.5, 1.5 and 2.5 s, so a long frame
        // may not swallow any of them.
        machine.Update(2.6f);

        Assert.Equal(3, count);
        Assert.True(machine.IsPlaying);
    }
}
