using System.Globalization;

namespace Vantor.Utilities;

public static class TextUtil
{
    /// <summary>Each byte as two lower-case hex digits, in order.</summary>
    public static string HexStr(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(data);

    /// <summary>Digits grouped by three with ",": 1234567 is "1,234,567".</summary>
    public static string NumberFormat(int num) => num.ToString("#,0", CultureInfo.InvariantCulture);
}
