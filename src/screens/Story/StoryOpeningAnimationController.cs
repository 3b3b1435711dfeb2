/*
 * Shows a story's title card and calls a completion action once when the card ends. onWillAppear
 * fills the texts, queues two scenes and loads the template and the sound; onAppear then plays the
 * scenes, or shows the bare texts if no template came. During play each scene runs a
 * CanvasUpdater, which copies opacity, visibility and scale from parts of the template to the
 * labels and the band, as these are separate nodes. A tap, the back key and the end of the
 * animation lead to Finish, directly or through the player.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Screens.Story;

/// <summary>
/// The title card before a story: title, sub title and writer over a band whose look follows the story's type. It
/// holds after its first scene until a tap and ends after its second; the back key ends it at once. A template or
/// sound that does not load leaves a plain card that still ends on a tap.
/// </summary>
public sealed class StoryOpeningAnimationController : AppSceneSubController
{
    public static new string SceneName => "StoryOpeningAnimation";

    readonly Canvas _canvas;
    readonly SpriteAnimLayer _spriteAnimLayer;
    readonly Node _textsCanvasGroup;
    readonly Box _band;
    readonly Label _titleText;
    readonly Label _subTitleText;
    readonly Label _writerNameText;
    readonly AnimationPlayer _animationPlayer = new();
    SpriteAnimTemplate? _template;
    IAudioAsset? _sound;
    AudioClip? _clip;
    Action? _completion;
    string _typeWord = "main";
    bool _finished;

    public StoryOpeningAnimationController() : base("StoryOpeningAnimationController")
    {
        _canvas = new Canvas("StoryOpening") { Depth = 20 };
        // Fills the screen behind the texts; their group blocks no input, so a tap on the title
        // still lands here.
        var scrim = new ClickCatcher("Screen") { Color = Palette.Night.WithAlpha(0.72f), OnClick = OnClickedScreen };
        _spriteAnimLayer = new SpriteAnimLayer();
        _textsCanvasGroup = new Node("Texts") { BlocksInput = false };
        _textsCanvasGroup.Fill();
        // The band is deepest under the title and fades out towards both edges, so it stays centred on the texts.
        _band = new Box("Band") { Color = Palette.Indigo.WithAlpha(0), BlocksInput = false };
        _band.At(0.5f, 0.5f, 0, -6).Sized(1136, 190);
        // Each half covers one side of the band, and both reach 0.9 alpha at the centre where they
        // meet; changing only one of these alphas would leave a visible seam.
        var bandLeft = new Box("BandLeft") { Gradient = Gradient.Horizontal(Palette.Indigo.WithAlpha(0), Palette.Indigo.WithAlpha(0.9f)), BlocksInput = false };
        bandLeft.Fill();
        bandLeft.AnchorMax = new Vector2(0.5f, 1);
        var bandRight = new Box("BandRight") { Gradient = Gradient.Horizontal(Palette.Indigo.WithAlpha(0.9f), Palette.Indigo.WithAlpha(0)), BlocksInput = false };
        bandRight.Fill();
        bandRight.AnchorMin = new Vector2(0.5f, 0);
        _band.Add(bandLeft, bandRight);
        var hairTop = new Box("HairTop") { Color = Palette.Gold.WithAlpha(0.85f) };
        hairTop.At(0.5f, 1, 0, 0).Sized(760, 1.5f);
        var hairBottom = new Box("HairBottom") { Color = Palette.Gold.WithAlpha(0.85f) };
        hairBottom.At(0.5f, 0, 0, 0).Sized(760, 1.5f);
        _band.Add(hairTop, hairBottom);
        _subTitleText = Ui.Text(TextStyle.Row, "", TextTone.Gold, TextAlign.Center, name: "SubTitle").Middle();
        _subTitleText.At(0.5f, 0.5f, 0, 50).Sized(900, 30);
        _titleText = Ui.Text(TextStyle.Display, "", TextTone.Paper, TextAlign.Center, name: "Title").Middle().OneLine().ShrinksTo(TextStyle.Headline);
        _titleText.At(0.5f, 0.5f, 0, 0).Sized(980, 56);
        _writerNameText = Ui.Text(TextStyle.Label, "", TextTone.Mist, TextAlign.Center, name: "Writer").Middle();
        _writerNameText.At(0.5f, 0.5f, 0, -58).Sized(600, 24);
        _textsCanvasGroup.Add(_band, _subTitleText, _titleText, _writerNameText);
        // Hidden until CanvasUpdater takes the alpha from the template, or onAppear sets it to 1
        // without one.
        _textsCanvasGroup.GroupAlpha = 0;
        _canvas.Add(scrim.Fill(), _textsCanvasGroup, _spriteAnimLayer);
        Add(_canvas);
    }

    public string Title => _titleText.Text;
    public string SubTitle => _subTitleText.Text;
    public string Writer => _writerNameText.Text;
    public string TypeWord => _typeWord;

    /// <summary>
    /// Keys and types must match what onWillAppear reads back: the story type travels as an int,
    /// and a null title or sub title becomes an empty text there.
    /// </summary>
    public static ControllerParameter GenerateParameter(StoryType storyType, string? title, string? subTitle, string? writer, Action? completion) => new()
    {
        ["type"] = (int)storyType,
        ["title"] = title,
        ["sub_title"] = subTitle,
        ["writer"] = writer,
        ["completion"] = completion,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (parameter.Count == 0) parameter = GenerateParameter(StoryType.Main, "[サブタイトル]タイトル", "第00話", "ライター名", null);
        _completion = parameter.GetValue<Action>("completion");
        var type = (StoryType)parameter.GetValue("type", (int)StoryType.Main);
        // The word completes the motion names: Love gives scene1_mini and scene2_mini, and types
        // other than Main and Love share the sub motions.
        _typeWord = type switch { StoryType.Main => "main", StoryType.Love => "mini", _ => "sub" };
        _animationPlayer.EnqueueScene(new OpeningScene("scene1_" + _typeWord, WaitType.TapWithStopping, this));
        _animationPlayer.EnqueueScene(new OpeningScene("scene2_" + _typeWord, WaitType.Time, this));
        _titleText.Text = parameter.GetValue<string>("title") ?? "";
        _subTitleText.Text = parameter.GetValue<string>("sub_title") ?? "";
        _writerNameText.Text = "written by " + parameter.GetValue<string>("writer");
        var templateLoad = SpriteAnimUtil.LoadTemplate(StoryEffectFolders.Opening, StoryEffectFolders.OpeningTemplate, t => _template = t);
        // The sound is loaded with the template, so that it plays on its frame; the clip is held while the card shows.
        _sound = AudioAssets.SharedInstance.Of(AssetDictionary.GetSoundEffect("mission_random_gene"));
        var soundLoad = _sound.LoadClip(clip => _clip = clip);
        // The transition completes only after both loads, so onAppear can take a null _template as
        // a failed load.
        AsyncTaskRunner.RunMainThreadCoroutine(Shell.Animation.AnimationUtil.WaitTasks([templateLoad, soundLoad]), () => completion(ControllerTransitionStatus.Completed));
    }

    protected override void onAppear()
    {
        if (_template == null)
        {
            // Nothing to animate: the texts stand on their own and a tap ends the card.
            _textsCanvasGroup.GroupAlpha = 1;
            return;
        }
        var controller = _spriteAnimLayer.Create(_template, "Opening");
        StoryEffectArt.Dress(controller, StoryEffectFolders.Opening);
        controller.AnchoredPosition = new Vector2(0, 0);
        // The sound is tied to frame 6 of all six motions, but only the two queued for this type
        // are played.
        foreach (var motion in new[] { "scene1_main", "scene1_mini", "scene1_sub", "scene2_main", "scene2_mini", "scene2_sub" })
            FrameEvent.Create(controller, motion, 6, () => CommonAudioPlayer.PlaySEAsync(_sound, 1f, false));
        controller.StartRoutine(_animationPlayer.Play(controller, Finish));
    }

    public void OnClickedScreen()
    {
        // Without a template the player was never started, so a click passed to it could not end
        // the card.
        if (_template == null)
        {
            Finish();
            return;
        }
        _animationPlayer.Click();
    }

    public override void OnClickedBackButton() => Finish();

    /// <summary>
    /// Several paths lead here, and the flag lets only the first through: if the back key ends the
    /// card during scene2, a later end callback from the player returns at once and the completion
    /// is not called twice.
    /// </summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        AppApplication.RemoveController(this);
        var completion = _completion;
        _completion = null;
        completion?.Invoke();
    }

    sealed class OpeningScene(string motion, WaitType wait, StoryOpeningAnimationController owner) : SpriteAnimScene
    {
        Routine? _routine;

        public override WaitType WaitType => wait;
        public override string MotionName => motion;

        /// <summary>
        /// The updater loops with no end of its own, so the routine is kept for OnFinished to stop;
        /// otherwise the first scene's loop would go on writing to the texts beside the second's.
        /// </summary>
        public override void OnWillPlay(SpriteAnimController controller) => _routine = controller.StartRoutine(CanvasUpdater(controller));

        public override void OnFinished(SpriteAnimController controller) => controller.StopRoutine(_routine);

        IEnumerator CanvasUpdater(SpriteAnimController controller)
        {
            var index = controller.Root.Player.MotionIndex(motion);
            // The leading space is part of the name being looked up, so trimming it would search
            // for a different part.
            var plate = controller.FindParts(" pic-txt");
            var band = controller.FindParts("band");
            // Without the motion or the plate there is nothing to follow, and the texts keep the
            // alpha they have.
            if (index < 0 || plate == null) yield break;
            while (true)
            {
                if (controller.Root.Player.CurrentMotion != index) yield return null;
                // Evaluate comes before the reads, so the texts follow the pose just worked out: a
                // plate at opacity 0.5 draws them at half alpha.
                controller.Root.Player.Evaluate();
                owner._textsCanvasGroup.GroupAlpha = plate.Opacity;
                owner._textsCanvasGroup.Active = !plate.Hidden;
                // The band part is optional: without it the band keeps its own scale.
                if (band != null) owner._band.Scale = new Vector2(band.Scale.X, band.Scale.Y);
                yield return null;
            }
        }
    }
}
