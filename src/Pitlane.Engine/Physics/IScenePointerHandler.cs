namespace Pitlane.Engine.Physics;

/// <summary>
/// A component on a collider's object (or an ancestor of it) that hears the scene touches on that
/// collider: the press, and the release when it is a tap (little movement, released on the same
/// object).
/// </summary>
public interface IScenePointerHandler
{
    void OnScenePress(ScenePointer pointer);

    void OnSceneTap(ScenePointer pointer);
}
