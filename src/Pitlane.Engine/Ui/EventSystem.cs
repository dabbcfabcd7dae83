using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Turns touches (the left mouse button is touch 0) into UI events each frame: enter and exit,
/// down, up, click, drag with a threshold, drop (before the end of the drag) and scroll. It runs
/// before other components' updates, so game code sees this frame's events. One per runtime,
/// made by the first canvas.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _gone = [];
    private readonly PointerEventData _hover = new() { PointerId = -1 };
    private List<SceneObject> _hovered = [];

    private sealed class PointerState
    {
        public PointerEventData Data { get; } = new();

        public List<SceneObject> Entered { get; set; } = [];

        public bool BeganOverUi { get; set; }
    }

    /// <summary>The event system of the current runtime, if a canvas made one.</summary>
    public static EventSystem? Current => EngineRuntime.Current is { } runtime ? UiSystem.For(runtime).Events : null;

    /// <summary>Pixels a press may move before it becomes a drag: 16 at 320 dpi, scaled by the screen's dpi.</summary>
    public float DragThreshold => Math.Max(5f, 16f * Math.Max(SceneObject.Runtime.Input.Dpi, 1f) / 320f);

    public static EventSystem Ensure(EngineRuntime runtime)
    {
        var ui = UiSystem.For(runtime);
        if (ui.Events is { } known && Objects.IsAlive(known))
        {
            return known;
        }
        var obj = new SceneObject("EventSystem");
        Objects.KeepAcrossScenes(obj);
        var system = obj.AddComponent<EventSystem>();
        obj.AddComponent<Tweening.TweenRunner>();
        return system;
    }

    protected internal override void Awake() => UiSystem.For(SceneObject.Runtime).Events = this;

    protected internal override void OnDestroy()
    {
        var ui = UiSystem.For(SceneObject.Runtime);
        if (ReferenceEquals(ui.Events, this))
        {
            ui.Events = null;
        }
    }

    /// <summary>Whether the touch with this id began over a UI element (so the game ignores it).</summary>
    public bool PointerBeganOverUi(int pointerId) => _pointers.TryGetValue(pointerId, out var p) && p.BeganOverUi;

    /// <summary>Whether any pointer, or the mouse, is over a UI element now.</summary>
    public bool IsPointerOverUi(int pointerId = -1)
    {
        if (pointerId >= 0)
        {
            return _pointers.TryGetValue(pointerId, out var p) && p.Data.PointerCurrentRaycast is not null;
        }
        foreach (var p in _pointers.Values)
        {
            if (p.Data.PointerCurrentRaycast is not null)
            {
                return true;
            }
        }
        return _hovered.Count > 0;
    }

    protected internal override void Update()
    {
        var input = SceneObject.Runtime.Input;
        var ui = UiSystem.For(SceneObject.Runtime);
        _seen.Clear();
        foreach (var touch in input.Touches)
        {
            _seen.Add(touch.FingerId);
            Process(ui, touch);
        }
        // Collected first: processing a touch removes it from the pointers.
        _gone.Clear();
        foreach (var id in _pointers.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }
        foreach (var id in _gone)
        {
            // A touch that vanished without an end (focus lost) ends where it last was.
            var last = _pointers[id].Data;
            Process(ui, new Touch(id, TouchPhase.Canceled, last.Position, Vector2.Zero));
        }
        if (input.TouchCount == 0)
        {
            Hover(ui, input.MousePosition, input.MouseScrollDelta);
        }
    }

    private void Hover(UiSystem ui, Vector2 position, Vector2 wheel)
    {
        var hit = Top(ui, position);
        _hover.Position = position;
        _hover.PointerCurrentRaycast = hit;
        _hovered = UpdateEnterExit(_hovered, hit, _hover);
        if (wheel != Vector2.Zero && hit is not null)
        {
            _hover.ScrollDelta = wheel;
            UiEvents.ExecuteHierarchy<IScrollHandler>(hit, _hover, (h, d) => h.OnScroll(d));
        }
    }

    private static SceneObject? Top(UiSystem ui, Vector2 position) => ui.RaycastTop(position)?.SceneObject;

    private void Process(UiSystem ui, Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var state))
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                return;
            }
            state = new PointerState();
            _pointers[touch.FingerId] = state;
            if (touch.FingerId == 0)
            {
                // The first touch is the mouse on a desktop: what it hovered is already entered.
                state.Entered = _hovered;
                _hovered = [];
            }
        }
        var data = state.Data;
        data.PointerId = touch.FingerId;
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        var hit = Top(ui, touch.Position);
        data.PointerCurrentRaycast = hit;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                data.Delta = Vector2.Zero;
                state.Entered = UpdateEnterExit(state.Entered, hit, data);
                Press(state, hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                state.Entered = UpdateEnterExit(state.Entered, hit, data);
                MoveAndDrag(data);
                break;
            default:
                MoveAndDrag(data);
                Release(data, hit, touch.Phase == TouchPhase.Canceled);
                _pointers.Remove(touch.FingerId);
                if (touch.FingerId == 0 && touch.Phase == TouchPhase.Ended)
                {
                    // A mouse still hovers where it was released; hovering takes over its entered objects.
                    _hovered = UpdateEnterExit(state.Entered, hit, data);
                }
                else
                {
                    UpdateEnterExit(state.Entered, null, data);
                }
                break;
        }
    }

    private void Press(PointerState state, SceneObject? hit)
    {
        var data = state.Data;
        state.BeganOverUi = hit is not null;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTime;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Reset();
        var press = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, (h, d) => h.OnPointerDown(d));
        // With no down handler, a click handler still takes the press, so taps on it click.
        data.PointerPress = press ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
        {
            UiEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void MoveAndDrag(PointerEventData data)
    {
        if (data.PointerDrag is null)
        {
            return;
        }
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            UiEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging)
        {
            return;
        }
        // A press that became a drag on another object is released there and can no longer click.
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            UiEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp(d));
            data.PointerPress = null;
        }
        data.EligibleForClick = false;
        if (data.Delta != Vector2.Zero)
        {
            UiEvents.Execute<IDragHandler>(data.PointerDrag, data, (h, d) => h.OnDrag(d));
        }
    }

    private static void Release(PointerEventData data, SceneObject? hit, bool canceled)
    {
        if (data.PointerPress is not null)
        {
            UiEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp(d));
            var clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
            if (!canceled && data.EligibleForClick && clickTarget is not null && ReferenceEquals(clickTarget, data.PointerPress))
            {
                data.ClickCount++;
                UiEvents.Execute<IPointerClickHandler>(clickTarget, data, (h, d) => h.OnPointerClick(d));
            }
        }
        if (data.Dragging && data.PointerDrag is not null)
        {
            if (!canceled)
            {
                // The drop reaches its target before the dragged object hears that the drag ended.
                UiEvents.ExecuteHierarchy<IDropHandler>(hit, data, (h, d) => h.OnDrop(d));
            }
            UiEvents.Execute<IEndDragHandler>(data.PointerDrag, data, (h, d) => h.OnEndDrag(d));
        }
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>Exits the objects the pointer left (deepest first) and enters the new ones (outermost first).</summary>
    private static List<SceneObject> UpdateEnterExit(List<SceneObject> previous, SceneObject? hit, PointerEventData data)
    {
        // A pointer resting on the same object enters and leaves nothing (the list starts with the hit).
        if (hit is null ? previous.Count == 0 : previous.Count > 0 && ReferenceEquals(previous[0], hit))
        {
            data.PointerEnter = hit;
            return previous;
        }

        var now = new List<SceneObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            now.Add(t.SceneObject);
        }
        foreach (var left in previous)
        {
            if (!now.Contains(left))
            {
                UiEvents.Execute<IPointerExitHandler>(left, data, (h, d) => h.OnPointerExit(d));
            }
        }
        for (var i = now.Count - 1; i >= 0; i--)
        {
            if (!previous.Contains(now[i]))
            {
                UiEvents.Execute<IPointerEnterHandler>(now[i], data, (h, d) => h.OnPointerEnter(d));
            }
        }
        data.PointerEnter = hit;
        return now;
    }
}
