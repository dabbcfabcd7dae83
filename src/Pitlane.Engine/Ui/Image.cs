using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A sprite (or a plain colour) in the element's rectangle: stretched, sliced with fixed corners,
/// or filled in part along an axis or round a circle (gauges and progress bars).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0: from the left, the bottom or (radial) the top; 1: from the right or the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Scales a sliced sprite's corners (2 halves them).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the sprite by resource path; a missing one shows the placeholder.</summary>
    public string SpritePath
    {
        set => Sprite = SpriteRegistry.Current.Get(value);
    }

    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            var rect = RectTransform;
            rect.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Width);
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Height);
        }
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        var sprite = Sprite;
        var page = sprite?.Page;
        var uv = sprite is null ? new Vector4(0f, 0f, 1f, 1f) : UiDrawContext.SpriteUv(sprite);
        if (PreserveAspect && sprite is not null && sprite.Height > 0 && rect.Height > 0f)
        {
            rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        }
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsEmpty:
                Sliced(context, rect, sprite, uv);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                Radial(context, rect, page, uv);
                break;
            case ImageType.Filled:
                Linear(context, rect, sprite, uv);
                break;
            default:
                context.Quad(page, rect, uv, Color);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            var nw = h * aspect;
            return new Rect(rect.X + ((w - nw) / 2f), rect.Y, nw, h);
        }
        var nh = w / aspect;
        return new Rect(rect.X, rect.Y + ((h - nh) / 2f), w, nh);
    }

    private void Linear(UiDrawContext context, Rect rect, Sprite? sprite, Vector4 uv)
    {
        var f = FillAmount;
        if (f <= 0f)
        {
            return;
        }
        var page = sprite?.Page;
        var horizontal = FillMethod == FillMethod.Horizontal;
        var part = horizontal
            ? (FillOrigin == 1 ? new Rect(rect.XMax - (rect.Width * f), rect.Y, rect.Width * f, rect.Height) : new Rect(rect.X, rect.Y, rect.Width * f, rect.Height))
            : (FillOrigin == 1 ? new Rect(rect.X, rect.YMax - (rect.Height * f), rect.Width, rect.Height * f) : new Rect(rect.X, rect.Y, rect.Width, rect.Height * f));
        // A rounded bar cut from its whole picture stretches its ends across the bar (a spindle):
        // the filled part is drawn as a bar of its own, its ends kept at their size.
        if (sprite is not null && !sprite.Border.IsEmpty)
        {
            Sliced(context, part, sprite, uv);
            return;
        }
        if (horizontal)
        {
            var du = (uv.Z - uv.X) * f;
            context.Quad(page, part, FillOrigin == 1 ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W), Color);
        }
        else
        {
            var dv = (uv.W - uv.Y) * f;
            // v grows downwards in the image: the bottom of the rectangle is uv.W.
            context.Quad(page, part, FillOrigin == 1 ? new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv) : new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), Color);
        }
    }

    private void Radial(UiDrawContext context, Rect rect, ITextureSource? page, Vector4 uv)
    {
        var f = FillAmount;
        if (f <= 0f)
        {
            return;
        }
        Vector2 Uv(Vector2 p) => new(uv.X + ((uv.Z - uv.X) * (p.X - rect.X) / rect.Width), uv.W - ((uv.W - uv.Y) * (p.Y - rect.Y) / rect.Height));

        var centre = rect.Center;
        var points = new List<(Vector2, Vector2)> { (centre, Uv(centre)) };
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * f));
        // Origin 0 starts at the top, 1 at the right, 2 at the bottom, 3 at the left.
        var start = (MathF.PI / 2f) - (FillOrigin * MathF.PI / 2f);
        var direction = FillClockwise ? -1f : 1f;
        for (var i = 0; i <= steps; i++)
        {
            var a = start + (direction * (f * 2f * MathF.PI * i / steps));
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ray from the centre meets the rectangle's edge where the larger of its two scaled components reaches 1.
            var half = rect.Size / 2f;
            var t = 1f / MathF.Max(MathF.Abs(d.X) / half.X, MathF.Abs(d.Y) / half.Y);
            var p = centre + (d * t);
            points.Add((p, Uv(p)));
        }
        context.Fan(page, points, Color);
    }

    private void Sliced(UiDrawContext context, Rect rect, Sprite sprite, Vector4 uv)
    {
        var border = sprite.Border;
        var k = PixelsPerUnitMultiplier > 0f ? 1f / PixelsPerUnitMultiplier : 1f;
        float left = border.Left * k, right = border.Right * k, bottom = border.Bottom * k, top = border.Top * k;
        // Corners shrink together when the rectangle is smaller than they are, by the same share
        // across and up: a rounded corner squeezed one way only turns a pill into an oval.
        var across = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var up = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        var shrink = MathF.Min(across, up);
        left *= shrink;
        right *= shrink;
        bottom *= shrink;
        top *= shrink;
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        var pw = (float)sprite.Page.Width;
        var ph = (float)sprite.Page.Height;
        Span<float> us = [uv.X, uv.X + (border.Left / pw), uv.Z - (border.Right / pw), uv.Z];
        // Texture rows run downwards: the rectangle's bottom edge is the region's last row.
        Span<float> vs = [uv.W, uv.W - (border.Bottom / ph), uv.Y + (border.Top / ph), uv.Y];
        // An outline's see-through middle would still be blended pixel by pixel: it is left out.
        var hollow = sprite.HollowCentre;
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (hollow && xi == 1 && yi == 1)
                {
                    continue;
                }
                var cell = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                context.Quad(sprite.Page, cell, new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), Color);
            }
        }
    }
}
