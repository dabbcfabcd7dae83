/*
 * Covers opening a booster pack through BundleService, from the request to the cards in the
 * inventory, and the make-up of the starter pack. The draw tests script the fake server's answer,
 * call DrawBooster and then DeliverReplies. Between those two calls the request is pending, which
 * lets a test look at the screen while it waits. The starter pack needs no reply: it comes from a
 * seeded random generator over a catalogue and a user.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>Booster draws on the backend, their crediting, and the tutorial's starter pack.</summary>
[Collection(BackendCollection.Name)]
public sealed class BoosterServiceTests
{
    /// <summary>
    /// Shapes a successful draw reply, with the card ids under "itemsId". An id of -1 is an empty
    /// entry, which the service has to drop.
    /// </summary>
    private static ScriptReply Drawn(params int[] ids) => FakeServer.Ok(new JsonObject { ["itemsId"] = new JsonArray([.. ids.Select(i => (JsonNode)i)]) });

    [Fact]
    public void ADrawCreditsEveryCopyAndHandsOnTheIdsWithoutEmptyEntries()
    {
        using var w = new ShellWorld();
        var acquired = new List<int>();
        var added = new List<int>();
        w.World.Events.AddListener<OnCardAcquired>(e => acquired.Add(e.Item.id));
        w.World.Events.AddListener<OnCardAdded>(e => added.Add(e.Item.id));
        w.World.Server.Answer = r => FakeServer.ServiceIdOf(r) == "DrawBooster" ? Drawn(3003, -1, 3003, 1014, 1014, 1014) : FakeServer.Ok();
        List<int>? handed = null;
        string? name = null;
        BundleService.Instance.DrawBooster("GOLD", (ids, n) => (handed, name) = (ids, n));
        // The reply has not been delivered yet, so this is the waiting state: the fader is opaque
        // and the currency animations are paused.
        Assert.Equal(1f, FaderManager.Instance.m_fader!.Color.A);
        Assert.True(QueueSystemResources.Instance!.PauseCurrenciesAnim);
        w.World.Server.DeliverReplies();

        // Six entries with one -1 leave five ids, in the order drawn. The first copy of 3003 and
        // of 1014 raises OnCardAcquired. Later copies raise OnCardAdded, once for 3003 and twice
        // for 1014.
        Assert.Equal([3003, 3003, 1014, 1014, 1014], handed);
        Assert.Equal("GOLD", name);
        Assert.Equal([3003, 1014], acquired);
        Assert.Equal([3003, 1014, 1014], added);
        Assert.Equal(2, w.World.Users.GetInventoryItem(3003)!.count);
        Assert.Contains("pack_opened", w.World.Analytics.Events);
        Assert.Equal("GOLD", w.World.Server.Last("DrawBooster").Attributes.GetString("bundleName"));
    }

    [Fact]
    public void AFailedDrawGivesTheScreenBackAndTellsItsCaller()
    {
        using var w = new ShellWorld();
        w.World.Server.Answer = _ => FakeServer.Failure("timeout");
        // The card count is taken before the reply arrives, to show that a failed draw credits
        // nothing.
        var cards = w.World.Users.AllItemCount();
        var called = false;
        string? error = null;
        BundleService.Instance.DrawBooster("GOLD", (_, _) => called = true, e => error = e);
        w.World.Server.DeliverReplies();

        Assert.False(called);
        Assert.Contains("timeout", error);
        // The fader and the animation pause set by the request must be undone on failure too, or
        // the player would be left behind an opaque screen.
        Assert.Equal(0f, FaderManager.Instance.m_fader!.Color.A);
        Assert.False(QueueSystemResources.Instance!.PauseCurrenciesAnim);
        Assert.Contains("Timeout", w.World.Analytics.Events);
        Assert.Equal(cards, w.World.Users.AllItemCount());
        Assert.Contains("could not be opened", w.Ui.m_bottomMessageBoxController!.m_message!.Text);
    }

    [Fact]
    public void ADrawOfOnlyEmptyEntriesCreditsNothingAndHandsOnAnEmptyList()
    {
        using var w = new ShellWorld();
        w.World.Server.Answer = _ => Drawn(-1, -1, -1);
        List<int>? handed = null;
        BundleService.Instance.DrawBooster("SILVER", (ids, _) => handed = ids);
        w.World.Server.DeliverReplies();
        // The callback still runs, with an empty list and not null, so a caller can rely on being
        // answered.
        Assert.Empty(handed!);
        Assert.Equal(0, w.World.Users.AllItemCount());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    [InlineData(999)]
    public void TheStarterPackHoldsItsFixedCardsAndSevenOfOneCar(int seed)
    {
        using var w = new BackendWorld();
        w.WithCatalogue().WithUser();
        var pack = BundleService.Instance.GetStarterPack(new Random(seed));
        var again = new List<int>(BundleService.Instance.GetStarterPack(new Random(seed)));

        Assert.Equal(12, pack.Count);
        // Five fixed entries come first, with 2100 twice, followed by seven copies of a single
        // car, which makes twelve.
        Assert.Equal([5801, 4003, 4004, 2100, 2100], pack.Take(5));
        var car = Assert.Single(pack.Skip(5).Distinct());
        Assert.Contains(car, BundleService.StarterCars);
        // Counting over the whole pack also shows that the chosen car is not among the five fixed
        // cards.
        Assert.Equal(7, pack.Count(id => id == car));
        Assert.Equal(pack, again);
    }
}
