/*
 * Tells directional suns from ranged point lights; a default LightInfo is directional.
 */
namespace Pitlane.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}
