/*
 * Checks that EncryptionTool restores a text exactly, refuses altered input and wrong keys, and
 * manages its own device key. Most tests pass the fixed Key explicitly and need no engine; the
 * device key test opens an EngineScope because the overloads without a key use the credential
 * store. Damaged supplies alterations that are applied to a freshly enciphered text, mostly by way
 * of Mutate.
 */
using System.Security.Cryptography;
using Pitlane.Engine;
using Pitlane.Game.Foundation.Security;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Foundation.Security;

public sealed class EncryptionToolTests
{
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The texts of 16 and 17 characters sit on and just past a 16-byte boundary, the trailing zero
    /// characters would be lost if padding were trimmed by value, and the accented and Chinese
    /// characters take several bytes each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdefg")]
    [InlineData("ends in zeros\0\0")]
    [InlineData("Écurie à Montréal, été ñ 漢字")]
    public void A_text_comes_back_exactly(string text)
    {
        Assert.Equal(text, EncryptionTool.Decrypt(EncryptionTool.Encrypt(text, Key), Key));
    }

    [Fact]
    public void One_text_enciphered_twice_gives_two_outputs_neither_holding_the_text()
    {
        var first = EncryptionTool.Encrypt("team secret", Key);
        var second = EncryptionTool.Encrypt("team secret", Key);

        Assert.NotEqual(first, second);
        Assert.DoesNotContain("team secret", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(first)));
    }

    /// <summary>
    /// The positions follow the enciphered layout: byte 0 is the format version, byte 3 lies in the
    /// nonce, byte 20 in the tag, and the last byte in the cipher text. Eight Base64 characters
    /// decode to at most 6 bytes, too few for the header.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damaged => new()
    {
        { "a flipped bit in the cipher text", t => Mutate(t, b => b[^1] ^= 0x01) },
        { "a flipped bit in the tag", t => Mutate(t, b => b[20] ^= 0x80) },
        { "a flipped bit in the nonce", t => Mutate(t, b => b[3] ^= 0x10) },
        { "a cut text", t => Mutate(t, _ => { }, cut: 3) },
        { "a text shorter than its header", t => t[..8] },
        { "an unknown format version", t => Mutate(t, b => b[0] = 2) },
        { "text that is not Base64", _ => "not*base64!" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_is_refused_rather_than_decoded(string what, Func<string, string> damage)
    {
        var text = EncryptionTool.Encrypt("a text long enough to cut", Key);

        Assert.True(what.Length > 0);
        // ThrowsAny also accepts derived exceptions. Bad Base64 has to surface as a
        // CryptographicException too, not as the FormatException that Convert throws.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionTool.Decrypt(damage(text), Key));
    }

    [Fact]
    public void Another_key_cannot_read_the_text_and_a_wrong_sized_key_is_refused()
    {
        var text = EncryptionTool.Encrypt("for one key only", Key);
        // Cloned because Key is shared by the tests; flipping a bit in place would change it for
        // the others.
        var other = (byte[])Key.Clone();
        other[0] ^= 1;

        Assert.ThrowsAny<CryptographicException>(() => EncryptionTool.Decrypt(text, other));
        Assert.Throws<ArgumentException>(() => EncryptionTool.Encrypt("x", new byte[16]));
    }

    [Fact]
    public void The_device_key_is_made_once_and_kept_in_the_credential_store()
    {
        using var engine = new EngineScope();

        var text = EncryptionTool.Encrypt("kept for later");
        var stored = Credentials.Get(EncryptionTool.KeyName);

        Assert.NotNull(stored);
        Assert.Equal(EncryptionTool.KeySize, Convert.FromBase64String(stored).Length);
        // Decrypt must find the key that Encrypt stored. The next check shows that reading did not
        // replace it, which would make earlier texts unreadable.
        Assert.Equal("kept for later", EncryptionTool.Decrypt(text));
        Assert.Equal(stored, Credentials.Get(EncryptionTool.KeyName));
        Assert.Equal("", Settings.GetString(EncryptionTool.KeyName));
    }

    /// <summary>
    /// Works on the decoded bytes and encodes them again, so the damage gets past Base64 decoding.
    /// With a cut above zero it drops that many bytes from the end and does not run the change.
    /// </summary>
    private static string Mutate(string text, Action<byte[]> change, int cut = 0)
    {
        var bytes = Convert.FromBase64String(text);
        if (cut > 0)
        {
            bytes = bytes[..^cut];
        }
        else
        {
            change(bytes);
        }

        return Convert.ToBase64String(bytes);
    }
}
