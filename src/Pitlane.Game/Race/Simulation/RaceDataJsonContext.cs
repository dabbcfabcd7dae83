using System.Text.Json;
using System.Text.Json.Serialization;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The readers of the race's tables in the game data, made when the game is compiled: a runner or
/// a race set up from the data file reads them without building readers by reflection first, and
/// they survive trimming. Fields are filled from keys of exactly their spelling; unknown keys are
/// ignored and missing ones keep the constructed value.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(List<CarVO>))]
[JsonSerializable(typeof(List<DriverVO>))]
[JsonSerializable(typeof(List<TireVO>))]
[JsonSerializable(typeof(List<DriveModeVO>))]
[JsonSerializable(typeof(List<WeatherVO>))]
[JsonSerializable(typeof(List<WeatherConfigurationVO>))]
[JsonSerializable(typeof(List<WeatherTyreSelectionVO>))]
[JsonSerializable(typeof(List<AiVO>))]
[JsonSerializable(typeof(PushToPassModel))]
internal sealed partial class RaceDataJsonContext : JsonSerializerContext
{
}
