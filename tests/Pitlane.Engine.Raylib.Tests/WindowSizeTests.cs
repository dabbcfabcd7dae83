using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(563, 1118, 1920, 1440, 563, 1118)]
    [InlineData(563, 1118, 0, 0, 563, 1118)]
    // A 1280 x 1024 monitor leaves 921 pixels of height.
    [InlineData(563, 1118, 1280, 1024, 464, 921)]
    public void Window_shrinks_with_its_aspect_only_when_the_monitor_is_smaller(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Fit(width, height, monitorWidth, monitorHeight));
    }
}

public class SupersamplingTests
{
    [Theory]
    [InlineData(2, 563, 1118, 2)]
    [InlineData(1, 563, 1118, 1)]
    [InlineData(0, 563, 1118, 1)]
    // A window this large would need a very large picture twice over: drawn at window size instead.
    [InlineData(2, 1440, 2560, 1)]
    [InlineData(4, 563, 1118, 3)]
    [InlineData(2, 1126, 2236, 1)]
    public void Supersampling_is_lowered_for_large_windows(int requested, int width, int height, int expected)
    {
        Assert.Equal(expected, FrameTarget.ChooseSupersampling(requested, width, height));
    }
}
