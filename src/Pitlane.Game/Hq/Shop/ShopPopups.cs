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

namespace Pitlane.Game.Hq.Shop;

/// <summary>The shop's purchase popups: the daily card, a cash pack and a booster's contents.</summary>
public static class ShopPopups
{
    public const string ConfirmDailyCard = "ConfirmDailyCard";
    public const string CurrencyPack = "CurrencyPack";
    public const string BoosterContent = "BoosterContentPopup";

    public static void RegisterAll()
    {
        PopupController.RegisterTemplate(ConfirmDailyCard, holder => Purchase(holder, "Shop.DAILYCARD"));
        PopupController.RegisterTemplate(CurrencyPack, holder => Purchase(holder, "Shop.CashPacks"));
        PopupController.RegisterTemplate(BoosterContent, BoosterContentPopup.Build);
        PopupController.RegisterTemplate(ShellPopups.NotEnoughCurrency, NotEnoughCurrencyPopup.Build);
        PopupController.RegisterTemplate(Ads.AdStreak.TemplateName, Ads.AdStreak.Build);
        PopupController.RegisterTemplate(Calendar.ConnectionCalendarPopup.TemplateName, Calendar.ConnectionCalendarPopup.Build);
    }

    private static PopupInfo Purchase(RectTransform holder, string titleKey)
    {
        var popup = PopupLayout.Standard<PopupInfo>(holder, titleKey, null, "Shop.Buy", new Vector2(960f, 900f), "Text/CASH");
        popup.MainImage!.RectTransform.SizeDelta = new Vector2(300f, 300f);
        popup.MainText!.RectTransform.Stretch(56f, 190f, 56f, 480f);
        var timer = PopupLayout.Line(holder, "Timer", -700f, 34f, Palette.Warning);
        holder.SceneObject.AddComponent<ShopOfferTimer>().timerText = timer;
        return popup;
    }

    /// <summary>Fills a purchase popup with the row the tile sells.</summary>
    public static void Fill(PopupInfo popup, ShopItemData row, ShopItemController tile)
    {
        var loc = Localiser.Current;
        var price = ShopItemController.PriceText(row);
        if (popup.ConfirmButtonText is { } confirm)
        {
            confirm.Text = price;
        }

        if (popup is BoosterContentPopup contents)
        {
            contents.SetDataAndRefresh(row, tile.shopController ?? ShopController.Instance);
            return;
        }

        var timer = popup.GetComponent<ShopOfferTimer>();
        if (row.Kind == OfferType.CARD)
        {
            var card = UserService.Instance.GetInventoryItem(row.CardId) ?? DatabaseService.Instance.GetItemFromDB(row.CardId);
            if (popup.Title is { } title)
            {
                title.Text = loc.GetUpper(row.Amount == 1 ? "Shop.DAILYCARD" : "Shop.DAILYCARDS");
            }

            if (popup.MainText is { } text)
            {
                text.Text = row.Amount == 1 ? loc.Get("Shop.BuyCard", card?.DisplayName ?? string.Empty) : loc.Get("Shop.BuyCards", row.Amount, card?.DisplayName ?? string.Empty);
            }

            if (popup.MainImage is { } image)
            {
                image.Sprite = SpritePackerService.Instance.GetSprite(row.CardId.ToString(CultureInfo.InvariantCulture));
            }

            if (timer is not null)
            {
                timer.EndDate = TimeService.Instance.NextDailyReset;
                timer.SceneObject.SetActive(true);
                timer.Enabled = true;
            }

            return;
        }

        if (timer is not null)
        {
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
    public DateTime EndDate { get; set; }

    private string m_outer = "{0}";

    protected override void OnEnable() => m_outer = ShopTimerText.Outer(localizationKey, timerText?.Color ?? Palette.Text);

    protected override void Update()
    {
        if (timerText is { } label)
        {
            label.Text = ShopTimerText.Format(EndDate - TimeService.Instance.GetTime(), m_outer, formatMode);
        }
    }
}

/// <summary>A booster's picture, league, price and what it holds at the player's league.</summary>
public sealed class BoosterContentPopup : PopupInfo
{
    public Label? subtitle;
    public Label? bubbleText;
    public ShopItemData? _data;

    public void SetDataAndRefresh(ShopItemData data, ShopController? shop)
    {
        _data = data;
        var loc = Localiser.Current;
        if (Title is { } title)
        {
            title.Text = data.IsDaily ? BoosterNameToLocString.Get(data.BoosterId).ToUpperInvariant() : loc.GetUpper("Shop." + data.Name);
        }

        if (MainImage is { } image)
        {
            image.Sprite = BoosterNameToSprite.Get(data.BoosterId);
            image.Color = Color.White;
        }

        var league = UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4;
        if (subtitle is { } sub)
        {
            sub.Text = loc.Get("Shop.BoosterLeague", LeagueName(league));
        }

        var lines = new List<string>();
        var total = shop?.CardsInBooster("TOTAL", data.BoosterId) ?? 0;
        var packs = Math.Max(1, data.Amount);
        lines.Add(loc.Get("Shop.BoosterTotal", total * packs) + " <sprite name=\"CARDCOUNT\">");
        foreach (var (rarity, _) in BoosterContents.RarityKeys)
        {
            var count = (shop?.CardsInBooster(rarity.ToString(), data.BoosterId) ?? 0) * packs;
            if (count > 0)
            {
                var hex = ShopTimerText.Hex(Palette.Rarity((int)rarity));
                lines.Add("<color=#" + hex + ">" + count + " × " + loc.Get("Shop.Rarity" + rarity) + "</color>");
            }
        }

        if (MainText is { } text)
        {
            text.Text = string.Join("\n", lines);
        }
    }

    private static string LeagueName(LeagueType league) => league switch
    {
        LeagueType.LEAGUE_LEGEND => "Legend",
        LeagueType.DEFAULT => "4",
        _ => ((int)league).ToString(CultureInfo.InvariantCulture),
    };

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<BoosterContentPopup>(holder, "Shop.Boosters", null, "Shop.Buy", new Vector2(960f, 1180f), "Text/CASH");
        popup.MainImage!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(300f, 400f), new Vector2(0.5f, 1f));
        popup.subtitle = PopupLayout.Line(holder, "League", -560f, 34f, Palette.TextMuted);
        popup.MainText!.RectTransform.Stretch(56f, 190f, 56f, 640f);
        popup.MainText.Alignment = TextAlignment.UpperCenter;
        popup.ConfirmButton!.GetComponent<Image>()!.Color = Palette.Secondary;
        return popup;
    }
}
