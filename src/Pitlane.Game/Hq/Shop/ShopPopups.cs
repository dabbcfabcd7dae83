/*
 * Supplies the shop's popups in two steps: a builder makes the empty layout, then Fill writes a
 * catalogue row into it. RegisterAll ties template names to builders in PopupController. Fill sets
 * the price on the confirm button, then branches: a booster popup takes over with its own refresh,
 * a card gets its name, picture and a running countdown, and other rows are shown as a currency
 * pack. ShopOfferTimer redraws that countdown from an end date. BoosterContentPopup works out its
 * text from the row, the shop controller's tables and the player's league and division, and
 * resizes its frame to suit.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shop;

/// <summary>The shop's purchase popups: the daily card, a cash pack and a booster's contents.</summary>
public static class ShopPopups
{
    public const string ConfirmDailyCard = "ConfirmDailyCard";
    public const string CurrencyPack = "CurrencyPack";
    public const string BoosterContent = "BoosterContentPopup";

    /// <summary>
    /// Besides the shop's own templates, this registers the ad streak, the connection calendar and
    /// the popup for a lack of currency, so those depend on this call too.
    /// </summary>
    public static void RegisterAll()
    {
        // The daily card and the currency pack share one layout and differ in their first title,
        // which Fill replaces.
        PopupController.RegisterTemplate(ConfirmDailyCard, holder => Purchase(holder, "Shop.DAILYCARD"));
        PopupController.RegisterTemplate(CurrencyPack, holder => Purchase(holder, "Shop.CashPacks"));
        PopupController.RegisterTemplate(BoosterContent, BoosterContentPopup.Build);
        PopupController.RegisterTemplate(ShellPopups.NotEnoughCurrency, NotEnoughCurrencyPopup.Build);
        PopupController.RegisterTemplate(Ads.AdStreak.TemplateName, Ads.AdStreak.Build);
        PopupController.RegisterTemplate(Calendar.ConnectionCalendarPopup.TemplateName, Calendar.ConnectionCalendarPopup.Build);
    }

    private static PopupInfo Purchase(RectTransform holder, string titleKey)
    {
        var size = new Vector2(960f, 900f);
        var popup = PopupLayout.Standard<PopupInfo>(holder, titleKey, null, "Shop.Buy", size, "Text/CASH");
        popup.MainImage!.RectTransform.SizeDelta = new Vector2(300f, 300f);
        // The offer's countdown stands just above the buy button and the text above the countdown:
        // the countdown put lower stood on the button's top edge.
        const float gap = 14f, timerSize = 34f;
        var timerBottom = PopupLayout.ConfirmTop + gap;
        // A line is placed by a negative offset from the top, so the height above the bottom edge
        // is turned round: 900 less timerBottom less the line's own height.
        var timer = PopupLayout.Line(holder, "Timer", -(size.Y - timerBottom - PopupLayout.LineHeight(timerSize)), timerSize, Palette.Warning);
        // The text's lower edge rests one gap above the countdown, and the 480 at the top leaves
        // room for the title and the 300-unit picture.
        popup.MainText!.RectTransform.Stretch(56f, timerBottom + PopupLayout.LineHeight(timerSize) + gap, 56f, 480f);
        holder.SceneObject.AddComponent<ShopOfferTimer>().timerText = timer;
        return popup;
    }

    /// <summary>Fills a purchase popup with the row the tile sells.</summary>
    public static void Fill(PopupInfo popup, ShopItemData row, ShopItemController tile)
    {
        var loc = Localiser.Current;
        var price = ShopItemController.PriceText(row);
        // The price is written before the branches below, so it appears whatever kind of row is
        // sold.
        if (popup.ConfirmButtonText is { } confirm)
        {
            confirm.Text = price;
        }

        if (popup is BoosterContentPopup contents)
        {
            // A tile without a controller falls back to the shared instance. Should that be null
            // as well, the popup still opens, with counts of 0 and no drop rates.
            contents.SetDataAndRefresh(row, tile.shopController ?? ShopController.Instance);
            return;
        }

        var timer = popup.GetComponent<ShopOfferTimer>();
        if (row.Kind == OfferType.CARD)
        {
            // The player's own copy of the card is preferred, then the database entry. If neither
            // exists, the name is left empty and the popup is still filled.
            var card = UserService.Instance.GetInventoryItem(row.CardId) ?? DatabaseService.Instance.GetItemFromDB(row.CardId);
            if (popup.Title is { } title)
            {
                // Exactly 1 picks the singular wording; any other amount, 0 included, picks the
                // plural.
                title.Text = loc.GetUpper(row.Amount == 1 ? "Shop.DAILYCARD" : "Shop.DAILYCARDS");
            }

            if (popup.MainText is { } text)
            {
                text.Text = row.Amount == 1 ? loc.Get("Shop.BuyCard", card?.DisplayName ?? string.Empty) : loc.Get("Shop.BuyCards", row.Amount, card?.DisplayName ?? string.Empty);
            }

            if (popup.MainImage is { } image)
            {
                // Card pictures are looked up by the card's number as text, not by the row's
                // SpriteId.
                image.Sprite = SpritePackerService.Instance.GetSprite(row.CardId.ToString(CultureInfo.InvariantCulture));
            }

            if (timer is not null)
            {
                // The end date is set before the timer is enabled, so its first redraw does not
                // count from an old or unset date.
                timer.EndDate = TimeService.Instance.NextDailyReset;
                timer.SceneObject.SetActive(true);
                timer.Enabled = true;
            }

            return;
        }

        if (timer is not null)
        {
            // A currency pack has no deadline, yet the shared layout gives it a timer. Disabling
            // comes first because an enabled timer would write its text again on the next frame.
            timer.Enabled = false;
            if (timer.timerText is { } line)
            {
                line.Text = string.Empty;
            }
        }

        if (popup.Title is { } packTitle)
        {
            packTitle.Text = loc.GetUpper("Shop." + row.Name);
        }

        if (popup.MainText is { } packText)
        {
            packText.Text = loc.Get("Shop.BuyCurrencyPack", loc.FormatNumber(row.Amount), "<size=70%><sprite name=\"CASH\"></size>");
        }

        // A row without a sprite name leaves the picture as the popup already had it.
        if (popup.MainImage is { } packImage && !string.IsNullOrEmpty(row.SpriteId))
        {
            packImage.Sprite = SpritePackerService.Instance.GetSprite(row.SpriteId);
        }
    }
}

/// <summary>A countdown redrawn every frame from its end date, behind the chronometer.</summary>
public sealed class ShopOfferTimer : Component
{
    public TimerFormat formatMode = TimerFormat.FullString;
    public Label? timerText;
    public string localizationKey = "Shop.OfferEndsIn";
    /// <summary>
    /// Until it is set this is DateTime.MinValue, far in the past, so give it a value before
    /// enabling the component.
    /// </summary>
    public DateTime EndDate { get; set; }

    private string m_outer = "{0}";

    /// <summary>
    /// The wording around the time is prepared on enabling, not per frame, so a new localizationKey
    /// or label colour shows after the next enabling.
    /// </summary>
    protected override void OnEnable() => m_outer = ShopTimerText.Outer(localizationKey, timerText?.Color ?? Palette.Text);

    protected override void Update()
    {
        if (timerText is { } label)
        {
            // The time left is recomputed from the clock instead of being counted down, so skipped
            // frames cannot make it drift.
            label.Text = ShopTimerText.Format(EndDate - TimeService.Instance.GetTime(), m_outer, formatMode);
        }
    }
}

/// <summary>
/// A booster's picture, league, price and what it holds at the player's league: a card booster's
/// guaranteed cards of the better rarities, a blueprint booster's drop rates at the player's
/// division; a pack of blueprint boosters counts every booster in it.
/// </summary>
public sealed class BoosterContentPopup : PopupInfo
{
    /// <summary>What a booster holds: cards of every kind, or car blueprints.</summary>
    public enum CardType
    {
        Card = 0,
        Blueprint = 1,
    }

    /// <summary>
    /// The order of these arrays is the order of the lines on screen. Common cards are left out of
    /// the guaranteed list and are covered by the total alone.
    /// </summary>
    public static readonly CardRarity[] GuaranteedShown = [CardRarity.RARE, CardRarity.EPIC, CardRarity.BLUEPRINT];
    public static readonly CardRarity[] DropRatesShown = [CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC];

    public List<RectTransform> layoutGroups = [];
    public Label? subtitle;
    public Label? bubbleText;
    public Image? booster;
    public SceneObject? blueprintPack;
    public ShopItemData? _data;
    public CardType _boosterType;

    /// <summary>
    /// Cache for one refresh, dropped by Refresh because the counts depend on the row and the shop
    /// set at that time.
    /// </summary>
    private Dictionary<CardRarity, int>? _guaranteedDict;
    private ShopController? m_shop;

    /// <summary>
    /// A null row throws, whereas a null shop is accepted and gives zero counts.
    /// </summary>
    public void SetDataAndRefresh(ShopItemData data, ShopController? shop)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        m_shop = shop;
        // The kind is read from the row's name, by the same test as ShopItemData.IsBlueprint, so
        // renaming a row can change which text and bubble it gets.
        _boosterType = data.Name.ToUpperInvariant().Contains("BLUEPRINT", StringComparison.Ordinal) ? CardType.Blueprint : CardType.Card;
        Refresh();
    }

    /// <summary>
    /// Safe to call before a row is set: it clears the cached counts and returns.
    /// </summary>
    public void Refresh()
    {
        _guaranteedDict = null;
        if (_data is not { } data)
        {
            return;
        }

        var loc = Localiser.Current;
        // "TOTAL" is asked for in the same way as a rarity name and gives the cards in one
        // booster, before any pack multiplies it.
        var total = m_shop?.CardsInBooster("TOTAL", data.BoosterId) ?? 0;
        var picture = BoosterNameToSprite.Get(data.BoosterId);
        if (MainImage is { } image)
        {
            image.Sprite = picture;
            image.Color = Color.White;
        }

        if (ConfirmButtonText is { } confirm)
        {
            confirm.Text = ShopItemController.PriceText(data);
        }

        SetText(subtitle, LeagueFullName());
        string title;
        string main;
        if (_boosterType == CardType.Blueprint)
        {
            var pack = data.Amount > 1;
            if (pack)
            {
                title = loc.Get("Shop.BlueprintBoosterPack", data.Amount);
                // The count covers the whole pack: 3 boosters of 4 blueprints read 12. An amount
                // of 1 or less takes the single-booster wording and leaves the total alone.
                total *= data.Amount;
            }
            else
            {
                title = loc.Get("Shop.Blueprint_booster");
            }

            ShowPack(pack, picture);
            main = loc.Get("Shop.BuyBlueprints", total);
            SetBubble(BuildDropRateString(), TextAlignment.MiddleLeft);
        }
        else
        {
            title = data.IsDaily ? BoosterNameToLocString.Get(data.BoosterId) : loc.Get("Shop." + data.Name);
            var guaranteed = BuildGuaranteedCardString(GuaranteedShown);
            // "including at least:" needs the lines under it; a booster that promises none says only its count.
            main = loc.Get(guaranteed.Length > 0 ? "Shop.BuyBooster" : "Shop.BoosterCards", total);
            SetBubble(guaranteed, TextAlignment.MiddleCenter);
        }

        SetText(Title, title.ToUpper(loc.Culture));
        SetText(MainText, main);
        // The layout is rebuilt once all texts are in place, so it is measured with the new
        // wording and not the previous row's.
        foreach (var group in layoutGroups)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        }
    }

    /// <summary>Guaranteed cards per rarity at the player's league, read once per refresh; an unknown entry counts 0.</summary>
    public Dictionary<CardRarity, int> BuildGuaranteedDictionary()
    {
        // Built on first use after a refresh; later calls return the same dictionary, so a caller
        // that edits it changes what the next one reads.
        if (_guaranteedDict is null)
        {
            _guaranteedDict = [];
            foreach (var rarity in Enum.GetValues<CardRarity>())
            {
                _guaranteedDict[rarity] = _data is { } data ? m_shop?.CardsInBooster(rarity.ToString(), data.BoosterId) ?? 0 : 0;
            }
        }

        return _guaranteedDict;
    }

    /// <summary>One line per asked rarity with guaranteed cards, in its colour; none without any.</summary>
    public string BuildGuaranteedCardString(IEnumerable<CardRarity> rarities)
    {
        ArgumentNullException.ThrowIfNull(rarities);
        var counts = BuildGuaranteedDictionary();
        var lines = new List<string>();
        foreach (var rarity in rarities)
        {
            // A rarity missing from the dictionary reads as 0 and is skipped, just like one with
            // no guaranteed cards.
            if (counts.GetValueOrDefault(rarity) is var count and > 0)
            {
                var hex = RarityHex(rarity);
                lines.Add("<color=#" + hex + ">" + count.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"CARDCOUNT\" color=#" + hex + "> "
                    + Localiser.Current.Get("Rarity." + rarity) + "</color>");
            }
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// The chance of each rarity for a blueprint at the player's league and division, in whole
    /// percent (0.155 reads 15 %); a rarity that cannot drop, or is not in the table, has no line.
    /// </summary>
    public string BuildDropRateString()
    {
        // The enum's number goes into the table key, not its name; without a user the lowest-level
        // fallback is LEAGUE_4.
        var league = ((int)(UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4)).ToString(CultureInfo.InvariantCulture);
        var division = LeagueUpService.Instance.Division.ToString(CultureInfo.InvariantCulture);
        var table = m_shop?.blueprintDropRate;
        var lines = new List<string>();
        foreach (var rarity in DropRatesShown)
        {
            // A league numbered 2 at division 3 looks up "L2D3_RARE" for rare. A missing table or
            // key gives 0 and so no line.
            var rate = table?.GetValueOrDefault("L" + league + "D" + division + "_" + rarity) ?? 0f;
            if (rate > 0f)
            {
                var hex = RarityHex(rarity);
                // The cast cuts the fraction off after the test on the raw rate, so 0.004 still
                // gets a line and reads 0%.
                lines.Add("<color=#" + hex + ">" + Localiser.Current.GetUpper("Rarity." + rarity) + " "
                    + ((int)(rate * 100f)).ToString(CultureInfo.InvariantCulture) + "%</color>");
            }
        }

        return string.Join("\n", lines);
    }

    // The rarity colours of the cards themselves, so a line reads like the cards it promises.
    private static string RarityHex(CardRarity rarity) => ShopTimerText.Hex(Palette.Rarity((int)rarity));

    // The league's name in capitals, then its division: "LEAGUE 2 D3".
    private static string LeagueFullName()
    {
        var league = (int)(UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4);
        var loc = Localiser.Current;
        return loc.GetUpper("LeagueName." + league.ToString(CultureInfo.InvariantCulture)) + " D" + LeagueUpService.Instance.Division.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Swaps the single picture for the fan of three. The copies get the sprite even when the fan
    /// is hidden, as inactive images are included in the search.
    /// </summary>
    private void ShowPack(bool pack, Sprite? picture)
    {
        booster?.SceneObject.SetActive(!pack);
        if (blueprintPack is null)
        {
            return;
        }

        blueprintPack.SetActive(pack);
        foreach (var copy in blueprintPack.GetComponentsInChildren<Image>(includeInactive: true))
        {
            copy.Sprite = picture;
        }
    }

    /// <summary>
    /// An empty text hides the bubble's whole panel, the label's parent, and shortens the frame
    /// from 1180 to 1180 - 250 - 20 = 910.
    /// </summary>
    private void SetBubble(string text, TextAlignment alignment)
    {
        if (bubbleText is { } bubble)
        {
            bubble.Alignment = alignment;
            bubble.Text = text;
            bubble.Transform.Parent?.SceneObject.SetActive(text.Length > 0);
        }

        // Without its bubble the frame ends under the text instead of keeping the bubble's band.
        FrameSize = new Vector2(FrameSize.X, text.Length > 0 ? FullHeight : FullHeight - BubbleHeight - BubbleGap);
        // The new FrameSize is set first, since the fitting is asked for this popup right after.
        PopupController.Instance?.FitFrame(this);
    }

    /// <summary>
    /// The bubble spans 730 to 980 from the top, which leaves 200 units under it in the full frame.
    /// </summary>
    private const float FullHeight = 1180f, BubbleTop = 730f, BubbleHeight = 250f, BubbleGap = 20f;

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<BoosterContentPopup>(holder, "Shop.Boosters", null, "Shop.Buy", new Vector2(960f, FullHeight), "Text/CASH");
        popup.MainImage!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(300f, 400f), new Vector2(0.5f, 1f));
        // Both fields point to one image, so Refresh gives it the sprite through MainImage and
        // ShowPack hides it through booster.
        popup.booster = popup.MainImage;

        // A pack of blueprint boosters: three blisters fanned out where the single one stands.
        var pack = UiFactory.Element(holder, "Blueprint Pack");
        pack.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(520f, 400f), new Vector2(0.5f, 1f));
        for (var i = 0; i < 3; i++)
        {
            var copy = UiFactory.Image(pack, "Booster " + i.ToString(CultureInfo.InvariantCulture), Color.White);
            copy.PreserveAspect = true;
            copy.RaycastTarget = false;
            // For i = 0, 1, 2 the copies stand at x = -120, 0, 120, the outer two 16 lower, and
            // turn by 0.14, 0 and -0.14 radians, about 8 degrees either way.
            copy.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 120f, i == 1 ? 0f : -16f), new Vector2(260f, 350f), new Vector2(0.5f, 0.5f));
            copy.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (1 - i) * 0.14f);
        }

        // The middle blister in front.
        pack.Transform.GetChild(1).SiblingIndex = 2;
        popup.blueprintPack = pack.SceneObject;
        pack.SceneObject.SetActive(false);

        popup.subtitle = PopupLayout.Line(holder, "League", -560f, 34f, Palette.TextMuted);
        // The height works out at 1180 - 470 - 620 = 90, so the text ends at 710, one BubbleGap
        // above the bubble. Changing FullHeight alone would break that spacing.
        popup.MainText!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(960f - 112f, FullHeight - 470f - 620f), new Vector2(0.5f, 1f));
        popup.MainText.Alignment = TextAlignment.MiddleCenter;

        var bubble = UiFactory.Image(holder, "Bubble", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        bubble.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BubbleTop), new Vector2(960f - 192f, BubbleHeight), new Vector2(0.5f, 1f));
        popup.bubbleText = UiFactory.Label(bubble, "Text", string.Empty, 36f, Palette.Text, TextAlignment.MiddleCenter);
        popup.bubbleText.Bold = true;
        popup.bubbleText.Wrap = false;
        popup.bubbleText.RectTransform.Stretch(32f, 16f, 32f, 16f);
        // Refresh rebuilds the groups in this list, so a holder left out would not be laid out
        // again after its text changes.
        popup.layoutGroups.Add(holder);
        popup.ConfirmButton!.GetComponent<Image>()!.Color = Palette.Secondary;
        return popup;
    }
}
