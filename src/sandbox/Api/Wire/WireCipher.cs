using System.Security.Cryptography;
using System.Text;

namespace Sorvell.Sandbox.Api.Wire;

/// <summary>
/// The envelope's cipher, written from the wire contract: AES-256-CBC with PKCS7 padding, the client id under the
/// deployment key and IV, bodies under the SHA-256 of their seed (NULs removed, UTF-8) and the deployment IV.
/// Requests carry URL-safe Base64 ("-" and "_", padding kept); answers are standard Base64.
/// </summary>
public static class WireCipher
{
    public static byte[] Encrypt(byte[] key, byte[] iv, byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or damaged text.</summary>
    public static byte[] Decrypt(byte[] key, byte[] iv, byte[] cipher)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    public static byte[] BodyKey(string seed) => SHA256.HashData(Encoding.UTF8.GetBytes(seed.Replace("\0", "", StringComparison.Ordinal)));

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64 in either alphabet.</summary>
    public static byte[] FromUrlSafe(string text) => Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/'));

    public static string ToUrlSafe(byte[] bytes) => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');

    /// <summary>A stored stand-in for an identifier, so the database never holds client ids or platform ids.</summary>
    public static string Fingerprint(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
