namespace Pitlane.Engine;

public enum LoadMode
{
    /// <summary>Unloads every loaded scene (kept objects stay) and loads the new one as the active scene.</summary>
    Single,
    /// <summary>Loads the new scene next to the loaded ones.</summary>
    Additive,
}
