/*
 * Checks that the drag threshold is the density divided by 20, with halves going to the even
 * pixel: 90 gives 4.5 and so 4, 110 gives 5.5 and so 6.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class DragThresholdTests
{
    [Theory]
    [InlineData(100f, 5)]
    [InlineData(320f, 16)]
    [InlineData(90f, 4)]
    [InlineData(110f, 6)]
    [InlineData(0f, 0)]
    public void The_drag_threshold_scales_with_density_rounding_half_to_even(float dpi, int pixels)
    {
        Assert.Equal(pixels, AdaptEventSystemDragThreshold.PixelDragFor(dpi));
    }
}
