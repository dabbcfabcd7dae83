/*
 * Keeps one scene-surviving component that answers repeated loads from a dictionary keyed by
 * exact, case-sensitive path. Instance creates the component on demand, and Awake registers it or
 * destroys a duplicate. Both load methods return a live cached entry first, else load again and
 * pass the result through Cache, which stores successes and drops failures.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Loaded resources kept by path across scene loads, until cleared.</summary>
public class ResourcesCache : Component
{
    private static ResourcesCache? instance;

    private readonly Dictionary<string, object> localResources = new(StringComparer.Ordinal);

    public static ResourcesCache Instance
    {
        get
        {
            if (!Objects.IsAlive(instance))
            {
                // The new component registers itself while it is created.
                new SceneObject("ResourcesCache").AddComponent<ResourcesCache>();
            }

            return instance!;
        }
    }

    public int Count => localResources.Count;

    /// <summary>
    /// Creates the cache object first when none is alive.
    /// </summary>
    public static void Clear() => Instance.ClearAll();

    public object? Load(string path) => LoadLocalResource(path);

    public T? Load<T>(string path)
        where T : class => LoadLocalResource<T>(path);

    /// <summary>The cached resource, loaded again when it was never cached or has been released since.</summary>
    public object? LoadLocalResource(string path)
    {
        if (localResources.TryGetValue(path, out var cached) && StillExists(cached))
        {
            return cached;
        }

        // Falls back to text, so a path may be cached as a string.
        return Cache(path, Resources.Load<object>(path) ?? Resources.LoadText(path));
    }

    /// <summary>As <see cref="LoadLocalResource(string)"/>; a cached resource of another kind gives none.</summary>
    public T? LoadLocalResource<T>(string path)
        where T : class
    {
        if (localResources.TryGetValue(path, out var cached) && StillExists(cached))
        {
            // A path cached as a string gives null for another class, with no new load, until the
            // entry is cleared.
            return cached as T;
        }

        return Cache(path, Resources.Load<T>(path));
    }

    public void ClearAll()
    {
        StopAllRoutines();
        localResources.Clear();
    }

    protected override void Awake()
    {
        if (!Objects.IsAlive(instance))
        {
            instance = this;
            // Without this, a scene change would destroy the cache and its entries.
            Objects.KeepAcrossScenes(this);
            return;
        }

        Log.Warning("A ResourcesCache component already exists!");
        Objects.Destroy(this);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not unregister the live cache.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            localResources.Clear();
        }
    }

    /// <summary>
    /// A destroyed engine object is still a non-null reference, so it needs the engine's check;
    /// other objects count as existing.
    /// </summary>
    private static bool StillExists(object resource) => resource is not EngineObject engineObject || Objects.IsAlive(engineObject);

    private T? Cache<T>(string path, T? resource)
        where T : class
    {
        if (resource is null)
        {
            // Drops a stale entry; failures are not remembered, so the next call tries again.
            localResources.Remove(path);
        }
        else
        {
            localResources[path] = resource;
        }

        return resource;
    }
}
