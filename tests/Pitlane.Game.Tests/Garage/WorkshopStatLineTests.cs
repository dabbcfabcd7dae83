using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Tests.Garage;

public sealed class WorkshopStatLineTests
{
    // Cards list handling before reliability while the totals keep reliability third: a line must take
    // the total of the stat it names, whatever the card's order.
    [Theory]
    [InlineData("ACCELERATION", 10)]
    [InlineData("TOP_SPEED", 20)]
    [InlineData("HANDLING", 40)]
    [InlineData("Reliability", 30)]
    [InlineData("PIMAX", null)]
    [InlineData(null, null)]
    public void An_equipped_cars_line_shows_the_capped_total_of_the_stat_it_names(string? name, int? expected)
    {
        var figures = new CarFigures([10, 20, 30, 40], [0f, 0f, 0f, 0f], 200f);
        Assert.Equal(expected, figures.Of(name));
    }
}
