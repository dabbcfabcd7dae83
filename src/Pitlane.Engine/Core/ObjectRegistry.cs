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

    public void Compact()
    {
        Objects.RemoveAll(s_deadObject);
        Components.RemoveAll(s_deadComponent);
    }
}
