/*
 * Tests the frame-rate and time-rate overlay, and the developer console that opens on F1. Some
 * tests call the overlay's methods directly with chosen numbers, others run frames or seconds on
 * the headless host and read the clocks and texts. The access flags are static, so their values
 * are remembered when the test object is made and put back in Dispose.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.DevTools;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Developer;

[Collection(BackendCollection.Name)]
public sealed class DebugOverlayTests : IDisposable
{
    private readonly BackendWorld _world = new();
    /// <summary>
    /// Field initialisers run before the test body, so these hold the flags as they were before the
    /// test changed them.
    /// </summary>
    private readonly bool _build = DeveloperAccess.BuildGrants;
    private readonly bool _switch = DeveloperAccess.Switch;

    public void Dispose()
    {
        DeveloperAccess.BuildGrants = _build;
        DeveloperAccess.Switch = _switch;
        _world.Dispose();
    }

    /// <summary>
    /// Battery saving is decided first: with it on, a developer gets 30 like anyone else.
    /// </summary>
    [Theory]
    [InlineData(0, false, 60)]
    [InlineData(0, true, 600)]
    [InlineData(1, true, 30)]
    [InlineData(1, false, 30)]
    public void The_cap_is_thirty_with_battery_saving_else_six_hundred_for_a_developer_else_sixty(int batteryEco, bool developer, int cap) =>
        Assert.Equal(cap, DebugScript.FrameRateCap(batteryEco, developer));

    [Theory]
    [InlineData(61, "FPS : 61", "green")]
    [InlineData(20, "FPS : 20", "orange")]
    [InlineData(15, "FPS : 15", "red")]
    public void A_full_second_shows_its_count_in_its_colour(int frames, string text, string colour)
    {
        var overlay = DebugScript.Ensure();
        // Frames run earlier may have been counted, so the window is emptied to make the count
        // start from nothing.
        overlay.deltaTime = 0f;
        overlay.fps = 0f;
        // Frames a little longer than 1/frames: the window is full after exactly that many.
        var frame = 1f / (frames - 0.5f);
        // With 20 frames each lasts 1/19.5, about 0.0513 s: 19 of them make 0.974 s and the
        // twentieth brings 1.026 s, just past the second.
        for (var i = 0; i < frames; i++)
        {
            overlay.Count(frame);
        }

        // One call more than the window holds: after 21 calls the text must still say 20, so the
        // extra frame is not counted in.
        overlay.Count(frame);

        Assert.Equal(text, overlay.fpsText!.Text);
        var expected = colour switch { "green" => Palette.Success, "orange" => new Engine.Rendering.Color(1f, 0.5f, 0f), _ => Palette.Danger };
        Assert.Equal(expected, overlay.fpsText.Color);
    }

    [Fact]
    public void One_overlay_per_run_and_the_time_rate_never_goes_below_one()
    {
        var first = DebugScript.Ensure();
        var second = new SceneObject("Second overlay").AddComponent<DebugScript>();
        // The surplus component is removed in the course of a frame, so its death can only be
        // checked after this.
        _world.Engine.Host.RunFrames(1);

        Assert.Same(first, DebugScript.Instance);
        Assert.False(Objects.IsAlive(second));
        // At 1 a decrement changes nothing. The increment after it gives 2, and the timer text
        // shows once the rate is above 1.
        first.DecrementTimeRate();
        Assert.Equal(1, first.TimeRate);
        first.IncrementTimeRate();
        Assert.Equal(2, first.TimeRate);
        Assert.True(first.timerText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_time_rate_runs_the_game_clock_faster_on_top_of_its_own_scale_and_leaves_real_time_alone()
    {
        var overlay = DebugScript.Ensure();
        var host = _world.Engine.Host;
        host.RunFrames(1);
        // Two increments take the rate from 1 to 3, so one real second is worth three seconds of
        // game time.
        overlay.IncrementTimeRate();
        overlay.IncrementTimeRate();
        var (game, real) = (Time.GameTimeAsDouble, Time.UnscaledTime);
        host.RunSeconds(1.0);
        Assert.Equal(3.0, Time.GameTimeAsDouble - game, 2);
        Assert.Equal(1.0, Time.UnscaledTime - real, 2);

        // The game's own slow motion still slows it.
        Time.TimeScale = 0.5f;
        game = Time.GameTimeAsDouble;
        host.RunSeconds(1.0);
        // Rate and scale multiply: 3 times 0.5 gives 1.5 game seconds for one real second.
        Assert.Equal(1.5, Time.GameTimeAsDouble - game, 2);

        // Enough increments to run into the upper limit, where the rate must stay.
        for (var i = 0; i < 20; i++)
        {
            overlay.IncrementTimeRate();
        }

        Assert.Equal(DebugScript.MaximumTimeRate, overlay.TimeRate);
        overlay.ResetTimeRate();
        Assert.Equal(1f, Time.Rate);
        Assert.False(overlay.timerText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Either flag alone opens both the console and the counter; with neither, the key press has no
    /// effect and the counter stays hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_console_and_the_counter_answer_developer_access_only(bool build, bool developerSwitch, bool shown)
    {
        DeveloperAccess.BuildGrants = build;
        DeveloperAccess.Switch = developerSwitch;
        var console = DeveloperConsole.Ensure();
        var overlay = DebugScript.Ensure();

        _world.Engine.Host.ScriptedInput.PressKey(Key.F1);
        _world.Engine.Host.RunFrames(3);

        Assert.Equal(shown, console.IsOpen);
        // ActiveInHierarchy also takes hidden parents into account, so it tells whether the
        // counter can be seen at all.
        Assert.Equal(shown, overlay.fpsText!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_number_typed_outside_its_range_is_brought_in_and_shown_as_kept()
    {
        DeveloperAccess.Switch = true;
        var console = DeveloperConsole.Ensure();
        console.Open(true);
        var field = Objects.FindByName("LapNb", includeInactive: true)!.GetComponentInChildren<InputField>()!;

        field.Text = "40";
        // Setting the text alone does not commit it. Starting and then ending the edit does, which
        // brings 40 down to 15 and writes the kept number back into the field.
        field.ActivateInputField();
        field.DeactivateInputField();

        Assert.Equal(15, SROptions.current.LapNb);
        Assert.Equal("15", field.Text);
        SROptions.current.FixedLapNb = true;
        // The option was changed in code, not by a click, and the toggle must show it without a
        // frame being run.
        Assert.True(Objects.FindByName("FixedLapNb", includeInactive: true)!.GetComponent<Toggle>()!.IsOn);
    }
}
