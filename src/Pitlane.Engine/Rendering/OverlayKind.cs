/*
 * Selects whether an overlay item fills its rectangle or draws text.
 */
namespace Pitlane.Engine.Rendering;

public enum OverlayKind
{
    Quad,
    Text,
}
