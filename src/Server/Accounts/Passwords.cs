/*
 * Derives a 32-byte hash from a password and a fresh random salt, and checks a password by
 * deriving again with the stored salt and iteration count.
 */
using System.Security.Cryptography;

namespace Tumblo.Server.Accounts;

/// <summary>Salted PBKDF2-SHA256: slow enough to make guessing a stolen table expensive, about 17 ms a check.</summary>
public static class Passwords
{
    public const int DefaultIterations = 100_000;
    const int SaltBytes = 16, HashBytes = 32;

    public static (byte[] salt, byte[] hash) Hash(string password, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    /// <summary>
    /// Needs the iteration count the hash was made with; the comparison takes no less time for an
    /// early mismatch.
    /// </summary>
    public static bool Verify(string password, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
