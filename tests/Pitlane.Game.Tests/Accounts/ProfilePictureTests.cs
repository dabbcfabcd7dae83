/*
 * Checks that ProfilePictureFile.Load turns a picture on disk into a 256 x 256 image, or into null
 * and a reason key, and that HasPictureHeader judges bytes by their header alone. Write encodes
 * real pictures into a temporary folder, while Text, Bytes and HugePngHeader supply content that
 * fails at a chosen point. The rows of Refused carry functions instead of paths, because they are
 * built statically, before a test instance has its folder.
 */
using Pitlane.Engine.Art;
using Pitlane.Game.Player;
using StbImageWriteSharp;

namespace Pitlane.Game.Tests.Accounts;

public sealed class ProfilePictureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-pictures-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The rows are wider than tall, taller than wide, and smaller than the result, which has to be
    /// scaled up.
    /// </summary>
    [Theory]
    [InlineData("jpg", 2000, 1500)]
    [InlineData("png", 300, 900)]
    [InlineData("png", 100, 100)]
    public void A_picture_of_any_shape_comes_out_as_its_middle_square_at_256(string kind, int width, int height)
    {
        // The split must land in the middle of the result. For 2000 x 1500 the middle square
        // covers columns 250 to 1750, so the split at 1000 moves to (1000 - 250) * 256 / 1500 =
        // 128.
        var path = Write(kind, width, height, (x, y) => x < width / 2 ? (byte)40 : (byte)220);

        var picture = ProfilePictureFile.Load(path, out var problem);

        Assert.Null(problem);
        Assert.Equal((256, 256), (picture!.Width, picture.Height));
        // The middle square keeps the split between the dark left and the bright right halves at its middle.
        Assert.InRange(Red(picture, 60, 128), 20, 70);
        // Columns 60 and 196 lie 68 to either side of the split, away from blending at the edge.
        // The ranges around 40 and 220 leave room for JPEG loss and scaling.
        Assert.InRange(Red(picture, 196, 128), 190, 240);
    }

    /// <summary>
    /// TooBig is about pixels and TooLarge about bytes: the 8 MiB row is three bytes over. The cut
    /// PNG claims a modest 40 x 40, so its size can't be what refuses it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "a renamed text file", f => Text(f, "photo.png", "just some words, not a picture"), "Picture.NotAPicture" },
        { "a file that is not there", f => Path.Combine(f, "nowhere.png"), "Picture.Missing" },
        { "a header of 20,000 x 15,000", f => Bytes(f, "huge.png", HugePngHeader()), "Picture.TooBig" },
        { "a file over 8 MiB", f => Bytes(f, "big.jpg", [0xFF, 0xD8, 0xFF, .. new byte[8 * 1024 * 1024]]), "Picture.TooLarge" },
        { "a PNG cut after its header", f => Bytes(f, "cut.png", HugePngHeader(40, 40)), "Picture.NotAPicture" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_a_picture_gets_its_own_reason(string what, Func<string, string> make, string reason)
    {
        Assert.Null(ProfilePictureFile.Load(make(_folder), out var problem));
        // Compared inside Assert.True so that the failure message can name the row.
        Assert.True(reason == problem, what + ": " + problem);
    }

    [Fact]
    public void A_fetched_file_is_judged_by_its_header_before_it_is_decoded()
    {
        Assert.True(ProfilePictureFile.HasPictureHeader(HugePngHeader(256, 256)));
        // The height of 10 is harmless, so the width alone must cause the refusal. The two-byte
        // input below is shorter than a PNG signature and must give false, not throw.
        Assert.False(ProfilePictureFile.HasPictureHeader(HugePngHeader(513, 10)));
        Assert.False(ProfilePictureFile.HasPictureHeader("<html>not found</html>"u8));
        Assert.False(ProfilePictureFile.HasPictureHeader([0x89, 0x50]));
    }

    /// <summary>
    /// Four bytes per pixel, red first: (60, 128) in a 256-wide image is at (128 * 256 + 60) * 4 =
    /// 131312.
    /// </summary>
    private static int Red(RgbaImage image, int x, int y) => image.Pixels[((y * image.Width) + x) * 4];

    private string Write(string kind, int width, int height, Func<int, int, byte> red)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                // Only red follows the caller's function, as it is the only channel the tests read
                // back.
                rgba[at] = red(x, y);
                rgba[at + 1] = 90;
                rgba[at + 2] = 160;
                rgba[at + 3] = 255;
            }
        }

        var path = Path.Combine(_folder, "picture." + kind);
        using var file = File.Create(path);
        var writer = new ImageWriter();
        if (kind == "jpg")
        {
            writer.WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file, 90);
        }
        else
        {
            writer.WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }

        return path;
    }

    private static string Text(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Bytes(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PNG signature and header chunk claiming a size, with no pixels after it.</summary>
    private static byte[] HugePngHeader(int width = 20_000, int height = 15_000)
    {
        // 8 bytes of signature and 25 of header chunk: length, type, 13 data bytes and a checksum,
        // which stays zero.
        var bytes = new byte[33];
        byte[] start = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(bytes, 0);
        // PNG stores numbers big-endian, width at offset 16 and height at 20: 20,000 becomes 00 00
        // 4E 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
