using System.Globalization;

namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>Drops of rain running on the lens: <see cref="Intensity"/> 0 shows none, 1 the most.</summary>
public sealed class RainDropsEffect : PostEffect
{
    private float _intensity = 0.5f;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Math.Clamp(value, 0f, 1f);
    }

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"Rain drops {Intensity:0.###}");
}
