/*
 * Tests the popups that sell or explain: the one for too little currency, the one that tells a
 * booster's content, and the purchase popups opened from shop tiles. Each test builds a ShopWorld,
 * opens a popup through ShellPopups, PopupController or a tap on a tile, lets the world run and
 * then reads texts, tiles and frame sizes. Much of the file checks layout by arithmetic on
 * anchored positions and screen boxes. Tests that change the static localiser put it back.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The popups that read the shop, over the headquarters and the in-process backend.</summary>
[Collection(BackendCollection.Name)]
public sealed class ShopPopupTests
{
    [Fact]
    public void A_refusal_before_the_shop_page_was_ever_shown_still_offers_the_packs_that_cover_it()
    {
        using var world = new ShopWorld();

        ShellPopups.NotEnough(EconomyService.Soft, 16);
        // The shop page is not opened in this test, so the popup has to get the offers by itself;
        // the condition waits for the first tile to become active.
        world.Pump(() => Engine.Objects.FindFirst<NotEnoughCurrencyPopup>() is { } p && p.shopButtons.Any(b => b.SceneObject.ActiveSelf));

        var popup = Engine.Objects.FindFirst<NotEnoughCurrencyPopup>()!;
        Assert.Equal(ShellPopups.NotEnoughCurrency, PopupController.Instance!.lastOpenedPanel);
        Assert.Equal(["CashSmall", "CashMedium", "CashLarge"], popup.shopButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.data!.ItemId));
    }

    // Credit packs are sold for money, which this edition does not take: the popup offered three
    // greyed "not available" tiles and nothing to do but OK.
    [Fact]
    public void Short_of_credits_the_popup_says_where_credits_are_earned_and_closes()
    {
        using var world = new ShopWorld();

        ShellPopups.NotEnough(EconomyService.Hard, 16);
        // Waits for the text and not just for the popup, since the assertions below read the
        // finished message.
        world.Pump(() => Engine.Objects.FindFirst<NotEnoughCurrencyPopup>() is { MainText.Text: var t } && t.Contains("challenges", StringComparison.Ordinal));

        var popup = Engine.Objects.FindFirst<NotEnoughCurrencyPopup>()!;
        Assert.DoesNotContain(popup.shopButtons, b => b.SceneObject.ActiveSelf);
        Assert.StartsWith("You need 16 <sprite name=\"CREDITS\"> more.", popup.MainText!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("pack", popup.MainText.Text, StringComparison.OrdinalIgnoreCase);

        // Without the pack row the frame shrinks to the text: no empty band above OK.
        Assert.InRange(popup.FrameSize.Y, 1f, NotEnoughCurrencyPopup.FullSize.Y - ShopPageBuilder.TileSize.Y);

        world.Confirm();
        Assert.False(popup.SceneObject.ActiveInHierarchy);

        // The same popup short of cash shows its packs again in the full frame.
        ShellPopups.NotEnough(EconomyService.Soft, 1000);
        // The popup variable still points at the first popup, so this also relies on the same
        // object being used again, with its tiles and size restored.
        world.Pump(() => popup.shopButtons.Any(b => b.SceneObject.ActiveSelf));
        Assert.Equal(NotEnoughCurrencyPopup.FullSize, popup.FrameSize);
    }

    // The popup's title is empty unless the opener names the purchase: the frame kept an empty band
    // above the picture where the title would have stood.
    [Theory]
    [InlineData(EconomyService.Soft, null)]
    [InlineData(EconomyService.Hard, null)]
    [InlineData(EconomyService.Soft, "BuildingUI.PurchaseSlot")]
    public void The_popup_keeps_a_band_for_its_title_only_when_the_opener_writes_one(string currency, string? titleKey)
    {
        using var world = new ShopWorld();

        ShellPopups.NotEnough(currency, 16);
        world.Pump(() => Engine.Objects.FindFirst<NotEnoughCurrencyPopup>() is { MainText.Text: var t } && t.Length > 0);
        var popup = Engine.Objects.FindFirst<NotEnoughCurrencyPopup>()!;
        // Measured before the title is written, so that the growth caused by the title alone can
        // be compared at the end.
        var untitled = popup.FrameSize.Y;
        if (titleKey is not null)
        {
            // The title is set from outside after the popup is up, as an opener would do, so the
            // layout has to follow a later change of text.
            popup.Title!.Text = Engine.Localisation.Localiser.Current.GetUpper(titleKey);
        }

        world.Run(2);

        var title = popup.Title!.RectTransform;
        // Anchored positions run negative downwards from the top of the frame; negating them gives
        // distances from the top, where a larger number means lower.
        var pictureTop = -popup.MainImage!.RectTransform.AnchoredPosition.Y;
        var titleTop = -title.AnchoredPosition.Y;
        if (titleKey is null)
        {
            Assert.Equal(string.Empty, popup.Title.Text);
            // Without a title the picture moves up to the place where the title would begin.
            Assert.Equal(titleTop, pictureTop);
        }
        else
        {
            Assert.InRange(pictureTop, titleTop + title.SizeDelta.Y, float.MaxValue);
            // The frame must grow by exactly as much as the picture moved down, so that everything
            // below keeps its spacing.
            Assert.Equal(untitled + (pictureTop - titleTop), popup.FrameSize.Y);
        }

        // The text starts under the picture, wherever the picture stands.
        Assert.InRange(-popup.MainText!.RectTransform.OffsetMax.Y, pictureTop + popup.MainImage.RectTransform.SizeDelta.Y, float.MaxValue);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void The_missing_amount_is_written_with_the_players_digit_grouping(string language)
    {
        using var world = new ShopWorld();
        var shipped = Engine.Localisation.Localiser.Current;
        var texts = new Engine.Localisation.Localiser();
        // A table of one key whose text is only the amount in brackets, so the assertion sees the
        // number's format with no other wording.
        texts.Add(new Engine.Localisation.LocalisationTable(language, new Dictionary<string, string> { ["Popup.NotEnoughCurrency"] = "[{0}]" }));
        texts.SetLanguage(language);
        Engine.Localisation.Localiser.Current = texts;
        try
        {
            ShellPopups.NotEnough(EconomyService.Soft, 30000);
            world.Pump(() => Engine.Objects.FindFirst<NotEnoughCurrencyPopup>() is { MainText: not null });
            var grouped = texts.FormatNumber(30000);
            // Guards the test itself: if the language did not group digits, the comparison below
            // would pass without proving anything.
            Assert.NotEqual("30000", grouped);
            Assert.Equal("[" + grouped + " <sprite name=\"CASH\">]", Engine.Objects.FindFirst<NotEnoughCurrencyPopup>()!.MainText!.Text);
        }
        finally
        {
            Engine.Localisation.Localiser.Current = shipped;
        }
    }

    /// <summary>
    /// Rows hold a label, booster id, amount, expected lines and whether the fanned pack shows.
    /// Names in braces such as {RARE} stand for that rarity's colour and are filled in by the test.
    /// </summary>
    public static TheoryData<string, string, int, string[], bool> Contents => new()
    {
        // A card booster lists its guaranteed rare, epic and blueprint cards; a rarity with none has no line.
        { "a card booster", "GOLD", 1, ["<color=#{RARE}>2 <sprite name=\"CARDCOUNT\" color=#{RARE}> Rare</color>", "<color=#{EPIC}>1 <sprite name=\"CARDCOUNT\" color=#{EPIC}> Epic</color>"], false },
        // A blueprint booster lists the drop rates at the player's division in whole percent.
        { "one blueprint booster", "BLUEPRINT", 1, ["<color=#{COMMON}>COMMON 75%</color>", "<color=#{RARE}>RARE 15%</color>"], false },
        // A pack of three counts three boosters' blueprints and shows the fanned pack.
        { "a pack of three blueprint boosters", "BLUEPRINT", 3, ["<color=#{COMMON}>COMMON 75%</color>", "<color=#{RARE}>RARE 15%</color>"], true },
        // No guaranteed card of the shown rarities: an empty bubble, hidden.
        { "a booster without guarantees", "BRONZE", 1, [], false },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_booster_popup_tells_the_guaranteed_cards_or_the_blueprint_chances_at_the_players_league(string name, string booster, int amount, string[] lines, bool pack)
    {
        using var world = new ShopWorld();
        world.OpenShop();
        var shop = world.Shop;
        // League and division are part of the keys: in league 2, division 1 the lookups would be
        // GOLD2RARE and L2D1_COMMON. Reading them from the player keeps the tables valid for any
        // starting league.
        var league = ((int)world.User.leagueType).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var division = Pitlane.Game.Progression.LeagueUpService.Instance.Division.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shop.cardsInBoosters = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["GOLD" + league + "TOTAL"] = 7, ["GOLD" + league + "COMMON"] = 4, ["GOLD" + league + "RARE"] = 2, ["GOLD" + league + "EPIC"] = 1,
            ["BLUEPRINT" + league + "TOTAL"] = 4, ["BRONZE" + league + "TOTAL"] = 4, ["BRONZE" + league + "COMMON"] = 4,
        };
        // 0.155 is expected as 15%, so the rate is cut down to a whole percent and not rounded up;
        // a rate of 0 gets no line.
        shop.blueprintDropRate = new Dictionary<string, float>(StringComparer.Ordinal)
        {
            ["L" + league + "D" + division + "_COMMON"] = 0.75f, ["L" + league + "D" + division + "_RARE"] = 0.155f, ["L" + league + "D" + division + "_EPIC"] = 0f,
        };
        var row = new ShopItemData { ItemId = name, Offer = (int)OfferType.BOOSTER, Name = booster == "BLUEPRINT" ? "BlueprintBooster" : booster, BoosterId = booster, Amount = amount, Cost = 60, Currency = "CREDITS" };
        var popup = (BoosterContentPopup)PopupController.Ensure().OpenPanel(ShopPopups.BoosterContent, false, true, true)!;

        popup.SetDataAndRefresh(row, shop);

        // Replaces each rarity name in braces with its palette colour, going through all rarities
        // for each line.
        var expected = lines.Select(l => Enum.GetValues<CardRarity>().Aggregate(l, (text, r) => text.Replace("{" + r + "}", ShopTimerText.Hex(Engine.Art.Palette.Rarity((int)r)), StringComparison.Ordinal)));
        Assert.Equal(string.Join("\n", expected), popup.bubbleText!.Text);
        Assert.Equal(lines.Length > 0, popup.bubbleText.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal((pack, !pack), (popup.blueprintPack!.ActiveSelf, popup.booster!.SceneObject.ActiveSelf));
        // Blueprint totals are multiplied by the pack size, so the pack of three announces 4 x 3 =
        // 12 cards. Gold has 4 + 2 + 1 = 7.
        var total = booster switch { "GOLD" => 7, "BLUEPRINT" => 4 * amount, _ => 4 };
        Assert.Contains(total.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.MainText!.Text, StringComparison.Ordinal);
        Assert.Equal("60 <sprite name=\"CREDITS\">", popup.ConfirmButtonText!.Text);

        // The text announces lines only when there are some, and the frame ends under what it shows.
        Assert.Equal(lines.Length > 0, popup.MainText.Text.TrimEnd().EndsWith(':'));
        static float Bottom(Engine.Ui.RectTransform r) => -r.AnchoredPosition.Y + r.SizeDelta.Y;
        // The lowest thing shown is the bubble when there are lines, otherwise the main text.
        var content = lines.Length > 0 ? Bottom(popup.bubbleText.Transform.Parent!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!) : Bottom(popup.MainText.RectTransform);
        var button = popup.ConfirmButton!.GetComponent<Engine.Ui.RectTransform>()!;
        // The button is measured up from the frame's bottom edge and the content down from its
        // top; what remains between them must be from 0, no overlap, to 80 units.
        Assert.InRange(popup.FrameSize.Y - (button.AnchoredPosition.Y + button.SizeDelta.Y) - content, 0f, 80f);
    }

    // The daily card's "Offer ends in" countdown stood on the buy button's top edge, the French
    // "Fin de l'offre dans" most plainly.
    [Theory]
    [InlineData("en", "a daily card")]
    [InlineData("fr", "a daily card")]
    [InlineData("en", "CashMedium")]
    [InlineData("fr", "CashMedium")]
    [InlineData("en", "BoosterGold")]
    [InlineData("fr", "BoosterGold")]
    [InlineData("fr", "BlueprintPack")]
    public void A_purchase_popups_texts_fit_their_boxes_and_keep_clear_of_each_other_and_of_the_button(string language, string offer)
    {
        // Declared first so that it is disposed last: using variables are released in reverse
        // order, and the localiser in use before the test comes back after the world and the texts
        // are gone.
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var world = new ShopWorld();
        using var texts = new Foundation.ShippedTexts(language);
        world.OpenShop();
        // Daily cards have no fixed name, so the first one that costs something and can still be
        // bought is taken; the other offers are found by name.
        world.TapTile(offer == "a daily card"
            ? world.Shop.Tiles.First(t => t.data is { Kind: OfferType.CARD, Cost: > 0 } && !t.IsLocked && !t.IsBought)
            : world.Tile(offer));
        world.Run(30);
        var popup = PopupController.Instance!.TopPopup!;
        var button = popup.ConfirmButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        // Labels inside a button are left out, since they stand on it by design; hidden and empty
        // ones take no visible room.
        var labels = popup.SceneObject.GetComponentsInChildren<Engine.Ui.Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0 && l.SceneObject.GetComponentInParent<Engine.Ui.Button>() is null)
            .ToList();
        Assert.NotEmpty(labels);

        // The comparisons are strict, so boxes that only touch do not meet: one ending at 100 and
        // another starting at 100 are apart.
        static bool Meet(Engine.Rect a, Engine.Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
        foreach (var label in labels)
        {
            var box = label.RectTransform.ScreenRect;
            Assert.False(label.Layout().Overflows, $"\"{label.Text}\" runs out of its box");
            Assert.False(Meet(box, button), $"\"{label.Text}\" stands on the button");
            // A label nested in another shares its area by construction, so such pairs are skipped
            // in both directions, as is the label itself.
            foreach (var other in labels.Where(o => !ReferenceEquals(o, label) && !o.Transform.IsChildOf(label.Transform) && !label.Transform.IsChildOf(o.Transform)))
            {
                Assert.False(Meet(box, other.RectTransform.ScreenRect), $"\"{label.Text}\" meets \"{other.Text}\"");
            }
        }
    }
}
