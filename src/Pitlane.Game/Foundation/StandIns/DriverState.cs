namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's drive mode; every car starts in <see cref="NEUTRAL"/>.</summary>
public enum DriverState
{
    MINUSTWO = 0,
    MINUSONE = 1,
    NEUTRAL = 2,
    ONE = 3,
    TWO = 4,
}
