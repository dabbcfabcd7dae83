/*
 * Turns a press or drag along the bar into a value between two limits and shows it by moving the
 * anchors of a fill and a handle. Pointer input becomes a share of the bar's width, which
 * NormalizedValue maps to the range. All changes end in Set, which limits and rounds the value,
 * redraws, and then raises the event if one is due.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>A value between a minimum and a maximum, set by dragging its handle along the bar.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>The fill's rectangle: stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle's rectangle: its anchors move to the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        // With limits 10 and 20, 0.25 becomes 12.5; a pointer beyond either end stops at that
        // limit.
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed limits are put in
        // order first.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            // Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14.
            value = MathF.Round(value);
        }
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        // Read back from the stored value, so with WholeNumbers the handle jumps from step to
        // step. Only the X anchors change; the vertical layout stays as it was set.
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    /// <summary>
    /// Shows the initial value, since otherwise only Set redraws.
    /// </summary>
    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The value jumps to the pointer on the press itself, without waiting for a drag.
        SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }
        var rect = SceneObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas;
        if (canvas is null)
        {
            return;
        }
        var local = rect.CanvasToLocal(canvas.ScreenToCanvas(eventData.Position));
        var r = rect.Rect;
        if (r.Width > 0f)
        {
            // Local X is counted from the pivot, so XMin is taken off first: -50 on a bar from
            // -100 to 100 gives 0.25.
            NormalizedValue = (local.X - r.XMin) / r.Width;
        }
    }
}
