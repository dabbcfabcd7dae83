using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Flow;

/// <summary>
/// The first tutorial races report each finish exactly: the places text and the end condition of a
/// duel of two cars a side on a sprint circuit (points 25, 22, 20, 18 for places 1 to 4).
/// </summary>
public class RaceFinishTableTests
{
    public static TheoryData<int[], bool[], int[], bool[], string, string> Finishes => new()
    {
        // mine (0-based places, retired), rival's, places text, end condition
        { [0, 2], [false, false], [1, 3], [false, false], "P1 & P3", "WON" },
        { [1, 3], [false, false], [0, 2], [false, false], "P2 & P4", "FAILED" },
        { [0, 3], [false, false], [1, 2], [false, false], "P1 & P4", "WON" },
        // both of mine retired: 0 points, whatever the rival did
        { [2, 3], [true, true], [0, 1], [false, false], "P3 & P4", "RETIRED" },
        { [2, 3], [true, true], [0, 1], [true, true], "P3 & P4", "RETIRED" },
        // one of mine retired counts 0: 25 against 42 (43 had the retired car counted)
        { [0, 3], [false, true], [1, 2], [false, false], "P1 & P4", "FAILED" },
        // one of each retired: 25 against 22
        { [0, 3], [false, true], [1, 2], [false, true], "P1 & P4", "WON" },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void A_duel_finish_gives_its_exact_places_text_and_end_condition(int[] mine, bool[] mineRetired, int[] rival, bool[] rivalRetired, string places, string endCondition)
    {
        var analytics = new RecordingAnalytics();
        var services = new RaceModelServices
        {
            Analytics = analytics,
            TutorialState = () => 10,
            Circuit = id => new CircuitVO { Id = id, Name = "Oval", Type = 0 },
        };
        var model = Duel(services, mineRetired, rivalRetired);
        var placeByCar = new[] { mine[0], mine[1], rival[0], rival[1] };
        var duel = new DuelRanking(model);
        duel.InitTeams();
        duel.UpdateFinalRanks(placeByCar);

        model.RaceEndedEvent(0, 0, 90f, mine[0]);
        Assert.Empty(analytics.Events);
        model.RaceEndedEvent(1, 0, 95f, mine[1]);

        Assert.Equal(places, services.PositionString);
        var end = Assert.Single(analytics.Events, e => e.Name == "race_end").Parameters;
        Assert.Equal(endCondition, end["end_condition"]);
        Assert.Equal("OnBoarding1", end["race_mode"]);
    }

    private static RaceModel Duel(RaceModelServices services, bool[] mineRetired, bool[] rivalRetired)
    {
        var model = new RaceModel
        {
            Services = services,
            Profile = new RaceProfile { Id = "me" },
            PlayerModel = new PlayerModel { Id = "me", OpponentId = "rival", LastRaceId = 9 },
            CircuitId = 9,
            CarCount = 4,
        };
        model.Participants["me"] = new RacePlayer { Id = "me", Type = PlayerType.Real, Positions = [0, 1], Cars = [new(), new()] };
        model.Participants["rival"] = new RacePlayer { Id = "rival", Type = PlayerType.Real, Positions = [2, 3], Cars = [new(), new()] };
        string[] owners = ["me", "me", "rival", "rival"];
        bool[] retired = [.. mineRetired, .. rivalRetired];
        for (var car = 0; car < owners.Length; car++)
        {
            model.AlignedParticipantIds[car] = owners[car];
            model.MemoryAlignedCars[car].retired = retired[car];
        }

        return model;
    }
}
