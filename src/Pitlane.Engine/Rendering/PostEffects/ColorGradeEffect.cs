using System.Globalization;

namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>The picture's overall grade: exposure (stops), contrast and saturation (1 = unchanged), and a tint it is multiplied by.</summary>
public sealed class ColorGradeEffect : PostEffect
{
    public float Exposure { get; set; }

    public float Contrast { get; set; } = 1f;

    public float Saturation { get; set; } = 1f;

    public Color Tint { get; set; } = Color.White;

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"Grade exposure {Exposure:0.###} contrast {Contrast:0.###} saturation {Saturation:0.###}");
}
