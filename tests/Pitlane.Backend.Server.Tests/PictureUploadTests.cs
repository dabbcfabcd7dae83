/*
 * Checks which pictures the backend accepts, what it keeps of them and how upload tickets are
 * spent. Test files are built byte by byte by Png and Chunk, so that a case can be wrong in one
 * chosen respect while the rest stays valid. Most tests send them with PutFile through a signed-in
 * client, and the ticket test calls the server's file store directly. Refusals are matched by
 * their reason, and a database dump shows that a refused file leaves nothing behind.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Files;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

public class PictureUploadTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The last value is a part of the expected error. Signature and header chunk fill bytes 0 to
    /// 32, with the header's checksum in 29 to 32, so corrupting byte 30 damages only that
    /// checksum. The end chunk is 12 bytes long, so cutting 12 removes exactly it. The 20,000 x
    /// 20,000 file has no pixels and is only 45 bytes long, so its declared size alone must get it
    /// refused.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "a JPEG", () => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xD9], "not a PNG" },
        { "a PNG signature then junk", () => [.. Png(4, 4)[..8], .. Encoding.ASCII.GetBytes("this is no chunk at all, only text")], "chunk" },
        { "a declared 20,000 x 20,000", () => Png(20_000, 20_000, pixels: false), "not within 512 x 512" },
        { "bytes after the end", () => [.. Png(4, 4), 1, 2, 3], "bytes after the end" },
        { "a wrong checksum", () => Corrupt(Png(4, 4), 30), "checksum" },
        { "no end chunk", () => Png(4, 4)[..^12], "no end chunk" },
        { "pixels that do not decode", () => Png(4, 4, garbage: true), "do not decode" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_sound_small_png_is_refused_and_nothing_is_stored(string what, Func<byte[]> file, string reason)
    {
        var client = _h.SignedIn("device-A");
        // Taken after the sign-in, whose own rows would otherwise show up as a difference.
        var before = _h.Dump();

        // Each file is declared as image/png, even the JPEG, so the refusal has to come from the
        // bytes.
        var reply = Call<FileDataReply>(client, cb => client.PutFile(file(), "image/png", cb));

        Assert.True(reply.HasErrors, what);
        Assert.Contains(reason, reply.ErrorsJson, StringComparison.Ordinal);
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void A_good_picture_is_stored_without_its_side_chunks_announced_and_fetched_back()
    {
        var client = _h.SignedIn("device-A");
        string? pushed = null;
        client.UploadComplete += m => pushed = m.UploadId;
        const string Comment = "Comment: made by someone, somewhere";
        // The text chunk takes 46 bytes: 12 of frame, 8 for the keyword and its zero byte, and 26
        // of text. The stored picture must be shorter by that number.
        var file = Png(64, 48, text: Comment);

        var put = Call<FileDataReply>(client, cb => client.PutFile(file, "image/png", cb));
        // The announcement is a push separate from the reply to PutFile, so the client is pumped
        // again to receive it.
        PumpFrames(client);
        var got = Call<FileDataReply>(client, cb => client.GetFile(put.UploadId!, cb));

        Assert.False(put.HasErrors, put.ErrorsJson);
        Assert.Equal(put.UploadId, pushed);
        Assert.Equal("image/png", got.ContentType);
        Assert.DoesNotContain("tEXt", Encoding.ASCII.GetString(got.Data!), StringComparison.Ordinal);
        // Exactly the text chunk is gone: its 12 bytes of frame and its keyword, separator and text.
        Assert.Equal(file.Length - (12 + "Comment\0".Length + Comment.Length - "Comment: ".Length), got.Data!.Length);
        // What was stored must itself pass the check, so cleaning leaves a valid picture.
        Assert.NotNull(PictureCheck.Clean(got.Data, out _));
    }

    [Fact]
    public void A_new_picture_replaces_the_old_one()
    {
        var client = _h.SignedIn("device-A");
        var first = Call<FileDataReply>(client, cb => client.PutFile(Png(8, 8), "image/png", cb)).UploadId!;
        var second = Call<FileDataReply>(client, cb => client.PutFile(Png(16, 16), "image/png", cb)).UploadId!;

        // The old id is answered like one that never existed, even to the player who uploaded it.
        Assert.Equal("unknown", Call<FileDataReply>(client, cb => client.GetFile(first, cb)).Errors.GetString("uploadId"));
        Assert.False(Call<FileDataReply>(client, cb => client.GetFile(second, cb)).HasErrors);
    }

    [Fact]
    public void Ten_tickets_an_hour_then_the_eleventh_waits()
    {
        _h.Server.Options.FileBaseUrl = "http://127.0.0.1:1";
        var client = _h.SignedIn("device-A");
        for (var i = 0; i < FileStore.MaxTicketsPerHour; i++)
        {
            Assert.False(Call<FileAddressReply>(client, client.GetUploadUrl).HasErrors, "ticket " + i);
        }

        Assert.Equal("too many uploads", Call<FileAddressReply>(client, client.GetUploadUrl).Errors.GetString("files"));
        // A direct upload draws on the same allowance as upload addresses, so it cannot be used to
        // get round the hourly limit.
        Assert.Equal("too many uploads", Call<FileDataReply>(client, cb => client.PutFile(Png(4, 4), "image/png", cb)).Errors.GetString("files"));

        // The clock stood still during the loop, so the tickets share one time and all leave the
        // hour together.
        _h.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.False(Call<FileAddressReply>(client, client.GetUploadUrl).HasErrors);
    }

    [Fact]
    public void A_ticket_serves_one_sound_upload_only()
    {
        _h.Server.Options.FileBaseUrl = "http://127.0.0.1:1";
        var client = _h.SignedIn("device-A");
        var address = Call<FileAddressReply>(client, client.GetUploadUrl).Url!;
        // The ticket is the last segment of the upload address, which lets the test hand it to the
        // store without HTTP.
        var ticket = address[(address.LastIndexOf('/') + 1)..];

        // A valid picture padded past the size limit. This refusal and the next one must not spend
        // the ticket, or the third call could not succeed.
        Assert.Null(_h.Server.Files.StoreUpload(ticket, [.. Png(4, 4), .. new byte[FileStore.MaxUploadBytes]], "image/png"));
        Assert.Null(_h.Server.Files.StoreUpload(ticket, Png(4, 4), "image/jpeg"));
        Assert.NotNull(_h.Server.Files.StoreUpload(ticket, Png(4, 4), "image/png"));
        Assert.Null(_h.Server.Files.StoreUpload(ticket, Png(4, 4), "image/png"));
    }

    /// <summary>A PNG of RGBA pixels, with an optional text chunk before the pixels.</summary>
    internal static byte[] Png(int width, int height, string? text = null, bool pixels = true, bool garbage = false)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The 13 header bytes are width, height, bit depth 8, colour type 6 for RGBA, and three
        // zeros for the standard compression and filter methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        if (text is not null)
        {
            // The text must begin with "Comment: ", whose nine characters are cut off and replaced
            // by the keyword and a zero byte, as a text chunk requires.
            Chunk(png, "tEXt", Encoding.Latin1.GetBytes("Comment\0" + text["Comment: ".Length..]));
        }

        if (pixels)
        {
            using var raw = new MemoryStream();
            // The compressor has its own block because disposing it writes the end of the
            // compressed data; reading raw any earlier would give a truncated stream.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with a filter byte, where 0 means that the pixels follow
                    // unfiltered.
                    z.WriteByte(0);
                    // Four bytes per pixel, with values that wrap at 256: for i = 40 and y = 0,
                    // 280 becomes 24.
                    z.Write(Enumerable.Range(0, width * 4).Select(i => (byte)(i * 7 + y)).ToArray());
                }
            }

            // Garbage still gets a correct length and checksum, so only decoding the pixels can
            // reveal it.
            Chunk(png, "IDAT", garbage ? Encoding.ASCII.GetBytes("not compressed pixels") : raw.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. Both are
    /// big-endian, as PNG requires.
    /// </summary>
    private static void Chunk(Stream stream, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        stream.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. body];
        stream.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(typed));
        stream.Write(crc);
    }

    private static byte[] Corrupt(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // XOR with a non-zero value changes the byte whatever it was, so the damage never happens
        // to leave the file intact.
        copy[at] ^= 0x55;
        return copy;
    }
}
