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
