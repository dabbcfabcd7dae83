/*
 * Lists the player's cards for one building as titled sections stacked from top to bottom.
 * OpenInventory hands the tiles of the previous opening back to the pool, then creates a section
 * for each inventory group that has cards and places it below the one before. Each
 * InventorySection lays its tiles out in rows, taking spares from the shared pool before it makes
 * new ones, and returns its height so that the list can stack the next section and size the
 * scrolled content. The sections outlive CloseInventory, which reads their tiles to mark the cards
 * as seen.
 */
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A building's card list over its screen: one titled section per inventory group of the building
/// with the player's cards of that group (groups without cards are left out), tiles reused from a
/// holder of spare tiles.
/// </summary>
public sealed class BuildingInventory : Component
{
    /// <summary>
    /// InventorySection uses this for both the tile positions and its own height, so the two stay
    /// in step.
    /// </summary>
    public const float RowHeight = 438f;
    public const int PerRow = 4;
    public const float ExtraHeight = 200f;

    public RectTransform? sectionsParent;
    public Func<RectTransform, InventorySection>? inventorySectionTemplate;
    public BuildingItemSwapper? swapper;
    public Button? openInventoryButton;
    public Button? closeInventoryButton;
    public RectTransform? m_poolParent;
    public List<InventorySection> sections = [];

    /// <summary>The line shown in place of the sections when the player holds no card of the building.</summary>
    public Label? noCards;

    public bool NoCardsShown => noCards is { SceneObject.ActiveSelf: true };

    public BuildingItemSwapper? Swapper => swapper;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The height the sections take, plus the room left below them.</summary>
    public float ContentHeight { get; private set; }

    public void OpenInventory(BuildingType building)
    {
        SceneObject.SetActive(true);
        ContentHeight = 0f;
        foreach (var old in sections)
        {
            // Moves the tiles into the pool before the section object is destroyed, so that they
            // are no longer its children and can be used again.
            old.ClearSection(m_poolParent);
            Objects.Destroy(old.SceneObject);
        }
        sections.Clear();
        // Runs downwards from 0. A first section of 5 cards is 90 + 2 * 438 = 966 high, so the
        // second one is placed at -966.
        var y = 0f;
        foreach (var group in ItemToBuildingMapper.BuildingToInventoryGroupMapped(building))
        {
            var cards = UserService.Instance.GetItemsInInventoryGroup(group, false);
            if (cards.Count == 0 || sectionsParent is null || inventorySectionTemplate is null)
            {
                // A skipped group leaves y and ContentHeight alone, so it makes no gap between its
                // neighbours.
                continue;
            }
            InventorySort.SortItemsBy(cards, InventorySortOptions.OWNED);
            var section = inventorySectionTemplate(sectionsParent);
            var height = section.GenerateSection(Localiser.Current.GetUpper("InventoryGroup." + group), cards, m_poolParent, false);
            section.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, y);
            ContentHeight += height;
            y -= height;
            sections.Add(section);
        }
        // Added once, after all sections: a single section of 966 gives a content height of 1166,
        // and a list without sections still gets 200.
        ContentHeight += ExtraHeight;
        // An empty sheet under the title said nothing: the player is told the building has no card yet.
        noCards?.SceneObject.SetActive(sections.Count == 0);
        if (sectionsParent is { } content)
        {
            content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, ContentHeight);
        }
        // Only one of the two buttons can be pressed at a time; CloseInventory turns both the
        // other way.
        if (openInventoryButton is { } open)
        {
            open.Interactable = false;
        }
        if (closeInventoryButton is { } close)
        {
            close.Interactable = true;
        }
        SoundManager.Instance.PlaySound("Card_Select", 1f);
    }

    /// <summary>
    /// Sets the same cards on the same tiles again. Cards gained or lost, their order and the
    /// section heights change only with OpenInventory.
    /// </summary>
    public void Refresh()
    {
        foreach (var section in sections)
        {
            section.Refresh();
        }
    }

    /// <summary>Hides the list; every card it showed counts as seen from now on.</summary>
    public void CloseInventory()
    {
        // BuildingItemSwapper calls this each time swap mode opens, whether or not the list is up;
        // without this check a hidden list would play the sound and go through its old tiles
        // again.
        if (!IsOpen)
        {
            return;
        }
        SceneObject.SetActive(false);
        if (openInventoryButton is { } open)
        {
            open.Interactable = true;
        }
        if (closeInventoryButton is { } close)
        {
            close.Interactable = false;
        }
        SoundManager.Instance.PlaySound("Card_Select", 1f);
        foreach (var tile in sections.SelectMany(s => s.itemsInSection))
        {
            if (tile.item is { } card)
            {
                // The setting is stored by card id, while isNew is cleared on the card object
                // itself, so both have to change here.
                LocalSettingsKeys.CardSeen(card.id).Set(2);
                card.isNew = false;
            }
        }
    }

    /// <summary>The rectangles of the shown tiles, for a guided tour.</summary>
    public List<RectTransform> GetCardsTuto() =>
        [.. sections.SelectMany(s => s.itemsInSection).Select(t => t.SceneObject.GetComponent<RectTransform>()!)];
}

/// <summary>One titled grid of card tiles in a building's inventory, four to a row.</summary>
public sealed class InventorySection : Component
{
    /// <summary>
    /// Counted into the height even when GenerateSection hides the title.
    /// </summary>
    public const float TitleHeight = 90f;

    public Label? title;
    public RectTransform? itemsParent;
    public Func<RectTransform, ItemController>? itemTemplate;
    public Label? TextNoCard;
    public List<ItemController> itemsInSection = [];

    public float Height { get; private set; }

    /// <summary>
    /// Refills the section and returns its height, the title plus whole rows: 4 cards give 90 + 438
    /// = 528, 5 cards give 966. An empty list gives 90.
    /// </summary>
    public float GenerateSection(string name, List<Item> items, RectTransform? cardsPool, bool swapmode)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (title is { } t)
        {
            t.Text = name;
        }
        Height = TitleHeight;
        // Done before the loop, so that the section's own old tiles are in the pool when Take
        // looks for spares.
        ClearSection(cardsPool);
        for (var i = 0; i < items.Count; i++)
        {
            var tile = Take(cardsPool);
            if (tile is null)
            {
                // Happens when there is no parent or no template to make a tile with. The position
                // comes from i and the height from items.Count, so the place of the skipped card
                // stays empty.
                continue;
            }
            tile.SceneObject.Name = items[i].Name ?? "Card";
            tile.isInSwapMode = swapmode;
            tile.SetItem(items[i], false, false);
            var rect = tile.SceneObject.GetComponent<RectTransform>()!;
            // Centres four columns around 0, at x = -393, -131, 131 and 393. The card at index 5
            // falls in column 1 of row 1, so it lands at (-131, -438).
            rect.AnchoredPosition = new System.Numerics.Vector2(((i % BuildingInventory.PerRow) - 1.5f) * 262f, -(i / BuildingInventory.PerRow) * BuildingInventory.RowHeight);
            itemsInSection.Add(tile);
        }
        // The float cast keeps the fraction that Ceiling rounds up: 5 / 4 is 1.25 and gives 2
        // rows, where integer division would give 1.
        Height += MathF.Ceiling(items.Count / (float)BuildingInventory.PerRow) * BuildingInventory.RowHeight;
        TextNoCard?.SceneObject.SetActive(itemsInSection.Count == 0);
        // The title is hidden only when there are no tiles and a TextNoCard label is there to
        // stand in for it.
        title?.SceneObject.SetActive(itemsInSection.Count > 0 || TextNoCard is null);
        if (SceneObject.GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = new System.Numerics.Vector2(own.SizeDelta.X, Height);
        }
        return Height;
    }

    /// <summary>
    /// Takes the pool's first child if it carries an ItemController and otherwise asks the template
    /// for a new tile. Moving the spare under itemsParent also removes it from the pool, so the
    /// next call meets a different one.
    /// </summary>
    private ItemController? Take(RectTransform? pool)
    {
        if (itemsParent is null)
        {
            return null;
        }
        if (pool is not null && pool.Transform.ChildCount > 0 && pool.Transform.GetChild(0).SceneObject.GetComponent<ItemController>() is { } spare)
        {
            spare.SceneObject.Transform.SetParent(itemsParent.Transform, worldPositionStays: false);
            spare.SceneObject.SetActive(true);
            return spare;
        }
        return itemTemplate?.Invoke(itemsParent);
    }

    /// <summary>
    /// Tiles already destroyed are skipped, as they have no object left to move. With no pool
    /// given, the tiles keep their parent and only the list is emptied.
    /// </summary>
    public void ClearSection(RectTransform? cardsPool)
    {
        foreach (var tile in itemsInSection)
        {
            if (cardsPool is not null && Objects.IsAlive(tile))
            {
                tile.SceneObject.Transform.SetParent(cardsPool.Transform, worldPositionStays: false);
            }
        }
        itemsInSection.Clear();
    }

    public void Refresh()
    {
        foreach (var tile in itemsInSection)
        {
            if (tile.item is { } card)
            {
                // Setting the card a tile already holds makes the tile read that card's present
                // state again.
                tile.SetItem(card, false, false);
            }
        }
    }
}
