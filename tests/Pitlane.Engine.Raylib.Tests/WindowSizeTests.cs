using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(563, 1118, 1920, 1440, 563, 1118)]
    [InlineData(563, 1118, 0, 0, 563, 1118)]
    // A 1280 x 1024 monitor leaves 921 pixels of height.
    [InlineData(563, 1118, 1280, 1024, 464, 921)]
    // A 768- or 720-pixel-high monitor cannot show the readable minimum under its bars: the
    // window takes what the monitor leaves rather than running off the screen.
    [InlineData(563, 1118, 1024, 768, 348, 691)]
    [InlineData(1920, 1080, 1366, 768, 1228, 691)]
    [InlineData(563, 1118, 1280, 720, 326, 648)]
    [InlineData(300, 500, 1280, 720, 326, 648)]
    // Asked smaller than the minimum, the window opens at the minimum.
    [InlineData(300, 500, 1920, 1080, 363, 720)]
    [InlineData(1280, 600, 0, 0, 1280, 720)]
    public void Window_shrinks_with_its_aspect_only_when_the_monitor_is_smaller(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Fit(width, height, monitorWidth, monitorHeight));
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(563, 1118, 563, 1118)]
    [InlineData(1280, 500, 1280, 720)]
    [InlineData(200, 1280, 363, 1280)]
    [InlineData(0, 0, 363, 720)]
    public void A_resize_below_the_minimum_is_held_at_it_side_by_side(int width, int height, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Clamp(width, height));
    }

    [Theory]
    [InlineData(1920, 1080, 363, 720)]
    [InlineData(0, 0, 363, 720)]
    [InlineData(1366, 768, 348, 691)]
    [InlineData(1280, 720, 326, 648)]
    public void The_minimum_never_asks_for_more_than_the_monitor_leaves(int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Minimum(monitorWidth, monitorHeight));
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
