using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Garage;

/// <summary>What the workshop's mode buttons make the strip show.</summary>
public enum WorkshopInventoryMode
{
    HIDDEN = 0,
    CAR_CATEGORY = 1,
    CUSTOMISATION = 2,
}

/// <summary>
/// The strip that slides up from the bottom of the workshop with a row of cards (the liveries of
/// the podium car, or the player's cars) or the paint colours. While it is up the status panel
/// under it is hidden; a card dragged out of it leaves its place in the row.
/// </summary>
public sealed class MiniInventoryController : Component, IEventHandler<OnCardToPlaceSelected>, IEventHandler<OnCardPlacementDone>
{
    public const float CardSpacing = 16f;
    public const float SwatchSpacing = 15f;

    public bool isOpen;
    public SceneObject? bottomPanel;
    public Label? noCardMessage;
    public WorkshopInventoryModeSelector? wims;
    public float transitionSpeed = 5f;

    /// <summary>The raised position; below 10, which the rise only approaches.</summary>
    public int endInventoryHeight = 8;

    public ScrollRect? scrollRect;
    public RectTransform? inventoryScreen;
    public SceneObject? itemTemplate;
    public float scrollPos;
    public float sizeOffset;
    public List<Item> items = [];
    public List<Item> unobtainedItems = [];
    public RectTransform? stripRect;
    public float startWidth;

    /// <summary>The paint colour swatches: made once, shown with the colours, never pooled as cards.</summary>
    public List<Image> swatches = [];

    private Routine? m_slide;
    private bool m_measured;

    /// <summary>How far the content reaches beyond the visible width: nothing when the cards fit.</summary>
    public static float ContentRightOffset(float sizeOffset, int count, float startWidth) => MathF.Max((sizeOffset * count) - startWidth, 0f);

    /// <summary>The podium car's livery cards (a livery's id divided by 100 is its car's): held or bought first, the others as not obtained.</summary>
    public int ShowLiveryInventory(int carId)
    {
        ClearUpItems();
        var owned = UserService.Instance.User?.ownedLiveries ?? [];
        foreach (var card in DatabaseService.Instance.GetAllItemsByType(InventoryItem.LIVERY, Subcategory.DEFAULT).Where(c => c.id / 100 == carId))
        {
            var own = UserService.Instance.GetInventoryItem(card.id);
            if (own is not null || owned.Contains(card.id))
            {
                items.Add(own ?? card);
            }
            else
            {
                unobtainedItems.Add(card);
            }
        }

        return Initialize(altCards: true);
    }

    /// <summary>The player's cars: the built ones, then the ones still collecting blueprints.</summary>
    public int ShowCarInventory()
    {
        ClearUpItems();
        foreach (var car in GarageManager.PlayerCars())
        {
            (car.level > 1 ? items : unobtainedItems).Add(car);
        }

        return Initialize(altCards: true);
    }

    /// <summary>The paint colours, one swatch each.</summary>
    public void ShowColorInventory()
    {
        ClearUpItems();
        for (var i = 0; i < swatches.Count; i++)
        {
            swatches[i].SceneObject.SetActive(true);
        }

        var width = swatches.Count > 0 ? swatches[0].RectTransform.SizeDelta.X : 0f;
        SetRightOffset(ContentRightOffset(width + SwatchSpacing, swatches.Count, startWidth));
        noCardMessage?.SceneObject.SetActive(false);
        Rise();
    }

    /// <summary>Lays the two lists out as compact card tiles from the card pool; the count shown.</summary>
    public int Initialize(bool altCards)
    {
        var count = items.Count + unobtainedItems.Count;
        SetRightOffset(ContentRightOffset(sizeOffset, count, startWidth));
        foreach (var card in items)
        {
            if (Spawn(altCards) is { } tile)
            {
                tile.IsBuildingController = false;
                tile.SetItem(card, false, false);
                PictureLivery(tile, card);
            }
        }

        foreach (var card in unobtainedItems)
        {
            if (card.itemType == InventoryItem.BUILDING)
            {
                Log.Error("I feel like this shouldn't happen anymore but if it does, check here");
            }

            if (Spawn(altCards) is { } tile)
            {
                tile.SetUnobtainedItem(card);
                PictureLivery(tile, card);
            }
        }

        noCardMessage?.SceneObject.SetActive(count == 0);
        Rise();
        return count;
    }

    /// <summary>Slides the strip down (the panel under it shown again when asked) and empties it.</summary>
    public void HideInventory(bool showBottomPanel)
    {
        StopSlide();
        if (SceneObject.ActiveSelf)
        {
            m_slide = StartRoutine(Lower(showBottomPanel));
        }
    }

    /// <summary>Gives every card back to the pool and hides the swatches.</summary>
    public void ClearUpItems()
    {
        items.Clear();
        unobtainedItems.Clear();
        SceneObject.SetActive(true);
        Measure();
        if (inventoryScreen is not { } content)
        {
            return;
        }

        for (var i = content.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = content.Transform.GetChild(i).SceneObject;
            if (child.GetComponent<AbstractItemController>() is not null)
            {
                DatabaseService.Instance.DespawnCard(child);
            }
        }

        foreach (var swatch in swatches)
        {
            swatch.SceneObject.SetActive(false);
        }
    }

    public void Handle(OnCardToPlaceSelected eventData)
    {
        if (scrollRect is { } scroll)
        {
            scrollPos = scroll.HorizontalNormalizedPosition;
        }

        SetLayout(false);
    }

    public void Handle(OnCardPlacementDone eventData)
    {
        if (scrollRect is { } scroll)
        {
            scroll.HorizontalNormalizedPosition = scrollPos;
        }

        SetLayout(true);
    }

    private void SetLayout(bool on)
    {
        if (inventoryScreen?.GetComponent<HorizontalLayoutGroup>() is { } layout)
        {
            layout.Enabled = on;
        }

        if (inventoryScreen?.GetComponent<ContentSizeFitter>() is { } fitter)
        {
            fitter.Enabled = on;
        }
    }

    /// <summary>A livery card shows its car painted in it, drawn once and kept.</summary>
    private void PictureLivery(AbstractItemController tile, Item card)
    {
        if (card.itemType != InventoryItem.LIVERY || tile.cardImage is not { } picture
            || GarageManager.instance?.CarRecords(card.id / 100) is not { } record || Liveries.LiveryIds.IndexIn(record, card.id) is var index && index < 0)
        {
            return;
        }

        var id = card.id;
        StartRoutine(GarageCarPictures.ShowSmallLivery(picture, record, index, () => tile.item?.id == id && tile.SceneObject.ActiveInHierarchy));
    }

    private AbstractItemController? Spawn(bool altCards)
    {
        if (inventoryScreen is not { } content)
        {
            return null;
        }

        var pool = DatabaseService.Instance;
        if (altCards && pool.m_altCardPrefab is null)
        {
            pool.m_altCardPrefab = itemTemplate;
        }

        var widget = pool.SpawnCard(content.Transform, altCards);
        if (widget is null)
        {
            return null;
        }

        widget.SetActive(true);
        if (widget.GetComponent<Hq.Cards.Draggable>() is { } drag)
        {
            drag.Enabled = true;
        }

        return widget.GetComponent<AbstractItemController>();
    }

    private void SetRightOffset(float right)
    {
        if (inventoryScreen is { } content)
        {
            content.OffsetMin = new Vector2(0f, content.OffsetMin.Y);
            content.OffsetMax = new Vector2(right, content.OffsetMax.Y);
        }
    }

    // The first showing measures one card's room and the visible width and starts listening to drags.
    private void Measure()
    {
        if (inventoryScreen?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } visible)
        {
            startWidth = visible.Rect.Width;
        }

        if (m_measured)
        {
            return;
        }

        m_measured = true;
        var minimum = itemTemplate?.GetComponent<LayoutElement>()?.MinWidth ?? CardTiles.AltTileSize.X;
        sizeOffset = minimum + CardSpacing;
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<OnCardToPlaceSelected>(Handle);
            bus.AddListener<OnCardPlacementDone>(Handle);
        }
    }

    private void Rise()
    {
        StopSlide();
        m_slide = StartRoutine(Raise());
    }

    private void StopSlide()
    {
        if (m_slide is { } running)
        {
            StopRoutine(running);
            m_slide = null;
        }
    }

    private IEnumerator Raise()
    {
        if (stripRect is not { } strip)
        {
            yield break;
        }

        bottomPanel?.SetActive(false);
        yield return null;
        while (!isOpen)
        {
            var y = ETween.Step(strip.AnchoredPosition.Y, 10f, transitionSpeed);
            if (y >= endInventoryHeight)
            {
                break;
            }

            strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, y);
            yield return null;
        }

        strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, endInventoryHeight);
        isOpen = true;
        m_slide = null;
    }

    private IEnumerator Lower(bool showBottomPanel)
    {
        if (stripRect is not { } strip)
        {
            yield break;
        }

        var h = strip.Rect.Height;
        var first = true;
        while (isOpen)
        {
            bottomPanel?.SetActive(showBottomPanel);
            if (!first)
            {
                var y = ETween.Step(strip.AnchoredPosition.Y, -2f * h, transitionSpeed);
                if (y <= -h)
                {
                    break;
                }

                strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, y);
            }

            first = false;
            yield return null;
        }

        bottomPanel?.SetActive(showBottomPanel);
        strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, -h);
        ClearUpItems();
        isOpen = false;
        m_slide = null;
        SceneObject.SetActive(false);
    }

    // Put away (or the workshop left mid-slide): the strip is down at once and the panel under it is back.
    protected override void OnDisable()
    {
        m_slide = null;
        isOpen = false;
        bottomPanel?.SetActive(true);
        if (stripRect is { } strip)
        {
            strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, -strip.Rect.Height);
        }

        items.Clear();
        unobtainedItems.Clear();
    }

    protected override void OnDestroy()
    {
        if (m_measured && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardToPlaceSelected>(Handle);
            bus.RemoveListener<OnCardPlacementDone>(Handle);
        }
    }
}
