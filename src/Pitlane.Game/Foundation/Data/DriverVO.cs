/*
 * Holds one driver's names and skill values as a structure, copied whole in and out of
 * DriverModel.
 */
namespace Pitlane.Game.Foundation;

public struct DriverVO : IIdentifiableVO
{
    public int Id;
    public string Name;
    public string ShortName;
    public float Velocity;
    public float Overtaking;
    public float Defending;
    public float TireManagement;

    /// <summary>
    /// Sets all the fields at once; a default DriverVO bypasses this, leaving both names null and
    /// the numbers 0.
    /// </summary>
    public DriverVO(int id, string name, string shortName, float velocity, float overtaking, float defending, float tireManagement)
    {
        Id = id;
        Name = name;
        ShortName = shortName;
        Velocity = velocity;
        Overtaking = overtaking;
        Defending = defending;
        TireManagement = tireManagement;
    }

    readonly int IIdentifiableVO.Id => Id;
}
