namespace Pitlane.Engine.Rendering;

public enum OverlayKind
{
    Quad,
    Text,
}

/// <summary>
/// One 2D draw over the 3D picture, in window pixels, y-up with the origin at the bottom-left. For
/// text, <see cref="Rect"/> gives the bottom-left of the first line and <see cref="FontSize"/> the
/// line height in pixels.
/// </summary>
public readonly record struct OverlayItem(
    OverlayKind Kind,
    Rect Rect,
    Color Color,
    int SortOrder,
    string? Text = null,
    float FontSize = 0f,
    string? TexturePath = null);
