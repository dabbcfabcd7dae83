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

    /// <summary>Ambient light and the reach of the sun's shadows.</summary>
    public LightingInfo Lighting { get; internal set; }

    /// <summary>The overlay items in drawing order; a recording device may keep the list itself, the frame then goes on with a new one.</summary>
    public List<OverlayItem> Overlay { get; private set; } = [];

    public RenderCounts Counts { get; } = new();

    /// <summary>Meshes and pictures of renderers that keep them on the card (<see cref="MeshRenderer.KeepOnCard"/>): a device keeps its copies as if they were drawn.</summary>
    public List<Mesh> KeptMeshes { get; } = [];

    public List<ITextureSource> KeptPictures { get; } = [];

    /// <summary>Background where no camera clears: the first camera's clear colour, else black.</summary>
    public Color BackgroundColor => Cameras.Count > 0 && Cameras[0].ClearFlags == ClearFlags.SolidColor ? Cameras[0].ClearColor : Color.Black;

    /// <summary>Gives this frame's overlay list away (to a recorder that keeps it) and carries on with a new one.</summary>
    internal List<OverlayItem> TakeOverlay()
    {
        var taken = Overlay;
        Overlay = new List<OverlayItem>(taken.Count);
        return taken;
    }

    internal void Reset(long frameNumber, ScreenSpace screen)
    {
        FrameNumber = frameNumber;
        Screen = screen;
        Cameras.Clear();
        Lights.Clear();
        Overlay.Clear();
        KeptMeshes.Clear();
        KeptPictures.Clear();
        Counts.Reset();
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
