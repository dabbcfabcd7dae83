using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The developer's card collection: every card of the catalogue as a tile in a grid, in the chosen
/// sort order, and a close-up of one card as the big card view, the pack-opening card and the
/// building-slot card show it, browsed with the arrow keys. The catalogue is read once; the grid
/// keeps its order while the viewer is hidden.
/// </summary>
public sealed class CollectionManager : Component
{
    public const string SceneName = "CardCollection";

    /// <summary>The sort orders in their enumeration order, as the sort choice names them.</summary>
    public static readonly IReadOnlyList<string> SortNames = Enum.GetNames<InventorySortOptions>();

    public Dropdown? dropDown;
    public RectTransform? m_parent;
    public SceneObject? m_threeCardsParent;
    public CardCanvasController? m_bigCardController;
    public ItemRewardController? m_3dCardController;
    public ItemController? m_buildingCardController;
    public Label? m_cardId;

    public List<Item> allItems = [];
    public List<CollectionCard> cards = [];
    public List<ProgressionItemController> controllers = [];
    public InventorySortOptions sortOption = InventorySortOptions.RARITY;
    public int currentCardId;

    /// <summary>How many times the catalogue was read (once per run).</summary>
    public int Fetches { get; private set; }

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<CollectionManager> s_instance = new();


    public static CollectionManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public bool CloseUpOpen => m_threeCardsParent is { ActiveSelf: true };

    /// <summary>Opens the viewer (built once, kept across scenes), with the close-up of the card of that id when given; only with developer access.</summary>
    public static CollectionManager? Open(int? cardId = null)
    {
        if (!DeveloperAccess.Granted)
        {
            return null;
        }

        var viewer = Instance is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current) ? live : CollectionBuilder.Build();
        viewer.SceneObject.SetActive(true);
        if (cardId is { } id && viewer.allItems.FindIndex(c => c.id == id) is var index and >= 0)
        {
            viewer.OpenThreeCards(index);
        }

        return viewer;
    }

    public void Close()
    {
        CloseThreeCards();
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        Instance = this;
        if (dropDown is { } choice)
        {
            choice.SetOptions(SortNames);
            choice.SetValueWithoutNotify((int)sortOption);
            choice.OnValueChanged.AddListener(OnSortChanged);
        }
    }

    protected override void OnEnable()
    {
        if (allItems.Count > 0)
        {
            return;
        }

        allItems = DatabaseService.Instance.GetAllItems();
        Fetches++;
        InventorySort.SortItemsBy(allItems, sortOption);
        ShowGrid();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (allItems.Count == 0)
        {
            return;
        }

        var input = SceneObject.Runtime.Input;
        if (input.GetKeyDown(Key.RightArrow))
        {
            OpenThreeCards((currentCardId + 1) % allItems.Count);
        }
        else if (input.GetKeyDown(Key.LeftArrow))
        {
            OpenThreeCards((currentCardId - 1 + allItems.Count) % allItems.Count);
        }
    }

    /// <summary>One tile per card in the current order, reusing the tiles made before.</summary>
    public void ShowGrid()
    {
        if (m_parent is not { } grid)
        {
            return;
        }

        for (var i = 0; i < allItems.Count; i++)
        {
            if (i == cards.Count)
            {
                var tile = ProgressionItemTile.Build(grid, "Card " + i.ToString(CultureInfo.InvariantCulture));
                var card = tile.SceneObject.AddComponent<CollectionCard>();
                card.m_manager = this;
                tile.button?.OnClick.AddListener(card.Open);
                cards.Add(card);
                controllers.Add(tile);
            }

            controllers[i].SceneObject.SetActive(true);
            controllers[i].SetItem(allItems[i]);
            cards[i].itemId = i;
        }

        for (var i = allItems.Count; i < cards.Count; i++)
        {
            cards[i].SceneObject.SetActive(false);
        }
    }

    public void OnSortChanged(int choice)
    {
        sortOption = (InventorySortOptions)choice;
        if (allItems.Count == 0)
        {
            return;
        }

        InventorySort.SortItemsBy(allItems, sortOption);
        ShowGrid();
    }

    /// <summary>The close-up of card <paramref name="n"/> of the current order in its three presentations.</summary>
    public void OpenThreeCards(int n)
    {
        if (n < 0 || n >= allItems.Count)
        {
            return;
        }

        currentCardId = n;
        var card = allItems[n];
        m_threeCardsParent?.SetActive(true);
        m_bigCardController?.Show(card);
        m_3dCardController?.SetItem(card);
        m_buildingCardController?.SetItem(card, viewOnly: true, canSwap: false);
        if (m_cardId is { } id)
        {
            id.Text = card.id.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CloseThreeCards() => m_threeCardsParent?.SetActive(false);
}

/// <summary>One tile of the collection grid; its card is <see cref="itemId"/>, an index into the viewer's list.</summary>
public sealed class CollectionCard : Component
{
    public CollectionManager? m_manager;
    public int itemId;

    public void Open() => m_manager?.OpenThreeCards(itemId);
}
