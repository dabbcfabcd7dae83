using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// Keeps the object that carries the backend connection alive across scene loads, exactly once: a
/// copy brought by a reloaded first scene removes itself and the first one stays.
/// </summary>
public sealed class BackendManager : Component
{
    public static BackendManager? instance;

    protected override void Awake()
    {
        if (instance is not null && Objects.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Objects.DestroyImmediate(SceneObject);
            return;
        }

        instance = this;
        Objects.KeepAcrossScenes(this);
    }
}
