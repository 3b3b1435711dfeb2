using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Shell.Skin;

/// <summary>
/// The icon sheet's 24×24 symbols (<c>icon_&lt;name&gt;</c>), tinted through their <c>currentColor</c>. Each icon is kept
/// as a vector picture per tint and rasterised once per pixel size it is drawn at, so it is sharp at any density. The ap, bp,
/// grow and gem icons keep their own colours. Reading the vector source is the costly part, so a view asks for its
/// picture in the background when it is made (<see cref="Prepare"/>), and the first frame that shows it only rasterises.
/// </summary>
public static partial class Icons
{
    public const float Size = 24;

    static readonly Lazy<Dictionary<string, string>> s_symbols = new(LoadSymbols);
    static readonly ConcurrentDictionary<(string, uint), Lazy<SKPicture?>> s_pictures = new();
    static readonly ConcurrentDictionary<(string, uint, int), SKImage?> s_images = new();

    /// <summary>The names on the sheet, in its order.</summary>
    public static IReadOnlyList<string> Names => [.. s_symbols.Value.Keys];

    public static bool Exists(string name) => s_symbols.Value.ContainsKey(name);

    /// <summary>The icon as a 24×24 picture in <paramref name="tint"/>, or null for an unknown name.</summary>
    public static SKPicture? Picture(string name, Color tint) =>
        s_pictures.GetOrAdd((name, (uint)tint.ToSkia()), k => new Lazy<SKPicture?>(() => Read(k.Item1, tint))).Value;

    /// <summary>Reads the icon's picture on the thread pool, so that drawing it later finds it made (or waits for it).</summary>
    public static void Prepare(string name, Color tint)
    {
        var key = (name, (uint)tint.ToSkia());
        // Only the first ask reads: many views of one icon made in one frame share that reading.
        if (s_pictures.ContainsKey(key)) return;
        var picture = s_pictures.GetOrAdd(key, k => new Lazy<SKPicture?>(() => Read(k.Item1, tint)));
        if (!picture.IsValueCreated) _ = Task.Run(() => picture.Value);
    }

    /// <summary>Reads the sheet and one icon on the thread pool, so that the vector reader is set up before the first screen asks.</summary>
    public static void WarmUp() => Task.Run(() =>
    {
        foreach (var name in s_symbols.Value.Keys)
        {
            Picture(name, Color.White);
            return;
        }
    });

    static SKPicture? Read(string name, Color tint)
    {
        if (!s_symbols.Value.TryGetValue(name, out var body)) return null;
        var c = tint.ToSkia();
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(SKRect.Create(0, 0, Size, Size));
        // The tint's own alpha fades the icon as a whole, as the group opacity it stands for.
        if (c.Alpha < 255)
        {
            using var fade = new SKPaint { Color = SKColors.White.WithAlpha(c.Alpha) };
            canvas.SaveLayer(fade);
        }
        IconMarkup.Draw(canvas, body, c.WithAlpha(255));
        if (c.Alpha < 255) canvas.Restore();
        return recorder.EndRecording();
    }

    /// <summary>The icon rasterised at <paramref name="pixels"/>² in <paramref name="tint"/>, cached per size; null for an unknown name.</summary>
    public static SKImage? Image(string name, Color tint, int pixels)
    {
        pixels = Math.Clamp(pixels, 1, 1024);
        return s_images.GetOrAdd((name, (uint)tint.ToSkia(), pixels), k =>
        {
            var picture = Picture(k.Item1, tint);
            if (picture == null) return null;
            using var surface = SKSurface.Create(new SKImageInfo(k.Item3, k.Item3, Texture.PixelLayout, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.Scale(k.Item3 / Size);
            surface.Canvas.DrawPicture(picture);
            return surface.Snapshot();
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
        Icons.Prepare(icon, tint);
    }

    public string Icon { get => _icon; set { if (_icon != value) { _icon = value; Icons.Prepare(value, _tint); Invalidate(); } } }

    /// <summary>The colour that replaces the sheet's currentColor.</summary>
    public Color Tint { get => _tint; set { if (_tint != value) { _tint = value; Icons.Prepare(_icon, value); Invalidate(); } } }

    public override System.Numerics.Vector2 PreferredSize => Size;

    protected override void Draw(DrawContext context)
    {
        var box = context.Size;
        var side = MathF.Min(box.X, box.Y);
        var image = Icons.Image(_icon, _tint, (int)MathF.Ceiling(side * context.PixelsPerUnit));
        if (image == null) return;
        var dest = SKRect.Create((box.X - side) / 2, (box.Y - side) / 2, side, side);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * Math.Clamp(context.Alpha * Color.A, 0, 1))) };
        context.Canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }
}
