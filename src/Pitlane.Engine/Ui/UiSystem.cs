using System.Numerics;
using System.Runtime.CompilerServices;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// The UI of one engine runtime: its canvases, the frame's UI picture (built when the frame is
/// drawn, after every update) and the hit test the pointer events use. Elements are visited in
/// draw order: canvases by sort order, then each tree depth first in sibling order.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, UiSystem> Systems = new();
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly UiDrawContext _context;
    private readonly List<VisitedGraphic> _visited = [];

    private UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        _context = new UiDrawContext(DrawList);
        runtime.Render.CollectingOverlay += (_, screen) => Build(screen);
    }

    public static UiSystem For(EngineRuntime runtime) => Systems.GetValue(runtime, r => new UiSystem(r));

    /// <summary>The runtime's UI, for code that has no component at hand.</summary>
    public static UiSystem Current => For(EngineRuntime.RequireCurrent());

    /// <summary>The system that built the latest UI picture: the one window host draws.</summary>
    public static UiSystem? Latest { get; private set; }

    /// <summary>The last frame's UI picture; the window host draws it over the 3D picture.</summary>
    public UiDrawList DrawList { get; } = new();

    // Kept between frames so that drawing and pointer tests of a still interface allocate nothing.
    private readonly List<Canvas> _roots = [];
    private readonly List<VisitedGraphic> _raycastVisited = [];
    private readonly List<(int Order, int Index, Canvas Canvas, float Alpha, Rect? Clip, bool Blocks, bool Interactable, MaskShape? Shape)> _pending = [];
    private readonly List<(Canvas, float, Rect?, bool, bool, MaskShape?)> _nested = [];
    private readonly Dictionary<Camera, CameraCanvas> _cameraCanvases = new(ReferenceEqualityComparer.Instance);
    private readonly UiOverdraw _overdraw = new();

    /// <summary>
    /// Whether the picture leaves out the pixels that would be blended for nothing (see
    /// <see cref="UiOverdraw"/>); off, every graphic is drawn as it populated itself.
    /// </summary>
    public bool ReduceOverdraw { get; set; } = true;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The runtime's event system (made with the first canvas).</summary>
    public EventSystem? Events { get; internal set; }

    /// <summary>A graphic met in draw order, with what its ancestors impose on it.</summary>
    public readonly record struct VisitedGraphic(Graphic Graphic, Canvas Canvas, float Alpha, Rect? Clip, bool BlocksRaycasts, bool Interactable, MaskShape? Shape = null);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
        EventSystem.Ensure(_runtime);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Runs the layout of every active canvas and rebuilds the UI picture.</summary>
    public void Build(ScreenSpace screen)
    {
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (Objects.IsAlive(c) && c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                _roots.Add(c);
            }
        }
        // A stable sort by order, as the layout ran before: canvases of one order keep their registration order.
        for (var i = 1; i < _roots.Count; i++)
        {
            var current = _roots[i];
            var j = i - 1;
            while (j >= 0 && _roots[j].SortOrder > current.SortOrder)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = current;
        }
        foreach (var canvas in _roots)
        {
            LayoutRebuilder.Rebuild(canvas.SceneObject.GetComponent<RectTransform>()!);
        }
        DrawList.Clear();
        Latest = this;
        FontsAhead(screen);
        Visit(screen, _visited, camera: null, windowCameras: false);
        Populate(_context, _visited, screen);
        if (ReduceOverdraw)
        {
            _overdraw.Reduce(DrawList);
        }
        BuildCameraCanvases(screen);
    }

    // Root canvases of the window already looked through for hidden labels.
    private readonly HashSet<Canvas> _fontsLooked = [];
    private readonly List<Label> _hiddenLabels = [];

    // A panel shown mid-scene (the race's lap counter at lights out) would make the glyph
    // pictures of its sizes on the frame it first shows. The hidden labels of each window canvas
    // are looked through once, the first frame the canvas draws, for the sizes they will take
    // (their own size; a size set in rich text or shrunk to fit is left to its frame).
    private void FontsAhead(ScreenSpace screen)
    {
        foreach (var canvas in _roots)
        {
            if (canvas.TargetCamera is not null || !_fontsLooked.Add(canvas))
            {
                continue;
            }
            var scale = Canvas.ScaleFor(screen, canvas.ScaleMode);
            canvas.SceneObject.GetComponentsInChildren(_hiddenLabels, includeInactive: true);
            foreach (var label in _hiddenLabels)
            {
                if (!label.IsActiveAndEnabled)
                {
                    DrawList.FontsAhead.Add((label.FontSize * scale * label.Transform.LossyScale.X, label.Bold));
                }
            }
        }
        _fontsLooked.RemoveWhere(c => !Objects.IsAlive(c));
    }

    // Each camera that draws canvases gets its own picture, laid out in the camera's pixels and
    // handed to the camera's view in this frame.
    private void BuildCameraCanvases(ScreenSpace window)
    {
        foreach (var built in _cameraCanvases.Values)
        {
            built.Used = false;
            built.Context.List.Clear();
        }
        foreach (var root in _roots)
        {
            if (root.TargetCamera is not { } camera || (_cameraCanvases.TryGetValue(camera, out var seen) && seen.Used))
            {
                continue;
            }
            if (seen is null)
            {
                seen = new CameraCanvas(new UiDrawContext(new UiDrawList()));
                _cameraCanvases[camera] = seen;
            }
            seen.Used = true;
            Visit(window, _visited, camera, windowCameras: false);
            Populate(seen.Context, _visited, Canvas.PictureOf(camera, window));
            if (ReduceOverdraw)
            {
                _overdraw.Reduce(seen.Context.List);
            }
            foreach (var view in _runtime.Render.Frame.Cameras)
            {
                if (ReferenceEquals(view.Camera, camera))
                {
                    view.Canvas = seen.Context.List;
                    foreach (var v in _visited)
                    {
                        view.CanvasElements.Add(v);
                    }
                }
            }
        }
        if (_cameraCanvases.Count > 0)
        {
            foreach (var (camera, built) in _cameraCanvases)
            {
                if (!built.Used && !Objects.IsAlive(camera))
                {
                    _cameraCanvases.Remove(camera);
                }
            }
        }
    }

    // Nothing moves while a picture is filled: the matrices hold for one filling only.
    private readonly Dictionary<RectTransform, Matrix3x2> _canvasMatrices = [];

    private void Populate(UiDrawContext context, List<VisitedGraphic> visited, ScreenSpace picture)
    {
        _canvasMatrices.Clear();
        foreach (var v in visited)
        {
            var graphic = v.Graphic;
            var mode = v.Canvas.RootCanvas.ScaleMode;
            var scale = Canvas.ScaleFor(picture, mode);
            var offset = Canvas.CanvasToScreen(picture, mode, Vector2.Zero);
            context.LocalToScreen = graphic.RectTransform.LocalToCanvasSharing(_canvasMatrices) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
            context.PixelScale = scale * graphic.Transform.LossyScale.X;
            context.Alpha = v.Alpha;
            context.StateTint = graphic.StateTint;
            context.Clip = v.Clip;
            context.Shape = v.Shape;
            try
            {
                graphic.Populate(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI element \"{graphic.Name}\" failed to draw");
            }
        }
    }

    private sealed class CameraCanvas(UiDrawContext context)
    {
        public UiDrawContext Context { get; } = context;

        public bool Used { get; set; }
    }

    /// <summary>Every element under a window point (pixels, y up), the topmost first.</summary>
    public List<VisitedGraphic> RaycastAll(Vector2 screenPoint)
    {
        var all = _raycastVisited;
        Visit(_runtime.ScreenSpace, all, camera: null, windowCameras: true);
        var hits = new List<VisitedGraphic>();
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (Catches(all[i], screenPoint))
            {
                hits.Add(all[i]);
            }
        }
        return hits;
    }

    /// <summary>The topmost element under a window point, or null (asked every frame by the pointer: builds no list).</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var all = _raycastVisited;
        Visit(_runtime.ScreenSpace, all, camera: null, windowCameras: true);
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (Catches(all[i], screenPoint))
            {
                return all[i].Graphic;
            }
        }
        return null;
    }

    /// <summary>Whether a window point is over any UI element that catches the pointer (asked every frame by the race cameras: builds no list).</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        var all = _raycastVisited;
        Visit(_runtime.ScreenSpace, all, camera: null, windowCameras: true);
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (Catches(all[i], screenPoint))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Catches(in VisitedGraphic v, Vector2 screenPoint)
    {
        if (!v.Graphic.RaycastTarget || !v.BlocksRaycasts || v.Graphic.SceneObject.Layer != Layers.UI)
        {
            return false;
        }
        if (v.Clip is { } clip && !clip.Contains(screenPoint))
        {
            return false;
        }
        return v.Graphic.RectTransform.ContainsCanvasPoint(v.Canvas.ScreenToCanvas(screenPoint));
    }

    // The roots drawn over the window (camera null) or by one camera; hit tests add the canvases
    // of cameras that draw to the window, as they lie on it (a picture's canvas is off screen).
    private void Visit(ScreenSpace screen, List<VisitedGraphic> output, Camera? camera, bool windowCameras)
    {
        output.Clear();
        // Canvases that sort on their own are drawn after their turn comes in the global order.
        var pending = _pending;
        pending.Clear();
        var index = 0;
        foreach (var root in _canvases)
        {
            if (Objects.IsAlive(root) && root.IsActiveAndEnabled && root.IsRootCanvas && Drawn(root.TargetCamera, camera, windowCameras))
            {
                pending.Add((root.SortOrder, index++, root, 1f, null, true, true, null));
            }
        }
        while (pending.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < pending.Count; i++)
            {
                if (pending[i].Order < pending[best].Order || (pending[i].Order == pending[best].Order && pending[i].Index < pending[best].Index))
                {
                    best = i;
                }
            }
            var next = pending[best];
            pending.RemoveAt(best);
            var nested = _nested;
            nested.Clear();
            Walk(next.Canvas.Transform, next.Canvas, screen, next.Alpha, next.Clip, next.Blocks, next.Interactable, next.Shape, output, nested, isStart: true);
            foreach (var (canvas, alpha, clip, blocks, interactable, shape) in nested)
            {
                pending.Add((canvas.SortOrder, index++, canvas, alpha, clip, blocks, interactable, shape));
            }
        }
    }

    private static bool Drawn(Camera? drawnBy, Camera? camera, bool windowCameras) =>
        ReferenceEquals(drawnBy, camera) || (windowCameras && drawnBy is { TargetTexture: null });

    // Reused for each object's graphics: read and consumed before the walk goes deeper.
    [ThreadStatic]
    private static List<Graphic>? t_graphics;

    private static void Walk(Transform t, Canvas canvas, ScreenSpace screen, float alpha, Rect? clip, bool blocks, bool interactable, MaskShape? shape,
        List<VisitedGraphic> output, List<(Canvas, float, Rect?, bool, bool, MaskShape?)> nested, bool isStart)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // One look over the element's components instead of one per kind: the HUD has
        // hundreds of elements, walked every frame.
        var graphics = t_graphics ??= [];
        graphics.Clear();
        Canvas? inner = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Graphic graphic:
                    graphics.Add(graphic);
                    break;
                case Canvas found:
                    inner ??= found;
                    break;
                case CanvasGroup found:
                    group ??= found;
                    break;
                case Mask found:
                    mask ??= found;
                    break;
            }
        }
        if (!isStart && inner is not null && inner.Enabled)
        {
            if (inner.OverrideSorting)
            {
                nested.Add((inner, alpha, clip, blocks, interactable, shape));
                return;
            }
            canvas = inner;
        }
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        }
        var drawOwn = mask is null || !mask.Enabled || mask.ShowMaskGraphic;
        foreach (var graphic in graphics)
        {
            if (graphic.Enabled && (drawOwn || !ReferenceEquals(graphic.SceneObject, obj)))
            {
                output.Add(new VisitedGraphic(graphic, canvas, alpha, clip, blocks, interactable, shape));
            }
        }
        if (mask is not null && mask.Enabled && obj.GetComponent<RectTransform>() is { } maskRect)
        {
            var bounds = maskRect.ScreenRect;
            clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
            // The innermost picture mask shapes what lies under it; its rectangle clips as well.
            if (mask.UseSpriteShape && obj.GetComponent<Image>() is { Sprite: { } sprite })
            {
                shape = mask.ShapeFor(sprite, bounds);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), canvas, screen, alpha, clip, blocks, interactable, shape, output, nested, isStart: false);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
