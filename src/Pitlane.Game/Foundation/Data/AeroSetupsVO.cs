/*
 * Holds one aero setup's values, keyed in its table by id.
 */
namespace Pitlane.Game.Foundation;

public struct AeroSetupsVO : IIdentifiableVO
{
    public int id;
    public float Torque;
    public float AeroDrag;

    readonly int IIdentifiableVO.Id => id;
}
