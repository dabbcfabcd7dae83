using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Draws the meshes of the layers in <see cref="CullingMask"/>. Enabled cameras draw in order of
/// <see cref="Depth"/> (lowest first). Looks along its transform's forward (+z), left-handed.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public Projection Projection { get; set; } = Projection.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical extent seen by an orthographic camera, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public int CullingMask { get; set; } = Layers.Everything;

    public ClearFlags ClearFlags { get; set; } = ClearFlags.SolidColor;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public float Depth { get; set; }

    /// <summary>Distance fog of this camera's view; none by default.</summary>
    public Fog Fog { get; set; }

    /// <summary>
    /// Draws into this picture instead of the window (before the window's cameras, so they can show
    /// it); a clear colour with alpha 0 leaves it transparent where nothing is drawn.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Picture effects applied to this camera's picture, in order (hook, rain drops, vignette, grade...).</summary>
    public List<PostEffects.PostEffect> PostEffects { get; } = [];

    /// <summary>Whether this view shows the sun's shadow map (a minimap or a picture camera turns it off).</summary>
    public bool RenderShadows { get; set; } = true;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EngineRuntime.RequireCurrent().Render.Cameras)
            {
                if (c.IsActiveAndEnabled && c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Appends every enabled camera of the loaded scenes, in creation order.</summary>
    public static void GetAllEnabled(List<Camera> results)
    {
        foreach (var c in EngineRuntime.RequireCurrent().Render.Cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                results.Add(c);
            }
        }
    }

    /// <summary>World to camera space: camera at the origin looking along +z, +y up.</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var m) ? m : Matrix4x4.Identity;

    public Matrix4x4 ProjectionMatrix(float aspect) => Projection == Projection.Perspective
        ? Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip)
        : Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip);

    /// <summary>Viewport position (0..1, y-up) of a world point, with z its distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(((clip.X / w) + 1f) / 2f, ((clip.Y / w) + 1f) / 2f, view.Z);
    }

    /// <summary>Screen position in y-up pixels of a world point, z the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, ScreenSpace screen)
    {
        var aspect = screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f;
        var v = WorldToViewportPoint(world, aspect);
        return new Vector3(v.X * screen.WindowWidth, v.Y * screen.WindowHeight, v.Z);
    }

    /// <summary>The ray from the camera through a y-up screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel, ScreenSpace screen)
    {
        var aspect = screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f;
        var ndc = new Vector2((pixel.X / Math.Max(1, screen.WindowWidth) * 2f) - 1f, (pixel.Y / Math.Max(1, screen.WindowHeight) * 2f) - 1f);
        var rotation = Transform.Rotation;
        if (Projection == Projection.Orthographic)
        {
            var offset = new Vector3(ndc.X * OrthographicSize * aspect, ndc.Y * OrthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(offset, rotation), Transform.Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = Vector3.Normalize(new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(local, rotation));
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Cameras.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Cameras.Remove(this);
}
