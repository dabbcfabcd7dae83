namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The running order: finishers in their finishing places, then the others by distance, the higher car index first on a tie.</summary>
public sealed class RunningOrderTests
{
    public static TheoryData<float[], int[], int[]> Orders() => new()
    {
        // Distances of cars 0..5; finishers in finishing order; the expected running order.
        { [10f, 50f, 30f, 20f, 60f, 40f], [], [4, 1, 5, 2, 3, 0] },
        { [10f, 10f, 10f, 20f, 20f, 5f], [], [4, 3, 2, 1, 0, 5] },
        { [0f, 0f, 0f, 0f, 0f, 0f], [], [5, 4, 3, 2, 1, 0] },
        { [100f, 50f, 30f, 20f, 60f, 40f], [1, 3], [1, 3, 0, 4, 5, 2] },
        { [-5f, -1f, 30f, 30f, 1e9f, float.MaxValue], [5], [5, 4, 3, 2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_running_order_follows_the_finishers_then_the_distances(float[] distances, int[] finishers, int[] expected)
    {
        var race = RaceFixture.Race(agents: false);
        var ai = race.Drivers;
        var n = ai.m_aiPosition.Length;
        var all = new float[n];
        Array.Fill(all, -1000f);
        distances.CopyTo(all, 0);
        for (var place = 0; place < finishers.Length; place++)
        {
            ai.m_finish[finishers[place]] = true;
            ai.m_finalPositions[place] = finishers[place];
        }

        ai.minIndex = finishers.Length;
        // Twice: the second time starts from the order the first left.
        ai.SetAIPositions(all);
        ai.SetAIPositions(all);

        Assert.Equal(expected, ai.m_aiPosition[..distances.Length]);
        Assert.Equal(Enumerable.Range(distances.Length, n - distances.Length).Reverse(), ai.m_aiPosition[distances.Length..]);
    }

    [Fact]
    public void A_distance_that_is_not_a_number_still_leaves_every_car_one_place()
    {
        var race = RaceFixture.Race(agents: false);
        var ai = race.Drivers;
        var all = Enumerable.Range(0, ai.m_aiPosition.Length).Select(c => c * 10f).ToArray();
        all[3] = float.NaN;

        ai.SetAIPositions(all);

        Assert.Equal(Enumerable.Range(0, all.Length), ai.m_aiPosition.Order());
    }
}
