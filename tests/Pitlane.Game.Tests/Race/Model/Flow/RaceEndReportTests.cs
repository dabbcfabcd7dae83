/*
 * Runs short local races and checks the analytics they leave behind, using a RecordingAnalytics
 * passed in through RaceModelServices. The other services supply what the reports are filled from,
 * such as the card name, the circuit, the last race mode and the tutorial state. The last test
 * needs no race and checks how practice results become qualifying times.
 */
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class RaceEndReportTests
{
    [Fact]
    public void The_end_of_a_local_race_sends_one_race_end_with_the_players_figures_when_the_second_car_is_in()
    {
        var analytics = new RecordingAnalytics();
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: new RaceModelServices
        {
            Analytics = analytics,
            CardName = id => "Car " + id,
            Circuit = id => id == 9 ? new Pitlane.Game.Foundation.CircuitVO { Id = 9, Name = "Catalunya", Type = 1 } : null,
            LastRaceMode = RaceMode.Sprint,
        });

        race.RunUntil(RacingState.ENDRACE);

        var start = Assert.Single(analytics.Events, e => e.Name == "race_start");
        Assert.Equal("Sprint", start.Parameters["race_mode"]);
        var end = Assert.Single(analytics.Events, e => e.Name == "race_end").Parameters;
        // Sequences are compared in order, so moving a parameter fails the test just as adding or
        // dropping one does.
        Assert.Equal(
            ["end_condition", "car_used", "race_country", "race_mode", "race_time", "league_points_delta", "autorace_used", "pushtopass_used", "pitstop_used", "out_of_fuel", "car_broken", "average_fps", "min_fps", "max_fps"],
            end.Keys);
        // The test does not fix how the player finishes, so any of the three outcomes is accepted.
        Assert.Contains(end["end_condition"], new object[] { "WON", "FAILED", "RETIRED" });
        Assert.Equal("Car " + race.Session.PlayerModel.Cars[0].CarId, end["car_used"]);
        Assert.Equal("Catalunya", end["race_country"]);
        Assert.Equal("Sprint", end["race_mode"]);
        Assert.Equal(120, end["league_points_delta"]);
        // The flag is reported as text, not as a boolean, so comparing with false would fail.
        Assert.Equal("False", end["autorace_used"]);
        Assert.True((float)end["average_fps"] > 0f);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "daily_race_end");
    }

    [Theory]
    [InlineData(RaceMode.DailyNormal, true)]
    [InlineData(RaceMode.Seasonal, false)]
    public void Daily_races_also_report_their_objective(RaceMode mode, bool daily)
    {
        var analytics = new RecordingAnalytics();
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: new RaceModelServices { Analytics = analytics, LastRaceMode = mode });

        race.RunUntil(RacingState.ENDRACE);

        Assert.Single(analytics.Events, e => e.Name == "race_end");
        // Both modes send race_end once; the daily report comes on top of it for DailyNormal and
        // is absent for Seasonal.
        Assert.Equal(daily ? 1 : 0, analytics.Events.Count(e => e.Name == "daily_race_end"));
    }

    [Fact]
    public void In_the_first_tutorial_races_the_places_are_written_out_and_reported_with_the_second_car()
    {
        var analytics = new RecordingAnalytics();
        // Tutorial state 10 decides the reported mode: race_end carries OnBoarding1, though no
        // last race mode is set here.
        var services = new RaceModelServices { Analytics = analytics, TutorialState = () => 10 };
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: services);

        race.RunUntil(RacingState.ENDRACE);

        // The flow writes the places back into the services object, in a form such as "P3 & P7".
        Assert.Matches(@"^P\d+ & P\d+$", services.PositionString);
        Assert.Equal("OnBoarding1", Assert.Single(analytics.Events, e => e.Name == "race_end").Parameters["race_mode"]);
    }

    [Fact]
    public void Qualification_times_are_a_third_of_the_practice_results_whatever_the_timer_multiplier()
    {
        // A multiplier of 5 would show at once if it were applied: the results must be 90 / 3 = 30
        // and 93.3 / 3 = 31.1, within a small rounding tolerance.
        var model = new RaceModel { TimerMultiplier = 5f };

        model.StoreQualificationTimes([90f, 93.3f]);

        Assert.Equal([30f, 31.1f], model.QualificationTimes, (a, b) => Math.Abs(a - b) < 1e-4f);
    }
}
