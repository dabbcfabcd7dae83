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

public interface IEventHandler
{
}

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Finding and calling handlers: an event goes to the nearest object, from the hit upwards, that has a handler for it.</summary>
public static class UiEvents
{
    /// <summary>The object itself or its nearest ancestor with an active handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class, IEventHandler =>
        obj.ActiveInHierarchy && obj.GetComponents<Component>().Any(c => c is T && c.IsActiveAndEnabled);

    /// <summary>Calls every active handler of the object; a handler that throws is logged and the rest still run.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (target is null || !Objects.IsAlive(target))
        {
            return false;
        }
        var any = false;
        foreach (var component in target.GetComponents<Component>())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"UI event handler {component.GetType().Name} on \"{target.Name}\" failed");
                }
            }
        }
        return any;
    }

    /// <summary>Sends an event to the nearest handler from <paramref name="start"/> up; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var target = FindHandler<T>(start);
        Execute(target, data, call);
        return target;
    }
}
