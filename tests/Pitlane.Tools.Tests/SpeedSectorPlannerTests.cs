/*
 * Builds a circuit with one tight corner between wider ones and checks the speed limits planned
 * for it.
 */
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

public class SpeedSectorPlannerTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(20f)]
    public void A_hairpin_is_planned_at_the_slowest_corner_speed_and_every_limit_above_the_floor(float radius)
    {
        var description = Fixtures.Description();
        // Four right turns of 90 degrees close the loop; the third has the radius under test and
        // the others are 60 or 80.
        description.Layout.Segments = ["S* 400", "R 90 80", "S* 300", "R 90 60", "S 600", "R 90 " + radius, "S 300", "R 90 80", "S 200"];

        var circuit = CircuitBuilder.Build(description).Circuit;

        var race = circuit.SpeedSectors.m_sectors[1].maxVelocity;
        // The expected speed is read from a default SpeedTuning, so retuning it does not break the
        // test.
        Assert.Equal(new SpeedTuning().Slowest, race.Min());
        Assert.All(circuit.SpeedSectors.m_sectors, s => Assert.All(s.maxVelocity, v => Assert.True(v > SpeedSectorPlanner.Floor, $"limit {v}")));
    }
}
