/*
 * Keeps a value and a size, both held within 0 to 1, and lays the handle out from them through its
 * anchors. Dragging turns the pointer's place along the bar into Value, whose change event lets a
 * listener such as ScrollRect move its content. The scroll view reports back through Size and
 * SetValueWithoutNotify, which move the handle without raising that event.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A bar whose handle shows where a scroll view stands (value 0..1) and how much of it is seen
/// (size 0..1); dragging the handle scrolls. Vertical bars run bottom (0) to top (1).
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public RectTransform? HandleRect { get; set; }

    public bool Vertical { get; set; } = true;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            // A non-finite size, such as 0 / 0, keeps the old one.
            _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _size;
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }
        value = Math.Clamp(value, 0f, 1f);
        // Compared after clamping, so dragging on past the end of the bar raises no further
        // events.
        var changed = value != _value;
        _value = value;
        UpdateHandle();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateHandle()
    {
        if (HandleRect is null)
        {
            return;
        }
        // The handle travels only the length it does not fill: value 0.5 with size 0.4 spans 0.3
        // to 0.7, and value 1 ends exactly at 1.
        var start = _value * (1f - _size);
        var min = Vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
        var max = Vertical ? new Vector2(1f, start + _size) : new Vector2(start + _size, 1f);
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
        // With no extra size or offset, the handle fills its anchors exactly.
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }
        var rect = SceneObject.GetComponent<RectTransform>()!;
        if (rect.Canvas is not { } canvas)
        {
            return;
        }
        var local = rect.CanvasToLocal(canvas.ScreenToCanvas(eventData.Position));
        var r = rect.Rect;
        var along = Vertical ? (local.Y - r.YMin) / Math.Max(r.Height, 1f) : (local.X - r.XMin) / Math.Max(r.Width, 1f);
        var room = 1f - _size;
        // Undoes UpdateHandle's layout with the handle centred on the pointer: at size 0.4, a
        // pointer at 0.2 gives 0 and one at 0.8 gives 1. A handle that fills the bar has no room
        // to move, so the value is 0.
        Value = room > 0f ? (along - (_size / 2f)) / room : 0f;
    }
}
