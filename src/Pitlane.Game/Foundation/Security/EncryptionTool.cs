using System.Security.Cryptography;
using System.Text;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation.Security;

/// <summary>
/// Keeps a short text unreadable and tamper-evident in storage or in transit. The output is
/// Base64 of: format version (1 byte), a fresh 12-byte nonce, the 16-byte tag, the cipher text.
/// A fresh nonce per call means one text enciphered twice gives two outputs; the tag means a
/// changed byte, a cut text or the wrong key fails instead of decoding to rubbish.
/// </summary>
public static class EncryptionTool
{
    /// <summary>Credential-store key under which the device's own key is kept (Base64).</summary>
    public const string KeyName = "EncryptionKey";

    public const int KeySize = 32;
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 1 + NonceSize + TagSize;

    /// <summary>Enciphers with the device key held in the credential store (made on first use).</summary>
    public static string Encrypt(string plainText) => Encrypt(plainText, DeviceKey());

    /// <summary>Deciphers with the device key held in the credential store.</summary>
    public static string Decrypt(string encryptedText) => Decrypt(encryptedText, DeviceKey());

    public static string Encrypt(string plainText, ReadOnlySpan<byte> key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        CheckKey(key);
        var plain = Encoding.UTF8.GetBytes(plainText);
        var output = new byte[HeaderSize + plain.Length];
        output[0] = FormatVersion;
        var nonce = output.AsSpan(1, NonceSize);
        var tag = output.AsSpan(1 + NonceSize, TagSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, output.AsSpan(HeaderSize), tag);
        }

        CryptographicOperations.ZeroMemory(plain);
        return Convert.ToBase64String(output);
    }

    /// <exception cref="CryptographicException">The text is not Base64, not of this format, cut,
    /// changed, or made with another key.</exception>
    public static string Decrypt(string encryptedText, ReadOnlySpan<byte> key)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        CheckKey(key);
        byte[] data;
        try
        {
            data = Convert.FromBase64String(encryptedText);
        }
        catch (FormatException e)
        {
            throw new CryptographicException("The enciphered text is not valid Base64.", e);
        }

        if (data.Length < HeaderSize)
        {
            throw new CryptographicException("The enciphered text is too short.");
        }

        if (data[0] != FormatVersion)
        {
            throw new CryptographicException($"Unknown enciphered text format {data[0]}.");
        }

        var plain = new byte[data.Length - HeaderSize];
        using (var aes = new AesGcm(key, TagSize))
        {
            // AuthenticationTagMismatchException derives from CryptographicException.
            aes.Decrypt(data.AsSpan(1, NonceSize), data.AsSpan(HeaderSize), data.AsSpan(1 + NonceSize, TagSize), plain);
        }

        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>A new random 256-bit key.</summary>
    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeySize);

    private static byte[] DeviceKey()
    {
        var stored = Credentials.Get(KeyName);
        if (stored is not null)
        {
            try
            {
                var key = Convert.FromBase64String(stored);
                if (key.Length == KeySize)
                {
                    return key;
                }
            }
            catch (FormatException)
            {
            }

            // A damaged key cannot read anything made with it; texts made from now on need a sound one.
            Log.Warning("The stored encryption key was unreadable; a new one replaces it.");
        }

        var fresh = NewKey();
        Credentials.Set(KeyName, Convert.ToBase64String(fresh));
        return fresh;
    }

    private static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException($"The key must be {KeySize} bytes.", nameof(key));
        }
    }
}
