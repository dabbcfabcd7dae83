/*
 * Drives RacingCarService directly on a race in which only car 0 is driving. OneCar builds that
 * race, the tests write car 0's state through a ref into the model's array, and the service's
 * passes read and update it. PhysicsStep runs the four passes of one step in order, while tests
 * that only look at forces call ComputePhysics alone and read LastPhysics, where y is the
 * longitudinal and x the lateral acceleration.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class CarPhysicsTests
{
    private const float Dt = 0.02f;

    private static (HeadlessRace Race, RacingCarService Cars) OneCar()
    {
        var race = RaceFixture.Race(options: new SimOptions { EnableFixedDegradation = true, FixedDegradation = 100f });
        var model = race.RaceModel;
        // Starts at 1 so that car 0 stays the only one driving.
        for (var i = 1; i < model.CarCount; i++)
        {
            model.MemoryAlignedCars[i].driving = false;
        }

        return (race, race.Simulator.RacingCarService);
    }

    private static void PhysicsStep(RacingCarService cars)
    {
        cars.ComputePhysics();
        cars.ComputeTireDegradation(0);
        cars.ComputeDriveModeAndBoost(Dt);
        cars.ApplyVelocities(Dt);
    }

    [Fact]
    public void A_car_at_rest_accelerates_in_its_first_step_and_moves_only_from_the_next()
    {
        var (race, cars) = OneCar();
        // The ref aliases the array element: writes reach the model, and later reads see what the
        // step did.
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        car.throttle = 500f;
        var start = car.position;

        PhysicsStep(cars);
        Assert.True(cars.LastPhysics.Acceleration.y > 0f);
        Assert.True(car.velocity.Magnitude > 0f);
        Assert.Equal(start, car.position);

        PhysicsStep(cars);
        Assert.NotEqual(start, car.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_car_not_moving_forward_keeps_its_position_and_heading(float longitudinal)
    {
        var (race, cars) = OneCar();
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        // Velocity is laid along the heading, so there is no sideways part and -5 is pure
        // reversing.
        car.velocity = new SimVector2(SimMath.Cos(car.angle) * longitudinal, SimMath.Sin(car.angle) * longitudinal);
        // With yaw and steering both set, a step that did integrate the heading would change the
        // angle.
        car.angularVelocity = 0.3f;
        car.steerAngle = 0.4f;
        var (position, angle) = (car.position, car.angle);

        PhysicsStep(cars);

        Assert.Equal(position, car.position);
        Assert.Equal(angle, car.angle);
        Assert.Equal(0.3f, car.angularVelocity);
    }

    [Fact]
    public void Speeds_and_position_steps_are_whole_hundredths()
    {
        var (race, cars) = OneCar();
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        car.throttle = 700f;
        for (var s = 0; s < 30; s++)
        {
            var before = car.position;
            PhysicsStep(cars);
            var step = car.position.y - before.y;
            // The difference of two float positions carries rounding error, hence the tolerance;
            // the stored speed below is compared exactly.
            Assert.Equal(SimMath.Round01(step), step, 0.0001f);
            Assert.Equal(SimMath.Round01(cars.VelocityMagnitude[0]), cars.VelocityMagnitude[0]);
        }

        // The throttle is high enough that 30 steps, 0.6 s, bring the car to its top speed, where
        // it is held exactly.
        Assert.Equal(race.RaceModel.CarMaxVelocity[0], cars.VelocityMagnitude[0]);
    }

    [Fact]
    public void Standing_still_there_is_no_lateral_force_nor_yaw_whatever_the_steering()
    {
        var (race, cars) = OneCar();
        race.RaceModel.MemoryAlignedCars[0].steerAngle = 0.5f;

        cars.ComputePhysics();

        Assert.Equal(0f, cars.AngularAcceleration[0]);
        Assert.Equal(0f, cars.LastPhysics.Acceleration.x);
    }

    [Fact]
    public void An_axle_never_pushes_harder_than_its_grip_allows()
    {
        var (race, cars) = OneCar();
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        car.velocity = new SimVector2(SimMath.Cos(car.angle) * 40f, SimMath.Sin(car.angle) * 40f);
        // About 80 degrees of steering at speed 40 pushes the front axle to its limit, so its
        // force must equal grip times weight; the rear is only bounded by it. Magnitudes are
        // compared because the force is signed.
        car.steerAngle = 1.4f;
        var stats = race.RaceModel.MemoryAlignedCarStats[0];

        cars.ComputePhysics();

        var (front, rear, weight, _) = cars.LastPhysics;
        Assert.Equal(stats.MaxGrip * weight, MathF.Abs(front), 0.5f);
        Assert.True(MathF.Abs(rear) <= stats.MaxGrip * weight);
    }

    [Fact]
    public void A_boost_lowers_the_longitudinal_drag_only()
    {
        var (race, cars) = OneCar();
        ref var car = ref race.RaceModel.MemoryAlignedCars[0];
        car.velocity = new SimVector2(SimMath.Cos(car.angle) * 50f, (SimMath.Sin(car.angle) * 50f) + 2f);
        // The service holds speed apart from the car's velocity, and no PhysicsStep has run here
        // to fill it.
        cars.VelocityMagnitude[0] = 50f;
        cars.ComputePhysics();
        var plain = cars.LastPhysics.Acceleration;

        // Only the boost factor changes between the two calls, and ApplyVelocities is not run, so
        // any difference in acceleration comes from the boost.
        car.boost = 1.3f;
        cars.ComputePhysics();
        var boosted = cars.LastPhysics.Acceleration;

        Assert.True(boosted.y > plain.y);
        Assert.Equal(plain.x, boosted.x);
    }
}
