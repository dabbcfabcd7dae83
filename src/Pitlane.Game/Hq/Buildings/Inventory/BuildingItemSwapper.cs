/*
 * Runs the exchange of a card in a department slot. Open records where the department block sits
 * in the panel, moves it into the swapper's own holder, highlights a slot and fills the cover flow
 * with unused cards that pass the slot's filters. While it is shown, card taps arrive as events: a
 * tap on a slot changes the highlighted slot, and a tap in the cover flow either centres a card or
 * swaps it in. Swap ends in Close, which puts the block back, clears the previews and stops
 * listening, so Open and Close must come in pairs.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Swap mode: one department lifted out of the panel with one slot highlighted, the player's free
/// cards that fit it in a cover flow, and the stat bars previewing the centred card; tapping the
/// centred card equips it.
/// </summary>
public sealed class BuildingItemSwapper : Component, IEventHandler<OnCardClicked>, IEventHandler<OnCardPlacementDone>
{
    public SlotController? highlightedEquippedCard;
    public CoverFlow? coverFlow;
    public RectTransform? parentToShowDepartment;
    public Button? cancelButton;
    public Button? otherCancelButton;
    public RectTransform? departmentToEquip;
    /// <summary>
    /// The block's place in the panel, saved by Open and restored by Close.
    /// </summary>
    public Transform? departmentOldParent;
    public int departmentOldIndex;
    public Vector2 departmentOldPos;
    public BuildingDepartmentController? currentdepartment;
    public Item? itemToCompareTo;
    /// <summary>
    /// Goes together with itemToCompareTo: when true, the preview treats the slot as empty,
    /// whatever that field holds.
    /// </summary>
    public bool compareToEmptySlot;

    private ItemController? m_highlightedInventoryCard;
    private bool m_listening;

    /// <summary>The card centred in the cover flow; setting it moves the highlight frame.</summary>
    public ItemController? HighlightedInventoryCard
    {
        get => m_highlightedInventoryCard;
        set
        {
            // The former tile may have been destroyed since it was centred, so it is checked
            // before its frame is switched off.
            if (m_highlightedInventoryCard is { } old && Objects.IsAlive(old))
            {
                old.ToggleHighlight(false);
            }
            m_highlightedInventoryCard = value;
            value?.ToggleHighlight(true);
        }
    }

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>
    /// A new list on each read, empty when there is no department. The slots in it are the
    /// department's own objects, so comparing them by reference works.
    /// </summary>
    private List<SlotController> DepartmentSlots =>
        currentdepartment?.Slots.ToList() ?? [];

    public void CloseIfShown()
    {
        if (IsShown)
        {
            Close();
        }
    }

    public void OpenFromSlot(BuildingDepartmentController department, int slotIndex) => Open(department, slotIndex, null);

    public void OpenFromInventory(BuildingDepartmentController department, int slotIndex, Item inventoryItem) => Open(department, slotIndex, inventoryItem);

    private void Open(BuildingDepartmentController department, int slotIndex, Item? inventoryItem)
    {
        ArgumentNullException.ThrowIfNull(department);
        currentdepartment = department;
        SceneObject.SetActive(true);
        Listen(true);
        // The panel's stat bars, at its top, stay in view above the lifted department.
        if (BuildingUIController.Instance?.PanelScroll is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
        var block = department.SceneObject.GetComponent<RectTransform>()!;
        departmentToEquip = block;
        // Parent, index and position are read before SetParent below, which changes them.
        departmentOldParent = block.Transform.Parent;
        departmentOldIndex = block.Transform.SiblingIndex;
        departmentOldPos = block.AnchoredPosition;
        if (parentToShowDepartment is { } holder)
        {
            block.SetParent(holder.Transform, worldPositionStays: false);
            block.AnchoredPosition = Vector2.Zero;
        }
        var slots = DepartmentSlots;
        foreach (var slot in slots)
        {
            if (slot.itemController is { } tile)
            {
                tile.isInSwapMode = true;
            }
        }
        // An index out of range falls back to the first slot: with 3 slots, both -1 and 3 select
        // slot 0. A department without slots leaves this null.
        highlightedEquippedCard = slotIndex >= 0 && slotIndex < slots.Count ? slots[slotIndex] : slots.FirstOrDefault();
        itemToCompareTo = highlightedEquippedCard?.itemController?.item;
        // A missing slot or a slot without a tile counts as empty.
        compareToEmptySlot = highlightedEquippedCard?.itemController?.isEmptySlot ?? true;
        UpdateInventory(inventoryItem);
        BuildingUIController.Instance?.Inventory?.CloseInventory();
        HighlightCard(true);
        // Up to and including this tutorial state the button stays hidden, so the player cannot
        // use it to leave the swap.
        cancelButton?.SceneObject.SetActive(UserService.Instance.GetUserTutorialState() > (int)TutorialState.HQ_EQUIP_SPONSOR_END);
    }

    /// <summary>
    /// Offers the unused cards that fit the highlighted slot, or none without a slot. The requested
    /// card is centred only if it is among them; otherwise the first one after sorting is.
    /// </summary>
    public void UpdateInventory(Item? inventoryItem)
    {
        var cards = highlightedEquippedCard is { } slot ? UserService.Instance.GetUnusedItemsWithSlotFilters(slot.filterList) : [];
        InventorySort.SortItemsBy(cards, InventorySortOptions.POWER);
        var selected = inventoryItem is not null && cards.Contains(inventoryItem) ? inventoryItem : cards.FirstOrDefault();
        if (cards.Count == 0)
        {
            Log.Info("No item to equip in this slot");
            // With nothing to centre, the former card must not stay selected, or Swap could still
            // equip it.
            HighlightedInventoryCard = null;
        }
        coverFlow?.InitializeCards(cards, selected);
    }

    /// <summary>
    /// When on, the highlighted slot gets scale 1.1 and full opacity, and the others scale 1 and
    /// half opacity. When off, every tile goes back to scale 1 and full opacity.
    /// </summary>
    public void HighlightCard(bool on)
    {
        foreach (var slot in DepartmentSlots)
        {
            if (slot.itemController is not { } tile)
            {
                continue;
            }
            var highlighted = ReferenceEquals(slot, highlightedEquippedCard);
            tile.Transform.LocalScale = new Vector3(on && highlighted ? 1.1f : 1f);
            // The group is added the first time a tile is dimmed and found again on later calls.
            var group = tile.SceneObject.GetComponent<CanvasGroup>() ?? tile.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = on && !highlighted ? 0.5f : 1f;
        }
    }

    public void Handle(OnCardClicked eventData)
    {
        if (!IsShown || eventData is not { IsInSwapMode: true, Item: { } tile })
        {
            return;
        }
        // Tells the two kinds of tile apart: one with a SlotController above it belongs to the
        // department, any other is treated as a cover flow card.
        var slot = tile.SceneObject.GetComponentInParent<SlotController>();
        if (slot is null)
        {
            // The first tap on a card at the side only brings it to the centre; a tap on the
            // centred card equips it.
            if (ReferenceEquals(tile, HighlightedInventoryCard))
            {
                Swap();
            }
            else
            {
                coverFlow?.ScrollToCard(tile);
            }
            return;
        }
        // A tap on the slot that is already highlighted opens its card in large, and the selection
        // stays as it is.
        if (ReferenceEquals(slot, highlightedEquippedCard) && tile.ShowsRealCard && tile.item is { isUsed: true })
        {
            tile.OpenBigCard();
            return;
        }
        var previous = highlightedEquippedCard;
        highlightedEquippedCard = slot;
        itemToCompareTo = tile.item;
        compareToEmptySlot = tile.isEmptySlot;
        HighlightCard(true);
        // Slots with equal filters accept the same cards, so the cover flow is left alone and the
        // player keeps the card already centred. FilterList.Equals compares the filters in order
        // and ignores the building.
        if (previous is null || !slot.filterList.Equals(previous.filterList))
        {
            UpdateInventory(null);
        }
        // Needed even when the cards offered stay the same, because the card they are compared
        // with has changed.
        UpdateStats();
    }

    public void Swap()
    {
        var users = UserService.Instance;
        var state = users.GetUserTutorialState();
        if (state is (int)TutorialState.HQ_EQUIP_CARPART_SWAP or (int)TutorialState.HQ_EQUIP_DRIVER1_SWAP
            or (int)TutorialState.HQ_EQUIP_DRIVER2_SWAP or (int)TutorialState.HQ_EQUIP_SPONSOR_END)
        {
            users.IncrementTutorialStep();
        }
        // Equips only in a department of level 1 or more; one without an entry counts as level 0.
        // If a condition fails, nothing is exchanged, but swap mode still closes below.
        if (currentdepartment is { } department && users.BuildingLevels.GetValueOrDefault(department.department) > 0
            && highlightedEquippedCard?.itemController is { } slotTile && HighlightedInventoryCard?.item is { } candidate)
        {
            // For an empty slot the outgoing card is passed as null, and slotID tells where the
            // new one goes.
            users.SwapItemFromSlot(slotTile.ShowsRealCard ? slotTile.item : null, candidate, slotTile.slotID);
            HighlightedInventoryCard = null;
            slotTile.ShowRecentlyEquipped();
        }
        Close();
    }

    /// <summary>
    /// Undoes what Open did to the department and its tiles. The fields for the slot and the
    /// department keep their values, as the steps below still read them.
    /// </summary>
    public void Close()
    {
        HighlightCard(false);
        if (departmentToEquip is { } block && departmentOldParent is { } parent && Objects.IsAlive(block))
        {
            // The parent comes first, because the sibling index and the anchored position only
            // have meaning under the old parent.
            block.SetParent(parent, worldPositionStays: false);
            block.Transform.SiblingIndex = departmentOldIndex;
            block.AnchoredPosition = departmentOldPos;
        }
        if (currentdepartment is { title: { } title } department)
        {
            title.Text = Localiser.Current.GetUpper("BuildingNameFull." + department.department);
        }
        foreach (var slot in DepartmentSlots)
        {
            if (slot.itemController is { } tile)
            {
                tile.isInSwapMode = false;
                tile.ToggleHighlight(false);
            }
        }
        // Forgotten once restored, so that a further Close does not move the block again.
        departmentToEquip = null;
        BuildingUIController.Instance?.GenerateInformation(true);
        ResetStats();
        Listen(false);
        SceneObject.SetActive(false);
        SoundManager.Instance.PlaySoundCancel();
    }

    /// <summary>
    /// Leaves out controllers without stat bars, and gives none without a highlighted slot.
    /// ResetStats relies on this filter when it uses stats without a null check.
    /// </summary>
    private IEnumerable<AbstractStatController> PreviewedStats() =>
        highlightedEquippedCard?.StatControllers.Where(s => s.stats is { StatBars.Count: > 0 }) ?? [];

    /// <summary>
    /// Previews the centred card against the one in the slot. With no centred card or no slot, the
    /// old preview is cleared instead, so no figures of an earlier candidate remain.
    /// </summary>
    public void UpdateStats()
    {
        if (HighlightedInventoryCard?.item is not { } candidate || highlightedEquippedCard is null)
        {
            ResetStats();
            return;
        }
        foreach (var stats in PreviewedStats())
        {
            stats.PreviewSwap(itemToCompareTo, candidate, compareToEmptySlot);
            (stats as FactoryStatController)?.CheckPIChanged();
        }
    }

    public void ResetStats()
    {
        if (highlightedEquippedCard is null)
        {
            Log.Info("Equipped card should never be null.");
            return;
        }
        foreach (var stats in PreviewedStats())
        {
            stats.stats!.ResetBonusValues();
        }
    }

    /// <summary>
    /// After a placement, the slot's tile is read again and the offered cards are rebuilt, since
    /// the set of unused cards may have changed.
    /// </summary>
    public void Handle(OnCardPlacementDone eventData)
    {
        if (!IsShown || highlightedEquippedCard?.itemController is not { } tile)
        {
            return;
        }
        // Only a real card in use counts as the slot's content; anything else is compared as an
        // empty slot.
        if (tile.ShowsRealCard && tile.item is { isUsed: true } card)
        {
            itemToCompareTo = card;
            compareToEmptySlot = false;
        }
        else
        {
            compareToEmptySlot = true;
        }
        BuildingUIController.Instance?.GenerateInformation(true);
        UpdateInventory(null);
    }

    /// <summary>
    /// Removes the present handlers before adding new ones, so repeated calls with true leave each
    /// handler registered once. Without an event service nothing happens and m_listening keeps its
    /// value.
    /// </summary>
    private void Listen(bool on)
    {
        if (EventService.Instance is not { } bus)
        {
            return;
        }
        if (m_listening)
        {
            bus.RemoveListener<OnCardClicked>(Handle);
            bus.RemoveListener<OnCardPlacementDone>(Handle);
            m_listening = false;
        }
        if (on)
        {
            bus.AddListener<OnCardClicked>(Handle);
            bus.AddListener<OnCardPlacementDone>(Handle);
            m_listening = true;
        }
    }

    protected override void OnDestroy()
    {
        // The event service may be destroyed before this component, so it is checked to be alive
        // before the handlers are removed.
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardClicked>(Handle);
            bus.RemoveListener<OnCardPlacementDone>(Handle);
        }
    }
}
