using System.Globalization;
using System.Runtime.CompilerServices;

namespace Sorvell.Engine.Core;

/// <summary>
/// Text made from numbers and dates the same way under every culture: <c>Invariant.Text($"{ms:0.0} ms")</c>. An
/// interpolated string on its own follows the thread's culture, so a comma-decimal machine would write "1,5".
/// </summary>
public static class Invariant
{
    public static string Text(ref InvariantText text) => text.ToStringAndClear();

    /// <summary>One value in the invariant culture with a format such as "0.00", "N0" or "#,0".</summary>
    public static string Format<T>(T value, string format) where T : IFormattable => value.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>The builder behind <see cref="Invariant.Text"/>: an interpolated string formatted in the invariant culture.</summary>
[InterpolatedStringHandler]
public ref struct InvariantText
{
    DefaultInterpolatedStringHandler _inner;

    public InvariantText(int literalLength, int formattedCount) =>
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    public string ToStringAndClear() => _inner.ToStringAndClear();
}
