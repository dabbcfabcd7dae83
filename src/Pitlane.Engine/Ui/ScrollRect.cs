/*
 * Moves a content rectangle behind a viewport in answer to drags, the wheel, a linked scrollbar or
 * code. Pointer events place the content at once; LateUpdate then applies the spring or inertia
 * while no drag is on, estimates the speed while one is, and refreshes the bar. ContentBounds
 * measures the content in the viewport's space; Offset turns that into the correction needed at
 * the edges, Extent into the lengths behind the normalised positions. Drags, the wheel and
 * LateUpdate write through SetContentPosition, while SetNormalized writes the position directly
 * and stops any movement.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A viewport over larger content, dragged along the enabled axes, carried on by inertia after
/// release and springing back inside its bounds. Runs on real time, so a paused game still scrolls.
/// Normalised positions are 0 at the left or bottom and 1 at the right or top.
/// </summary>
[ExecutionOrder(-800)]
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    /// <summary>
    /// Anchored position when the drag began. OnDrag adds the whole pointer travel to it, so edge
    /// corrections do not build up from one event to the next.
    /// </summary>
    private Vector2 _contentStart;
    /// <summary>
    /// Position at the end of the last LateUpdate, or at the start of the drag; a drag's speed is
    /// measured from it.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// Spring speed per axis, carried from frame to frame for SmoothDamp. It is kept apart from
    /// Velocity, which is zeroed on an axis that is springing.
    /// </summary>
    private Vector2 _elasticVelocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>A bar that follows the vertical position and scrolls the view when dragged.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            // The old bar is unhooked before the field changes, or it would go on scrolling this
            // view. Assigning null just detaches.
            _verticalBar?.OnValueChanged.RemoveListener(OnVerticalBar);
            _verticalBar = value;
            _verticalBar?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    private Scrollbar? _verticalBar;

    private void OnVerticalBar(float value) => VerticalNormalizedPosition = value;

    /// <summary>
    /// Without a Viewport, the scene object itself must carry a RectTransform.
    /// </summary>
    private RectTransform View => Viewport ?? SceneObject.GetComponent<RectTransform>()!;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each assignment raises OnValueChanged, so listeners run twice, the first time with
            // only the horizontal part applied.
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _elasticVelocity = Vector2.Zero;
    }

    /// <summary>
    /// Gliding content halts here, before OnBeginDrag, so old speed does not leak into the new
    /// drag's estimate.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        _dragging = true;
        _pointerStart = PointerLocal(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = Content.AnchoredPosition;
        if (_verticalBar is not null)
        {
            var (content, view, _, _) = Extent(1);
            _verticalBar.Size = content > 0f ? Math.Min(1f, view / content) : 1f;
            _verticalBar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }
        // The pointer is measured in the viewport's space, which stays put while the content
        // moves; measured against the content, the travel would feed back into itself.
        var delta = PointerLocal(eventData.Position) - _pointerStart;
        var position = _contentStart + delta;
        // Offset works from where the content stands now, so the wanted position goes in as a
        // shift from there. Adding the result brings the content back to the edge, which is all
        // that Clamped needs.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Pulled past the edge, the content follows the finger less and less.
            var view = View.Rect.Size;
            if (offset.X != 0f)
            {
                // The offset points back inside, so taking part of it away lets the content out
                // again by the damped amount.
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Velocity is left as it is, so LateUpdate carries the content on from the speed last
    /// estimated.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        // Only the wheel's Y is used: it drives the vertical axis when that is enabled, otherwise
        // the horizontal one. Elastic content may overshoot here, and LateUpdate springs it back.
        var delta = eventData.ScrollDelta * ScrollSensitivity;
        // A wheel turned "up" moves a vertical list's content down, showing what is above.
        var position = Content.AnchoredPosition + new Vector2(Vertical ? 0f : delta.Y, Vertical ? -delta.Y : 0f);
        if (MovementType == MovementType.Clamped)
        {
            position += Offset(position - Content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        // A frame without elapsed time must stop here, because the drag speed below is divided by
        // dt.
        if (dt <= 0f)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        // While a drag is on, the pointer alone places the content; the spring would otherwise
        // pull against it.
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Each axis picks its own motion, so content can spring back vertically while it
                // still glides horizontally.
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    var ev = axis == 0 ? _elasticVelocity.X : _elasticVelocity.Y;
                    p = Tweening.Smoothing.SmoothDamp(p, p + off, ref ev, Elasticity, dt);
                    if (MathF.Abs(ev) < 1f)
                    {
                        ev = 0f;
                    }
                    // The spring takes over completely, so no inertia is left to push the content
                    // out again once it is back.
                    v = 0f;
                    _elasticVelocity = axis == 0 ? _elasticVelocity with { X = ev } : _elasticVelocity with { Y = ev };
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however many frames
                    // that took. Below 1 unit per second it snaps to zero, so the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                velocity = axis == 0 ? velocity with { X = v } : velocity with { Y = v };
                position = axis == 0 ? position with { X = p } : position with { Y = p };
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // The glide may have stepped past an edge in this frame, so the new position is
                // corrected before it is written.
                position += Offset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            // Blending evens out jerky pointer movement: at 60 frames per second a sixth of the
            // new speed is taken each frame, and from 0.1 seconds upwards all of it. Holding still
            // before release lets the speed die away.
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10f));
        }
        _previousPosition = Content.AnchoredPosition;
        if (_verticalBar is not null)
        {
            var (content, view, _, _) = Extent(1);
            _verticalBar.Size = content > 0f ? Math.Min(1f, view / content) : 1f;
            // Notifying here would come back through OnVerticalBar to SetNormalized, whose
            // StopMovement would kill the glide.
            _verticalBar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }
        var current = Content.AnchoredPosition;
        // Disabled axes keep their present value, so callers may pass a full two-axis position.
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        // Listeners hear only of real movement; resting content raises nothing.
        if (position != current)
        {
            Content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Vector2 PointerLocal(Vector2 screen)
    {
        var view = View;
        var canvas = view.Canvas;
        return canvas is null ? screen : view.CanvasToLocal(canvas.ScreenToCanvas(screen));
    }

    /// <summary>The content's bounds in the viewport's space, grown to the viewport where it is smaller.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 shift)
    {
        var view = View;
        // The box around all four corners is taken in the viewport's space, so a scaled or rotated
        // content is measured as it appears there. Callers make sure Content is set.
        var corners = Content!.GetCanvasCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var local = view.CanvasToLocal(c);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        // The shift lets callers test a position without moving the content.
        min += shift;
        max += shift;
        var viewRect = view.Rect;
        var size = max - min;
        var pivot = Content.Pivot;
        if (size.X < viewRect.Width)
        {
            var grow = viewRect.Width - size.X;
            // The missing length is shared out by the pivot: content 300 tall in a view of 400
            // with pivot Y 1 gains 100 below and none above, so a short list rests against the
            // top.
            min.X -= grow * pivot.X;
            max.X += grow * (1f - pivot.X);
        }
        if (size.Y < viewRect.Height)
        {
            var grow = viewRect.Height - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1f - pivot.Y);
        }
        return (min, max);
    }

    /// <summary>How far the content, shifted by <paramref name="shift"/>, must move to sit inside the viewport.</summary>
    private Vector2 Offset(Vector2 shift)
    {
        if (Content is null || MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var (min, max) = ContentBounds(shift);
        var view = View.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // The bounds are at least as large as the view, so a gap can open on only one side of
            // an axis. With a view from 0 to 400, a left edge at 30 gives -30, and a top at 350
            // gives +50.
            if (min.X > view.XMin)
            {
                offset.X = view.XMin - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }
        if (Vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.YMin)
            {
                offset.Y = view.YMin - min.Y;
            }
        }
        return offset;
    }

    /// <summary>Along one axis: the content's length, the viewport's, and where each begins.</summary>
    private (float Content, float View, float ViewMin, float ContentMin) Extent(int axis)
    {
        var (min, max) = ContentBounds(Vector2.Zero);
        var view = View.Rect;
        return axis == 0 ? (max.X - min.X, view.Width, view.XMin, min.X) : (max.Y - min.Y, view.Height, view.YMin, min.Y);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        var (content, view, viewMin, contentMin) = Extent(axis);
        // Content that fits has no range to divide by, so the answer is just 1 when it lies below
        // or left of the view's start, and 0 otherwise.
        if (content <= view + 0.001f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }
        // The part hidden before the view's start over all that can be hidden: content of 1000
        // starting at -150 in a view from 0 to 400 gives 150 / 600 = 0.25.
        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value))
        {
            return;
        }
        var (content, view, viewMin, contentMin) = Extent(axis);
        // The inverse of GetNormalized: 0.25 in that example asks for a start at 0 - 0.25 * 600 =
        // -150, and delta is the way there. Values outside 0 to 1 are not clamped and place the
        // content past an edge.
        var delta = viewMin - (value * (content - view)) - contentMin;
        var p = Content.AnchoredPosition;
        // Written without SetContentPosition, so this also moves a disabled axis and raises the
        // event even when nothing changed.
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        StopMovement();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view's size: 100 units past the
    /// edge of a 400 unit view give about 48. The sign follows the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1f)) + 1f))) * viewSize * MathF.Sign(overStretching);
}
