using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// The view effects face when they build their mesh: the main camera, else the enabled camera of
/// lowest depth. One mesh serves every camera of the frame, so sprites face this one.
/// </summary>
internal readonly record struct EffectView(Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward)
{
    public static EffectView Find(RenderSystem render)
    {
        Camera? chosen = null;
        foreach (var c in render.Cameras)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (c.CompareTag(Camera.MainCameraTag))
            {
                chosen = c;
                break;
            }
            if (chosen is null || c.Depth < chosen.Depth)
            {
                chosen = c;
            }
        }
        if (chosen is null)
        {
            return new EffectView(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        }
        var rotation = RenderPose.Rotation(chosen.Transform);
        return new EffectView(RenderPose.Position(chosen.Transform), Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
    }
}
