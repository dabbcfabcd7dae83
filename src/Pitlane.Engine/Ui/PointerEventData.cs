using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>What a pointer event handler is told. Positions are window pixels, y up.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (its down handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (its drag handler), carried to the drop target.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element the pointer entered last.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether the press may still count as a click (it has not turned into a drag).</summary>
    public bool EligibleForClick { get; internal set; }

    public float PressTime { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
