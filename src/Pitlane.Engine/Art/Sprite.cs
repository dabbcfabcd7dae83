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
}
