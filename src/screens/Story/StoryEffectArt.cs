/*
 * The code makes the story's effects in two halves: sprite animation templates written as JSON,
 * and pictures drawn with Skia. Register hands over factories for the three templates; after one
 * is spawned, Dress puts pictures into the slots its template left empty. The halves meet only
 * through slot numbers and names, so a change to a template's slots needs the same change in
 * Dress. Pictures are drawn on first use and kept per World.
 */
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Story;

/// <summary>
/// The story's own sprite animations, composed here rather than authored outside: the title card's text plate,
/// the emotion marks over the characters and the tap sparkle. They are registered as built-in templates, so a
/// bundle that brings its own template takes precedence.
/// </summary>
public static class StoryEffectArt
{
    /// <summary>
    /// The order matters: an index here is the slot number in the template and in Dress, so "sweat"
    /// is slot 0 and "heart" slot 6. The same string names the part, the motion and the drawing.
    /// </summary>
    public static readonly string[] Emotions = ["sweat", "anger", "note", "question", "sparkle", "surprise", "heart"];

    public static void Register()
    {
        // The JSON is composed and parsed inside the factory, so registering costs neither.
        SpriteAnimUtil.RegisterBuiltin(StoryEffectFolders.Opening, StoryEffectFolders.OpeningTemplate, () => SpriteAnimTemplate.Parse(OpeningJson()));
        SpriteAnimUtil.RegisterBuiltin(StoryEffectFolders.Emotion, StoryEffectFolders.EmotionTemplate, () => SpriteAnimTemplate.Parse(EmotionJson()));
        SpriteAnimUtil.RegisterBuiltin(StoryEffectFolders.Common, StoryEffectFolders.TapEffect, () => SpriteAnimTemplate.Parse(TapJson()));
    }

    /// <summary>Title card: the plate " pic-txt" fades in with the band, holds, and fades out in scene 2.</summary>
    static string OpeningJson()
    {
        var motions = new List<string>();
        // Three types with two scenes give six motions, from scene1_main to scene2_sub; the types
        // differ in name only.
        foreach (var type in new[] { "main", "mini", "sub" })
        {
            // A key is frame, value and an optional easing. The plate stays clear until frame 6
            // and is full at 24, while the band widens from 0.2 to 1 by frame 18 and the star
            // overshoots to 1.2 at frame 20. The "hide" key is needed because the part starts
            // hidden.
            motions.Add($$"""{ "name": "scene1_{{type}}", "frames": 36, "tracks": { " pic-txt": { "alpha": [[0, 0], [6, 0], [24, 1, "out"]], "hide": [[0, false]] }, "band": { "sx": [[0, 0.2], [18, 1, "out"]], "alpha": [[0, 0], [12, 1]] }, "star": { "rot": [[0, -90], [30, 0, "out"]], "sx": [[0, 0], [20, 1.2, "back"], [30, 1]], "sy": [[0, 0], [20, 1.2, "back"], [30, 1]] } } }""");
            // The plate is fully faded at frame 14 and hidden at 17, the last of the 18 frames.
            motions.Add($$"""{ "name": "scene2_{{type}}", "frames": 18, "tracks": { " pic-txt": { "alpha": [[0, 1], [14, 0, "in"]], "hide": [[0, false], [17, true]] }, "band": { "alpha": [[0, 1], [16, 0]], "sy": [[0, 1], [16, 0.6, "in"]] }, "star": { "alpha": [[0, 1], [10, 0]] } } }""");
        }
        // The leading space belongs to the name " pic-txt" and must match the tracks above. Only
        // the star names a slot, so it is the one part Dress fills for this folder.
        return $$"""{ "format": "sorvell-sprite-anim", "version": 1, "parts": [ { "name": "root" }, { "name": "band", "parent": "root" }, { "name": " pic-txt", "parent": "root", "hide": true }, { "name": "star", "parent": "root", "y": 118, "slot": 0, "size": [40, 40] } ], "motions": [ {{string.Join(",", motions)}} ] }""";
    }

    static string EmotionJson()
    {
        var parts = new List<string> { """{ "name": "root" }""" };
        var motions = new List<string>();
        for (var i = 0; i < Emotions.Length; i++)
        {
            // Marks start hidden and a motion unhides just its own, so playing "note" shows slot 2
            // alone.
            parts.Add($$"""{ "name": "{{Emotions[i]}}", "parent": "root", "slot": {{i}}, "size": [72, 72], "hide": true }""");
            // The mark pops from 0.4 to 1.15 at frame 8, settles at 1 by frame 12, holds full
            // alpha from 4 to 22 and is gone at 29, the last of 30 frames.
            motions.Add($$"""{ "name": "{{Emotions[i]}}", "frames": 30, "tracks": { "{{Emotions[i]}}": { "hide": [[0, false]], "alpha": [[0, 0], [4, 1], [22, 1], [29, 0]], "sx": [[0, 0.4], [8, 1.15, "back"], [12, 1]], "sy": [[0, 0.4], [8, 1.15, "back"], [12, 1]], "y": [[0, -6], [10, 4, "out"], [29, 10]] } } }""");
        }
        return $$"""{ "format": "sorvell-sprite-anim", "version": 1, "parts": [ {{string.Join(",", parts)}} ], "motions": [ {{string.Join(",", motions)}} ] }""";
    }

    /// <summary>
    /// Both parts have a base alpha of 0, so they show only while the motion drives them. Slot 0 is
    /// the spark and slot 1 the ring, matching the default branch of Dress.
    /// </summary>
    static string TapJson() => """
        { "format": "sorvell-sprite-anim", "version": 1, "parts": [
            { "name": "root" },
            { "name": "ring", "parent": "root", "slot": 1, "size": [56, 56], "alpha": 0 },
            { "name": "spark", "parent": "root", "slot": 0, "size": [36, 36], "alpha": 0 } ],
          "motions": [ { "name": "tapeffect", "frames": 12, "tracks": {
            "ring": { "alpha": [[0, 0.9], [11, 0]], "sx": [[0, 0.3], [11, 1.3, "out"]], "sy": [[0, 0.3], [11, 1.3, "out"]] },
            "spark": { "alpha": [[0, 1], [11, 0]], "rot": [[0, 0], [11, 45]], "sx": [[0, 1], [11, 0.5]], "sy": [[0, 1], [11, 0.5]] } } } ] }
        """;

    /// <summary>Puts the pictures into the slots of a spawned story animation that its template left empty.</summary>
    public static void Dress(SpriteAnimController controller, string folder)
    {
        var art = Pictures.Of(World.Current);
        var template = controller.Root.Player.Template;
        // The picture comes as a function, so nothing is drawn for a slot the template already
        // fills. The texture is set on this controller's root, not on the template.
        void Fill(int slot, Func<SKImage> image)
        {
            if (template.GetTexture(slot) == null) controller.Root.SetTexture(slot, image());
        }
        switch (folder)
        {
            case StoryEffectFolders.Opening:
                Fill(0, () => art.Star);
                break;
            case StoryEffectFolders.Emotion:
                // The loop index is both slot and position in Emotions; the name is copied so that
                // the lambda does not capture the changing index.
                for (var i = 0; i < Emotions.Length; i++) { var name = Emotions[i]; Fill(i, () => art.Emotion(name)); }
                break;
            // A folder other than the two above is dressed as the tap effect.
            default:
                Fill(0, () => art.Star);
                Fill(1, () => art.Ring);
                break;
        }
    }

    /// <summary>
    /// One set of pictures per World, drawn lazily. The same image goes to every animation that
    /// asks, so a user must not dispose it.
    /// </summary>
    sealed class Pictures
    {
        readonly Dictionary<string, SKImage> _emotions = new(StringComparer.Ordinal);
        SKImage? _star;
        SKImage? _ring;

        public static Pictures Of(World world) => world.Service(() => new Pictures());

        /// <summary>
        /// Pictures have twice the pixels of their part's units: 80 for the title star's 40, 112
        /// for the ring's 56, 144 for a mark's 72.
        /// </summary>
        public SKImage Star => _star ??= Draw(80, c => StarPath(c, 40, 40, 38, s_gold, true));

        public SKImage Ring => _ring ??= Draw(112, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = s_gold };
            // The outer edge lies at 50 + 2.5 = 52.5 of the 56 available, so the antialiased rim
            // is not cut off.
            c.DrawCircle(56, 56, 50, p);
        });

        public SKImage Emotion(string name)
        {
            if (_emotions.TryGetValue(name, out var image)) return image;
            return _emotions[name] = Draw(144, c => DrawEmotion(c, name));
        }

        static readonly SKColor s_gold = Palette.Gold.ToSkia();

        static SKImage Draw(int size, Action<SKCanvas> paint)
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            paint(surface.Canvas);
            // The snapshot stays valid after the surface is disposed at the end of this method.
            return surface.Snapshot();
        }

        /// <summary>
        /// Builds a four-pointed star from eight points 45 degrees apart, alternating between r and
        /// 0.3 r. Y grows downward, so the start at -90 degrees is the top: for centre 40 and r 38
        /// the first point is (40, 2), the second about (48, 32).
        /// </summary>
        static void StarPath(SKCanvas c, float cx, float cy, float r, SKColor color, bool glow)
        {
            using var b = new SKPathBuilder();
            for (var i = 0; i < 8; i++)
            {
                var a = MathF.PI / 4 * i - MathF.PI / 2;
                var rr = i % 2 == 0 ? r : r * 0.3f;
                var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
                if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
            }
            b.Close();
            using var path = b.Detach();
            if (glow)
            {
                // The blurred copy goes down first, so the sharp star covers its middle and only
                // the halo shows around it.
                using var g = new SKPaint { IsAntialias = true, Color = color.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.18f) };
                c.DrawPath(path, g);
            }
            using var p = new SKPaint { IsAntialias = true, Color = color };
            c.DrawPath(path, p);
        }

        static void Outlined(SKCanvas c, SKPath path, SKColor fill)
        {
            // The stroke is centred on the edge; the fill then covers its inner half, leaving a
            // white rim 5 pixels wide. Reversing the two draws would eat into the colour.
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
            using var p = new SKPaint { IsAntialias = true, Color = fill };
            c.DrawPath(path, stroke);
            c.DrawPath(path, p);
        }

        static void Glyph(SKCanvas c, string text, SKColor fill)
        {
            // The typeface is chosen by the first code point, so the text must not be empty.
            var typeface = Fonts.For(char.ConvertToUtf32(text, 0), 900);
            using var font = new SKFont(typeface, 104);
            using var path = font.GetTextPath(text, new SKPoint(0, 0));
            var b = path.Bounds;
            // The glyph is centred by the bounds of its outline, not by baseline or advance, so
            // its visible shape sits in the middle of the 144-pixel picture.
            path.Transform(SKMatrix.CreateTranslation(72 - b.MidX, 72 - b.MidY));
            Outlined(c, path, fill);
        }

        /// <summary>
        /// The coordinates below are for the 144-pixel canvas with its centre at (72, 72); changing
        /// that size means redrawing the shapes.
        /// </summary>
        static void DrawEmotion(SKCanvas c, string name)
        {
            switch (name)
            {
                case "sweat":
                    {
                        using var b = new SKPathBuilder();
                        // The drop starts at its tip and is mirrored about x = 72; its bottom at
                        // 132 leaves room for the 5-pixel rim.
                        b.MoveTo(72, 16);
                        b.CubicTo(96, 56, 112, 76, 112, 96);
                        b.CubicTo(112, 120, 94, 132, 72, 132);
                        b.CubicTo(50, 132, 32, 120, 32, 96);
                        b.CubicTo(32, 76, 48, 56, 72, 16);
                        b.Close();
                        using var path = b.Detach();
                        Outlined(c, path, Palette.Drop.ToSkia());
                        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(200) };
                        // Drawn after the body, so the highlight lies on the colour.
                        c.DrawOval(54, 98, 8, 14, shine);
                        break;
                    }
                case "anger":
                    {
                        using var b = new SKPathBuilder();
                        // Four open curves, each bent toward its own corner. For (-1, -1) the
                        // corner is (42, 42), and the curve runs from (64, 42) to (42, 64).
                        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                        {
                            var cx = 72 + dx * 30f;
                            var cy = 72 + dy * 30f;
                            b.MoveTo(cx - dx * 22, cy);
                            b.QuadTo(cx, cy, cx, cy - dy * 22);
                        }
                        using var path = b.Detach();
                        // The curves are open lines, so they are stroked twice instead of going
                        // through Outlined; 22 under 12 leaves the same 5-pixel white rim.
                        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
                        using var red = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = Palette.Badge.ToSkia() };
                        c.DrawPath(path, stroke);
                        c.DrawPath(path, red);
                        break;
                    }
                case "note": Glyph(c, "♪", Palette.Violet.ToSkia()); break;
                case "question": Glyph(c, "?", Palette.Sea.ToSkia()); break;
                case "surprise": Glyph(c, "!", Palette.CoralLight.ToSkia()); break;
                case "heart":
                    {
                        using var b = new SKPathBuilder();
                        // The outline starts and ends at the lower tip, with the notch at (72,
                        // 52); the right half mirrors the left about x = 72.
                        b.MoveTo(72, 126);
                        b.CubicTo(20, 90, 14, 54, 40, 38);
                        b.CubicTo(58, 28, 70, 40, 72, 52);
                        b.CubicTo(74, 40, 86, 28, 104, 38);
                        b.CubicTo(130, 54, 124, 90, 72, 126);
                        b.Close();
                        using var path = b.Detach();
                        Outlined(c, path, Palette.Badge.ToSkia());
                        break;
                    }
                // "sparkle" has no case of its own and is drawn here, as would be a name added to
                // Emotions without a drawing. Only the large star glows.
                default:
                    StarPath(c, 60, 66, 50, s_gold, true);
                    StarPath(c, 112, 32, 20, SKColors.White, false);
                    StarPath(c, 110, 112, 14, s_gold, false);
                    break;
            }
        }
    }
}
