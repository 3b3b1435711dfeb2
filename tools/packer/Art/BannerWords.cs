using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// The words of a banner-shaped picture, set on its night veil at the left: a label in an accent pill, a title, a gold
/// line and a short gold rule below. They keep <see cref="Gap"/> pixels left of the students: each line takes the room
/// its own rows leave and shrinks to fit it, and one that cannot fit even at its smallest size fails the pack, naming
/// the picture, so that its students are stood further right or its words shortened.
/// </summary>
public sealed class BannerWords
{
    /// <summary>Pixels kept clear between the words and the nearest student.</summary>
    public const float Gap = 14;

    public required float Left { get; init; }
    public required float PillTop { get; init; }
    public required float TitleSize { get; init; }
    public required float TitleBaseline { get; init; }
    public required float NoteSize { get; init; }
    public required float NoteBaseline { get; init; }
    public required float RuleY { get; init; }
    public required float RuleLength { get; init; }

    const float LabelSize = 22;
    const float PillHeight = 38;
    const float PillPadding = 18;

    /// <summary>
    /// Draws the words on <paramref name="canvas"/> (in the picture's pixels). <paramref name="ink"/> holds the scene's
    /// students, whose row <paramref name="sceneTop"/> is the picture's first, at <paramref name="toScene"/> scene units
    /// a picture pixel.
    /// </summary>
    public void Draw(SKCanvas canvas, Fonts fonts, CastInk ink, float sceneTop, float toScene, string where,
        string label, string title, string note, SKColor accent)
    {
        float Room(float x, float baseline, float size) =>
            ink.Left(sceneTop + (baseline - size) * toScene, sceneTop + (baseline + size * 0.35f) * toScene) / toScene - Gap - x;
        SKFont Fitted(string what, string text, int weight, float size, float x, float baseline, float padding = 0)
        {
            var smallest = MathF.Round(size * 0.7f);
            var font = new SKFont(fonts.Face(weight), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
            while (font.MeasureText(text) + padding > Room(x, baseline, font.Size))
            {
                if (font.Size <= smallest)
                {
                    font.Dispose();
                    throw new InvalidDataException($"{where}'s {what} \"{text}\" runs over the students even at {smallest} px; stand them further right or shorten it");
                }
                font.Size = MathF.Max(smallest, font.Size - 1);
            }
            return font;
        }
        using var shadow = SKImageFilter.CreateDropShadow(0, 2, 3, 3, new SKColor(0x1C, 0x1D, 0x4A, 0xC0));
        var labelBaseline = PillTop + 27;
        using (var font = Fitted("label", label, 800, LabelSize, Left, labelBaseline, 2 * PillPadding))
        {
            var width = font.MeasureText(label) + 2 * PillPadding;
            using var pill = new SKPaint { IsAntialias = true, Color = accent };
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Create(Left, PillTop, width, PillHeight), PillHeight / 2), pill);
            using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(label, Left + PillPadding, labelBaseline, SKTextAlign.Left, font, white);
        }
        using (var font = Fitted("title", title, 800, TitleSize, Left, TitleBaseline))
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White, ImageFilter = shadow })
            canvas.DrawText(title, Left, TitleBaseline, SKTextAlign.Left, font, white);
        using (var font = Fitted("note", note, 700, NoteSize, Left + 2, NoteBaseline))
        using (var gold = new SKPaint { IsAntialias = true, Color = new SKColor(0xF3, 0xC6, 0x6B), ImageFilter = shadow })
            canvas.DrawText(note, Left + 2, NoteBaseline, SKTextAlign.Left, font, gold);
        using (var edge = new SKPaint { IsAntialias = true, Color = new SKColor(0xF3, 0xC6, 0x6B, 0xB0), Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
            canvas.DrawLine(Left + 2, RuleY, Left + 2 + RuleLength, RuleY, edge);
    }
}
