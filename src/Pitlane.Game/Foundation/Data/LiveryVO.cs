/*
 * Links a livery to a car by CarID; a class, so shared by reference.
 */
namespace Pitlane.Game.Foundation;

public class LiveryVO : IIdentifiableVO
{
    public int ID;
    public int CarID;
    public string? Name;

    int IIdentifiableVO.Id => ID;
}
