/*
 * Holds one tyre setup's durability and grip values, keyed by id.
 */
namespace Pitlane.Game.Foundation;

public struct TireSetupsVO : IIdentifiableVO
{
    public int id;
    public float Durability;
    public float Grip;

    readonly int IIdentifiableVO.Id => id;
}
