using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// A department slot that shows the car in it: the player's car card that fits the slot's filters
/// (the equipped car's category), or an empty frame expecting one. A card picked for placement
/// that fits offers itself on the tile; an upgrade of the car refreshes the department's stats.
/// </summary>
public sealed class GarageSlotController : AbstractController, IEventHandler<OnCardToPlaceSelected>, IEventHandler<OnCardUpgraded>
{
    public const string TapToAdd = "TAP TO ADD CARD";

    public Item? m_car;

    private bool m_listening;

    public override void InitialiseSlot(int slotPrice)
    {
        base.InitialiseSlot(slotPrice);
        if (PrepareSlot(slotPrice, "<sprite name=\"CASH\">"))
        {
            ShowSlot();
        }
    }

    public override void SetUpSlot(bool canSwap)
    {
        if (itemController is not { } tile)
        {
            return;
        }

        m_car = SlotCar();
        if (m_car is not { } car)
        {
            tile.SetNoCardYet(new Item { itemType = InventoryItem.EMPTY, slot = slotLevel }, true);
            return;
        }

        tile.SetItem(car, false, canSwap);
        car.SetUsed(true);
        car.slot = slotLevel;
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.HQ_EQUIP_CAR)
        {
            UserService.Instance.IncrementTutorialStep();
        }
    }

    /// <summary>
    /// The equipped car when it fits the slot; else a car kept in the slot's number only while it is
    /// in use. A car is equipped by its in-use mark (the garage's equip leaves its slot number
    /// alone), so a car switched away from keeps its old number and must not show here.
    /// </summary>
    private Item? SlotCar()
    {
        var users = UserService.Instance;
        if (users.GetEquippedCar() is { } equipped && filterList.MatchesFilters(equipped))
        {
            return equipped;
        }

        return users.GetItemWithSlotFilters(filterList, slotLevel) is { isUsed: true } kept ? kept : null;
    }

    public override void SlotCallback(Item newItem)
    {
        Log.Warning("<color=#0000ff>SlotCallback() called from AbstractController");
        m_car = newItem;
        SetValues();
    }

    /// <summary>The department's stat displays count the slot's car again.</summary>
    public void SetValues()
    {
        foreach (var stats in StatControllers)
        {
            stats.ComputeStats();
        }
    }

    public void Handle(OnCardToPlaceSelected eventData)
    {
        if (eventData?.Item is { } card && itemController is { hasItem: true } tile
            && filterList.MatchesFilters(card) && ComputeSlotLimitations(card))
        {
            tile.ToggleReplaceable(TapToAdd, SlotCallback);
        }
    }

    public void Handle(OnCardUpgraded eventData)
    {
        if (eventData?.Item is { } card && m_car is { } mine && mine.id == card.id)
        {
            SetValues();
        }
    }

    protected override void Awake()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<OnCardToPlaceSelected>(Handle);
            bus.AddListener<OnCardUpgraded>(Handle);
            m_listening = true;
        }
    }

    protected override void OnEnable() => SetUpItems(false);

    protected override void OnDestroy()
    {
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardToPlaceSelected>(Handle);
            bus.RemoveListener<OnCardUpgraded>(Handle);
        }
    }
}
