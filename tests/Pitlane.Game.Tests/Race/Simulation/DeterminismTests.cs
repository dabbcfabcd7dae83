namespace Pitlane.Game.Tests.Race.Simulation;

public class DeterminismTests
{
    [Fact]
    public void The_same_seed_gives_the_same_state_hash_at_every_checkpoint()
    {
        var a = RaceFixture.Race(seed: 42);
        var b = RaceFixture.Race(seed: 42);
        for (var checkpoint = 0; checkpoint < 6; checkpoint++)
        {
            for (var s = 0; s < 500; s++)
            {
                a.StepOnce();
                b.StepOnce();
            }

            Assert.Equal(a.StateHash(), b.StateHash());
        }
    }

    [Fact]
    public void A_different_seed_gives_a_different_race()
    {
        var a = RaceFixture.Race(seed: 42);
        var b = RaceFixture.Race(seed: 43);
        for (var s = 0; s < 1000; s++)
        {
            a.StepOnce();
            b.StepOnce();
        }

        Assert.NotEqual(a.StateHash(), b.StateHash());
    }

    [Fact]
    public void A_whole_race_ends_with_the_same_hash_twice()
    {
        var a = RaceFixture.Race(laps: 2, seed: 5);
        var b = RaceFixture.Race(laps: 2, seed: 5);

        Assert.True(a.RunToEnd(600f));
        Assert.True(b.RunToEnd(600f));
        Assert.Equal(a.Steps, b.Steps);
        Assert.Equal(a.StateHash(), b.StateHash());
    }
}
