using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// What to draw this frame: the enabled cameras in depth order with the meshes each one sees and the
/// lights, then the 2D overlay. Rebuilt every frame into the same lists, so it must not be kept.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<CameraView> _pool = [];

    public long FrameNumber { get; internal set; }

    public ScreenSpace Screen { get; internal set; }

    public List<CameraView> Cameras { get; } = [];

    public List<LightInfo> Lights { get; } = [];

    public List<OverlayItem> Overlay { get; } = [];

    /// <summary>Background where no camera clears: the first camera's clear colour, else black.</summary>
    public Color BackgroundColor => Cameras.Count > 0 && Cameras[0].ClearFlags == ClearFlags.SolidColor ? Cameras[0].ClearColor : Color.Black;

    internal void Reset(long frameNumber, ScreenSpace screen)
    {
        FrameNumber = frameNumber;
        Screen = screen;
        Cameras.Clear();
        Lights.Clear();
        Overlay.Clear();
    }

    internal CameraView AddCamera(Camera camera)
    {
        var index = Cameras.Count;
        if (index == _pool.Count)
        {
            _pool.Add(new CameraView());
        }
        var view = _pool[index];
        view.Set(camera);
        Cameras.Add(view);
        return view;
    }
}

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

    public List<MeshDraw> Meshes { get; } = [];

    internal void Set(Camera camera)
    {
        Camera = camera;
        var t = camera.Transform;
        Position = t.Position;
        Forward = t.Forward;
        Up = t.Up;
        Projection = camera.Projection;
        FieldOfView = camera.FieldOfView;
        OrthographicSize = camera.OrthographicSize;
        NearClip = camera.NearClip;
        FarClip = camera.FarClip;
        ClearFlags = camera.ClearFlags;
        ClearColor = camera.ClearColor;
        Meshes.Clear();
    }
}

/// <summary>A mesh instance to draw: world matrix in the scene's convention (row vectors, left-handed).</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, int Layer, SceneObject Source);

/// <summary>A light for this frame; <see cref="Direction"/> is where a directional light shines.</summary>
public readonly record struct LightInfo(LightType Type, Color Color, float Intensity, Vector3 Direction, Vector3 Position, float Range);
