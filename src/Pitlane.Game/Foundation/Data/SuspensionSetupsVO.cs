/*
 * Holds one suspension setup's torque and grip values, keyed by id.
 */
namespace Pitlane.Game.Foundation;

public struct SuspensionSetupsVO : IIdentifiableVO
{
    public int id;
    public float Torque;
    public float Grip;

    readonly int IIdentifiableVO.Id => id;
}
