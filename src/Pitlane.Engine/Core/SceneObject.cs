namespace Pitlane.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform with children, and
/// components. Objects are created into the scene being built, else the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>A new active object at the root of the scene being built (or the active scene).</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, EngineRuntime.RequireCurrent(), null)
    {
    }

    /// <summary>A new active object under <paramref name="parent"/>, at the parent's origin.</summary>
    public SceneObject(string name, Transform? parent)
        : this(name, EngineRuntime.RequireCurrent(), null)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    internal SceneObject(string name, EngineRuntime runtime, Scene? scene, bool activeSelf = true)
    {
        runtime.CheckThread();
        _name = name;
        Runtime = runtime;
        Transform = new Transform(this);
        _activeSelf = activeSelf;
        Scene = scene ?? runtime.Scenes.CreationTarget;
        Scene.AddRoot(this);
        _activeInHierarchy = activeSelf;
        runtime.Registry.Add(this);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0..31 (UI is 5); cameras cull by it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>The runtime this object lives in.</summary>
    public EngineRuntime Runtime { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; only such objects receive callbacks.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public int ComponentCount => _components.Count;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates this object. Components of objects that become active in the
    /// hierarchy get Awake (first time) and OnEnable; those that stop being active get OnDisable,
    /// and their routines stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        Runtime.CheckThread();
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivationMayHaveChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (includeInactive || o._activeInHierarchy)
            {
                var found = o.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    internal List<Component> ComponentList => _components;

    internal void Attach(Component component, bool awaken = true)
    {
        Runtime.CheckThread();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        component.AttachTo(this);
        _components.Add(component);
        Runtime.Registry.Add(component);
        if (awaken && _activeInHierarchy)
        {
            Runtime.Lifecycle.Activate(component);
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void MoveToScene(Scene scene)
    {
        SetSceneRecursive(scene);
    }

    internal void SetSceneForRoot(Scene scene)
    {
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    internal bool ActiveInHierarchyField
    {
        get => _activeInHierarchy;
        set => _activeInHierarchy = value;
    }

    /// <summary>Recomputes the hierarchy flag after a change of the own flag or of the parent, and runs callbacks.</summary>
    internal void OnHierarchyActivationMayHaveChanged(bool wasActiveInHierarchy)
    {
        var now = _activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? true) && !IsDestroyed;
        if (now == wasActiveInHierarchy)
        {
            return;
        }
        Runtime.Lifecycle.PropagateActivation(this, now);
    }
}
