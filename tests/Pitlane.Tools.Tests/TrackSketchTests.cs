/*
 * Tests the two steps from text to centre line: Parse reads segments such as "S 400" or "R 90 50"
 * and rejects bad ones, then Trace lays them out and closes the loop, or refuses.
 */
using System.Numerics;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

public class TrackSketchTests
{
    /// <summary>
    /// The second case turns 90 + 90 + 85 + 90 = 355 degrees, hence the error of 5. Straights of
    /// about 1400 and four arcs of about 79 give roughly 1714, inside the length range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "S* 400", "R 90 50", "S* 300", "R 90 50", "S 410", "R 90 50", "S 290", "R 90 50" }, 0f)]
    [InlineData(new[] { "S 400", "L 90 50", "S 300", "L 90 50", "S 400", "L 85 50", "S 300", "L 90 50" }, 5f)]
    [InlineData(new[] { "S 400", "R 90 50", "S* 300", "R 90 50", "S* 420", "R 90 50", "S 300", "R 90 50" }, 0f)]
    public void A_sketch_is_closed_into_a_loop(string[] segments, float turningError)
    {
        var line = TrackSketch.Trace(TrackSketch.Parse(segments), Vector2.Zero, 90f, out var closure);

        Assert.Equal(turningError, MathF.Abs(closure.TurningErrorDegrees), 3);
        Assert.True(Vector2.Distance(line.Points[0], line.Points[^1]) < 2f);
        Assert.InRange(line.Length, 1400f, 1800f);
    }

    /// <summary>
    /// NaN is listed because float parsing accepts it as a number, so it has to be refused
    /// separately.
    /// </summary>
    [Theory]
    [InlineData("X 10")]
    [InlineData("S")]
    [InlineData("S ten")]
    [InlineData("L 90")]
    [InlineData("R -90 20")]
    [InlineData("L 90 0")]
    [InlineData("S NaN")]
    public void A_bad_segment_is_reported_with_its_text(string segment)
    {
        var e = Assert.Throws<FormatException>(() => TrackSketch.Parse([segment]));
        Assert.Contains(segment, e.Message);
    }

    [Fact]
    public void A_sketch_that_does_not_turn_once_around_is_refused()
    {
        // Two right turns make only 180 degrees. The segments themselves parse, so the exception
        // comes from Trace.
        Assert.Throws<ArgumentException>(() =>
            TrackSketch.Trace(TrackSketch.Parse(["S 100", "R 90 20", "S 100", "R 90 20"]), Vector2.Zero, 0f, out _));
    }
}
