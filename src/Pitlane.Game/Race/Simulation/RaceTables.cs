using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The game-data tables a race reads, handed to the simulation by whoever owns them (the game's
/// data holder, the headless runner, a test), so that the simulation reaches no global.
/// </summary>
public sealed class RaceTables
{
    public DataModel<CarVO> CarModel { get; init; } = new();

    public DataModel<DriverVO> DriverModel { get; init; } = new();

    public DataModel<TireVO> TireModel { get; init; } = new();

    public DataModel<DriveModeVO> DriveModeModel { get; init; } = new();

    public DataModel<WeatherVO> WeatherModel { get; init; } = new();

    public DataModel<AiVO> AIModel { get; init; } = new();

    public DataModel<WeatherConfigurationVO> WeatherConfigurationModel { get; init; } = new();

    public DataModel<WeatherTyreSelectionVO> WeatherTyreSelectionModel { get; init; } = new();

    public PushToPassModel? PushToPassModel { get; init; }

    /// <summary>The maximum value of a card stat; driver stats are divided by it.</summary>
    public float MaxStat { get; init; } = 100f;
}
