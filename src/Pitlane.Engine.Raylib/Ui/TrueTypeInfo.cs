using System.Buffers.Binary;

namespace Pitlane.Engine.Raylib.Ui;

/// <summary>The vertical measures of a TrueType face, read from its "head" and "hhea" tables.</summary>
public readonly record struct TrueTypeInfo(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Share of the pixel size above the baseline, as the glyph rasteriser scales faces (to ascender - descender).</summary>
    public float AscentRatio => Ascender - Descender > 0 ? Ascender / (float)(Ascender - Descender) : 0.8f;

    /// <summary>Baseline-to-baseline distance as a share of the pixel size.</summary>
    public float LineRatio => Ascender - Descender > 0 ? (Ascender - Descender + LineGap) / (float)(Ascender - Descender) : 1f;

    public static TrueTypeInfo? TryRead(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Null when the bytes are not a face with both tables (a truncated or foreign file).</summary>
    public static TrueTypeInfo? Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (record + 16 > font.Length)
            {
                return null;
            }
            var tag = font.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length)
        {
            return null;
        }
        return new TrueTypeInfo(
            BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]),
            BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]),
            BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]),
            BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]));
    }
}
