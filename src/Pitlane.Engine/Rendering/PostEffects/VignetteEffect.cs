using System.Globalization;

namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>Darkens the picture toward its corners: <see cref="Intensity"/> 0..1, <see cref="Smoothness"/> how soft the edge is.</summary>
public sealed class VignetteEffect : PostEffect
{
    public float Intensity { get; set; } = 0.35f;

    public float Smoothness { get; set; } = 0.45f;

    public Color Color { get; set; } = Color.Black;

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"Vignette {Intensity:0.###} soft {Smoothness:0.###}");
}
