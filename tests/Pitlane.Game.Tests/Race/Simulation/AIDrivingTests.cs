/*
 * Drives a headless race from RaceFixture to check how the AI drivers steer, delay their orders
 * and react to the car's state. Each test writes the state it needs straight into the race model
 * or the Drivers arrays, then either calls one Drivers method or advances the race with StepOnce,
 * and reads the result from those arrays or from events. Mode orders are numbers from 0 for
 * MINUSTWO to 4 for TWO. A change to a driver's stats reaches the reaction delay only through
 * ComputeErrorMargin, so that call comes before the order.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class AIDrivingTests
{
    /// <summary>
    /// The distance rises in a straight line from 8 at rest to 30 at speed 150 and stays there: 75
    /// gives 8 + 22 / 2 = 19. In the pit lane it is held at 8 whatever the speed.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 8f)]
    [InlineData(75f, false, 19f)]
    [InlineData(150f, false, 30f)]
    [InlineData(200f, false, 30f)]
    [InlineData(75f, true, 8f)]
    public void The_look_ahead_grows_with_speed_except_in_the_pit_lane(float speed, bool inPitLane, float expected)
    {
        var race = RaceFixture.Race();
        // The reference makes the writes below land in the race's own car and not in a copy.
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        car.velocity = new SimVector2(0f, speed);
        car.pitstop = inPitLane;

        race.Drivers.SetLookAheadOffset();

        Assert.Equal(expected, race.Drivers.m_lookAheadForTargetOffset[0], 0.001f);
    }

    /// <summary>
    /// An Overtaking of 0 gives the longest wait, about 50 steps, and 100 gives none, so the order
    /// is in force after the first step.
    /// </summary>
    [Theory]
    [InlineData(0f, 50, 52)]
    [InlineData(100f, 1, 1)]
    public void An_order_waits_for_the_drivers_reaction_delay(float overtaking, int minSteps, int maxSteps)
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        model.ErrorMarginMax = 0f;
        model.MemoryAlignedDrivers[5].Overtaking = overtaking;
        race.Drivers.ComputeErrorMargin(5, 0, true);

        race.Drivers.SwitchDriveMode(5, 4);
        var steps = 0;
        // The cap ends the loop if the order is never carried out, and the range check then fails
        // with 500.
        while (model.MemoryAlignedDriveModes[5] != DriverState.TWO && steps < 500)
        {
            race.StepOnce();
            steps++;
        }

        Assert.InRange(steps, minSteps, maxSteps);
    }

    [Fact]
    public void With_fixed_driver_stats_an_order_is_carried_out_at_the_next_step()
    {
        var race = RaceFixture.Race(options: new SimOptions { FixDriverStats = true });

        race.Drivers.Push(3);
        race.StepOnce();

        Assert.True(race.RaceModel.RacingBoost[3]!.IsBoosting);
        Assert.Equal(1f, race.Drivers.m_speedPotential[3]);
    }

    [Fact]
    public void A_second_drive_mode_order_replaces_the_first_and_keeps_its_delay()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        model.ErrorMarginMax = 0f;
        model.MemoryAlignedDrivers[2].Overtaking = 50f;
        race.Drivers.ComputeErrorMargin(2, 0, true);
        var confirmed = new List<(int Step, DriverState Mode)>();
        // Declared outside the loop because the listener captures it and records the step at which
        // a confirmation arrives.
        var step = 0;
        race.Context.Events.AddListener<OnDriveModeConfirmed>(e =>
        {
            if (e.indexCar == 2)
            {
                confirmed.Add((step, e.driverState));
            }
        });

        race.Drivers.SwitchDriveMode(2, 0);
        for (step = 1; step <= 40; step++)
        {
            if (step == 11)
            {
                race.Drivers.SwitchDriveMode(2, 4);
            }

            race.StepOnce();
        }

        // Keeps only the two modes ordered here, so a confirmation of another mode for this car
        // would not count.
        var mine = confirmed.Where(c => c.Mode is DriverState.TWO or DriverState.MINUSTWO).ToList();
        Assert.Single(mine);
        Assert.Equal(DriverState.TWO, mine[0].Mode);
        // With Overtaking 50 the delay is about 25 steps, counted from the first order. Had the
        // second order at step 11 restarted it, the confirmation would come near step 36.
        Assert.InRange(mine[0].Step, 25, 27);
    }

    [Fact]
    public void A_defensive_driver_makes_no_error_whatever_the_lap_and_a_lap_always_draws_alike()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        model.ErrorMarginMax = 10f;
        // Full Defending must cancel the error even with a wide margin allowed, so each of the six
        // laps gives exactly 0.
        model.MemoryAlignedDrivers[7].Defending = race.Context.Tables.MaxStat;
        for (var lap = 0; lap < 6; lap++)
        {
            race.Drivers.ComputeErrorMargin(7, lap, true);
            Assert.Equal(0f, race.Drivers.m_errorMargin[7]);
        }

        race.Drivers.ComputeErrorMargin(8, 3, true);
        var first = (race.Drivers.m_speedPotential[8], race.Drivers.m_offsetDelayTime[8]);
        // Drawing another lap in between shows that the result depends on the lap and not on how
        // many draws came before.
        race.Drivers.ComputeErrorMargin(8, 1, true);
        race.Drivers.ComputeErrorMargin(8, 3, true);

        Assert.Equal(first, (race.Drivers.m_speedPotential[8], race.Drivers.m_offsetDelayTime[8]));
        Assert.InRange(race.Drivers.m_speedPotential[8], 0.9f, 1f);
    }

    [Fact]
    public void A_pressed_boost_is_ignored_while_the_car_may_not_boost()
    {
        var race = RaceFixture.Race();
        var confirmed = 0;
        race.Context.Events.AddListener<OnBoostConfirmed>(_ => confirmed++);

        race.Context.Events.TriggerEvent(new OnBoostPressed(1));
        // Events are delivered within TriggerEvent, so the count can be read straight after it.
        Assert.Equal(0, confirmed);

        race.Drivers.m_canPushToPass[1] = true;
        race.Context.Events.TriggerEvent(new OnBoostPressed(1));
        Assert.Equal(1, confirmed);
        Assert.True(race.Drivers.m_boostOrder[1]);
    }

    [Fact]
    public void A_car_out_of_fuel_pulls_off_to_its_side_and_stops()
    {
        var race = RaceFixture.Race();
        race.RaceModel.MemoryAlignedRacingGas[0].emptyFuel = true;
        race.Drivers.offset[0] = -0.2f;

        race.StepOnce();

        // The sign of the offset picks the side: -0.2 becomes -10, all within one step.
        Assert.Equal(-10f, race.Drivers.offset[0]);
        Assert.Equal(1000f, race.RaceModel.MemoryAlignedCars[0].brake);
        Assert.Equal(0f, race.RaceModel.MemoryAlignedCars[0].throttle);
    }

    [Fact]
    public void Progress_advances_in_whole_hundredths_and_the_penalty_is_off_on_the_first_metres()
    {
        var race = RaceFixture.Race();
        for (var s = 0; s < 100; s++)
        {
            race.StepOnce();
            var progress = race.Drivers.m_progressDistance[4];
            Assert.Equal(MathF.Round(progress * 100f), progress * 100f, 0.01f);
            // While the target point is at index 49 or lower, the ratio must be exactly 1, which
            // leaves the speed unreduced.
            if (race.Drivers.m_targetCurrentIndexOnRacingLine[4] <= 49)
            {
                Assert.Equal(1f, race.Drivers.m_ratio[4]);
            }
        }

        // A car that never moved would satisfy the rounding check with 0, so this makes sure there
        // was progress.
        Assert.True(race.Drivers.m_progressDistance[4] > 0f);
    }
}
