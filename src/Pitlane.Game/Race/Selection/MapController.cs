using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The pinch zoom of a flat, scrollable map on the SOCIAL page: two fingers scale the map within
/// its limits and hold its scrolling still; one finger or none scrolls it again.
/// </summary>
public sealed class MapController : Component
{
    public ScrollRect? scrollRect;
    public float zoomSpeed = 0.05f;
    public float minX = 1f;
    public float maxX = 3f;
    public float minY = 1f;
    public float maxY = 3f;

    /// <summary>
    /// The map's scale after a pinch step: <paramref name="closer"/> is how much nearer the fingers
    /// came (negative when they moved apart, which zooms in), each axis kept within its limits.
    /// </summary>
    public static Vector3 Zoomed(Vector3 scale, float closer, float zoomSpeed, float minX, float maxX, float minY, float maxY)
    {
        var step = closer * zoomSpeed / 10f;
        return new Vector3(Math.Clamp(scale.X - step, minX, maxX), Math.Clamp(scale.Y - step, minY, maxY), 1f);
    }

    protected override void Update()
    {
        if (UIService.Instance?.currentPanelIndex != (int)PanelTag.SOCIAL)
        {
            return;
        }

        var pinching = Input.TouchCount == 2;
        if (scrollRect is { } scroll)
        {
            scroll.Horizontal = !pinching;
            scroll.Vertical = !pinching;
        }

        if (!pinching)
        {
            return;
        }

        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        var previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        var current = Vector2.Distance(a.Position, b.Position);
        Transform.LocalScale = Zoomed(Transform.LocalScale, previous - current, zoomSpeed, minX, maxX, minY, maxY);
    }
}
