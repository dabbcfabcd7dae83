using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The weather the screen before a race promises is the one the race runs, with that weather's tyres.</summary>
[Collection(BackendCollection.Name)]
public sealed class VersusWeatherTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<int, int[], TireType[]> Configurations => new()
    {
        { 0, [(int)Weather.Sunny, (int)Weather.Sunny], [TireType.Soft, TireType.Medium] },
        { 2, [(int)Weather.LittleRain, (int)Weather.AfterRain], [TireType.Intermediate, TireType.Medium] },
        { 3, [(int)Weather.HeavyRain, (int)Weather.AfterRain], [TireType.Wet, TireType.Intermediate] },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void A_race_from_the_game_data_runs_the_promised_weather_and_offers_its_tyres(int configuration, int[] sequence, TireType[] tyres)
    {
        _world.WithUser().tutoState = (int)TutorialState.DONE;
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        GameDataRouting.Fill(app, JsonNode.Parse("""
            {
              "WeatherConfiguration": [
                { "Id": 0, "Name": "Dry", "Sequence": [0, 0] },
                { "Id": 2, "Name": "DryingOut", "Sequence": [1, 3] },
                { "Id": 3, "Name": "StormClearing", "Sequence": [2, 3] }
              ],
              "WeatherTyreSelection": [
                { "Id": 0, "WeatherConfigID": 0, "Tyres": [1, 2] },
                { "Id": 2, "WeatherConfigID": 2, "Tyres": [3, 2] },
                { "Id": 3, "WeatherConfigID": 3, "Tyres": [4, 3] }
              ]
            }
            """)!.AsObject());
        var circuit = new CircuitVO { Id = 7, LapNb = 8, WeatherConfiguration = [configuration] };
        var profile = new PlayerRaceProfile(app.PlayerModel, () => true);

        var race = RaceSceneRoot.DrawWeather(circuit, circuit.Id, circuit.LapNb, RaceSession.TablesOf(app), profile);

        Assert.Equal(sequence, race.GetWeatherSequence());
        Assert.Equal(tyres, race.GetAvailableTires());
        Assert.Equal(sequence, VersusScreen.WeatherPreview(circuit));
    }
}
