namespace Pitlane.Engine;

/// <summary>A loaded (or loading) scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Index in the registration order of scene builders; -1 for scenes that have no builder.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per load, so two loads of one scene can be told apart.</summary>
    public int Handle { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene that holds objects kept across scene loads.</summary>
    public bool IsKeptScene { get; internal init; }

    /// <summary>Holds templates while they are being assembled; finds never look here.</summary>
    internal bool IsStaging { get; init; }

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => [.. _roots];

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
