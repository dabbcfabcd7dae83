/*
 * Build assembles the object tree in code and hands its pieces to two components on the holder:
 * ItemRewardController, which gets the face's texts and images, and CardAnimController, which gets
 * the card, its two sides, the flashes and the count. The two refer to each other, so either can
 * reach the other's pieces. Labels whose content depends on the card start empty, and nothing here
 * fills them. The images and labels made here have RaycastTarget off, so the card's graphics take
 * no pointer hits themselves.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Packs;

/// <summary>Builds one pack-opening card: a holder carrying the turning card (back and face), two flashes and the copy count below.</summary>
public static class RewardCardBuilder
{
    public const string Tag = "RewardCard";
    public static readonly Vector2 Size = new(400f, 560f);
    /// <summary>
    /// Room for the card and its count: 560 for the card, a gap of 20 and the 84 high count holder
    /// make 664.
    /// </summary>
    public const float RowHeight = 670f;
    // Drivers and sponsors carry four stats; a face with fewer bars hid one of them.
    public const int StatBars = 4;
    /// <summary>
    /// Distance from the top of one stat row to the next; a row is 4 less in height, which leaves
    /// the gap.
    /// </summary>
    private const float BarPitch = 40f;

    /// <summary>One card; without a pack-opening screen (a developer close-up) it only shows.</summary>
    public static CardAnimController Build(PackOpeningPanel? panel, RectTransform place)
    {
        ArgumentNullException.ThrowIfNull(place);
        var holder = UiFactory.Element(place, "RewardCard");
        holder.SceneObject.Tag = Tag;
        holder.Place(ShellCentre, Vector2.Zero, Size);

        // The flashes are made before the card and so come ahead of it among the holder's
        // children; changing the order of creation changes the order of the siblings.
        var flash2 = Flash(holder, "Fx_Flash_2", Palette.Text, 1.1f);
        var flash1 = Flash(holder, "Fx_Flash_1", Palette.Text, 1.4f);

        var card = UiFactory.Element(holder, "Card");
        card.Stretch();
        var back = Back(card);
        // Face needs the holder as well as the card, because it puts the widget component on the
        // holder.
        var (face, widget) = Face(holder, card);

        // The count hangs from the holder, not the card, so turning or scaling the card leaves it
        // alone. Its top edge is pinned 20 below the holder's bottom edge.
        var countBack = UiFactory.Image(holder, "CountHolder", Palette.Panel, "UI/Pill", ImageType.Sliced);
        countBack.RaycastTarget = false;
        countBack.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(230f, 84f), new Vector2(0.5f, 1f));
        var count = UiFactory.Label(countBack, "Count", string.Empty, 52f, Palette.Text, TextAlignment.MiddleCenter);
        count.Bold = true;
        count.Wrap = false;
        count.RaycastTarget = false;
        count.RectTransform.Stretch();
        widget.cardCount = count;

        var anim = holder.SceneObject.AddComponent<CardAnimController>();
        anim.ScriptItemrewardController = widget;
        // Null when the card is built without a pack-opening screen, so code that reads this field
        // must allow for that.
        anim.scriptPackOpeningPanel = panel;
        anim.card = card;
        anim.face = face;
        anim.back = back;
        anim.Fx_Flash_1 = flash1;
        anim.Fx_Flash_2 = flash2;
        anim.countHolder = countBack.RectTransform;
        widget.scriptcardAnimController = anim;
        // The card starts with its back showing: the face and both flashes are switched off, after
        // the components have received their references to them.
        face.SetActive(false);
        flash1.SceneObject.SetActive(false);
        flash2.SceneObject.SetActive(false);
        return anim;
    }

    private static Vector2 ShellCentre => new(0.5f, 0.5f);

    /// <summary>
    /// The size is a multiple of the card's height and makes a square: 1.1 gives 616 and 1.4 gives
    /// 784, both larger than the card, so the glow reaches past its edges.
    /// </summary>
    private static Image Flash(RectTransform holder, string name, Color colour, float size)
    {
        var flash = UiFactory.Image(holder, name, colour.WithAlpha(0.9f), "UI/Circle");
        flash.RaycastTarget = false;
        flash.RectTransform.Place(ShellCentre, Vector2.Zero, new Vector2(Size.Y * size));
        return flash;
    }

    private static SceneObject Back(RectTransform card)
    {
        var back = UiFactory.Image(card, "Back", Palette.AccentDark, "UI/Panel", ImageType.Sliced);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var inner = UiFactory.Image(back, "Inner", Palette.Accent, "UI/Panel", ImageType.Sliced);
        inner.RaycastTarget = false;
        // The inset of 18 on each side leaves the darker panel visible as a border.
        inner.RectTransform.Stretch(18f, 18f, 18f, 18f);
        var ring = UiFactory.Image(inner, "Ring", Palette.Text.WithAlpha(0.85f), "UI/Ring");
        ring.RaycastTarget = false;
        ring.RectTransform.Place(ShellCentre, Vector2.Zero, new Vector2(220f));
        var mark = UiFactory.Label(inner, "Mark", "P", 130f, Palette.Text, TextAlignment.MiddleCenter);
        mark.Bold = true;
        mark.RaycastTarget = false;
        mark.RectTransform.Place(ShellCentre, Vector2.Zero, new Vector2(220f));
        return back.SceneObject;
    }

    /// <summary>
    /// Fills the widget while building, and returns the frame as the face, so switching that one
    /// object hides the border, the contents and the "new" label together.
    /// </summary>
    private static (SceneObject Face, ItemRewardController Widget) Face(RectTransform holder, RectTransform card)
    {
        var frame = UiFactory.Image(card, "Face", Palette.RarityCommon, "UI/Panel", ImageType.Sliced);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var inner = UiFactory.Image(frame, "Inner", Palette.Panel, "UI/Panel", ImageType.Sliced);
        inner.RaycastTarget = false;
        // The inset of 10 leaves the frame visible as a coloured border and makes the inner panel
        // 380 by 540, the box the positions below are measured in.
        inner.RectTransform.Stretch(10f, 10f, 10f, 10f);
        // Placed on the holder so that the component's own object stays active while the face is
        // switched off.
        var widget = holder.SceneObject.AddComponent<ItemRewardController>();
        widget.frame = frame;

        // Base and Blueprint are two sets of contents in the same area, each under one parent, so
        // that a set can be switched as a whole. Both are left active here.
        var baseFace = UiFactory.Element(inner, "Base");
        baseFace.Stretch();
        widget.m_baseParent = baseFace.SceneObject;
        widget.cardType = Text(baseFace, "Type", 26f, Palette.TextMuted, new Vector2(0f, -22f), new Vector2(300f, 40f));
        var level = UiFactory.Image(baseFace, "LevelBadge", Palette.PanelLight, "UI/Circle");
        level.RaycastTarget = false;
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(70f));
        widget.cardLevel = UiFactory.Label(level, "Level", string.Empty, 34f, Palette.Text, TextAlignment.MiddleCenter);
        widget.cardLevel.Bold = true;
        widget.cardLevel.RaycastTarget = false;
        widget.cardLevel.RectTransform.Stretch();

        // The picture is a child of the inner panel rather than of Base, so it stays when either
        // set is hidden. It covers 70 to 270 from the top, and both sets put their main name below
        // that.
        var picture = UiFactory.Image(inner, "Picture", Palette.Text);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(230f, 200f), new Vector2(0.5f, 1f));
        widget.cardImage = picture;

        widget.cardName = Text(baseFace, "Name", 34f, Palette.Text, new Vector2(0f, -276f), new Vector2(360f, 44f));
        widget.cardName.Bold = true;
        var stats = UiFactory.Element(baseFace, "Stats");
        // Four rows at a pitch of 40 take 160, from 322 to 482 below the top. The objective line
        // begins exactly there (540 - 18 - 40 = 482), so a further row or a larger pitch would run
        // into it.
        stats.Place(new Vector2(0.5f, 1f), new Vector2(0f, -322f), new Vector2(350f, StatBars * BarPitch), new Vector2(0.5f, 1f));
        widget.m_stats = stats.SceneObject;
        for (var i = 0; i < StatBars; i++)
        {
            var row = UiFactory.Image(stats, "Bar" + i, Palette.PanelLight, "UI/Pill", ImageType.Sliced);
            row.RaycastTarget = false;
            row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * BarPitch), new Vector2(350f, BarPitch - 4f), new Vector2(0.5f, 1f));
            var name = UiFactory.Label(row, "Name", string.Empty, 24f, Palette.TextMuted, TextAlignment.MiddleLeft);
            name.Wrap = false;
            // A long stat name shrinks from 24 down to 16 instead of wrapping, since the row is
            // just 36 high.
            name.BestFit = true;
            name.MinSize = 16f;
            name.MaxSize = 24f;
            name.RaycastTarget = false;
            name.RectTransform.Stretch(16f, 0f, 120f, 0f);
            var value = UiFactory.Label(row, "Value", string.Empty, 26f, Palette.Text, TextAlignment.MiddleRight);
            value.Bold = true;
            value.Wrap = false;
            value.RaycastTarget = false;
            value.RectTransform.Stretch(200f, 0f, 16f, 0f);
            // Name and value are added in the same pass, so one index picks both labels of a row,
            // counted from the top.
            widget.statNames.Add(name);
            widget.statValues.Add(value);
        }

        var objective = UiFactory.Element(baseFace, "Objective");
        objective.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(350f, 40f), new Vector2(0.5f, 0f));
        widget.m_objectiveHolder = objective.SceneObject;
        widget.m_objectiveText = UiFactory.Label(objective, "Text", string.Empty, 24f, Palette.Warning, TextAlignment.MiddleCenter);
        widget.m_objectiveText.RaycastTarget = false;
        widget.m_objectiveText.RectTransform.Stretch();

        var blueprint = UiFactory.Element(inner, "Blueprint");
        blueprint.Stretch();
        widget.m_blueprintParent = blueprint.SceneObject;
        widget.m_carName = Text(blueprint, "CarName", 38f, Palette.Text, new Vector2(0f, -300f), new Vector2(360f, 50f));
        widget.m_carName.Bold = true;
        widget.m_category = Text(blueprint, "Category", 28f, Palette.RarityBlueprint, new Vector2(0f, -360f), new Vector2(360f, 40f));

        var rarity = UiFactory.Image(inner, "RarityIcon", Palette.RarityEpic, "UI/Circle");
        rarity.RaycastTarget = false;
        rarity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -22f), new Vector2(36f));
        widget.rarityIcon = rarity;

        // Attached to the frame, not the inner panel, and moved 20 out past the top right corner,
        // so it overlaps the card's edge. It starts hidden.
        var fresh = UiFactory.Image(frame, "NewLabel", Palette.Accent, "UI/Pill", ImageType.Sliced);
        fresh.RaycastTarget = false;
        fresh.RectTransform.Place(new Vector2(1f, 1f), new Vector2(20f, 20f), new Vector2(130f, 54f), new Vector2(1f, 1f));
        var freshText = ShellTextKey(fresh, "Packs.NEW");
        freshText.RectTransform.Stretch();
        widget.newLabel = fresh.SceneObject;
        fresh.SceneObject.SetActive(false);
        return (frame.SceneObject, widget);
    }

    private static Label ShellTextKey(Component parent, string key)
    {
        var label = Shell.ShellUi.Text(parent, "Text", key, 28f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A one-line label hung from the top centre of its parent: a negative y is the distance down
    /// to the box's top edge. The name at -276 with a height of 44 ends at 320, just above the
    /// stats at 322. Text too wide for the box shrinks from the given size down to 16.
    /// </summary>
    private static Label Text(RectTransform parent, string name, float size, Color colour, Vector2 position, Vector2 box)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, colour, TextAlignment.MiddleCenter);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 16f;
        label.MaxSize = size;
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0.5f, 1f), position, box, new Vector2(0.5f, 1f));
        return label;
    }
}
