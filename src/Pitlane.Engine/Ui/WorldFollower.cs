using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Keeps a UI element over a point of the 3D scene as a camera sees it (name tags over cars,
/// markers on a map). Behind the camera the element is hidden through its canvas group.
/// </summary>
[ExecutionOrder(900)]
public sealed class WorldFollower : Component
{
    /// <summary>The object followed; when unset, <see cref="WorldPosition"/> is.</summary>
    public Transform? Target { get; set; }

    public Vector3 WorldPosition { get; set; }

    /// <summary>Added to the followed point in the world (above a car's roof).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on the canvas, in units.</summary>
    public Vector2 CanvasOffset { get; set; }

    /// <summary>The camera; when unset, the camera that draws the element's canvas, else the main camera.</summary>
    public Camera? Camera { get; set; }

    public bool IsVisible { get; private set; }

    protected internal override void LateUpdate() => Follow();

    /// <summary>Places the element now (it also does so every frame after the updates).</summary>
    public void Follow()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect?.Canvas is not { } canvas)
        {
            return;
        }
        var camera = Camera ?? canvas.TargetCamera ?? Camera.Main;
        var world = (Target?.Position ?? WorldPosition) + WorldOffset;
        if (camera is null || canvas.WorldToCanvas(world, camera) is not { } place)
        {
            return;
        }
        IsVisible = place.Z > camera.NearClip;
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = IsVisible ? 1f : 0f;
            group.BlocksRaycasts = IsVisible;
        }
        if (IsVisible)
        {
            rect.CanvasPosition = new Vector2(place.X, place.Y) + CanvasOffset;
        }
    }
}
