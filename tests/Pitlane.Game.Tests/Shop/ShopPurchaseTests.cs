/*
 * Plays the shop page through taps and frames and checks the outcome. Each test builds its own
 * ShopWorld and opens the page before it touches Shop or Tile, because reading Shop without a page
 * throws. Requests and replies move while Run or Pump runs, so a test changes the user or the
 * clock, runs frames and then asserts. Results are read from the names of the requests sent, the
 * user's balances and bought flags, the logged events and the tiles themselves.
 */
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The shop page over the real in-process backend, bought from with taps.</summary>
[Collection(BackendCollection.Name)]
public sealed class ShopPurchaseTests
{
    [Fact]
    public void The_first_catalogue_of_an_offer_day_clears_the_bought_offers_and_saves_once_and_the_next_does_not()
    {
        using var world = new ShopWorld();
        // All six flags are set before the page first opens, so the zeros asserted later can only
        // come from loading the catalogue.
        world.User.boughtOffers = [1, 1, 1, 1, 1, 1];

        world.OpenShop();
        world.Run(90);

        Assert.Equal([0, 0, 0, 0, 0, 0], world.User.boughtOffers);
        Assert.Equal(1, world.Backend.Count("LoadShopNew"));
        Assert.Equal(1, world.Backend.Count("GetAllBoosters"));
        // The count runs from the building of the world, so this one save includes anything sent
        // while signing in.
        Assert.Equal(1, world.Backend.Count("SavePlayer"));
        Assert.Contains(world.Shop.shopItems, r => r.ItemId == "DailyOffer_0" && r.Kind == OfferType.CREDITS && r.IsFree);
        Assert.Contains(world.Shop.cashItems, r => r.ItemId == "CashSmall");
        Assert.Equal(5, world.Shop.creditsItems.Count);
        Assert.True(world.Shop.m_creditsHeader!.SceneObject.ActiveSelf, "the credit packs have their section");

        // Shown again the same day: asked again, nothing cleared, the contents not asked twice.
        world.User.boughtOffers[2] = 1;
        // Going to the HQ panel first makes the next OpenShop a new showing of the page.
        world.Shell.Ui.GoToPanel((int)PanelTag.HQ);
        world.OpenShop();
        world.Run(90);
        // Counts are running totals: 2 is one catalogue request for each showing, while the 1
        // below means that the second showing reused the booster contents.
        Assert.Equal(2, world.Backend.Count("LoadShopNew"));
        Assert.Equal(1, world.Backend.Count("GetAllBoosters"));
        Assert.Equal(1, world.User.boughtOffers[2]);
        // The number in the item id is the index into boughtOffers, so the flag set at index 2 has
        // to mark this tile.
        Assert.True(world.Tile("DailyOffer_2").alreadyPurchased!.ActiveSelf);
    }

    // Left open over five in the morning, the page counted "0s" for up to a minute over the
    // day before's offers, and kept them until it was shown again.
    [Fact]
    public void When_the_game_day_turns_while_the_page_shows_it_asks_for_the_new_offers_and_counts_to_the_next_day()
    {
        using var world = new ShopWorld();
        world.OpenShop();
        // The stopwatch is static and outlives this test, so it is kept here and put back in the
        // finally block.
        var stopwatch = Game.Clock.TimeService.Stopwatch;
        long ms = 0;
        Game.Clock.TimeService.Stopwatch = () => ms;
        try
        {
            // The fake time is two seconds before the 05:00 UTC reset. Time then stands still
            // until ms changes, so the 70 frames below can't cross the reset by themselves.
            Game.Clock.TimeService.TimeSource = new Clock.FakeTimeSource { Otherwise = Game.Clock.NetworkTimeReply.FromDate(new DateTimeOffset(2026, 3, 3, 4, 59, 58, TimeSpan.Zero)) };
            var time = Game.Clock.TimeService.Instance;
            time.RefreshNetTime();
            world.Run(70);
            Assert.Equal(new DateTime(2026, 3, 3, 5, 0, 0, DateTimeKind.Utc), time.NextDailyReset);
            // Taken after the frames above, so a request caused by the jump to the fake date
            // belongs to the starting count and not to the day's turn.
            var asked = world.Backend.Count("LoadShopNew");

            // 04:59:58 plus 3 seconds is 05:00:01, just past the reset, so the next one must be
            // 05:00 on 4 March.
            ms += 3_000;
            world.Run(90);

            Assert.Equal(asked + 1, world.Backend.Count("LoadShopNew"));
            Assert.Equal(new DateTime(2026, 3, 4, 5, 0, 0, DateTimeKind.Utc), time.NextDailyReset);
            // The leading space matters: a text with "10s" doesn't contain " 0s" and is accepted.
            Assert.DoesNotContain(" 0s", world.Shop.m_dailyTimers[0].Text, StringComparison.Ordinal);
        }
        finally
        {
            Game.Clock.TimeService.Stopwatch = stopwatch;
        }
    }

    [Fact]
    public void Tile_texts_show_blueprint_pack_contents_card_flags_and_prices()
    {
        using var world = new ShopWorld();
        world.OpenShop();
        // Replaces the loaded count by a known one. The tile has to be refreshed afterwards, or it
        // would go on showing the text made from the old count.
        world.Shop.cardsInBoosters["BLUEPRINT4TOTAL"] = 10;
        var pack = world.Tile("BlueprintPack");
        pack.UpdateDisplay();

        Assert.Equal("BlueprintBoosterPack", pack.Template);
        Assert.Contains("30", pack.amount!.Text, StringComparison.Ordinal);
        Assert.Equal("+2<sprite name=\"CARDCOUNT\">", pack.amountFlagText!.Text);
        Assert.Equal("240 <sprite name=\"CREDITS\">", pack.cost!.Text);
        Assert.True(pack.promoObject!.ActiveSelf);

        var card = world.Shop.Tiles.First(t => t.data!.Kind == OfferType.CARD);
        // 9 and 10 are the two sides of the step from one digit to two, where the flag widens from
        // 85 to 105.
        foreach (var (amount, width) in new[] { (9, 85f), (10, 105f) })
        {
            card.SetAmountFlag(amount, Pitlane.Game.Cards.CardRarity.EPIC);
            Assert.Equal("x" + amount, card.amountFlagText!.Text);
            Assert.Equal(width, card.amountFlagRect!.SizeDelta.X);
        }

        var credits = world.Tile("CreditsTiny");
        Assert.True(credits.unavailable!.ActiveSelf, "a credit pack is shown as not sold here");
        Assert.Equal("Not available in this edition", credits.unavailableText!.Text);
    }

    [Fact]
    public void The_top_bar_asks_for_the_cash_packs_and_the_page_glides_down_to_them()
    {
        using var world = new ShopWorld();
        world.OpenShop();
        world.Run(10);

        world.Shop.ScrollToCash();
        world.Run(240);

        var view = world.Shop.m_scroll!.Viewport!.ScreenRect;
        var header = world.Shop.m_cashHeader!.ScreenRect;
        // Only the centre of the header has to lie within the viewport, so the test holds wherever
        // exactly the glide comes to rest.
        Assert.True(view.Contains(header.Center), $"header {header} in view {view}, scrolled to {world.Shop.m_scroll.VerticalNormalizedPosition}");
    }

    [Fact]
    public void A_touch_during_the_glide_stops_it_where_it_is()
    {
        using var world = new ShopWorld();
        world.OpenShop();
        world.Run(10);

        world.Shop.ScrollToCash();
        world.Run(4);
        // Proves that the tap falls during the glide. Had the page already arrived, the checks
        // below would pass without testing anything.
        Assert.True(world.Shop.keepScrolling, "the page is still gliding");
        world.Shell.Host.ScriptedInput.Tap(world.Shop.m_scroll!.Viewport!.ScreenRect.Center);
        world.Run(3);
        // Read after three frames, so that the tap has been handled. Sixty more frames must then
        // leave the position equal to three decimals.
        var stopped = world.Shop.m_scroll.VerticalNormalizedPosition;
        world.Run(60);

        Assert.False(world.Shop.keepScrolling);
        Assert.Null(world.Shop.scrollToHeader);
        Assert.Equal(stopped, world.Shop.m_scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Names the situation a purchase row plays. It picks the tile, what is forced before or during
    /// the purchase, and the outcome expected; several cases share the gold booster or the first
    /// daily offer and differ only in what is forced.
    /// </summary>
    public enum Case
    {
        FreeDailyCredits,
        CashPack,
        Booster,
        BoosterDrawFails,
        ShortAtConfirm,
        BoughtOffer,
        LockedOffer,
        CreditPack,
    }

    /// <summary>
    /// The columns after the case are the soft and hard balances, whether a confirmation popup
    /// opens, and whether the sale goes through. For CashPack, 6000 soft and 30 hard end as 11000
    /// and 10.
    /// </summary>
    [Theory]
    [InlineData(Case.FreeDailyCredits, 1000, 55, false, true)]
    [InlineData(Case.CashPack, 6000, 30, true, true)]
    [InlineData(Case.Booster, 1000, 100, true, true)]
    [InlineData(Case.BoosterDrawFails, 1000, 100, true, false)]
    [InlineData(Case.ShortAtConfirm, 1000, 100, true, false)]
    [InlineData(Case.BoughtOffer, 1000, 50, false, false)]
    [InlineData(Case.LockedOffer, 1000, 50, false, false)]
    [InlineData(Case.CreditPack, 1000, 50, false, false)]
    public void A_purchase_pays_once_with_the_balance_of_the_confirmation_and_delivers(Case kind, int soft, int hard, bool popup, bool sold)
    {
        using var world = new ShopWorld();
        world.OpenShop();
        world.Run(30);
        world.User.SetCurrency(EconomyService.Soft, soft);
        world.User.SetCurrency(EconomyService.Hard, hard);
        world.Backend.FailDraws = kind == Case.BoosterDrawFails;
        if (kind == Case.BoughtOffer)
        {
            // Set after the page has opened, because the first catalogue of an offer day clears
            // these flags.
            world.User.boughtOffers[0] = 1;
        }

        var tile = kind switch
        {
            Case.FreeDailyCredits or Case.BoughtOffer => world.Tile("DailyOffer_0"),
            Case.CashPack => world.Tile("CashSmall"),
            Case.Booster or Case.BoosterDrawFails => world.Tile("BoosterGold"),
            Case.ShortAtConfirm => world.Tile("BoosterGold"),
            Case.LockedOffer => world.Shop.Tiles.First(t => t.data!.IsDaily && world.Shop.MinLevel(t.data.DailyIndex) > world.User.level),
            _ => world.Tile("CreditsTiny"),
        };
        var hardBefore = world.User.GetCurrency(EconomyService.Hard);
        var softBefore = world.User.GetCurrency(EconomyService.Soft);
        var drawsBefore = world.Backend.Count("DrawBooster");
        // The balances and flags were changed behind the tile's back, so it is redrawn before the
        // tap.
        tile.UpdateDisplay();

        world.TapTile(tile);
        // A second tap within the second starts nothing more.
        tile.BuyItem();
        Assert.Equal(popup, PopupController.Instance is { IsShown: true });
        if (kind == Case.ShortAtConfirm)
        {
            // The balance drops while the popup is open. With 10 against a price of 60, the
            // confirmation must look at the balance again and not rely on the one at the tap.
            world.User.SetCurrency(EconomyService.Hard, 10);
        }

        if (popup)
        {
            world.Confirm();
        }

        world.Run(60);
        var hardAfter = world.User.GetCurrency(EconomyService.Hard);
        var softAfter = world.User.GetCurrency(EconomyService.Soft);
        switch (kind)
        {
            case Case.FreeDailyCredits:
                Assert.Equal(hardBefore + 5, hardAfter);
                Assert.Equal(1, world.User.boughtOffers[0]);
                Assert.True(tile.alreadyPurchased!.ActiveSelf);
                // A gift logs no purchase event, which is why the last assertion counts this case
                // as sold by its kind.
                Assert.DoesNotContain("purchase_item", world.Events);
                break;
            case Case.CashPack:
                Assert.Equal(hardBefore - 20, hardAfter);
                Assert.Equal(softBefore + 5000, softAfter);
                // Exactly one event, although the tile was tapped and BuyItem was then called
                // again.
                Assert.Single(world.Events, e => e == "purchase_item");
                break;
            case Case.Booster:
                Assert.Equal(hardBefore - 60, hardAfter);
                Assert.Equal(drawsBefore + 1, world.Backend.Count("DrawBooster"));
                Assert.Single(world.Events, e => e == "purchase_popup");
                Assert.Single(world.Events, e => e == "purchase_item");
                // The cards may be current, queued or already on an open panel, depending on how
                // far the frames got, so any of the three will do.
                Assert.True(PackOpeningPanel.Instance is { } pack && (pack.currentBooster is not null || pack.Queued > 0 || pack.IsOpen), "the drawn cards wait in the pack opening");
                break;
            case Case.BoosterDrawFails:
                Assert.Equal(drawsBefore + 1, world.Backend.Count("DrawBooster"));
                // Compares only the final balance: the credits may have been left alone or given
                // back, as long as the player ends with what he had.
                Assert.Equal(hardBefore, hardAfter);
                Assert.True(world.Shell.World.Log.Has("Error drawing booster"), "the failed draw is logged");
                break;
            case Case.ShortAtConfirm:
                Assert.Equal(10, hardAfter);
                Assert.Equal(drawsBefore, world.Backend.Count("DrawBooster"));
                Assert.Equal(Hq.Shell.Popups.ShellPopups.NotEnoughCurrency, PopupController.Instance!.lastOpenedPanel);
                Assert.Contains("not_enough_currency", world.Events);
                break;
            // Bought, locked and credit pack tiles end here: no balance moves, nothing is drawn
            // and no purchase is logged.
            default:
                Assert.Equal(hardBefore, hardAfter);
                Assert.Equal(softBefore, softAfter);
                Assert.Equal(drawsBefore, world.Backend.Count("DrawBooster"));
                Assert.DoesNotContain("purchase_item", world.Events);
                break;
        }

        Assert.Equal(sold, world.Events.Contains("purchase_item") || kind == Case.FreeDailyCredits);
    }
}
