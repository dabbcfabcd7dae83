using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>A car's distance run follows its way along the line, wherever it drives across the track.</summary>
public class ProgressBesideTheLineTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-5f)]
    public void Two_cars_abreast_keep_the_same_distance_run_whatever_their_lateral_offsets(float offset)
    {
        var race = RaceFixture.Race(laps: 3);
        var ai = race.Drivers;
        var track = race.RaceModel.RacingTrackService!;
        var cars = race.RaceModel.MemoryAlignedCars;
        const float start = 100f;
        const float stepMetres = 1.4f; // 70 m/s at 50 steps a second
        ai.m_carProgressDistance[0] = start;
        ai.m_carProgressDistance[1] = start;
        var widest = 0f;
        for (var k = 1; k <= 200; k++)
        {
            var s = start + (k * stepMetres);
            var p = track.GetProgressPoint(1, s);
            var norm = MathF.Sqrt((p.direction.x * p.direction.x) + (p.direction.z * p.direction.z));
            // The sim frame stores (world Z, world X); the left of travel is (-dz, dx).
            cars[0].position = new SimVector2(p.position.z, p.position.x);
            cars[1].position = new SimVector2(p.position.z + (p.direction.x / norm * offset), p.position.x - (p.direction.z / norm * offset));
            ai.GetNextPosition();
            if (k > 20)
            {
                widest = MathF.Max(widest, MathF.Abs(ai.m_carProgressDistance[0] - ai.m_carProgressDistance[1]));
            }
        }

        // Half a step of catching up either way; the straight distance would count half the offset as progress.
        Assert.True(widest < 1f, $"distances apart by up to {widest} m at an offset of {offset} m");
    }
}
