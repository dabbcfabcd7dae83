/*
 * Exercises RacingBoost alone, stepped by hand at 0.02 s, and once inside a full race.
 * StepsUntilIdle turns a boost's length into a step count that a test can compare exactly. The
 * last test reads the boost factor and drive mode back from the race model, so it also covers how
 * a step hands the boost to the car.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class BoostTests
{
    private const float Dt = 0.02f;

    private static int StepsUntilIdle(RacingBoost boost, Action<int>? atStep = null)
    {
        var steps = 0;
        // The cap ends the loop for a boost that never goes idle; the count then fails the
        // caller's assertion instead of hanging.
        while (boost.IsBoosting && steps < 10_000)
        {
            // Runs before the step, so a push made at s = 10 already counts in that step.
            atStep?.Invoke(steps);
            boost.Run(Dt, 0);
            steps++;
        }

        return steps;
    }

    [Fact]
    public void One_push_boosts_for_just_over_its_duration()
    {
        var boost = new RacingBoost(TestTables.Boost(duration: 1f));
        boost.Push();

        Assert.True(boost.IsBoosting);
        Assert.Equal(1.2f * 1.5f, boost.BoostPerformance);
        Assert.Equal(2, boost.BoostCount);
        Assert.Equal(51, StepsUntilIdle(boost));
    }

    [Fact]
    public void A_second_push_chains_one_more_duration_and_a_fourth_is_refused()
    {
        var boost = new RacingBoost(TestTables.Boost(duration: 1f, amount: 5, combo: 3));
        boost.Push();
        var steps = StepsUntilIdle(boost, s =>
        {
            if (s is 10 or 20 or 30)
            {
                boost.Push();
            }
        });

        // Three accepted pushes (at the start, 10 and 20) give 3 x 50 steps plus one; the push at
        // 30 is refused and costs nothing, so 5 - 3 = 2 remain.
        Assert.Equal(151, steps);
        Assert.Equal(2, boost.BoostCount);
    }

    [Fact]
    public void A_push_without_boosts_left_does_nothing()
    {
        var boost = new RacingBoost(TestTables.Boost(amount: 0));
        boost.Push();

        Assert.False(boost.IsBoosting);
        Assert.Equal(0, boost.BoostCount);
    }

    [Fact]
    public void Boosts_given_back_never_exceed_the_race_allowance_and_are_announced()
    {
        var events = new EventService();
        var given = new List<int>();
        events.AddListener<OnGaveBoost>(e => given.Add(e.boostCount));
        var boost = new RacingBoost(TestTables.Boost(amount: 3), events);
        boost.Push();
        boost.GiveBoost(1, 4);
        boost.GiveBoost(1, 4);

        // The push leaves 2 of 3, the first gift restores 3, and the second is capped at 3 yet
        // still announced.
        Assert.Equal([3, 3], given);
    }

    [Fact]
    public void A_boosting_car_races_in_the_top_mode_and_its_drag_factor_is_back_to_one_when_it_ends()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        for (var s = 0; s < 300; s++)
        {
            race.StepOnce();
        }

        var boost = model.RacingBoost[2]!;
        boost.Push();
        race.StepOnce();
        Assert.Equal(boost.BoostPerformance, model.MemoryAlignedCars[2].boost);
        Assert.Equal(DriverState.NEUTRAL, model.MemoryAlignedDriveModes[2]);

        while (boost.IsBoosting)
        {
            race.StepOnce();
        }

        // No step follows the loop, so the step that ends the boost must itself reset the factor.
        Assert.Equal(1f, model.MemoryAlignedCars[2].boost);
    }
}
