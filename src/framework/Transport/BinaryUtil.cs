namespace Vantor.Transport;

public static class BinaryUtil
{
    /// <summary>Up to <paramref name="count"/> bytes from <paramref name="offset"/>; fewer when the array ends first.</summary>
    public static byte[] SubByte(byte[] source, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset >= source.Length)
            return [];
        return source.AsSpan(offset, Math.Min(count, source.Length - offset)).ToArray();
    }
}
