namespace Pitlane.Engine.Art;

/// <summary>Pixels kept unstretched at each edge when a sprite is drawn sliced (nine-patch).</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = default;

    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;

    public static SpriteBorder All(float size) => new(size, size, size, size);
}
