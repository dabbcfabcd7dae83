using Pitlane.Engine.Text;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib.Ui;

/// <summary>
/// Glyph advances of the faces the window draws with, read once from a large atlas of each face
/// and scaled, so that text laid out in layout units places every glyph where it will be drawn.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private const int MeasureSize = 64;
    private readonly FontSet _fonts;
    private readonly Dictionary<(int Codepoint, bool Bold), float> _advances = [];
    private readonly HashSet<int> _codepoints;
    private readonly TrueTypeInfo _info;

    public RaylibFontMetrics(FontSet fonts)
    {
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _codepoints = [.. FontSet.Codepoints()];
        _info = (fonts.RegularPath is { } path ? TrueTypeInfo.TryRead(path) : null) ?? new TrueTypeInfo(2048, 1901, -483, 0);
    }

    /// <summary>Leading added to each line, shared above and below the glyphs.</summary>
    public float Leading { get; init; } = 0.12f;

    public float Advance(int codepoint, float size, bool bold)
    {
        if (!_advances.TryGetValue((codepoint, bold), out var perPixel))
        {
            var font = _fonts.Get(MeasureSize, bold);
            var glyph = RL.GetGlyphInfo(font, HasGlyph(codepoint) ? codepoint : '?');
            float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;
            if (advance <= 0f && codepoint != ' ' && char.IsWhiteSpace((char)codepoint))
            {
                // The rasteriser gives blank glyphs other than the space no advance: the no-break
                // spaces of number groups take the space's width, the narrow one a little over half.
                advance = RL.GetGlyphInfo(font, ' ').AdvanceX * (codepoint == 0x202F ? 0.6f : 1f);
            }
            perPixel = advance / font.BaseSize;
            _advances[(codepoint, bold)] = perPixel;
        }
        return perPixel * size;
    }

    public float LineHeight(float size) => size * (_info.LineRatio + Leading);

    public float Ascent(float size) => size * (_info.AscentRatio + (Leading / 2f));

    public bool HasGlyph(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>From a glyph's baseline down to the top of the cell the rasteriser draws it in, per pixel of size.</summary>
    public float CellAscentRatio => _info.AscentRatio;
}
