using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A card tile: the card it shows (or, for an empty slot, the card the slot expects), the slot it
/// stands for, the new, in-use and just-equipped marks, and its part in a card's placement: offered
/// as a drop target it blinks, and a placement into its own slot calls its slot back once.
/// </summary>
public abstract class AbstractItemController : Component,
    IEventHandler<OnCardAdded>, IEventHandler<OnCardUpgraded>, IEventHandler<OnCardPlacementDone>, IEventHandler<OnItemStateChanged>
{
    public const float RecentlyEquippedTime = 0.7f;

    public Button? button;
    public Button? progressionButton;

    /// <summary>The card the widget shows, or the card an empty slot expects.</summary>
    public Item? item;

    /// <summary>The slot number the tile stands for; -1 when it stands for none.</summary>
    public int slotID = -1;
    public float feedbackDuration = 0.75f;
    public bool hasItem;
    public bool usedForPlacement;

    /// <summary>An open slot's empty background shows.</summary>
    public bool isEmptySlot = true;
    public Action<Item>? SlotCallBack;
    public Item? m_dummyItem;
    public Label? cardName;
    public Label? cardLevel;
    public Image? cardImage;
    public Image? progressBackground;
    public SceneObject? newImage;
    public SceneObject? itemUsedImage;
    public SceneObject? recentlyEquipped;
    public SceneObject? spinHighlight;
    public bool isInSwapMode;
    public bool isSlotItem;

    private bool m_buildingController;
    private bool m_listening;
    private bool m_placementListening;

    /// <summary>Raised when the widget starts showing another card, or none.</summary>
    public event Action<AbstractItemController>? Changed;

    /// <summary>Whether the tile listens for the end of a card's placement (a slot tile of a building screen).</summary>
    public bool IsBuildingController
    {
        get => m_buildingController;
        set
        {
            m_buildingController = value;
            ListenToPlacement(value);
        }
    }

    public bool GetIsEmptySlot => isEmptySlot;

    public bool HasItem { get => hasItem; set => hasItem = value; }

    public int SlotID { get => slotID; set => slotID = value; }

    public bool IsHighlighted => spinHighlight is { ActiveSelf: true };

    /// <summary>The tile shows a card of the player's, not the card an empty slot expects.</summary>
    public bool ShowsRealCard => hasItem && item is { } card && !ReferenceEquals(card, m_dummyItem) && card.itemType != InventoryItem.EMPTY;

    public virtual void SetItem(Item card, bool viewOnly = false, bool canSwap = false)
    {
        ArgumentNullException.ThrowIfNull(card);
        item = card;
        hasItem = true;
        isEmptySlot = false;
        Changed?.Invoke(this);
    }

    public virtual void SetUnobtainedItem(Item card, bool viewOnly = false, bool canSwap = false) => SetItem(card, viewOnly, canSwap);

    /// <summary>The look of a slot that must be bought, expecting <paramref name="expecteditem"/>.</summary>
    public virtual void SetAsEmpty(string message, Item? expecteditem, bool canSwap)
    {
        item = m_dummyItem = expecteditem;
        hasItem = canSwap;
        isEmptySlot = false;
        Changed?.Invoke(this);
    }

    /// <summary>The look of an open slot without a card, like <paramref name="slotWidget"/>.</summary>
    public virtual void SetAsEmpty(AbstractItemController? slotWidget)
    {
        item = m_dummyItem = slotWidget?.item;
        hasItem = slotWidget?.hasItem ?? false;
        isEmptySlot = true;
        slotID = slotWidget?.slotID ?? slotID;
        Changed?.Invoke(this);
    }

    public virtual void UpdateInformation()
    {
    }

    public virtual void ToggleReplaceable(string message, Action<Item>? callBack)
    {
        SlotCallBack = callBack;
        usedForPlacement = true;
    }

    public virtual void StopFeedback()
    {
    }

    /// <summary>
    /// The tap: a new card is marked seen (and the store saved), then the click is told to whoever
    /// handles it. While the player chooses a card to ask the alliance for, a card not owned does nothing.
    /// </summary>
    public void ClickCard()
    {
        if (ChoosingRequestRefuses)
        {
            return;
        }

        MarkSeen();
        EventService.Instance?.TriggerEvent(new OnCardClicked(this, isInSwapMode));
    }

    /// <summary>The progress button: marks the card seen and opens its card view directly.</summary>
    public void OpenBigCard()
    {
        if (ChoosingRequestRefuses)
        {
            return;
        }

        MarkSeen();
        if (item is { } card && UIService.Instance is { } ui)
        {
            ui.m_CardCanvas.GenerateInformation(card, this);
        }
    }

    /// <summary>Only an owned card can be asked for, so the card choice of an alliance request opens no other.</summary>
    private bool ChoosingRequestRefuses =>
        item is { } card && !Player.UserService.Instance.HasItem(card.id) && Objects.FindFirst<Alliance.CardRequestState>() is { SelectingCardProcess: true };

    private void MarkSeen()
    {
        if (item is not { isNew: true } card)
        {
            return;
        }
        if (card.itemType == InventoryItem.BUILDING)
        {
            Log.Error(Item.BuildingCardError);
        }
        card.isNew = false;
        LocalSettingsKeys.CardSeen(card.id).Set(2);
        Settings.Save();
        newImage?.SetActive(false);
    }

    public void UpdateCardUse(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        itemUsedImage?.SetActive(card.isUsed && !isSlotItem);
    }

    public void ShowRecentlyEquipped()
    {
        if (recentlyEquipped is null)
        {
            return;
        }
        recentlyEquipped.SetActive(true);
        CancelInvoke(nameof(HideRecentlyEquipped));
        Invoke(nameof(HideRecentlyEquipped), RecentlyEquippedTime);
    }

    private void HideRecentlyEquipped() => recentlyEquipped?.SetActive(false);

    public void ToggleHighlight(bool shown) => spinHighlight?.SetActive(shown);

    public virtual void Handle(OnCardAdded eventData)
    {
        if (eventData?.Item is { } card && item is { } shown && shown.id == card.id && ShowsRealCard)
        {
            UpdateInformation();
        }
    }

    public virtual void Handle(OnCardUpgraded eventData)
    {
        if (eventData?.Item is { } card && item is { } shown && shown.id == card.id && ShowsRealCard)
        {
            UpdateInformation();
        }
    }

    public virtual void Handle(OnItemStateChanged eventData)
    {
        if (eventData?.Item is { } card && ReferenceEquals(card, item))
        {
            UpdateCardUse(card);
        }
    }

    public virtual void Handle(OnCardPlacementDone eventData) => Log.Info("placement done");

    protected override void Awake() => WireButtons();

    /// <summary>Attaches the tap and the progress button once, however often it is called.</summary>
    public void WireButtons()
    {
        button?.OnClick.RemoveListener(ClickCard);
        button?.OnClick.AddListener(ClickCard);
        progressionButton?.OnClick.RemoveListener(OpenBigCard);
        progressionButton?.OnClick.AddListener(OpenBigCard);
    }

    protected override void Start()
    {
        if (EventService.Instance is { } bus && !m_listening)
        {
            bus.AddListener<OnCardAdded>(Handle);
            bus.AddListener<OnCardUpgraded>(Handle);
            bus.AddListener<OnItemStateChanged>(Handle);
            m_listening = true;
        }
    }

    protected override void OnEnable()
    {
        if (m_buildingController)
        {
            ListenToPlacement(true);
        }
    }

    protected override void OnDisable() => ListenToPlacement(false);

    protected override void OnDestroy()
    {
        ListenToPlacement(false);
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardAdded>(Handle);
            bus.RemoveListener<OnCardUpgraded>(Handle);
            bus.RemoveListener<OnItemStateChanged>(Handle);
        }
        m_listening = false;
    }

    private void ListenToPlacement(bool on)
    {
        if (EventService.Instance is not { } bus)
        {
            return;
        }
        if (m_placementListening)
        {
            bus.RemoveListener<OnCardPlacementDone>(Handle);
            m_placementListening = false;
        }
        if (on)
        {
            bus.AddListener<OnCardPlacementDone>(Handle);
            m_placementListening = true;
        }
    }
}
