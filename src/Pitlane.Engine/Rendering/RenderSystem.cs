namespace Pitlane.Engine.Rendering;

/// <summary>Collects the render components of a runtime and turns them into a <see cref="RenderFrame"/> for the device.</summary>
public sealed class RenderSystem
{
    private static readonly Comparison<CameraView> s_byDepth = static (a, b) =>
    {
        var byDepth = a.Camera.Depth.CompareTo(b.Camera.Depth);
        return byDepth != 0 ? byDepth : a.Camera.Serial.CompareTo(b.Camera.Serial);
    };

    private static readonly Comparison<(OverlayItem Item, int Sequence)> s_bySort = static (a, b) =>
    {
        var bySort = a.Item.SortOrder.CompareTo(b.Item.SortOrder);
        return bySort != 0 ? bySort : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<OverlayItem> _collected = [];
    private readonly List<(OverlayItem Item, int Sequence)> _sorting = [];
    private readonly List<string> _pendingCaptures = [];

    internal RenderSystem()
    {
    }

    internal List<Camera> Cameras { get; } = [];

    internal List<MeshRenderer> Renderers { get; } = [];

    internal List<Light> Lights { get; } = [];

    internal List<OverlayElement> Overlay { get; } = [];

    /// <summary>The frame last handed to the device.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Other layers (the UI toolkit) add overlay items here each frame, after the overlay components.</summary>
    public event Action<List<OverlayItem>, ScreenSpace>? CollectingOverlay;

    /// <summary>Asks for a PNG of the next finished frame.</summary>
    public void RequestScreenshot(string pngPath) => _pendingCaptures.Add(pngPath);

    /// <summary>Screenshot results of the last frame: path and whether the device wrote it.</summary>
    public List<(string Path, bool Written)> CaptureResults { get; } = [];

    internal void Build(long frameNumber, ScreenSpace screen)
    {
        var frame = Frame;
        frame.Reset(frameNumber, screen);

        foreach (var light in Lights)
        {
            if (light.IsActiveAndEnabled)
            {
                var t = light.Transform;
                frame.Lights.Add(new LightInfo(light.Type, light.Color, light.Intensity, t.Forward, t.Position, light.Range));
            }
        }

        foreach (var camera in Cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            var view = frame.AddCamera(camera);
            foreach (var renderer in Renderers)
            {
                if (!renderer.IsActiveAndEnabled || renderer.Material is null || !Layers.Contains(camera.CullingMask, renderer.SceneObject.Layer))
                {
                    continue;
                }
                var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
                if (mesh is null || mesh.TriangleCount == 0)
                {
                    continue;
                }
                view.Meshes.Add(new MeshDraw(mesh, renderer.Material, renderer.Transform.LocalToWorld, renderer.SceneObject.Layer, renderer.SceneObject));
            }
        }
        if (frame.Cameras.Count > 1)
        {
            frame.Cameras.Sort(s_byDepth);
        }

        _collected.Clear();
        foreach (var element in Overlay)
        {
            if (element.IsActiveAndEnabled)
            {
                element.CollectOverlay(_collected, screen);
            }
        }
        CollectingOverlay?.Invoke(_collected, screen);
        _sorting.Clear();
        for (var i = 0; i < _collected.Count; i++)
        {
            _sorting.Add((_collected[i], i));
        }
        _sorting.Sort(s_bySort);
        foreach (var (item, _) in _sorting)
        {
            frame.Overlay.Add(item);
        }
    }

    internal void Draw(IRenderDevice device)
    {
        var frame = Frame;
        device.BeginFrame(frame);
        foreach (var view in frame.Cameras)
        {
            device.DrawCamera(view, frame.Lights);
        }
        device.DrawOverlay(frame.Overlay);
        device.EndFrame();
        CaptureResults.Clear();
        foreach (var path in _pendingCaptures)
        {
            CaptureResults.Add((path, device.CaptureScreenshot(path)));
        }
        _pendingCaptures.Clear();
    }
}
