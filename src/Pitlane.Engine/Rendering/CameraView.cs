using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>One camera's view: its placement, lens and the mesh instances on its layers.</summary>
public sealed class CameraView
{
    public Camera Camera { get; private set; } = null!;

    public Vector3 Position { get; private set; }

    public Vector3 Forward { get; private set; }

    public Vector3 Up { get; private set; }

    public Projection Projection { get; private set; }

    public float FieldOfView { get; private set; }

    public float OrthographicSize { get; private set; }

    public float NearClip { get; private set; }

    public float FarClip { get; private set; }

    public ClearFlags ClearFlags { get; private set; }

    public Color ClearColor { get; private set; }

    public Fog Fog { get; private set; }

    public bool RenderShadows { get; private set; }

    /// <summary>The picture drawn into, or null for the window.</summary>
    public RenderTexture? Target { get; internal set; }

    public List<MeshDraw> Meshes { get; } = [];

    /// <summary>
    /// Draws the device only readies (program, picture, mesh on the card) and does not draw: what
    /// first shows later in the scene, so the frame it shows on compiles and sends nothing.
    /// </summary>
    public List<MeshDraw> ReadyAhead { get; } = [];

    /// <summary>
    /// The interface this camera draws into its picture right after its meshes (the canvases whose
    /// render mode names it), in the picture's pixels, y up; null when none does.
    /// </summary>
    public Ui.UiDrawList? Canvas { get; internal set; }

    /// <summary>The elements of <see cref="Canvas"/> in drawing order.</summary>
    public List<Ui.UiSystem.VisitedGraphic> CanvasElements { get; } = [];

    /// <summary>The camera's switched-on picture effects, in order.</summary>
    public List<PostEffects.PostEffect> PostEffects { get; } = [];

    /// <summary>Game seconds, for effects that move (rain drops).</summary>
    public float Time { get; private set; }

    /// <summary>Width over height of the picture the view is drawn into; 0 when not known.</summary>
    public float Aspect { get; internal set; }

    /// <summary>
    /// Whether any of a sphere (world space) may show in the view's perspective picture: false only
    /// when the sphere lies wholly before the near plane, beyond the far one or outside a side of
    /// the picture. Always true for an orthographic view or an unknown aspect. A moving effect's
    /// mesh carries no bounds the renderer could cull by, and a software renderer still works
    /// through every corner of a draw that shows nothing.
    /// </summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        if (Projection != Projection.Perspective || Aspect <= 0f || !float.IsFinite(radius))
        {
            return true;
        }
        var offset = centre - Position;
        var depth = Vector3.Dot(offset, Forward);
        if (depth + radius < NearClip || depth - radius > FarClip)
        {
            return false;
        }
        var up = Up;
        var right = Vector3.Cross(up, Forward);
        var tanUp = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var tanAcross = tanUp * Aspect;
        // The distance past each side plane, which leans out at the half angle's tangent.
        var overTop = (MathF.Abs(Vector3.Dot(offset, up)) - (depth * tanUp)) / MathF.Sqrt(1f + (tanUp * tanUp));
        var overSide = (MathF.Abs(Vector3.Dot(offset, right)) - (depth * tanAcross)) / MathF.Sqrt(1f + (tanAcross * tanAcross));
        return overTop <= radius && overSide <= radius;
    }

    /// <summary>A view of a camera outside the frame's list (a capture).</summary>
    public static CameraView For(Camera camera)
    {
        var view = new CameraView();
        view.Set(camera);
        return view;
    }

    internal void Set(Camera camera)
    {
        Camera = camera;
        var t = camera.Transform;
        var rotation = RenderPose.Rotation(t);
        Position = RenderPose.Position(t);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Projection = camera.Projection;
        FieldOfView = camera.FieldOfView;
        OrthographicSize = camera.OrthographicSize;
        NearClip = camera.NearClip;
        FarClip = camera.FarClip;
        ClearFlags = camera.ClearFlags;
        ClearColor = camera.ClearColor;
        Fog = camera.Fog;
        RenderShadows = camera.RenderShadows;
        Target = camera.TargetTexture;
        Time = Pitlane.Engine.Time.GameTime;
        PostEffects.Clear();
        foreach (var effect in camera.PostEffects)
        {
            if (effect.Enabled)
            {
                PostEffects.Add(effect);
            }
        }
        Aspect = 0f;
        Meshes.Clear();
        ReadyAhead.Clear();
        Canvas = null;
        CanvasElements.Clear();
    }
}
