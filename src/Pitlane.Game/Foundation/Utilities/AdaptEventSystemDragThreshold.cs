using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Scales the interface's drag threshold with the screen density: 5 pixels at 100 dots per inch.</summary>
public static class AdaptEventSystemDragThreshold
{
    public const float referenceDPI = 100f;
    public const int referencePixelDrag = 5;

    /// <summary>The interface's current drag threshold in pixels, for the pointer-event system to read.</summary>
    public static int PixelDrag { get; private set; } = referencePixelDrag;

    /// <summary>Sets <see cref="PixelDrag"/> from the screen's density.</summary>
    public static void UpdatePixelDrag() => PixelDrag = PixelDragFor(Screen.Dpi);

    /// <summary>The drag threshold in pixels for a screen density, rounded half to even.</summary>
    public static int PixelDragFor(float dotsPerInch) => (int)MathF.Round(referencePixelDrag * dotsPerInch / referenceDPI);
}
