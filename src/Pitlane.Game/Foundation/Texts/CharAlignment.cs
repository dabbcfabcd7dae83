/*
 * Chooses which edge of a StaticString field the number touches.
 */
namespace Pitlane.Game.Foundation;

public enum CharAlignment
{
    Left = 0,
    Right = 1,
}
