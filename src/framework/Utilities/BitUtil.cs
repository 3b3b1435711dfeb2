using System.Numerics;

namespace Vantor.Utilities;

/// <summary>32-bit bit operations: cameras' layer masks become render layers with them.</summary>
public static class BitUtil
{
    public static uint And32Bit(uint a, uint b) => a & b;
    public static uint Or32Bit(uint a, uint b) => a | b;
    public static int Count32bit(uint value) => BitOperations.PopCount(value);

    /// <summary>The index of the highest set bit; -1 for 0.</summary>
    public static int MSB32bit(uint value) => value == 0 ? -1 : 31 - BitOperations.LeadingZeroCount(value);

    /// <summary>The index of the lowest set bit; -1 for 0.</summary>
    public static int LSB32bit(uint value) => value == 0 ? -1 : BitOperations.TrailingZeroCount(value);
}
