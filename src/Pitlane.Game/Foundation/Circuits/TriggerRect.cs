namespace Pitlane.Game.Foundation;

/// <summary>
/// A trigger rectangle on the ground: centre (x = world X, y = world Z), half size across (<see cref="hx"/>)
/// and along (<see cref="hy"/>) its facing, and the facing as a yaw in degrees (0 faces world +Z, 90 faces +X).
/// </summary>
public struct TriggerRect
{
    public float x;
    public float y;
    public float hx;
    public float hy;
    public float yaw;
}
