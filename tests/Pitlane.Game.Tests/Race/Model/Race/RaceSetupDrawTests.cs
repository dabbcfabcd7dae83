using System.Text.Json.Nodes;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Race;

/// <summary>The race set-up's draws: fresh for each launch of the game, fixed for a developer fixture.</summary>
public class RaceSetupDrawTests
{
    private static readonly JsonObject Record = new() { ["id"] = "me", ["name"] = "Me", ["gameMode"] = "FREEPRACTICE" };

    /// <summary>A free-practice run of a race model as the game loads one from its data, once per launch.</summary>
    private static (List<float> Shared, string[] Teams) PracticeRun(int? fixtureSeed)
    {
        var (tables, model) = RaceFixture.Data();
        var player = new PlayerModel { Id = "me", Name = "Me", GameMode = GameMode.FREEPRACTICE };
        if (fixtureSeed is { } seed)
        {
            player = RaceSession.LocalRace(Record.DeepClone().AsObject(), tables, model, seed).PlayerModel;
        }
        else
        {
            var car = tables.CarModel.GetList().First(c => c.Id != 0).Id;
            player.Cars.Add(new PlayerCar { CarId = car, Level = 1 });
            player.SelectCar(car, 1);
            model.Tables = tables;
            model.PlayerModel = player;
        }

        model.Profile = new PlayerRaceProfile(player, () => true);
        var track = new RacingTrackService(OvalCircuit.Build(), null, model);
        track.Init();
        model.RacingTrackService = track;
        model.Participants.Clear();
        model.StartNewLocalSession(true, true, null);
        return ([.. model.MemoryAlignedRandomPerlin], [.. model.Participants.Keys]);
    }

    [Fact]
    public void Two_launches_of_the_game_race_the_computer_teams_from_fresh_draws()
    {
        var first = PracticeRun(null);
        var second = PracticeRun(null);

        Assert.Equal(RaceModel.MaxCars, first.Shared.Count);
        Assert.NotEqual(first.Shared, second.Shared);
        Assert.NotEqual(first.Teams.Skip(1), second.Teams.Skip(1));
    }

    [Fact]
    public void A_developer_fixture_draws_the_same_race_each_run()
    {
        var first = PracticeRun(fixtureSeed: 1);
        var second = PracticeRun(fixtureSeed: 1);

        Assert.Equal(first.Shared, second.Shared);
        Assert.Equal(first.Teams, second.Teams);
    }
}
