using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>One car's line of the live standings: what its row shows, kept by car index.</summary>
public sealed class RaceRankingEntry
{
    /// <summary>0-based race place; -1 while the car has none.</summary>
    public int DriverPosition { get; set; }

    public Color CarMainColor { get; set; }

    public string? DriverName { get; set; }

    /// <summary>The car's gap; -1 while the car is in the pit lane.</summary>
    public float CarGap { get; set; }

    public bool IsPlayerDriver { get; set; }

    /// <summary>The compound's short name, or none.</summary>
    public string? TireType { get; set; }

    public Color TireColor { get; set; }

    public float FillAmount { get; set; }

    public float TirePerformance { get; set; }

    public string? TeamName { get; set; }

    public PlayerType PlayerType { get; set; }

    /// <summary>The arrow, when shown, is the closing-in one.</summary>
    public bool IsBetter { get; set; }

    /// <summary>An arrow is shown.</summary>
    public bool ShowProg { get; set; }

    /// <summary>The car is out of the race: its row reads "R" whatever its place.</summary>
    public bool Retired { get; set; }

    public bool PlayUpAnim { get; set; }

    public bool PlayDownAnim { get; set; }

    /// <summary>Overwrites everything but the arrow and the animation flags; a row that animates keeps its values.</summary>
    public void Setup(int driverPosition, string? driverName, bool isPlayerDriver, string? tireType, string? teamName, PlayerType playerType,
        Color carMainColor, float carGap, Color tireColor, float fillAmount, float tirePerf)
    {
        if (PlayUpAnim || PlayDownAnim)
        {
            return;
        }

        DriverPosition = driverPosition;
        DriverName = driverName;
        IsPlayerDriver = isPlayerDriver;
        TireType = tireType;
        TeamName = teamName;
        PlayerType = playerType;
        CarMainColor = carMainColor;
        CarGap = carGap;
        TireColor = tireColor;
        FillAmount = fillAmount;
        TirePerformance = tirePerf;
    }
}
