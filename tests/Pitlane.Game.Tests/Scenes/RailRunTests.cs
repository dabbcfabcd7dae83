/*
 * Feeds barrier segments to a RailRun one by one and checks which rails it lays. Add extends the
 * rail in progress or starts another, and Flush ends the one in progress, so Laid is read after a
 * Flush. The cases cover the reasons for a new rail: a joint out of line, the length limit, a gap,
 * a reversal and a corner.
 */
using System.Numerics;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Tests.Scenes;

/// <summary>Armco segments laid as long rails where they run straight on, and nowhere else.</summary>
public class RailRunTests
{
    private static Vector2 P(float x, float y) => new(x, y);

    // Segments of 11 m along x from the origin, the joint k moved sideways by the given amounts.
    private static (Vector2, Vector2)[] Straight(int count, params (int Joint, float Off)[] moved)
    {
        // A run of n segments has n + 1 joints. Neighbours share the same joint, so moving one
        // bends the line without opening a gap.
        var joints = Enumerable.Range(0, count + 1).Select(k => P(k * 11f, 0f)).ToArray();
        foreach (var (joint, off) in moved)
        {
            joints[joint] += P(0f, off);
        }
        return [.. Enumerable.Range(0, count).Select(k => (joints[k], joints[k + 1]))];
    }

    /// <summary>
    /// The tolerance for a joint lies between 1 mm and 5 mm. In the 5 mm case the segments next to
    /// the moved joint stay separate too. For the long straight, five segments make 55 m and a
    /// sixth would make 66 m, over the 60 m limit, so the second rail runs from 55 to 88.
    /// </summary>
    public static TheoryData<string, (Vector2, Vector2)[], (Vector2, Vector2)[]> Cases => new()
    {
        { "one segment is one rail", Straight(1), [(P(0, 0), P(11, 0))] },
        { "a straight is one rail", Straight(5), [(P(0, 0), P(55, 0))] },
        { "a joint 1 mm off still lies on the rail", Straight(3, (2, 0.001f)), [(P(0, 0), P(33, 0))] },
        { "a joint 5 mm off is kept where it is: no rail lies over it", Straight(4, (2, 0.005f)), [(P(0, 0), P(11, 0)), (P(11, 0), P(22, 0.005f)), (P(22, 0.005f), P(33, 0)), (P(33, 0), P(44, 0))] },
        { "a long straight in rails of at most 60 m", Straight(8), [(P(0, 0), P(55, 0)), (P(55, 0), P(88, 0))] },
        { "a gap between segments starts a new rail", [(P(0, 0), P(11, 0)), (P(12, 0), P(23, 0))], [(P(0, 0), P(11, 0)), (P(12, 0), P(23, 0))] },
        { "a segment turning back starts a new rail", [(P(0, 0), P(11, 0)), (P(11, 0), P(5, 0))], [(P(0, 0), P(11, 0)), (P(11, 0), P(5, 0))] },
        { "a corner of segments stays segments", [(P(0, 0), P(11, 0)), (P(11, 0), P(21, 4)), (P(21, 4), P(29, 11))], [(P(0, 0), P(11, 0)), (P(11, 0), P(21, 4)), (P(21, 4), P(29, 11))] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Segments_that_run_straight_on_are_laid_as_one_rail(string what, (Vector2, Vector2)[] segments, (Vector2, Vector2)[] rails)
    {
        var run = new CircuitScenery.RailRun();
        foreach (var (a, b) in segments)
        {
            run.Add(a, b);
        }
        // The last rail has no later segment to end it, so it is closed here before the count is
        // checked.
        run.Flush();

        Assert.Equal(rails.Length, run.Laid.Count);
        for (var k = 0; k < rails.Length; k++)
        {
            // The allowance of 0.1 mm is for float rounding and is well below the joint offsets in
            // the cases.
            Assert.True(Vector2.Distance(rails[k].Item1, run.Laid[k].A) < 1e-4f && Vector2.Distance(rails[k].Item2, run.Laid[k].B) < 1e-4f, $"{what}: rail {k} {run.Laid[k]}");
        }
    }

    [Fact]
    public void A_break_in_the_barrier_ends_the_rail_before_it()
    {
        var run = new CircuitScenery.RailRun();
        run.Add(P(0, 0), P(11, 0));
        run.Flush();
        // The next segment starts where the last ended, but the barrier was broken between them.
        run.Add(P(11, 0), P(22, 0));
        run.Flush();

        Assert.Equal([(P(0, 0), P(11, 0)), (P(11, 0), P(22, 0))], run.Laid);
    }
}
