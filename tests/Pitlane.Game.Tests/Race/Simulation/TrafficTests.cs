/*
 * Tests how cars react to their neighbours, on a race whose agents are off and whose cars are
 * placed by hand. ComputeCollisions fills the front, left and right triggers and their indices
 * from the cars' boxes; UpdateTriggersAndOffset then reads them to cap the throttle, set the
 * collision brake and move the sideways offset. Tests of the second stage either run the first one
 * before it or write the triggers themselves. The last two tests cover gap timing and the
 * push-to-pass events.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Following, holding back, overtaking moves, clearance and gap timing, on hand-placed cars.</summary>
public sealed class TrafficTests
{
    /// <summary>
    /// Seconds in one step; the tests also use it to turn step counts into time.
    /// </summary>
    private const float Delta = 0.02f;

    /// <summary>A race with the agents off and every car but 0, 1 and 2 parked far away; car 0 runs on the line heading sim +x.</summary>
    private static HeadlessRace Scene(float speed0 = 50f, float gapAhead = 6f, float speed1 = 40f)
    {
        var race = RaceFixture.Race(agents: false);
        var cars = race.RaceModel.MemoryAlignedCars;
        for (var i = 0; i < race.RaceModel.CarCount; i++)
        {
            // Car 2 is parked here as well until a test moves it. At 50 m apart, no parked car
            // reaches the box of another.
            cars[i].position = new SimVector2(5000f + (50f * i), 5000f);
            cars[i].angle = 0f;
            cars[i].velocity = SimVector2.Zero;
        }

        cars[0].position = new SimVector2(0f, 0f);
        cars[0].velocity = new SimVector2(speed0, 0f);
        cars[1].position = new SimVector2(gapAhead, 0f);
        cars[1].velocity = new SimVector2(speed1, 0f);
        return race;
    }

    [Fact]
    public void The_hold_back_throttle_is_the_force_difference_of_the_two_cars()
    {
        var a = new RacingCar { velocity = new SimVector2(50f, 0f), angle = 0f, boost = 1f };
        // Car b is the one ahead: its throttle of 30 is what the result is measured from, and each
        // car's drag is divided by its own boost.
        var b = new RacingCar { velocity = new SimVector2(40f, 0f), angle = 0f, boost = 1.25f, throttle = 30f };
        var sa = new CarVO { AeroDrag = 1f };
        var sb = new CarVO { AeroDrag = 2f };

        // ((50 − 40) × 1000 − 2 × 1600 / 1.25 + 1 × 2500 / 1) / 100 − 30 = (10000 − 2560 + 2500) / 100 − 30
        Assert.Equal(69.4f, AICars.GetCorrectThrottle(a, sa, b, sb), 3);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void A_faster_car_six_metres_behind_is_capped_and_brakes_with_the_right_figure(float brakeAhead, bool withTheirs)
    {
        var race = Scene();
        var ai = race.Drivers;
        var model = race.RaceModel;
        // Any braking by the car ahead switches the collision brake from car 0's own Braking
        // figure to that of car 1.
        model.MemoryAlignedCars[1].brake = brakeAhead;
        ai.ComputeCollisions();
        Assert.True(ai.m_frontTrigger[0]);
        Assert.Equal(1, ai.m_frontTriggerIndex[0]);

        // Asked for far above need, so that a cap shows; the call lowers it through the reference.
        var accel = 1000f;
        ai.UpdateTriggersAndOffset(0, Delta, ref accel);

        var cap = AICars.GetCorrectThrottle(model.MemoryAlignedCars[0], model.MemoryAlignedCarStats[0], model.MemoryAlignedCars[1], model.MemoryAlignedCarStats[1]);
        Assert.Equal(Math.Min(1000f, cap), accel);
        Assert.Equal(withTheirs ? model.MemoryAlignedCarStats[1].Braking : model.MemoryAlignedCarStats[0].Braking, ai.collisionBrake[0]);
    }

    [Fact]
    public void A_faster_car_ten_metres_behind_a_braking_car_takes_its_brake_when_higher()
    {
        var race = Scene(speed0: 0f, gapAhead: 10f, speed1: 0f);
        var ai = race.Drivers;
        var cars = race.RaceModel.MemoryAlignedCars;
        var top = race.RaceModel.MemoryAlignedCarStats[0].TopSpeed;
        // At top speed the box ahead is at its longest, which brings a car 10 m on within reach.
        cars[0].velocity = new SimVector2(top, 0f);
        cars[1].velocity = new SimVector2(top / 2f, 0f);
        cars[1].brake = 300f;
        ai.ComputeCollisions();
        Assert.True(ai.m_frontTrigger[0]);

        var accel = 1000f;
        ai.UpdateTriggersAndOffset(0, Delta, ref accel);

        // At this distance the throttle is left alone, and the brake is car 1's actual 300 instead
        // of a Braking figure as at six metres.
        Assert.Equal(1000f, accel);
        Assert.Equal(300f, ai.collisionBrake[0]);
    }

    /// <summary>
    /// The target is 3 m beside the car ahead, on the negative side first: 1 - 3 = -2. With a car
    /// on that side the move goes the other way, to 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(1f, false, -2f)]
    [InlineData(1f, true, 4f)]
    [InlineData(3f, false, float.NaN)]
    public void A_car_wanting_to_pass_moves_beside_the_car_ahead_where_there_is_room(float offsetAhead, bool carOnNegativeSide, float expected)
    {
        var race = Scene();
        var ai = race.Drivers;
        // No delay, so the first step already moves, and limits that start wider than either
        // target.
        ai.m_offsetDelayTime[0] = 0f;
        ai.m_clampMin[0] = -10f;
        ai.m_clampMax[0] = 10f;
        var moves = new List<float>();
        for (var s = 0; s < 40; s++)
        {
            ai.offset[0] = s == 0 ? 0f : ai.offset[0];
            ai.offset[1] = offsetAhead;
            // Written anew in each step in place of ComputeCollisions, so the neighbours stay the
            // same while the offset changes.
            ai.m_frontTrigger[0] = true;
            ai.m_frontTriggerIndex[0] = 1;
            ai.m_rightTrigger[0] = carOnNegativeSide;
            ai.m_rightTriggerIndex[0] = carOnNegativeSide ? 2 : -1;
            ai.m_leftTrigger[0] = false;
            var accel = 1000f;
            ai.UpdateTriggersAndOffset(0, Delta, ref accel);
            moves.Add(ai.offset[0]);
        }

        // 20 m/s sideways: 0.4 m a step, never past 3 m beside the car ahead. A car ahead 3 m or
        // more off the line leaves no room on the first-choice side: the move goes the other way.
        if (float.IsNaN(expected))
        {
            // Only the direction and size of the first step are checked in this case.
            Assert.Equal(0.4f, moves[0], 4);
            return;
        }

        Assert.Equal(expected > 0f ? 0.4f : -0.4f, moves[0], 4);
        // At 0.4 m a step the targets take 5 and 10 steps, so after 40 the offset must have
        // settled there.
        Assert.Equal(expected, moves[^1], 4);
        Assert.True(ai.m_wantToOvertake[0]);
    }

    [Fact]
    public void A_car_alongside_on_the_negative_side_raises_the_lower_limit_smoothly()
    {
        var race = Scene();
        var ai = race.Drivers;
        ai.offset[2] = -2f;
        var limits = new List<float>();
        for (var s = 0; s < 30; s++)
        {
            ai.m_frontTrigger[0] = false;
            ai.m_rightTrigger[0] = true;
            ai.m_rightTriggerIndex[0] = 2;
            var accel = 1000f;
            ai.UpdateTriggersAndOffset(0, Delta, ref accel);
            limits.Add(ai.m_clampMin[0]);
        }

        // The limit goes from -5 to 2, a way of 7, along a smooth step. The first step is at 0.3,
        // where 3 × 0.09 - 2 × 0.027 = 0.216, so the limit is -5 + 1.512 = -3.488.
        Assert.Equal(-5f + (7f * ((3f * 0.09f) - (2f * 0.027f))), limits[0], 4);
        // Pairs each limit with the next one: it may pause but never fall back.
        Assert.True(limits.Zip(limits.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(2f, limits[^1], 1);
    }

    /// <summary>
    /// Also with the whole scene turned a quarter, the parked cars strung along sim y: the field
    /// then spreads along y, and the boxes look along that axis.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_boxes_find_cars_ahead_and_alongside_but_never_a_retired_car(bool turned, bool inLanes)
    {
        var race = Scene();
        var ai = race.Drivers;
        // Where the hardware does not speed up lanes, the lane cases run the ordinary sweep again.
        ai.InLanes = inLanes && SimLanes.Accelerated;
        var cars = race.RaceModel.MemoryAlignedCars;
        // Turns a place given as ahead and aside by a quarter and shifts it: ahead becomes +y, so
        // (8, 0) lands on (300, 1008) and (0, 3.5) on (296.5, 1000).
        SimVector2 At(float x, float y) => turned ? new SimVector2(300f - y, 1000f + x) : new SimVector2(x, y);
        if (turned)
        {
            for (var i = 3; i < race.RaceModel.CarCount; i++)
            {
                cars[i].position = new SimVector2(i, 5000f + (50f * i));
            }

            cars[0].position = At(0f, 0f);
            cars[0].angle = CollisionBox.DefaultInitialAngle;
            cars[1].angle = CollisionBox.DefaultInitialAngle;
            cars[2].angle = CollisionBox.DefaultInitialAngle;
            // Turned exactly, the side boxes' inner edges meet the body of a car right ahead, and touching counts:
            // 8 m ahead it is clear of them and still in the zone ahead.
            cars[1].position = At(8f, 0f);
        }

        // Heading sim +x, the negative-offset side is sim +y (world X), the positive side sim −y.
        cars[2].position = At(0f, 3.5f);
        ai.ComputeCollisions();
        Assert.True(ai.m_frontTrigger[0]);
        Assert.Equal(1, ai.m_frontTriggerIndex[0]);
        Assert.True(ai.m_rightTrigger[0]);
        Assert.Equal(2, ai.m_rightTriggerIndex[0]);
        Assert.False(ai.m_leftTrigger[0]);

        cars[2].position = At(0f, -3.5f);
        cars[1].retired = true;
        ai.ComputeCollisions();
        Assert.True(ai.m_leftTrigger[0]);
        Assert.False(ai.m_rightTrigger[0]);
        Assert.False(ai.m_frontTrigger[0]);
        // The index still names the retired car and only the flag is off, so the index alone does
        // not tell that a car is there.
        Assert.Equal(1, ai.m_frontTriggerIndex[0]);
    }

    /// <summary>
    /// A field packed, strung along either axis or spread thin, headings and speeds at random, the
    /// order shuffled and one car retired: after the field moves on and turns, every box of every
    /// car finds what testing it against every other car's body finds, the car last in the running
    /// order among those it overlaps (boxes built afresh from the cars, not the race's own); the
    /// same with every car's circles tested in lanes at once as along the sweep.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, 10f, false)]
    [InlineData(2, 10f, 60f, false)]
    [InlineData(3, 8f, 8f, false)]
    [InlineData(4, 200f, 200f, false)]
    [InlineData(1, 30f, 10f, true)]
    [InlineData(2, 10f, 60f, true)]
    [InlineData(3, 8f, 8f, true)]
    [InlineData(4, 200f, 200f, true)]
    [InlineData(5, 4f, 4f, true)]
    public void The_boxes_find_what_testing_every_car_finds(int seed, float width, float depth, bool inLanes)
    {
        var race = Scene();
        var ai = race.Drivers;
        ai.InLanes = inLanes && SimLanes.Accelerated;
        var model = race.RaceModel;
        var cars = model.MemoryAlignedCars;
        var n = model.CarCount;
        var random = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            cars[i].position = new SimVector2(1000f + (width * random.NextSingle()), -300f + (depth * random.NextSingle()));
            cars[i].angle = 6.2831855f * random.NextSingle();
            cars[i].velocity = new SimVector2(80f * random.NextSingle(), 0f);
        }

        random.Shuffle(ai.m_aiPosition.AsSpan(0, n));
        // Gives the boxes their first places, so the second call below has to move them rather
        // than start afresh.
        ai.ComputeCollisions();

        // A retired car keeps its boxes where they last moved, and is not moved here.
        cars[n / 2].retired = true;
        for (var i = 0; i < n; i++)
        {
            if (!cars[i].retired)
            {
                cars[i].position += new SimVector2(2f * random.NextSingle(), 2f * random.NextSingle());
                cars[i].angle += 0.2f * random.NextSingle();
            }
        }

        ai.ComputeCollisions();

        var found = 0;
        for (var i = 0; i < n; i++)
        {
            if (cars[i].retired)
            {
                continue;
            }

            var top = model.MemoryAlignedCarStats[i].TopSpeed;
            // The reach ahead grows from 4 at rest to 8 at top speed; the check for zero keeps a
            // car without a top speed from dividing by it.
            var ahead = SimMath.Lerp(4f, 8f, top == 0f ? 0f : cars[i].velocity.Magnitude / top);
            // In the order front, left, right, which the arrays of indices and triggers below must
            // follow.
            var expected = new[]
            {
                LastOverlapped(Box(cars[i], new SimVector2(0f, 4f), new SimVector2(1f, 4f), ahead), i),
                LastOverlapped(Box(cars[i], new SimVector2(3.5f, 0f), new SimVector2(1.5f, 3f), 0f), i),
                LastOverlapped(Box(cars[i], new SimVector2(-3.5f, 0f), new SimVector2(1.5f, 3f), 0f), i),
            };
            var indices = new[] { ai.m_frontTriggerIndex[i], ai.m_leftTriggerIndex[i], ai.m_rightTriggerIndex[i] };
            var triggers = new[] { ai.m_frontTrigger[i], ai.m_leftTrigger[i], ai.m_rightTrigger[i] };
            Assert.Equal(expected, indices);
            // A retired car can still be the last one found. The trigger is then off, even if the
            // box also overlaps a car that is running.
            Assert.Equal(expected.Select(c => c >= 0 && !cars[c].retired), triggers);
            found += expected.Count(c => c >= 0);
        }

        // Guards against a pass in which nothing met: fields under 1000 square metres must give
        // more than one hit per car on average. The 200 by 200 field is too thin for that.
        if (width * depth < 1000f)
        {
            Assert.True(found > n, $"only {found} boxes found a car");
        }

        int LastOverlapped(CollisionBox box, int owner)
        {
            var best = -1;
            for (var p = 0; p < n; p++)
            {
                var c = ai.m_aiPosition[p];
                if (c != owner && box.Collide(Box(cars[c], SimVector2.Zero, new SimVector2(2f, 4f), 0f)))
                {
                    // Each later match overwrites the one before, so the car furthest down the
                    // running order is kept.
                    best = c;
                }
            }

            return best;
        }

        static CollisionBox Box(RacingCar car, SimVector2 offset, SimVector2 halfSize, float length)
        {
            var box = new CollisionBox(car.position, offset, car.angle, halfSize);
            box.UpdateCollider(car.position, car.angle, length);
            return box;
        }
    }

    [Fact]
    public void A_gap_is_the_time_behind_the_leader_at_the_same_gap_sector()
    {
        var race = Scene();
        var ai = race.Drivers;
        var seen = new List<OnReachedCarGapSector>();
        race.Context.Events.AddListener<OnReachedCarGapSector>(seen.Add);
        for (var p = 0; p < ai.m_aiPosition.Length; p++)
        {
            // Makes each car's number its place, so car 0 leads and car 5 is in place 5.
            ai.m_aiPosition[p] = p;
        }

        ai.m_carGapTimers[0] = 40f;
        // The leader goes first, as its time at sector 3 is what car 5 is measured against: 41.5 -
        // 40 = 1.5.
        ai.ReachedGapSector(0, 3);
        ai.m_carGapTimers[5] = 41.5f;
        // An old gap unlike the new one, to show that the event reports it before it is
        // overwritten.
        race.RaceModel.MemoryAlignedCarGaps[5] = 0.7f;
        ai.ReachedGapSector(5, 3);

        Assert.Equal(1.5f, race.RaceModel.MemoryAlignedCarGaps[5], 4);
        var e = seen[^1];
        Assert.Equal((5, 5, 3), (e.indexCar, e.position, e.indexSector));
        Assert.Equal(1.5f, e.carGap, 4);
        Assert.Equal(0.7f, e.previousCarGap);
        Assert.Equal(41.5f, e.carGapTimer);
    }

    [Theory]
    [InlineData(68, true)]
    [InlineData(7, false)]
    public void Push_to_pass_closes_after_a_second_of_boost_and_reopens_when_it_ends(int tutoState, bool tracked)
    {
        var race = RaceFixture.Race(agents: false);
        ((RaceProfile)race.RaceModel.Profile).TutoStateValue = tutoState;
        var events = new List<(int Step, bool Value)>();
        // Declared outside the loops because the listener captures it, and so stamps each event
        // with the step being run.
        var step = 0;
        race.Context.Events.AddListener<OnBoostPossible>(e =>
        {
            if (e.indexCar == 3)
            {
                events.Add((step, e.value));
            }
        });

        // Steps 0 to 4 pass before the push, so the boost counts from step 5, the 5 taken off in
        // the checks below.
        for (step = 0; step < 5; step++)
        {
            race.StepOnce();
        }

        race.RaceModel.RacingBoost[3]!.Push();
        var duration = race.RaceModel.RacingBoost[3]!.m_boostTime;
        // Runs on for 15 steps after the boost is due to end, to leave time for the reopening
        // event.
        for (; step < 10 + (int)(duration / Delta) + 10; step++)
        {
            race.StepOnce();
        }

        if (!tracked)
        {
            Assert.Empty(events);
            return;
        }

        Assert.Equal(3, events.Count);
        Assert.Equal((0, true), events[0]);
        Assert.False(events[1].Value);
        // One second is 50 steps of 0.02 s, so the closing event must come between steps 55 and
        // 60.
        Assert.InRange((events[1].Step - 5) * Delta, 1f, 1.1f);
        Assert.True(events[2].Value);
        Assert.InRange((events[2].Step - 5) * Delta, duration, duration + 0.1f);
    }
}
