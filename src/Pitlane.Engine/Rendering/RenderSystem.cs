/*
 * Turns the registered cameras, lights, renderers, sources and overlay elements into one reused
 * RenderFrame, then plays it to a device. Build must run before Draw, because Draw only reads what
 * Build left in Frame. Build settles the blended poses and camera updaters first, then gathers
 * lights, lets sources prepare, fills a view per enabled camera through Fill, and sorts cameras
 * and overlay last. Draw sends the views and overlay to the device, advances the captures, which
 * use Fill again for their own views, and finally answers the pending screenshots.
 */
using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>Collects the render components of a runtime and turns them into a <see cref="RenderFrame"/> for the device.</summary>
public sealed class RenderSystem
{
    /// <summary>
    /// List.Sort is not stable, so ties on depth fall through to the camera's Serial; without it,
    /// cameras of equal depth could swap places from frame to frame.
    /// </summary>
    private static readonly Comparison<CameraView> s_byDepth = static (a, b) =>
    {
        // Pictures first: the window's cameras may show them.
        var byTarget = (b.Target is not null).CompareTo(a.Target is not null);
        // The operands are swapped to put true first: with a target on a and none on b,
        // false.CompareTo(true) is negative, so a goes ahead whatever the depths.
        if (byTarget != 0)
        {
            return byTarget;
        }
        var byDepth = a.Camera.Depth.CompareTo(b.Camera.Depth);
        return byDepth != 0 ? byDepth : a.Camera.Serial.CompareTo(b.Camera.Serial);
    };

    /// <summary>
    /// Sequence is the item's place in the collected list. It keeps items of equal SortOrder in the
    /// order they were added, which the unstable List.Sort would not.
    /// </summary>
    private static readonly Comparison<(OverlayItem Item, int Sequence)> s_bySort = static (a, b) =>
    {
        var bySort = a.Item.SortOrder.CompareTo(b.Item.SortOrder);
        return bySort != 0 ? bySort : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>
    /// Scratch lists, cleared and refilled by each Build so that their storage is reused.
    /// </summary>
    private readonly List<OverlayItem> _collected = [];
    private readonly List<(OverlayItem Item, int Sequence)> _sorting = [];
    private readonly List<string> _pendingCaptures = [];

    internal RenderSystem()
    {
    }

    internal List<Camera> Cameras { get; } = [];

    internal List<MeshRenderer> Renderers { get; } = [];

    // Draws to ready (not draw) on the next frame, in every camera that sees their layer.
    private readonly List<MeshDraw> _toReady = [];

    /// <summary>
    /// Has the next frame's cameras that see <paramref name="draw"/>'s layer ready it (its
    /// program under their light and fog, its picture, its mesh) without drawing it.
    /// </summary>
    public void ReadyAhead(MeshDraw draw) => _toReady.Add(draw);

    internal List<Light> Lights { get; } = [];

    internal List<InterpolatedTransform> Interpolators { get; } = [];

    internal List<IDrawSource> Sources { get; } = [];

    /// <summary>Run once per frame after the blends are known and before the cameras are read (the camera driver).</summary>
    internal List<ICameraUpdater> CameraUpdaters { get; } = [];

    internal List<Cameras.VirtualCamera> VirtualCameras { get; } = [];

    internal List<Cameras.TargetGroup> TargetGroups { get; } = [];

    internal List<CameraCapture> Captures { get; } = [];

    /// <summary>
    /// The captures being worked on in this Draw, held apart from Captures so that list can be
    /// refilled during the loop.
    /// </summary>
    private readonly List<CameraCapture> _capturing = [];

    /// <summary>Ambient light and the sun's shadow reach for every camera of this runtime.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>
    /// Stays set once the warning is logged, so a scene over the limit does not log it again every
    /// frame.
    /// </summary>
    private bool _reportedPointLights;

    internal List<OverlayElement> Overlay { get; } = [];

    /// <summary>The frame last handed to the device.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Other layers (the UI toolkit) add overlay items here each frame, after the overlay components.</summary>
    public event Action<List<OverlayItem>, ScreenSpace>? CollectingOverlay;

    /// <summary>Asks for a PNG of the next finished frame.</summary>
    public void RequestScreenshot(string pngPath) => _pendingCaptures.Add(pngPath);

    /// <summary>Screenshot results of the last frame: path and whether the device wrote it.</summary>
    public List<(string Path, bool Written)> CaptureResults { get; } = [];

    internal void Build(long frameNumber, ScreenSpace screen, float interpolation = 1f)
    {
        var frame = Frame;
        frame.Reset(frameNumber, screen);
        frame.Lighting = Lighting.Snapshot();

        // Blends come first because the lights and meshes below take their poses from RenderPose,
        // which applies each blend's correction; refreshed later, they would be placed with the
        // previous frame's values.
        foreach (var blend in Interpolators)
        {
            if (blend.IsActiveAndEnabled)
            {
                blend.Refresh(interpolation);
            }
        }
        foreach (var updater in CameraUpdaters)
        {
            updater.UpdateCamera();
        }

        var points = 0;
        var haveSun = false;
        foreach (var light in Lights)
        {
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            if (light.Type == LightType.Point)
            {
                // Only enabled point lights count towards the limit, in list order. Those past it
                // are skipped, while directional lights further down the list are still added.
                if (points == SceneLighting.MaxPointLights)
                {
                    if (!_reportedPointLights)
                    {
                        _reportedPointLights = true;
                        Log.Warning($"More than {SceneLighting.MaxPointLights} point lights are on; \"{light.Name}\" and those after it light nothing.");
                    }
                    continue;
                }
                points++;
            }
            var t = light.Transform;
            // Only the first sun casts the shadow map.
            var shadow = light.Type == LightType.Directional && !haveSun ? Math.Clamp(light.ShadowStrength, 0f, 1f) : 0f;
            // Set even when the strength is 0: a first sun with shadows turned down still holds
            // the place, and a second sun gets shadow 0.
            haveSun |= light.Type == LightType.Directional;
            frame.Lights.Add(new LightInfo(light.Type, light.Color, light.Intensity, Vector3.Transform(Vector3.UnitZ, RenderPose.Rotation(t)), RenderPose.Position(t), light.Range, shadow, light.LightsPaint));
        }

        // Prepare runs once per source and frame, before any Collect, and whether or not a camera
        // sees the source's layer.
        foreach (var source in Sources)
        {
            if (source.Owner.IsActiveAndEnabled)
            {
                source.Prepare(frame);
            }
        }

        foreach (var renderer in Renderers)
        {
            // Drawn or not: hidden, or at a level of detail no camera picks now.
            if (renderer.KeepOnCard)
            {
                if (renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh is { } kept)
                {
                    frame.KeptMeshes.Add(kept);
                }
                if (renderer.Material?.Texture is { } picture)
                {
                    frame.KeptPictures.Add(picture);
                }
            }
        }

        foreach (var camera in Cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            var view = frame.AddCamera(camera);
            // The cast avoids integer division: a 256 by 128 target gives 2, a 128 by 256 one 0.5
            // rather than 0. A window without height gives 0. This precedes Fill, which hands the
            // view to the detail groups and sources.
            view.Aspect = view.Target is { Height: > 0 } picture ? picture.Width / (float)picture.Height
                : screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 0f;
            Fill(view);
            foreach (var draw in _toReady)
            {
                if (Layers.Contains(camera.CullingMask, draw.Layer))
                {
                    view.ReadyAhead.Add(draw);
                }
            }
        }
        // Cleared after the whole loop so that each enabled camera gets its chance; a draw whose
        // layer no camera sees is dropped, not kept for later.
        _toReady.Clear();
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
        // Sort orders 5, 0, 5 are paired with sequences 0, 1, 2 and come out as 1, 0, 2: the
        // lowest order is drawn first and the two fives keep their order.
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

    /// <summary>The meshes and effects a view's camera sees.</summary>
    private void Fill(CameraView view)
    {
        var camera = view.Camera;
        foreach (var renderer in Renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Material is null || !Layers.Contains(camera.CullingMask, renderer.SceneObject.Layer))
            {
                continue;
            }
            var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.DrawnTriangles == 0)
            {
                continue;
            }
            var level = 0;
            // Without a living, enabled group the renderer is not filtered by detail and is drawn
            // as level 0.
            if (renderer.Lod.Group is { } group && Objects.IsAlive(group.SceneObject) && group.IsActiveAndEnabled)
            {
                level = group.LevelFor(view);
                // A renderer covers the levels from Level to Last, both included: with 1 and 2 it
                // is drawn at levels 1 and 2 and left out at 0 and 3.
                if (level < renderer.Lod.Level || level > renderer.Lod.Last)
                {
                    continue;
                }
            }
            view.Meshes.Add(new MeshDraw(mesh, renderer.Material, RenderPose.LocalToWorld(renderer.Transform), renderer.SceneObject.Layer, renderer.SceneObject, level, renderer.CastShadows));
        }
        foreach (var source in Sources)
        {
            if (source.Owner.IsActiveAndEnabled && Layers.Contains(camera.CullingMask, source.Owner.SceneObject.Layer))
            {
                source.Collect(view, view.Meshes);
            }
        }
        // A count of 0 means not counted yet, so the first shadowed view with casters sets the
        // number and later views leave it. See-through draws are not counted.
        if (view.RenderShadows && Frame.Counts.ShadowCasters == 0 && Frame.Lighting.ShadowDistance > 0f)
        {
            var casters = 0;
            foreach (var draw in view.Meshes)
            {
                if (draw.CastShadows && !draw.Material.IsTransparent)
                {
                    casters++;
                }
            }
            Frame.Counts.ShadowCasters = casters;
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
        // Raised once the frame has ended, so the version changes only after the target's new
        // picture has been drawn.
        foreach (var view in frame.Cameras)
        {
            if (view.Target is { } target)
            {
                target.Version++;
            }
        }
        DrawCaptures(device, frame);
        // Results cover this Draw only; a caller has to read them before the next one.
        CaptureResults.Clear();
        foreach (var path in _pendingCaptures)
        {
            CaptureResults.Add((path, device.CaptureScreenshot(path)));
        }
        _pendingCaptures.Clear();
    }

    private void DrawCaptures(IRenderDevice device, RenderFrame frame)
    {
        if (Captures.Count == 0)
        {
            return;
        }
        // Moving the requests out first lets unfinished captures be put back into Captures inside
        // the loop, to continue in the next Draw.
        _capturing.Clear();
        _capturing.AddRange(Captures);
        Captures.Clear();
        foreach (var capture in _capturing)
        {
            // A camera destroyed between bands ends its capture with null, and the partly filled
            // picture is let go.
            if (!Objects.IsAlive(capture.Camera.SceneObject))
            {
                capture.Filling = null;
                capture.Finish(null);
                continue;
            }
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var view = CameraView.For(capture.Camera);
            // The capture fills its own image, so the view must not point at the camera's target
            // texture. Fill runs again for each band, so later bands gather the meshes as they are
            // in their own frame.
            view.Target = null;
            Fill(view);
            var picture = capture.Filling ??= new Art.RgbaImage(capture.Width, capture.Height);
            // With a height of 100 and 30 rows per band the tops are 0, 30, 60 and 90, and the
            // last band is cut to 10 rows.
            var top = capture.BandsDrawn * capture.RowsPerBand;
            var rows = Math.Min(capture.RowsPerBand, capture.Height - top);
            var drawn = capture.Bands == 1
                ? device.CaptureCamera(view, frame.Lights, picture)
                : device.CaptureCameraRows(view, frame.Lights, picture, top, rows);
            var spent = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            capture.DrawMilliseconds += spent;
            capture.LongestBandMilliseconds = Math.Max(capture.LongestBandMilliseconds, spent);
            capture.BandsDrawn++;
            // One failed band ends the whole capture with null at once; otherwise it finishes when
            // the last band is drawn.
            if (!drawn || capture.BandsDrawn == capture.Bands)
            {
                // The device marked the picture changed with each band it filled.
                capture.Filling = null;
                capture.Finish(drawn ? picture : null);
            }
            else
            {
                Captures.Add(capture);
            }
        }
    }
}
