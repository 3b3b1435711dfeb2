/*
 * Carries a colour as four floats from hex text or a packed integer, through tinting and blending,
 * to SkiaSharp's byte colour. Hex goes through TryParse, which brings each accepted notation to
 * one 32-bit value with red in the top byte and hands it to FromRgba. Arithmetic doesn't clamp, so
 * channels may leave 0..1 between steps; only ToSkia brings them back into range. Instances are
 * immutable, and equality compares the exact floats.
 */
using System.Globalization;
using SkiaSharp;

namespace Sorvell.Engine.Graphics;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses #rgb, #rrggbb or #rrggbbaa (the # is optional). Returns false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves the caller with White, not a transparent default.
        color = White;
        if (string.IsNullOrEmpty(text))
            return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length == 3)
        {
            // Short notation doubles each digit and parses again: "#f80" becomes "#ff8800".
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParse("#" + new string(wide), out color);
        }
        if (s.Length != 6 && s.Length != 8)
            return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so they move up a byte and get full alpha: ff8800 becomes
        // 0xFF8800FF.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromRgba(v);
        return true;
    }

    /// <summary>Hex in the skin's notation; throws on a typo, since these are written by us.</summary>
    public static Color Hex(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException("Not a colour: " + text);

    public static Color FromRgba(uint rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped: below 0 or above 1 it extrapolates past the end colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Rounding before the cast lets a byte divided by 255 in FromRgba come back unchanged; a plain
    /// cast would truncate. The clamp stops out-of-range channels wrapping round.
    /// </summary>
    public SKColor ToSkia() => new(
        (byte)Math.Clamp(MathF.Round(R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(A * 255), 0, 255));

    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Prints the clamped, rounded bytes, so unequal colours can give the same text.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"#{ToSkia().Red:x2}{ToSkia().Green:x2}{ToSkia().Blue:x2}{ToSkia().Alpha:x2}");
}
