using System.Numerics;

namespace Pitlane.Engine.Art;

/// <summary>
/// A named region of an atlas page. The region is in page pixels with y down; one pixel is one
/// reference unit of the UI at native size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, RgbaImage page, int x, int y, int width, int height, SpriteBorder border = default, bool isPlaceholder = false)
    {
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
        IsPlaceholder = isPlaceholder;
    }

    public string Name { get; }

    /// <summary>The atlas page the sprite lives on; the renderer uploads each page once.</summary>
    public RgbaImage Page { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public SpriteBorder Border { get; }

    /// <summary>True for the stand-in drawn where a named sprite does not exist.</summary>
    public bool IsPlaceholder { get; }

    public Vector2 Size => new(Width, Height);

    private bool? _hollowCentre;

    /// <summary>
    /// True when the part inside the border is fully see-through (an outline), so a sliced draw can
    /// leave it out; the pixels next to it count too, since filtering reads them.
    /// </summary>
    public bool HollowCentre => _hollowCentre ??= FindHollowCentre();

    private bool FindHollowCentre()
    {
        if (Border.IsEmpty)
        {
            return false;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(Border.Left) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(Width - Border.Right) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(Border.Top) - 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(Height - Border.Bottom) + 1);
        if (x0 >= x1 || y0 >= y1)
        {
            return false;
        }
        var pixels = Page.Pixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (pixels[((((Y + y) * Page.Width) + X + x) * 4) + 3] != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
