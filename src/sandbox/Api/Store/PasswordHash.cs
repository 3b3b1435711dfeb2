/*
 * Derives a salted PBKDF2 digest from a password and packs it with its own parameters into one
 * string, so that Verify can repeat the derivation from that string alone.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>Take-over passwords as "pbkdf2-sha256$iterations$salt$hash" (Base64), compared in constant time.</summary>
public static class PasswordHash
{
    /// <summary>
    /// Applies to new hashes only: Verify takes the count from the stored string, so changing this
    /// leaves older hashes verifiable.
    /// </summary>
    const int Iterations = 100_000;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, 32);
        return string.Join('$', "pbkdf2-sha256", Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string? stored)
    {
        var parts = stored?.Split('$');
        if (parts is not { Length: 4 } || parts[0] != "pbkdf2-sha256"
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            // The output length follows the stored digest, so FixedTimeEquals gets two spans of
            // equal length; with unequal ones it returns false at once.
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
