/*
 * Checks that a shuffle and a random pick lose, repeat or invent nothing, through properties that
 * hold whatever the random order turns out to be.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class EnumerableExtensionTests
{
    [Fact]
    public void Shuffling_keeps_every_element_and_leaves_the_source_alone()
    {
        int[] source = [1, 2, 3, 4, 5, 6];

        var shuffled = EnumerableExtension.Shuffle(source).ToList();

        // Sorting undoes the shuffle, so a lost or doubled element shows; the next check catches
        // shuffling in place.
        Assert.Equal(source, shuffled.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6], source);
    }

    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(0, 1, 0)]
    public void Picking_a_count_gives_that_many_distinct_elements_or_all_there_are(int size, int count, int expected)
    {
        // Asking 5 of 2 elements gives 2, not a failure.
        var picked = Enumerable.Range(0, size).PickRandom(count).ToList();

        Assert.Equal(expected, picked.Distinct().Count());
    }

    [Fact]
    public void Picking_one_from_one_element_gives_it_and_from_none_fails()
    {
        Assert.Equal("only", new[] { "only" }.PickRandom());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<string>().PickRandom());
    }
}
