/*
 * Moves components from Added through Awoken to Destroyed and delivers the callbacks on the way;
 * the dispatcher makes the step to Started and calls back into Call. Callbacks can activate,
 * disable or destroy other objects while a loop here is still running. The code therefore changes
 * state before it calls out, checks it again afterwards, and collects the affected objects in a
 * list before the first callback.
 */
namespace Pitlane.Engine;

/// <summary>Activation, enabling and destruction of objects and components, with their callbacks.</summary>
internal sealed class Lifecycle(EngineRuntime runtime)
{
    /// <summary>
    /// Calls nest when a callback activates or destroys another object, so each level rents a list
    /// of its own.
    /// </summary>
    private readonly Stack<List<SceneObject>> _listPool = new();

    /// <summary>Brings a component of an object active in the hierarchy up to date: Awake once, then OnEnable.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.Destroying)
        {
            return;
        }
        if (c.State == ComponentState.Added)
        {
            // Set before Awake runs, so that an activation made from inside Awake does not run it
            // a second time.
            c.State = ComponentState.Awoken;
            runtime.Dispatcher.Register(c);
            c.OnEngineAwake();
            Call(c, CallbackKind.Awake);
        }
        // Awake may have disabled or destroyed the component or deactivated its object, so the
        // conditions are read again.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    public void Enable(Component c)
    {
        // EnableDelivered pairs the callbacks: OnEnable is not repeated until Disable has cleared
        // it. A component still in Added is left for Activate, which must run Awake first.
        if (c.EnableDelivered || c.State == ComponentState.Added || c.IsDestroyed)
        {
            return;
        }
        c.EnableDelivered = true;
        Call(c, CallbackKind.OnEnable);
        // After Start the state is Started, so enabling again does not queue another Start.
        if (c.State == ComponentState.Awoken)
        {
            runtime.Dispatcher.QueueStart(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.EnableDelivered)
        {
            return;
        }
        c.EnableDelivered = false;
        Call(c, CallbackKind.OnDisable);
    }

    public void PropagateActivation(SceneObject root, bool active)
    {
        var list = Rent();
        try
        {
            // The whole subtree gets its new flags before any callback, so no callback sees a
            // half-changed hierarchy.
            SetFlags(root, active, list);
            foreach (var o in list)
            {
                // An earlier callback may have destroyed this object or switched it back; that
                // nested call has already dealt with its components.
                if (o.IsDestroyed || o.ActiveInHierarchy != active)
                {
                    continue;
                }
                var components = o.ComponentList;
                // Indexed, with Count read each time, because a callback may add components to
                // this object. One that was already activated when added passes through Activate
                // again without effect.
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (active)
                    {
                        Activate(c);
                    }
                    else
                    {
                        Disable(c);
                        if (c.RoutineCount > 0)
                        {
                            runtime.Routines.StopAll(c);
                        }
                    }
                }
            }
        }
        finally
        {
            Return(list);
        }
    }

    public void DestroyImmediate(SceneObject root)
    {
        if (root.IsDestroyed || root.Destroying)
        {
            return;
        }
        var list = Rent();
        try
        {
            CollectSubtree(root, list);
            foreach (var o in list)
            {
                // Marks the whole subtree first, so a callback that asks to destroy any of these
                // objects again returns at once.
                o.Destroying = true;
            }
            foreach (var o in list)
            {
                var components = o.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    // OnDisable runs across the subtree before the first OnDestroy, and while the
                    // objects still read as active.
                    Disable(components[i]);
                }
            }
            foreach (var o in list)
            {
                // Sets the flag without propagation, since OnDisable has already been delivered
                // above.
                o.ActiveInHierarchyField = false;
            }
            foreach (var o in list)
            {
                var components = o.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    DestroyComponentCore(components[i]);
                }
            }
            root.Transform.DetachForDestroy();
            foreach (var o in list)
            {
                // Marked only after the component callbacks, so an OnDestroy still finds the
                // objects of its subtree not destroyed.
                o.IsDestroyed = true;
                o.Destroying = false;
                runtime.Registry.NoteDestroyed();
            }
        }
        finally
        {
            Return(list);
        }
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed || c.Destroying)
        {
            return;
        }
        c.Destroying = true;
        DestroyComponentCore(c);
        // Needed only when the object outlives the component; destroying a whole object leaves its
        // component list as it is.
        c.SceneObject.RemoveComponentEntry(c);
    }

    /// <summary>
    /// With RethrowCallbackErrors off, an exception is logged and the caller's loop goes on to the
    /// next component; with it on, the exception ends that loop. The paused value reaches only
    /// OnApplicationPause.
    /// </summary>
    public void Call(Component c, CallbackKind kind, bool paused = false)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: c.Awake(); break;
                case CallbackKind.OnEnable: c.OnEnable(); break;
                case CallbackKind.Start: c.Start(); break;
                case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                case CallbackKind.Update: c.Update(); break;
                case CallbackKind.LateUpdate: c.LateUpdate(); break;
                case CallbackKind.OnDisable: c.OnDisable(); break;
                case CallbackKind.OnDestroy: c.OnDestroy(); break;
                case CallbackKind.OnApplicationPause: c.OnApplicationPause(paused); break;
                case CallbackKind.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
        {
            runtime.Logger.Exception(ex, $"{c.GetType().Name}.{kind} on '{c.Name}'");
        }
    }

    /// <summary>Calls every awoken, active and enabled component (application-wide notifications).</summary>
    public void Broadcast(CallbackKind kind, bool paused = false)
    {
        var components = runtime.Registry.Components;
        // Components that a callback adds land past this count and miss the broadcast.
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.State != ComponentState.Added && c.IsActiveAndEnabled)
            {
                Call(c, kind, paused);
            }
        }
    }

    private void DestroyComponentCore(Component c)
    {
        // Does nothing if OnDisable was already delivered; otherwise it makes OnDisable come
        // before OnDestroy.
        Disable(c);
        if (c.RoutineCount > 0)
        {
            runtime.Routines.StopAll(c);
        }
        runtime.Invokes.Cancel(c, null);
        // A component that never had Awake gets no OnDestroy either.
        if (c.State != ComponentState.Added)
        {
            Call(c, CallbackKind.OnDestroy);
            c.OnEngineDestroy();
        }
        c.State = ComponentState.Destroyed;
        c.IsDestroyed = true;
        c.Destroying = false;
        runtime.Registry.NoteDestroyed();
    }

    /// <summary>
    /// Adds parents before their children. If a child is inactive itself, the walk stops there, so
    /// an active grandchild below it keeps its flag and gets no callbacks.
    /// </summary>
    private static void SetFlags(SceneObject o, bool active, List<SceneObject> affected)
    {
        o.ActiveInHierarchyField = active;
        affected.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // Children that are inactive themselves do not change.
            if (child.ActiveSelf && child.ActiveInHierarchy != active)
            {
                SetFlags(child, active, affected);
            }
        }
    }

    /// <summary>
    /// Takes inactive children too, since destruction covers the whole subtree.
    /// </summary>
    private static void CollectSubtree(SceneObject o, List<SceneObject> list)
    {
        list.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].SceneObject, list);
        }
    }

    private List<SceneObject> Rent() => _listPool.Count > 0 ? _listPool.Pop() : [];

    /// <summary>
    /// Cleared before pooling, so that the pool does not keep destroyed objects reachable.
    /// </summary>
    private void Return(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }
}
