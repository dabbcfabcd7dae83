using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Lifetime and queries of scene objects in the current runtime. Finds look through the loaded
/// scenes and the kept objects in creation order, so "first" is deterministic; without
/// includeInactive they skip objects not active in the hierarchy.
/// </summary>
public static class Objects
{
    private static EngineRuntime Runtime => EngineRuntime.RequireCurrent();

    /// <summary>False for null and for anything destroyed (a destroyed singleton reads as gone).</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys at the end of this frame (after LateUpdate and end-of-frame routines).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsAlive(obj))
        {
            Owner(obj!).DestroyDeferred(obj!, 0);
        }
    }

    /// <summary>Destroys at the end of the frame in which <paramref name="delaySeconds"/> of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (IsAlive(obj))
        {
            Owner(obj!).DestroyDeferred(obj!, delaySeconds);
        }
    }

    /// <summary>Destroys now, inside the call: OnDisable and OnDestroy run before it returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj))
        {
            Owner(obj!).DestroyNow(obj!);
        }
    }

    /// <summary>Destroys every child of <paramref name="parent"/> at the end of the frame.</summary>
    public static void DestroyChildren(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            Destroy(parent.GetChild(i).SceneObject);
        }
    }

    /// <summary>Keeps the object's root (and so the object) alive across single scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => obj.Runtime.Scenes.Keep(obj);

    public static void KeepAcrossScenes(Component component) => KeepAcrossScenes(component.SceneObject);

    /// <summary>Destroys every kept object at once, except those <paramref name="spare"/> returns true for (a restart).</summary>
    public static void DestroyAllKept(Func<SceneObject, bool>? spare = null) => Runtime.Scenes.DestroyKept(spare);

    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        var components = Runtime.Registry.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && Visible(c, includeInactive))
            {
                return t;
            }
        }
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return [.. list];
    }

    /// <summary>Appends every match to <paramref name="results"/>, in creation order.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        var components = Runtime.Registry.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && Visible(c, includeInactive))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first active object with exactly this name.</summary>
    public static SceneObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var o in Runtime.Registry.Objects)
        {
            if (o.Name == name && Visible(o, includeInactive))
            {
                return o;
            }
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Runtime.Registry.Objects)
        {
            if (o.CompareTag(tag) && Visible(o, false))
            {
                return o;
            }
        }
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) =>
        [.. Runtime.Registry.Objects.Where(o => o.CompareTag(tag) && Visible(o, false))];

    /// <summary>
    /// Copies a template object and its children. Under a parent the copy keeps the template's local
    /// pose, or with <paramref name="worldPositionStays"/> its world pose; without a parent it keeps
    /// the world pose in the active scene. The copy's components then get Awake and OnEnable.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Cloner.Clone(template.Runtime, template, parent, worldPositionStays);
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(template, parent, worldPositionStays: false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var owner = template.SceneObject;
        var index = owner.ComponentList.IndexOf(template);
        var copy = Instantiate(owner, parent, worldPositionStays);
        return (T)copy.ComponentList[index];
    }

    /// <summary>
    /// Builds the template registered under <paramref name="resourcePath"/>: a new root named after
    /// the path's last part plus "(Clone)", filled by the template's builder, then placed. Null (and a
    /// warning) when no template has that path.
    /// </summary>
    public static SceneObject? Instantiate(string resourcePath, Transform? parent = null)
    {
        var runtime = Runtime;
        var build = runtime.Resources.GetTemplate(resourcePath);
        if (build is null)
        {
            runtime.Logger.Warning($"Instantiate: no template registered at '{resourcePath}'.");
            return null;
        }
        var name = resourcePath.Replace('\\', '/').TrimEnd('/');
        name = name[(name.LastIndexOf('/') + 1)..] + "(Clone)";
        var staging = runtime.StagingRoot;
        var root = new SceneObject(name, runtime, staging.Scene);
        root.Transform.SetParentCore(staging.Transform, worldPositionStays: false, null);
        try
        {
            build(root);
        }
        catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
        {
            runtime.Logger.Exception(ex, $"building template '{resourcePath}'");
        }
        Cloner.Place(runtime, root, parent);
        return root;
    }

    private static bool Visible(Component c, bool includeInactive) =>
        !c.IsDestroyed && c.Attached && Visible(c.SceneObject, includeInactive);

    private static bool Visible(SceneObject o, bool includeInactive) =>
        !o.IsDestroyed && !o.Scene.IsStaging && (includeInactive || o.ActiveInHierarchy);

    private static EngineRuntime Owner(EngineObject obj) => obj switch
    {
        SceneObject o => o.Runtime,
        Component c => c.SceneObject.Runtime,
        _ => Runtime,
    };
}
