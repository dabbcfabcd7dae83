using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A card slot of a building panel: its number (the `slot` its card carries), its own filters, its
/// tile, whether it is still for sale, and the stat displays its card feeds.
/// </summary>
public class AbstractController : Component
{
    public ItemController? itemController;
    public int slotLevel;
    public bool swappableSlot = true;
    public FilterList filterList = new();
    public bool m_locked;
    public string m_lockedMessage = string.Empty;
    public List<AbstractStatController> StatControllers = [];
    public BuildingDepartmentController? department;

    /// <summary>Index of the slot in its building's price list.</summary>
    public int PriceIndex => slotLevel - 1;

    public bool IsLocked => m_locked;

    /// <summary>The player's card the slot's tile shows, or null for an empty or for-sale slot.</summary>
    public Item? SlotItem
    {
        get => itemController is { ShowsRealCard: true } tile ? tile.item : null;
        set
        {
            if (itemController is { } tile && value is not null)
            {
                tile.SetItem(value, false, swappableSlot);
            }
        }
    }

    public ItemController? ItemController => itemController;

    public int GetslotLevel() => slotLevel;

    public virtual void InitialiseSlot(int slotPrice)
    {
        itemController ??= SceneObject.GetComponentInChildren<ItemController>(includeInactive: true);
        department ??= SceneObject.GetComponentInParent<BuildingDepartmentController>();
        if (itemController is { } tile)
        {
            tile.isSlotItem = true;
            if (tile.slotPrice is { } price)
            {
                price.Text = slotPrice.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public virtual void SlotCallback(Item newItem)
    {
    }

    /// <summary>Shows the slot's card (or its empty frame); nothing here, the slot kinds fill it.</summary>
    public virtual void SetUpSlot(bool canSwap)
    {
    }

    /// <summary>A slot for sale shows its locked message; an open one its card.</summary>
    public void SetUpItems(bool canSwap)
    {
        if (m_locked)
        {
            itemController?.SetAsEmpty(m_lockedMessage, null, false);
            return;
        }
        SetUpSlot(canSwap);
    }

    /// <summary>
    /// The common opening of a slot: for sale when it has a price (written with thousands and the
    /// currency), numbered for its tile, its filters on the equipped car's category. False without a tile.
    /// </summary>
    protected bool PrepareSlot(int slotPrice, string currency)
    {
        m_locked = slotPrice > 0;
        if (itemController is not { } tile)
        {
            return false;
        }
        if (tile.slotPrice is { } price)
        {
            price.Text = slotPrice.ToString("N0", Localiser.Current.Culture) + currency;
        }
        tile.slotID = slotLevel;
        if (UserService.Instance.GetEquippedCar() is { } car)
        {
            foreach (var filter in filterList.slotFilters)
            {
                filter.GTcategory = car.gTcategory;
            }
        }
        return true;
    }

    /// <summary>A slot for sale shows an empty tile without a message; an open one its card.</summary>
    protected void ShowSlot()
    {
        if (m_locked)
        {
            itemController?.SetAsEmpty(string.Empty, null, false);
        }
        else
        {
            SetUpItems(swappableSlot);
        }
    }

    public virtual bool ComputeSlotLimitations(Item selectedItem) => true;
}

/// <summary>
/// A department slot: for sale (its price), open and empty (a frame that expects a card) or holding
/// the card the player placed there. A card the slot's filters refuse is taken out and the change
/// saved; while a card is being dragged a slot that takes it blinks.
/// </summary>
public sealed class SlotController : AbstractController, IEventHandler<OnCardToPlaceSelected>, IEventHandler<OnCardUpgraded>
{
    public const string TapToAdd = "TAP TO ADD CARD";

    private bool m_listening;

    /// <summary>The panel's item types: a card of one of them in this slot's number belongs to this slot.</summary>
    public IReadOnlyCollection<InventoryItem> PanelItemTypes { get; set; } = [];

    /// <summary>What the slot's purchase control calls with the slot's price index.</summary>
    public Action<int>? Purchase { get; set; }

    public override void InitialiseSlot(int slotPrice)
    {
        base.InitialiseSlot(slotPrice);
        if (!PrepareSlot(slotPrice, " <sprite name=\"CASH\">") || itemController is not { } tile)
        {
            return;
        }
        if (SceneObject.GetComponent<CardSlot>() is { } drop)
        {
            drop.filterList = filterList;
            drop.m_locked = m_locked;
            drop.widget = tile;
        }
        ShowSlot();
    }

    public override void SetUpSlot(bool canSwap)
    {
        if (itemController is not { } tile)
        {
            return;
        }
        var card = TakeOutRefused();
        if (card is null)
        {
            tile.SetNoCardYet(new Item { itemType = InventoryItem.EMPTY, slot = slotLevel }, true);
            return;
        }
        tile.SetItem(card, false, canSwap);
        card.slot = slotLevel;
        card.SetUsed(true);
    }

    /// <summary>
    /// The card in this slot that its filters take; any other card of the panel's types carrying this
    /// slot's number is taken out of it (and the inventory saved), so no refused card counts unseen.
    /// </summary>
    private Item? TakeOutRefused()
    {
        var users = UserService.Instance;
        Item? kept = null;
        var removed = false;
        foreach (var card in (users.Inventory ?? []).Where(c => c.slot == slotLevel && PanelItemTypes.Contains(c.itemType)).ToList())
        {
            if (kept is null && filterList.MatchesFilters(card))
            {
                kept = card;
                continue;
            }
            Log.Warning("Card " + card.id + " taken out of slot " + slotLevel + ": the slot does not take it");
            users.RemoveItemFromSlot(card);
            removed = true;
        }
        if (removed)
        {
            users.SaveInventoryToGS();
        }
        return kept ?? (PanelItemTypes.Count == 0 ? users.GetItemWithSlotFilters(filterList, slotLevel) : null);
    }

    public void Handle(OnCardToPlaceSelected eventData)
    {
        if (eventData?.Item is { } card && itemController is { hasItem: true } tile && !m_locked
            && (department?.IsOpen ?? true) && filterList.MatchesFilters(card) && ComputeSlotLimitations(card))
        {
            tile.ToggleReplaceable(TapToAdd, SlotCallback);
        }
    }

    public override void SlotCallback(Item newItem)
    {
        foreach (var stats in StatControllers)
        {
            stats.ComputeStats();
        }
    }

    public void Handle(OnCardUpgraded eventData)
    {
        if (eventData?.Item is { } card && SlotItem is { } mine && mine.id == card.id)
        {
            BuildingUIController.Instance?.GenerateInformation(true);
        }
    }

    /// <summary>The tile's tap on a slot for sale buys it.</summary>
    public void OnTilePressed()
    {
        if (m_locked)
        {
            Purchase?.Invoke(PriceIndex);
        }
    }

    protected override void Start()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<OnCardToPlaceSelected>(Handle);
            bus.AddListener<OnCardUpgraded>(Handle);
            m_listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardToPlaceSelected>(Handle);
            bus.RemoveListener<OnCardUpgraded>(Handle);
        }
    }
}
