/*
 * Checks the client's cipher and its byte helpers against independent results: the openssl
 * command, the platform's SHA-256 and Base64, and values worked out by hand. TransportWorld
 * supplies a world, by default with the test key and IV installed, and the cipher is fetched from
 * that world.
 */
using System.Security.Cryptography;
using System.Text;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

public sealed class CipherTests
{
    /// <summary>
    /// Within this class the bare name Cipher in an expression means this method, so calls to the
    /// type's static members spell out the namespace.
    /// </summary>
    static Cipher Cipher(TransportWorld w) => Vantor.Transport.Cipher.Of(w.World);

    /// <summary>
    /// The lengths cover no input, a part block, one full block, a little over two blocks and a
    /// long text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(33)]
    [InlineData(5000)]
    public void Our_ciphertext_is_openssls_and_deciphers_whole_with_a_zero_tail(int length)
    {
        using var w = new TransportWorld();
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 1)).ToArray();

        var ours = Cipher(w).EncryptAES256CBC(plain);
        var back = Cipher(w).DecryptAES256CBC(Openssl.Encrypt(TransportWorld.Key, TransportWorld.Iv, plain));

        Assert.Equal(Openssl.Encrypt(TransportWorld.Key, TransportWorld.Iv, plain), ours);
        // Padding always adds 1 to 16 bytes: 0 gives 16, 16 gives 32 and 33 gives 48.
        Assert.Equal((length / 16 + 1) * 16, ours.Length);
        // Deciphering keeps the padded length and blanks the padding. For 33 bytes, 48 come back
        // and the last 15 are zero, so a caller must know or find the real length.
        Assert.Equal(ours.Length, back.Length);
        Assert.Equal(plain, back[..length]);
        Assert.All(back[length..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_wrong_key_does_not_decipher()
    {
        using var w = new TransportWorld();
        var cipher = Openssl.Encrypt(new byte[32], new byte[16], Encoding.UTF8.GetBytes("a secret text of some length"));

        Assert.ThrowsAny<CryptographicException>(() => Cipher(w).DecryptAES256CBC(cipher));
    }

    [Fact]
    public void Without_an_installed_key_nothing_is_enciphered()
    {
        using var w = new TransportWorld(withKey: false);

        Assert.ThrowsAny<CryptographicException>(() => Cipher(w).EncryptAES256CBC([1, 2, 3]));
    }

    [Fact]
    public void The_key_resource_carries_key_and_iv_at_their_offsets()
    {
        var logo = KeyResource.Layout(TransportWorld.Key, TransportWorld.Iv);

        // 32 key bytes make 44 Base64 characters, and 16 IV bytes make 24.
        Assert.Equal(Convert.ToBase64String(TransportWorld.Key), Encoding.ASCII.GetString(logo, 3212, 44));
        Assert.Equal(Convert.ToBase64String(TransportWorld.Iv), Encoding.ASCII.GetString(logo, 3300, 24));
    }

    [Fact]
    public void The_seed_of_a_digest_ignores_nul_characters()
    {
        Assert.Equal(Vantor.Transport.Cipher.CreateSHA256FromString("abc"), Vantor.Transport.Cipher.CreateSHA256FromString("abc\0\0"));
        Assert.Equal(SHA256.HashData("鍵"u8.ToArray()), Vantor.Transport.Cipher.CreateSHA256FromString("鍵"));
    }

    [Fact]
    public void Url_safe_base64_swaps_two_letters_and_keeps_the_padding()
    {
        // Standard Base64 of these two bytes is "+/8=", so both replaced letters occur.
        Assert.Equal("-_8=", Base64Util.UrlsafeEncode([0xFB, 0xFF]));
        Assert.Equal(new byte[] { 0xFB, 0xFF }, Base64Util.UrlsafeDecode("-_8="));
    }

    /// <summary>
    /// With five bytes, offset 3 leaves two of the five asked for, and an offset equal to the
    /// length gives an empty result instead of an error.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(3, 5, 2)]
    [InlineData(5, 1, 0)]
    public void A_sub_range_stops_at_the_end(int offset, int count, int expected) =>
        Assert.Equal(expected, BinaryUtil.SubByte([1, 2, 3, 4, 5], offset, count).Length);
}
