namespace Vantor.Transport;

/// <summary>The URL-safe Base64 alphabet: "-" and "_" stand for "+" and "/"; the "=" padding is kept.</summary>
public static class Base64Util
{
    public static string UrlsafeEncode(byte[] bytes) => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64.</summary>
    public static byte[] UrlsafeDecode(string text) => Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/'));
}
