/*
 * Turns pointer events into clicks, on/off states and slider values, and reports them through
 * UiEvent members. Button and Toggle act on a click and Slider on press and drag, each only while
 * IsInteractable. Setting a property from code skips that test. Toggle and ToggleGroup call each
 * other: a toggle coming on tells its group through NotifyOn, and the group turns the others off
 * through ForceOff, which does not call back into the group. Slider sends each change through Set,
 * which limits the value, moves the rectangles and then notifies.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>A pressable widget: a click (press and release on it without dragging) fires <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>When set, a press that slides less than this many pixels still clicks (for buttons inside scroll views).</summary>
    public float DragTolerance { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks from code, as a tap would (nothing happens when not interactable).</summary>
    public void Invoke() => OnPointerClick(new PointerEventData());
}

/// <summary>An on/off widget, optionally one of a group where only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>
    /// Leaves the old group before joining the new one, so a toggle is listed in one group at most.
    /// A toggle that is already on wins: the new group's other toggles go off, without events.
    /// </summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this, notify: false);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        // AnyOtherOn leaves this toggle out, so with A alone on, turning A off is refused and no
        // event fires.
        if (!value && _group is { AllowSwitchOff: false } && _group.AnyOtherOn(this) == false)
        {
            // The last toggle on in a group that needs one stays on.
            return;
        }
        // Stored before the group and the listeners are told. When B replaces A, A's listeners
        // hear false while B already reads as on, and B's own event comes last.
        _isOn = value;
        if (Graphic is not null)
        {
            Graphic.SceneObject.SetActive(value);
        }
        if (value)
        {
            _group?.NotifyOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    /// <summary>Turned off by its group when another toggle comes on.</summary>
    internal void ForceOff(bool notify)
    {
        if (!_isOn)
        {
            return;
        }
        // Does not ask AllowSwitchOff, as the toggle replacing this one is already on.
        _isOn = false;
        Graphic?.SceneObject.SetActive(false);
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    /// <summary>
    /// Keeps the group from holding on to a destroyed toggle.
    /// </summary>
    protected internal override void OnDestroy() => _group?.Unregister(this);
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>
    /// The first toggle on in order of registration, or null when none is.
    /// </summary>
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Any(t => !ReferenceEquals(t, toggle) && t.IsOn);

    internal void NotifyOn(Toggle toggle, bool notify)
    {
        // Copied to a list first, because ForceOff runs listeners, and one that joins or leaves
        // the group would otherwise break the enumeration.
        foreach (var other in _toggles.Where(t => !ReferenceEquals(t, toggle) && t.IsOn).ToList())
        {
            other.ForceOff(notify);
        }
    }

    /// <summary>
    /// Goes through ForceOff, so it can leave none on even where AllowSwitchOff is false.
    /// </summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToList())
        {
            t.ForceOff(notify);
        }
    }
}

/// <summary>A value between a minimum and a maximum, set by dragging its handle along the bar.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    /// <summary>
    /// Changing the range does not revisit the value. Set the range first: a Value of 5 given while
    /// the maximum is still the default 1 is stored as 1.
    /// </summary>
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
        // An empty or reversed range reads as 0, which also avoids dividing by zero. From 10 to
        // 20, a value of 12.5 reads as 0.25, and setting 0.25 gives 12.5 back.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // NaN and infinities are dropped and the old value stays.
        if (!float.IsFinite(value))
        {
            return;
        }
        // Sorted because Math.Clamp throws when its minimum is above its maximum.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            value = MathF.Round(value);
        }
        var changed = value != _value;
        _value = value;
        // Runs even when the value is the same, since the range or the rectangles may have changed
        // since the last call.
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            // Only the X anchors are written, so the height set by the layout stays. At 0.25 the
            // fill spans 0 to 0.25 and both handle anchors sit at 0.25.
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
    /// Shows a value that was set before the rectangles were assigned.
    /// </summary>
    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A press on the bar jumps to that point without waiting for a drag.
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
        // Window pixels go to canvas units and then to the bar's own space, where XMin is the left
        // edge. With XMin -100 and a width of 200, a local X of 50 gives 0.75. A pointer past
        // either end is held at 0 or 1 by NormalizedValue.
        var local = rect.CanvasToLocal(canvas.ScreenToCanvas(eventData.Position));
        var r = rect.Rect;
        if (r.Width > 0f)
        {
            NormalizedValue = (local.X - r.XMin) / r.Width;
        }
    }
}
