using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// Keeps the object that carries the backend connection alive across scene loads, exactly once: a
/// copy brought by a reloaded first scene removes itself and the first one stays.
/// </summary>
public sealed class BackendManager : Component
{
    // One per running game: tests run several side by side in one process.
    private static readonly PerRuntime<BackendManager> s_perRuntime = new();

    public static BackendManager? instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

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
