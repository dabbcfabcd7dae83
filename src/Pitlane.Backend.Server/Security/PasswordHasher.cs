/*
 * Turns a password into one storable text and later checks a password by repeating the derivation
 * with the salt and iteration count read from that text. Changing Iterations therefore affects new
 * hashes and leaves stored ones verifiable. Secrets draws tokens and ids from the same
 * cryptographic random generator.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pitlane.Backend.Server.Security;

/// <summary>Passwords are kept only as salted PBKDF2-SHA256 hashes: "pbkdf2-sha256$iterations$salt$hash".</summary>
public static class PasswordHasher
{
    public const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha256";

    public static string Hash(string password)
    {
        // A fresh salt gives two players with the same password different stored texts.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        // Base64 never contains '$', so splitting on it yields exactly four parts.
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string? stored)
    {
        var parts = stored?.Split('$');
        // A null stored value leaves parts null, which fails the pattern and so gives false.
        if (parts is not [Scheme, var iterationText, var saltText, var hashText]) return false;
        // NumberStyles.None takes digits alone, without sign or spaces; zero is refused because
        // PBKDF2 throws on it.
        if (!int.TryParse(iterationText, NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1) return false;
        try
        {
            var salt = Convert.FromBase64String(saltText);
            var expected = Convert.FromBase64String(hashText);
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

/// <summary>Random identifiers and secrets.</summary>
public static class Secrets
{
    /// <summary>An unguessable token for sessions, real-time access and upload tickets.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A player, match or upload id: 24 hexadecimal digits.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>
    /// Swaps the Base64 characters that have a meaning in URLs; 32 bytes give 44 characters with
    /// one '=', so a token is 43 long.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
