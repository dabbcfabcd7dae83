/*
 * Holds one AI entry as plain data keyed by ID. Copying the structure still shares its lists, so
 * editing a list through a copy also changes the stored record.
 */
namespace Pitlane.Game.Foundation;

/// <summary>One AI team that can fill the grid.</summary>
public struct AiVO : IIdentifiableVO
{
    public int ID;
    public int League;
    public string Name;
    /// <summary>
    /// Lists are null in the empty record AIModel returns when neither the requested id nor 0
    /// exists.
    /// </summary>
    public List<int> CarsItemID;
    public List<int> CarsItemLevel;
    public List<int> UpgradeID;
    public List<int> UpgradeLevel;
    public List<int> UpgradeSlot;
    public List<int> DriversItemID;
    public List<int> DriversItemLevel;
    public List<TireStrategy> TireStrategy;
    public int DriveModeLevel;
    public int TireSelectionLevel;
    public int BoostLevel;
    public int LiveryItemID;
    public List<int> ColorsID;

    readonly int IIdentifiableVO.Id => ID;
}
