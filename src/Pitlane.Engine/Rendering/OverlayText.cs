using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>A line of plain text at a reference-unit position (bottom-left of the line), with a line height in reference units.</summary>
public sealed class OverlayText : OverlayElement
{
    public string Text { get; set; } = string.Empty;

    public Vector2 Position { get; set; }

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    protected internal override void CollectOverlay(List<OverlayItem> items, ScreenSpace screen)
    {
        if (Text.Length == 0)
        {
            return;
        }
        var origin = screen.ReferenceToScreen(Position);
        var size = FontSize * screen.Scale;
        items.Add(new OverlayItem(OverlayKind.Text, new Rect(origin.X, origin.Y, 0f, size), Color, SortOrder, Text, size));
    }
}
