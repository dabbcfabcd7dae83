/*
 * Builds the shop's scene objects in code and hands their references to ShopController and
 * ShopItemController. Build makes the section headers, the empty grids and the loading cover, and
 * makes no tiles itself. It stores a factory delegate in the controller, and a call to that
 * delegate runs Tile for one catalogue row under one grid. Tile lays out a cell's parts with blank
 * text, and leaves the flag, promotion badge and veils hidden for the tile's controller to show.
 * Nothing is remembered here between calls, so later changes go through the fields set on the two
 * controllers.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Shop;

/// <summary>Lays out the shop page (sections of tiles in a scroll view, the countdowns, the loading cover) and its tiles.</summary>
public static class ShopPageBuilder
{
    /// <summary>
    /// Three tiles and two gaps make a row 3 × 332 + 2 × 24 = 1044 units wide, before the content's
    /// side padding of 12 each. Several widths in Tile follow TileSize.X, but its vertical offsets
    /// are fixed numbers, so a new height means checking them by hand.
    /// </summary>
    public static readonly Vector2 TileSize = new(332f, 470f);
    public const float TileSpacing = 24f;
    public const int Columns = 3;

    /// <summary>
    /// The page is still inactive on return, so the caller has to activate it.
    /// </summary>
    public static ShopController Build(RectTransform page)
    {
        // Built hidden: the page asks for its catalogue when it is first shown, not while the shell is made.
        page.SceneObject.SetActive(false);
        // The negative insets carry the backdrop 40 units past the page's top and bottom edges;
        // the loading cover uses the same ones so that both hide the same area.
        var back = UiFactory.Image(page, "Background", Palette.Background);
        back.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var scroll = UiFactory.ScrollView(page, "Shop Scroll", Palette.Background, 18f);
        scroll.GetComponent<RectTransform>()!.Stretch(8f, 0f, 8f, 8f);
        // The controller is added while the page is inactive, and its fields are filled below,
        // before anything can show the page.
        var shop = page.SceneObject.AddComponent<ShopController>();
        shop.m_scroll = scroll;
        var content = scroll.Content!;
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(12, 12, 24, 48);

        // Sections are stacked in the order they are created under the vertical layout group, so
        // moving one of these calls moves the section on screen. Each grid has to be made straight
        // after its header.
        var daily = Header(content, "Daily Header", "Shop.DailyOffers", Palette.Warning);
        shop.m_dailyTimers.Add(TimerLabel(daily));
        shop.m_dailyCardsParent = Grid(content, "Daily Offers");
        Header(content, "Boosters Header", "Shop.Boosters", Palette.Secondary);
        shop.m_boostersParent = Grid(content, "Boosters");
        Header(content, "Blueprints Header", "Shop.Blueprints", Palette.RarityBlueprint);
        shop.m_blueprintBoostersParent = Grid(content, "Blueprint Boosters");
        // The credits and cash headers are kept as well as their grids, so the controller can
        // reach the whole section and not just its tiles.
        shop.m_creditsHeader = Header(content, "Credits Header", "Shop.CreditsPacks", Palette.Credits);
        shop.m_creditsParent = Grid(content, "Credits Packs");
        shop.m_cashHeader = Header(content, "Cash Header", "Shop.CashPacks", Palette.Cash);
        shop.m_cashParent = Grid(content, "Cash Packs");
        // The delegate takes the row first and Tile takes the parent first, hence the swap. No
        // colour is passed, so the tile's colour comes from its template.
        shop.m_tileFactory = (row, parent) => Tile(parent, row);

        // Created after the scroll view, the cover is drawn over it. It is left active here, so
        // the page opens covered until something hides m_loadPanel.
        var cover = UiFactory.Image(page, "Loading Cover", Palette.Background.WithAlpha(0.92f));
        cover.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var wait = ShellUi.Text(cover, "Loading", "Shop.Loading", 44f, Palette.TextMuted, TextAlignment.MiddleCenter, bold: true);
        wait.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(800f, 80f));
        shop.m_loadPanel = cover.SceneObject;
        return shop;
    }

    /// <summary>
    /// The fixed preferred height of 96 gives the layout group a size to stack, since the bar and
    /// title are positioned by hand and report none for the header.
    /// </summary>
    private static RectTransform Header(RectTransform content, string name, string key, Color accent)
    {
        var header = UiFactory.Element(content, name);
        header.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 96f;
        var bar = UiFactory.Image(header, "Bar", accent, "UI/Pill", ImageType.Sliced);
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(12f, 60f), new Vector2(0f, 0.5f));
        var title = ShellUi.Text(header, "Title", key, 46f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        // The title is left-aligned and stops 420 units short of the right edge, the end where a
        // countdown is right-aligned.
        title.RectTransform.Stretch(40f, 0f, 420f, 0f);
        return header;
    }

    /// <summary>
    /// Starts blank, and its text is written through the controller's timer list. A long countdown
    /// shrinks from 32 towards 22 on its single line instead of wrapping out of the header.
    /// </summary>
    private static Label TimerLabel(RectTransform header)
    {
        var label = UiFactory.Label(header, "Timer", string.Empty, 32f, Palette.Warning, TextAlignment.MiddleRight);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 22f;
        label.MaxSize = 32f;
        label.RectTransform.Stretch(520f, 0f, 16f, 0f);
        return label;
    }

    /// <summary>
    /// The fitter makes the holder as tall as its rows, which lets the sections below move down as
    /// tiles are added: four tiles make two rows, 2 × 470 + 24 = 964 units.
    /// </summary>
    private static RectTransform Grid(RectTransform content, string name)
    {
        var holder = UiFactory.Element(content, name);
        var grid = holder.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = TileSize;
        grid.CellSpacing = new Vector2(TileSpacing, TileSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAlignment.UpperCenter;
        var fitter = holder.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        return holder;
    }

    /// <summary>One tile: title, picture, amount (and its flag), price pill, promotion badge, and the bought, locked and unavailable veils.</summary>
    public static ShopItemController Tile(RectTransform parent, ShopItemData row, Color? colour = null)
    {
        // The template name decides the panel colour, the picture's shape and whether a second
        // blister is added.
        var template = ShopController.TemplateOf(row);
        var back = UiFactory.Panel(parent, "Tile " + row.ItemId, colour ?? TileColour(template));
        back.RectTransform.SizeDelta = TileSize;
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var tile = back.SceneObject.AddComponent<ShopItemController>();
        tile.button = button;
        tile.background = back;

        var title = Text(back, "Title", 30f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(TileSize.X - 28f, 62f), new Vector2(0.5f, 1f));
        tile.title = title;

        var picture = UiFactory.Image(back, "Picture", Color.White);
        picture.PreserveAspect = true;
        // Decorations on the tile ignore raycasts so that a press reaches the panel carrying the
        // button.
        picture.RaycastTarget = false;
        var big = template is "Booster" or "BlueprintBooster" or "BlueprintBoosterPack";
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), big ? new Vector2(170f, 228f) : new Vector2(210f, 210f), new Vector2(0.5f, 1f));
        tile.image = picture;
        if (template == "BlueprintBoosterPack")
        {
            // A pack shows a second blister behind the first.
            var behind = UiFactory.Image(back, "Picture Behind", Palette.Shadow);
            behind.RaycastTarget = false;
            behind.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(26f, -96f), new Vector2(158f, 212f), new Vector2(0.5f, 1f));
            // Made after the picture, this image would be drawn over it. Taking the picture's
            // sibling index pushes the picture one place later, and so in front.
            behind.SceneObject.Transform.SiblingIndex = picture.SceneObject.Transform.SiblingIndex;
        }

        var amount = Text(back, "Amount", 30f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        // Placed from the bottom edge to clear the price pill, which covers 18 to 18 + 78 = 96;
        // the amount starts at 104.
        amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(TileSize.X - 24f, 48f), new Vector2(0.5f, 0f));
        tile.amount = amount;

        var flag = UiFactory.Image(back, "Amount Flag", Palette.RarityCommon, "UI/Pill", ImageType.Sliced);
        flag.RaycastTarget = false;
        flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(14f, -92f), new Vector2(85f, 50f), new Vector2(0f, 1f));
        var flagText = Text(flag, "Text", 30f, Palette.TextDark, TextAlignment.MiddleCenter, bold: true);
        flagText.RectTransform.Stretch(4f, 0f, 4f, 0f);
        tile.amountFlagRect = flag.RectTransform;
        tile.amountFlagImage = flag;
        tile.amountFlagText = flagText;
        flag.SceneObject.SetActive(false);

        var price = UiFactory.Image(back, "Price", Palette.Secondary, "UI/Pill", ImageType.Sliced);
        price.RaycastTarget = false;
        price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(TileSize.X - 36f, 78f), new Vector2(0.5f, 0f));
        var cost = Text(price, "Cost", 36f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        cost.RectTransform.Stretch(10f, 0f, 10f, 0f);
        tile.priceBackground = price;
        tile.cost = cost;

        var promo = UiFactory.Image(back, "Promo", Palette.Accent, "UI/Circle");
        promo.RaycastTarget = false;
        promo.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -78f), new Vector2(96f, 96f), new Vector2(1f, 1f));
        var promoText = Text(promo, "Value", 28f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        promoText.RectTransform.Stretch(8f, 0f, 8f, 0f);
        tile.promoObject = promo.SceneObject;
        tile.promoValue = promoText;
        promo.SceneObject.SetActive(false);

        (tile.alreadyPurchased, tile.alreadyPurchasedText) = Veil(back, "Already Purchased", Palette.Success);
        (tile.levelLock, tile.levelLockText) = Veil(back, "Level Lock", Palette.Warning);
        (tile.unavailable, tile.unavailableText) = Veil(back, "Unavailable", Palette.TextMuted);
        // Kept last, when the tile's references are all assigned and the flag, badge and veils are
        // hidden.
        tile.RememberDefaults();
        return tile;
    }

    /// <summary>
    /// A daily card gets the lighter panel; a template not named here falls back to the plain one.
    /// </summary>
    private static Color TileColour(string template) => template switch
    {
        "DailyCard" => Palette.PanelLight,
        "BlueprintBooster" or "BlueprintBoosterPack" => Palette.Panel,
        _ => Palette.Panel,
    };

    /// <summary>
    /// Covers the whole tile and is made after the other parts, so it is drawn above them. The
    /// caller unpacks the pair in this order, object first and then label.
    /// </summary>
    private static (SceneObject Veil, Label Text) Veil(Image back, string name, Color color)
    {
        var veil = UiFactory.Panel(back, name, Palette.Background.WithAlpha(0.78f));
        veil.RectTransform.Stretch();
        var ribbon = UiFactory.Image(veil, "Ribbon", color, "UI/Pill", ImageType.Sliced);
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 20f), new Vector2(TileSize.X - 30f, 76f));
        var text = Text(ribbon, "Text", 30f, Palette.TextDark, TextAlignment.MiddleCenter, bold: true);
        // Undoes the single-line setting made by Text, since a veil's message may need two lines.
        text.Wrap = true;
        text.RectTransform.Stretch(10f, 0f, 10f, 0f);
        veil.SceneObject.SetActive(false);
        return (veil.SceneObject, text);
    }

    private static Label Text(Component parent, string name, float size, Color color, TextAlignment alignment, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, alignment);
        label.Bold = bold;
        label.Wrap = false;
        label.BestFit = true;
        // The lower bound never exceeds the upper one: size 30 fits between 20 and 30, while size
        // 16 gives 16 for both.
        label.MinSize = Math.Min(size, 20f);
        label.MaxSize = size;
        label.RaycastTarget = false;
        return label;
    }
}
