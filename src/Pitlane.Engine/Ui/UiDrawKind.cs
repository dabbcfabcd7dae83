/*
 * Separates triangle batches from glyph batches, which UiDrawList does not merge.
 */
namespace Pitlane.Engine.Ui;

public enum UiDrawKind
{
    Triangles = 0,
    Glyphs = 1,
}
