/*
 * Checks that the onboarding bench fills the shell's level gauge from the player's experience and
 * the game's own level table. One test runs the bench inside a shell world and reads the gauge
 * texts at two moments; the other calls GaugeFill directly with a curve and an experience value.
 */
using Pitlane.Engine;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Onboarding;

[Collection(BackendCollection.Name)]
public sealed class OnboardingBenchTests
{
    // The bench filled the level gauge on a made-up curve of its own: 300/450 beside LEVEL 7,
    // where the same player's header reads 4700/5600 everywhere else.
    [Fact]
    public void The_benchs_level_gauge_fills_to_the_players_own_experience_on_the_headers_curve()
    {
        using var world = new ShellWorld();
        LevelUpService.Instance.SetTable([0, 200, 600, 1200, 2000, 3000, 4100, 5600, 7300]);
        world.User.xp = 4700;
        var gauge = world.Top.xpGaugeController!;

        new SceneObject("Onboarding Bench").AddComponent<OnboardingBench>();
        world.Host.RunFrames(10);
        Assert.Equal(("4100", "5600"), (gauge.currentAmountText!.Text, gauge.maxAmountText!.Text));

        // Running one second past SpeechAt, at 60 frames to the second, gives the fill time to
        // climb from the level's start, 4100, to the player's 4700.
        world.Host.RunFrames((int)((OnboardingBench.SpeechAt + 1f) * 60f));
        Assert.Equal(("4700", "5600"), (gauge.currentAmountText.Text, gauge.maxAmountText.Text));
    }

    /// <summary>
    /// An experience of 9000 lies past the last threshold, so the fill starts at 7300 and ends
    /// unclamped at 9000. An empty curve yields null.
    /// </summary>
    [Theory]
    // experience, where the fill starts and ends
    [InlineData(4700, 4100, 4700)]
    [InlineData(4100, 4100, 4100)]
    [InlineData(0, 0, 0)]
    [InlineData(9000, 7300, 9000)]
    public void The_fill_runs_from_the_start_of_the_players_level(int xp, int from, int to)
    {
        int[] curve = [0, 200, 600, 1200, 2000, 3000, 4100, 5600, 7300];
        var (shown, start, end) = OnboardingBench.GaugeFill(curve, xp)!.Value;
        Assert.Equal(curve, shown);
        Assert.Equal((from, to), ((int)start, (int)end));
        Assert.Null(OnboardingBench.GaugeFill([], xp));
    }
}
