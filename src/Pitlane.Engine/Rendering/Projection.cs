/*
 * Tells a lens with foreshortening from one whose view lines stay parallel.
 */
namespace Pitlane.Engine.Rendering;

public enum Projection
{
    Perspective,
    Orthographic,
}
