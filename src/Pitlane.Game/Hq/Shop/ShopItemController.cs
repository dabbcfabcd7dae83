/*
 * Draws a shop row on a tile and carries a tap on it through to payment and delivery. SetData
 * stores the row and UpdateDisplay paints it, and can paint it again later over the old state. A
 * tap enters BuyItem, which either goes straight to PurchaseConfirmed or opens a popup whose
 * button leads there through ConfirmFromPopup. PurchaseConfirmed takes the price first and
 * delivers after, so a booster draw that fails comes back through Refund. Whether a daily row is
 * sold rests on the user's boughtOffers counters, which the ShopController raises and lowers and
 * this tile reads.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shop;

/// <summary>
/// One shop tile: draws its row (picture, amount, price with its currency, promotion, bought and
/// level marks) and sells it. The balance is read again when the purchase is confirmed, a short
/// one opens the not-enough popup, and a booster whose draw fails is paid back.
/// </summary>
public sealed class ShopItemController : Component
{
    /// <summary>
    /// The limit itself is still ignored: a tap exactly 1 second after the last accepted one does
    /// nothing.
    /// </summary>
    public const float TapGuardSeconds = 1f;

    public ShopItemData? data;
    /// <summary>
    /// ShopController.LoadShopItems sets this before SetData, because drawing reads card counts and
    /// minimum levels from it. While it is null the tile shows 0 cards and no level lock, whereas
    /// buying and refunding fall back to ShopController.Instance.
    /// </summary>
    public ShopController? shopController;

    // Set by the builder.
    public Label? title;
    public Label? cost;
    public Label? amount;
    public Label? amountFlagText;
    public Label? alreadyPurchasedText;
    public Label? levelLockText;
    public Label? promoValue;
    public Label? unavailableText;
    public Image? image;
    public Image? amountFlagImage;
    public Image? background;
    public Image? priceBackground;
    public RectTransform? amountFlagRect;
    public SceneObject? alreadyPurchased;
    public SceneObject? levelLock;
    public SceneObject? promoObject;
    public SceneObject? unavailable;
    public Button? button;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite on the first tap, so that tap passes the
    /// guard even at game time 0.
    /// </summary>
    public float lastClickTime = float.NegativeInfinity;
    /// <summary>
    /// The colours to return to after a free row or a redraw has changed them. Awake and
    /// RememberDefaults replace these palette values with the template's own.
    /// </summary>
    private Color m_defaultBackground = Palette.Panel;
    private Color m_defaultPrice = Palette.Secondary;

    /// <summary>The colour of a free price.</summary>
    public static Color FreePriceBackgroundColor => Palette.Success;

    public string Template => data is null ? string.Empty : ShopController.TemplateOf(data);

    /// <summary>
    /// Only daily rows can be bought out; other rows stay on sale after each purchase.
    /// </summary>
    public bool IsBought => data is { } row && row.IsDaily && Bought(row.DailyIndex);

    /// <summary>
    /// Without a user the level counts as 1, and without a controller the minimum is 0, which locks
    /// nothing.
    /// </summary>
    public bool IsLocked => data is { } row && row.IsDaily && (UserService.Instance.User?.level ?? 1) < (shopController?.MinLevel(row.DailyIndex) ?? 0);

    public void SetData(ShopItemData row)
    {
        data = row;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        if (data is not { } row)
        {
            return;
        }

        var loc = Localiser.Current;
        // Each kind below fills only some of these, so they are cleared first; otherwise a redraw
        // could keep text or a flag from the previous row.
        SetText(title, string.Empty);
        SetText(amount, string.Empty);
        amountFlagRect?.SceneObject.SetActive(false);
        switch (row.Kind)
        {
            case OfferType.SPECIAL_OFFER:
                SetText(title, loc.Get("Shop." + row.Name));
                SetPicture(row.SpriteId);
                break;
            case OfferType.CARD:
                var card = Card(row.CardId);
                SetText(title, card?.DisplayName ?? string.Empty);
                SetPicture(row.CardId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                SetAmountFlag(row.Amount, card?.cardRarity);
                break;
            case OfferType.BOOSTER:
                SetText(title, row.IsDaily ? BoosterNameToLocString.Get(row.BoosterId) : loc.Get("Shop." + row.Name, row.Amount));
                // This is 0 until the booster contents arrive; the controller then calls
                // UpdateDisplay on its tiles and the real count appears.
                var total = shopController?.CardsInBooster("TOTAL", row.BoosterId) ?? 0;
                if (row.IsBlueprint)
                {
                    // The count covers the whole pack: 4 cards in a booster and an amount of 3
                    // give 12. An amount of 0 is counted as one booster.
                    SetText(amount, loc.Get("Shop.BlueprintContent", total * Math.Max(1, row.Amount)));
                    if (row.Amount > 1)
                    {
                        // The flag shows the boosters beyond the first, so an amount of 3 reads
                        // "+2".
                        amountFlagRect?.SceneObject.SetActive(true);
                        SetText(amountFlagText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}<sprite name=\"CARDCOUNT\">", row.Amount - 1));
                    }
                }
                else
                {
                    SetText(amount, total + "<sprite name=\"CARDCOUNT\"> ");
                }

                if (image is { } picture)
                {
                    picture.Sprite = BoosterNameToSprite.GetSmall(row.BoosterId);
                    picture.Color = Color.White;
                }

                break;
            case OfferType.CREDITS:
            case OfferType.CASH:
                SetText(title, loc.Get("Shop." + row.Name));
                SetPicture(row.SpriteId);
                SetText(amount, loc.FormatNumber(row.Amount) + (row.Kind == OfferType.CREDITS ? " <sprite name=\"CREDITS\">" : " <sprite name=\"CASH\">"));
                break;
        }

        // Tested before the free case, so a row sold for money shows a dash whatever its cost
        // says.
        if (row.IsForMoney)
        {
            SetText(cost, "-");
        }
        else if (row.IsFree)
        {
            SetText(cost, loc.GetUpper("Shop.Free"));
            if (priceBackground is { } free)
            {
                free.Color = FreePriceBackgroundColor;
            }

            if (background is { } back)
            {
                back.Color = Palette.PanelLight;
            }
        }
        else
        {
            SetText(cost, PriceText(row));
            if (priceBackground is { } paid)
            {
                // Both colours are put back explicitly because the same tile may have been painted
                // as free before.
                paid.Color = m_defaultPrice;
            }

            if (background is { } back)
            {
                back.Color = m_defaultBackground;
            }
        }

        var forMoney = row.IsForMoney;
        unavailable?.SetActive(forMoney);
        SetText(unavailableText, forMoney ? loc.Get("Shop.NotAvailable") : string.Empty);
        if (row.IsDaily)
        {
            // Drawing a daily row can lengthen the user's own boughtOffers list. The new entries
            // are 0, so nothing becomes bought by it.
            PadBought(row.DailyIndex);
            // Has to follow the price colouring above: a collected free offer gets its normal
            // background back here, and the free branch would otherwise paint over it.
            ShowAlreadyPurchased(Bought(row.DailyIndex));
            ShowLevelLock(shopController?.MinLevel(row.DailyIndex) ?? 0);
        }
        else
        {
            alreadyPurchased?.SetActive(false);
            levelLock?.SetActive(false);
        }

        promoObject?.SetActive(row.Promo > 0);
        SetText(promoValue, row.Promo > 0 ? loc.Get("Shop.Promo", row.Promo) : string.Empty);
    }

    /// <summary>The price: the cost with thousands separators and its currency's icon.</summary>
    public static string PriceText(ShopItemData row) =>
        Localiser.Current.FormatNumber(row.Cost) + " <sprite name=\"" + row.Currency + "\">";

    /// <summary>"x" and the amount on a flag 85 units wide below 10, 105 from 10, in the rarity's colour.</summary>
    public void SetAmountFlag(int count, CardRarity? rarity)
    {
        // The three parts are used together; with one missing, the flag stays hidden as
        // UpdateDisplay left it.
        if (amountFlagText is null || amountFlagRect is null || amountFlagImage is null)
        {
            return;
        }

        amountFlagRect.SceneObject.SetActive(true);
        amountFlagText.Text = "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Two digits need the wider flag: 9 gives 85 and 10 gives 105. The height is kept.
        amountFlagRect.SizeDelta = new Vector2(count < 10 ? 85f : 105f, amountFlagRect.SizeDelta.Y);
        amountFlagImage.Color = rarity is { } r ? Palette.Rarity((int)r) : Color.White;
    }

    /// <summary>
    /// Passing false only hides the mark. The background and the text are not restored, so undoing
    /// a purchase needs a full UpdateDisplay.
    /// </summary>
    public void ShowAlreadyPurchased(bool isPurchased)
    {
        alreadyPurchased?.SetActive(isPurchased);
        if (isPurchased && data is { } row)
        {
            if (background is { } back)
            {
                back.Color = m_defaultBackground;
            }

            SetText(alreadyPurchasedText, Localiser.Current.GetUpper(row.IsFree ? "Shop.Collected" : "Shop.AlreadyPurchased"));
        }
    }

    public void ShowLevelLock(int unlockLevel)
    {
        // Reaching the level is enough: level 5 opens an offer that asks for 5. IsLocked makes the
        // same comparison, so the mark and the refusal in BuyItem agree.
        var locked = (UserService.Instance.User?.level ?? 1) < unlockLevel;
        levelLock?.SetActive(locked);
        if (locked)
        {
            SetText(levelLockText, Localiser.Current.Get("LevelProgression.Level", unlockLevel));
        }
    }

    public void SetPromoColor(Color color)
    {
        if (promoObject?.GetComponent<Image>() is { } promo)
        {
            promo.Color = color;
        }
    }

    /// <summary>
    /// The tile's button. Taps within a second of the last are ignored; a bought, level-locked or
    /// for-money row is not sold. Priced cards, boosters and cash packs ask for confirmation first.
    /// </summary>
    public void BuyItem()
    {
        if (data is not { } row)
        {
            return;
        }

        var now = Time.GameTime;
        if (now - lastClickTime <= TapGuardSeconds)
        {
            return;
        }

        // Set before the checks below, so a refused tap also starts the pause. Ignored taps return
        // earlier and do not extend it.
        lastClickTime = now;
        if (row.IsForMoney)
        {
            BackendEnvironment.Log.Warning("Shop: " + row.ItemId + " is sold for money, which this edition does not take");
            return;
        }

        if (IsBought || IsLocked)
        {
            BackendEnvironment.Log.Warning("Shop: " + row.ItemId + (IsBought ? " is already bought today" : " is locked until a higher level"));
            return;
        }

        var balance = Balance(row);
        // Cards, boosters and cash packs still open their popup when the balance is short, and
        // ConfirmFromPopup tests it there. The kinds left here skip the popup, so they are tested
        // now. A priced row without a wallet has balance 0 and is refused.
        if (balance < row.Cost && row.Kind is not (OfferType.CARD or OfferType.BOOSTER or OfferType.CASH))
        {
            OpenNotEnoughCurrencyPopup();
            return;
        }

        SoundManager.Instance.PlaySoundOK();
        // Free rows of any kind, special offers and credits are bought on the tap itself.
        if (row.IsFree || row.Kind is OfferType.SPECIAL_OFFER or OfferType.CREDITS)
        {
            PurchaseConfirmed();
            return;
        }

        var (template, itemName) = row.Kind switch
        {
            OfferType.CARD => (ShopPopups.ConfirmDailyCard, "Daily card"),
            OfferType.BOOSTER => (ShopPopups.BoosterContent, row.BoosterId + " Booster"),
            _ => (ShopPopups.CurrencyPack, string.Empty),
        };
        var popup = PopupController.Ensure().OpenPanel(template, false, true, true);
        // Without a popup there is nothing to confirm with, so nothing is bought.
        if (popup is null)
        {
            return;
        }

        ShopPopups.Fill(popup, row, this);
        if (popup.ConfirmButton is { } confirm)
        {
            // Only this tile's handler may stay on the button; one left from another tile would
            // run on the same click and buy that row too.
            confirm.OnClick.RemoveAllListeners();
            confirm.OnClick.AddListener(ConfirmFromPopup);
        }

        if (row.Kind != OfferType.CASH)
        {
            BackendEnvironment.Analytics.SendEvent("purchase_popup", [new("item_name", itemName), new("currency", row.Currency), new("currency_amount", row.Cost)]);
        }
    }

    /// <summary>The confirm button of a purchase popup: closes it, then buys or, short of currency now, opens the not-enough popup.</summary>
    public void ConfirmFromPopup()
    {
        // Closed before the balance test, so that the close cannot hit the not-enough popup opened
        // below.
        PopupController.Instance?.ClosePopup();
        // The balance may have changed while the popup was open, so the result from BuyItem is not
        // reused.
        if (data is { } row && Balance(row) < row.Cost)
        {
            OpenNotEnoughCurrencyPopup();
            return;
        }

        PurchaseConfirmed();
    }

    public void CheckCardPrice() => ConfirmFromPopup();

    /// <summary>Pays (the balance read now) and delivers. Nothing happens while the backend is unreachable.</summary>
    public void PurchaseConfirmed()
    {
        // Repeats the checks of BuyItem because the confirm button arrives here without them,
        // possibly much later. It also stops a second confirmation of a daily row, whose counter
        // is already raised.
        if (data is not { } row || row.IsForMoney || IsBought || IsLocked)
        {
            return;
        }

        // Must stay ahead of the payment, so that an unreachable backend costs the player nothing.
        if (!LoadingService.Instance.IsGSAvailable())
        {
            return;
        }

        var wallet = row.Wallet;
        var economy = EconomyService.Instance;
        if (!row.IsFree)
        {
            // The price is taken here, before delivery. A priced row with no wallet ends in the
            // same popup as a refused payment.
            if (wallet is null || !economy.BuyItem(wallet, row.Cost))
            {
                OpenNotEnoughCurrencyPopup();
                return;
            }
        }

        var ui = UIService.Instance;
        switch (row.Kind)
        {
            case OfferType.SPECIAL_OFFER:
                break;
            case OfferType.CARD:
                // The card id is queued once per copy, so an amount of 3 queues it three times.
                // Enumerable.Repeat throws on a negative count, hence the floor of 0.
                ui?.PackOpeningPanel.AddIndividualCardsToQueue([.. Enumerable.Repeat(row.CardId, Math.Max(0, row.Amount))]);
                break;
            case OfferType.BOOSTER:
                var panel = ui?.PackOpeningPanel;
                // Both callbacks hold the row that was paid for, so a tile given other data in the
                // meantime still reports or refunds the right one.
                BundleService.Instance.DrawBooster(row.BoosterId, (ids, name) =>
                {
                    SendPurchaseEvent(row);
                    panel?.AddBoosterToQueue(ids, name);
                }, _ => Refund(row));
                break;
            case OfferType.CREDITS:
                if (row.ItemId.StartsWith(ShopItemData.DailyPrefix + "0", StringComparison.Ordinal))
                {
                    economy.AddCash(EconomyService.Hard, row.Amount, false, true);
                }

                break;
            case OfferType.CASH:
                economy.AddCash(EconomyService.Soft, row.Amount, false, true);
                break;
            default:
                BackendEnvironment.Log.Error("Unknown OfferType \"" + row.Offer + "\", can't purchase this shop item");
                break;
        }

        // The counter is raised without waiting for the booster's cards, which keeps a daily
        // booster from being bought again during the draw. Refund lowers it if the draw fails.
        if (row.IsDaily)
        {
            (shopController ?? ShopController.Instance)?.OnBuyDailyOffer(row.DailyIndex);
            ShowAlreadyPurchased(true);
        }

        UserService.Instance.UpdateCurrency();
        // Boosters send this event from the draw callback above; sending it here as well would
        // count them twice.
        if (row.Kind != OfferType.BOOSTER)
        {
            SendPurchaseEvent(row);
        }

        // Requested after the daily counter has changed, so the save can include it.
        UserService.Instance.RequestSaveUserToGS();
    }

    // A booster counts as sold once its cards are drawn; a refunded one is not a purchase.
    private void SendPurchaseEvent(ShopItemData row)
    {
        if (row.IsFree || row.Kind == OfferType.CREDITS)
        {
            return;
        }

        // The number is the tile's place in its section, counted from 1. Daily boosters and
        // currency share that section, so a card behind one other tile is "Daily Card 2" even if
        // it is the first card.
        var itemName = row.Kind == OfferType.CARD ? "Daily Card " + (SiblingIndex() + 1) : row.Kind + " " + row.Name;
        List<KeyValuePair<string, object>> parameters = [new("currency", row.Currency), new("currency_amount", row.Cost), new("item_name", itemName)];
        if (row.Kind == OfferType.CARD)
        {
            parameters.Add(new("card_item_id", row.CardId));
        }

        BackendEnvironment.Analytics.SendEvent("purchase_item", parameters);
    }

    /// <summary>A booster that could not be drawn: the price goes back, a daily offer is buyable again, and the player is told.</summary>
    private void Refund(ShopItemData row)
    {
        // A free row paid nothing, so nothing goes back.
        if (!row.IsFree && row.Wallet is { } wallet)
        {
            EconomyService.Instance.AddCash(wallet, row.Cost, false, false);
        }

        if (row.IsDaily)
        {
            (shopController ?? ShopController.Instance)?.OnRefundDailyOffer(row.DailyIndex);
            // Redraws only while the tile still shows the refunded row; the full redraw removes
            // the bought mark and restores the colours.
            if (data == row)
            {
                UpdateDisplay();
            }
        }

        UserService.Instance.UpdateCurrency();
        UserService.Instance.RequestSaveUserToGS();
        UIService.Instance?.OpenMessageBox(Localiser.Current.Get("Shop.Refunded"), Localiser.Current.Get("Generic.Ok"), true, null, true);
    }

    public void OpenNotEnoughCurrencyPopup()
    {
        if (data is not { } row)
        {
            return;
        }

        BackendEnvironment.Analytics.SendEvent("not_enough_currency", [new("item_name", row.Kind == OfferType.CARD ? "Daily Card" : row.Kind.ToString())]);
        var wallet = row.Wallet ?? EconomyService.Soft;
        // Passes the missing sum, not the price: a cost of 500 with 120 in the wallet gives 380. A
        // row without a wallet is treated as Soft currency.
        Shell.Popups.ShellPopups.NotEnough(wallet, row.Cost - EconomyService.Instance.GetCurrency(wallet));
    }

    /// <summary>
    /// A row without a wallet reads as 0, so any cost above 0 counts as short.
    /// </summary>
    public static int Balance(ShopItemData row) => row.Wallet is { } wallet ? EconomyService.Instance.GetCurrency(wallet) : 0;

    protected override void Awake()
    {
        if (background is { } back)
        {
            m_defaultBackground = back.Color;
        }

        if (priceBackground is { } price)
        {
            m_defaultPrice = price.Color;
        }
    }

    /// <summary>Remembers the template's colours once the builder has set them.</summary>
    public void RememberDefaults()
    {
        // Must run before the tile is first drawn: after a free row has been painted, the free
        // colours would be stored as the defaults.
        if (background is { } back)
        {
            m_defaultBackground = back.Color;
        }

        if (priceBackground is { } price)
        {
            m_defaultPrice = price.Color;
        }

        // Every call adds the listener again, so call this once per tile.
        button?.OnClick.AddListener(BuyItem);
    }

    /// <summary>
    /// The player's own copy comes first; a card not in the inventory is looked up in the database.
    /// </summary>
    private static Item? Card(int id) =>
        UserService.Instance.GetInventoryItem(id) ?? DatabaseService.Instance.GetItemFromDB(id);

    /// <summary>
    /// No user, a negative index or a list too short all read as not bought.
    /// </summary>
    private static bool Bought(int index) =>
        UserService.Instance.User is { } user && index >= 0 && index < user.boughtOffers.Count && user.boughtOffers[index] > 0;

    private static void PadBought(int index)
    {
        if (UserService.Instance.User is not { } user || index < 0)
        {
            return;
        }

        // Fills up to and including the index: with 6 entries and index 7, two zeros are added.
        while (user.boughtOffers.Count <= index)
        {
            user.boughtOffers.Add(0);
        }
    }

    private int SiblingIndex()
    {
        var parent = SceneObject.Transform.Parent;
        if (parent is null)
        {
            return 0;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (ReferenceEquals(parent.GetChild(i), SceneObject.Transform))
            {
                return i;
            }
        }

        // A tile not found under its parent counts as first, as does one without a parent.
        return 0;
    }

    private void SetPicture(string spriteId)
    {
        // An empty id keeps the picture already shown.
        if (image is { } picture && !string.IsNullOrEmpty(spriteId))
        {
            picture.Sprite = SpritePackerService.Instance.GetSprite(spriteId);
            picture.Color = Color.White;
        }
    }

    /// <summary>
    /// Labels are optional, so a template without one simply skips that text.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
