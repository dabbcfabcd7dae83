namespace Pitlane.Engine.Text;

/// <summary>
/// Glyph measures of the game's face at a given size, in layout units. The window host answers
/// from the TTF it draws with; tests use <see cref="FixedAdvanceFontMetrics"/>, so layout never
/// needs a window.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight(float size);

    /// <summary>Height of the face above the baseline.</summary>
    float Ascent(float size);

    /// <summary>Whether the face can draw the character (others draw as a replacement mark).</summary>
    bool HasGlyph(int codepoint);
}

/// <summary>Every character advances by the same fraction of the size: predictable numbers for tests.</summary>
public sealed class FixedAdvanceFontMetrics(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f, float ascentPerSize = 0.9f, float boldExtra = 0f) : IFontMetrics
{
    public float Advance(int codepoint, float size, bool bold) => size * (advancePerSize + (bold ? boldExtra : 0f));

    public float LineHeight(float size) => size * lineHeightPerSize;

    public float Ascent(float size) => size * ascentPerSize;

    public bool HasGlyph(int codepoint) => true;
}
