/*
 * Fills a compact tile from a card: SetItem for a card to show as held, SetUnobtainedItem for one
 * the player lacks, SetAsEmpty for a slot without a card. The first two write the labels and then
 * call SetUpgradable, which has the last word on the strip colour and the price icon, so it must
 * stay after them. UpdateInformation is the lighter refresh the base handlers run when the shown
 * card is added or upgraded. A placement begun through ToggleReplaceable ends in the
 * OnCardPlacementDone handler. The widgets are nullable, and a missing one is skipped.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The compact card tile of the mini inventory: name, level, picture and the upgrade price in a
/// strip coloured locked, upgradable or plain; a card the player lacks is greyed.
/// </summary>
public sealed class AltItemController : AbstractItemController
{
    /// <summary>
    /// Grey for the picture of a card not owned; SetItem passes white instead, so a reused tile
    /// loses the grey.
    /// </summary>
    public static readonly Color UnownedTint = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>The icons of the price strip: upgrades are paid in cash, a livery is bought with credits.</summary>
    public const string CashIcon = GeneratedArt.TextSpriteFolder + "CASH";
    public const string CreditsIcon = GeneratedArt.TextSpriteFolder + "CREDITS";

    /// <summary>
    /// Its parent object is switched on and off as a whole, so whatever shares that parent goes
    /// with it.
    /// </summary>
    public Label? costText;
    public SceneObject? costImage;
    public SceneObject? lockImage;
    public SceneObject? lockedOverlay;
    public Color lockedColor = Palette.PanelBorder;
    public Color unlockedColor = Palette.PanelLight;
    public Color upgradableColor = Palette.Success;

    /// <summary>
    /// The base call comes first: it rejects a null card and raises Changed, so listeners run
    /// before the labels below are written.
    /// </summary>
    public override void SetItem(Item card, bool viewOnly = false, bool canSwap = false)
    {
        base.SetItem(card, viewOnly, canSwap);
        var owned = UserService.Instance.HasItem(card.id);
        if (cardName is { } name)
        {
            // Without a separate level label the name carries the level: a card "X" at level 3
            // reads "X", the short level word, then 3. This uses card.level, while the separate
            // label takes its number from FakeCardLevel.
            name.Text = cardLevel is null
                ? (card.Name ?? string.Empty) + " " + Localiser.Current.GetUpper("Generic.LevelShort") + " " + card.level.ToString(CultureInfo.InvariantCulture)
                : card.Name ?? string.Empty;
        }
        if (cardLevel is { } level)
        {
            level.Text = FakeCardLevel.GetFakeLevel(card).ToString(CultureInfo.InvariantCulture);
            level.Color = Color.White;
        }
        costImage?.SetActive(!card.IsMaxLevel);
        lockImage?.SetActive(false);
        // The overlay marks an owned card that cannot be upgraded at the moment.
        lockedOverlay?.SetActive(owned && !card.IsUpgradable);
        if (card.itemType == InventoryItem.CAR)
        {
            // A car shows the price strip just while it is not owned; other card types leave the
            // strip's visibility alone.
            progressBackground?.SceneObject.SetActive(!owned);
            costText?.Transform.Parent?.SceneObject.SetActive(!owned);
        }
        if (costText is { } cost)
        {
            cost.Text = card.IsMaxLevel ? Localiser.Current.GetUpper("Generic.MAX") : card.Cost.ToString("N0", Localiser.Current.Culture);
        }
        CostIcon(CashIcon);
        SetPicture(card, Color.White);
        // A stored 1 means new; a tap on a card flagged isNew stores 2 through MarkSeen, so the
        // mark stays off at the next fill.
        newImage?.SetActive(LocalSettingsKeys.CardSeen(card.id).Get() == 1);
        SetUpgradable(card, true);
        UpdateCardUse(card);
    }

    /// <summary>Paints the price strip: locked when not owned, upgradable, or plain (then without a price).</summary>
    public void SetUpgradable(Item card, bool isObtained)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Switched on for the locked and upgradable looks; the plain look switches it off again
        // below.
        costImage?.SetActive(true);
        if (progressBackground is not { } strip)
        {
            return;
        }
        if (!isObtained)
        {
            strip.Color = lockedColor;
        }
        else if (card.IsUpgradable)
        {
            strip.Color = upgradableColor;
        }
        else
        {
            strip.Color = unlockedColor;
            costImage?.SetActive(false);
            if (costText is { } cost)
            {
                cost.Text = string.Empty;
            }
        }
    }

    public override void SetUnobtainedItem(Item card, bool viewOnly = false, bool canSwap = false)
    {
        ArgumentNullException.ThrowIfNull(card);
        item = card;
        hasItem = true;
        if (cardName is { } name)
        {
            name.Text = card.Name ?? string.Empty;
        }
        if (cardLevel is { } level)
        {
            level.Text = string.Empty;
        }
        // Brings back the strip and price that SetItem hides for an owned car, in case the tile is
        // refilled.
        costText?.Transform.Parent?.SceneObject.SetActive(true);
        progressBackground?.SceneObject.SetActive(true);
        // A livery the team lacks is not upgraded but bought, for credits, at the customization screen's price.
        var livery = card.itemType == InventoryItem.LIVERY;
        if (costText is { } cost)
        {
            cost.Text = (livery ? Customization.ValidationPopup.Price : card.Cost).ToString("N0", Localiser.Current.Culture);
        }
        CostIcon(livery ? CreditsIcon : CashIcon);
        // MarkSeen reacts to isNew, so the stored state is copied to the card for the tap to clear
        // it.
        card.isNew = LocalSettingsKeys.CardSeen(card.id).Get() == 1;
        newImage?.SetActive(card.isNew);
        SetUpgradable(card, false);
        lockImage?.SetActive(false);
        lockedOverlay?.SetActive(false);
        SetPicture(card, UnownedTint);
    }

    private void CostIcon(string sprite)
    {
        if (costImage?.GetComponent<Image>() is { } icon)
        {
            icon.SpritePath = sprite;
        }
    }

    public override void SetAsEmpty(string message, Item? expecteditem, bool canSwap)
    {
        // Children are hidden before the base raises Changed, so listeners find the tile already
        // blank.
        HideAll();
        base.SetAsEmpty(message, expecteditem, canSwap);
    }

    public override void SetAsEmpty(AbstractItemController? slotWidget)
    {
        HideAll();
        base.SetAsEmpty(slotWidget);
    }

    /// <summary>
    /// Switches off the direct children; the tile's own object stays active.
    /// </summary>
    private void HideAll()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(false);
        }
    }

    public override void UpdateInformation()
    {
        if (item is not { } card)
        {
            return;
        }
        if (cardLevel is { } level)
        {
            level.Text = FakeCardLevel.GetFakeLevel(card).ToString(CultureInfo.InvariantCulture);
        }
        if (costText is { } cost)
        {
            cost.Text = card.IsMaxLevel ? Localiser.Current.GetUpper("Generic.MAX") : card.Cost.ToString("N0", Localiser.Current.Culture);
        }
        costImage?.SetActive(card.IsUpgradable && !card.IsMaxLevel);
        UpdateCardUse(card);
    }

    public override void Handle(OnCardPlacementDone eventData)
    {
        // With tiles for slots 1 and 2 both offered, a placement into slot 2 ends the offer on
        // both, but only tile 2 calls back.
        if (usedForPlacement)
        {
            usedForPlacement = false;
            WireButtons();
            if (SlotCallBack is { } callBack && eventData is not null && eventData.PlacementSlot == slotID && item is { } card)
            {
                // Cleared before the call, so it runs once and a callback that offers the tile
                // again keeps its new callback.
                SlotCallBack = null;
                callBack(card);
            }
        }
        StopFeedback();
    }

    private void SetPicture(Item card, Color tint)
    {
        if (cardImage is { } picture)
        {
            // The sprite's name is the icon id in plain digits, so id 42 asks for "42".
            picture.Sprite = SpritePackerService.Instance.GetSprite(card.iconId.ToString(CultureInfo.InvariantCulture));
            picture.Color = tint;
        }
    }
}
