namespace Pitlane.Game.Foundation;

public sealed class OnRacingSceneLoaded : IGameEvent
{
    /// <summary>The race's weather, for the scene's light and road wetness; null when the race has none.</summary>
    public Race.Simulation.WeatherCondition? Weather { get; init; }
}
