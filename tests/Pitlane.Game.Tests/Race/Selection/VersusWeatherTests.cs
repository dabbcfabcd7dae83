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

    // the circuit's configuration, the racing-crew building's level: without a crew the race runs dry on soft and medium
    public static TheoryData<int, int, int[], TireType[]> Configurations => new()
    {
        { 0, 1, [(int)Weather.Sunny, (int)Weather.Sunny], [TireType.Soft, TireType.Medium] },
        { 2, 1, [(int)Weather.LittleRain, (int)Weather.AfterRain], [TireType.Intermediate, TireType.Medium] },
        { 3, 2, [(int)Weather.HeavyRain, (int)Weather.AfterRain], [TireType.Wet, TireType.Intermediate] },
        { 3, 0, [(int)Weather.Sunny, (int)Weather.Sunny], [TireType.Soft, TireType.Medium] },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void A_race_from_the_game_data_runs_the_promised_weather_and_offers_its_tyres(int configuration, int crew, int[] sequence, TireType[] tyres)
    {
        _world.WithUser().tutoState = (int)TutorialState.DONE;
        UserService.Instance.BuildingLevels[Hq.Buildings.BuildingType.RACING_CREW] = crew;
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
        // The race's own set-up from the game: its services read the crew the player has built.
        app.RaceModel = new RaceModel();
        var session = RaceSession.FromApplicationManager()!;
        Assert.IsType<CrewCardStats>(session.RaceModel.CardStats);
        var services = session.RaceModel.Services;
        var profile = new PlayerRaceProfile(app.PlayerModel, () => true, racingCrewLevel: services.RacingCrewLevel);

        var race = RaceSceneRoot.DrawWeather(circuit, circuit.Id, circuit.LapNb, RaceSession.TablesOf(app), profile);

        Assert.Equal(sequence, race.GetWeatherSequence());
        Assert.Equal(tyres, race.GetAvailableTires());
        Assert.Equal(sequence, VersusScreen.WeatherPreview(circuit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_race_scene_reads_the_players_racing_crew_and_without_one_runs_dry(int crew)
    {
        var race = new Tests.Race.Model.Flow.RaceFlowFixture(services: new RaceModelServices { RacingCrewLevel = () => crew });

        Assert.Equal(crew, race.Model.Profile.RacingCrewLevel);
        if (crew == 0)
        {
            Assert.Equal([(int)Weather.Sunny, (int)Weather.Sunny], race.Root.Weather.GetWeatherSequence());
            Assert.Equal([TireType.Soft, TireType.Medium], race.Root.Weather.GetAvailableTires());
        }
    }
}
