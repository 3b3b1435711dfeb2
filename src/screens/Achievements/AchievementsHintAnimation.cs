/*
 * Supplies the hint character's template, pictures and motion. The caller registers the embedded
 * template, loads it, creates a controller from it, passes that to Dress to fill its three picture
 * slots, and then plays Scene1 on it. The pictures are drawn with Skia each time Dress is called,
 * with all measures derived from the pixel size passed in.
 */
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Achievements;

/// <summary>The hint character of the achievements screen: a student badge that bobs with a question bubble, for ever.</summary>
public static class AchievementsHintAnimation
{
    public const string Folder = "achievements_hint_animation";
    public const string TemplateName = "hint";

    public sealed class Scene1 : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => "anime_1";
    }

    /// <summary>The template the content holds, for a pack without the folder.</summary>
    public static void Register() => SpriteAnimUtil.RegisterBuiltin(Folder, TemplateName, () =>
    {
        // The name works out as Sorvell.Screens.Achievements.Hint.hint.tmpl and must match the
        // embedded resource exactly, case included; otherwise the stream is null and this throws.
        using var stream = typeof(AchievementsHintAnimation).Assembly.GetManifestResourceStream("Sorvell.Screens.Achievements.Hint." + TemplateName + ".tmpl")
            ?? throw new InvalidOperationException("The hint template is missing from the screens.");
        using var reader = new StreamReader(stream);
        return SpriteAnimTemplate.Parse(reader.ReadToEnd());
    });

    /// <summary>Fills the slots: the badge, the bubble and the soft shadow under it.</summary>
    public static void Dress(SpriteAnimController controller)
    {
        // The slot numbers must agree with the template's, or a picture ends up on the wrong part.
        controller.Root.SetTexture(0, Badge(192));
        controller.Root.SetTexture(1, Bubble(80));
        controller.Root.SetTexture(2, Shadow(140, 36));
    }

    static SkiaSharp.SKImage Badge(int pixels)
    {
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(pixels, pixels, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SkiaSharp.SKColors.Transparent);
        var r = pixels / 2f;
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = Palette.Paper.ToSkia() })
            canvas.DrawCircle(r, r, r - 2, paint);
        // At 192 pixels the stroke is 9.6 wide around radius 86.4, so the ring spans 81.6 to 91.2
        // and a thin paper edge remains outside it, up to 94.
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia(), Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = pixels * 0.05f })
            canvas.DrawCircle(r, r, r - pixels * 0.05f, paint);
        // Without the icon the badge is still returned, with a blank face.
        if (Icons.Image("student", Palette.Night, (int)(pixels * 0.62f)) is { } face)
            canvas.DrawImage(face, (pixels - face.Width) / 2f, (pixels - face.Height) / 2f, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        return surface.Snapshot();
    }

    /// <summary>
    /// At 80 pixels the disc has radius 39, one short of the edge, and the mark is requested at 49,
    /// as the cast drops the fraction of 49.6.
    /// </summary>
    static SkiaSharp.SKImage Bubble(int pixels)
    {
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(pixels, pixels, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SkiaSharp.SKColors.Transparent);
        var r = pixels / 2f;
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = Palette.Coral.ToSkia() })
            canvas.DrawCircle(r, r, r - 1, paint);
        if (Icons.Image("info", Palette.OnDark, (int)(pixels * 0.62f)) is { } mark)
            canvas.DrawImage(mark, (pixels - mark.Width) / 2f, (pixels - mark.Height) / 2f, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        return surface.Snapshot();
    }

    static SkiaSharp.SKImage Shadow(int width, int height)
    {
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SkiaSharp.SKColors.Transparent);
        using var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = Palette.Night.ToSkia(), MaskFilter = SkiaSharp.SKMaskFilter.CreateBlur(SkiaSharp.SKBlurStyle.Normal, height / 5f) };
        // At 140 by 36 the oval spans 12 to 128 across and 9 to 27 down; the inset gives the blur,
        // with a sigma of 36 / 5 = 7.2, room to spread.
        canvas.DrawOval(new SkiaSharp.SKRect(height / 3f, height / 4f, width - height / 3f, height * 0.75f), paint);
        return surface.Snapshot();
    }
}
