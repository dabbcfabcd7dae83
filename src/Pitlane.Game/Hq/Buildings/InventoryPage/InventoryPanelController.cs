/*
 * Builds and runs a scrolling page of card categories, one InventoryPanelController over one
 * InventoryItemPanelController per category. Build creates the objects and wires the buttons, but
 * the cards come later: InitializeInventory has each category read its items from UserService and
 * make tiles, then applies a filter, which shows, places and sizes them. m_filled says whether
 * that has been done; both events the page listens to clear it, and a hidden page is filled again
 * when next enabled. Filters don't rebuild tiles, they only toggle and move the ones kept by card
 * id.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The headquarters' inventory page: every card of the game by category, the player's first and
/// the missing ones greyed, with all, owned and missing filters and a way to each category's building.
/// </summary>
public sealed class InventoryPanelController : Component, IEventHandler<InitiateInventoryPanel>, IEventHandler<OnRaceLaunched>
{
    /// <summary>How dark the dim over the captured view is: lighter, the plaza's buildings stand out between the card rows as if the page were see-through (as dark as swap mode's).</summary>
    public const float DimAlpha = 0.97f;

    /// <summary>The headquarters view captured when the page shows, dimmed by <see cref="dim"/> under the cards.</summary>
    public RawImage? bg;
    public Image? dim;
    public List<InventoryItemPanelController> panelControllers = [];
    public Button? allButton;
    public Button? ownedButton;
    public Button? missingButton;

    /// <summary>Back to the alliance, shown while the card to ask the alliance for is chosen here.</summary>
    public Button? backButton;
    public ScrollRect? scrollRect;
    public Color notClickedImage = Palette.PanelLight;
    public Color clickedImage = Palette.Secondary;

    private bool m_listening;
    private bool m_filled;
    private bool m_laidOut;

    public enum Filter { All, Owned, Missing }

    public Filter ActiveFilter { get; private set; } = Filter.Owned;

    public void Handle(InitiateInventoryPanel eventData)
    {
        // A hidden page is only marked stale here; OnEnable refills it when it is next shown.
        m_filled = false;
        if (SceneObject.ActiveInHierarchy)
        {
            InitializeInventory();
        }
    }

    public void Handle(OnRaceLaunched eventData)
    {
        foreach (var panel in panelControllers)
        {
            panel.ClearUpItems();
        }
        m_filled = false;
    }

    /// <summary>Fills every category and opens on the owned cards.</summary>
    public void InitializeInventory()
    {
        foreach (var panel in panelControllers)
        {
            panel.GetItemsFromInventory();
        }
        m_filled = true;
        // Besides placing the new tiles, this resets ActiveFilter to Owned, whatever was chosen
        // before the refill.
        OnOwnedButtonClicked();
    }

    public void OnAllButtonClicked() => Apply(Filter.All);

    public void OnOwnedButtonClicked() => Apply(Filter.Owned);

    public void OnMissingButtonClicked() => Apply(Filter.Missing);

    /// <summary>Ends the card choice and goes back to the alliance's page.</summary>
    public void OnBackButtonClicked()
    {
        Alliance.CardRequestState.Cancel();
        UIService.Instance?.ShowSocial();
    }

    /// <summary>
    /// Null until the first layout, so that the first call places the buttons even when choosing is
    /// false.
    /// </summary>
    private bool? m_backShown;

    // The filters make room for the back arrow while a request's card is chosen.
    private void LayOutFilters(bool choosing)
    {
        // Update calls this every frame; only a change of state touches the layout.
        if (m_backShown == choosing)
        {
            return;
        }

        m_backShown = choosing;
        backButton?.SceneObject.SetActive(choosing);
        Button?[] filters = [allButton, ownedButton, missingButton];
        for (var i = 0; i < filters.Length; i++)
        {
            if (filters[i]?.GetComponent<RectTransform>() is { } place)
            {
                // Without the arrow the centres are -350, 0 and 350, with 20 units between buttons
                // 330 wide. With it they are -255, 50 and 355 and the buttons 290 wide, so the
                // first starts at -400 and clears the arrow, which spans -530 to -430 in the
                // 1060-wide bar.
                place.AnchoredPosition = new Vector2(choosing ? -255f + (i * 305f) : -350f + (i * 350f), 0f);
                place.SizeDelta = new Vector2(choosing ? 290f : 330f, 100f);
            }
        }
    }

    protected override void Update() => LayOutFilters(Alliance.CardRequestState.Choosing);

    private void Apply(Filter filter)
    {
        ActiveFilter = filter;
        foreach (var panel in panelControllers)
        {
            switch (filter)
            {
                case Filter.All:
                    panel.ShowAll();
                    break;
                case Filter.Owned:
                    panel.ShowOwnedItems();
                    break;
                default:
                    panel.ShowUnobtainedItems();
                    break;
            }
        }
        Paint(allButton, filter == Filter.All);
        Paint(ownedButton, filter == Filter.Owned);
        Paint(missingButton, filter == Filter.Missing);
    }

    private void Paint(Button? button, bool clicked)
    {
        if (button?.TargetGraphic is Graphic graphic)
        {
            graphic.Color = clicked ? clickedImage : notClickedImage;
        }
    }

    /// <summary>A card newly owned moves to its category's owned list.</summary>
    public void UpdateInventoryPanel(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A category with a filter list is matched by type, subcategory and gTcategory; one
        // without, as Build makes them, by item type alone. Only the first match is updated, and
        // finding none is no error.
        panelControllers.Find(p => p.itemsFilterList?.MatchesFilters(item.itemType, item.subcategory, item.gTcategory) ?? p.inventoryItem == item.itemType)?.UpdateItem(item);
        // Applied again so that the moved card is shown or hidden and the grid closes up.
        Apply(ActiveFilter);
    }

    public void MoveToPosition(float position)
    {
        if (scrollRect is { } scroll)
        {
            scroll.VerticalNormalizedPosition = position;
        }
    }

    /// <summary>
    /// A picture of what the main camera shows becomes the page's background; a failed capture
    /// keeps the one before.
    /// </summary>
    public void ToggleBackground()
    {
        // Half the screen's width and height, so a quarter of the pixels; the minimum of 1 is
        // there because a side of 1 would halve to 0.
        var capture = Foundation.Rendering.ScreenshotCapture.TakeScreenshot(null, Math.Max(1, Screen.Width / 2), Math.Max(1, Screen.Height / 2));
        if (capture is null)
        {
            Log.Error("/!\\ ERROR! ScreenShot failed");
            return;
        }

        capture.Completed += done =>
        {
            if (done.Picture is not { } picture)
            {
                Log.Error("/!\\ ERROR! ScreenShot failed");
                return;
            }

            // The page may have been destroyed between the request and this callback. The backdrop
            // starts inactive and is shown with its first picture.
            if (Objects.IsAlive(bg))
            {
                bg!.Texture = picture;
                bg.SceneObject.SetActive(true);
            }
        };
    }

    protected override void OnEnable()
    {
        // The page is enabled once while the headquarters lays it out, before it is ever shown and,
        // back from a race, before the headquarters view has a camera: only a showing takes a picture.
        if (m_laidOut)
        {
            ToggleBackground();
        }

        // Filled on its first showing after each headquarters load, once the cards are there.
        if (!m_filled && panelControllers.Count > 0 && UserService.Instance.Inventory is not null)
        {
            InitializeInventory();
        }
    }

    protected override void Start()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<InitiateInventoryPanel>(Handle);
            bus.AddListener<OnRaceLaunched>(Handle);
            m_listening = true;
        }
    }

    protected override void OnDestroy()
    {
        // On teardown the bus may already be gone, and then there is nothing to unsubscribe from.
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<InitiateInventoryPanel>(Handle);
            bus.RemoveListener<OnRaceLaunched>(Handle);
        }
    }

    /// <summary>Lays the page out on a shell page.</summary>
    public static InventoryPanelController Build(RectTransform page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var controller = page.SceneObject.AddComponent<InventoryPanelController>();
        // The headquarters as it was when the page opened, dimmed nearly away so the cards read over it
        // and only a hint of the plaza stays behind the page.
        var back = UiFactory.Element(page, "Backdrop").SceneObject.AddComponent<RawImage>();
        back.RectTransform.Stretch(0f, -40f, 0f, -40f);
        back.SceneObject.SetActive(false);
        controller.bg = back;
        var dim = UiFactory.Image(page, "Dim", Palette.Background.WithAlpha(DimAlpha));
        dim.RectTransform.Stretch(0f, -40f, 0f, -40f);
        controller.dim = dim;
        var bar = UiFactory.Element(page, "Filters");
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1060f, 110f), new Vector2(0.5f, 1f));
        Button Filter(string name, string key, Action press)
        {
            var button = ShellUi.Pill(bar, name, key, Palette.PanelLight, 36f);
            // All three start at the centre; LayOutFilters(false) below spreads them.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330f, 100f));
            button.OnClick.AddListener(press);
            return button;
        }
        controller.allButton = Filter("All", "InventoryPage.All", controller.OnAllButtonClicked);
        controller.ownedButton = Filter("Owned", "InventoryPage.Owned", controller.OnOwnedButtonClicked);
        controller.missingButton = Filter("Missing", "InventoryPage.Missing", controller.OnMissingButtonClicked);
        var backButton = ShellUi.Round(bar, "Back", "UI/Arrow", Palette.PanelLight, 100f);
        backButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(0f, 0.5f));
        // The arrow points back, as the card view's does.
        backButton.SceneObject.Transform.GetChild(0).LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 180f);
        backButton.OnClick.AddListener(controller.OnBackButtonClicked);
        backButton.SceneObject.SetActive(false);
        controller.backButton = backButton;
        controller.LayOutFilters(false);
        var scroll = UiFactory.ScrollView(page, "Categories", Palette.Background.WithAlpha(0f), 20f);
        // The 150 at the top clears the filter bar, which ends 24 + 110 = 134 units down.
        scroll.GetComponent<RectTransform>()!.Stretch(10f, 10f, 10f, 150f);
        controller.scrollRect = scroll;
        (InventoryItem Type, BuildingType Building)[] categories =
        [
            (InventoryItem.CAR, BuildingType.FACTORY), (InventoryItem.DRIVER, BuildingType.DRIVER), (InventoryItem.ENGINE, BuildingType.FACTORY),
            (InventoryItem.CHASSIS, BuildingType.FACTORY), (InventoryItem.AERO, BuildingType.FACTORY), (InventoryItem.BRAKES, BuildingType.FACTORY),
            (InventoryItem.RACING_CREW, BuildingType.RACING_CREW), (InventoryItem.MARKETING, BuildingType.MARKETING), (InventoryItem.RESEARCH, BuildingType.RESEARCH),
        ];
        foreach (var (type, building) in categories)
        {
            controller.panelControllers.Add(InventoryItemPanelController.Build(scroll.Content!, type, building));
        }
        // Set last, so that an enabling during the construction above counts as layout and takes
        // no picture.
        controller.m_laidOut = true;
        return controller;
    }
}

/// <summary>One category of the inventory page: its owned cards (in use first), then the missing ones greyed, four to a row.</summary>
public sealed class InventoryItemPanelController : Component, IEventHandler<BuildingBuilt>
{
    /// <summary>
    /// Space kept above the first row; the header panel in it is 96 high, which leaves 14 units.
    /// </summary>
    public const float HeaderHeight = 110f;

    public SceneObject? panelHeader;
    public Button? goToBuilding;
    public InventoryItem inventoryItem;
    public BuildingType buildingType;
    /// <summary>
    /// When set, it replaces inventoryItem in choosing the cards; Build leaves it null.
    /// </summary>
    public FilterList? itemsFilterList;
    public List<Item> items = [];
    public List<Item> unobtainedItems = [];
    /// <summary>
    /// One tile per card id, owned and missing together, so a card that becomes owned keeps its
    /// tile.
    /// </summary>
    public Dictionary<int, ItemController> cards = [];
    public RectTransform? grid;

    private bool m_listening;

    public InventoryItem ItemType => inventoryItem;

    public BuildingType BuildingType => buildingType;

    /// <summary>
    /// Goes by each tile's own active flag, so it tells what the filter chose even while the page
    /// is hidden.
    /// </summary>
    public IEnumerable<ItemController> ShownTiles => cards.Values.Where(t => t.SceneObject.ActiveSelf);

    /// <summary>
    /// The tiles are made here but neither placed nor filtered; one of the Show methods must
    /// follow.
    /// </summary>
    public void GetItemsFromInventory()
    {
        CheckForButton();
        ClearUpItems();
        var users = UserService.Instance;
        List<Item> owned;
        List<Item> missing;
        if (itemsFilterList is { } filters)
        {
            owned = users.GetItemsWithSlotFilters(filters, false);
            missing = users.GetUnobtainedItemsWithSlotFilters(filters);
        }
        else
        {
            owned = users.GetItems(inventoryItem, Subcategory.DEFAULT, inventoryItem != InventoryItem.CAR);
            missing = users.GetUnobtainedItems(inventoryItem);
        }
        // Two passes keep the service's order within the cards in use and within the rest.
        items = [.. owned.Where(c => c.isUsed), .. owned.Where(c => !c.isUsed)];
        unobtainedItems = missing;
        foreach (var card in items)
        {
            Tile(card).SetItem(card, false, false);
        }
        foreach (var card in unobtainedItems)
        {
            Tile(card).SetUnobtainedItem(card, false, false);
        }
    }

    /// <summary>
    /// Creates the tile on first sight of an id and afterwards returns the same one, so a repeated
    /// id gives one tile showing the item set last. The grid must be assigned first.
    /// </summary>
    private ItemController Tile(Item card)
    {
        if (cards.TryGetValue(card.id, out var existing))
        {
            return existing;
        }
        var tile = CardTiles.Tile(grid!, card.Name ?? "Card", draggable: false);
        cards[card.id] = tile;
        return tile;
    }

    public void ClearUpItems()
    {
        items.Clear();
        unobtainedItems.Clear();
        foreach (var tile in cards.Values)
        {
            Objects.Destroy(tile.SceneObject);
        }
        cards.Clear();
    }

    public void UpdateItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Only a card that was on the missing list is added to the owned one, so a repeated call
        // can't list it twice. It goes to the end, even if it is in use, until the next full fill
        // sorts it.
        if (unobtainedItems.RemoveAll(c => c.id == item.id) > 0)
        {
            items.Add(item);
        }
        // Runs also for a card already owned, whose tile is refreshed in place; before the page is
        // filled there is no tile and nothing happens.
        if (cards.TryGetValue(item.id, out var tile))
        {
            tile.SetItem(item, false, false);
        }
    }

    public void ShowAll() => Show(items.Concat(unobtainedItems));

    public void ShowOwnedItems() => Show(items);

    public void ShowUnobtainedItems() => Show(unobtainedItems);

    private void Show(IEnumerable<Item> shown)
    {
        // Fixed into a list once, as the sequence may be a lazy Concat and is needed for
        // membership, order and count.
        var ids = shown.Select(c => c.id).ToList();
        foreach (var (id, tile) in cards)
        {
            tile.SceneObject.SetActive(ids.Contains(id));
        }
        for (var i = 0; i < ids.Count; i++)
        {
            if (cards.TryGetValue(ids[i], out var tile))
            {
                // Four columns centred on the grid: x is -393, -131, 131 or 393. Index 5 has
                // column 1 and row 1 (5 / 4 in whole numbers), so it sits at -131, one RowHeight
                // down.
                tile.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(((i % 4) - 1.5f) * 262f, -(i / 4) * BuildingInventory.RowHeight);
            }
        }
        // Hides the whole category, header included, when the filter leaves it empty.
        EnableVisible(ids.Count);
        // A part row counts as a full one: 9 cards give 9 / 4 = 2.25, so 3 rows.
        var rows = (int)MathF.Ceiling(ids.Count / 4f);
        var height = ids.Count == 0 ? 0f : HeaderHeight + (rows * BuildingInventory.RowHeight);
        // The height goes both to the layout element, for a parent that arranges by preferred
        // height, and to the rectangle itself.
        if (SceneObject.GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredHeight = height;
        }
        if (SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        }
    }

    public void EnableVisible(int totalItems) => SceneObject.SetActive(totalItems != 0);

    /// <summary>
    /// The header follows the owned cards only, so a category with nothing but missing cards is
    /// toggled on without it.
    /// </summary>
    public void TogglePanel(bool toggle)
    {
        SceneObject.SetActive(toggle);
        panelHeader?.SetActive(toggle && items.Count > 0);
    }

    public void CheckForButton()
    {
        var exists = UserService.Instance.BuildingExists(buildingType);
        goToBuilding?.SceneObject.SetActive(exists);
        if (goToBuilding is { } button)
        {
            // Cleared first, since this runs at each fill and each BuildingBuilt; otherwise one
            // press would call GoToBuilding several times.
            button.OnClick.RemoveAllListeners();
            if (exists)
            {
                button.OnClick.AddListener(GoToBuilding);
            }
        }
    }

    /// <summary>
    /// Switches to the headquarters panel and its facilities before entering the building. A step
    /// whose instance is missing is skipped, but the current building is recorded regardless.
    /// </summary>
    public void GoToBuilding()
    {
        UIService.Instance?.GoToPanel((int)PanelTag.HQ);
        BottomPanelController.Instance?.OnFacilitiesClicked();
        UserService.Instance.SetCurrentBuilding(buildingType);
        FacilitiesManager.Instance?.EnterBuilding(buildingType);
    }

    /// <summary>
    /// The event isn't inspected: any new building makes the panel ask again whether its own
    /// exists.
    /// </summary>
    public void Handle(BuildingBuilt eventData) => CheckForButton();

    protected override void Start()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<BuildingBuilt>(Handle);
            m_listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<BuildingBuilt>(Handle);
        }
    }

    public static InventoryItemPanelController Build(RectTransform content, InventoryItem type, BuildingType building)
    {
        var root = UiFactory.Element(content, "Category " + type);
        // A starting height only; the first Show replaces it.
        root.SceneObject.AddComponent<LayoutElement>().PreferredHeight = HeaderHeight;
        var panel = root.SceneObject.AddComponent<InventoryItemPanelController>();
        panel.inventoryItem = type;
        panel.buildingType = building;
        var header = UiFactory.Panel(root, "Header", Palette.Panel);
        header.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 96f), new Vector2(0.5f, 1f));
        panel.panelHeader = header.SceneObject;
        var title = ShellUi.Text(header, "Title", "InventoryPage.Category." + type, 40f, Palette.Credits, TextAlignment.MiddleLeft, upper: true, bold: true);
        // The 300 on the right keeps the title off the button, which takes 16 + 220 = 236 units
        // there.
        title.RectTransform.Stretch(30f, 0f, 300f, 0f);
        var go = ShellUi.Pill(header, "Go to building", "InventoryPage.GoToBuilding", Palette.Secondary, 32f);
        go.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(220f, 76f), new Vector2(1f, 0.5f));
        panel.goToBuilding = go;
        var grid = UiFactory.Element(root, "Grid");
        // The grid has no size and serves as an origin for the tiles: it lies half a tile plus 10
        // below the header space, so that Show's first row, at y 0, fits under the header.
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - (CardTiles.TileSize.Y * 0.5f) - 10f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        panel.grid = grid;
        return panel;
    }
}
