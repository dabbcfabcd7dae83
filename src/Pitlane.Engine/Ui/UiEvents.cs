namespace Pitlane.Engine.Ui;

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
