/*
 * Guards the repeatability of a race: equal seeds and equal inputs must give equal state hashes.
 * Each test builds two races and compares their hashes, either at checkpoints while both are
 * stepped in turn or once both have finished.
 */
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
                // Stepping in turn also exposes shared state: two races drawing from one random
                // source would drift apart.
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

        // Without this, the equality tests could pass on a hash that ignored the race.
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

    [Fact]
    public void A_race_with_team_stops_and_weather_on_a_shipped_circuit_repeats_step_for_step()
    {
        var a = RaceFixture.Race(laps: 4, seed: 9, circuit: RaceFixture.Shipped(2));
        var b = RaceFixture.Race(laps: 4, seed: 9, circuit: RaceFixture.Shipped(2));
        foreach (var race in new[] { a, b })
        {
            // Both races get the same orders before their first step.
            race.Drivers.OnSwitchPitStop(4, true);
            race.Drivers.OnSwitchPitStop(5, true);
        }

        while (!a.RaceModel.RaceCompleted && a.Steps < 40000)
        {
            a.StepOnce();
            b.StepOnce();
            if (a.Steps % 1000 == 0)
            {
                Assert.Equal(a.StateHash(), b.StateHash());
            }
        }

        // The loop can also stop at its step cap, so completion is checked separately.
        Assert.True(a.RaceModel.RaceCompleted);
        // Two empty lists would be equal and prove nothing about stops.
        Assert.NotEmpty(a.PitStops);
        Assert.Equal(a.PitStops, b.PitStops);
        Assert.Equal(a.StateHash(), b.StateHash());
    }
}
