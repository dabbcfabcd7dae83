using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// A button that does not fire when the pointer moved between press and release, so a button
/// inside a scrolling list stays quiet while the list is dragged.
/// </summary>
public class FixedButton : Component
{
    /// <summary>How far, in pixels, the pointer may move between press and release for a click.</summary>
    public float sensitivity = 10f;

    private Vector2 pressPosition;

    public void OnPointerDown(Vector2 position) => pressPosition = position;

    /// <summary>Whether the release still counts as a click.</summary>
    public bool OnPointerUp(Vector2 position) => Vector2.Distance(pressPosition, position) <= sensitivity;
}
