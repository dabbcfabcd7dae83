namespace Pitlane.Engine;

/// <summary>
/// Every live object and component of a runtime in creation order, which makes finds
/// deterministic. Destroyed entries are dropped at the end of each frame.
/// </summary>
internal sealed class ObjectRegistry
{
    private static readonly Predicate<SceneObject> s_deadObject = static o => o.IsDestroyed;
    private static readonly Predicate<Component> s_deadComponent = static c => c.IsDestroyed;

    public List<SceneObject> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    public void Add(SceneObject obj) => Objects.Add(obj);

    public void Add(Component component) => Components.Add(component);

    // A race holds tens of thousands of entries and most frames destroy nothing: scanning them
    // all every frame for none cost the frame thread a few tenths of a millisecond.
    private bool _destroyedSinceCompact;

    /// <summary>An object or component of this registry was just destroyed.</summary>
    public void NoteDestroyed() => _destroyedSinceCompact = true;

    public void Compact()
    {
        if (!_destroyedSinceCompact)
        {
            return;
        }
        _destroyedSinceCompact = false;
        Objects.RemoveAll(s_deadObject);
        Components.RemoveAll(s_deadComponent);
    }
}
