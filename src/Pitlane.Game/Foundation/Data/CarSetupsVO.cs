/*
 * Holds one car setup's handling values; the table reads id through IIdentifiableVO.
 */
namespace Pitlane.Game.Foundation;

public struct CarSetupsVO : IIdentifiableVO
{
    public int id;
    public float CorneringStiffness;
    public float MaxGrip;
    public float AeroDrag;

    readonly int IIdentifiableVO.Id => id;
}
