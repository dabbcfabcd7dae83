using System.Numerics;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>How a still piece's triangles are cut into runs in their drawn order, each with its box.</summary>
public sealed class TriangleRunTests
{
    [Theory]
    // Whole runs, then a shorter last one.
    [InlineData(10, 4, new[] { 0, 4, 8 }, new[] { 4, 4, 2 })]
    [InlineData(8, 4, new[] { 0, 4 }, new[] { 4, 4 })]
    [InlineData(5, 4, new[] { 0, 4 }, new[] { 4, 1 })]
    // One run or none: drawn whole.
    [InlineData(4, 4, new int[0], new int[0])]
    [InlineData(3, 4, new int[0], new int[0])]
    [InlineData(0, 4, new int[0], new int[0])]
    public void Runs_follow_the_triangles_in_order_and_cover_each_once(int triangles, int size, int[] firsts, int[] counts)
    {
        // A strip of triangles along x, one metre each: triangle t lies between x = t and t + 1.
        var positions = Enumerable.Range(0, triangles).SelectMany(t => new[] { new Vector3(t, 0f, 0f), new Vector3(t + 1, 0f, 0f), new Vector3(t, 1f, 0f) }).ToArray();

        var runs = TriangleRun.Cut(positions, [], triangles, size) ?? [];

        Assert.Equal(firsts, runs.Select(r => r.First));
        Assert.Equal(counts, runs.Select(r => r.Count));
        foreach (var run in runs)
        {
            Assert.Equal(new Vector3(run.First, 0f, 0f), run.Min);
            Assert.Equal(new Vector3(run.End, 1f, 0f), run.Max);
        }
    }

    [Fact]
    public void An_indexed_runs_box_holds_the_corners_its_triangles_name_and_no_others()
    {
        // Four triangles whose corners are shared and named out of order: the first two lie near
        // the origin, the last two 100 m away, with the far corners listed first.
        Vector3[] positions = [new(100, 0, 0), new(101, 0, 0), new(100, 0, 1), new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];
        int[] indices = [3, 4, 5, 4, 6, 5, 0, 1, 2, 1, 2, 0];

        var runs = TriangleRun.Cut(positions, indices, 4, 2)!;

        Assert.Equal(2, runs.Length);
        Assert.Equal((Vector3.Zero, new Vector3(1, 0, 1)), (runs[0].Min, runs[0].Max));
        Assert.Equal((new Vector3(100, 0, 0), new Vector3(101, 0, 1)), (runs[1].Min, runs[1].Max));
    }
}
