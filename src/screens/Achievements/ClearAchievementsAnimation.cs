using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Achievements;

/// <summary>The overlay's animation steps: the opening banner (once, then looping) and the stamp on a popup's kind icon.</summary>
public static class ClearAchievementsAnimation
{
    public const string Folder = "clear_achievements_animation";

    public sealed class Scene1(Action? onWillPlay) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "anime_1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            onWillPlay?.Invoke();
            base.OnWillPlay(controller);
        }
    }

    public sealed class Scene1Loop : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => "anime_loop";
    }

    public sealed class StampScene(SpriteAnimLayer layer, System.Numerics.Vector2 screenPoint) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "anime_1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            layer.PlaceAtScreen(controller, screenPoint);
            base.OnWillPlay(controller);
        }
    }

    /// <summary>
    /// The built-in templates "clear" (a ring of light and sparkles behind the popups) and "stamp" (a seal that drops
    /// onto the kind icon). A pack bundle of the folder takes precedence.
    /// </summary>
    public static void Register()
    {
        SpriteAnimUtil.RegisterBuiltin(Folder, "clear", () => Builtin("clear"));
        SpriteAnimUtil.RegisterBuiltin(Folder, "stamp", () => Builtin("stamp"));
    }

    /// <summary>Fills the slots of a spawned template with the kit's pictures.</summary>
    public static void Dress(SpriteAnimController controller)
    {
        controller.Root.SetTexture(0, Icons.Image("crest", Palette.Gold, 192));
        controller.Root.SetTexture(1, Seal(96));
        controller.Root.SetTexture(2, Sparkle());
    }

    static SkiaSharp.SKImage? Sparkle() => Icons.Image("gem", Palette.Gold, 96);

    /// <summary>The seal of a cleared achievement: a white tick on a coral disc with a white rim, set at the icon's corner.</summary>
    static SkiaSharp.SKImage Seal(int pixels)
    {
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(pixels, pixels, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SkiaSharp.SKColors.Transparent);
        var r = pixels / 2f;
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColors.White })
            canvas.DrawCircle(r, r, r - 1, paint);
        using (var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = Palette.Coral.ToSkia() })
            canvas.DrawCircle(r, r, r * 0.84f, paint);
        if (Icons.Image("check", Palette.OnDark, (int)(pixels * 0.6f)) is { } tick)
            canvas.DrawImage(tick, (pixels - tick.Width) / 2f, (pixels - tick.Height) / 2f, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        return surface.Snapshot();
    }

    /// <summary>The folder's template as the content holds it, carried in this assembly for a pack without the folder.</summary>
    public static SpriteAnimTemplate Builtin(string name)
    {
        using var stream = typeof(ClearAchievementsAnimation).Assembly.GetManifestResourceStream("Sorvell.Screens.Achievements." + name + ".tmpl")
            ?? throw new InvalidOperationException("The template " + name + " is missing from the screens.");
        using var reader = new StreamReader(stream);
        return SpriteAnimTemplate.Parse(reader.ReadToEnd());
    }
}

