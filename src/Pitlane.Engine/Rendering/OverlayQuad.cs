namespace Pitlane.Engine.Rendering;

/// <summary>A coloured (optionally textured) rectangle in reference units (1126 x 2236, y-up).</summary>
public sealed class OverlayQuad : OverlayElement
{
    public Rect Rect { get; set; }

    public Color Color { get; set; } = Color.White;

    public string? TexturePath { get; set; }

    protected internal override void CollectOverlay(List<OverlayItem> items, ScreenSpace screen) =>
        items.Add(new OverlayItem(OverlayKind.Quad, screen.ReferenceToScreen(Rect), Color, SortOrder, TexturePath: TexturePath));
}
