using System.Numerics;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Foundation;

public static class ExtensionMethods
{
    /// <summary>
    /// Moves the pivot of an interface rectangle without moving the rectangle, also when it is
    /// scaled, turned or stretched between its anchors.
    /// </summary>
    public static void SetPivot(this RectTransform rectangle, Vector2 pivot)
    {
        var transform = rectangle.Transform;
        var scale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        var angle = transform.LocalEulerAngles.Z * (MathF.PI / 180f);
        var delta = Vector2.Transform((rectangle.Pivot - pivot) * rectangle.Size * scale, Matrix3x2.CreateRotation(angle));
        var placeBefore = rectangle.LocalPivotPosition;

        rectangle.Pivot = pivot;

        // The pivot's place also follows the anchors, so the correction is measured, not assumed.
        rectangle.AnchoredPosition += placeBefore - delta - rectangle.LocalPivotPosition;
    }
}
