namespace Pitlane.Game.Race.Simulation;

/// <summary>Why a car stopped racing.</summary>
public enum RetirementType
{
    NOGAS = 0,
    BROKEN = 1,
}
