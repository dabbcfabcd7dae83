namespace Pitlane.Engine.Text;

/// <summary>Every character advances by the same fraction of the size: predictable numbers for tests.</summary>
public sealed class FixedAdvanceFontMetrics(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f, float ascentPerSize = 0.9f, float boldExtra = 0f) : IFontMetrics
{
    public float Advance(int codepoint, float size, bool bold) => size * (advancePerSize + (bold ? boldExtra : 0f));

    public float LineHeight(float size) => size * lineHeightPerSize;

    public float Ascent(float size) => size * ascentPerSize;

    public bool HasGlyph(int codepoint) => true;
}
