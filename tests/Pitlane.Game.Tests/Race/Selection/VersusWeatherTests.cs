/*
 * Checks that the weather previewed on the versus screen is the weather the race runs. Weather is
 * drawn by RaceSceneRoot.DrawWeather from a circuit, a seed, the lap count, the game tables and
 * the player's profile, and the tests compare that draw with VersusScreen.WeatherPreview or with a
 * running race scene. The seed comes from the race model's shared random values, so the same race
 * must repeat its draw while different races may differ. The racing crew level matters too: at
 * level 0 the race is dry whatever the circuit says.
 */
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
        // The numbers in these tables are enum values. For configuration 2 the sequence [1, 3]
        // must come out as LittleRain then AfterRain, and the tyres [3, 2] as Intermediate and
        // Medium.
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
        // With a single configuration the draw has no choice, so the expected sequence holds for
        // whatever seed the race gives.
        var circuit = new CircuitVO { Id = 7, LapNb = 8, WeatherConfiguration = [configuration] };
        // The race's own set-up from the game: its services read the crew the player has built.
        app.RaceModel = new RaceModel();
        var session = RaceSession.FromApplicationManager()!;
        Assert.IsType<RaceCardStats>(session.RaceModel.CardStats);
        var services = session.RaceModel.Services;
        // The crew level is read through the session's services and not passed as a number, so the
        // level stored in BuildingLevels has to travel the whole way to the draw.
        var profile = new PlayerRaceProfile(app.PlayerModel, () => true, racingCrewLevel: services.RacingCrewLevel);

        var race = RaceSceneRoot.DrawWeather(circuit, RaceSceneRoot.WeatherSeed(session.RaceModel, circuit.Id), circuit.LapNb, RaceSession.TablesOf(app), profile);

        Assert.Equal(sequence, race.GetWeatherSequence());
        Assert.Equal(tyres, race.GetAvailableTires());
        // The preview receives just the circuit, so it must find the race, tables and crew itself
        // and still arrive at the same sequence.
        Assert.Equal(sequence, VersusScreen.WeatherPreview(circuit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_race_scene_reads_the_players_racing_crew_and_without_one_runs_dry(int crew)
    {
        // The first value differs per row, 3.7 without a crew and 42.7 at level 3, so the two rows
        // run on different seeds.
        float[] shared = [.. Enumerable.Range(0, RaceModel.MaxCars).Select(i => 3.7f + (crew * 13f) + i)];
        var race = new Tests.Race.Model.Flow.RaceFlowFixture(configure: m => m.MemoryAlignedRandomPerlin = [.. shared], services: new RaceModelServices { RacingCrewLevel = () => crew });

        Assert.Equal(crew, race.Model.Profile.RacingCrewLevel);
        // The scene draws from the race's shared values, as the race run alone does.
        var expected = RaceSceneRoot.DrawWeather(race.Circuit, BitConverter.SingleToInt32Bits(shared[0]), race.Model.LapNb, race.Model.Tables, race.Model.Profile);
        Assert.Equal((expected.currentId, expected.lapChangeNb), (race.Root.Weather.currentId, race.Root.Weather.lapChangeNb));
        if (crew == 0)
        {
            Assert.Equal([(int)Weather.Sunny, (int)Weather.Sunny], race.Root.Weather.GetWeatherSequence());
            Assert.Equal([TireType.Soft, TireType.Medium], race.Root.Weather.GetAvailableTires());
        }
    }

    // Each race draws its own shared values: the weather came from the circuit alone, the same at every race there.
    [Fact]
    public void Each_race_at_a_circuit_draws_its_own_weather_and_the_versus_screen_promises_that_races_draw()
    {
        _world.WithUser().tutoState = (int)TutorialState.DONE;
        UserService.Instance.BuildingLevels[Hq.Buildings.BuildingType.RACING_CREW] = 1;
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        // The same object is kept in a local and in the manager, so the values assigned in the
        // loop are also the ones the preview finds.
        var race = app.RaceModel = new RaceModel();
        GameDataRouting.Fill(app, JsonNode.Parse("""
            {
              "WeatherConfiguration": [
                { "Id": 0, "Name": "Dry", "Sequence": [0, 0] },
                { "Id": 2, "Name": "DryingOut", "Sequence": [1, 3] },
                { "Id": 3, "Name": "StormClearing", "Sequence": [2, 3] }
              ],
              "WeatherTyreSelection": [ { "Id": 0, "WeatherConfigID": 0, "Tyres": [1, 2] } ]
            }
            """)!.AsObject());
        var circuit = new CircuitVO { Id = 7, LapNb = 8, WeatherConfiguration = [0, 2, 3] };
        var profile = new PlayerRaceProfile(app.PlayerModel, () => true);
        var draws = new HashSet<(int, float)>();
        for (var n = 0; n < 12; n++)
        {
            // The first value is n * 37 modulo 100, times 1.01: 0, then 37.37, 74.74 and 11.11. It
            // does not repeat within 12 rounds, so each round stands for a different race.
            race.MemoryAlignedRandomPerlin = [.. Enumerable.Range(0, RaceModel.MaxCars).Select(i => ((n * 37) + (i * 11)) % 100 * 1.01f)];
            var seed = RaceSceneRoot.WeatherSeed(race, circuit.Id);
            var drawn = RaceSceneRoot.DrawWeather(circuit, seed, circuit.LapNb, RaceSession.TablesOf(app), profile);
            // A second draw from the same seed must match, because the versus screen and the race
            // scene each make their own draw.
            var again = RaceSceneRoot.DrawWeather(circuit, seed, circuit.LapNb, RaceSession.TablesOf(app), profile);

            Assert.Equal((drawn.currentId, drawn.lapChangeNb), (again.currentId, again.lapChangeNb));
            Assert.Equal(drawn.GetWeatherSequence(), VersusScreen.WeatherPreview(circuit));
            // The set keeps distinct pairs of configuration and lap of change, so its size tells
            // how many races really differed.
            draws.Add((drawn.currentId, drawn.lapChangeNb));
        }

        Assert.True(draws.Select(d => d.Item1).Distinct().Count() > 1, "every race drew the same configuration");
        // Twelve races need not all differ, since two seeds may lead to the same pair. More than
        // six different draws is enough to show that the seed matters.
        Assert.True(draws.Count > 6, draws.Count + " different draws in 12 races");
    }
}
