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

/// <summary>The grid a developer fixture races: the player's team and the computer teams around it.</summary>
public class FixtureGridTests
{
    public static TheoryData<string> GameData => new() { "fixture", "shipped" };

    // A fixture without drivers of its own seated the table's first driver in both cars, and the
    // first computer team (the fixture's rival) drives that one too: three rows of one name.
    [Theory]
    [MemberData(nameof(GameData))]
    public void A_fixture_player_without_drivers_seats_two_that_no_other_team_on_the_grid_drives(string data)
    {
        var (tables, model) = data == "shipped" ? RaceGameData.Read(File.ReadAllText(Shipped())) : RaceFixture.Data();
        var record = new JsonObject { ["id"] = "me", ["name"] = "Me", ["rival"] = new JsonObject { ["name"] = "Rival" } };
        var session = RaceSession.LocalRace(record, tables, model);

        var player = model.Participants["me"];
        Assert.Equal(2, player.Drivers.Select(d => d.DriverId).Distinct().Count());
        var others = model.Participants.Values.Where(p => p.Id != "me").SelectMany(p => p.Drivers).Select(d => d.DriverId).ToHashSet();
        Assert.DoesNotContain(player.Drivers, d => others.Contains(d.DriverId));
        Assert.Equal(session.PlayerModel.SelectedDrivers, player.Drivers.Select(d => d.DriverId));
    }

    private static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Pitlane.Backend.Server", "Data", "GameData.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("GameData.json not found above " + AppContext.BaseDirectory);
    }
}
