using System.Collections;
using System.Globalization;

namespace Vantor.Utilities;

/// <summary>
/// The one conversion rule between the values of a decoded tree (integers of any width, floats, texts,
/// truth values, null) and the types records read. Always invariant culture: "2.5" is two and a half on
/// every device. Failures raise <see cref="InvalidCastException"/> (no conversion between the kinds),
/// <see cref="OverflowException"/> (out of range) or <see cref="FormatException"/> (malformed text).
/// </summary>
public static class ValueConversion
{
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>Converts <paramref name="value"/> to <paramref name="target"/>; null gives the target's default.</summary>
    public static object? Convert(object? value, Type target)
    {
        var underlying = Nullable.GetUnderlyingType(target);
        if (value is null)
            return underlying is not null || !target.IsValueType ? null : DefaultOf(target);
        if (underlying is not null)
            target = underlying;
        if (target.IsInstanceOfType(value))
            return value;

        if (target.IsEnum)
            return ToEnum(value, target);
        if (target == typeof(string))
            return ToText(value);
        if (target == typeof(bool))
            return ToBool(value);
        if (target == typeof(DateTimeOffset))
            return ToDateTimeOffset(value);
        if (target == typeof(DateTime))
            return ToDateTime(value);
        if (target == typeof(double) || target == typeof(float) || target == typeof(decimal))
            return ToReal(value, target);
        if (IsIntegerType(target))
            return ToInteger(value, target);
        throw Fail(value, target);
    }

    /// <summary>The default of a value type (0, false, the minimum date-time, the zero enumeration value).</summary>
    public static object DefaultOf(Type valueType) => Activator.CreateInstance(valueType)!;

    public static bool IsIntegerType(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte);

    static bool IsInteger(object v) =>
        v is int or long or uint or ulong or short or ushort or byte or sbyte;

    static bool IsReal(object v) => v is double or float or decimal;

    /// <summary>A list in the tree's sense: any sequence except text and maps.</summary>
    public static bool IsList(object? v) =>
        v is IEnumerable and not string and not IDictionary and not IEnumerable<KeyValuePair<string, object?>>;

    static object ToInteger(object value, Type target)
    {
        if (value is Enum e)
            value = System.Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), s_invariant);
        if (IsInteger(value))
            return IntegerFrom(value, target);
        if (IsReal(value))
        {
            var d = value is decimal m ? (double)m : System.Convert.ToDouble(value, s_invariant);
            if (double.IsNaN(d) || double.IsInfinity(d))
                throw new OverflowException($"{d.ToString(s_invariant)} does not fit {target.Name}.");
            // Halves go to the even neighbour: 2.5 is 2, 3.5 is 4.
            var rounded = Math.Round(d, MidpointRounding.ToEven);
            return System.Convert.ChangeType(rounded, target, s_invariant);
        }
        if (value is bool b)
            return System.Convert.ChangeType(b ? 1 : 0, target, s_invariant);
        if (value is string s)
        {
            if (target == typeof(ulong))
                return ulong.Parse(s, NumberStyles.Integer, s_invariant);
            var parsed = long.Parse(s, NumberStyles.Integer, s_invariant);
            return IntegerFrom(parsed, target);
        }
        throw Fail(value, target);
    }

    static object IntegerFrom(object integer, Type target)
    {
        // ChangeType is checked: a value that does not fit raises OverflowException.
        return System.Convert.ChangeType(integer, target, s_invariant);
    }

    static object ToReal(object value, Type target)
    {
        if (value is Enum)
            value = ToInteger(value, typeof(long));
        if (IsInteger(value) || IsReal(value))
            return System.Convert.ChangeType(value, target, s_invariant);
        if (value is bool b)
            return System.Convert.ChangeType(b ? 1 : 0, target, s_invariant);
        if (value is string s)
        {
            var d = double.Parse(s, NumberStyles.Float, s_invariant);
            return System.Convert.ChangeType(d, target, s_invariant);
        }
        throw Fail(value, target);
    }

    static bool ToBool(object value)
    {
        if (IsInteger(value))
            return System.Convert.ToDecimal(value, s_invariant) != 0;
        if (IsReal(value))
            return System.Convert.ToDouble(value, s_invariant) != 0;
        if (value is string s)
            return bool.Parse(s); // "True"/"False" in any case; "1" is a FormatException
        throw Fail(value, typeof(bool));
    }

    static string ToText(object value) => value switch
    {
        string s => s,
        bool b => b ? "True" : "False",
        DateTimeOffset o => o.ToString("o", s_invariant),
        DateTime d => d.ToString("o", s_invariant),
        Enum e => ((long)ToInteger(e, typeof(long))).ToString(s_invariant),
        double d => d.ToString("R", s_invariant),
        float f => f.ToString("R", s_invariant),
        _ when IsInteger(value) || value is decimal => ((IFormattable)value).ToString(null, s_invariant),
        _ => throw Fail(value, typeof(string)),
    };

    static object ToEnum(object value, Type target)
    {
        // An enumeration travels as its integer; names are not accepted.
        if (IsInteger(value) || value is string)
        {
            var underlying = Enum.GetUnderlyingType(target);
            var number = ToInteger(value, underlying);
            return Enum.ToObject(target, number);
        }
        throw Fail(value, target);
    }

    const DateTimeStyles DateStyles = DateTimeStyles.AllowWhiteSpaces;

    static DateTimeOffset ToDateTimeOffset(object value) => value switch
    {
        string s => ParseOffset(s),
        DateTime d => d == DateTime.MinValue ? DateTimeOffset.MinValue : new DateTimeOffset(d),
        _ => throw Fail(value, typeof(DateTimeOffset)),
    };

    /// <summary>
    /// Text with an offset (or "Z") names an instant, which is shown in the device's local time: a period the server
    /// sends in its own zone reads in the player's. Text without one is taken as the device's local time, as written.
    /// </summary>
    static DateTimeOffset ParseOffset(string s)
    {
        var parsed = DateTimeOffset.Parse(s, s_invariant, DateStyles | DateTimeStyles.AssumeLocal);
        // Only a written offset makes both readings agree (or a local offset of zero, where the turn changes nothing).
        var hasOffset = parsed.Offset == DateTimeOffset.Parse(s, s_invariant, DateStyles | DateTimeStyles.AssumeUniversal).Offset;
        // The earliest instant stands for "no date", and has no local time west of Greenwich.
        return hasOffset && parsed != DateTimeOffset.MinValue ? parsed.ToLocalTime() : parsed;
    }

    static DateTime ToDateTime(object value)
    {
        switch (value)
        {
            case string s:
                // Text with an offset becomes device-local time; other text is taken as written.
                return DateTime.Parse(s, s_invariant, DateStyles);
            case DateTimeOffset o:
                return o == DateTimeOffset.MinValue ? DateTime.MinValue : o.LocalDateTime;
            default:
                throw Fail(value, typeof(DateTime));
        }
    }

    static InvalidCastException Fail(object value, Type target) =>
        new($"A {Describe(value)} cannot be read as {target.Name}.");

    static string Describe(object value) => value switch
    {
        string => "text",
        bool => "truth value",
        _ when IsInteger(value) => "integer",
        _ when IsReal(value) => "number",
        _ when IsList(value) => "list",
        IDictionary => "map",
        _ => value.GetType().Name,
    };
}
