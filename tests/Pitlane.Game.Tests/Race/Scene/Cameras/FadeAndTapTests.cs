/*
 * Drives FadeToBlack and CarTapping by hand: each test raises events or passes touches, then calls
 * OnFrame once per pretend frame and checks what came out. Both objects hang on the CameraRig that
 * the test holds, the fade through its event service and the tapping through its camera and
 * tutorial step. A fade starts when OnFadeToBlack is triggered and moves only with OnFrame, which
 * takes game time first and real time second. A tap is a sequence of touch phases, and its result
 * is read from the OnTopView events it raises.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using static Pitlane.Game.Tests.Race.Scene.Cameras.CameraRig;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The black veil of the race start, and the tap that leaves the top view.</summary>
[Collection(LogCollection.Name)]
public sealed class FadeAndTapTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a fade whose curve returns its input and notes it, so the samples show exactly where
    /// the fade-in was evaluated. The three durations set here are the defaults that an event
    /// carrying zeros falls back on.
    /// </summary>
    private FadeToBlack Fade(List<float> samples)
    {
        var fade = new FadeToBlack(_rig.Events)
        {
            fadeInTime = 0.5f,
            fadeOutTime = 0.25f,
            waitTime = 1f,
            fadeInCurve = t => { samples.Add(t); return t; },
        };
        return fade;
    }

    [Fact]
    public void A_half_second_fade_in_at_eighth_second_frames_samples_four_times_then_is_opaque()
    {
        var samples = new List<float>();
        var fade = Fade(samples);
        // Each frame is a quarter of the half-second fade-in (0.125 / 0.5), hence samples at 0.25
        // steps. The fifth frame must leave the curve alone and keep the veil opaque.
        _rig.Events.TriggerEvent(new OnFadeToBlack(0.5f, 0.25f, 1f));
        for (var i = 0; i < 4; i++)
        {
            fade.OnFrame(0.125f, 0.125f);
        }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], samples);
        fade.OnFrame(0.125f, 0.125f);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(4, samples.Count);
    }

    [Fact]
    public void Zeros_take_the_defaults_and_the_hold_counts_real_time_even_when_the_game_is_stopped()
    {
        var fade = Fade([]);
        _rig.Events.TriggerEvent(new OnFadeToBlack(0f, 0f, 0f));
        var frames = 0;
        // Runs at least five frames, so a count of five means the veil was opaque by the fifth:
        // four frames of the default 0.5 s fade-in and one more.
        while (fade.Alpha < 1f || frames < 5)
        {
            fade.OnFrame(0.125f, 0.125f);
            frames++;
        }

        Assert.Equal(5, frames);
        // Time scale 0: the hold still ends after its one real second, then the fade-out waits for game time.
        for (var i = 0; i < 9; i++)
        {
            // Nine real frames make 1.125 s, past the one-second hold, while game time stands
            // still. The first game frame afterwards takes 0.125 of the 0.25 s fade-out, so alpha
            // falls to 0.5.
            fade.OnFrame(0f, 0.125f);
        }

        Assert.Equal(1f, fade.Alpha);
        Assert.True(fade.Running);
        fade.OnFrame(0.125f, 0.125f);
        Assert.Equal(0.5f, fade.Alpha);
        fade.OnFrame(0.125f, 0.125f);
        fade.OnFrame(0.125f, 0.125f);
        Assert.Equal(0f, fade.Alpha);
        Assert.False(fade.Running);
    }

    [Fact]
    public void A_new_fade_mid_way_starts_again_from_its_fade_in()
    {
        var samples = new List<float>();
        var fade = Fade(samples);
        _rig.Events.TriggerEvent(new OnFadeToBlack(0.5f, 0.25f, 1f));
        // Four frames of fade-in and three more put the fade in its hold, where the curve is no
        // longer sampled. A sample of 0.25 after the second event therefore proves a restart.
        for (var i = 0; i < 7; i++)
        {
            fade.OnFrame(0.125f, 0.125f);
        }

        samples.Clear();
        _rig.Events.TriggerEvent(new OnFadeToBlack(0.5f, 0.25f, 1f));
        fade.OnFrame(0.125f, 0.125f);
        Assert.Equal([0.25f], samples);
        Assert.Equal(0.25f, fade.Alpha);
        Assert.Equal(2, fade.RaisedCount);
    }

    /// <summary>
    /// Enters the top view before listening, so that the entry's own OnTopView is not recorded and
    /// the list holds only what the taps cause. The local list is needed because a lambda cannot
    /// capture an out parameter.
    /// </summary>
    private CarTapping Tapping(out List<bool> views)
    {
        var seen = new List<bool>();
        views = seen;
        _rig.Camera.m_allowedToDoubleTap = true;
        _rig.Camera.DoubleTapped(true);
        _rig.Events.AddListener<OnTopView>(e => seen.Add(e.value));
        return new CarTapping(_rig.Camera, () => _rig.Tutorial);
    }

    // On a screen 1080 wide: the summed offsets of each moving frame against the tenth of its width.
    [Theory]
    [InlineData(new[] { 108f }, true)]
    [InlineData(new[] { 109f }, false)]
    [InlineData(new[] { 20f, 20f, 20f, 20f, 20f, 20f }, false)]
    [InlineData(new[] { 20f, 20f, 20f, 20f, 20f }, true)]
    public void A_short_tap_leaves_the_top_view(float[] offsets, bool tap)
    {
        var tapping = Tapping(out var views);
        tapping.OnFrame([Finger(0, TouchPhase.Began, 500f, 500f)], 1080);
        foreach (var o in offsets)
        {
            // Offsets count from the starting point, not from the previous frame. Six frames at 20
            // add up to 120, over the limit of 108, though the finger never strays more than 20
            // pixels; five add up to 100 and still pass.
            tapping.OnFrame([Finger(0, TouchPhase.Moved, 500f + o, 500f)], 1080);
        }

        tapping.OnFrame([Finger(0, TouchPhase.Ended, 500f, 500f)], 1080);
        Assert.Equal(tap ? [false] : [], views);
    }

    [Fact]
    public void A_tap_before_the_top_view_tutorial_step_does_nothing()
    {
        var tapping = Tapping(out var views);
        // Lowered only after Tapping has entered the top view, because that entry is itself
        // refused below this step.
        _rig.Tutorial = (int)Pitlane.Game.Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW - 1;
        tapping.OnFrame([Finger(0, TouchPhase.Began, 500f, 500f)], 1080);
        tapping.OnFrame([Finger(0, TouchPhase.Ended, 500f, 500f)], 1080);
        Assert.Empty(views);
    }

    [Fact]
    public void A_touch_begun_on_the_interface_is_no_tap_and_a_cancelled_touch_lets_the_next_tap_count()
    {
        var tapping = Tapping(out var views);
        tapping.IsOverInterface = _ => true;
        tapping.OnFrame([Finger(0, TouchPhase.Began, 500f, 500f)], 1080);
        tapping.OnFrame([Finger(0, TouchPhase.Ended, 500f, 500f)], 1080);
        // A frame without touches closes the blocked touch before the next one begins.
        tapping.OnFrame([], 1080);
        Assert.Empty(views);

        tapping.IsOverInterface = _ => false;
        tapping.OnFrame([Finger(0, TouchPhase.Began, 500f, 500f)], 1080);
        tapping.OnFrame([Finger(0, TouchPhase.Canceled, 500f, 500f)], 1080);
        tapping.OnFrame([], 1080);
        Assert.Empty(views);
        tapping.OnFrame([Finger(0, TouchPhase.Began, 300f, 300f)], 1080);
        tapping.OnFrame([Finger(0, TouchPhase.Ended, 300f, 300f)], 1080);
        Assert.Equal([false], views);
    }
}
