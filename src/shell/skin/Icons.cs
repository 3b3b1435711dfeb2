using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using SkiaSharp;
using Sorvell.Engine;

namespace Sorvell.Shell.Skin;

/// <summary>
/// The icon sheet's 24×24 symbols (<c>icon_&lt;name&gt;</c>), tinted through their <c>currentColor</c>. Each icon is kept
/// as a vector picture per tint and replayed at whatever size it is drawn, so it is sharp at any density. The ap, bp,
/// grow and gem icons keep their own colours.
/// </summary>
public static partial class Icons
{
    public const float Size = 24;

    static readonly Lazy<Dictionary<string, string>> s_symbols = new(LoadSymbols);
    static readonly ConcurrentDictionary<(string, uint), SKPicture?> s_pictures = new();

    /// <summary>The names on the sheet, in its order.</summary>
    public static IReadOnlyList<string> Names => [.. s_symbols.Value.Keys];

    public static bool Exists(string name) => s_symbols.Value.ContainsKey(name);

    /// <summary>The icon as a 24×24 picture in <paramref name="tint"/>, or null for an unknown name.</summary>
    public static SKPicture? Picture(string name, Color tint)
    {
        var key = (name, (uint)tint.ToSkia());
        return s_pictures.GetOrAdd(key, k =>
        {
            if (!s_symbols.Value.TryGetValue(k.Item1, out var body)) return null;
            var c = tint.ToSkia();
            var hex = $"#{c.Red:x2}{c.Green:x2}{c.Blue:x2}";
            var opacity = (c.Alpha / 255f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"24\" height=\"24\" viewBox=\"0 0 24 24\"><g opacity=\"{opacity}\">{body.Replace("currentColor", hex)}</g></svg>";
            using var doc = new Svg.Skia.SKSvg();
            var picture = doc.FromSvg(svg);
            if (picture == null) return null;
            // Re-record so the picture outlives the document that made it.
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(SKRect.Create(0, 0, 24, 24));
            canvas.DrawPicture(picture);
            return recorder.EndRecording();
        });
    }

    static Dictionary<string, string> LoadSymbols()
    {
        using var stream = typeof(Icons).Assembly.GetManifestResourceStream("Sorvell.Shell.Skin.icons.svg")
            ?? throw new InvalidOperationException("The icon sheet is missing from the shell.");
        using var reader = new StreamReader(stream);
        var sheet = reader.ReadToEnd();
        var symbols = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in SymbolPattern().Matches(sheet))
            symbols[m.Groups[1].Value] = m.Groups[2].Value;
        return symbols;
    }

    [GeneratedRegex("<symbol id=\"icon_([a-z_]+)\"[^>]*>(.*?)</symbol>", RegexOptions.Singleline)]
    private static partial Regex SymbolPattern();
}

/// <summary>Draws one icon of the sheet in its rectangle, with its proportions kept.</summary>
public sealed class IconView : Graphic
{
    string _icon;
    Color _tint;

    public IconView(string icon, Color tint, float size = Icons.Size) : base("Icon:" + icon)
    {
        _icon = icon;
        _tint = tint;
        RaycastTarget = false;
        Size = new System.Numerics.Vector2(size);
    }

    public string Icon { get => _icon; set { if (_icon != value) { _icon = value; Invalidate(); } } }

    /// <summary>The colour that replaces the sheet's currentColor.</summary>
    public Color Tint { get => _tint; set { if (_tint != value) { _tint = value; Invalidate(); } } }

    public override System.Numerics.Vector2 PreferredSize => Size;

    protected override void Draw(DrawContext context)
    {
        var picture = Icons.Picture(_icon, _tint);
        if (picture == null) return;
        var box = context.Size;
        var s = MathF.Min(box.X, box.Y) / Icons.Size;
        var alpha = context.Alpha * Color.A;
        var canvas = context.Canvas;
        canvas.Save();
        canvas.Translate((box.X - Icons.Size * s) / 2, (box.Y - Icons.Size * s) / 2);
        canvas.Scale(s);
        if (alpha < 0.999f)
        {
            using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)(255 * alpha)) };
            canvas.DrawPicture(picture, paint);
        }
        else canvas.DrawPicture(picture);
        canvas.Restore();
    }
}
