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
