using System.Numerics;
using System.Runtime.CompilerServices;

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
        Visit(screen, _visited);
        foreach (var v in _visited)
        {
            var graphic = v.Graphic;
            var mode = v.Canvas.RootCanvas.ScaleMode;
            var scale = Canvas.ScaleFor(screen, mode);
            var offset = Canvas.CanvasToScreen(screen, mode, Vector2.Zero);
            _context.LocalToScreen = graphic.RectTransform.LocalToCanvas * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
            _context.PixelScale = scale * graphic.Transform.LossyScale.X;
            _context.Alpha = v.Alpha;
            _context.StateTint = graphic.StateTint;
            _context.Clip = v.Clip;
            _context.Shape = v.Shape;
            try
            {
                graphic.Populate(_context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI element \"{graphic.Name}\" failed to draw");
            }
        }
    }

    /// <summary>Every element under a window point (pixels, y up), the topmost first.</summary>
    public List<VisitedGraphic> RaycastAll(Vector2 screenPoint)
    {
        var all = _raycastVisited;
        Visit(_runtime.ScreenSpace, all);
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
        Visit(_runtime.ScreenSpace, all);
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
        Visit(_runtime.ScreenSpace, all);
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

    private void Visit(ScreenSpace screen, List<VisitedGraphic> output)
    {
        output.Clear();
        // Canvases that sort on their own are drawn after their turn comes in the global order.
        var pending = _pending;
        pending.Clear();
        var index = 0;
        foreach (var root in _canvases)
        {
            if (Objects.IsAlive(root) && root.IsActiveAndEnabled && root.IsRootCanvas)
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
        if (!isStart && obj.GetComponent<Canvas>() is { } inner && inner.Enabled)
        {
            if (inner.OverrideSorting)
            {
                nested.Add((inner, alpha, clip, blocks, interactable, shape));
                return;
            }
            canvas = inner;
        }
        if (obj.GetComponent<CanvasGroup>() is { } group && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        }
        var mask = obj.GetComponent<Mask>();
        var drawOwn = mask is null || !mask.Enabled || mask.ShowMaskGraphic;
        var graphics = t_graphics ??= [];
        graphics.Clear();
        obj.GetComponents(graphics);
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
