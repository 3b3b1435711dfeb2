using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Draws one symbol of the icon sheet: the small part of SVG the sheet is written in, that is groups, paths and
/// circles, filled and stroked, with fill and stroke colours (<c>#rgb</c>, <c>#rrggbb</c>, <c>none</c>,
/// <c>currentColor</c>), their opacities, the fill rule and the stroke's width, caps and joins, which groups pass on to
/// what they hold. Anything else in a symbol is left out. The game draws its icons with this alone, so that no SVG
/// library needs to be loaded to show a screen.
/// </summary>
static partial class IconMarkup
{
    /// <summary>Paints <paramref name="body"/> (a symbol's content, in its 24×24 box) onto <paramref name="canvas"/>.</summary>
    public static void Draw(SKCanvas canvas, string body, SKColor currentColor)
    {
        var inherited = new Stack<Style>();
        inherited.Push(Style.Initial);
        foreach (Match tag in TagPattern().Matches(body))
        {
            var name = tag.Groups["name"].Value;
            if (tag.Groups["close"].Success)
            {
                if (name == "g" && inherited.Count > 1) inherited.Pop();
                continue;
            }
            var style = inherited.Peek().With(Attributes(tag.Groups["attributes"].Value));
            switch (name)
            {
                case "g":
                    if (!tag.Groups["empty"].Success) inherited.Push(style);
                    break;
                case "path" when style.Attributes.TryGetValue("d", out var data):
                    using (var path = SKPath.ParseSvgPathData(data))
                        if (path != null) Paint(canvas, path, style, currentColor);
                    break;
                case "circle":
                    using (var builder = new SKPathBuilder())
                    {
                        builder.AddCircle(style.Number("cx", 0), style.Number("cy", 0), style.Number("r", 0));
                        using var path = builder.Detach();
                        Paint(canvas, path, style, currentColor);
                    }
                    break;
            }
        }
    }

    static void Paint(SKCanvas canvas, SKPath path, Style style, SKColor currentColor)
    {
        path.FillType = style.Get("fill-rule") == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
        if (Colour(style.Get("fill") ?? "black", currentColor) is { } fill)
        {
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = WithOpacity(fill, style.Number("fill-opacity", 1)) };
            canvas.DrawPath(path, paint);
        }
        if (Colour(style.Get("stroke") ?? "none", currentColor) is { } stroke)
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                Color = WithOpacity(stroke, style.Number("stroke-opacity", 1)),
                StrokeWidth = style.Number("stroke-width", 1),
                StrokeCap = style.Get("stroke-linecap") switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt },
                StrokeJoin = style.Get("stroke-linejoin") switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter },
                StrokeMiter = 4,
            };
            canvas.DrawPath(path, paint);
        }
    }

    static SKColor WithOpacity(SKColor colour, float opacity) =>
        colour.WithAlpha((byte)Math.Round(colour.Alpha * Math.Clamp(opacity, 0, 1)));

    /// <summary>A paint's colour, or null for none (and for what the sheet does not use).</summary>
    static SKColor? Colour(string value, SKColor currentColor)
    {
        if (value == "none") return null;
        if (value == "currentColor") return currentColor;
        if (value == "black") return SKColors.Black;
        if (value == "white") return SKColors.White;
        if (value.Length == 4 && value[0] == '#')
            value = string.Concat("#", value[1], value[1], value[2], value[2], value[3], value[3]);
        return value.Length == 7 && value[0] == '#' && SKColor.TryParse(value, out var colour) ? colour : null;
    }

    static Dictionary<string, string> Attributes(string text)
    {
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in AttributePattern().Matches(text)) attributes[m.Groups[1].Value] = m.Groups[2].Value;
        return attributes;
    }

    /// <summary>Presentation attributes pass from a group to what it holds; geometry belongs to its element.</summary>
    sealed class Style(Dictionary<string, string> attributes)
    {
        static readonly string[] s_inherited =
            ["fill", "fill-opacity", "fill-rule", "stroke", "stroke-opacity", "stroke-width", "stroke-linecap", "stroke-linejoin"];

        public static readonly Style Initial = new([]);

        public Dictionary<string, string> Attributes { get; } = attributes;

        public string? Get(string key) => Attributes.GetValueOrDefault(key);

        public float Number(string key, float fallback) =>
            Attributes.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;

        public Style With(Dictionary<string, string> own)
        {
            var merged = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in s_inherited)
                if (Attributes.TryGetValue(key, out var value)) merged[key] = value;
            foreach (var (key, value) in own) merged[key] = value;
            return new Style(merged);
        }
    }

    [GeneratedRegex(@"<(?<close>/)?(?<name>[a-zA-Z]+)(?<attributes>[^>]*?)(?<empty>/)?>")]
    private static partial Regex TagPattern();

    [GeneratedRegex(@"([a-zA-Z:-]+)\s*=\s*""([^""]*)""")]
    private static partial Regex AttributePattern();
}
