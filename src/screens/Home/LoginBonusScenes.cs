using System.Globalization;
using SkiaSharp;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Home;

/// <summary>
/// The login bonus's scenes on its two animations ("roulette": 01_beginning to 05_stop_08; "end"), and the pictures of
/// the slots its pack leaves to the client: 0 the glow, 1 the wheel, 12 the pointer, 13 a sparkle, 14 the hub ring, 15 the
/// ribbon. Slot 2 takes the student's picture, 3 to 10 the prizes in order, 11 the prize won.
/// </summary>
public static class LoginBonusScenes
{
    public const int CharacterSlot = 2;
    public const int FirstItemSlot = 3;
    public const int ReceivedItemSlot = 11;

    /// <summary>The student and the prizes come in; the balloon says her first line from frame 14.</summary>
    public sealed class Scene1(Texture? character, Texture?[] items, LoginBonusAnimationController.Balloon balloon) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "01_beginning";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            balloon.Show(false);
            var root = controller.Root;
            if (character != null)
            {
                root.SetTexture(CharacterSlot, character.Image);
                FitTo(controller, "replace_chara", character, 1);
            }
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i] is not { } item) continue;
                root.SetTexture(FirstItemSlot + i, item.Image);
                FitTo(controller, "replace_item-" + (i + 1).ToString(CultureInfo.InvariantCulture), item, 0.9f);
                FitTo(controller, i == 0 ? "replase_item1" : "replase_item1_" + i.ToString(CultureInfo.InvariantCulture), item, 0.9f);
            }
            FrameEvent.Create(controller, MotionName, 14, () => balloon.Show(true));
        }
    }

    /// <summary>She waits with the wheel until the player taps.</summary>
    public sealed class Scene2 : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => "02_beginning_loop";
    }

    /// <summary>The wheel winds up; the prize names come out on it from frame 10.</summary>
    public sealed class Scene3(LoginBonusAnimationController.Balloon balloon, Node[] names) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "03_start";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            balloon.Show(false);
            foreach (var name in names) name.Active = false;
            FrameEvent.Create(controller, MotionName, 10, () => Enable(true));
        }

        public override void OnFinished(SpriteAnimController controller) => Enable(true);

        void Enable(bool on)
        {
            foreach (var name in names) name.Active = on;
        }
    }

    /// <summary>The spin: five turns by itself; a tap lets the turn under way end first.</summary>
    public sealed class Scene4 : SpriteAnimScene
    {
        public const int Turns = 5;

        public override WaitType WaitType => WaitType.TapWithWaitForLoopEnd;
        public override string MotionName => "04_main_loop";
        public override int? Loops => Turns;
    }

    /// <summary>The wheel stops with the received slot under the pointer, and rests there.</summary>
    public sealed class Scene5(int receivedContentIndex) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => StopMotion(receivedContentIndex);

        public override void OnFinished(SpriteAnimController controller) => Rest(controller, MotionName);
    }

    /// <summary>The prize held up; at frame 80 her second line and the prize's name. It holds until a tap.</summary>
    public sealed class Scene6(Texture? character, Texture? item, LoginBonusAnimationController.Balloon balloon, Node itemName) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.TapWithStopping;
        public override string MotionName => "end";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            balloon.Show(false);
            itemName.Active = false;
            var root = controller.Root;
            if (character != null)
            {
                root.SetTexture(CharacterSlot, character.Image);
                FitTo(controller, "replace_chara", character, 1);
            }
            if (item != null)
            {
                root.SetTexture(ReceivedItemSlot, item.Image);
                FitTo(controller, "item9", item, 0.8f);
            }
            FrameEvent.Create(controller, MotionName, 80, () =>
            {
                balloon.Show(true);
                itemName.Active = true;
            });
        }

        public override void OnFinished(SpriteAnimController controller)
        {
            balloon.Show(true);
            itemName.Active = true;
            Rest(controller, MotionName);
        }
    }

    /// <summary>"05_stop_01" for slot 0 to "05_stop_08" for slot 7.</summary>
    public static string StopMotion(int receivedContentIndex) => "05_stop_" + (receivedContentIndex + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A part's scale that keeps a picture's aspect inside the part's square: (w/h, 1) when it is tall, (1, h/w) when wide.</summary>
    public static (float X, float Y) FitScale(float width, float height) =>
        width <= 0 || height <= 0 ? (1, 1) : width < height ? (width / height, 1) : (1, height / width);

    static void FitTo(SpriteAnimController controller, string part, Texture texture, float factor)
    {
        if (controller.FindParts(part) is not { } p) return;
        var (x, y) = FitScale(texture.Width, texture.Height);
        p.CodeScale = new SKPoint(x * factor, y * factor);
    }

    /// <summary>Plays the motion once more from one frame before its end, so it holds its final pose.</summary>
    static void Rest(SpriteAnimController controller, string motion)
    {
        var root = controller.Root;
        var index = root.Player.MotionIndex(motion);
        if (index < 0) return;
        root.Play(index, 1, null, Math.Max(0, root.Player.FrameCount(index) - 2));
    }

    /// <summary>Fills the slots the pack leaves to the client with the kit's pictures.</summary>
    public static void Dress(SpriteAnimController controller)
    {
        var root = controller.Root;
        root.SetTexture(0, EffectPictures.Glow(256));
        root.SetTexture(1, Wheel(1000));
        root.SetTexture(12, Pointer(64, 76));
        root.SetTexture(13, EffectPictures.Sparkle(64));
        root.SetTexture(14, Hub(192));
        root.SetTexture(15, EffectPictures.Ribbon(460, 70));
    }

    static SKSurface Surface(int w, int h)
    {
        var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    /// <summary>The wheel: eight sectors, paper and lavender by turns, parted by gold spokes inside a night rim with gold studs.</summary>
    static SKImage Wheel(int size)
    {
        using var surface = Surface(size, size);
        var c = surface.Canvas;
        var r = size / 2f;
        using (var rim = new SKPaint { IsAntialias = true, Color = Palette.Night.ToSkia() })
            c.DrawCircle(r, r, r - 2, rim);
        using (var gold = new SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia(), Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.012f })
            c.DrawCircle(r, r, r - 4, gold);
        var inner = r * 0.88f;
        var rect = new SKRect(r - inner, r - inner, r + inner, r + inner);
        for (var i = 0; i < 8; i++)
        {
            var colour = i % 2 == 0 ? Palette.Paper : Palette.Mist;
            using var paint = new SKPaint { IsAntialias = true, Color = colour.ToSkia() };
            using var builder = new SKPathBuilder();
            // Sector i is centred on the top, turning clockwise, as the prizes stand.
            builder.MoveTo(r, r);
            builder.ArcTo(rect, -90 - 22.5f + i * 45, 45, false);
            builder.Close();
            using var path = builder.Detach();
            c.DrawPath(path, paint);
        }
        using (var spoke = new SKPaint { IsAntialias = true, Color = Palette.GoldDeep.ToSkia(), StrokeWidth = size * 0.008f })
            for (var i = 0; i < 8; i++)
            {
                var a = (-90 - 22.5f + i * 45) * MathF.PI / 180;
                c.DrawLine(r, r, r + inner * MathF.Cos(a), r + inner * MathF.Sin(a), spoke);
            }
        using (var stud = new SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia() })
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                c.DrawCircle(r + r * 0.94f * MathF.Cos(a), r + r * 0.94f * MathF.Sin(a), size * 0.011f, stud);
            }
        return surface.Snapshot();
    }

    static SKImage Pointer(int w, int h)
    {
        using var surface = Surface(w, h);
        using var builder = new SKPathBuilder();
        builder.MoveTo(w * 0.5f, h - 2);
        builder.LineTo(4, h * 0.3f);
        builder.ArcTo(new SKRect(4, 2, w - 4, h * 0.56f), 180, 180, false);
        builder.Close();
        using var path = builder.Detach();
        using (var shadow = new SKPaint { IsAntialias = true, Color = Palette.CoralShadow.ToSkia() })
            surface.Canvas.DrawPath(path, shadow);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [Palette.CoralLight.ToSkia(), Palette.Coral.ToSkia()], SKShaderTileMode.Clamp)
        })
        {
            surface.Canvas.Save();
            surface.Canvas.Scale(0.9f, 0.9f, w / 2f, h * 0.4f);
            surface.Canvas.DrawPath(path, fill);
            surface.Canvas.Restore();
        }
        using (var dot = new SKPaint { IsAntialias = true, Color = SKColors.White })
            surface.Canvas.DrawCircle(w / 2f, h * 0.3f, w * 0.12f, dot);
        return surface.Snapshot();
    }

    static SKImage Hub(int size)
    {
        using var surface = Surface(size, size);
        var r = size / 2f;
        using (var coin = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
            [Palette.Lighter(Palette.Gold, 0.3f).ToSkia(), Palette.GoldDeep.ToSkia()], SKShaderTileMode.Clamp)
        })
            surface.Canvas.DrawCircle(r, r, r * 0.5f, coin);
        using (var ring = new SKPaint { IsAntialias = true, Color = Palette.Gold.WithAlpha(0.7f).ToSkia(), Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.03f })
            surface.Canvas.DrawCircle(r, r, r * 0.92f, ring);
        using (var star = Shell.Skin.Sparkle.StarPath(new SKRect(r * 0.62f, r * 0.62f, r * 1.38f, r * 1.38f)))
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            surface.Canvas.DrawPath(star, white);
        return surface.Snapshot();
    }

}
