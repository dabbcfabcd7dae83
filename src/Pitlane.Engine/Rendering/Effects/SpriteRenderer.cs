using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A picture on a flat quad in the world (the ground cursor under a car): <see cref="Size"/> in the
/// object's x-z plane, facing its up, tinted by <see cref="Color"/> (fully see-through hides it).
/// </summary>
public sealed class SpriteRenderer : Component, IDrawSource
{
    private static readonly Mesh s_quad = MeshBuilder.Plane(1f, 1f);
    private readonly Material _material = new("Sprite", Color.White, MaterialKind.Particle) { Texture = EffectTextures.Disc };

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The flat shape the picture is drawn on, within the unit plane and with its texture
    /// coordinates (<see cref="MeshBuilder.Annulus"/> for a ring); the whole plane by default.
    /// </summary>
    public Mesh Shape { get; set; } = s_quad;

    public Color Color
    {
        get => _material.Color;
        set => _material.Color = value;
    }

    /// <summary>The picture; the soft-rimmed disc by default.</summary>
    public ITextureSource? Texture
    {
        get => _material.Texture;
        set => _material.Texture = value;
    }

    public Material Material => _material;

    Component IDrawSource.Owner => this;

    void IDrawSource.Prepare(RenderFrame frame)
    {
        if (_material.Color.A > 0f)
        {
            frame.Counts.Sprites++;
        }
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        if (_material.Color.A <= 0f)
        {
            return;
        }
        draws.Add(Draw());
    }

    /// <summary>
    /// Has the next frame ready the sprite's program, picture and shape, shown or not, so the
    /// frame that first shows it compiles and sends nothing.
    /// </summary>
    public void ReadyAhead() => SceneObject.Runtime.Render.ReadyAhead(Draw());

    private MeshDraw Draw() =>
        new(Shape, _material, Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * RenderPose.LocalToWorld(Transform), SceneObject.Layer, SceneObject, 0, false);

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
