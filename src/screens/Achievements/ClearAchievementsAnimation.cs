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
        SpriteAnimUtil.RegisterBuiltin(Folder, "clear", () => SpriteAnimTemplate.Parse(ClearJson));
        SpriteAnimUtil.RegisterBuiltin(Folder, "stamp", () => SpriteAnimTemplate.Parse(StampJson));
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

    const string ClearJson = """
        { "format": "sorvell-sprite-anim", "version": 1, "parts": [
            { "name": "root" },
            { "name": "crest", "parent": "root", "slot": 0, "size": [300, 300], "y": 40, "alpha": 0.18 },
            { "name": "spark_l", "parent": "root", "slot": 2, "size": [40, 40], "x": -330, "y": 190, "alpha": 0 },
            { "name": "spark_r", "parent": "root", "slot": 2, "size": [32, 32], "x": 340, "y": 150, "alpha": 0 },
            { "name": "spark_b", "parent": "root", "slot": 2, "size": [28, 28], "x": 300, "y": -210, "alpha": 0 } ],
          "motions": [
            { "name": "anime_1", "frames": 24, "tracks": {
              "crest": { "sx": [[0, 0.4], [16, 1.1, "back"], [23, 1]], "sy": [[0, 0.4], [16, 1.1, "back"], [23, 1]], "alpha": [[0, 0], [12, 0.22]], "rot": [[0, -30], [23, 0, "out"]] },
              "spark_l": { "alpha": [[6, 0], [14, 1]], "sx": [[6, 0], [14, 1.3, "back"], [20, 1]], "sy": [[6, 0], [14, 1.3, "back"], [20, 1]] },
              "spark_r": { "alpha": [[10, 0], [18, 1]], "sx": [[10, 0], [18, 1.3, "back"], [23, 1]], "sy": [[10, 0], [18, 1.3, "back"], [23, 1]] },
              "spark_b": { "alpha": [[12, 0], [20, 1]] } } },
            { "name": "anime_loop", "frames": 90, "tracks": {
              "crest": { "rot": [[0, 0], [89, 20]], "alpha": [[0, 0.22], [45, 0.14], [89, 0.22]] },
              "spark_l": { "alpha": [[0, 1], [30, 0.3], [60, 1]], "rot": [[0, 0], [89, 90]] },
              "spark_r": { "alpha": [[0, 0.3], [45, 1], [89, 0.3]], "rot": [[0, 0], [89, -90]] },
              "spark_b": { "alpha": [[0, 1], [60, 0.2], [89, 1]] } } } ] }
        """;

    const string StampJson = """
        { "format": "sorvell-sprite-anim", "version": 1, "parts": [
            { "name": "root" },
            { "name": "seal", "parent": "root", "slot": 1, "size": [28, 28], "alpha": 0 } ],
          "motions": [ { "name": "anime_1", "frames": 14, "tracks": {
            "seal": { "alpha": [[0, 0], [4, 1]], "sx": [[0, 2.6], [6, 0.9, "in"], [9, 1.1], [13, 1]], "sy": [[0, 2.6], [6, 0.9, "in"], [9, 1.1], [13, 1]], "rot": [[0, -25], [6, -8]] } } } ] }
        """;
}
