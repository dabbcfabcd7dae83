/*
 * Builds the stat bench in a shell world and checks its bars while a card's effect is previewed,
 * then taps the Preview button to hide the effect and bring it back.
 */
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// The stat constants are loaded into static state, so this class shares a collection with the
/// other backend tests, which xUnit does not run in parallel with one another.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class StatBenchTests
{
    [Fact]
    public void The_bench_previews_a_card_worth_fifty_more_and_fifty_less_and_its_button_takes_the_card_away_and_back()
    {
        using var world = new ShellWorld();
        // Bars scaled 1000 in a building, whatever an earlier test loaded.
        Hq.Buildings.StatConstants.Load(StatBench.Names.Select(n => new global::Pitlane.Game.Backend.StatConstant(n, string.Empty, 500, 1000)));
        var bench = StatBench.Build();
        world.Host.RunFrames(2);
        var bars = bench.stats!.statBars;

        // 200 -> 250 in a bar scaled 1000: the fill at 0.2, the preview to 0.25, "+50" in the better colour.
        Assert.Equal((0.2f, 0.25f, "+50"), (bars[0].MainFill, bars[0].BonusFill, bars[0].BonusText));
        Assert.Equal(bars[0].betterValueColor, bars[0].m_bonusValue!.Color);
        // 250 -> 200: the same fills, "-50" in the worse colour.
        Assert.Equal((0.2f, 0.25f, "-50"), (bars[1].MainFill, bars[1].BonusFill, bars[1].BonusText));
        Assert.Equal(bars[1].worseValueColor, bars[1].m_bonusValue!.Color);
        // An unchanged stat still shows "+0", while the fourth bar has no bonus text and shows its
        // value in the overflow colour.
        Assert.Equal("+0", bars[2].BonusText);
        Assert.Equal(string.Empty, bars[3].BonusText);
        Assert.Equal(bars[3].overflowColor, bars[3].m_statValue!.Color);

        world.Tap("Preview");
        Assert.False(bench.PreviewShown);
        Assert.All(bars, b => Assert.Equal((string.Empty, 0f), (b.BonusText, b.BonusFill)));
        // Without the preview the second bar fills to its own 250 of 1000. During the preview of a
        // loss its main fill had dropped to the coming 200.
        Assert.Equal(0.25f, bars[1].MainFill);

        world.Tap("Preview");
        Assert.True(bench.PreviewShown);
        Assert.Equal("-50", bars[1].BonusText);
    }
}
