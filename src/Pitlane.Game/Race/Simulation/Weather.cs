namespace Pitlane.Game.Race.Simulation;

/// <summary>A race's weather; the number is the weather table's id.</summary>
public enum Weather
{
    Sunny = 0,
    LittleRain = 1,
    HeavyRain = 2,
    AfterRain = 3,
}
