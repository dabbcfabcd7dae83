/*
 * Builds a tiny big-endian font file in memory and checks that TrueTypeInfo.Parse reads its
 * vertical measures, or returns null when the bytes are cut short.
 */
using System.Buffers.Binary;
using Pitlane.Engine.Raylib.Ui;

namespace Pitlane.Engine.Raylib.Tests.Ui;

public class TrueTypeInfoTests
{
    /// <summary>A face file with only a table directory, a "head" and an "hhea" table.</summary>
    private static byte[] Face(int unitsPerEm, short ascender, short descender, short lineGap)
    {
        // Header of 12 bytes, two 16-byte directory records, then "head" (54 bytes) at 44 and
        // "hhea" (36 bytes) at 98; the offsets passed to Record must follow these sizes.
        var bytes = new byte[12 + 32 + 54 + 36];
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 2);
        void Record(int index, string tag, int offset)
        {
            var at = 12 + (index * 16);
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(bytes, at);
            // Checksum and length, at +4 and +12 of the record, stay zero.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 8), (uint)offset);
        }
        Record(0, "head", 44);
        Record(1, "hhea", 98);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(44 + 18), (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(98 + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(98 + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(98 + 8), lineGap);
        return bytes;
    }

    [Fact]
    public void Vertical_measures_are_read_from_the_tables()
    {
        var info = TrueTypeInfo.Parse(Face(2048, 1901, -483, 0));

        Assert.Equal(new TrueTypeInfo(2048, 1901, -483, 0), info);
        // The descender is negative, so the height is 1901 + 483 = 2384, not the 2048 units per
        // em.
        Assert.Equal(1901f / 2384f, info!.Value.AscentRatio, 4);
        Assert.Equal(1f, info.Value.LineRatio, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(60)]
    public void A_truncated_file_gives_no_measures_rather_than_an_exception(int length)
    {
        // Length 11 is one byte short of the header; 60 keeps the whole directory but ends before
        // units per em at byte 62.
        var face = Face(1000, 800, -200, 90);

        Assert.Null(TrueTypeInfo.Parse(face.AsSpan(0, length)));
    }
}
