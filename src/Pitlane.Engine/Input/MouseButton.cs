namespace Pitlane.Engine;

/// <summary>Mouse buttons as numbered by <see cref="Input.GetMouseButton"/>.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
