using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Base of every long-lived service: <see cref="Instance"/> returns the one live component of
/// <typeparamref name="T"/>, found in the loaded scenes or made on the spot, so callers never test
/// for absence. The base does not keep the service across scene loads; services that must outlive
/// a scene mark themselves when they are created or start.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    // One pair per service class: each closed generic type has its own statics.
    private static T? _instance;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            // Once made, the service is read without the lock: it is asked for every frame.
            var live = Volatile.Read(ref _instance);
            if (IsCurrent(live))
            {
                return live!;
            }

            lock (_lock)
            {
                if (IsCurrent(_instance))
                {
                    return _instance!;
                }

                _instance = Objects.FindFirst<T>();
                var all = Objects.FindAll<T>(includeInactive: false);
                if (all.Length > 1 && _instance is not null)
                {
                    Log.Warning("[Singleton<" + typeof(T).Name + ">] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    foreach (var copy in all)
                    {
                        if (!ReferenceEquals(copy, _instance))
                        {
                            Objects.DestroyImmediate(copy.SceneObject);
                        }
                    }

                    return _instance;
                }

                if (_instance is null)
                {
                    var holder = new SceneObject();
                    _instance = holder.AddComponent<T>();
                    holder.Name = "(singleton) " + typeof(T).Name;
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder + "' was created.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                }

                return _instance;
            }
        }
    }

    // The statics are shared by every game in the process; one running beside this one (tests run
    // many) must never hand over its own service.
    private static bool IsCurrent(T? instance) =>
        instance is not null && Objects.IsAlive(instance) && (EngineRuntime.Current is not { } current || ReferenceEquals(instance.SceneObject.Runtime, current));
}
