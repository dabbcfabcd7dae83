/*
 * Checks what a car uses up: tyre tread, fuel and condition. Most tests build one RacingTire,
 * RacingGas or RacingReliability, feed it distances or times, and compare the result with figures
 * worked out by hand. The last two run a whole race, to see when condition is lost and how an
 * empty tank leads to a breakdown and then to retirement. RacingTire is a value type holding an
 * array, so a copy has its own numbers but shares its thresholds until that array is replaced.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class ConsumablesTests
{
    /// <summary>
    /// All ones, so this argument leaves wear at distance over life.
    /// </summary>
    private static readonly List<float> Neutral = [1f, 1f, 1f, 1f];

    [Fact]
    public void A_tyre_takes_its_life_and_stage_ends_from_its_slopes()
    {
        var tire = new RacingTire(TestTables.With(), TireType.Soft);

        Assert.Equal(4000f, tire.lifeTimeMeter);
        Assert.Equal([0.75f, 0.25f, 0f], tire.degradationThreshold);
        Assert.Equal("S", tire.TireStats.ShortName);
        Assert.Equal(1f, tire.tireEfficiency);
    }

    /// <summary>
    /// With a life of 4000 m, 1000 m leaves 0.75 of the tread and 3000 m leaves 0.25, the two
    /// thresholds. The other rows lie midway: 500 m leaves 0.875, halfway from 1 to 0.9, giving
    /// 0.95; 2000 m leaves 0.5, halfway from 0.9 to 0.6, giving 0.75.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.9f)]
    [InlineData(3000f, 0.6f)]
    [InlineData(500f, 0.95f)]
    [InlineData(2000f, 0.75f)]
    public void Grip_falls_in_straight_stages_to_each_level_at_its_threshold(float distance, float efficiency)
    {
        var tire = new RacingTire(TestTables.With(), TireType.Soft);

        var applied = tire.ComputeTireEFficiency(distance, Neutral, 1f, false, 1f, new WeatherVO { Grip = [1f], Durability = [1f] });

        Assert.Equal(efficiency, tire.tireEfficiency, 0.0001f);
        // The returned grip equals the stored one because the weather's factors are all one.
        Assert.Equal(efficiency, applied, 0.0001f);
    }

    [Fact]
    public void After_a_tyre_change_the_first_negative_distance_leaves_a_new_tyre_at_full_grip()
    {
        var tire = new RacingTire(TestTables.With(), TireType.Soft);
        tire.ComputeTireEFficiency(1500f, Neutral, 1f, false, 1f, null);
        tire.SelectTire(TireType.Soft, 2);

        // The distance goes from 1500 back to 0, a step of -1500 m, which must neither wear the
        // new tyre nor lift its tread above one.
        tire.ComputeTireEFficiency(0f, Neutral, 1f, false, 1f, null);

        Assert.Equal(1f, tire.tireDegradation);
        Assert.Equal(1f, tire.tireEfficiency);
        Assert.Equal(2, tire.equippedLap);
    }

    [Fact]
    public void Boosting_wears_a_tyre_by_the_boost_impact_and_a_good_manager_saves_tread()
    {
        var plain = new RacingTire(TestTables.With(), TireType.Soft);
        var boosted = plain;
        // Copying the struct copies only the array reference, so the boosted tyre gets thresholds
        // of its own.
        boosted.degradationThreshold = [.. plain.degradationThreshold];
        var managed = new RacingTire(TestTables.With(), TireType.Soft);
        managed.SetDriverTyreManagement(100f, 0.3f);

        // The factor 3 is passed here too, but counts only when the boost flag is set: 100 m wears
        // as 100 m, against 300 m for the boosted tyre. Management of 100 with a 0.3 share saves
        // 30 m, leaving 70.
        plain.ComputeTireEFficiency(100f, Neutral, 1f, false, 3f, null);
        boosted.ComputeTireEFficiency(100f, Neutral, 1f, true, 3f, null);
        managed.ComputeTireEFficiency(100f, Neutral, 1f, false, 3f, null);

        Assert.Equal(1f - (100f / 4000f), plain.tireDegradation, 0.00001f);
        Assert.Equal(1f - (300f / 4000f), boosted.tireDegradation, 0.00001f);
        Assert.Equal(1f - (70f / 4000f), managed.tireDegradation, 0.00001f);
    }

    [Fact]
    public void A_used_tyre_kept_in_the_list_keeps_its_own_figures_after_a_change()
    {
        var tire = new RacingTire(TestTables.With(), TireType.Soft);
        // The list takes a copy before any wear, so its tread stays at one whatever happens to the
        // local tyre.
        var used = new List<RacingTire> { tire };

        tire.ComputeTireEFficiency(1500f, Neutral, 1f, false, 1f, null);
        tire.SelectTire(TireType.Medium, 3);

        Assert.Equal(1f, used[0].tireDegradation);
        Assert.Equal(TireType.Soft, used[0].Type);
        // Holds only if SelectTire gives the tyre a new array; writing the new thresholds into the
        // old one would change this copy as well.
        Assert.Equal([0.75f, 0.25f, 0f], used[0].degradationThreshold);
    }

    [Fact]
    public void Laps_remaining_follow_fuel_left_over_use_per_lap()
    {
        // One lap burns 5 x 1000 x 0.01 = 50, and half of a 100 tank is 50, so exactly one lap is
        // left.
        var gas = new RacingGas(new CarVO { GasCapacity = 100f, GasEconomy = 0.01f }, 5f, 1000f, 1f, null) { currentAmount = 0.5f };

        gas.GetLapRemaining(1f, false);

        Assert.Equal(1f, gas.lapRemaining);
        Assert.Equal(0, gas.lapRemainingDecimals);
    }

    // The hundredths the drivers' panel shows must follow the laps left as the fuel burns (cut, not
    // rounded: 2.7499998 laps show 2.74), and a car that never runs dry shows whole laps.
    [Theory]
    [InlineData(0.01f, 1f, 0.5f, 1, 0)]
    [InlineData(0.01f, 1f, 0.6875f, 1, 37)]
    [InlineData(0.004f, 1f, 0.55f, 2, 74)]
    [InlineData(0f, 1f, 0.5f, int.MaxValue, 0)]
    public void Laps_remaining_hundredths_follow_the_fuel_left(float economy, float modifier, float amount, int wholeLaps, int hundredths)
    {
        var gas = new RacingGas(new CarVO { GasCapacity = 100f, GasEconomy = economy }, 5f, 1000f, modifier, null);
        gas.currentAmount = amount;
        gas.GetLapRemaining(modifier, false);

        // As a float, int.MaxValue rounds up to 2^31, which does not fit an int, so it is caught
        // before the cast.
        Assert.Equal(wholeLaps, gas.lapRemaining >= int.MaxValue ? int.MaxValue : (int)gas.lapRemaining);
        Assert.Equal(hundredths, gas.lapRemainingDecimals);
    }

    /// <summary>
    /// Each row sets one factor to zero: economy, modifier or capacity.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f)]
    [InlineData(0.01f, 0f, 100f)]
    [InlineData(0.01f, 1f, 0f)]
    public void A_car_that_burns_nothing_never_runs_dry(float economy, float modifier, float capacity)
    {
        var gas = new RacingGas(new CarVO { GasCapacity = capacity, GasEconomy = economy }, 5f, 1000f, modifier, null);

        for (var d = 0f; d < 100_000f; d += 1000f)
        {
            gas.ComputeGasConsumption(d, modifier, false);
        }

        Assert.False(gas.emptyFuel);
        // A zero burn or capacity can end in 0/0, and NaN fails every comparison, so the
        // empty-tank check alone could miss it.
        Assert.False(float.IsNaN(gas.currentAmount));
        Assert.False(float.IsNaN(gas.lapRemaining));
    }

    [Fact]
    public void Fuel_burns_with_distance_and_the_boost_fuel_impact()
    {
        var boost = TestTables.Boost();
        var gas = new RacingGas(new CarVO { GasCapacity = 100f, GasEconomy = 0.01f }, 5f, 1000f, 1f, boost);

        gas.ComputeGasConsumption(100f, 1f, false);
        Assert.Equal(99f, gas.currentCapacity, 0.0001f);
        // The distance is a running total, so this call covers 100 m more; the boost doubles its
        // burn from 1 to 2, taking 99 to 97.
        gas.ComputeGasConsumption(200f, 1f, true);
        Assert.Equal(97f, gas.currentCapacity, 0.0001f);
        Assert.Equal(0.97f, gas.currentAmount, 0.0001f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Condition_below_a_tenth_breaks_a_car_only_after_the_tutorial(bool tutorialDone, bool broken)
    {
        var reliability = new RacingReliability(new CarVO { Reliability = 100f }, 0.15f, 0.2f, -0.0025f, null);

        // Loss per second 100 x (1 - 0.2) = 80: two seconds take the car to zero.
        reliability.ComputeCarReliability(1.2f, 100f, false, tutorialDone);

        // 1.2 s at 80 per second takes 96 from 100, leaving 0.04 in both rows; only the tutorial
        // flag decides whether that counts as broken.
        Assert.Equal(0.04f, reliability.currentAmount, 0.0001f);
        Assert.Equal(broken, reliability.carBroken);
    }

    [Fact]
    public void The_pit_lane_restores_condition_and_clears_the_breakdown_mark()
    {
        var reliability = new RacingReliability(new CarVO { Reliability = 50f }, 0.15f, 0.2f, -0.0025f, null);
        reliability.ComputeCarReliability(1.2f, 100f, false, true);
        var before = reliability.currentValue;

        reliability.RestoreCar(2f);

        Assert.False(reliability.carBroken);
        // Two seconds restore 2 x 0.5025 = 1.005; the constructor's -0.0025 enters with its sign
        // turned.
        Assert.Equal(before + (2f * (0.5f + 0.0025f)), reliability.currentValue, 0.0001f);
    }

    [Theory]
    [InlineData(RacingState.RACE, true)]
    [InlineData(RacingState.FREEPRACTICE, false)]
    [InlineData(RacingState.COUNTDOWN, false)]
    public void Condition_is_lost_only_in_the_race_itself(RacingState state, bool wears)
    {
        var race = RaceFixture.Race();
        race.Context.FlowState = state;
        for (var s = 0; s < 200; s++)
        {
            race.StepOnce();
        }

        Assert.Equal(wears, race.RaceModel.MemoryAlignedRacingReliability[0].currentAmount < 1f);
    }

    [Fact]
    public void A_car_whose_tank_empties_is_broken_at_once_and_retired_once_slow_each_event_once()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var broken = new List<int>();
        var retired = new List<int>();
        race.Context.Events.AddListener<OnCarBroken>(e => broken.Add(e.indexCar));
        race.Context.Events.AddListener<OnCarRetired>(e => retired.Add(e.indexCar));
        for (var s = 0; s < 400; s++)
        {
            race.StepOnce();
        }

        // A trace of fuel is left so that the race's own burn empties the tank, with the car
        // already at speed.
        model.MemoryAlignedRacingGas[3].currentCapacity = 0.0001f;
        for (var s = 0; s < 10; s++)
        {
            race.StepOnce();
        }

        Assert.Equal([3], broken);
        Assert.Empty(retired);
        // Shows that retirement is still pending because the car is rolling, not because the
        // breakdown went unnoticed.
        Assert.True(model.MemoryAlignedCars[3].velocity.Magnitude > 1f);

        for (var s = 0; s < 1500; s++)
        {
            race.StepOnce();
        }

        // The lists gain an entry per event, so one raised again on a later step would show up as
        // a duplicate.
        Assert.Equal([3], broken);
        Assert.Equal([3], retired);
        Assert.True(model.MemoryAlignedCars[3].retired);
        // The first car to retire takes the last place, which equals the number of cars.
        Assert.Equal(RaceFixtureExtensions.CarCount, race.Drivers.m_finalPositionsByIndex[3]);
    }
}
