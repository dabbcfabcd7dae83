/*
 * Fills one card tile and keeps its looks apart: a card owned or not, a slot for sale, an open
 * slot, and a tile offered for a placement. SetItem runs the base class, then UpdateInformation,
 * which also colours the frame and writes the stat lines, then sets the picture, and SetActive
 * puts the slot frames away. The empty looks start from HideCard and then show one of two slot
 * frames. ToggleReplaceable starts a blink that Update advances until StopFeedback ends it, as the
 * placement event does. Scene parts are null-checked, so a layout may leave some out.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The full card tile: subcategory name, level, picture, copy progress (or MAX, or not owned), a
/// rarity frame and up to four stat lines; for a slot, the price of a slot for sale or the empty
/// frame of an open one; a blinking border while it is offered for a card being placed.
/// </summary>
public sealed class ItemController : AbstractItemController
{
    public const string StatOverflowError = "ERROR! ITEM HAS MORE STATS THAN AVAILABLE BARS!!";

    public SceneObject? progressParent;
    public Label? progressText;
    public Label? cardRewardCount;
    public Image? progressBar;
    public SceneObject? slotLockedBackground;
    public Label? slotPrice;
    public SceneObject? noCardBackground;
    public Image? selectionBorder;
    public SceneObject? m_stats;
    /// <summary>
    /// Filled from index 0 by SetStats; the number of labels here is the tile's limit on shown
    /// stats.
    /// </summary>
    public List<Label> statValues = [];
    /// <summary>
    /// Paired with statValues by index, but may be shorter, so SetStats checks the index before
    /// using it.
    /// </summary>
    public List<SceneObject> statSeparators = [];
    public Image? m_rarityIcon;
    public Image? frame;
    public SceneObject? m_baseParent;
    /// <summary>
    /// Shown for cars in place of m_baseParent. SetStats also tests whether it exists: a car hides
    /// its stats only on a layout that has this part.
    /// </summary>
    public SceneObject? m_blueprintParent;
    public Label? m_carName;
    public Label? m_category;

    private bool m_blinking;
    private float m_alpha;
    /// <summary>
    /// Sign of the fade: 1 while the border grows more opaque, -1 while it fades.
    /// </summary>
    private float m_direction;
    /// <summary>
    /// Seconds left of the pause at either end of the fade; Update holds m_alpha until it runs out.
    /// </summary>
    private float m_wait;

    public bool IsBlinking => m_blinking;

    /// <summary>The stat lines shown, in order (for tests and the tutorial).</summary>
    public IEnumerable<string> ShownStats => statValues.Where(v => v.SceneObject.ActiveSelf).Select(v => v.Text);

    public override void SetItem(Item card, bool viewOnly = false, bool canSwap = false)
    {
        base.SetItem(card, viewOnly, canSwap);
        var isCar = card.itemType == InventoryItem.CAR;
        m_blueprintParent?.SetActive(isCar);
        m_baseParent?.SetActive(!isCar);
        if (isCar)
        {
            if (m_carName is { } carName)
            {
                // The car's name in the player's language, as the factory and the workshop title it.
                carName.Text = Garage.GarageManager.Title(card);
            }
            if (m_category is { } category)
            {
                category.Text = Localiser.Current.Get("CarCategory." + card.gTcategory.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (cardName is { } name)
        {
            name.Text = SubcategoryName(card);
        }
        // UpdateInformation reads the item field, which this method does not assign itself, so it
        // has to stay behind the base call.
        UpdateInformation();
        SetPicture(card);
        SetActive(viewOnly, canSwap);
    }

    /// <summary>
    /// Does without the base call and sets the item state itself, then writes the not-owned look
    /// without asking UserService. A later UpdateInformation looks the ownership up again.
    /// </summary>
    public override void SetUnobtainedItem(Item card, bool viewOnly = false, bool canSwap = false)
    {
        item = card;
        hasItem = true;
        isEmptySlot = false;
        if (cardName is { } name)
        {
            name.Text = SubcategoryName(card);
        }
        if (cardLevel is { } level)
        {
            level.Text = string.Empty;
        }
        SetBackground(card);
        if (progressBar is { } bar)
        {
            bar.FillAmount = 0f;
        }
        if (progressText is { } text)
        {
            text.Text = Localiser.Current.Get("Inventory.NOTOWNED");
            text.Color = Palette.TextDark;
        }
        SetPicture(card);
        SetActive(viewOnly, canSwap);
        // The grey tint has to follow SetPicture, which resets the picture's colour to white.
        if (cardImage is { } picture)
        {
            picture.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        }
        SetStats();
        card.isNew = LocalSettingsKeys.CardSeen(card.id).Get() == 1;
        newImage?.SetActive(card.isNew);
    }

    public override void SetAsEmpty(string message, Item? expecteditem, bool canSwap)
    {
        HideCard();
        noCardBackground?.SetActive(false);
        slotLockedBackground?.SetActive(true);
        base.SetAsEmpty(message, expecteditem, canSwap);
    }

    /// <summary>The look of an open slot without a card, expecting <paramref name="expecteditem"/>.</summary>
    public void SetNoCardYet(Item? expecteditem, bool canSwap)
    {
        HideCard();
        slotLockedBackground?.SetActive(false);
        noCardBackground?.SetActive(true);
        // The base version is needed here: this class's own override would switch the locked frame
        // back on and the open frame off.
        base.SetAsEmpty(string.Empty, expecteditem, canSwap);
        isEmptySlot = true;
    }

    public override void SetAsEmpty(AbstractItemController? slotWidget)
    {
        HideCard();
        slotLockedBackground?.SetActive(false);
        noCardBackground?.SetActive(true);
        base.SetAsEmpty(slotWidget);
    }

    /// <summary>
    /// Changes looks only: item, hasItem and isEmptySlot stay as they were, and the caller chooses
    /// which slot frame to show. SetActive brings the card face, picture and progress back.
    /// </summary>
    private void HideCard()
    {
        m_baseParent?.SetActive(false);
        m_blueprintParent?.SetActive(false);
        progressParent?.SetActive(false);
        cardImage?.SceneObject.SetActive(false);
        m_rarityIcon?.SceneObject.SetActive(false);
        m_stats?.SetActive(false);
        newImage?.SetActive(false);
        itemUsedImage?.SetActive(false);
        if (cardLevel is { } level)
        {
            level.Text = string.Empty;
        }
        if (frame is { } f)
        {
            f.Color = Palette.PanelBorder;
        }
    }

    /// <summary>
    /// Hides the reward count and switches the progress part on, so SetCount and
    /// ShowProgress(false) take effect only when called after SetItem.
    /// </summary>
    public void SetActive(bool viewOnly, bool canSwap)
    {
        hasItem = true;
        var isCar = item?.itemType == InventoryItem.CAR;
        m_blueprintParent?.SetActive(isCar);
        m_baseParent?.SetActive(!isCar);
        progressParent?.SetActive(true);
        cardImage?.SceneObject.SetActive(true);
        m_rarityIcon?.SceneObject.SetActive(true);
        cardRewardCount?.Transform.Parent?.SceneObject.SetActive(false);
        slotLockedBackground?.SetActive(false);
        noCardBackground?.SetActive(false);
        isEmptySlot = false;
        selectionBorder?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Rewrites the tile from the item field and does nothing without one. Ownership is asked of
    /// UserService by card id, not read from the card.
    /// </summary>
    public override void UpdateInformation()
    {
        if (item is not { } card)
        {
            return;
        }
        var isCar = card.itemType == InventoryItem.CAR;
        if (cardLevel is { } level)
        {
            level.Text = isCar ? string.Empty : Localiser.Current.GetUpper("Generic.LevelShort") + " " + FakeCardLevel.GetFakeLevel(card).ToString(Localiser.Current.Culture);
        }
        newImage?.SetActive(LocalSettingsKeys.CardSeen(card.id).Get() == 1);
        // The second test keeps a card whose maxLevel is 0 from counting as maxed, since level 0
        // of 0 would pass the first.
        var atMax = card.level >= card.maxLevel && card.maxLevel > 0;
        if (UserService.Instance.HasItem(card.id))
        {
            if (progressText is { } text)
            {
                text.Color = Palette.Text;
                text.Text = atMax ? Localiser.Current.GetUpper("Generic.MAX")
                    : card.count.ToString(CultureInfo.InvariantCulture) + "/" + card.cardThreshold.ToString(CultureInfo.InvariantCulture);
            }
            if (progressBar is { } bar)
            {
                // With 3 copies of 12 the bar fills to 0.25. A threshold of zero gives an empty
                // bar instead of a division by zero, and the clamp holds 15 of 12 at full while
                // the text still reads 15/12.
                bar.FillAmount = atMax ? 1f : card.cardThreshold > 0 ? Math.Clamp((float)card.count / card.cardThreshold, 0f, 1f) : 0f;
            }
        }
        else
        {
            progressParent?.SetActive(true);
            if (progressText is { } text)
            {
                text.Color = Palette.TextMuted;
                text.Text = Localiser.Current.Get("Inventory.NOTOWNED");
            }
            if (cardLevel is { } shownLevel)
            {
                // Replaces the level text written above: a card the player does not own shows a
                // dash, a car nothing.
                shownLevel.Text = isCar ? string.Empty : "-";
            }
            if (progressBar is { } bar)
            {
                bar.FillAmount = 0f;
            }
        }
        SetBackground(card);
        SetStats();
        UpdateCardUse(card);
    }

    /// <summary>The rarity's frame and bar colour; a card ready to upgrade fills its bar in the upgrade colour.</summary>
    public void SetBackground(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        selectionBorder?.SceneObject.SetActive(false);
        var color = RarityColours.Of(card.cardRarity);
        if (frame is { } f)
        {
            f.Color = color;
        }
        if (m_rarityIcon is { } icon)
        {
            icon.SceneObject.SetActive(card.cardRarity is CardRarity.RARE or CardRarity.EPIC);
            icon.Color = color;
        }
        if (progressBar is { } bar)
        {
            // Both conditions count: 12 of 12 copies at level 3 of 5 gives the success colour, the
            // same copies at level 5 of 5 keep the rarity colour.
            var upgradable = card.count >= card.cardThreshold && card.level < card.maxLevel;
            bar.Color = upgradable ? Palette.Success : color;
        }
    }

    /// <summary>The card's displayable stats, last first; zero stats are left out of the lines only, never out of the card.</summary>
    public void SetStats()
    {
        // A car's tile shows its name and class; its stats are the factory's.
        if (item is not { } card || card.itemStats is not { } stats || (card.itemType == InventoryItem.CAR && m_blueprintParent is not null))
        {
            m_stats?.SetActive(false);
            return;
        }
        // The tolerance also drops tiny remainders, such as 0.00005, that would otherwise take up
        // a line.
        var shown = stats.Where(s => MathF.Abs(s.value) > 0.0001f).ToList();
        m_stats?.SetActive(true);
        var i = 0;
        for (var s = shown.Count - 1; s >= 0; s--)
        {
            var stat = shown[s];
            var upper = stat.name.ToUpperInvariant();
            // These names are passed over before the line check, so they neither take a line nor
            // set off the overflow error.
            if (upper is "OBJECTIVE_DRIVER" or "OBJECTIVE_POSITION" or "PIMAX")
            {
                continue;
            }
            // By now the lines are all filled, so returning leaves no stale one to hide. A tile
            // with no lines at all leaves without the error.
            if (i >= statValues.Count)
            {
                if (statValues.Count > 0)
                {
                    Log.Error(StatOverflowError);
                }
                CardTiles.ArrangeStats(statValues, i);
                return;
            }
            var unit = StatConstants.Get(upper)?.unit;
            // The warning needs the constants table to exist; with or without it the line is still
            // written, and UnitText is given the null unit.
            if (unit is null && StatConstants.statConstants is not null)
            {
                Log.Warning(BonusProgressBar.MissingScaleError + stat.name);
            }
            if (i < statSeparators.Count)
            {
                statSeparators[i].SetActive(true);
            }
            var line = statValues[i];
            line.SceneObject.SetActive(true);
            line.Text = (stat.name.Contains("multiplier", StringComparison.Ordinal) ? "+" : string.Empty)
                + stat.value.ToString("G7", Localiser.Current.Culture) + "<size=70%>" + StatConstants.UnitText(unit) + "</size>";
            line.Color = RarityColours.Of(card.cardRarity);
            i++;
        }
        var filled = i;
        for (; i < statValues.Count; i++)
        {
            statValues[i].SceneObject.SetActive(false);
            if (i < statSeparators.Count)
            {
                statSeparators[i].SetActive(false);
            }
        }
        CardTiles.ArrangeStats(statValues, filled);
    }

    public void SetCount(int count)
    {
        if (cardRewardCount is { } text)
        {
            text.Transform.Parent?.SceneObject.SetActive(true);
            text.Text = count.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"CARDCOUNT\">";
        }
    }

    public void Clickable(bool on)
    {
        if (button is { } b)
        {
            b.Interactable = on;
        }
    }

    public void ShowProgress(bool shown) => progressParent?.SetActive(shown);

    /// <summary>
    /// Holds only until the next UpdateInformation or SetUnobtainedItem, which set the badge from
    /// the CardSeen setting again.
    /// </summary>
    public void ShowNew(bool shown) => newImage?.SetActive(shown);

    /// <summary>
    /// SlotController calls this for an open slot whose filters take the card being placed; both
    /// slot frames go off so that the offer is seen instead.
    /// </summary>
    public override void ToggleReplaceable(string message, Action<Item>? callBack)
    {
        slotLockedBackground?.SetActive(false);
        noCardBackground?.SetActive(false);
        isEmptySlot = false;
        base.ToggleReplaceable(message, callBack);
        Feedback();
    }

    /// <summary>Starts the border's blink.</summary>
    public void Feedback()
    {
        selectionBorder?.SceneObject.SetActive(true);
        m_blinking = true;
        // Starts above the 0.3 turning point, so the first Update reverses the direction and
        // pauses. The border fades from about 0.5 to 0.05 and from then on swings between 0.05 and
        // 0.3.
        m_alpha = 0.5f;
        m_direction = 1f;
        m_wait = 0f;
        SetBorderAlpha();
    }

    public override void StopFeedback()
    {
        m_blinking = false;
        slotLockedBackground?.SetActive(false);
        // When both fields hold the same object the slot counts as empty again and its open frame
        // returns. The null test matters because two nulls would also compare as equal.
        var expecting = item is not null && ReferenceEquals(m_dummyItem, item);
        noCardBackground?.SetActive(expecting);
        isEmptySlot = expecting;
        selectionBorder?.SceneObject.SetActive(false);
    }

    /// <summary>The end of a placement: offered tiles stop blinking, and the one of the placement's slot calls its slot back once.</summary>
    public override void Handle(OnCardPlacementDone eventData)
    {
        StopFeedback();
        if (!usedForPlacement)
        {
            return;
        }
        usedForPlacement = false;
        if (button is { } b)
        {
            // Drops the listeners added to the button from code, including one set for the
            // placement, so that a tap leads to ClickCard again.
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(ClickCard);
        }
        if (SlotCallBack is { } callBack && eventData is not null && eventData.PlacementSlot == slotID && item is { } card)
        {
            // Cleared before the call, so a callback that leads back here cannot run a second
            // time.
            SlotCallBack = null;
            callBack(card);
        }
    }

    protected override void Update()
    {
        if (!m_blinking)
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (m_wait > 0f)
        {
            m_wait -= dt;
            return;
        }
        // feedbackDuration is the time for a full change from 0 to 1, so at 1 second the swing
        // from 0.05 to 0.3 takes 0.25 seconds. The floor of 0.01 prevents a division by zero.
        m_alpha += dt / Math.Max(0.01f, feedbackDuration) * m_direction;
        // The direction test keeps the turn from repeating while the alpha still lies above 0.3,
        // as it does after the first turn.
        if (m_alpha >= 0.3f && m_direction > 0f)
        {
            m_direction = -1f;
            m_wait = 0.25f;
        }
        else if (m_alpha <= 0.05f && m_direction < 0f)
        {
            m_direction = 1f;
            m_wait = 0.25f;
        }
        SetBorderAlpha();
    }

    /// <summary>
    /// Keeps the border's tint and changes its alpha alone. The clamp matters because a long frame
    /// can carry m_alpha below 0.
    /// </summary>
    private void SetBorderAlpha()
    {
        if (selectionBorder is { } border)
        {
            var c = border.Color;
            border.Color = new Color(c.R, c.G, c.B, Math.Clamp(m_alpha, 0f, 1f));
        }
    }

    /// <summary>
    /// Resetting the colour to white keeps the grey of SetUnobtainedItem from staying on a tile
    /// that is used again.
    /// </summary>
    private void SetPicture(Item card)
    {
        if (cardImage is { } picture)
        {
            picture.Sprite = SpritePackerService.Instance.GetSprite(card.iconId.ToString(CultureInfo.InvariantCulture));
            picture.Color = Color.White;
        }
    }

    public static string SubcategoryName(Item card) => card.itemType == InventoryItem.CAR
        ? card.Name ?? string.Empty
        : KindName(card.subcategory);

    /// <summary>A card's kind as every card face and tile names it: in capitals, like the card's own name beneath it.</summary>
    public static string KindName(Subcategory kind) => Localiser.Current.GetUpper("ItemSubCat." + kind);
}
