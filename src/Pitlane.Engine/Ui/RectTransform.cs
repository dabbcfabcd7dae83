using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), the pivot's offset from the anchors and a size added to the
/// anchors' span. Units are the canvas's reference units, y up. Scale and rotation (about z) come
/// from the object's transform, so transform tweens work on UI objects too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f);

    /// <summary>The nearest rect transform above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            return parent?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The canvas on this object when it is the top of a canvas tree; its rectangle is the canvas.</summary>
    private Canvas? RootCanvasHere => ParentRect is null ? SceneObject.GetComponent<Canvas>() : null;

    /// <summary>The parent's rectangle in its own space (pivot at the origin).</summary>
    private Rect ParentLocalRect
    {
        get
        {
            var parent = ParentRect;
            if (parent is not null)
            {
                return parent.Rect;
            }
            var canvas = SceneObject.GetComponent<Canvas>();
            var size = canvas?.Size ?? new Vector2(ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight);
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (RootCanvasHere is { } canvas)
            {
                return canvas.Size;
            }
            var parent = ParentLocalRect;
            return ((AnchorMax - AnchorMin) * parent.Size) + SizeDelta;
        }
    }

    /// <summary>The element's rectangle in its own space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + (SizeDelta * Pivot);
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parent = ParentLocalRect;
            var anchorMin = parent.Min + (AnchorMin * parent.Size);
            var anchorMax = parent.Min + (AnchorMax * parent.Size);
            return anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
        }
    }

    /// <summary>Where the pivot sits on the canvas (units, y up); setting it moves the element there.</summary>
    public Vector2 CanvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas);
        set
        {
            var parent = ParentRect;
            if (parent is null)
            {
                return;
            }
            var inParent = parent.CanvasToLocal(value);
            AnchoredPosition += inParent - LocalPivotPosition;
        }
    }

    /// <summary>From this element's space to its canvas's space (reference units, y up).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var local = LocalMatrix;
            var parent = ParentRect;
            return parent is null ? local : local * parent.LocalToCanvas;
        }
    }

    /// <summary>
    /// <see cref="LocalToCanvas"/>, taking the matrices of the rect transforms above from
    /// <paramref name="known"/> and adding its own: drawing a canvas, every element would otherwise
    /// work out again the whole chain of matrices above it that its siblings just worked out.
    /// </summary>
    internal Matrix3x2 LocalToCanvasSharing(Dictionary<RectTransform, Matrix3x2> known)
    {
        if (known.TryGetValue(this, out var shared))
        {
            return shared;
        }
        var local = LocalMatrix;
        var parent = ParentRect;
        var m = parent is null ? local : local * parent.LocalToCanvasSharing(known);
        known[this] = m;
        return m;
    }

    private Matrix3x2 LocalMatrix
    {
        get
        {
            if (ParentRect is null)
            {
                // A canvas root covers its canvas exactly, lower-left corner at the origin.
                return Matrix3x2.CreateTranslation(Pivot * Size);
            }
            var t = Transform;
            var scale = t.LocalScale;
            var angle = t.LocalEulerAngles.Z * (MathF.PI / 180f);
            return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(LocalPivotPosition);
        }
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetCanvasCorners()
    {
        var r = Rect;
        var m = LocalToCanvas;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }

    /// <summary>The four corners in window pixels (y up), in the order of <see cref="GetCanvasCorners"/>.</summary>
    public Vector2[] GetWorldCorners()
    {
        var canvas = Canvas;
        var corners = GetCanvasCorners();
        if (canvas is null)
        {
            return corners;
        }
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = canvas.CanvasToScreen(corners[i]);
        }
        return corners;
    }

    /// <summary>The axis-aligned bounds in window pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var corners = GetWorldCorners();
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The root canvas this element is drawn on.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
                if (t.SceneObject.GetComponent<RectTransform>() is null)
                {
                    break;
                }
            }
            return found;
        }
    }

    /// <summary>Whether a canvas point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            return false;
        }
        var local = Vector2.Transform(canvasPoint, inverse);
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Whether a window point (pixels, y up) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        Canvas is { } canvas && ContainsCanvasPoint(canvas.ScreenToCanvas(screenPoint));

    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : Vector2.Zero;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentLocalRect;
        var span = (AnchorMax - AnchorMin) * parent.Size;
        if (axis == Axis.Horizontal)
        {
            SizeDelta = SizeDelta with { X = size - span.X };
        }
        else
        {
            SizeDelta = SizeDelta with { Y = size - span.Y };
        }
    }

    /// <summary>
    /// Moves the element under another parent. Keeping its place, it stays where it is on screen
    /// at the same size (its anchors are kept and its offsets adjusted); otherwise its values are
    /// read against the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (!worldPositionStays)
        {
            Transform.SetParent(parent, worldPositionStays: false);
            return;
        }
        var size = Size;
        var place = CanvasPosition;
        var canvasBefore = Canvas;
        var screenBefore = canvasBefore?.CanvasToScreen(place);
        Transform.SetParent(parent, worldPositionStays: true);
        SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
        SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
        // Across canvases the place is kept on screen, within one canvas in its units.
        CanvasPosition = screenBefore is { } screen && Canvas is { } canvasAfter && !ReferenceEquals(canvasAfter, canvasBefore) ? canvasAfter.ScreenToCanvas(screen) : place;
    }

    /// <summary>Moves the pivot without moving the rectangle.</summary>
    public void SetPivotKeepingPlace(Vector2 pivot)
    {
        var size = Size;
        AnchoredPosition += (pivot - Pivot) * size;
        Pivot = pivot;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }
}
