using System.Numerics;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class CanvasTests
{
    [Theory]
    // Exactly the reference aspect fills the window.
    [InlineData(563, 1118, 0, 0, 563, 1118)]
    [InlineData(1126, 2236, 0, 0, 1126, 2236)]
    // Too wide: bars left and right.
    [InlineData(1280, 1024, 382, 0, 516, 1024)]
    // Too tall: bars top and bottom.
    [InlineData(563, 1300, 0, 91, 563, 1118)]
    public void Canvas_is_the_largest_centred_portrait_picture_that_fits(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        var canvas = Canvas.Fit(windowWidth, windowHeight);
        Assert.Equal((x, y, width, height), (canvas.X, canvas.Y, canvas.Width, canvas.Height));
    }

    [Theory]
    [InlineData(563, 1118, 0.5f)]
    [InlineData(1126, 2236, 1f)]
    [InlineData(1280, 1024, 516f / 1126f)]
    public void Ui_scale_is_canvas_width_over_the_reference_width(int windowWidth, int windowHeight, float scale)
    {
        Assert.Equal(scale, Canvas.Fit(windowWidth, windowHeight).Scale, 5);
    }

    [Theory]
    // Top-left corner of the window is the top of the canvas.
    [InlineData(563, 1118, 0f, 0f, 0f, 1118f)]
    // Bottom-left corner is the origin.
    [InlineData(563, 1118, 0f, 1118f, 0f, 0f)]
    [InlineData(563, 1118, 100f, 300f, 100f, 818f)]
    // With bars the canvas starts after them.
    [InlineData(1280, 1024, 382f, 1024f, 0f, 0f)]
    [InlineData(1280, 1024, 400f, 24f, 18f, 1000f)]
    public void Window_pointer_becomes_a_y_up_canvas_point(int windowWidth, int windowHeight, float wx, float wy, float cx, float cy)
    {
        Assert.Equal(new Vector2(cx, cy), Canvas.Fit(windowWidth, windowHeight).WindowToCanvas(new Vector2(wx, wy)));
    }

    [Fact]
    public void Pointer_in_a_bar_is_off_the_canvas()
    {
        var canvas = Canvas.Fit(1280, 1024);
        Assert.False(canvas.Contains(canvas.WindowToCanvas(new Vector2(10, 500))));
        Assert.True(canvas.Contains(canvas.WindowToCanvas(new Vector2(640, 500))));
    }

    [Fact]
    public void Reference_rectangle_at_the_bottom_draws_at_the_bottom_of_the_canvas()
    {
        var canvas = Canvas.Fit(563, 1118);
        // A bar 200 units tall along the bottom edge of the reference layout.
        var drawn = canvas.ReferenceRectToDraw(0, 0, 1126, 200);
        Assert.Equal((0f, 1018f, 563f, 100f), drawn);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void Empty_window_gives_an_empty_canvas(int width, int height)
    {
        var canvas = Canvas.Fit(width, height);
        Assert.Equal(0, canvas.Width * canvas.Height);
    }
}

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
