using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;

namespace Pitlane.Backend.Server.Files;

/// <summary>
/// What the file store accepts as a profile picture: a whole PNG of at most 512 × 512 whose every
/// chunk is sound (lengths in range, checksums right, the header first, the end last and nothing
/// after it) and which decodes. Only the image chunks are kept; text and other side chunks, which
/// other players would be served, are dropped.
/// </summary>
public static class PictureCheck
{
    public const int MaxSide = 512;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly string[] Kept = ["IHDR", "PLTE", "IDAT", "IEND"];

    /// <summary>The picture as it will be stored, or null with the reason it is refused.</summary>
    public static byte[]? Clean(ReadOnlySpan<byte> data, out string? refusal)
    {
        refusal = null;
        if (data.Length > FileStore.MaxUploadBytes) return Refuse("larger than 1 MiB", out refusal);
        if (!data.StartsWith(Signature)) return Refuse("not a PNG", out refusal);
        using var cleaned = new MemoryStream(data.Length);
        cleaned.Write(Signature);
        var at = Signature.Length;
        var first = true;
        var ended = false;
        while (at < data.Length)
        {
            if (ended) return Refuse("bytes after the end", out refusal);
            if (data.Length - at < 12) return Refuse("a cut chunk", out refusal);
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            if (length > (uint)(data.Length - at - 12)) return Refuse("a chunk longer than the file", out refusal);
            var typeAndBody = data.Slice(at + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndBody) != crc) return Refuse("a chunk whose checksum is wrong", out refusal);
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            if (first)
            {
                if (type != "IHDR" || length != 13) return Refuse("no header first", out refusal);
                var width = BinaryPrimitives.ReadUInt32BigEndian(typeAndBody[4..]);
                var height = BinaryPrimitives.ReadUInt32BigEndian(typeAndBody[8..]);
                if (width is 0 or > MaxSide || height is 0 or > MaxSide) return Refuse($"{width} x {height} is not within {MaxSide} x {MaxSide}", out refusal);
                first = false;
            }
            else if (type == "IHDR")
            {
                return Refuse("a second header", out refusal);
            }

            if (Array.IndexOf(Kept, type) >= 0) cleaned.Write(data.Slice(at, 12 + (int)length));
            ended = type == "IEND";
            at += 12 + (int)length;
        }

        if (!ended) return Refuse("no end chunk", out refusal);
        var bytes = cleaned.ToArray();
        try
        {
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width is < 1 or > MaxSide || decoded.Height is < 1 or > MaxSide) return Refuse("an image of the wrong size", out refusal);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Refuse("pixels that do not decode", out refusal);
        }

        return bytes;
    }

    private static byte[]? Refuse(string why, out string? refusal)
    {
        refusal = why;
        return null;
    }
}
