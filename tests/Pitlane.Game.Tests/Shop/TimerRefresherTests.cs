/*
 * Drives one countdown label in a shell world whose clock the test moves by hand, and checks three
 * stages: the text while time is left, the action once the end has passed, and silence once the
 * label is hidden.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The countdown that redraws at its own rate while shown, on the game clock.</summary>
[Collection(BackendCollection.Name)]
public sealed class TimerRefresherTests : IDisposable
{
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void It_redraws_at_its_rate_while_shown_and_runs_its_action_at_every_redraw_once_the_end_has_passed()
    {
        var label = UiFactory.Label(_world.Ui, "Countdown", string.Empty, 30f, Engine.Art.Palette.Text, Engine.Text.TextAlignment.MiddleCenter);
        var timer = label.SceneObject.AddComponent<TimerRefresher>();
        var ended = 0;
        var now = _world.Clock.Time.GetTime();

        timer.InitTimer("{0}", label, 1f, now.AddHours(3).AddMinutes(4).AddSeconds(1.5), TimerFormat.FullString, 0f, () => ended++);
        // The unit words can come out as their localisation keys, so they are swapped for h and
        // min before comparing.
        Assert.Equal("<mspace=0.45em>03</mspace>h <mspace=0.45em>04</mspace>min", label.Text.Replace("Timer.ShortHour", "h", StringComparison.Ordinal).Replace("Timer.ShortMinute", "min", StringComparison.Ordinal));

        // Leaves 1.5 seconds, so the half second run next must not reach the end.
        _world.Clock.Advance(TimeSpan.FromHours(3).Add(TimeSpan.FromMinutes(4)));
        _world.Host.RunSeconds(0.5);
        Assert.Equal(0, ended);
        _world.Clock.Advance(TimeSpan.FromSeconds(5));
        // At one redraw per second, 3.1 seconds hold at least three redraws.
        _world.Host.RunSeconds(3.1);
        Assert.True(ended >= 3, "the action runs at each redraw past the end: " + ended);
        Assert.Contains(">00<", label.Text, StringComparison.Ordinal);

        label.SceneObject.SetActive(false);
        var hidden = ended;
        _world.Host.RunSeconds(3);
        Assert.Equal(hidden, ended);
    }
}
