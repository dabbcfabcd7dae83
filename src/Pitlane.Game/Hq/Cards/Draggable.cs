using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Cards;

/// <summary>
/// Lets a card widget be dragged out of a list or out of a slot. In a list only a mostly upward
/// drag takes the card; a sideways or downward one is handed to the list underneath, which
/// scrolls. A card dragged out of a slot and let go in the bottom fifth of the screen, with no
/// slot taking it, leaves its slot (drivers never do).
/// </summary>
public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public const string HolderName = "CardHolder";

    public AbstractItemController? itemController;
    private bool isDragging;
    private Transform? parentToReturnTo;
    private int siblingIndex;
    private SceneObject? placeholder;
    private TouchCamera? m_pausedCamera;
    private bool m_fromSlot;

    public bool IsDragging => isDragging;

    /// <summary>Set by the slot that accepted this drag's drop.</summary>
    public bool DropAccepted { get; set; }

    /// <summary>Where the placeholder goes while a card is dragged; the widget's canvas when not set.</summary>
    public static Func<Transform?>? HolderParent { get; set; }

    private AbstractItemController? Widget => itemController ??= SceneObject.GetComponent<AbstractItemController>();

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        HandOn<IInitializePotentialDragHandler>(eventData, (h, d) => h.OnInitializePotentialDrag(d));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Widget is not { hasItem: true, item: { } card } || card.itemType == InventoryItem.EMPTY)
        {
            return;
        }

        var delta = eventData.Delta;
        var angle = delta == Vector2.Zero ? 90f : MathF.Acos(Math.Clamp(Vector2.Normalize(delta).X, -1f, 1f)) * 180f / MathF.PI;
        if (card.slot == 0)
        {
            if (angle is >= 30f and < 150f)
            {
                if (delta.Y <= 0f)
                {
                    HandOn<IBeginDragHandler>(eventData, (h, d) => h.OnBeginDrag(d));
                    return;
                }
            }
            else
            {
                isDragging = false;
                HandOn<IBeginDragHandler>(eventData, (h, d) => h.OnBeginDrag(d));
                return;
            }
        }

        StartDrag(card);
    }

    private void StartDrag(Item card)
    {
        var rect = SceneObject.GetComponent<RectTransform>()!;
        if (!Objects.IsAlive(placeholder))
        {
            var holderParent = HolderParent?.Invoke() ?? rect.Canvas?.Transform;
            var holder = new SceneObject(HolderName);
            holder.AddComponent<RectTransform>().Stretch();
            holder.Transform.SetParent(holderParent, worldPositionStays: false);
            placeholder = holder;
        }

        placeholder!.Transform.SetAsLastSibling();
        PauseHeadquartersCamera(true);
        parentToReturnTo = Transform.Parent;
        siblingIndex = Transform.SiblingIndex;
        rect.SetParent(placeholder.Transform, worldPositionStays: true);
        Group.BlocksRaycasts = false;
        isDragging = true;
        DropAccepted = false;
        m_fromSlot = card.slot != 0;
        EventService.Instance?.TriggerEvent(new OnCardToPlaceSelected(card));
        SoundManager.Instance.PlaySound("Card_Select", 1f);
    }

    // While a card is carried the headquarters view must not pan or zoom under the finger.
    private void PauseHeadquartersCamera(bool pause)
    {
        if (pause)
        {
            m_pausedCamera = Objects.FindFirst<TouchCamera>();
            if (m_pausedCamera is { } camera)
            {
                camera.isInteractive = false;
            }

            return;
        }

        if (m_pausedCamera is { } paused && Objects.IsAlive(paused))
        {
            paused.isInteractive = true;
        }

        m_pausedCamera = null;
    }

    // A card taken away mid-drag gives the view back.
    protected override void OnDisable() => PauseHeadquartersCamera(false);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragging)
        {
            HandOn<IDragHandler>(eventData, (h, d) => h.OnDrag(d));
            return;
        }

        if (Widget is { hasItem: true } && SceneObject.GetComponent<RectTransform>() is { Canvas: { } canvas } rect)
        {
            rect.CanvasPosition = canvas.ScreenToCanvas(eventData.Position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isDragging)
        {
            HandOn<IEndDragHandler>(eventData, (h, d) => h.OnEndDrag(d));
            return;
        }

        var rect = SceneObject.GetComponent<RectTransform>()!;
        // Let go low with no slot taking it: a card from a slot leaves its slot (never a driver).
        if (Widget is { hasItem: true, item: { } card } && m_fromSlot && !DropAccepted
            && eventData.Position.Y < Screen.Height / 5 && card.subcategory != Subcategory.DRIVER)
        {
            UserService.Instance.RemoveItemFromSlot(card);
            UserService.Instance.SaveInventoryToGS();
        }

        if (parentToReturnTo is { } back)
        {
            rect.SetParent(back, worldPositionStays: false);
            Transform.SiblingIndex = siblingIndex;
        }

        Group.BlocksRaycasts = true;
        rect.AnchoredPosition = Vector2.Zero;
        if (placeholder is { } holder)
        {
            Objects.Destroy(holder);
        }

        placeholder = null;
        isDragging = false;
        DropAccepted = false;
        PauseHeadquartersCamera(false);
        EventService.Instance?.TriggerEvent(new OnCardPlacementDone(null!, 0, false));
        SoundManager.Instance.PlaySound("Card_Select", 1f);
    }

    private CanvasGroup Group => SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Hands the pointer event to the nearest ancestor that takes it (a list that scrolls).</summary>
    private void HandOn<T>(PointerEventData eventData, Action<T, PointerEventData> call)
        where T : class, IEventHandler
    {
        if (Transform.Parent?.SceneObject is { } parent)
        {
            UiEvents.ExecuteHierarchy(parent, eventData, call);
        }
    }
}
