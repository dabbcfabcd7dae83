using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Garage;

// The table is the game's one copy: these cases run with the other backend tests, one at a time.
[Collection(BackendCollection.Name)]
public sealed class CarCategoryUnlockLevelsTests
{
    [Theory]
    // table sent, category asked, level read
    [InlineData(new[] { 1, 3, 6, 10 }, 2, 6)]
    [InlineData(new[] { 1, 3, 6, 10 }, 4, 1)] // a category the table lacks opens at once
    [InlineData(new[] { 2, 3, 6, 10 }, 2, 1)] // not starting at 1: refused
    [InlineData(new[] { 1, 6, 3, 10 }, 1, 1)] // not rising: refused
    [InlineData(new int[0], 0, 1)]
    public void Only_a_table_rising_from_one_is_taken(int[] table, int category, int expected)
    {
        try
        {
            CarCategoryUnlockLevels.Load(table);

            Assert.Equal(expected, CarCategoryUnlockLevels.For(category));
        }
        finally
        {
            CarCategoryUnlockLevels.Load([1, 3, 6, 10]);
        }
    }
}
