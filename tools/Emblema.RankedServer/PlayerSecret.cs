using System.Security.Cryptography;
using System.Text;

namespace Emblema.RankedServer;

/// <summary>
/// A player's credentials: a random id and a 256-bit random secret. Only the SHA-256 of the secret is stored (the
/// secret is random, so a slow password hash would add nothing) and it is compared in constant time.
/// </summary>
public static class PlayerSecret
{
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool Matches(string secret, string storedHash)
    {
        byte[] given = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        byte[] stored;
        try
        {
            stored = Convert.FromHexString(storedHash);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }

    /// <summary>Whether a text could be an id at all (32 lower-case hex digits), before anything is looked up.</summary>
    public static bool IsId(string text) => text.Length == 32 && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
