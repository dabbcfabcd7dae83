namespace Pitlane.Engine.Rendering;

/// <summary>
/// Distance fog of one camera: from <see cref="Start"/> to <see cref="End"/> world units away a
/// surface fades linearly into <see cref="Color"/>.
/// </summary>
public readonly record struct Fog(bool Enabled, Color Color, float Start, float End)
{
    public static Fog None => default;

    /// <summary>How much fog covers a surface at a distance: 0 before the start, 1 past the end.</summary>
    public float Amount(float distance) => !Enabled ? 0f : End <= Start ? (distance >= Start ? 1f : 0f) : Math.Clamp((distance - Start) / (End - Start), 0f, 1f);
}
