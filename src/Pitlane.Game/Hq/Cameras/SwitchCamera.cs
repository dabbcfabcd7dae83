using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Cameras;

/// <summary>Steps a camera through preset viewpoints: the children of one object, in order, round and round.</summary>
public sealed class SwitchCamera : Component
{
    public Camera? m_Camera;
    public Transform? m_CameraPositions;
    public int indexCam;

    public void Switch()
    {
        m_Camera ??= SceneObject.GetComponent<Camera>();
        if (m_Camera is null || m_CameraPositions is not { ChildCount: > 0 } positions)
        {
            return;
        }

        indexCam = (indexCam + 1) % positions.ChildCount;
        var viewpoint = positions.GetChild(indexCam);
        m_Camera.Transform.Position = viewpoint.LocalPosition;
        m_Camera.Transform.Rotation = viewpoint.LocalRotation;
    }
}
