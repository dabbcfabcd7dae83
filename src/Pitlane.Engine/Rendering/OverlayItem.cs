namespace Pitlane.Engine.Rendering;

/// <summary>
/// One 2D draw over the 3D picture, in window pixels, y-up with the origin at the bottom-left. For
/// text, <see cref="Rect"/> gives the bottom-left of the first line and <see cref="FontSize"/> the
/// line height in pixels. A quad is filled with <see cref="Color"/>, tinting the picture named by
/// <see cref="TexturePath"/> (a data file) or given as <see cref="Texture"/> (in memory) when there is
/// one; <see cref="Source"/> picks the part of that picture in 0..1 coordinates, y-up (default: all
/// of it). <see cref="Clip"/>, when set, limits the draw to a window-pixel rectangle (masks, scroll
/// views).
/// </summary>
public readonly record struct OverlayItem(
    OverlayKind Kind,
    Rect Rect,
    Color Color,
    int SortOrder,
    string? Text = null,
    float FontSize = 0f,
    string? TexturePath = null,
    ITextureSource? Texture = null,
    Rect? Source = null,
    Rect? Clip = null)
{
    /// <summary>The whole picture, in 0..1 coordinates.</summary>
    public static Rect FullSource => new(0, 0, 1, 1);

    public Rect SourceOrFull => Source ?? FullSource;
}
