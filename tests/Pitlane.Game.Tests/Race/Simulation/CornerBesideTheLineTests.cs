using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>A car beside the line in a corner is held to the speed of its own radius.</summary>
public class CornerBesideTheLineTests
{
    /// <summary>Where car 0 held at a lateral offset is along its lap, every step of the first <paramref name="seconds"/>.</summary>
    private static (List<float> Run, float Lap) DistanceRun(float offset, float seconds)
    {
        var race = RaceFixture.Race(laps: 3, circuit: RaceFixture.Shipped(3), options: new SimOptions { NoOffset = true, NoDetection = true });
        var ai = race.Drivers;
        var length = race.RaceModel.RacingTrackService!.Length[1];
        var run = new List<float>();
        for (var k = 0; k < (int)(seconds / HeadlessRace.Step); k++)
        {
            ai.baseOffset[0] = offset;
            race.StepOnce();
            run.Add(ai.m_carProgressDistance[0]);
        }

        return (run, length);
    }

    [Fact]
    public void The_same_car_on_either_side_of_the_line_keeps_level_through_a_lap_of_corners()
    {
        // The Hungaroring turns both ways: on one side the car is inside in one corner and outside in the next.
        // At the line's limit on any radius, the inside car gained about its offset times each corner's angle.
        var (left, lap) = DistanceRun(4f, 150f);
        var (right, _) = DistanceRun(-4f, 150f);
        var widest = 0f;
        for (var k = 0; k < left.Count; k++)
        {
            // One car may have crossed the lap line a step before the other.
            var apart = MathF.Abs(left[k] - right[k]);
            widest = MathF.Max(widest, MathF.Min(apart, lap - apart));
        }

        Assert.True(widest < 10f, $"4 m either side of the line, the car's distances run drifted up to {widest:0.0} m apart");
    }

    [Theory]
    [InlineData(OvalCircuit.Straight + (MathF.PI * OvalCircuit.Radius * 0.5f))]
    [InlineData((2f * OvalCircuit.Straight) + (MathF.PI * OvalCircuit.Radius * 1.5f))]
    public void The_line_curves_by_one_over_its_radius_toward_the_side_a_positive_offset_takes_inside(float distance)
    {
        var race = RaceFixture.Race(laps: 3);
        var track = race.RaceModel.RacingTrackService!;
        var index = track.GetProgressPointIndex(1, distance);
        var curvature = track.Curvature(1, index);
        var p = track.GetProgressPointAt(1, index);
        var norm = MathF.Sqrt((p.direction.x * p.direction.x) + (p.direction.z * p.direction.z));

        // A positive offset moves a car by (-dz, dx) in world X and Z; the oval's pit lane runs on its inside.
        float ToPit(float offset)
        {
            var x = p.position.x - (p.direction.z / norm * offset);
            var z = p.position.z + (p.direction.x / norm * offset);
            var pit = track.FindClosestPointIndex(new SimVector2(x, z), 2);
            var dx = track.PointX(2, pit) - x;
            var dz = track.PointY(2, pit) - z;
            return MathF.Sqrt((dx * dx) + (dz * dz));
        }

        Assert.InRange(MathF.Abs(curvature), 0.0095f, 0.0105f);
        Assert.Equal(ToPit(5f) < ToPit(-5f), curvature > 0f);
        Assert.Equal(0f, track.Curvature(1, track.GetProgressPointIndex(1, OvalCircuit.Straight * 0.5f)), 4);
    }
}
