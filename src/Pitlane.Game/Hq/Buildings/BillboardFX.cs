using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>A label over a 3D car that keeps facing the camera while it carries the car's customization button.</summary>
public sealed class BillboardFX : Component
{
    public Transform? camTransform;
    public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>The rotation the label keeps relative to the camera (the customization screen sets it when a car changes stand).</summary>
    public Quaternion OriginalPosition
    {
        get => originalRotation;
        set => originalRotation = value;
    }

    protected override void Awake() => originalRotation = Transform.Rotation;

    protected override void Update()
    {
        if (SceneObject.GetComponentInChildren<MainView.CustomizationButton>(includeInactive: true) is null || Camera.Main is not { } camera)
        {
            return;
        }
        camTransform = camera.Transform;
        Transform.Rotation = camera.Transform.Rotation * originalRotation;
    }
}
