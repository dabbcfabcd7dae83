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
        ShowText("Popup.NotEnoughCurrency", amount, PackTextBottom);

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
                ShowText(cash ? "Popup.NotEnoughCashEarn" : "Popup.NotEnoughCreditsEarn", amount, EarnTextBottom);
                FitFrame(MainText is { } earn ? TextTop + earn.PreferredHeightAt(FullSize.X - (2 * TextSide)) + PopupFitsText.Gap + EarnTextBottom : FullSize.Y);
                return;
            }

            ShowText("Popup.NotEnoughCurrency", amount, PackTextBottom);
            FitFrame(FullSize.Y);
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
    private const float TextTop = 320f;
    private const float TextSide = 56f;

    /// <summary>The frame with the pack row shown.</summary>
    public static readonly Vector2 FullSize = new(1060f, 1180f);

    private void FitFrame(float height)
    {
        FrameSize = new Vector2(FullSize.X, MathF.Min(FullSize.Y, MathF.Ceiling(height)));
        PopupController.Instance?.FitFrame(this);
    }

    private void ShowText(string key, string amount, float bottom)
    {
        if (MainText is { } text)
        {
            text.Text = Localiser.Current.Get(key, amount);
            text.RectTransform.Stretch(TextSide, bottom, TextSide, TextTop);
        }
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
        popup.MainImage!.RectTransform.SizeDelta = new Vector2(200f, 160f);
        popup.MainText!.RectTransform.Stretch(TextSide, PackTextBottom, TextSide, TextTop);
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
