/*
 * Checks that SpeedSector maps a distance to a sector index, and that its search by halves agrees
 * with the plain walk in order wherever the starts ascend.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Circuits;

public class SpeedSectorTests
{
    /// <summary>
    /// A sector begins just after its start: 100 is still sector 0, 100.01 is sector 1. Distances
    /// outside the starts fall to the first or last sector.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(100f, 0)]
    [InlineData(100.01f, 1)]
    [InlineData(250f, 1)]
    [InlineData(250.5f, 2)]
    [InlineData(99999f, 2)]
    public void A_distance_on_a_boundary_belongs_to_the_sector_before_it(float distance, int sector)
    {
        var set = new SpeedSector { position = [0f, 100f, 250f], maxVelocity = [80f, 30f, 70f] };

        Assert.Equal(sector, set.GetSector(distance));
    }

    /// <summary>
    /// Repeated starts still count as ascending; a NaN does not.
    /// </summary>
    public static TheoryData<float[], bool> Starts() => new()
    {
        { [], true },
        { [0f], true },
        { [0f, 100f, 250f], true },
        { [0f, 100f, 100f, 100f, 250f, 250f], true },
        { [-50f, 0f, 637.7379f, 658.8202f, 5038.4243f], true },
        { [0f, 250f, 100f], false },
        { [0f, float.NaN, 250f], false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_search_by_halves_finds_the_sector_the_walk_finds(float[] starts, bool ascending)
    {
        var set = new SpeedSector { position = starts, maxVelocity = new float[starts.Length] };

        Assert.Equal(ascending, set.StartsAscend());
        if (!ascending)
        {
            return;
        }

        // The neighbouring floats on both sides of a start catch a wrong comparison at the
        // boundary.
        var probes = starts.SelectMany(p => new[] { p, MathF.BitDecrement(p), MathF.BitIncrement(p) })
            .Concat([-1000f, 0f, 1f, 99999f, float.NaN, float.NegativeInfinity, float.PositiveInfinity]);
        foreach (var d in probes)
        {
            Assert.True(set.GetSector(d) == set.GetSectorInOrder(d), $"distance {d}");
        }
    }
}
