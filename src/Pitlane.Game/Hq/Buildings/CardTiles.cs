/*
 * Builds the element trees for card tiles, compact tiles, placeholders and stat bars, and hands
 * back the controller whose fields point at the parts just created. Tile, AltTile and Bar draw on
 * the helpers Picture, Fill and Text for their common parts, and Tile also uses ArrangeStats to
 * set out its stat lines. The class holds just constants and fixed sizes, so every call yields an
 * independent tree. Parts are created blank, empty or hidden, and filling them with card data is
 * left to the returned controller. Decoration has its raycast turned off, so that pointer input
 * reaches the one graphic that carries the tile's button.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Lays out the card tiles and the stat bars of the building screens on the toolkit.</summary>
public static class CardTiles
{
    /// <summary>
    /// Outer size, shared with Placeholder so that a placeholder takes up the same room as a real
    /// tile. The offsets in Tile are fixed numbers worked out against it, so a new size means
    /// checking them again.
    /// </summary>
    public static readonly Vector2 TileSize = new(236f, 330f);

    /// <summary>Stat lines a tile holds: a driver's four stats.</summary>
    public const int StatLines = 4;

    /// <summary>
    /// Two rows of 34 make 68, which just fits the 70 high stats area that Tile reserves.
    /// </summary>
    private const float StatRow = 34f;
    private const float StatWidth = 210f;

    /// <summary>
    /// Places the shown stat lines in the tile's two rows: one or two lines each take a whole row;
    /// three or four share the rows two by two, an odd last line centred under the others.
    /// </summary>
    public static void ArrangeStats(IReadOnlyList<Label> lines, int shown)
    {
        // Only positions change here, not visibility. Lines past the shown count are placed too:
        // with one shown, the fourth line lands in row 3, below the stats area, so the caller has
        // to hide the surplus.
        var paired = shown > 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var row = paired ? i / 2 : i;
            var alone = !paired || (i == shown - 1 && shown % 2 == 1);
            // Half of 210 less 4 gives 101. Centred at 54.5 to either side, a pair spans -105 to
            // -4 and 4 to 105, which keeps an 8 wide gap and the same outer edges as a full line.
            var width = alone ? StatWidth : (StatWidth / 2f) - 4f;
            var x = alone ? 0f : (i % 2 == 0 ? -1f : 1f) * ((StatWidth / 4f) + 2f);
            lines[i].RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -row * StatRow), new Vector2(width, StatRow), new Vector2(0.5f, 1f));
        }
    }

    /// <summary>A full tile: rarity frame, level, picture, name, up to four stat lines, copy progress, and the slot looks (price, empty frame, blinking border).</summary>
    public static ItemController Tile(RectTransform parent, string name, bool draggable = true)
    {
        var root = UiFactory.Element(parent, name);
        root.SizeDelta = TileSize;
        // Negative margins push this outline 10 units beyond the tile and the highlight below 14
        // units, so the two can show together without coinciding.
        var border = UiFactory.Image(root, "Selection border", Palette.Accent, "UI/PanelOutline", ImageType.Sliced);
        border.RectTransform.Stretch(-10f, -10f, -10f, -10f);
        border.RaycastTarget = false;
        var highlight = UiFactory.Image(root, "Highlight", Palette.Credits, "UI/PanelOutline", ImageType.Sliced);
        highlight.RectTransform.Stretch(-14f, -14f, -14f, -14f);
        highlight.RaycastTarget = false;
        var frame = UiFactory.Panel(root, "Frame", Palette.RarityCommon);
        frame.RectTransform.Stretch();
        var tile = root.SceneObject.AddComponent<ItemController>();
        // The button sits on the frame, not on the root, and the frame is the graphic that keeps
        // its raycast. A new child that leaves its raycast on would catch the clicks meant for it.
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        // Assigned before WireButtons runs, so the controller already has its button when it wires
        // it.
        tile.button = button;
        tile.WireButtons();
        tile.frame = frame;
        tile.selectionBorder = border;
        tile.spinHighlight = highlight.SceneObject;
        // The inset of 7 leaves a rim of the frame visible, which is where the rarity colour
        // shows. The inner area is therefore 222 by 316.
        var inner = UiFactory.Panel(frame, "Inner", Palette.Panel);
        inner.RaycastTarget = false;
        inner.RectTransform.Stretch(7f, 7f, 7f, 7f);

        // The picture starts 38 below the top and is 130 high, so it ends at 168, just above the
        // names placed at 170.
        tile.cardImage = Picture(inner, -38f, new Vector2(150f, 130f));
        var level = Text(inner, "Level", 26f, Palette.Credits, TextAlignment.MiddleLeft);
        level.Bold = true;
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(12f, -4f), new Vector2(130f, 36f), new Vector2(0f, 1f));
        tile.cardLevel = level;
        var rarity = UiFactory.Image(inner, "Rarity", Palette.RarityRare, "UI/Circle");
        rarity.RaycastTarget = false;
        rarity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-12f, -10f), new Vector2(24f, 24f), new Vector2(1f, 1f));
        tile.m_rarityIcon = rarity;

        // The Card and Car groups both stretch over the inner area and put their name at the same
        // height, so just one of them may be active at a time. The Car group starts hidden.
        var baseGroup = UiFactory.Element(inner, "Card");
        baseGroup.Stretch();
        tile.m_baseParent = baseGroup.SceneObject;
        var cardName = Text(baseGroup, "Name", 24f, Palette.Text, TextAlignment.MiddleCenter);
        cardName.Bold = true;
        cardName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(216f, 36f), new Vector2(0.5f, 1f));
        tile.cardName = cardName;
        var blueprint = UiFactory.Element(inner, "Car");
        blueprint.Stretch();
        tile.m_blueprintParent = blueprint.SceneObject;
        var carName = Text(blueprint, "Car name", 22f, Palette.Text, TextAlignment.MiddleCenter);
        carName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(216f, 34f), new Vector2(0.5f, 1f));
        tile.m_carName = carName;
        var category = Text(blueprint, "Category", 22f, Palette.TextMuted, TextAlignment.MiddleCenter);
        category.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -206f), new Vector2(216f, 30f), new Vector2(0.5f, 1f));
        tile.m_category = category;
        blueprint.SceneObject.SetActive(false);

        var stats = UiFactory.Element(inner, "Stats");
        stats.Place(new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(216f, 70f), new Vector2(0.5f, 0f));
        tile.m_stats = stats.SceneObject;
        for (var i = 0; i < StatLines; i++)
        {
            var value = Text(stats, "Stat " + i, 24f, Palette.Text, TextAlignment.MiddleCenter);
            value.Bold = true;
            value.Wrap = false;
            value.BestFit = true;
            // Lowers the floor of 18 that Text sets, because a paired line has a width of only 101
            // to fit its value.
            value.MinSize = 15f;
            value.MaxSize = 24f;
            tile.statValues.Add(value);
        }
        // Starts with the two by two layout. Showing a different number of lines takes another
        // call to ArrangeStats.
        ArrangeStats(tile.statValues, StatLines);

        var progress = UiFactory.Element(inner, "Progress");
        progress.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(206f, 36f), new Vector2(0.5f, 0f));
        tile.progressParent = progress.SceneObject;
        var track = UiFactory.Image(progress, "Track", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RaycastTarget = false;
        track.RectTransform.Stretch();
        tile.progressBackground = track;
        tile.progressBar = Fill(track, "Fill", Palette.RarityCommon);
        var progressText = Text(progress, "Copies", 22f, Palette.Text, TextAlignment.MiddleCenter);
        progressText.Bold = true;
        progressText.RectTransform.Stretch();
        tile.progressText = progressText;

        // A child of the root, so its offsets count from the tile's edge. The rarity dot reaches 7
        // + 12 + 24 = 43 in from the right, and the mark's right edge at 49 leaves 6 between them.
        var newMark = UiFactory.Image(root, "New", Palette.Danger, "UI/Pill", ImageType.Sliced);
        newMark.RaycastTarget = false;
        // Inside the card's top line, between the level and the rarity dot: a mark over the edge
        // would cover the level or be cut off by the swap row's clip.
        newMark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-49f, -13f), new Vector2(70f, 30f), new Vector2(1f, 1f));
        var newText = Text(newMark, "Text", 20f, Color.White, TextAlignment.MiddleCenter);
        newText.Bold = true;
        newText.Text = "NEW";
        newText.RectTransform.Stretch();
        tile.newImage = newMark.SceneObject;
        newMark.SceneObject.SetActive(false);
        // The offset of 8 lets the dot hang over the tile's lower right corner.
        var used = UiFactory.Image(root, "In use", Palette.Success, "UI/Circle");
        used.RaycastTarget = false;
        used.RectTransform.Place(new Vector2(1f, 0f), new Vector2(8f, -8f), new Vector2(34f, 34f), new Vector2(1f, 0f));
        tile.itemUsedImage = used.SceneObject;
        used.SceneObject.SetActive(false);
        var equipped = UiFactory.Image(root, "Just equipped", Palette.Success.WithAlpha(0.45f), "UI/Panel", ImageType.Sliced);
        equipped.RaycastTarget = false;
        equipped.RectTransform.Stretch();
        tile.recentlyEquipped = equipped.SceneObject;
        equipped.SceneObject.SetActive(false);

        // Has the same inset of 7 as the inner panel, as does the sale panel below, so either one
        // covers the card's content exactly and leaves the frame's rim in view.
        var empty = UiFactory.Panel(frame, "Empty slot", Palette.PanelLight);
        empty.RaycastTarget = false;
        empty.RectTransform.Stretch(7f, 7f, 7f, 7f);
        var plus = UiFactory.Image(empty, "Plus", Palette.TextMuted, "Icons/Plus");
        plus.PreserveAspect = true;
        plus.RaycastTarget = false;
        plus.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        tile.noCardBackground = empty.SceneObject;
        empty.SceneObject.SetActive(false);
        var forSale = UiFactory.Panel(frame, "For sale", Palette.Background);
        forSale.RaycastTarget = false;
        forSale.RectTransform.Stretch(7f, 7f, 7f, 7f);
        // A slot still to be bought shows a padlock over its price.
        var lockIcon = UiFactory.Image(forSale, "Lock", Palette.Cash, Race.Results.ResultArt.Get(Race.Results.ResultArt.Lock));
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(80f, 80f));
        var price = Text(forSale, "Price", 30f, Palette.Cash, TextAlignment.MiddleCenter);
        price.Bold = true;
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(216f, 50f));
        tile.slotPrice = price;
        tile.slotLockedBackground = forSale.SceneObject;
        forSale.SceneObject.SetActive(false);

        // With these two off as well, a fresh tile shows just its frame and the plain card
        // content.
        border.SceneObject.SetActive(false);
        highlight.SceneObject.SetActive(false);
        if (draggable)
        {
            // The drag component needs its link back to the controller, so it is added once the
            // tile exists. Without the flag the tile has no drag component at all.
            root.SceneObject.AddComponent<Draggable>().itemController = tile;
        }
        return tile;
    }

    /// <summary>
    /// Height of 250 holds the picture from 12 to 132, the name from 136 to 170 and the price strip
    /// from 182 to 238.
    /// </summary>
    public static readonly Vector2 AltTileSize = new(200f, 250f);

    /// <summary>A compact tile: picture, name with level, and the upgrade price in its coloured strip.</summary>
    public static AltItemController AltTile(RectTransform parent, string name)
    {
        // Here the root panel itself is the button's graphic, with no separate frame as in Tile.
        var root = UiFactory.Panel(parent, name, Palette.Panel);
        root.RectTransform.SizeDelta = AltTileSize;
        var tile = root.SceneObject.AddComponent<AltItemController>();
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = root;
        tile.button = button;
        tile.cardImage = Picture(root, -12f, new Vector2(130f, 120f));
        var cardName = Text(root, "Name", 22f, Palette.Text, TextAlignment.MiddleCenter);
        cardName.Bold = true;
        cardName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(186f, 34f), new Vector2(0.5f, 1f));
        tile.cardName = cardName;
        var strip = UiFactory.Image(root, "Price strip", Palette.PanelLight, "UI/Pill", ImageType.Sliced);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(180f, 56f), new Vector2(0.5f, 0f));
        // This tile has no copy progress, so the controller's progress background field holds the
        // price strip instead.
        tile.progressBackground = strip;
        var cost = Text(strip, "Cost", 26f, Color.White, TextAlignment.MiddleCenter);
        cost.Bold = true;
        // The left margin of 44 clears the coin, which ends at 10 + 30 = 40.
        cost.RectTransform.Stretch(44f, 0f, 8f, 0f);
        tile.costText = cost;
        var coin = UiFactory.Image(strip, "Cash", Color.White, AltItemController.CashIcon);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        tile.costImage = coin.SceneObject;
        // Its raycast is off, so the dimming does not keep clicks from the button beneath.
        var overlay = UiFactory.Image(root, "Locked overlay", Palette.Background.WithAlpha(0.4f), "UI/Panel", ImageType.Sliced);
        overlay.RaycastTarget = false;
        overlay.RectTransform.Stretch();
        tile.lockedOverlay = overlay.SceneObject;
        overlay.SceneObject.SetActive(false);
        tile.WireButtons();
        return tile;
    }

    /// <summary>A grey placeholder card of the cover flow.</summary>
    public static SceneObject Placeholder(RectTransform parent)
    {
        // Carries neither controller nor button and ignores the pointer, so it only fills space.
        var place = UiFactory.Panel(parent, "Placeholder", Palette.PanelLight.WithAlpha(0.5f));
        place.RaycastTarget = false;
        place.RectTransform.SizeDelta = TileSize;
        return place.SceneObject;
    }

    /// <summary>A stat bar with its preview fill, its gain text and the overflow over the car's cap.</summary>
    public static BonusProgressBar Bar(RectTransform parent, string name, Vector2 position, float width, Color color)
    {
        // The width is shared out by fractions: name up to 0.34, track from 0.36 to 0.73, and the
        // numbers in the last 0.27. At a width of 600 the track runs from 216 to 438.
        var line = UiFactory.Element(parent, name);
        line.Place(new Vector2(0.5f, 1f), position, new Vector2(width, 56f), new Vector2(0.5f, 1f));
        var bar = line.SceneObject.AddComponent<BonusProgressBar>();
        var label = Text(line, "Name", 28f, Palette.Text, TextAlignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width * 0.34f, 50f), new Vector2(0f, 0.5f));
        var track = UiFactory.Image(line, "Track", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RaycastTarget = false;
        track.RectTransform.Stretch(width * 0.36f, 12f, width * 0.27f, 12f);
        // The three fills lie in the same rectangle, so their order matters: the main fill comes
        // last, on top, and the bonus and overflow show only where they reach past it.
        bar.m_overflowProgress = Fill(track, "Overflow", Palette.Warning);
        bar.m_bonusProgress = Fill(track, "Bonus", Palette.Success);
        bar.m_progress = Fill(track, "Fill", color);
        var value = Text(line, "Value", 28f, Palette.Text, TextAlignment.MiddleRight);
        value.Bold = true;
        // The gain text takes the last 92 units, and this label ends 4 before it. The width must
        // be over about 371, or the value is left with no room: at 600 it gets 162 - 100 = 62.
        value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-96f, 0f), new Vector2((width * 0.27f) - 100f, 50f), new Vector2(1f, 0.5f));
        var bonus = Text(line, "Bonus", 26f, Palette.Success, TextAlignment.MiddleRight);
        bonus.Bold = true;
        bonus.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(92f, 50f), new Vector2(1f, 0.5f));
        bar.m_statName = label;
        bar.m_statValue = value;
        bar.m_bonusValue = bonus;
        return bar;
    }

    /// <summary>
    /// The top offset is negative, measured down from the parent's upper edge. The size is a box
    /// the art fits into, since its aspect is preserved.
    /// </summary>
    private static Image Picture(Component parent, float top, Vector2 size)
    {
        var picture = UiFactory.Image(parent, "Picture", Color.White, "Placeholder");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), size, new Vector2(0.5f, 1f));
        return picture;
    }

    /// <summary>
    /// The bar's length comes from the fill amount, not from resizing, so it stays empty until a
    /// controller sets it. The inset of 3 keeps the track visible as a rim.
    /// </summary>
    private static Image Fill(Component track, string name, Color color)
    {
        var fill = UiFactory.Image(track, name, color, "UI/Gauge/Fill", ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return fill;
    }

    public static Label Text(Component parent, string name, float size, Color color, TextAlignment alignment)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, alignment);
        label.Wrap = false;
        label.BestFit = true;
        // Keeps the floor from rising above the ceiling: size 30 may shrink to 18, while a size of
        // 15 stays at 15.
        label.MinSize = Math.Min(18f, size);
        label.MaxSize = size;
        label.RaycastTarget = false;
        return label;
    }
}
