namespace Pitlane.Engine.Rendering;

/// <summary>A coloured (optionally textured) rectangle in reference units (1126 x 2236, y-up).</summary>
public sealed class OverlayQuad : OverlayElement
{
    public Rect Rect { get; set; }

    public Color Color { get; set; } = Color.White;

    public string? TexturePath { get; set; }

    public ITextureSource? Texture { get; set; }

    /// <summary>Part of the picture to show, 0..1, y-up; null for all of it.</summary>
    public Rect? Source { get; set; }

    protected internal override void CollectOverlay(List<OverlayItem> items, ScreenSpace screen) =>
        items.Add(new OverlayItem(OverlayKind.Quad, screen.ReferenceToScreen(Rect), Color, SortOrder, TexturePath: TexturePath, Texture: Texture, Source: Source));
}
