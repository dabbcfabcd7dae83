using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib.Tests.Ui;

/// <summary>The glyph atlases the window's texts are drawn from, read without a window (the glyph data loads without one).</summary>
public sealed class FontAtlasSizeTests
{
    // The glyphs the rasteriser draws taller than an atlas of the size, whose row they overflow.
    private static HashSet<int> TallerThanTheirRow(string face, int size)
    {
        var codepoints = FontSet.Codepoints();
        var font = RL.LoadFontEx(face, size, codepoints, codepoints.Length);
        try
        {
            return [.. codepoints.Where(c => RL.GetGlyphInfo(font, c).Image.Height > size)];
        }
        finally
        {
            RL.UnloadFont(font);
        }
    }

    // A text tweened down to nothing asked for a 2-pixel atlas, where nearly every glyph came out
    // taller than its row (a warning each in the log at every pack opening). However small the text,
    // its atlas overflows no glyph that atlases of readable sizes hold in their rows.
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    [InlineData(7f)]
    public void A_text_however_small_is_drawn_from_an_atlas_whose_rows_hold_its_glyphs_as_a_full_size_one_does(float asked)
    {
        var face = FontSet.SystemRegularCandidates.FirstOrDefault(File.Exists);
        Assert.True(face is not null, "the game's face (DejaVu Sans, fonts-dejavu-core) is not installed");
        // What the rasteriser's rounding overflows at some size or other of readable text.
        var full = Enumerable.Range(6, 27).SelectMany(half => TallerThanTheirRow(face!, half * 2)).ToHashSet();

        var size = FontSet.PixelSize(asked);
        var small = TallerThanTheirRow(face!, size);

        Assert.True(small.IsSubsetOf(full), $"at {size} px: {string.Join(" ", small.Except(full).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))}");
    }
}
