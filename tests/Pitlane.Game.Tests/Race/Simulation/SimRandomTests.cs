/*
 * Checks that SimRandom is a repeatable generator: its sequence depends on the seed alone, its
 * state can be put back, and its ranges keep their bounds. Each test makes its own generator, so
 * no draw in one shifts the sequence of another.
 */
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class SimRandomTests
{
    [Fact]
    public void Equal_seeds_give_equal_sequences_and_a_reseed_starts_over()
    {
        var a = new SimRandom(17);
        var b = new SimRandom(3);
        var first = Enumerable.Range(0, 8).Select(_ => a.Value).ToArray();
        // Built with seed 3, so the sequences can match only if InitState replaces the whole
        // state.
        b.InitState(17);
        var second = Enumerable.Range(0, 8).Select(_ => b.Value).ToArray();

        Assert.Equal(first, second);
        a.InitState(18);
        Assert.NotEqual(first[0], a.Value);
    }

    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 3, 5)]
    public void An_integer_range_without_room_gives_its_minimum(int min, int max, int expected)
    {
        Assert.Equal(expected, new SimRandom(1).Range(min, max));
    }

    [Fact]
    public void Ranges_stay_within_their_bounds()
    {
        var random = new SimRandom(99);
        for (var i = 0; i < 10_000; i++)
        {
            // The integer maximum is exclusive: a range from 2 to 5 gives 2, 3 or 4.
            Assert.InRange(random.Range(2, 5), 2, 4);
            Assert.InRange(random.Range(10f, 70f), 10f, 70f);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void The_state_can_be_saved_and_restored()
    {
        var random = new SimRandom(5);
        // One draw first, so that the saved state is no longer the one the seed gave.
        random.NextUInt();
        var saved = random.State;
        var next = random.NextUInt();
        random.Restore(saved);

        Assert.Equal(next, random.NextUInt());
    }
}
