using Pitlane.Engine;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The controller of a card widget; the widget pool tells a widget's kind by its controller.</summary>
public abstract class AbstractItemController : Component
{
    /// <summary>Whether the widget acts for a building's slot rather than as a plain card.</summary>
    public bool IsBuildingController { get; set; }

    /// <summary>The card the widget shows, when it shows one.</summary>
    public Item? item;

    public bool hasItem;

    /// <summary>A slot widget that holds no card.</summary>
    public bool isEmptySlot;

    /// <summary>The slot number a slot widget stands for (0: not a slot).</summary>
    public int slotID;

    /// <summary>Raised when the widget starts showing another card, or none.</summary>
    public event Action<AbstractItemController>? Changed;

    public virtual void SetItem(Item card, bool isEmpty = false, bool animate = false)
    {
        ArgumentNullException.ThrowIfNull(card);
        item = card;
        hasItem = true;
        isEmptySlot = isEmpty;
        Changed?.Invoke(this);
    }

    /// <summary>Turns the widget into an empty slot like <paramref name="slotWidget"/>.</summary>
    public virtual void SetAsEmpty(AbstractItemController? slotWidget)
    {
        item = null;
        hasItem = false;
        isEmptySlot = true;
        slotID = slotWidget?.slotID ?? slotID;
        Changed?.Invoke(this);
    }
}
