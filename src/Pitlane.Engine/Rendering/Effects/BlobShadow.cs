using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A soft dark patch on the ground under the object, turning with it: a cheap shadow for cars
/// where the sun's shadow map does not reach, or instead of it.
/// </summary>
public sealed class BlobShadow : Component, IDrawSource
{
    private static readonly Mesh s_quad = MeshBuilder.Plane(1f, 1f);
    private readonly Material _material = new("Blob shadow", new Color(0f, 0f, 0f, 0.5f), MaterialKind.Particle) { Texture = EffectTextures.SoftDot };

    /// <summary>Width (x) and length (z) of the patch in metres.</summary>
    public Vector2 Size { get; set; } = new(2.4f, 5f);

    /// <summary>Height of the ground the patch lies on.</summary>
    public float GroundHeight { get; set; }

    public float Opacity
    {
        get => _material.Color.A;
        set => _material.Color = new Color(0f, 0f, 0f, Math.Clamp(value, 0f, 1f));
    }

    Component IDrawSource.Owner => this;

    void IDrawSource.Prepare(RenderFrame frame) => frame.Counts.BlobShadows++;

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        var position = RenderPose.Position(Transform);
        var forward = Vector3.Transform(Vector3.UnitZ, RenderPose.Rotation(Transform));
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var world = Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position.X, GroundHeight + 0.015f, position.Z);
        draws.Add(new MeshDraw(s_quad, _material, world, SceneObject.Layer, SceneObject, 0, false));
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
