/*
 * Checks how host frames become game time and fixed steps of 0.02 s. A test sets the time scale or
 * rate, runs frames through the host and reads the clocks afterwards. StepRecorder is a component
 * that samples the clocks from inside FixedUpdate, so step counts and in-step readings can be
 * compared with the values outside. Leftover time is carried from frame to frame, so results
 * depend on the whole sequence of frames.
 */
namespace Pitlane.Engine.Tests;

public sealed class TimeTests : EngineTest
{
    private sealed class StepRecorder : Component
    {
        public List<(float Delta, float Time)> Steps { get; } = [];

        protected override void FixedUpdate() => Steps.Add((Time.DeltaTime, Time.GameTime));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 25)]
    [InlineData(1.0, 50)]
    [InlineData(3.0, 150)]
    public void One_real_second_at_60_frames_runs_fixed_steps_in_proportion_to_the_time_scale(double scale, int expectedSteps)
    {
        var recorder = new SceneObject("r").AddComponent<StepRecorder>();
        Runtime.Time.TimeScale = scale;
        // Steps run by each frame. At scale 3 a frame owes 3 / 60 = 0.05 s, or 2.5 steps, so a
        // single frame may run up to 3.
        var perFrame = new List<int>();

        for (var frame = 0; frame < 60; frame++)
        {
            var before = recorder.Steps.Count;
            Host.RunFrame();
            perFrame.Add(recorder.Steps.Count - before);
        }

        Assert.Equal(expectedSteps, recorder.Steps.Count);
        // Steps are spread over the frames, never bunched: at most one more than the average.
        Assert.All(perFrame, n => Assert.InRange(n, 0, (int)Math.Ceiling(scale * (1.0 / 60) / 0.02)));
        // Scaling changes how many steps run, not their length, so simulation code sees the same
        // delta at any scale.
        Assert.All(recorder.Steps, s => Assert.Equal(0.02f, s.Delta));
        Assert.Equal(scale, Runtime.Time.GameTime, 6);
    }

    [Fact]
    public void Frames_exactly_one_step_long_run_exactly_one_step_each_despite_rounding()
    {
        var recorder = new SceneObject("r").AddComponent<StepRecorder>();
        for (var i = 0; i < 1000; i++)
        {
            // The value 0.02 has no exact binary form; an accumulator without tolerance could
            // drift into a frame with zero steps and a later one with two.
            var before = recorder.Steps.Count;
            Host.RunFrame(0.02);
            Assert.Equal(1, recorder.Steps.Count - before);
        }
    }

    [Theory]
    [InlineData(2.0, 1.0, 16)]
    [InlineData(2.0, 3.0, 16)]
    [InlineData(0.1, 3.0, 15)]
    [InlineData(0.25, 1.0, 12)]
    public void A_long_frame_feeds_at_most_the_maximum_delta_of_game_time_into_fixed_steps(double frameSeconds, double scale, int expectedSteps)
    {
        // The limit applies to scaled time: a 2 s frame yields 16 steps at scale 1 and at scale 3.
        // Below it, 0.1 s at scale 3 gives 0.3 / 0.02 = 15 steps, and 0.25 s gives 12 with half a
        // step left over.
        var recorder = new SceneObject("r").AddComponent<StepRecorder>();
        Runtime.Time.TimeScale = scale;
        Host.RunFrame(frameSeconds);
        Assert.Equal(expectedSteps, recorder.Steps.Count);
        Assert.Equal(Math.Min(frameSeconds, TimeState.DefaultMaximumDeltaTime), Runtime.Time.UnscaledDeltaTime, 9);
    }

    [Fact]
    public void The_interpolation_factor_is_the_leftover_of_the_accumulator_over_the_step()
    {
        // One step is consumed and 0.01 s remains, half a step. The next 0.01 s completes the
        // second step, leaving nothing over and fixed time at 0.04.
        Host.RunFrame(0.03);
        Assert.Equal(0.5f, Time.InterpolationFactor, 4);
        Host.RunFrame(0.01);
        Assert.Equal(0f, Time.InterpolationFactor, 4);
        Assert.Equal(0.04f, Time.FixedTime, 5);
    }

    [Fact]
    public void Inside_a_fixed_step_the_clocks_read_the_fixed_step_and_outside_the_frame()
    {
        var recorder = new SceneObject("r").AddComponent<StepRecorder>();
        Host.RunFrame(0.05);
        // The 0.05 s frame holds two whole steps, whose game time reads 0.02 and 0.04; after them
        // the clock shows the full 0.05.
        Assert.Equal([(0.02f, 0.02f), (0.02f, 0.04f)], recorder.Steps);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.05f, Time.GameTime, 5);
        Assert.False(Time.InFixedStep);
    }

    [Fact]
    public void Time_scale_changes_scaled_time_only_and_real_time_follows_the_host_clock()
    {
        Time.TimeScale = 0.5f;
        Host.RunFrames(60);
        Assert.Equal(0.5f, Time.GameTime, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(60, Time.FrameCount);
        // The setter bounds the scale to 0 through 100 and turns NaN into 0, so game time cannot
        // run backwards or become NaN.
        Time.TimeScale = -1f;
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = float.NaN;
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1e6f;
        Assert.Equal(100f, Time.TimeScale);
    }

    [Fact]
    public void The_rate_multiplies_the_time_scale_never_slows_time_and_keeps_the_product_in_bounds()
    {
        Time.Rate = 3f;
        Time.TimeScale = 0.5f;
        Host.RunFrames(60);
        Assert.Equal(1.5f, Time.GameTime, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);

        // Values under 1, and NaN, are stored as 1.
        foreach (var below in new[] { 0.5f, 0f, -2f, float.NaN })
        {
            Time.Rate = below;
            Assert.Equal(1f, Time.Rate);
        }

        // Scale and rate together owe no more than the largest time scale.
        Time.Rate = 50f;
        Time.TimeScale = 50f;
        // Earlier frames already advanced the clock, so the difference is measured. The product
        // 2500 is held to 100, which still asks for 100 / 60 = 1.67 s, so the maximum delta
        // decides the result.
        var before = Time.GameTime;
        Host.RunFrames(1);
        Assert.Equal(Math.Min(100.0 / 60.0, TimeState.DefaultMaximumDeltaTime), Time.GameTime - before, 3);
    }
}
