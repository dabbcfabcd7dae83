using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Foundation;

/// <summary>
/// A button that does not fire when the pointer moved between press and release, so a button
/// inside a scrolling list stays quiet while the list is dragged.
/// </summary>
public class FixedButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far, in pixels, the pointer may move between press and release for a click.</summary>
    public float sensitivity = 10f;

    private Vector2 pressPosition;

    /// <summary>Whether the last release still counted as a click.</summary>
    public bool LastReleaseClicks { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Press(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => LastReleaseClicks = Release(eventData.Position);

    public void Press(Vector2 position) => pressPosition = position;

    /// <summary>Whether a release at the position still counts as a click.</summary>
    public bool Release(Vector2 position) => Vector2.Distance(pressPosition, position) <= sensitivity;
}
