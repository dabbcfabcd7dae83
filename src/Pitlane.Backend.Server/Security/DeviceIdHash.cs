using System.Security.Cryptography;
using System.Text;

namespace Pitlane.Backend.Server.Security;

/// <summary>
/// A device id is a device player's only credential, so the database keeps only a keyed hash of
/// it: whoever reads the file learns nothing that signs in. The key is random per database.
/// </summary>
public static class DeviceIdHash
{
    public const int KeyBytes = 32;

    private const string Prefix = "h1:";

    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeyBytes);

    public static string Hash(byte[] key, string deviceId) =>
        Prefix + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>Compares a stored hash with the hash of a presented id without leaking where they differ.</summary>
    public static bool Matches(byte[] key, string deviceId, string stored) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(key, deviceId)), Encoding.ASCII.GetBytes(stored));
}
