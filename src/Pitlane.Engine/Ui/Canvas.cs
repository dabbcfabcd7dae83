using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A screen-space surface that UI elements under it are drawn on, in sort order (higher on top).
/// A canvas nested under another draws with its parent unless it overrides the sorting, in which
/// case it sorts on its own. A root canvas is drawn over the window, or by a camera into that
/// camera's picture (<see cref="RenderMode"/>); its "screen" is then the camera's picture: screen
/// pixels, sizes and <see cref="WorldToCanvas"/> all read that picture's size.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>A nested canvas sorts by its own order instead of drawing in its parent's place.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ReferenceFit;

    /// <summary>Where the tree is drawn; read on the root canvas.</summary>
    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera that draws a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera whose picture this canvas's tree is drawn into; null when it is drawn over the window.</summary>
    public Camera? TargetCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && root.WorldCamera is { } camera && Objects.IsAlive(camera) ? camera : null;
        }
    }

    /// <summary>The pixels this canvas is laid on: its camera's target texture, else the window.</summary>
    public ScreenSpace PictureSpace => PictureOf(TargetCamera, SceneObject.Runtime.ScreenSpace);

    /// <summary>The picture a camera draws into: its target texture's size, else the window's.</summary>
    public static ScreenSpace PictureOf(Camera? camera, ScreenSpace window) =>
        camera?.TargetTexture is { } target ? new ScreenSpace(target.Width, target.Height) : window;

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

    private ScreenSpace Screen => PictureSpace;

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
        if (mode == CanvasScaleMode.ConstantPixelSize)
        {
            return new Vector2(screen.WindowWidth, screen.WindowHeight);
        }
        if (mode == CanvasScaleMode.MatchWidth && screen.WindowWidth > 0 && screen.WindowHeight > 0)
        {
            return new Vector2(ScreenSpace.ReferenceWidth, screen.WindowHeight * ScreenSpace.ReferenceWidth / screen.WindowWidth);
        }
        return new Vector2(ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Screen, RootCanvas.ScaleMode);

    public static float ScaleFor(ScreenSpace screen, CanvasScaleMode mode) => mode switch
    {
        CanvasScaleMode.ConstantPixelSize => 1f,
        CanvasScaleMode.MatchWidth when screen.WindowWidth > 0 => screen.WindowWidth / ScreenSpace.ReferenceWidth,
        _ => screen.Scale,
    };

    /// <summary>A canvas point (units, y up) in window pixels (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 point) => CanvasToScreen(Screen, RootCanvas.ScaleMode, point);

    public Vector2 ScreenToCanvas(Vector2 pixels) => ScreenToCanvas(Screen, RootCanvas.ScaleMode, pixels);

    public static Vector2 CanvasToScreen(ScreenSpace screen, CanvasScaleMode mode, Vector2 point) =>
        mode == CanvasScaleMode.ReferenceFit ? screen.ReferenceToScreen(point) : point * ScaleFor(screen, mode);

    public static Vector2 ScreenToCanvas(ScreenSpace screen, CanvasScaleMode mode, Vector2 pixels) =>
        mode == CanvasScaleMode.ReferenceFit ? screen.ScreenToReference(pixels) : pixels / ScaleFor(screen, mode);

    /// <summary>
    /// Where a world point falls on this canvas as its camera sees it (the main camera for a canvas
    /// over the window), in canvas units; z is the distance along the view axis, so a point at or
    /// behind the camera has z ≤ 0. Null when there is no camera.
    /// </summary>
    public Vector3? WorldToCanvas(Vector3 world, Camera? camera = null)
    {
        camera ??= TargetCamera ?? Camera.Main;
        if (camera is null)
        {
            return null;
        }
        var pixel = camera.WorldToScreenPoint(world, PictureOf(camera, SceneObject.Runtime.ScreenSpace));
        var point = ScreenToCanvas(new Vector2(pixel.X, pixel.Y));
        return new Vector3(point, pixel.Z);
    }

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
