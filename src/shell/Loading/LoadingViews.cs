using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scenes;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Animation;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Loading;

/// <summary>The three looks of the loading overlay, each a canvas of its own above the screens and below dialogs.</summary>
static class LoadingViews
{
    public static Canvas Create(Loading.LoadingViewType type)
    {
        var canvas = new Canvas("Loading." + type) { Depth = Loading.Depth };
        // The small indicator only tells that something loads (the title's start stays tappable under it, to begin a
        // stalled set-up again); the invisible and full-screen looks block the pointer.
        if (type != Loading.LoadingViewType.Default) canvas.Add(new Blocker("Blocker"));
        else canvas.BlocksInput = false;
        switch (type)
        {
            case Loading.LoadingViewType.Default:
                canvas.Add(Indicator().At(1, 0, -24, 44));
                break;
            case Loading.LoadingViewType.FullScreen:
                canvas.Add(
                    Night().Fill(),
                    new BuiltinPicture("images/title/logo.hd.png", 2f, "Logo") { PreserveAspect = true }.At(0.5f, 0.5f, 0, 40).Sized(464, 184),
                    new Label("ソルヴェル", new TextFormat { Size = 18, Weight = 800, Color = Palette.Gold, Align = TextAlign.Center, VAlign = TextVAlign.Middle, LetterSpacing = 8 }, "Kana").At(0.5f, 0.5f, 0, -70).Sized(300, 28),
                    PackedAnimationView.Builtin(FullScreenAnimation, () => Indicator().At(1, 0, 0, 0), "Indicator", unscaled: true).At(1, 0, -24, 24).Sized(196, 96));
                break;
        }
        // The view's animation starts when the overlay is shown (its starter activates the node).
        canvas.Active = false;
        canvas.Attach(new AnimationStarter());
        return canvas;
    }

    /// <summary>The full-screen look's painted night, one picture of it kept per size (see <see cref="PrepareFullScreen"/>).</summary>
    static Box Night() => new("Night") { Gradient = new Gradient(90, Palette.Violet, Palette.Indigo, Palette.Night), Decorate = Skin.Waves.Pattern(18, 0.06f), SharedLook = NightLook };

    /// <summary>
    /// Has the full-screen look's night painted off the main thread, in a canvas of its place that shows nothing, so that
    /// the first full-screen overlay copies it in rather than drawing it in its frame. The renderer takes it at the end of
    /// the first frame it draws; the canvas is to be let go then (see <see cref="Prepared"/>), in a frame that changes anyway.
    /// </summary>
    public static Canvas PrepareFullScreen(Scene scene)
    {
        var canvas = new Canvas("PreparedBackdrop") { Depth = Loading.Depth, Visible = false, BlocksInput = false };
        var night = Night();
        night.RaycastTarget = false;
        canvas.Add(night.Fill());
        scene.Add(canvas);
        night.PaintSharedLookAhead();
        return canvas;
    }

    /// <summary>Whether the night of <see cref="PrepareFullScreen"/> has been taken by the renderer (or is being painted).</summary>
    public static bool Prepared(World world) => world.Find<Renderer>()?.Copies.HasNamed(NightLook) == true;

    const string NightLook = "loading.night";

    /// <summary>The built-in animations of the two visible looks.</summary>
    public const string DefaultAnimation = "Animations/Prefabs/Loading2";
    public const string FullScreenAnimation = "Animations/Prefabs/Loading1";

    /// <summary>
    /// A glass pill with a turning four-point star and "Now Loading"; the star is the pack's animation, or one drawn
    /// here when the pack lacks it.
    /// </summary>
    static Node Indicator()
    {
        var star = PackedAnimationView.Builtin(DefaultAnimation, () => new Spinner().Fill(), "Star", unscaled: true);
        var pill = new Box("Indicator")
        {
            Color = Palette.Night.WithAlpha(0.62f),
            Radius = Box.Pill,
            BorderWidth = 1,
            BorderColor = Palette.Gold.WithAlpha(0.5f),
            Shadows = [Shadows.Of(3, 6, 0.3f)],
        };
        pill.Size = new Vector2(196, 48);
        pill.Pivot = new Vector2(1, 0);
        pill.Add(
            star.At(0, 0.5f, 34, 0).Sized(28, 28),
            Ui.Text(TextStyle.Status, "Now Loading", TextTone.Paper, name: "Text").Middle().Place(60, 10, 140, 28));
        return pill;
    }

    /// <summary>The four-point star of the indicator, turning and breathing.</summary>
    sealed class Spinner : Node
    {
        readonly Node _glyph = new Skin.Sparkle(Palette.Gold, 22) { Glow = 1.5f };
        float _t;

        public Spinner() : base("Spinner") => Add(_glyph.Fill());

        protected override void Update()
        {
            _t += World.Time.UnscaledDeltaTime;
            Rotation = -_t * 180f;
            var s = 0.85f + 0.15f * MathF.Sin(_t * 4);
            Scale = new Vector2(s, s);
        }
    }
}
