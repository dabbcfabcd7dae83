using System.Buffers.Binary;
using Pitlane.Engine.Art;
using StbImageSharp;

namespace Pitlane.Game.Player;

/// <summary>
/// A picture file the player picks for the team: a PNG or a JPEG of at most
/// <see cref="MaxFileBytes"/> and <see cref="MaxSide"/> pixels a side, both read from its header
/// before anything is decoded, then cut to its middle square and scaled to <see cref="Side"/>.
/// Pictures fetched back from the backend are checked the same way, header first.
/// </summary>
public static class ProfilePictureFile
{
    public const int Side = 256;
    public const long MaxFileBytes = 8L * 1024 * 1024;
    public const int MaxSide = 4096;
    public const int MaxDownloadSide = 512;

    /// <summary>The picture ready to upload, or null with the text key of why it cannot be used.</summary>
    public static RgbaImage? Load(string path, out string? problemKey)
    {
        problemKey = null;
        var file = new FileInfo(path.Trim().Trim('"'));
        if (!file.Exists)
        {
            problemKey = "Picture.Missing";
            return null;
        }

        if (file.Length > MaxFileBytes)
        {
            problemKey = "Picture.TooLarge";
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problemKey = "Picture.Unreadable";
            return null;
        }

        var decoded = Decode(bytes, MaxSide, out problemKey);
        return decoded is null ? null : Square(decoded, Side);
    }

    /// <summary>
    /// A PNG or JPEG decoded to RGBA, after its header has shown its kind and a size within
    /// <paramref name="maxSide"/>; null with the text key of the problem otherwise.
    /// </summary>
    public static RgbaImage? Decode(byte[] bytes, int maxSide, out string? problemKey)
    {
        problemKey = null;
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            problemKey = "Picture.NotAPicture";
            return null;
        }

        var (width, height) = HeaderSize(bytes);
        if (width < 1 || height < 1)
        {
            problemKey = "Picture.NotAPicture";
            return null;
        }

        if (width > maxSide || height > maxSide)
        {
            problemKey = "Picture.TooBig";
            return null;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problemKey = "Picture.NotAPicture";
            return null;
        }

        var result = new RgbaImage(image.Width, image.Height);
        image.Data.AsSpan(0, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }

    /// <summary>The middle square of the picture scaled to side × side, each pixel the average of the pixels it covers.</summary>
    public static RgbaImage Square(RgbaImage source, int side)
    {
        ArgumentNullException.ThrowIfNull(source);
        var edge = Math.Min(source.Width, source.Height);
        var left = (source.Width - edge) / 2;
        var top = (source.Height - edge) / 2;
        var target = new RgbaImage(side, side);
        var scale = (double)edge / side;
        Span<double> sum = stackalloc double[4];
        for (var y = 0; y < side; y++)
        {
            var y0 = top + (int)(y * scale);
            var y1 = Math.Max(y0 + 1, top + (int)((y + 1) * scale));
            for (var x = 0; x < side; x++)
            {
                var x0 = left + (int)(x * scale);
                var x1 = Math.Max(x0 + 1, left + (int)((x + 1) * scale));
                sum.Clear();
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * source.Width * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var at = row + (sx * 4);
                        for (var c = 0; c < 4; c++)
                        {
                            sum[c] += source.Pixels[at + c];
                        }
                    }
                }

                var count = (y1 - y0) * (x1 - x0);
                var to = ((y * side) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    target.Pixels[to + c] = (byte)Math.Round(sum[c] / count);
                }
            }
        }

        target.MarkChanged();
        return target;
    }

    /// <summary>Whether a fetched file's header is a PNG of at most <see cref="MaxDownloadSide"/> a side, checked before decoding.</summary>
    public static bool HasPictureHeader(ReadOnlySpan<byte> bytes)
    {
        if (!IsPng(bytes) || bytes.Length < 24)
        {
            return false;
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
        return width is > 0 and <= MaxDownloadSide && height is > 0 and <= MaxDownloadSide;
    }

    /// <summary>The size a file's header declares, read without decoding a pixel; (0, 0) when it has none.</summary>
    private static (long Width, long Height) HeaderSize(byte[] bytes)
    {
        if (IsPng(bytes))
        {
            return bytes.Length >= 24 && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8)
                ? (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)))
                : (0, 0);
        }

        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            return ImageInfo.FromStream(header) is { } info ? (info.Width, info.Height) : (0, 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (0, 0);
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
