using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Player;

namespace Pitlane.Game.Tests.Garage;

public sealed class WorkshopStatLineTests
{
    // Cards list handling before reliability while the totals keep reliability third: a line must take
    // the total of the stat it names, whatever the card's order.
    [Theory]
    [InlineData("ACCELERATION", 10f)]
    [InlineData("TOP_SPEED", 20f)]
    [InlineData("HANDLING", 40f)]
    [InlineData("Reliability", 30f)]
    [InlineData("PIMAX", null)]
    [InlineData(null, null)]
    public void An_equipped_cars_line_shows_the_capped_total_of_the_stat_it_names(string? name, float? expected)
    {
        var totals = new CarInventory.CarStats(10.7f, 20.2f, 30.9f, 40.1f, 0f, 0f, 0f, 0f);
        Assert.Equal(expected, WorkshopUI.TotalOf(totals, name));
    }
}
