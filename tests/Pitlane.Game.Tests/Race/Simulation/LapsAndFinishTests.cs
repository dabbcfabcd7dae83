/*
 * Checks lap counting, finishing order, timing and results, by racing on the oval to the end or by
 * calling the drivers' ranking and lap methods with made-up distances. Results are gathered from
 * the model's OnRaceResult and the event bus, then compared with the arrays the drivers keep, such
 * as m_finalPositions and m_aiPosition. Car indices, places and current laps count from 0, while
 * the lap number carried by OnLapDone counts from 1. Listeners have to be added before the steps
 * or calls that raise the events.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class LapsAndFinishTests
{
    private const int Cars = RaceFixtureExtensions.CarCount;

    [Fact]
    public void A_whole_race_counts_every_lap_once_finishes_every_car_once_and_completes()
    {
        var race = RaceFixture.Race(laps: 3);
        var model = race.RaceModel;
        var laps = new List<(int Car, int Lap)>();
        var results = new List<OnRaceResultEventArgs>();
        var completed = 0;
        race.Context.Events.AddListener<OnLapDone>(e => laps.Add((e.indexCar, e.currentLap)));
        model.OnRaceResult += (_, e) => results.Add(e);
        model.OnRaceCompleted += (_, _) => completed++;

        Assert.True(race.RunToEnd(600f));
        // Ten more seconds after the end give a repeated lap, result or completion the chance to
        // show up in the lists below.
        for (var s = 0; s < 500; s++)
        {
            race.StepOnce();
        }

        for (var c = 0; c < Cars; c++)
        {
            Assert.Equal([1, 2, 3], laps.Where(l => l.Car == c).Select(l => l.Lap));
        }

        Assert.Equal(Cars, results.Count);
        Assert.Equal(Enumerable.Range(0, Cars), results.Select(r => r.Position).Order());
        Assert.Equal(Cars, model.FinishedCarCount);
        Assert.Equal(1, completed);
        // Points by place for the fourteen cars: place 0 earns 25 and place 13 earns 2.
        Assert.Equal([25, 22, 20, 18, 16, 14, 12, 10, 8, 6, 5, 4, 3, 2], results.OrderBy(r => r.Position).Select(r => r.Points));
    }

    [Fact]
    public void The_winner_is_timed_in_full_and_the_others_by_their_gap_to_the_winner()
    {
        var race = RaceFixture.Race(laps: 2);
        race.RunToEnd(600f);
        var ai = race.Drivers;
        var winner = ai.m_finalPositions[0];
        var second = ai.m_finalPositions[1];

        var winnerTotal = race.RaceModel.CarLapTimerList[winner]!.Sum();
        var secondTotal = race.RaceModel.CarLapTimerList[second]!.Sum();
        Assert.Equal(winnerTotal, ai.m_carLapTimerSum[winner], 0.001f);
        Assert.Equal(winnerTotal, ai.m_carLapTimerSumDeducted[winner], 0.001f);
        // For a car behind the winner m_carLapTimerSum holds the gap and m_carLapTimerSumDeducted
        // the full time. With totals of 100 s and 101.5 s the second car has 1.5 in the first
        // array and 101.5 in the second. For the winner both hold the full time.
        Assert.Equal(secondTotal - winnerTotal, ai.m_carLapTimerSum[second], 0.001f);
        Assert.Equal(secondTotal, ai.m_carLapTimerSumDeducted[second], 0.001f);
        Assert.True(ai.m_carLapTimerSum[second] >= 0f);
    }

    [Fact]
    public void A_car_crossing_the_line_first_takes_the_next_place_even_when_another_leads_on_distance()
    {
        var race = RaceFixture.Race(laps: 1);
        var ai = race.Drivers;
        var places = new List<(int Car, int Place)>();
        race.RaceModel.OnRaceResult += (_, e) => places.Add((e.CarIndex, e.Position));
        var distance = new float[Cars];
        for (var c = 0; c < Cars; c++)
        {
            // Car 0 leads on distance with 100, car 1 has 99 and so on, so a finishing order that
            // starts with car 1 cannot come from distance.
            distance[c] = 100f - c;
        }

        ai.SetAIPositions(distance);
        // The race has one lap, so a lap done is a finish. Ranking again after each finish checks
        // that sorting by distance does not move a car out of the place it took at the line.
        ai.OnLapDone(1);
        ai.SetAIPositions(distance);
        ai.OnLapDone(0);
        ai.SetAIPositions(distance);
        ai.OnLapDone(2);
        ai.SetAIPositions(distance);

        Assert.Equal([(1, 0), (0, 1), (2, 2)], places);
        Assert.Equal([1, 0, 2], ai.m_aiPosition[..3]);
        // No car may appear twice, which would mean another had dropped out of the ranking.
        Assert.Equal(Cars, ai.m_aiPosition.Distinct().Count());
    }

    [Fact]
    public void Cars_level_on_distance_are_ranked_the_higher_index_first()
    {
        var race = RaceFixture.Race();
        var ai = race.Drivers;
        // Thirteen cars share -10 and car 3 alone stands at 5, so it comes first and the tie rule
        // decides the rest, from 13 down to 0.
        Array.Fill(ai.m_carProgressDistance, -10f);
        ai.m_carProgressDistance[3] = 5f;

        ai.SetAIPositions(ai.m_carProgressDistance);

        Assert.Equal([3, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 2, 1, 0], ai.m_aiPosition);
        // An index that is not on the grid gives -1 and does not throw.
        Assert.Equal(-1, ai.GetPositionByIndex(99));
        Assert.Equal(0, ai.GetPositionByIndex(3));
    }

    [Fact]
    public void Order_changes_are_announced_at_most_every_three_quarters_of_a_second()
    {
        var race = RaceFixture.Race();
        var ai = race.Drivers;
        var announced = new List<float>();
        race.Context.Events.AddListener<OnRacingPositionDifferent>(_ => announced.Add(race.Context.SimTime));
        // The clock is set by hand and no step runs, so the gaps between announcements come from
        // these values alone.
        race.Context.SimTime = 100f;
        var distance = new float[Cars];
        for (var c = 0; c < Cars; c++)
        {
            distance[c] = Cars - c;
        }

        ai.SetAIPositions(distance);
        (distance[0], distance[1]) = (distance[1], distance[0] + 0.5f);
        // Car 1 now leads car 0 by 14.5 to 13. At 100.3 and 100.74 less than 0.75 s has passed
        // since the announcement at 100, so the change is held back; at 100.76 it is announced,
        // late but not lost.
        race.Context.SimTime = 100.3f;
        ai.SetAIPositions(distance);
        race.Context.SimTime = 100.74f;
        ai.SetAIPositions(distance);
        race.Context.SimTime = 100.76f;
        ai.SetAIPositions(distance);

        Assert.Equal([100f, 100.76f], announced);
    }

    [Fact]
    public void Retired_cars_are_placed_behind_every_finisher_in_the_order_they_retire()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var results = new List<OnRaceResultEventArgs>();
        model.OnRaceResult += (_, e) => results.Add(e);

        race.Context.Events.TriggerEvent(new OnCarRetired(6, RetirementType.BROKEN));
        race.Context.Events.TriggerEvent(new OnCarRetired(2, RetirementType.NOGAS));

        // Retired cars get places from the car count upward, here 14 and 15, which cannot clash
        // with the finishers' places 0 to 13. They earn no points but do count as finished.
        Assert.Equal([(6, Cars, 0), (2, Cars + 1, 0)], results.Select(r => (r.CarIndex, r.Position, r.Points)));
        Assert.Equal(Cars, race.Drivers.m_finalPositionsByIndex[6]);
        Assert.Equal(2, model.FinishedCarCount);
    }

    [Fact]
    public void When_the_players_cars_are_out_every_car_still_running_ends_in_its_place_and_no_car_ends_twice()
    {
        var race = RaceFixture.Race(laps: 2);
        var model = race.RaceModel;
        var ai = race.Drivers;
        var results = new List<int>();
        model.OnRaceResult += (_, e) => results.Add(e.CarIndex);
        // Stops with three places taken, so the race holds both finished and running cars when the
        // player's cars go out.
        while (ai.minIndex < 3)
        {
            race.StepOnce();
        }

        // The team must have no finished car, since both its cars are about to retire and a
        // finisher would get a second result.
        var team = model.Participants.Values.First(p => p.Positions.All(c => !ai.m_finish[c]));
        ((RaceProfile)model.Profile).Id = team.Id;
        // The team becomes the local player's through the profile id above and the Real type
        // together.
        team.Type = PlayerType.Real;
        foreach (var car in team.Positions)
        {
            // The flag is set as well as the event raised, so that the steps below also see the
            // car as out.
            model.MemoryAlignedCars[car].retired = true;
            race.Context.Events.TriggerEvent(new OnCarRetired(car, RetirementType.BROKEN));
        }

        for (var s = 0; s < 150; s++)
        {
            race.StepOnce();
        }

        Assert.Equal(Cars, results.Count);
        Assert.Equal(Cars, results.Distinct().Count());
        Assert.Equal(Cars, model.FinishedCarCount);
        Assert.True(model.RaceCompleted);
    }

    [Fact]
    public void Finishing_every_car_at_once_leaves_earlier_finishers_with_their_one_result()
    {
        var race = RaceFixture.Race(laps: 1);
        var results = new List<int>();
        race.RaceModel.OnRaceResult += (_, e) => results.Add(e.CarIndex);
        while (race.Drivers.minIndex < 2)
        {
            race.StepOnce();
        }

        // Two cars already have their result; the call must give one to each of the others and
        // pass over those two.
        race.Drivers.FinishEveryCar();

        Assert.Equal(Cars, results.Count);
        Assert.Equal(Cars, results.Distinct().Count());
        Assert.Equal(Cars, race.RaceModel.FinishedCarCount);
    }

    [Fact]
    public void A_players_car_announces_its_last_metres_once_on_its_last_lap()
    {
        var race = RaceFixture.Race(laps: 2);
        var owner = RaceFixture.MakeLocalPlayer(race, 0);
        race.RaceModel.CarTargeted = 0;
        var announced = new List<(int Car, bool Mine, int Lap)>();
        race.Context.Events.AddListener<OnLastMetersReached>(e => announced.Add((e.indexCar, e.isMyCar, race.Drivers.m_currentLapNb[e.indexCar])));

        race.RunToEnd(600f);

        // Both of the owner's cars announce once. Only car 0, the targeted one, is marked as the
        // player's own, and lap 1 is the last of two because laps count from 0.
        Assert.Equal(owner.Positions.Order().Select(c => (c, c == 0, 1)), announced.OrderBy(a => a.Car));
    }

    [Fact]
    public void A_finished_car_rolls_on_at_a_twelfth_of_its_torque()
    {
        var race = RaceFixture.Race(laps: 1);
        while (race.Drivers.minIndex < 1)
        {
            race.StepOnce();
        }

        // The finish is noted in one step, so one more is run before the throttle of a finished
        // car is read.
        race.StepOnce();
        var winner = race.Drivers.m_finalPositions[0];
        Assert.False(race.Drivers.m_throttle[winner]);
        // The car still pulls although its throttle flag is off: a torque of 1200 would leave 100.
        Assert.Equal(race.RaceModel.MemoryAlignedCarStats[winner].Torque / 12f, race.RaceModel.MemoryAlignedCars[winner].throttle);
    }
}
