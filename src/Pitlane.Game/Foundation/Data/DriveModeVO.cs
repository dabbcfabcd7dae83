/*
 * Holds one drive mode's modifiers; copies of the structure share the TireModifier list.
 */
namespace Pitlane.Game.Foundation;

public struct DriveModeVO : IIdentifiableVO
{
    public int id;
    public string Name;
    public List<float> TireModifier;
    public float ReliabilityModifier;
    public float FuelModifier;
    public float AccelModifier;

    readonly int IIdentifiableVO.Id => id;
}
