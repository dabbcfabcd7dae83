using System.Globalization;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

public static class ColorText
{
    /// <summary>"RRGGBB" in upper case, the form the game writes into rich-text tags.</summary>
    public static string ToHexRgb(this Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}");
    }
}
