namespace Pitlane.Engine.Raylib.Tests;

public sealed class SolidPartsTests
{
    [Theory]
    // Parts of even size; none starts at the first draw (an empty hand-over costs a load and store of every tile).
    [InlineData(9, 3, new[] { 3, 6 })]
    [InlineData(177, 3, new[] { 59, 118 })]
    // A remainder joins the last part rather than making a part of its own.
    [InlineData(10, 3, new[] { 3, 6 })]
    [InlineData(11, 3, new[] { 3, 6 })]
    // Fewer draws than parts: each draw after the first starts one.
    [InlineData(2, 3, new[] { 1 })]
    [InlineData(1, 3, new int[0])]
    [InlineData(0, 3, new int[0])]
    // One part: handed at the end only.
    [InlineData(9, 1, new int[0])]
    public void The_solids_are_handed_over_in_the_parts_asked_for(int count, int parts, int[] starts)
    {
        var found = Enumerable.Range(0, count).Where(i => RaylibRenderDevice.StartsPart(i, count, parts)).ToArray();

        Assert.Equal(starts, found);
    }
}
