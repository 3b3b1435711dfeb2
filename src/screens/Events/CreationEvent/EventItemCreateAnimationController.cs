/*
 * Plays the show that follows a craft and calls back once when it is over. onWillAppear reads the
 * parameters, waits for the templates, the pictures and, for a limited time, the model, and then
 * queues the scenes. onAppear plays the start part on its own player and, when that completes, the
 * result part on two players side by side, one for each layer. The start player turning null marks
 * the second part, and taps are directed by it. The end of either result player, or the back key,
 * leads to Finish, which removes the overlay and runs the completion.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>
/// The craft's animation over the creation top. First the crafted piece rises from the workbench and waits, bobbing,
/// for a tap (a tap at any moment of this part ends all of it). Then, on two layers, the workshop with the piece and the
/// count (the count asked for, then with the bonus), the student as a small model, and the ribbon of a success or a
/// great success, held until a tap. The last tap, or the back key at any time, closes it and runs its completion once.
/// </summary>
public sealed class EventItemCreateAnimationController : AppSceneSubController
{
    public const string StartFolder = "creation_start_animation";
    public const string StartTemplate = "Creation_start";
    public const string EndFolder = "creation_end_animation";
    public const string EndTemplate = "correction_result";
    public const int DigitSlots = 4;

    readonly SpriteAnimLayer _startAnimation = new("StartLayer");
    readonly SpriteAnimLayer _endBackAnimation = new("EndBackLayer");
    readonly SpriteAnimLayer _endFrontAnimation = new("EndFrontLayer");
    readonly PuppetLayer _puppetLayer = new("CreationPuppetLayer") { Depth = 21 };
    readonly Node _amountRoot = new("AmountRoot");
    readonly Label _cross = Ui.Text(TextStyle.Display, "×", TextTone.OnDark, TextAlign.Center, "Cross").Middle();
    readonly DecorationPicture[] _nums = new DecorationPicture[DigitSlots];
    readonly Node _touchScreenAnimation = new("TouchScreen");
    readonly List<AnimationPlayer> _endAnimationPlayer = [];
    /// <summary>
    /// Index 0 plays the front layer and index 1 the back one; each has a queue of its own and both
    /// run side by side.
    /// </summary>
    readonly AnimationPlayer[] _player = [new(), new()];
    /// <summary>
    /// Null marks the second part: OnClickedScreen, CurrentMotion and InStartPart all go by it, so
    /// it must be cleared before the result plays.
    /// </summary>
    CreateItemAnimationPlayer? _startAnimationPlayer = new();
    SpriteAnimTemplate? _startTemplateObject;
    SpriteAnimTemplate? _endTemplateObject;
    PuppetController? _puppetController;
    Texture? _background;
    Texture? _item;
    Action? _completion;
    int _amount;
    int _bonusAmount;
    bool _finished;

    public EventItemCreateAnimationController() : base("EventItemCreateAnimationController")
    {
        var tap = new Button("ScreenTap");
        tap.Fill();
        tap.OnClick.Add(OnClickedScreen);
        var digits = new RowLayout(0) { Name = "Digits", CrossAlign = Align.Center };
        for (var i = 0; i < DigitSlots; i++)
        {
            _nums[i] = new DecorationPicture(null, "Num" + i.ToString(CultureInfo.InvariantCulture)) { Active = false };
            digits.Add(_nums[i].Sized(52, 72));
        }
        _cross.Active = false;
        _amountRoot.At(0.5f, 0.5f).Sized(280, 80);
        _amountRoot.Add(new RowLayout(0) { CrossAlign = Align.Center, Justify = Align.Center }.Add(_cross.Sized(52, 72), digits).Fill());
        _touchScreenAnimation.At(0.5f, 0, 0, 60).Sized(320, 48);
        _touchScreenAnimation.Add(new Decoration("Pill") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1.5f, BorderColor = Palette.Gold }.Fill(),
            Ui.Text(TextStyle.Strong, "タップしてね", TextTone.OnDark, TextAlign.Center).Middle().Fill());
        _touchScreenAnimation.Active = false;
        // The depths put the model at 21 between the back canvas at 20 and the front one at 22, so
        // the student stands before the workshop and behind the ribbon. The tap button fills the
        // front canvas and takes taps anywhere on it.
        Add(new Canvas("EventItemCreateAnimation") { Depth = 20 }.Add(
                new Decoration("Night") { Gradient = new Gradient(90, Palette.VioletDeep.WithAlpha(0.94f), Palette.Night.WithAlpha(0.97f)) }.Fill(), _endBackAnimation),
            _puppetLayer,
            new Canvas("EventItemCreateFront") { Depth = 22 }.Add(_startAnimation, _endFrontAnimation, _amountRoot, _touchScreenAnimation, tap));
    }

    public static new string SceneName => "EventItemCreateAnimation";

    public override BgmType BGM => BgmType.MakingTime;

    /// <summary>The motion the player of the part on show is playing: the start part's, then the front end layer's.</summary>
    public string? CurrentMotion => _startAnimationPlayer?.Current?.MotionName ?? _player[0].Current?.MotionName;

    public bool InStartPart => _startAnimationPlayer != null;

    public bool TouchPromptShown => _touchScreenAnimation.Active;

    /// <summary>The count shown now; 0 while none is.</summary>
    public int ShownCount { get; private set; }

    public PuppetController? Model => _puppetController;

    /// <summary>
    /// onWillAppear reads these keys back by name and type: the numbers as int, the others through
    /// casts that turn a missing value or one of another type into null.
    /// </summary>
    public static ControllerParameter GenerateParameter(int characterId, string? dress, string? motionName, string? item, int amount, int bonusAmount,
        int animationType, string? background, int result, string? startAnimationFolderName, Action? completion) => new()
        {
            ["character_id"] = characterId,
            ["dress"] = dress,
            ["motion_name"] = motionName,
            ["item"] = item,
            ["amount"] = amount,
            ["bonus_amount"] = bonusAmount,
            ["animation_type"] = animationType,
            ["background"] = background,
            ["result"] = result,
            ["start_animation_folder_name"] = startAnimationFolderName,
            ["completion"] = completion,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _amount = parameter.GetValue<int>("amount");
        _bonusAmount = parameter.GetValue<int>("bonus_amount");
        _completion = parameter.GetValueOrDefault("completion") as Action;
        var characterId = parameter.GetValue<int>("character_id");
        var dress = parameter.GetValueOrDefault("dress") as string;
        var motion = parameter.GetValueOrDefault("motion_name") as string;
        var result = parameter.GetValue<int>("result");
        var animationType = parameter.GetValue<int>("animation_type");
        var folder = parameter.GetValueOrDefault("start_animation_folder_name") as string ?? StartFolder;
        // No dress, or the one called default, means the mini model. The callback hides the model
        // once it is ready, since it is to be shown only from frame 11 of the result's front
        // motion.
        _puppetController = _puppetLayer.CreateAsync(Character.CreateMiniPuppetAsset(characterId.ToString(CultureInfo.InvariantCulture),
            string.IsNullOrEmpty(dress) || dress == "default" ? "mini" : dress, null), () => { if (_puppetController is { IsAlive: true } p) p.Active = false; });
        _puppetController.Scale = new Vector2(1.39f);
        _puppetController.LoadMotionAsync("idling_01");
        if (!string.IsNullOrEmpty(motion))
            _puppetController.LoadMotionAsync(motion);
        // The scenes are made only after loading, because EndScene1Back takes the two textures as
        // values in its constructor and would keep null if it were made earlier. The queues must
        // also be filled before anything plays: the start player's Play with an empty queue goes
        // straight to its completion.
        StartRoutine(Load(folder, parameter.GetValueOrDefault("background") as string, parameter.GetValueOrDefault("item") as string, () =>
        {
            _startAnimationPlayer!.EnqueueScene(new StartScene1(animationType));
            _startAnimationPlayer.EnqueueScene(new StartScene2(animationType, _touchScreenAnimation));
            _player[0].EnqueueScene(new EndScene1Front(result, _puppetController, motion));
            _player[0].EnqueueScene(new EndScene2Front(result));
            _player[1].EnqueueScene(new EndScene1Back(result, _background, _item, () => ShowAmount(_amount), () => ShowAmount(_amount + _bonusAmount)));
            _player[1].EnqueueScene(new EndScene2Back(result));
            completion(ControllerTransitionStatus.Completed);
        }));
    }

    /// <summary>
    /// Waits frame by frame until all four callbacks have come, however long they take, and for the
    /// model until frame 90. Frames are counted from the start of the routine: if the files take
    /// 60, the model has 30 left; if they take 100, none.
    /// </summary>
    IEnumerator Load(string folder, string? background, string? item, Action done)
    {
        // One for each loader below; each has to call back once, also without a result, or the
        // count does not reach 0.
        var pending = 4;
        SpriteAnimUtil.LoadTemplate(folder, StartTemplate, t => { _startTemplateObject = t; pending--; });
        SpriteAnimUtil.LoadTemplate(EndFolder, EndTemplate, t => { _endTemplateObject = t; pending--; });
        LoadTexture(background, t => { _background = t; pending--; });
        LoadTexture(item, t => { _item = t; pending--; });
        // The model is given a short while; one that does not come leaves the scene without the student.
        for (var frames = 0; pending > 0 || (_puppetController is { IsInitialized: false } && frames < 90); frames++)
            yield return null;
        done();
    }

    static void LoadTexture(string? code, Action<Texture?> done)
    {
        // No code means no picture, but the callback still has to run so that Load can count it.
        if (string.IsNullOrEmpty(code))
        {
            done(null);
            return;
        }
        Vantor.Assets.AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(done);
    }

    protected override void onAppear() => Play1stAnimation(() => Play2ndAnimation(Finish));

    void Play1stAnimation(Action completion)
    {
        if (_startTemplateObject == null)
        {
            completion();
            return;
        }
        var start = _startAnimation.Create(_startTemplateObject, "Start");
        var root = start.Root;
        root.SetTexture(0, EffectPictures.Glow(512));
        root.SetTexture(1, EffectPictures.Sparkle(64));
        root.SetTexture(3, EventMarks.Ring(384));
        root.SetTexture(4, Workbench(520, 140));
        if (_item != null)
            root.SetTexture(2, _item.Image);
        StartRoutine(_startAnimationPlayer!.Play(start, completion));
    }

    void Play2ndAnimation(Action completion)
    {
        // Has to come first: from here on a tap goes to the result's players rather than to the
        // skip.
        _startAnimationPlayer = null;
        _endAnimationPlayer.AddRange(_player);
        if (_endTemplateObject == null)
        {
            completion();
            return;
        }
        var front = _endFrontAnimation.Create(_endTemplateObject, "EndFront");
        Dress(front);
        // Both players get the same completion; Finish takes the first call and ignores the
        // second.
        StartRoutine(_player[0].Play(front, completion));
        var back = _endBackAnimation.Create(_endTemplateObject, "EndBack");
        Dress(back);
        // Only the position is followed, so the model's scale from onWillAppear is not driven by
        // the animation. The count below follows its part in scale too.
        if (_puppetController != null)
            FollowSpriteAnimPart.Attach(back, "puppet", _puppetController, FollowSpriteAnimPart.FollowParameters.Position);
        FollowSpriteAnimPart.Attach(back, "dummy_item", _amountRoot, FollowSpriteAnimPart.FollowParameters.Position | FollowSpriteAnimPart.FollowParameters.Scale);
        StartRoutine(_player[1].Play(back, completion));
    }

    /// <summary>
    /// Both layers are made from the same template, so both get the same pictures. Slots 1 and 2
    /// are left out because EndScene1Back fills them with the background and the piece, on the back
    /// layer only.
    /// </summary>
    static void Dress(SpriteAnimController controller)
    {
        var root = controller.Root;
        root.SetTexture(3, Veil());
        root.SetTexture(4, EffectPictures.Glow(420));
        root.SetTexture(5, Ribbon("成功！", 520, 110));
        root.SetTexture(6, Ribbon("大成功！", 560, 118));
        root.SetTexture(7, EventMarks.Flash(512));
        root.SetTexture(8, EffectPictures.Sparkle(64));
    }

    public void OnClickedScreen()
    {
        if (_startAnimationPlayer != null)
        {
            // A skip rather than a click, as a click would end just the one scene on show and
            // leave the bobbing piece to wait for another tap.
            _startAnimationPlayer.OnClickedSkipButton();
            return;
        }
        foreach (var player in _endAnimationPlayer)
            player.Click();
    }

    public override void OnClickedBackButton() => Finish();

    /// <summary>Removes the overlay and runs the completion, once whichever of the two end layers ends first.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        AppApplication.RemoveController(this);
        var once = _completion;
        _completion = null;
        once?.Invoke();
    }

    /// <summary>A count of 2 or more: "×" and its digits from the left; the highest digits go when there are more than the slots.</summary>
    public void ShowAmount(int n)
    {
        // A single piece needs no number, so the slots stay as they are and ShownCount is not
        // changed.
        if (n < 2)
            return;
        ShownCount = n;
        _cross.Active = true;
        var digits = n.ToString(CultureInfo.InvariantCulture).Length;
        // Fills from the last used slot back, taking the lowest digit each time. For 12, slots 3
        // and 2 are hidden, slot 1 gets 2 and slot 0 gets 1; for 12345 the slots get 2, 3, 4 and
        // 5, and the leading 1 is left over.
        for (var k = _nums.Length - 1; k >= 0; k--)
        {
            _nums[k].Active = k < digits;
            // The division below must not run for hidden slots, or the low digits would be lost.
            if (!_nums[k].Active) continue;
            _nums[k].Sprite = Digit((int)(Math.Abs((long)n) % 10));
            n /= 10;
        }
    }

    /// <summary>
    /// Shared by all instances and filled as digits are first needed, so a digit already painted is
    /// used again for later crafts.
    /// </summary>
    static readonly Sprite?[] s_digits = new Sprite?[10];

    static Sprite Digit(int d) => s_digits[d] ??= new Sprite(new Texture(PaintDigit(d), 2f, d.ToString(CultureInfo.InvariantCulture)));

    static SKImage PaintDigit(int d)
    {
        // 104 by 144 pixels, twice the 52 by 72 of a digit's place in the row.
        using var surface = SKSurface.Create(new SKImageInfo(104, 144, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        using var font = new SKFont(Fonts.Primary(800), 128) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var text = d.ToString(CultureInfo.InvariantCulture);
        // The outline goes first and the fill covers its inner half, so about 7 of its 14 pixels
        // remain visible around the digit.
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Violet.ToSkia() })
            surface.Canvas.DrawText(text, 52, 118, SKTextAlign.Center, font, outline);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 120), [SKColors.White, Palette.Gold.ToSkia()], SKShaderTileMode.Clamp),
        })
            surface.Canvas.DrawText(text, 52, 118, SKTextAlign.Center, font, fill);
        return surface.Snapshot();
    }

    static SKImage Veil()
    {
        using var surface = SKSurface.Create(new SKImageInfo(8, 8, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(Palette.Night.WithAlpha(0.6f).ToSkia());
        return surface.Snapshot();
    }

    static SKImage Workbench(int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        // The board takes its height from h and ends just above the legs: at 140 it runs from 10
        // to 68.8, and the legs from 70 to 137.2.
        using (var top = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.5f), [new SKColor(0xE9, 0xB8, 0x74), new SKColor(0xB0, 0x70, 0x4C)], SKShaderTileMode.Clamp) })
            surface.Canvas.DrawRoundRect(SKRect.Create(10, 10, w - 20, h * 0.42f), 18, 18, top);
        using (var leg = new SKPaint { IsAntialias = true, Color = new SKColor(0x7A, 0x4A, 0x30) })
        {
            surface.Canvas.DrawRect(SKRect.Create(50, h * 0.5f, 26, h * 0.48f), leg);
            surface.Canvas.DrawRect(SKRect.Create(w - 76, h * 0.5f, 26, h * 0.48f), leg);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Gold.ToSkia() })
            surface.Canvas.DrawRoundRect(SKRect.Create(10, 10, w - 20, h * 0.42f), 18, 18, edge);
        return surface.Snapshot();
    }

    /// <summary>
    /// Text size and baseline are shares of the height, so the words keep their place on ribbons of
    /// different sizes: at 110 the size is 46.2 and the baseline 70.4.
    /// </summary>
    static SKImage Ribbon(string words, int w, int h)
    {
        using var ribbon = EffectPictures.Ribbon(w, h);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(ribbon, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), null);
        using var font = new SKFont(Fonts.Primary(800), h * 0.42f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        surface.Canvas.DrawText(words, w / 2f, h * 0.64f, SKTextAlign.Center, font, white);
        return surface.Snapshot();
    }

    static void Sound(string name) => CommonAudioPlayer.PlaySE(name);

    /// <summary>
    /// Frame events call this later, when the model may be gone, so it is checked at that moment.
    /// Force lets the new motion take over from the idling one.
    /// </summary>
    static void Motion(PuppetController? model, string? motion)
    {
        if (model is { IsAlive: true } && !string.IsNullOrEmpty(motion))
            model.StartMotionAsync(motion, MotionPriority.Force, null);
    }

    static void ShowModel(PuppetController? model, string motion)
    {
        if (model is not { IsAlive: true }) return;
        model.Active = true;
        Motion(model, motion);
    }

    /// <summary>The crafted piece rises: "anime_" and the deliverable's id.</summary>
    public sealed class StartScene1(int itemIndex) : SpriteAnimScene
    {
        /// <summary>
        /// Ends by itself when the motion has played once; the next scene then repeats until a tap.
        /// </summary>
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => "anime_" + itemIndex.ToString(CultureInfo.InvariantCulture);

        public override void OnWillPlay(SpriteAnimController controller)
        {
            FrameEvent.Create(controller, MotionName, 0, () => Sound("mission_display_vanish"));
            FrameEvent.Create(controller, MotionName, 17, () => Sound("mission_chara_landing"));
        }
    }

    /// <summary>The piece bobs with the touch prompt until a tap.</summary>
    public sealed class StartScene2(int itemIndex, Node touchScreen) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => "anime_" + itemIndex.ToString(CultureInfo.InvariantCulture) + "_loop";

        public override void OnWillPlay(SpriteAnimController controller) => touchScreen.Active = true;

        public override void OnFinished(SpriteAnimController controller)
        {
            // A skip comes through here too, so the piece and the prompt are cleared then as well.
            controller.Active = false;
            touchScreen.Active = false;
        }
    }

    /// <summary>The front of the result: the ribbon, the sounds, and the student's motions at their frames.</summary>
    public sealed class EndScene1Front(int result, PuppetController? puppet, string? motionName) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        /// <summary>
        /// 0 picks the success motion, any other value the great one; EndScene1Back chooses the
        /// same way, so that the layers match.
        /// </summary>
        public override string MotionName => result == 0 ? "success_up" : "great_success_up";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            var m = MotionName;
            // The model appears idling at frame 11 and changes to the craft's motion at frame 44
            // for a success, or already at 32 for a great success.
            FrameEvent.Create(controller, m, 0, () => Sound("mission_skill_cutin"));
            FrameEvent.Create(controller, m, 7, () => Sound("mission_chara_landing"));
            FrameEvent.Create(controller, m, 11, () => ShowModel(puppet, "idling_01"));
            FrameEvent.Create(controller, m, 19, () => Sound("quest_item_get"));
            if (result == 1)
                FrameEvent.Create(controller, m, 32, () => Motion(puppet, motionName));
            FrameEvent.Create(controller, m, 33, () => Sound("level_up"));
            if (result == 0)
                FrameEvent.Create(controller, m, 44, () => Motion(puppet, motionName));
            if (result == 1)
                FrameEvent.Create(controller, m, 49, () => Sound("mission_last_gene"));
        }

        public override void OnFinished(SpriteAnimController controller)
        {
            // Covers a model that is still hidden at the end, for instance one whose ready
            // callback ran after frame 11 and turned it off again.
            if (puppet is { IsAlive: true, Active: false })
                ShowModel(puppet, motionName ?? "idling_01");
        }
    }

    public sealed class EndScene2Front(int result) : SpriteAnimScene
    {
        /// <summary>
        /// Holds the result until a tap; it is the last scene in its queue, so its end leads to
        /// Finish.
        /// </summary>
        public override WaitType WaitType => WaitType.TapWithStopping;
        public override string MotionName => result == 0 ? "success_loop_up" : "great_success_loop_up";
    }

    /// <summary>The back of the result: the workshop and the piece; the count at frame 26, with the bonus at 48 (and again when it ends).</summary>
    public sealed class EndScene1Back(int result, Texture? background, Texture? item, Action showAmount, Action showBonusAmount) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => result == 0 ? "success_down" : "great_success_down";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            // Set here and not in Dress, since only the back layer carries them; either may be
            // null when there was no picture to load.
            controller.Root.SetTexture(1, background?.Image);
            controller.Root.SetTexture(2, item?.Image);
            FrameEvent.Create(controller, MotionName, 26, showAmount);
            FrameEvent.Create(controller, MotionName, 48, showBonusAmount);
        }

        /// <summary>
        /// Showing the total a second time writes the same digits, so it changes nothing, and it
        /// puts the total up if frame 48 did not come.
        /// </summary>
        public override void OnFinished(SpriteAnimController controller) => showBonusAmount();
    }

    public sealed class EndScene2Back(int result) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.TapWithStopping;
        public override string MotionName => result == 0 ? "success_loop_down" : "great_success_loop_down";
    }
}

/// <summary>
/// The start part's player: a tap ends the scene on show at once, and a skip, once asked for, stays, so every later
/// skippable scene ends in the step in which it starts (its hooks still run).
/// </summary>
public sealed class CreateItemAnimationPlayer
{
    readonly Queue<SpriteAnimScene> _scenes = new();
    /// <summary>
    /// Used up by the first skippable scene that sees it, while the skip below is not cleared
    /// again.
    /// </summary>
    bool _clicked;
    bool _clickedSkipButton;

    public SpriteAnimScene? Current { get; private set; }

    public void EnqueueScene(SpriteAnimScene scene) => _scenes.Enqueue(scene);

    public void Click() => _clicked = true;

    public void OnClickedSkipButton() => _clickedSkipButton = true;

    /// <summary>
    /// With skippable scenes, a skip during the first one runs straight through: its OnStopped and
    /// OnFinished, then OnWillPlay of the loop scene, whose check finds the skip still set, that
    /// scene's OnStopped and OnFinished, and the completion, all without another frame.
    /// </summary>
    public IEnumerator Play(SpriteAnimController controller, Action? completion)
    {
        var root = controller.Root;
        while (_scenes.Count > 0)
        {
            var scene = Current = _scenes.Dequeue();
            scene.OnWillPlay(controller);
            var motion = root.Player.MotionIndex(scene.MotionName);
            // A motion the template does not have ends the whole playback; the scenes behind it
            // stay queued, but the completion still runs, so the second part can start.
            if (motion < 0)
                break;
            // 0 is for scenes that repeat until a tap comes; the others play once.
            var loops = scene.WaitType is WaitType.Tap or WaitType.TapWithWaitForLoopEnd ? 0 : 1;
            root.Play(motion, loops, null, scene.StartFrame, int.MaxValue);
            var stopped = false;
            while (true)
            {
                if ((_clicked || _clickedSkipButton) && scene.Skippable)
                {
                    _clicked = false;
                    break;
                }
                if (root.Player.IsPlaying)
                {
                    yield return null;
                    continue;
                }
                // The loop passes here each frame while a scene holds its last picture, so the
                // flag keeps OnStopped to one call.
                if (!stopped)
                {
                    stopped = true;
                    scene.OnStopped(controller);
                }
                // Played once and then held: only a tap or a skip ends this wait.
                if (scene.WaitType == WaitType.TapWithStopping)
                {
                    yield return null;
                    continue;
                }
                break;
            }
            // A scene cut short has not been reported as stopped yet, so OnStopped comes before
            // OnFinished in either case.
            if (!stopped)
                scene.OnStopped(controller);
            scene.OnFinished(controller);
        }
        Current = null;
        completion?.Invoke();
    }
}
