/*
 * Sends cash, credits and experience gains through the shell's resource queue and checks which
 * icon flights run, in what order, and what the balances hold and show afterwards. Each queue test
 * builds a ShellWorld first, because the queue and the economy are reached through static
 * instances. Gains enter through EconomyService or straight into the queue, and the test then
 * steps the host's frames so that the queue can start, pass over or finish an entry. The last
 * tests leave the queue out and drive the icon arithmetic directly.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// work on static service instances that a parallel test would replace.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class GainQueueTests
{
    /// <summary>
    /// The body reads the static instance; the parameter only makes a caller hold a built world
    /// before asking for it.
    /// </summary>
    private static QueueSystemResources Queue(ShellWorld world) => QueueSystemResources.Instance!;

    [Fact]
    public void A_cash_gain_followed_by_a_credits_gain_fly_together_and_each_ends_on_its_own_total()
    {
        using var world = new ShellWorld();
        var economy = EconomyService.Instance;

        economy.AddCash("SOFT", 250, false, true);
        economy.AddCash("HARD", 20, false, true);
        world.Host.RunFrames(1);

        var queue = Queue(world);
        Assert.True(queue.Scrip_ResourcesIncome_01!.Running);
        Assert.True(queue.Scrip_ResourcesIncome_02!.Running);
        // Nothing waits because the credits gain joined the cash flight already under way. The
        // opposite order leaves one entry waiting.
        Assert.Equal(0, queue.Waiting);
        world.Host.RunSeconds(4.0);
        Assert.False(queue.PauseCurrenciesAnim);
        // The world starts with 1000 cash and 50 credits, so the gains of 250 and 20 end on 1250
        // and 70.
        Assert.Equal((1250, 70), (world.User.GetCurrency("SOFT"), world.User.GetCurrency("HARD")));
        Assert.Equal((1250, 70), (world.Ui.ShownSoft, world.Ui.ShownHard));
        Assert.StartsWith("1,250", world.Top.m_cashBalance!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_balances_flash_as_the_gains_land_and_then_look_as_they_did()
    {
        using var world = new ShellWorld();
        var cash = queueChip(world, "Cash");
        var credits = queueChip(world, "Credits");
        var before = (Bytes(cash.Color), Bytes(credits.Color));

        EconomyService.Instance.AddCash("SOFT", 250, false, true);
        EconomyService.Instance.AddCash("HARD", 20, false, true);
        world.Host.RunSeconds(4.0);

        // Colours are compared as rounded bytes, so a tiny float remainder after the flash does
        // not count as a change.
        Assert.Equal(before, (Bytes(cash.Color), Bytes(credits.Color)));

        static (int, int, int, int) Bytes(Pitlane.Engine.Rendering.Color c) =>
            ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f), (int)MathF.Round(c.A * 255f));

        static Pitlane.Engine.Ui.Image queueChip(ShellWorld world, string name) =>
            world.Find(name).GetComponent<Pitlane.Engine.Ui.Image>()!;
    }

    [Fact]
    public void A_credits_gain_followed_by_a_cash_gain_fly_one_after_the_other()
    {
        using var world = new ShellWorld();
        var economy = EconomyService.Instance;

        economy.AddCash("HARD", 20, false, true);
        economy.AddCash("SOFT", 250, false, true);
        world.Host.RunFrames(1);

        var queue = Queue(world);
        Assert.True(queue.Scrip_ResourcesIncome_02!.Running);
        Assert.False(queue.Scrip_ResourcesIncome_01!.Running);
        Assert.Equal(1, queue.Waiting);
        // The cash flight must start within the limit of 600, and by then the credits flight must
        // have stopped, so the two never overlap here.
        Assert.True(world.Host.RunUntil(() => queue.Scrip_ResourcesIncome_01.Running, 600));
        Assert.False(queue.Scrip_ResourcesIncome_02.Running);
    }

    [Fact]
    public void An_experience_entry_leaves_the_queue_the_next_frame_without_flying()
    {
        using var world = new ShellWorld();
        var queue = Queue(world);

        queue.AddQueueResources((int)ResourceKind.XP, 40);
        world.Host.RunFrames(1);

        Assert.Null(queue.GetCurrentQueueResource());
        Assert.Equal(0, queue.Waiting);
        Assert.False(queue.PauseCurrenciesAnim);
    }

    [Theory]
    // tutorial state, change, cash afterwards, flies
    [InlineData(TutorialState.HQ_ENTER_FACTORY, -300, 700, false)]
    [InlineData(TutorialState.HQ_ENTER_FACTORY, 300, 1300, false)]
    [InlineData(TutorialState.DONE, -300, 700, false)]
    [InlineData(TutorialState.DONE, -5000, 0, false)]
    [InlineData(TutorialState.DONE, 300, 1300, true)]
    public void Every_change_reaches_the_balance_and_only_a_gain_after_the_tutorial_flies(TutorialState state, int change, int cash, bool flies)
    {
        using var world = new ShellWorld(state);

        // The starting cash is 1000, and a loss larger than that stops at zero: 1000 - 5000 is
        // stored as 0.
        EconomyService.Instance.AddCash("SOFT", change, false, true);
        world.Host.RunFrames(1);

        Assert.Equal(cash, world.User.GetCurrency("SOFT"));
        Assert.Equal(flies, Queue(world).Scrip_ResourcesIncome_01!.Running);
        // The label is read only after four seconds because a flying gain brings the shown amount
        // up as its icons land.
        world.Host.RunSeconds(4.0);
        Assert.StartsWith(cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), world.Top.m_cashBalance!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Ten_cash_over_four_icons_counts_two_four_six_then_the_exact_ten()
    {
        using var world = new ShellWorld();
        var income = Queue(world).Scrip_ResourcesIncome_01!;
        var shown = new List<int>();

        // Started without the queue and with no frames run, so each UpdateResources call below
        // stands for one landing. The first three add 2 each, and the last sets the full 10
        // instead of stopping at 8.
        income.StartIncome(new QueueResources((int)ResourceKind.Soft, 10, 0));
        Assert.Equal(4, income.numberSprites);
        for (var i = 0; i < 4; i++)
        {
            income.UpdateResources();
            shown.Add(income.currentDisplayedSoft);
        }

        Assert.Equal([2, 4, 6, 10], shown);
        Assert.False(income.Running);
    }

    [Theory]
    [InlineData(ResourceKind.Soft, 0, 4)]
    [InlineData(ResourceKind.Soft, 100, 4)]
    [InlineData(ResourceKind.Soft, 20000, 20)]
    [InlineData(ResourceKind.Soft, 1000000, 20)]
    [InlineData(ResourceKind.Hard, 5, 4)]
    [InlineData(ResourceKind.Hard, 500, 20)]
    public void Small_gains_fly_four_icons_and_large_ones_twenty(ResourceKind kind, int income, int sprites)
    {
        // A bare instance is enough, since the count depends on the kind and the amount. The same
        // 20 icons serve 20,000 and 1,000,000 cash, so the count has a ceiling.
        Assert.Equal(sprites, new ResourcesIncome().SpritesFor(kind, income));
    }
}
