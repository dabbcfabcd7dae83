using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Where a camera stood and looked in one frame, to tell a view that carries on from the frame
/// before (a picture of that frame still matches it closely) from a cut to another shot.
/// </summary>
public readonly record struct ViewPose(Camera Camera, Vector3 Position, Vector3 Forward, float FieldOfView)
{
    /// <summary>Farther than this (world units) from the frame before is a cut: a car at racing speed covers a few a frame at a slow frame rate.</summary>
    public const float CutDistance = 12f;

    /// <summary>Turned through more than this (degrees) since the frame before is a cut.</summary>
    public const float CutTurn = 25f;

    /// <summary>A lens widened or narrowed by more than this share since the frame before is a cut.</summary>
    public const float CutZoom = 0.15f;

    public static ViewPose Of(CameraView view) => new(view.Camera, view.Position, view.Forward, view.FieldOfView);

    /// <summary>Whether <paramref name="now"/> is the same camera as <paramref name="before"/>, moved, turned and zoomed only a little.</summary>
    public static bool Continues(ViewPose before, ViewPose now)
    {
        if (!ReferenceEquals(before.Camera, now.Camera) || before.Camera is null)
        {
            return false;
        }
        if (!(Vector3.DistanceSquared(before.Position, now.Position) <= CutDistance * CutDistance))
        {
            return false;
        }
        var turn = Vector3.Dot(Vector3.Normalize(before.Forward), Vector3.Normalize(now.Forward));
        if (!(turn >= MathF.Cos(CutTurn * MathF.PI / 180f)))
        {
            return false;
        }
        return MathF.Abs(now.FieldOfView - before.FieldOfView) <= CutZoom * MathF.Max(before.FieldOfView, 1e-3f);
    }
}
