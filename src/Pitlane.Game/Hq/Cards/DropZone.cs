using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Cards;

/// <summary>What a department slot is to a drop: its widget, what it accepts, whether it is locked, and its stat preview.</summary>
public sealed class CardSlot : Component
{
    public AbstractItemController? widget;
    public FilterList filterList = new();
    public bool m_locked;

    /// <summary>The stat bars' preview of a hovering card (slot card, dragged card, slot empty); null clears it. The building screens fill it.</summary>
    public Action<Item?, Item?, bool>? Preview { get; set; }

    /// <summary>The card whose change the slot previews now, if any.</summary>
    public Item? PreviewedCard { get; private set; }

    public void ShowPreview(Item? slotCard, Item? dragged, bool emptySlot)
    {
        PreviewedCard = dragged;
        Preview?.Invoke(slotCard, dragged, emptySlot);
    }
}

/// <summary>
/// A slot that takes dropped cards: a card its filter accepts, on an unlocked slot, is equipped
/// there (a displaced card goes where the dropped one came from). Hovering with a card previews
/// the stat change on a slot that shows a card.
/// </summary>
public sealed class DropZone : Component, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public CardSlot? itemController;
    public Item? currentItem;
    public Item? draggedItem;

    private CardSlot? Slot => itemController ??= SceneObject.GetComponent<CardSlot>();

    public void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Slot is { widget: { hasItem: true } shown } slot
            && eventData.PointerDrag?.GetComponent<AbstractItemController>() is { item: { } dragged } widget
            && widget.SceneObject.GetComponent<Draggable>() is { IsDragging: true })
        {
            slot.ShowPreview(shown.item, dragged, shown.isEmptySlot);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (Slot is { widget: { hasItem: true } } slot)
        {
            slot.ShowPreview(null, null, false);
        }
    }

    public void OnDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Slot is not { widget: { } slotWidget } slot)
        {
            return;
        }

        currentItem = slotWidget.hasItem ? slotWidget.item : null;
        if (eventData.PointerDrag?.GetComponent<AbstractItemController>() is not { hasItem: true, item: { } dragged } droppedWidget)
        {
            return;
        }

        draggedItem = dragged;
        var draggable = droppedWidget.SceneObject.GetComponent<Draggable>();
        if (!slot.filterList.MatchesFilters(dragged) || slot.m_locked || draggable is not { IsDragging: true })
        {
            return;
        }

        draggable.DropAccepted = true;
        slot.ShowPreview(null, null, false);
        slotWidget.SetItem(dragged, false, false);
        UserService.Instance.SwapItemFromSlot(currentItem, dragged, slotWidget.slotID);
        var displaced = currentItem is { id: not 0 } shown ? shown : null;
        if (dragged.slot != 0)
        {
            if (displaced is not null)
            {
                droppedWidget.SetItem(displaced);
            }
            else
            {
                droppedWidget.SetAsEmpty(slotWidget);
            }

            SoundManager.Instance.PlaySound("Card_Equip", 1f);
        }
        else
        {
            if (displaced is not null)
            {
                droppedWidget.SetItem(displaced);
            }
            else
            {
                Objects.Destroy(droppedWidget.SceneObject);
            }

            SoundManager.Instance.PlaySound("Card_Select", 1f);
        }
    }
}
