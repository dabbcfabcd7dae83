using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A screen-space surface that UI elements under it are drawn on, in sort order (higher on top).
/// A canvas nested under another draws with its parent unless it overrides the sorting, in which
/// case it sorts on its own.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>A nested canvas sorts by its own order instead of drawing in its parent's place.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ReferenceFit;

    /// <summary>Whether this canvas is the top of its tree (its own rect covers the screen).</summary>
    public bool IsRootCanvas => SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null && t.SceneObject.GetComponent<RectTransform>() is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>The sort order this canvas draws at, inherited from its root unless overridden.</summary>
    public int EffectiveSortOrder => IsRootCanvas || OverrideSorting ? SortOrder : RootCanvas.SortOrder;

    private ScreenSpace Screen => SceneObject.Runtime.ScreenSpace;

    /// <summary>Size of the canvas in reference units.</summary>
    public Vector2 Size
    {
        get
        {
            if (!IsRootCanvas)
            {
                return SceneObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
            }
            return SizeFor(Screen, ScaleMode);
        }
    }

    public static Vector2 SizeFor(ScreenSpace screen, CanvasScaleMode mode)
    {
        if (mode == CanvasScaleMode.MatchWidth && screen.WindowWidth > 0 && screen.WindowHeight > 0)
        {
            return new Vector2(ScreenSpace.ReferenceWidth, screen.WindowHeight * ScreenSpace.ReferenceWidth / screen.WindowWidth);
        }
        return new Vector2(ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Screen, RootCanvas.ScaleMode);

    public static float ScaleFor(ScreenSpace screen, CanvasScaleMode mode) =>
        mode == CanvasScaleMode.MatchWidth && screen.WindowWidth > 0 ? screen.WindowWidth / ScreenSpace.ReferenceWidth : screen.Scale;

    /// <summary>A canvas point (units, y up) in window pixels (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 point) => CanvasToScreen(Screen, RootCanvas.ScaleMode, point);

    public Vector2 ScreenToCanvas(Vector2 pixels) => ScreenToCanvas(Screen, RootCanvas.ScaleMode, pixels);

    public static Vector2 CanvasToScreen(ScreenSpace screen, CanvasScaleMode mode, Vector2 point) =>
        mode == CanvasScaleMode.MatchWidth ? point * ScaleFor(screen, mode) : screen.ReferenceToScreen(point);

    public static Vector2 ScreenToCanvas(ScreenSpace screen, CanvasScaleMode mode, Vector2 pixels) =>
        mode == CanvasScaleMode.MatchWidth ? pixels / ScaleFor(screen, mode) : screen.ScreenToReference(pixels);

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null)
        {
            var rect = SceneObject.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
        }
        if (SceneObject.Layer == Layers.Default)
        {
            SceneObject.Layer = Layers.UI;
        }
        UiSystem.For(SceneObject.Runtime).Register(this);
    }

    protected internal override void OnDestroy() => UiSystem.For(SceneObject.Runtime).Unregister(this);

    /// <summary>Runs layout groups and fitters now rather than at draw time.</summary>
    public void ForceUpdate() => LayoutRebuilder.Rebuild(RootCanvas.SceneObject.GetComponent<RectTransform>()!);
}
