using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using Vantor.Controllers;
using Vantor.Tasks;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The base of the two card animation overlays: a tap anywhere skips the scene on show; the queued scenes play on one
/// spawned template, and when they have played the overlay removes itself and its finish action runs once. A template
/// that does not load skips the animation.
/// </summary>
public abstract class CardAnimationController : AppSceneSubController
{
    protected readonly SpriteAnimLayer _spriteAnimLayer = new("SpriteAnimLayer");
    protected SpriteAnimTemplate? _template;
    protected readonly AnimationPlayer _animationPlayer = new();
    protected Action? _onFinished;
    protected readonly List<AsyncTask?> _loads = [];
    SpriteAnimController? _played;

    // The frame hooks (a voice, a sound) of the card on show; each card's first scene clears those of the card before,
    // since a hook fires again whenever its motion comes round, which it does for the next card.
    readonly List<FrameEvent> _hooks = [];

    protected CardAnimationController(string name) : base(name)
    {
        var tap = new Button("ScreenTap");
        tap.Fill();
        tap.OnClick.Add(OnClickedScreen);
        var root = new Node("Root").Fill();
        root.Add(Ui.Scrim(0.8f), _spriteAnimLayer, tap);
        Add(new Canvas(name) { Depth = 22 }.Add(root));
    }

    protected abstract string Folder { get; }
    protected abstract string TemplateName { get; }

    /// <summary>Reads the cards of the parameter and queues their scenes; false when there is none.</summary>
    protected abstract bool Enqueue(ControllerParameter parameter);

    /// <summary>The animation on show (for tests and the gallery).</summary>
    public SpriteAnimController? Played => _played;

    protected sealed override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _onFinished = parameter?.GetValueOrDefault("on_finished") as Action;
        if (parameter == null || !Enqueue(parameter))
        {
            completion(ControllerTransitionStatus.Canceled);
            Finish();
            return;
        }
        _loads.Add(SpriteAnimUtil.LoadTemplate(Folder, TemplateName, t => _template = t));
        StartRoutine(WaitLoads(completion));
    }

    IEnumerator WaitLoads(Action<IControllerTransitionStatus> completion)
    {
        yield return SpriteAnimUtil.WaitTasks(_loads);
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_template == null)
        {
            AppApplication.RemoveController(this);
            return;
        }
        _played = _spriteAnimLayer.Create(_template, TemplateName);
        StartRoutine(_animationPlayer.Play(_played, () => AppApplication.RemoveController(this)));
    }

    /// <summary>A tap ends the scene on show; the looping last scene of an evolution ends only so.</summary>
    public void OnClickedScreen() => _animationPlayer.Click();

    // Back skips like a tap: the overlay goes when its scenes have played.
    public override void OnClickedBackButton() => OnClickedScreen();

    public override void OnDisappear()
    {
        base.OnDisappear();
        Finish();
    }

    void Finish()
    {
        var once = _onFinished;
        _onFinished = null;
        once?.Invoke();
    }

    /// <summary>Frame hooks still attached (the card on show has at most one).</summary>
    public int FrameHooks => _hooks.Count(h => h.IsAlive);

    protected void ClearHooks()
    {
        foreach (var hook in _hooks)
            if (hook.IsAlive) hook.Destroy();
        _hooks.Clear();
    }

    protected void Hook(SpriteAnimController controller, string motion, int frame, Action callback)
    {
        if (FrameEvent.Create(controller, motion, frame, callback) is { } hook) _hooks.Add(hook);
    }

    /// <summary>Loads a picture for a scene; the load joins the overlay's list, which the appearance waits for.</summary>
    protected void LoadTexture(string code, Action<Texture?> into) =>
        _loads.Add(AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(t => into(t)));

    /// <summary>How wide a transparent picture shows (its colour half), in layout units.</summary>
    public static float VisibleWidth(string code, Texture texture)
    {
        var type = ColorpackDictionary.SharedInstance.GetInfo(code)?.Type ?? TextureType.TransparentColorPack;
        return type.GetImageWidth(texture.PixelWidth) / texture.Density;
    }

    public static void PutTransparent(SpriteAnimController controller, int slot, string code, Texture texture)
    {
        var type = ColorpackDictionary.SharedInstance.GetInfo(code)?.Type ?? TextureType.TransparentColorPack;
        controller.Root.SetTexture(slot, texture.Image, type.ToPacking());
    }

    /// <summary>
    /// Makes the plain picture <see cref="PutTransparent"/> will put in, on the pool: a student's packed picture holds
    /// a card's worth of pixels, and unpacked in the frame that starts the scene it held that frame for tens of milliseconds.
    /// </summary>
    public static Task<SkiaSharp.SKImage> UnpackAhead(string code, Texture texture)
    {
        var packing = (ColorpackDictionary.SharedInstance.GetInfo(code)?.Type ?? TextureType.TransparentColorPack).ToPacking();
        var image = texture.Image;
        return BackgroundWork.Of(World.Current).Track(Task.Run(() => image.Unpacked(packing)));
    }
}

/// <summary>
/// Plays the evolution of each card that evolved with a change, one after another: the old student fades into the
/// evolved one, the evolved card turns up and waits for a tap, and the student's evolution line is heard.
/// </summary>
public sealed class CardEvolutionAnimationController : CardAnimationController
{
    public const string AnimationFolder = "card_evolution_animation";

    public CardEvolutionAnimationController() : base("CardEvolutionAnimation") { }

    public static new string SceneName => "CardEvolutionAnimation";

    protected override string Folder => AnimationFolder;
    protected override string TemplateName => "scene";

    /// <summary>
    /// The cards of <paramref name="diffs"/> that evolved with this change, with each one's special flag; the
    /// parameter is always filled, and the answer says whether any card is in it.
    /// </summary>
    public static bool TryGenerateParameter(List<CardDiff?>? diffs, Action? onFinished, out ControllerParameter parameter)
    {
        var cards = new List<Card>();
        var specials = new List<bool>();
        foreach (var diff in diffs ?? [])
            if (diff is { EvolvedNow: true, Card: { } card })
            {
                cards.Add(card);
                specials.Add(diff.NewSpecial);
            }
        parameter = new ControllerParameter { ["cards"] = cards, ["specials"] = specials, ["on_finished"] = onFinished };
        return cards.Count > 0;
    }

    protected override bool Enqueue(ControllerParameter parameter)
    {
        var cards = parameter.GetValueOrDefault("cards") as List<Card> ?? [];
        var specials = parameter.GetValueOrDefault("specials") as List<bool> ?? [];
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var special = i < specials.Count && specials[i];
            _animationPlayer.EnqueueScene(new Scene1(this, card, special));
            _animationPlayer.EnqueueScene(new OneShotScene("scene2"));
            _animationPlayer.EnqueueScene(new Scene3(this, card));
            _animationPlayer.EnqueueScene(new Scene3Loop());
        }
        return cards.Count > 0;
    }

    /// <summary>The old student, the evolved card and its blur go into their slots.</summary>
    sealed class Scene1 : SpriteAnimScene
    {
        readonly CardEvolutionAnimationController _owner;
        readonly string _previousCode;
        Texture? _previousTransparencyTexture, _nextCardTexture, _nextCardBlurTexture;

        public Scene1(CardEvolutionAnimationController owner, Card card, bool special)
        {
            _owner = owner;
            _previousCode = Card.GetTransparentImageAsset(card.Id, false);
            owner.LoadTexture(_previousCode, t => _previousTransparencyTexture = t);
            owner.LoadTexture(Card.GetHalfsizeFrameImageAsset(card.Id, true, special), t => _nextCardTexture = t);
            owner.LoadTexture(Card.GetBlurImageAsset(card.Id, true), t => _nextCardBlurTexture = t);
        }

        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "scene1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            _owner.ClearHooks();
            controller.Root.SetTexture(1, _nextCardTexture?.Image);
            controller.Root.SetTexture(2, _nextCardBlurTexture?.Image);
            if (_previousTransparencyTexture is not { } previous) return;
            if (controller.FindParts("fullsize") is { } part)
                part.CodeScale = new SkiaSharp.SKPoint(VisibleWidth(_previousCode, previous) / 760f, previous.Height / 760f);
            PutTransparent(controller, 4, _previousCode, previous);
        }
    }

    /// <summary>The evolved student shows, and the student's evolution line is heard from the scene's first frame.</summary>
    sealed class Scene3 : SpriteAnimScene
    {
        readonly CardEvolutionAnimationController _owner;
        readonly string _nextCode;
        Texture? _nextTransparencyTexture;
        readonly IAudioAsset _voice;

        public Scene3(CardEvolutionAnimationController owner, Card card)
        {
            _owner = owner;
            _nextCode = Card.GetTransparentImageAsset(card.Id, true);
            owner.LoadTexture(_nextCode, t => _nextTransparencyTexture = t);
            _voice = AudioAssets.SharedInstance.Of("web:voice/character/" + card.CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/battle_level_up.wav");
        }

        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "scene3";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (_nextTransparencyTexture is { } next)
            {
                PutTransparent(controller, 3, _nextCode, next);
                if (controller.FindParts("fullsize") is { } part)
                    part.CodeScale = new SkiaSharp.SKPoint(VisibleWidth(_nextCode, next) * 1.1875f / 760f * 1.1f, next.Height * 1.1875f / 760f * 1.1f);
            }
            _owner.ClearHooks();
            var voice = _voice;
            _owner.Hook(controller, MotionName, 0, () => CommonAudioPlayer.PlayVoiceAsync(voice, 1f));
        }
    }

    sealed class Scene3Loop : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => "scene3_loop";
    }
}

/// <summary>Plays a level-up for each card whose level rose without evolving, one after another.</summary>
public sealed class CardLevelUpAnimationController : CardAnimationController
{
    public const string AnimationFolder = "card_level_up_animation";

    public CardLevelUpAnimationController() : base("CardLevelUpAnimation") { }

    public static new string SceneName => "CardLevelUpAnimation";

    protected override string Folder => AnimationFolder;
    protected override string TemplateName => "lvelup";

    /// <summary>The cards of <paramref name="diffs"/> whose level rose and that did not evolve now, with their evolved flags.</summary>
    public static bool TryGenerateParameter(List<CardDiff?>? diffs, Action? onFinished, out ControllerParameter parameter)
    {
        var cards = new List<Card>();
        var evolveds = new List<bool>();
        foreach (var diff in diffs ?? [])
            if (diff is { EvolvedNow: false, Card: { } card } && diff.NewLevel > diff.PreviousLevel)
            {
                cards.Add(card);
                evolveds.Add(diff.NewEvolved);
            }
        parameter = new ControllerParameter { ["cards"] = cards, ["evolveds"] = evolveds, ["on_finished"] = onFinished };
        return cards.Count > 0;
    }

    protected override bool Enqueue(ControllerParameter parameter)
    {
        var cards = parameter.GetValueOrDefault("cards") as List<Card> ?? [];
        var evolveds = parameter.GetValueOrDefault("evolveds") as List<bool> ?? [];
        for (var i = 0; i < cards.Count; i++)
            _animationPlayer.EnqueueScene(new Scene1(this, cards[i], i < evolveds.Count && evolveds[i]));
        return cards.Count > 0;
    }

    sealed class Scene1 : SpriteAnimScene
    {
        readonly CardLevelUpAnimationController _owner;
        readonly string _code;
        Texture? _transparencyTexture;

        public Scene1(CardLevelUpAnimationController owner, Card card, bool evolved)
        {
            _owner = owner;
            _code = Card.GetTransparentImageAsset(card.Id, evolved);
            owner.LoadTexture(_code, t => _transparencyTexture = t);
        }

        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "anime_1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (_transparencyTexture is { } texture)
            {
                if (controller.FindParts("card_scale") is { } part)
                    part.CodeScale = new SkiaSharp.SKPoint(VisibleWidth(_code, texture) / 816f, texture.Height / 597f);
                PutTransparent(controller, 1, _code, texture);
            }
            _owner.ClearHooks();
            _owner.Hook(controller, MotionName, 0, () => CommonAudioPlayer.PlaySE("level_up_card"));
        }
    }
}
