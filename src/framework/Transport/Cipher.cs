using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;

namespace Vantor.Transport;

/// <summary>
/// AES-256 in CBC mode with PKCS7 padding, and SHA-256 of texts. The default key and IV come from the
/// deployment's key resource (<see cref="KeyResource"/>) and are read anew at every call.
/// </summary>
public sealed class Cipher
{
    public const string LogoFilePath = KeyResource.ResourcePath;

    readonly World _world;

    Cipher(World world) => _world = world;

    public static Cipher SharedInstance => Of(World.Current);

    public static Cipher Of(World world) => world.Service(() => new Cipher(world));

    /// <summary>The default key. Throws <see cref="CryptographicException"/> when no resource or a short one is installed.</summary>
    public byte[] Key() => Decode(KeyResource.KeyOffset, KeyResource.KeyTextLength, 32);

    public byte[] IV() => Decode(KeyResource.IvOffset, KeyResource.IvTextLength, 16);

    byte[] Decode(int offset, int length, int size)
    {
        var logo = KeyResource.Of(_world)?.Logo;
        if (logo is null || logo.Length < offset + length)
            throw new CryptographicException("no cipher key is installed");
        try
        {
            var bytes = Convert.FromBase64String(Encoding.UTF8.GetString(BinaryUtil.SubByte(logo, offset, length)));
            if (bytes.Length == size)
                return bytes;
        }
        catch (FormatException)
        {
        }
        throw new CryptographicException("the installed cipher key is malformed");
    }

    public byte[] EncryptAES256CBC(byte[] toEncrypt) => EncryptAES256CBC(Key(), IV(), toEncrypt);

    public byte[] EncryptAES256CBC(byte[] key, byte[] iv, byte[] toEncrypt)
    {
        using var aes = RijndaelAES256CBC();
        aes.Key = key;
        return aes.EncryptCbc(toEncrypt, iv, PaddingMode.PKCS7);
    }

    public byte[] DecryptAES256CBC(byte[] toDecrypt) => DecryptAES256CBC(Key(), IV(), toDecrypt);

    /// <summary>
    /// The whole plaintext at the front of a buffer as long as the ciphertext; the bytes after it
    /// (as many as the padding was long) stay zero, which the readers of deciphered text and trees skip.
    /// Throws <see cref="CryptographicException"/> for a wrong key or damaged ciphertext.
    /// </summary>
    public byte[] DecryptAES256CBC(byte[] key, byte[] iv, byte[] toDecrypt)
    {
        using var aes = RijndaelAES256CBC();
        aes.Key = key;
        var plain = aes.DecryptCbc(toDecrypt, iv, PaddingMode.PKCS7);
        var result = new byte[toDecrypt.Length];
        plain.CopyTo(result, 0);
        return result;
    }

    public static Aes RijndaelAES256CBC()
    {
        var aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    public static byte[] CreateSHA256FromString(string seed) => SHA256.HashData(Encoding.UTF8.GetBytes(seed.Replace("\0", "", StringComparison.Ordinal)));
}
