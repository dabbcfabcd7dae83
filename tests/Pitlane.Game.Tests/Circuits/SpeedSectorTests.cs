using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Circuits;

public class SpeedSectorTests
{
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
}
