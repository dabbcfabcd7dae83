/*
 * Assembles the card collection window in code and hands its controls to a CollectionManager,
 * which does the work afterwards. Build makes the canvas, header, sort choice and grid, then
 * BuildCloseUp adds the overlay for a single card. Both leave their object inactive:
 * CollectionManager.Open shows the window, and OpenThreeCards shows the overlay. The viewer's
 * fields must be filled before that first showing, since it reads the catalogue and fills the grid
 * then.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.DevTools;

/// <summary>Lays out the card collection: the sort choice over a grid of card tiles, and the close-up of one card in its three presentations.</summary>
public static class CollectionBuilder
{
    public const int SortOrder = 55;
    public const int Columns = 4;
    /// <summary>
    /// Shrinks the big card and also places its caption, so the two stay together when it changes.
    /// </summary>
    public const float BigCardScale = 0.55f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static CollectionManager Build()
    {
        var canvas = UiFactory.Canvas("Card Collection", SortOrder);
        // The canvas survives scene changes, which lets CollectionManager.Open reuse the live
        // viewer instead of building another.
        Objects.KeepAcrossScenes(canvas.SceneObject);
        var back = UiFactory.Image(canvas, "CardCollection", Palette.Background);
        back.RectTransform.Stretch();
        // Inactive while it is put together: the viewer reads the catalogue when first shown.
        back.SceneObject.SetActive(false);
        // The viewer sits on the background, not the canvas, so its Close switches off the
        // background and all below it.
        var viewer = back.SceneObject.AddComponent<CollectionManager>();

        var title = ShellUi.Text(back, "Title", "DevTools.CardCollection", 52f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(TopLeft, new Vector2(40f, -40f), new Vector2(760f, 80f), TopLeft);
        Close(back, viewer.Close);

        var sortLabel = ShellUi.Text(back, "Sort Label", "DevTools.SortBy", 32f, Palette.TextMuted, TextAlignment.MiddleLeft);
        sortLabel.RectTransform.Place(TopLeft, new Vector2(40f, -150f), new Vector2(220f, 84f), TopLeft);
        // The chosen index is cast straight to InventorySortOptions in OnSortChanged, so the names
        // have to stay in enumeration order.
        viewer.dropDown = UiFactory.Dropdown(back, "Sort", CollectionManager.SortNames, (int)viewer.sortOption);
        viewer.dropDown.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(270f, -150f), new Vector2(420f, 84f), TopLeft);
        // Two lines of small print beside the sort box: on one line it shrank out of reading.
        var hint = ShellUi.Text(back, "Hint", "DevTools.CollectionHint", 26f, Palette.TextMuted, TextAlignment.MiddleRight);
        hint.Wrap = true;
        hint.MinSize = 26f;
        hint.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -150f), new Vector2(380f, 84f), new Vector2(1f, 1f));

        var scroll = UiFactory.ScrollView(back, "Grid", Palette.Panel);
        scroll.GetComponent<RectTransform>()!.Stretch(30f, 30f, 30f, 260f);
        var content = scroll.Content!;
        // The scroll view stacks rows; this one lays its tiles out in a grid instead.
        Objects.DestroyImmediate(content.SceneObject.GetComponent<VerticalLayoutGroup>()!);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = ProgressionItemTile.Size;
        grid.CellSpacing = new Vector2(32f, 28f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAlignment.UpperCenter;
        grid.Padding = new Padding(0, 0, 20, 20);
        // ShowGrid builds its tiles under this parent and returns early while it is null. Were it
        // unset at the first showing, the grid would stay empty until the sort order changed.
        viewer.m_parent = content;

        BuildCloseUp(back, viewer);
        return viewer;
    }

    /// <summary>
    /// Fills the overlay that covers the grid. OpenThreeCards later passes one card to the three
    /// controllers stored here, so each presentation is built once and only its card changes.
    /// </summary>
    private static void BuildCloseUp(Image back, CollectionManager viewer)
    {
        var closeUp = UiFactory.Image(back, "Close-up", Palette.Background);
        closeUp.RectTransform.Stretch();
        viewer.m_threeCardsParent = closeUp.SceneObject;

        var idTitle = ShellUi.Text(closeUp, "Id Title", "DevTools.CardId", 32f, Palette.TextMuted, TextAlignment.MiddleLeft);
        idTitle.RectTransform.Place(TopLeft, new Vector2(40f, -44f), new Vector2(200f, 70f), TopLeft);
        viewer.m_cardId = UiFactory.Label(closeUp, "Card Id", string.Empty, 60f, Palette.Accent);
        viewer.m_cardId.Bold = true;
        viewer.m_cardId.RectTransform.Place(TopLeft, new Vector2(230f, -36f), new Vector2(400f, 84f), TopLeft);
        Close(closeUp, viewer.CloseThreeCards);

        // The three presentations only show: a cover takes the taps meant for their buttons.
        var shown = UiFactory.Element(closeUp, "Presentations");
        // Leaves 150 free at the top for the id row, which ends at 120, and 200 at the bottom for
        // the browse buttons, which reach up to 150.
        shown.Stretch(0f, 200f, 0f, 150f);

        var big = UiFactory.Element(shown, "Big Card");
        big.Place(TopLeft, new Vector2(10f, -10f), new Vector2(1080f, 1800f), TopLeft);
        // The card is laid out at its full 1080 by 1800 and then scaled, so it takes up 594 by 990
        // on screen.
        big.Transform.LocalScale = new Vector3(BigCardScale, BigCardScale, 1f);
        viewer.m_bigCardController = CardCanvasBuilder.BuildView(big);
        // Shown small among the others, the card view does not own the window: its backdrop stays
        // its own size instead of reaching for the window's edges past the close-up.
        foreach (var bleed in big.SceneObject.GetComponentsInChildren<Hq.Onboarding.DarkeningBleed>(includeInactive: true))
        {
            bleed.Enabled = false;
        }
        // The middle is 10 + 540 * 0.55 = 307 from the left, and the top is at -1000, right at the
        // scaled card's lower edge.
        Caption(shown, "Big Card Caption", "DevTools.BigCard", new Vector2(10f + (540f * BigCardScale), -(1800f * BigCardScale) - 10f));

        var rewardPlace = UiFactory.Element(shown, "Reward Card");
        rewardPlace.Place(new Vector2(1f, 1f), new Vector2(-40f, -30f), RewardCardBuilder.Size, new Vector2(1f, 1f));
        var reward = RewardCardBuilder.Build(null, rewardPlace);
        reward.PrepareForLayout();
        reward.countHolder?.SceneObject.SetActive(false);
        // The viewer needs only the inner controller, whose SetItem changes the card; the count is
        // hidden because a single card is on show.
        viewer.m_3dCardController = reward.ScriptItemrewardController;
        // The card hangs from the right edge but Caption measures from the left, so the position
        // is converted using a width of 1080; the text starts 20 below the card.
        Caption(shown, "Reward Card Caption", "DevTools.RewardCard", new Vector2(1080f - 40f - (RewardCardBuilder.Size.X / 2f), -RewardCardBuilder.Size.Y - 50f));

        var slotPlace = UiFactory.Element(shown, "Slot Card");
        slotPlace.Place(new Vector2(1f, 1f), new Vector2(-122f, -RewardCardBuilder.Size.Y - 130f), CardTiles.TileSize, new Vector2(1f, 1f));
        viewer.m_buildingCardController = CardTiles.Tile(slotPlace, "Building Card", draggable: false);
        viewer.m_buildingCardController.GetComponent<RectTransform>()!.Stretch();
        Caption(shown, "Slot Card Caption", "DevTools.SlotCard", new Vector2(1080f - 122f - (CardTiles.TileSize.X / 2f), -RewardCardBuilder.Size.Y - CardTiles.TileSize.Y - 150f));

        // Fully transparent, and created after the presentations so that it lies over them. The
        // browse and close buttons belong to the close-up itself, outside this cover, and stay
        // usable.
        var cover = UiFactory.Image(shown, "Cover", Color.Black.WithAlpha(0f));
        cover.RectTransform.Stretch();

        var previous = UiFactory.Button(closeUp, "Previous", "<", Palette.Secondary, Palette.Text, 56f);
        previous.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 40f), new Vector2(300f, 110f), new Vector2(0.5f, 0f));
        // Adding the count before the remainder keeps the index from going negative: with 5 cards,
        // 0 wraps to 4. With no cards, Math.Max avoids a division by zero and OpenThreeCards
        // ignores the resulting 0. The list is read at each press, because the viewer replaces it
        // when it loads the catalogue.
        previous.OnClick.AddListener(() => viewer.OpenThreeCards((viewer.currentCardId - 1 + viewer.allItems.Count) % Math.Max(1, viewer.allItems.Count)));
        var next = UiFactory.Button(closeUp, "Next", ">", Palette.Secondary, Palette.Text, 56f);
        next.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(170f, 40f), new Vector2(300f, 110f), new Vector2(0.5f, 0f));
        next.OnClick.AddListener(() => viewer.OpenThreeCards((viewer.currentCardId + 1) % Math.Max(1, viewer.allItems.Count)));
        closeUp.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Takes the middle of the caption's top edge and moves left by half the width of 440: a centre
    /// of 307 puts the left edge at 87.
    /// </summary>
    private static void Caption(RectTransform parent, string name, string key, Vector2 centreTop)
    {
        var label = ShellUi.Text(parent, name, key, 28f, Palette.TextMuted, TextAlignment.MiddleCenter, upper: true, bold: true);
        label.RectTransform.Place(TopLeft, centreTop - new Vector2(220f, 0f), new Vector2(440f, 44f), TopLeft);
    }

    /// <summary>
    /// Gives the window and the close-up a button in the same corner. While the close-up is open
    /// its own button returns to the grid; the window's button then hides the viewer.
    /// </summary>
    private static void Close(Component parent, Action press)
    {
        var close = UiFactory.Button(parent, "Close", "CLOSE", Palette.Danger, Palette.Text, 30f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -36f), new Vector2(220f, 84f), new Vector2(1f, 1f));
        close.OnClick.AddListener(() => press());
    }
}
