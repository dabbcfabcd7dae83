using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;

namespace Pitlane.Game.Hq.Shop;

/// <summary>
/// Too little of a currency: how much is missing and three of the shop's packs of that currency,
/// starting from the smallest pack that covers the gap; the pack tiles buy as the shop's do. When
/// none of those packs can be bought here (credit packs are sold for money, which this edition
/// does not take), the popup says where that currency is earned instead of offering dead tiles.
/// </summary>
public sealed class NotEnoughCurrencyPopup : PopupInfo
{
    public List<ShopItemController> shopButtons = [];
    public Color cashPromoColor = Palette.Cash;
    public Color creditsPromoColor = Palette.Credits;
    public int offset;

    public void SetNotEnoughCash(int missing) => Show(EconomyService.Soft, missing);

    public void SetNotEnoughCredits(int missing) => Show(EconomyService.Hard, missing);

    private void Show(string wallet, int missing)
    {
        var cash = wallet == EconomyService.Soft;
        if (MainImage is { } image)
        {
            image.Sprite = SpritePackerService.Instance.GetSprite(cash ? "Cash_medium" : "Credit_medium");
            image.Color = Color.White;
        }

        if (Title is { } title)
        {
            title.Text = string.Empty;
        }

        var amount = Localiser.Current.FormatNumber(Math.Max(0, missing)) + (cash ? " <sprite name=\"CASH\">" : " <sprite name=\"CREDITS\">");
        m_packs = true;
        ShowText("Popup.NotEnoughCurrency", amount);

        if (ConfirmButton is { } confirm)
        {
            confirm.OnClick.RemoveAllListeners();
            confirm.OnClick.AddListener(ExitPopup);
        }

        foreach (var button in shopButtons)
        {
            button.SceneObject.SetActive(false);
        }

        // The shop page may never have been shown (a refusal in the race choice or a building):
        // its controller is there all the same and asks for the catalogue while hidden.
        var shop = ShopController.Instance is { } shown && Objects.IsAlive(shown) ? shown : Objects.FindFirst<ShopController>(includeInactive: true);
        if (shop is null)
        {
            return;
        }

        shop.LoadShopData(() =>
        {
            var entries = cash ? shop.cashItems : shop.creditsItems;
            offset = Window(entries.Select(e => e.Amount).ToList(), missing);
            if (!entries.Skip(offset).Take(shopButtons.Count).Any(e => !e.IsForMoney))
            {
                m_packs = false;
                ShowText(cash ? "Popup.NotEnoughCashEarn" : "Popup.NotEnoughCreditsEarn", amount);
                return;
            }

            m_packs = true;
            ShowText("Popup.NotEnoughCurrency", amount);
            for (var i = 0; i < shopButtons.Count && offset + i < entries.Count; i++)
            {
                var tile = shopButtons[i];
                tile.shopController = shop;
                tile.SceneObject.SetActive(true);
                tile.SetData(entries[offset + i]);
                tile.SetPromoColor(cash ? cashPromoColor : creditsPromoColor);
            }
        });
    }

    // The text sits above the pack row, or takes the row's place when there are no packs to show;
    // then the frame shrinks to the text, so no empty band is left where the packs would be.
    private const float PackTextBottom = 760f;
    private const float EarnTextBottom = PopupFitsText.Bottom;
    private const float TextSide = 56f;

    // The popup's title is empty unless its opener names the purchase (a building's slot does, after
    // opening it): without one the picture stands where the title would, and no empty band tops the frame.
    private const float TitleTop = 40f;
    private const float PictureHeight = 160f;
    private const float TitleBand = 100f;
    private const float TextTop = TitleTop + PictureHeight + 20f;

    /// <summary>The frame with the pack row shown and no title.</summary>
    public static readonly Vector2 FullSize = new(1060f, 1080f);

    private bool m_packs = true;
    private bool? m_titled;

    /// <summary>Whether the frame keeps the title's band above the picture.</summary>
    public bool Titled => !string.IsNullOrWhiteSpace(Title?.Text);

    private void ShowText(string key, string amount)
    {
        if (MainText is { } text)
        {
            text.Text = Localiser.Current.Get(key, amount);
        }

        Fit();
    }

    // The opener may write a title after filling the popup, and the title's own localising rewrites
    // it when the popup is shown again: the layout follows whichever the title holds.
    protected override void Update()
    {
        if (m_titled != Titled)
        {
            Fit();
        }
    }

    private void Fit()
    {
        var titled = Titled;
        m_titled = titled;
        var band = titled ? TitleBand : 0f;
        if (MainImage is { } image)
        {
            image.RectTransform.AnchoredPosition = new Vector2(image.RectTransform.AnchoredPosition.X, -(TitleTop + band));
        }

        var full = FullSize.Y + band;
        var height = full;
        if (MainText is { } text)
        {
            text.RectTransform.Stretch(TextSide, m_packs ? PackTextBottom : EarnTextBottom, TextSide, TextTop + band);
            if (!m_packs)
            {
                height = MathF.Min(full, TextTop + band + text.PreferredHeightAt(FullSize.X - (2 * TextSide)) + PopupFitsText.Gap + EarnTextBottom);
            }
        }

        FrameSize = new Vector2(FullSize.X, MathF.Ceiling(height));
        PopupController.Instance?.FitFrame(this);
    }

    /// <summary>
    /// The first pack shown: 0 with fewer than four packs; otherwise the first of the packs 0 to
    /// count - 4 whose amount covers <paramref name="missing"/>, and count - 3 when none does.
    /// </summary>
    public static int Window(IReadOnlyList<int> amounts, int missing)
    {
        if (amounts.Count < 4)
        {
            return 0;
        }

        for (var i = 0; i <= amounts.Count - 4; i++)
        {
            if (amounts[i] >= missing)
            {
                return i;
            }
        }

        return amounts.Count - 3;
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<NotEnoughCurrencyPopup>(holder, "Popup.NotEnoughTitle", null, "Generic.Ok", FullSize, "Text/CASH");
        popup.MainImage!.RectTransform.SizeDelta = new Vector2(200f, PictureHeight);
        popup.Fit();
        var row = UiFactory.Element(holder, "Packs");
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(3 * ShopPageBuilder.TileSize.X + 2 * 16f, ShopPageBuilder.TileSize.Y), new Vector2(0.5f, 0f));
        for (var i = 0; i < 3; i++)
        {
            var tile = ShopPageBuilder.Tile(row, new ShopItemData { ItemId = "Pack" + i, Offer = (int)OfferType.CASH }, Palette.PanelLight);
            tile.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(i * (ShopPageBuilder.TileSize.X + 16f), 0f), ShopPageBuilder.TileSize, new Vector2(0f, 0.5f));
            tile.SceneObject.SetActive(false);
            popup.shopButtons.Add(tile);
        }

        return popup;
    }
}
