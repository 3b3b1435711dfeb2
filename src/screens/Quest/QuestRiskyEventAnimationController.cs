/*
 * Plays a risky event's outcome as an overlay and then hands control back to the session.
 * onWillAppear reads the parameters, creates the three students and queues the same three scenes
 * on an upper and a lower player, while Load holds back the transition until the template has
 * answered. onAppear then starts both players and ties the students to parts of the lower layer.
 * The upper player's end, the back key and a missing template all lead to Finish, which removes
 * the overlay and runs the caller's callback once.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>
/// A risky event's outcome: three small students (centre, left, right) in a short sequence that ends in success or
/// failure and then loops until tapped. Two layers play the one template: the upper carries the students' motions
/// and the sounds, the lower the parts they follow. The first two scenes cannot be cut short. The back key ends the
/// overlay as a tap on the loop would, so the session always goes on.
/// </summary>
public sealed class QuestRiskyEventAnimationController : AppSceneSubController
{
    public const string Folder = "quest_risky_event_animation";
    public const string Template = "scene_separation";

    readonly SpriteAnimLayer _upperSpriteAnimLayer = new("UpperLayer");
    readonly SpriteAnimLayer _lowerSpriteAnimLayer = new("LowerLayer");
    /// <summary>
    /// Depth 21 puts the students between the lower layer's canvas (20) and the front canvas (22),
    /// which holds the upper layer and the tap area.
    /// </summary>
    readonly PuppetLayer _puppetLayer = new("RiskyPuppetLayer") { Depth = 21 };
    readonly TapArea _tap = new("TapArea");
    readonly AnimationPlayer _upperAnimationPlayer = new();
    readonly AnimationPlayer _lowerAnimationPlayer = new();
    /// <summary>
    /// Stays null when the template could not be loaded; onAppear then ends the overlay at once.
    /// </summary>
    SpriteAnimTemplate? _template;
    PuppetController? _centerCharacter, _leftCharacter, _rightCharacter;
    Action? _onFinished;
    bool _success;
    bool _done;

    public QuestRiskyEventAnimationController() : base("QuestRiskyEventAnimationController")
    {
        _tap.OnTap = _ => OnClickedScreen();
        Add(new Canvas("QuestRiskyEventAnimation") { Depth = 20 }.Add(
                new Decoration("Night") { Color = Palette.Night.WithAlpha(0.7f) }.Fill(), _lowerSpriteAnimLayer),
            _puppetLayer,
            new Canvas("QuestRiskyEventFront") { Depth = 22 }.Add(_upperSpriteAnimLayer, _tap.Fill()));
    }

    public static new string SceneName => "QuestRiskyEventAnimation";

    public bool Success => _success;
    /// <summary>
    /// Follows the upper player only. QuestGallery tests its beginning and its "_loop" ending to
    /// know where the sequence stands, so the motion names are relied on outside this class.
    /// </summary>
    public string? CurrentMotion => _upperAnimationPlayer.Current?.MotionName;
    public IReadOnlyList<PuppetController?> Characters => [_centerCharacter, _leftCharacter, _rightCharacter];

    /// <summary>
    /// The keys must match those onWillAppear reads; there the student keys are put together from
    /// "center", "left" or "right" and a suffix.
    /// </summary>
    public static ControllerParameter GenerateParameter(bool success, string? centerId, string? leftId, string? rightId,
        string? centerDress, string? leftDress, string? rightDress, Action? onFinished) => new()
        {
            ["success"] = success,
            ["center_character_id"] = centerId,
            ["left_character_id"] = leftId,
            ["right_character_id"] = rightId,
            ["center_character_dress"] = centerDress,
            ["left_character_dress"] = leftDress,
            ["right_character_dress"] = rightDress,
            ["on_finished"] = onFinished,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Opened without parameters, the overlay plays by itself: fixed students, a random outcome
        // and no callback.
        if (parameter.Count == 0)
            parameter = GenerateParameter(World.Random.Next(2) == 0, "4", "15", "14", "mini", "mini", "mini", null);
        _success = parameter.GetValue("success", false);
        _onFinished = parameter.GetValueOrDefault("on_finished") as Action;
        // An empty, null or "default" dress becomes "mini", and any other name is used as given.
        // The motion is the one the model is created with.
        PuppetController Make(string key, string motion, float scale)
        {
            var id = parameter.GetValue<string>(key + "_character_id");
            var dress = parameter.GetValue<string>(key + "_character_dress");
            var puppet = _puppetLayer.CreateAsync(Character.CreateMiniPuppetAsset(id, string.IsNullOrEmpty(dress) || dress == "default" ? "mini" : dress, motion), null);
            puppet.Scale = new Vector2(scale);
            return puppet;
        }
        _centerCharacter = Make("center", Scene1.CenterCharacterInitialMotion, 1.39f);
        // The side students are created with the centre's idle motion; their own poses start at
        // frame 4 of Scene1.
        _leftCharacter = Make("left", Scene1.CenterCharacterMotion, 0.89f);
        _rightCharacter = Make("right", Scene1.CenterCharacterMotion, 0.89f);
        // The order is centre 0, left 1, right 2, and the scenes pick their student by these
        // indexes.
        var models = new[] { _centerCharacter, _leftCharacter, _rightCharacter };
        _upperAnimationPlayer.EnqueueScene(new Scene1(true, models));
        _upperAnimationPlayer.EnqueueScene(new Scene2(true, _success, models));
        _upperAnimationPlayer.EnqueueScene(new Scene2Loop(true, _success));
        // The lower player gets the same scenes in the same order so that both layers run in step,
        // but no models, so no pose is started twice.
        _lowerAnimationPlayer.EnqueueScene(new Scene1(false, null));
        _lowerAnimationPlayer.EnqueueScene(new Scene2(false, _success, null));
        _lowerAnimationPlayer.EnqueueScene(new Scene2Loop(false, _success));
        // Loads Scene1's three later motions on every model ahead of time, so that a pose is at
        // hand when its frame comes.
        foreach (var motion in new[] { Scene1.CenterCharacterMotion, Scene1.LeftCharacterMotion, Scene1.RightCharacterMotion })
            foreach (var model in models)
                model.LoadMotionAsync(motion);
        StartRoutine(Load(models, completion));
    }

    IEnumerator Load(PuppetController[] models, Action<IControllerTransitionStatus> completion)
    {
        // Counts the template load still open; its callback brings it to zero, with or without a
        // template.
        var pending = 1;
        SpriteAnimUtil.LoadTemplate(Folder, Template, t => { _template = t; pending--; });
        // The models are given a short while; one that does not come leaves its place empty rather than hold the session.
        for (var frames = 0; pending > 0 || (models.Any(m => !m.IsInitialized) && frames < 90); frames++)
            yield return null;
        // Tells the transition that the overlay may appear. The frame count runs from the start of
        // Load, so if the template takes 100 frames, the models get no further wait.
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        // Without a template there is nothing to play or tap, so the overlay ends here and the
        // session goes on.
        if (_template == null)
        {
            Finish();
            return;
        }
        var upper = _upperSpriteAnimLayer.Create(_template, "Upper");
        // Only the upper player reports its end to Finish; the lower one runs beside it with no
        // callback.
        StartRoutine(_upperAnimationPlayer.Play(upper, Finish));
        var lower = _lowerSpriteAnimLayer.Create(_template, "Lower");
        StartRoutine(_lowerAnimationPlayer.Play(lower, null));
        var position = FollowSpriteAnimPart.FollowParameters.Position;
        // The parts belong to the lower controller, so it must be created before this. Only the
        // position is followed, which leaves the scales set in Make alone.
        if (_centerCharacter != null) FollowSpriteAnimPart.Attach(lower, "dammyMain", _centerCharacter, position);
        if (_rightCharacter != null) FollowSpriteAnimPart.Attach(lower, "dammyR", _rightCharacter, position);
        if (_leftCharacter != null) FollowSpriteAnimPart.Attach(lower, "dammyLeft", _leftCharacter, position);
    }

    public void OnClickedScreen()
    {
        // Both players get the tap so that the layers leave the loop together. During the first
        // two scenes, whose wait is UnskippableTime, a tap does not cut them short.
        _upperAnimationPlayer.Click();
        _lowerAnimationPlayer.Click();
    }

    /// <summary>
    /// Goes straight to Finish without asking the players, so it works during the unskippable
    /// scenes too.
    /// </summary>
    public override void OnClickedBackButton() => Finish();

    void Finish()
    {
        // The back key can end the overlay while the upper player still runs; the flag keeps a
        // second call from running the callback again.
        if (_done)
            return;
        _done = true;
        AppApplication.RemoveController(this);
        _onFinished?.Invoke();
    }

    static void Start(PuppetController? model, string motion)
    {
        // Frame events fire later than they are set up, so a student may be missing or gone by
        // then and is skipped. Force lets the new pose replace one still playing.
        if (model is { IsAlive: true })
            model.StartMotionAsync(motion, MotionPriority.Force, null);
    }

    /// <summary>The three come in: the centre lands first, the sides take their poses.</summary>
    public sealed class Scene1(bool upperLayer, PuppetController[]? models) : SpriteAnimScene
    {
        public const string CenterCharacterInitialMotion = "mini_character/admission_01";
        public const string CenterCharacterMotion = "mini_character/idling_01";
        public const string LeftCharacterMotion = "mini_character/skill_04";
        public const string RightCharacterMotion = "mini_character/skill_03";

        public override WaitType WaitType => WaitType.UnskippableTime;
        /// <summary>
        /// The same name picks the motion in the template and anchors the frame events below, so it
        /// must match the template's own.
        /// </summary>
        public override string MotionName => (upperLayer ? "upper_" : "lower_") + "scene1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            // The lower layer sets up no events here, so the poses and landing sounds of this
            // scene come once.
            if (!upperLayer || models == null)
                return;
            void At(int frame, Action act) => FrameEvent.Create(controller, MotionName, frame, act);
            At(0, () => Start(models[0], CenterCharacterInitialMotion));
            At(3, () => CommonAudioPlayer.PlaySE("mission_chara_landing"));
            // The sides take their poses at frame 4, one frame before the centre changes from its
            // entrance to idling.
            At(4, () =>
            {
                Start(models[2], RightCharacterMotion);
                Start(models[1], LeftCharacterMotion);
            });
            At(5, () =>
            {
                Start(models[0], CenterCharacterMotion);
                CommonAudioPlayer.PlaySE("mission_chara_landing");
            });
            At(8, () => CommonAudioPlayer.PlaySE("mission_chara_landing"));
            At(15, () => CommonAudioPlayer.PlaySE("login_item_focus"));
            At(26, () => CommonAudioPlayer.PlaySE("reverse_032"));
        }
    }

    /// <summary>The outcome: the three take their result poses, the alert and the result's sound.</summary>
    public sealed class Scene2(bool upperLayer, bool success, PuppetController[]? models) : SpriteAnimScene
    {
        public const string SucceededCenterCharacterMotion = "mini_character/success_03";
        public const string SucceededLeftCharacterMotion = "mini_character/success_04";
        public const string SucceededRightCharacterMotion = "mini_character/success_02";
        public const string FailedCenterCharacterMotion = "mini_character/failure_03";
        public const string FailedLeftCharacterMotion = "mini_character/failure_04";
        public const string FailedRightCharacterMotion = "mini_character/failure_02";

        public override WaitType WaitType => WaitType.UnskippableTime;
        public override string MotionName => (upperLayer ? "upper_" : "lower_") + (success ? "scene2_success" : "scene2_failed");

        public override void OnWillPlay(SpriteAnimController controller)
        {
            void At(int frame, Action act) => FrameEvent.Create(controller, MotionName, frame, act);
            // Models are null on the lower layer, which therefore starts no poses. On the upper
            // one all three students change at frame 20, three frames before the alert.
            if (models != null)
                At(20, () =>
                {
                    Start(models[0], success ? SucceededCenterCharacterMotion : FailedCenterCharacterMotion);
                    Start(models[1], success ? SucceededLeftCharacterMotion : FailedLeftCharacterMotion);
                    Start(models[2], success ? SucceededRightCharacterMotion : FailedRightCharacterMotion);
                });
            At(23, () => CommonAudioPlayer.PlaySE("alert"));
            // The outcome fixes both the sound and its frame: 47 for success, 55 for failure.
            if (success)
                At(47, () => CommonAudioPlayer.PlaySE("mission_success"));
            else
                At(55, () => CommonAudioPlayer.PlaySE("mission_failure"));
        }
    }

    /// <summary>
    /// The resting scene that closes the queue. It has no frame events and waits for a tap; when
    /// the upper player leaves it, the sequence is over and Finish runs.
    /// </summary>
    public sealed class Scene2Loop(bool upperLayer, bool success) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => (upperLayer ? "upper_" : "lower_") + (success ? "scene2_success_loop" : "scene2_failed_loop");
    }
}
