/*
 * Decodes a PNG into one flat RGBA array that tests can query by pixel. Read takes the size from
 * the header, joins the compressed chunks, inflates them and drops the byte in front of each row;
 * At then indexes the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pitlane.Engine.Tests;

/// <summary>Reads back the PNGs our writer makes (8-bit RGBA, unfiltered rows), for pixel checks.</summary>
public sealed class PngPixels
{
    private readonly byte[] _rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the top-left, as image files store it.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int topY)
    {
        var i = ((topY * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The signature takes 8 bytes and the header chunk's length and type 8 more, so the width
        // is at 16 and the height at 20.
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type == "IDAT")
            {
                idat.Write(bytes, at + 8, length);
            }
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each stored row starts with a filter byte: at width 2 rows are 9 bytes apart, and
            // row 1's pixels start at 10.
            Array.Copy(data, (y * ((width * 4) + 1)) + 1, rgba, y * width * 4, width * 4);
        }
        return new PngPixels(width, height, rgba);
    }
}
