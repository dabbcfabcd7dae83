using System.Runtime.Intrinsics;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>
/// Eight cars at once in lanes give every car the bits it gets alone: the lane arctangent and
/// small maths against the single-car forms over the awkward values (zeros of both signs,
/// infinities, not-a-number, the smallest and largest floats, every reduction interval's edges),
/// and whole races run both ways.
/// </summary>
public class SimLanesTests
{
    private static readonly float[] Awkward =
    [
        0f, -0f, 1f, -1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, -float.NaN,
        float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 1.17549435E-38f, -1.17549435E-38f,
        0.4375f, 0.43749997f, 0.6875f, 0.68749994f, 1.1875f, 1.18749988f, 2.4375f, 2.43749976f,
        1.8626451E-09f, 1.8626450E-09f, 33554432f, 33554428f, 1E-20f, 1E+20f, 3.5f, -12.25f, 0.001f, 250f,
    ];

    [Fact]
    public void The_lane_arctangent_gives_every_pair_of_awkward_values_the_single_value_bits()
    {
        var ys = new List<float>();
        var xs = new List<float>();
        foreach (var y in Awkward)
        {
            foreach (var x in Awkward)
            {
                ys.Add(y);
                xs.Add(x);
            }
        }

        AssertLanesMatch(ys, xs);
    }

    [Fact]
    public void The_lane_arctangent_gives_many_pairs_the_single_value_bits()
    {
        // Raw bit patterns (every exponent and sign, infinities and not-a-number now and then) and the sizes a car's
        // slip and steering see, mixed within each group of eight.
        var state = 0x9E3779B97F4A7C15UL;
        var ys = new List<float>();
        var xs = new List<float>();
        for (var i = 0; i < 200_000; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            var a = (uint)state;
            var b = (uint)(state >> 32);
            if ((i % 3) == 0)
            {
                ys.Add(BitConverter.Int32BitsToSingle((int)a));
                xs.Add(BitConverter.Int32BitsToSingle((int)b));
            }
            else
            {
                ys.Add(((a >> 8) / 16777216f * 200f) - 100f);
                xs.Add(((b >> 8) / 16777216f * 120f) - 20f);
            }
        }

        AssertLanesMatch(ys, xs);
    }

    [Fact]
    public void The_lane_small_maths_follows_the_single_value_rules_for_zeros_and_not_a_number()
    {
        foreach (var a in Awkward)
        {
            foreach (var b in Awkward)
            {
                var va = Vector256.Create(a);
                var vb = Vector256.Create(b);
                Assert.Equal(Bits(SimMath.Min(a, b)), Bits(SimLanes.Min(va, vb)[3]));
                Assert.Equal(Bits(SimMath.Max(a, b)), Bits(SimLanes.Max(va, vb)[5]));
            }

            var v = Vector256.Create(a);
            Assert.Equal(Bits(SimMath.Abs(a)), Bits(SimLanes.Abs(v)[0]));
            Assert.Equal(Bits(SimMath.Clamp01(a)), Bits(SimLanes.Clamp01(v)[7]));
            Assert.Equal(Bits(-a), Bits(SimLanes.Negate(v)[1]));
        }
    }

    // A full grid (a block of eight and one of six), eleven (eight in lanes, three car by car),
    // five (one block, three lanes idle) and two (too few for lanes).
    public static TheoryData<int, bool, int> Races => new()
    {
        { 0, false, 14 },
        { 2, true, 14 },
        { 4, true, 11 },
        { 0, true, 5 },
        { 2, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_race_in_lanes_runs_step_for_step_as_car_by_car(int shipped, bool teamStops, int cars)
    {
        if (!SimLanes.Accelerated)
        {
            return;
        }

        var lanes = Race(shipped, cars);
        var single = Race(shipped, cars);
        lanes.Simulator.RacingCarService.InLanes = true;
        single.Simulator.RacingCarService.InLanes = false;
        if (teamStops)
        {
            foreach (var race in new[] { lanes, single })
            {
                race.Drivers.OnSwitchPitStop(1, true);
                race.Drivers.OnSwitchPitStop(cars - 2, true);
            }
        }

        while (!lanes.RaceModel.RaceCompleted && lanes.Steps < 40000)
        {
            lanes.StepOnce();
            single.StepOnce();
            if (lanes.Steps % 250 == 0)
            {
                Assert.Equal(single.StateHash(), lanes.StateHash());
            }
        }

        Assert.True(lanes.RaceModel.RaceCompleted);
        Assert.Equal(single.Steps, lanes.Steps);
        Assert.Equal(single.StateHash(), lanes.StateHash());
    }

    private static HeadlessRace Race(int shipped, int cars)
    {
        var (tables, model) = RaceFixture.Data();
        var circuit = shipped == 0 ? OvalCircuit.Build(3) : RaceFixture.Shipped(shipped);
        return HeadlessRace.Create(circuit, tables, model, 3, 11, carCount: cars);
    }

    private static void AssertLanesMatch(List<float> ys, List<float> xs)
    {
        for (var first = 0; first + 8 <= ys.Count; first += 8)
        {
            var y = Vector256.Create(ys.GetRange(first, 8).ToArray());
            var x = Vector256.Create(xs.GetRange(first, 8).ToArray());
            var z = SimLanes.Atan2(y, x, 0xffu);
            for (var lane = 0; lane < 8; lane++)
            {
                var expected = SimMath.Atan2(ys[first + lane], xs[first + lane]);
                if (Bits(expected) != Bits(z[lane]))
                {
                    Assert.Fail($"atan2({ys[first + lane]:R}, {xs[first + lane]:R}): lane {Bits(z[lane]):x8}, alone {Bits(expected):x8}");
                }
            }
        }
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
