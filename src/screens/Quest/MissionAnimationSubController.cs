/*
 * Plays a decided mission battle and reports back when it is over. GenerateParameter packs the
 * battle, onWillAppear unpacks it, and Load prepares models, scenes, cards and players before it
 * completes the transition. onAppear then starts one player per sprite layer and ties models,
 * labels and key frames to the scenes, with the lowest layer acting as the clock for the models.
 * During play, hits arrive through OnAttacked, which only moves the HP target and the count of
 * attackers; Update writes both to the screen. The end of the lowest layer, the back key and a
 * failed scene load all lead to Finish, which takes effect once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Views;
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
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>
/// One mission battle as the server decided it: the deck's five cards attack the target one after another, the HP
/// gauge drops with each card's damage, and the result loops until tapped. Three sprite layers play the same scenes in
/// step; six small models (the target and the five deck students) follow the lowest one, and their motions start at
/// the frames the server chose. A tap ends the current scene, the skip runs through to the result, and the back key
/// ends the battle with its completion.
/// </summary>
public sealed partial class MissionAnimationSubController : AppSceneSubController
{
    public const string Folder = "mission_animation";
    /// <summary>
    /// PuppetIndex accepts the names "1" to "5" to match this size, so the two have to change
    /// together.
    /// </summary>
    public const int DeckSize = 5;

    /// <summary>
    /// Layer 0 is drawn below the models, at depth 20 against their 21; layers 1 and 2 are drawn
    /// above them, at depth 22.
    /// </summary>
    readonly SpriteAnimLayer[] _spriteAnimLayers = [new("LayerLower"), new("LayerUpperBottom"), new("LayerUpperTop")];
    readonly PuppetLayer _puppetLayer = new("MissionPuppetLayer") { Depth = 21 };
    readonly Label _advantagingYearLabel = Ui.Text(TextStyle.Title, "", TextTone.Gold, TextAlign.Center, "YearLabel").Middle();
    readonly Label _advantagingAttributeLabel = Ui.Text(TextStyle.Title, "", TextTone.Gold, TextAlign.Center, "AttributeLabel").Middle();
    readonly Label _damageLabel = Ui.Text(TextStyle.Display, "", TextTone.OnDark, TextAlign.Center, "DamageLabel").Middle();
    readonly Label _skillMessageLabel = Ui.Text(TextStyle.Lead, "", TextTone.Paper, TextAlign.Center, "SkillMessageLabel").Middle().Wrapping();
    readonly Label _skillLabel = Ui.Text(TextStyle.Subtitle, "", TextTone.Gold, TextAlign.Center, "SkillLabel").Middle().Wrapping();
    readonly Label _remainingAttackerCountLabel = Ui.Text(TextStyle.Title, "", TextTone.OnDark, TextAlign.Right, "RemainingAttackers").Middle();
    readonly Label _remainingAttackerCountMaxLabel = Ui.Text(TextStyle.Strong, "", TextTone.Paper, TextAlign.Left, "AttackersMax").Middle();
    readonly Label _hpLabel = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Left, "HpLabel").Middle().OneLine(ellipsis: true);
    readonly Gauge _hpSlider = new(Palette.CoralGauge, 520, 14, Palette.Night.WithAlpha(0.6f));
    readonly Node _uiCanvas = new("Ui");
    readonly KitButton _skipButton = Ui.SecondaryButton("スキップ", Sizes.ButtonSmall);
    readonly TapArea _clickButton = new("ClickButton");
    /// <summary>
    /// The slots are null until Load has built the players, which is why the tap and skip handlers
    /// test each one.
    /// </summary>
    readonly MissionAnimationPlayer[] _players = new MissionAnimationPlayer[3];
    /// <summary>
    /// A slot still null after loading means that its scene could not be had, and onAppear then
    /// ends the battle.
    /// </summary>
    readonly SpriteAnimTemplate?[] _scenes = new SpriteAnimTemplate?[3];
    readonly List<SpriteAnimController> _cardControllers = [];
    readonly PuppetController[] _deckPuppetControllers = new PuppetController[DeckSize];
    SpriteAnimTemplate? _card;
    PuppetController? _targetPuppetController;
    /// <summary>
    /// The controller of the lowest scene, set in onAppear. Its motion and frame decide which key
    /// frames have already passed.
    /// </summary>
    SpriteAnimController? _lower;
    Parameter? _parameter;
    List<KeyFrame> _keyFrames = [];
    Action? _completion;
    Action? _onAppearedCallback;
    string _targetCharacterName = "";
    int _targetMaxHP;
    int _remainingAttackerCount;
    int _attackerCount;
    /// <summary>
    /// Its end value serves as the running HP after all hits so far, while its current value is
    /// what the gauge shows.
    /// </summary>
    TimeEasingValue _hpValue = new(TimeEasingValue.TimeType.DefaultTime);
    bool _finished;

    public MissionAnimationSubController() : base("MissionAnimationSubController")
    {
        _clickButton.OnTap = _ => OnClickedScreen();
        // The click handler plays "tap" itself, so the button's own sound is switched off to avoid
        // hearing two.
        _skipButton.Sound = null;
        _skipButton.OnClick.Add(OnClickedSkipButton);
        var labels = new Node("Labels").Fill();
        // The labels lie over the full-screen tap area, so they have to let taps through to it.
        labels.BlocksInput = false;
        foreach (var label in new[] { _advantagingYearLabel, _advantagingAttributeLabel, _damageLabel })
            labels.Add(label.At(0.5f, 0.5f).Sized(600, 60));
        labels.Add(_skillMessageLabel.At(0.5f, 0.5f).Sized(520, 80), _skillLabel.At(0.5f, 0.5f).Sized(520, 90));
        _uiCanvas.Fill();
        _uiCanvas.Add(
            new Decoration("Bar") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.85f), Palette.Night.WithAlpha(0)) }.Place(0, 0, 1136, 92),
            _hpLabel.Place(24, 10, 520, 30), _hpSlider.Place(24, 44, 520, 14),
            Ui.Text(TextStyle.Caption, "のこり", TextTone.Gold, TextAlign.Right, "AttackersCaption").Place(790, 22, 60, 20),
            _remainingAttackerCountLabel.Place(850, 8, 60, 48), _remainingAttackerCountMaxLabel.Place(914, 16, 60, 36),
            _skipButton.Place(1136 - 24 - 130, 14, 130, Sizes.ButtonSmall));
        Add(
            new Canvas("MissionAnimation") { Depth = 20 }.Add(Ui.Night(), _spriteAnimLayers[0]),
            _puppetLayer,
            new Canvas("MissionAnimationFront") { Depth = 22 }.Add(_spriteAnimLayers[1], _spriteAnimLayers[2], _clickButton.Fill(), labels, _uiCanvas));
        // The text labels start disabled and are handed to the players when Load builds them.
        foreach (var label in new[] { _advantagingYearLabel, _advantagingAttributeLabel, _damageLabel, _skillMessageLabel, _skillLabel })
            label.Enabled = false;
    }

    public static new string SceneName => "MissionAnimation";

    public string HpText => _hpLabel.Text;
    /// <summary>
    /// Turns the slider's fraction back into HP, so it gives the clamped value on screen, not the
    /// running sum.
    /// </summary>
    public float HpValue => _hpSlider.Value * _targetMaxHP;
    public string RemainingAttackers => _remainingAttackerCountLabel.Text;
    public string AttackersMax => _remainingAttackerCountMaxLabel.Text;
    public string? CurrentMotion => _players[0]?.Current?.MotionName;
    public IReadOnlyList<MissionAnimationPlayer> Players => _players;
    public PuppetController? TargetPuppet => _targetPuppetController;
    public IReadOnlyList<PuppetController> DeckPuppets => _deckPuppetControllers;

    /// <summary>
    /// The key has to match the one that onWillAppear looks up, or the transition is canceled.
    /// </summary>
    public static ControllerParameter GenerateParameter(IBattleMission? battleMission, MissionResult? result, Action? onAppeared, Action? completion) =>
        new() { ["parameter"] = Parameter.Create(battleMission, result, onAppeared, completion) };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // A missing or wrongly typed parameter cancels the transition before any field is changed.
        if (parameter.GetValueOrDefault("parameter") is not Parameter p)
        {
            completion(ControllerTransitionStatus.Canceled);
            return;
        }
        _parameter = p;
        _completion = p.Completion;
        _onAppearedCallback = p.OnAppearedCallback;
        _keyFrames = p.KeyFrames;
        _targetCharacterName = p.CharacterName;
        _targetMaxHP = p.MissionMaxHP;
        // The gauge eases out along a circle from each hit's start to the sum of the hits so far.
        _hpValue = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeOutCirc };
        // The gauge starts at the HP left before this battle, without easing, since the target may
        // already have taken damage.
        _hpValue.JumpTo(p.MissionPreviousHP);
        // Both counts start at the number of card powers; only the remaining one goes down, by one
        // for each hit.
        _remainingAttackerCount = _attackerCount = p.CardPowers.Count;
        StartRoutine(Load(p, completion));
    }

    /// <summary>
    /// Runs over several frames: it requests the models and their motions, waits for the four
    /// sprite templates, creates the cards, then builds the players and waits for their tasks.
    /// </summary>
    IEnumerator Load(Parameter p, Action<IControllerTransitionStatus> completion)
    {
        for (var i = 0; i < DeckSize; i++)
        {
            // With fewer than five deck assets the target's asset fills the rest, so no slot stays
            // null. With three assets, positions 3 and 4 take it.
            _deckPuppetControllers[i] = _puppetLayer.CreateAsync(i < p.DeckPuppetAssets.Count ? p.DeckPuppetAssets[i] : p.TargetPuppetAsset, null);
            _deckPuppetControllers[i].Active = false;
        }
        _targetPuppetController = _puppetLayer.CreateAsync(p.TargetPuppetAsset, null);
        // Each motion name is requested once per model, on all six models, whichever one its key
        // frame names.
        foreach (var motion in _keyFrames.Select(k => k.MotionName).Where(m => !string.IsNullOrEmpty(m)).Distinct())
            foreach (var puppet in _deckPuppetControllers.Append(_targetPuppetController))
                puppet.LoadMotionAsync(motion!);
        // Three scenes and the card. The number has to equal the LoadTemplate calls below, or the
        // wait ends too early or never.
        var pending = 4;
        string[] names = ["scene_lower", "scene_upper_bottom", "scene_upper_top"];
        for (var i = 0; i < names.Length; i++)
        {
            // The callback needs its own copy: the loop variable is shared between the lambdas and
            // would be 3 for one that runs after the loop.
            var layer = i;
            // The count goes down for a null template too, so a failed load does not hold up the
            // wait.
            SpriteAnimUtil.LoadTemplate(Folder, names[i], t => { _scenes[layer] = t; pending--; });
        }
        SpriteAnimUtil.LoadTemplate(Folder, "card", t => { _card = t; pending--; });
        while (pending > 0)
            yield return null;
        // Without a card template the list stays empty. The cards have to exist before the players
        // are built, because Build receives the list.
        if (_card != null)
            for (var i = 0; i < DeckSize; i++)
            {
                var card = _spriteAnimLayers[1].Create(_card, "Card" + i);
                card.Active = false;
                _cardControllers.Add(card);
            }
        var loads = new List<Vantor.Tasks.AsyncTask?>();
        for (var i = 0; i < 3; i++)
            _players[i] = MissionAnimations.Builder.Build(loads, i, _cardControllers, p, _targetPuppetController, _deckPuppetControllers,
                _advantagingYearLabel, _advantagingAttributeLabel, _damageLabel, _skillLabel, _skillMessageLabel, OnAttacked);
        // Build puts its own loads in the list, and they are awaited before the transition is
        // reported as completed, since onAppear plays these players straight away.
        yield return SpriteAnimUtil.WaitTasks(loads);
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        // Without all three scenes nothing can play in step, so the battle ends at once and its
        // completion still runs.
        if (_scenes.Any(s => s == null))
        {
            Finish();
            return;
        }
        var controllers = new SpriteAnimController[3];
        for (var i = 0; i < 3; i++)
            controllers[i] = _spriteAnimLayers[i].Create(_scenes[i]!, "Scene" + i);
        _lower = controllers[0];
        // Only the lowest layer reports its end. If the others did too, the first to run out would
        // close the battle.
        StartRoutine(_players[0].Play(controllers[0], Finish));
        StartRoutine(_players[1].Play(controllers[1], null));
        StartRoutine(_players[2].Play(controllers[2], null));
        const FollowSpriteAnimPart.FollowParameters both = FollowSpriteAnimPart.FollowParameters.Position | FollowSpriteAnimPart.FollowParameters.Scale;
        if (_targetPuppetController != null)
            FollowSpriteAnimPart.Attach(_lower, "SD_right", _targetPuppetController, both);
        // All five deck models follow the same "SD_left" part, while the target follows
        // "SD_right".
        foreach (var puppet in _deckPuppetControllers)
            FollowSpriteAnimPart.Attach(_lower, "SD_left", puppet, both);
        FollowSpriteAnimPart.Attach(controllers[1], "text-damage", _damageLabel, both);
        FollowSpriteAnimPart.Attach(controllers[2], "text-skill", _skillLabel, both);
        FollowSpriteAnimPart.Attach(controllers[2], "text-voice", _skillMessageLabel, both);
        FollowSpriteAnimPart.Attach(controllers[2], "text-attr", _advantagingYearLabel, both);
        FollowSpriteAnimPart.Attach(controllers[2], "text-attr", _advantagingAttributeLabel, both);
        foreach (var key in _keyFrames)
        {
            // Key frames that name no known model, no scene or no motion are passed over, so the
            // events below always have something to start.
            if (PuppetOf(key) is not { } puppet || string.IsNullOrEmpty(key.Scene) || string.IsNullOrEmpty(key.MotionName))
                continue;
            // The event hangs on the lowest scene, so a motion starts when that scene reaches the
            // frame, whatever the other layers show.
            FrameEvent.Create(_lower, key.Scene, key.Frame, () => StartMotion(puppet, key.MotionName));
        }
        // The loading view covers the first frame while the battle's UI is off; the next frame
        // swaps them and reports the appearance.
        LoadingView.Show(LoadingView.LoadingViewType.FullScreen);
        _uiCanvas.Enabled = false;
        ActionChainManager.NextFrame(() =>
        {
            LoadingView.Hide();
            _uiCanvas.Enabled = true;
            var appeared = _onAppearedCallback;
            // Cleared before the call, so the callback cannot run a second time.
            _onAppearedCallback = null;
            appeared?.Invoke();
        });
    }

    /// <summary>
    /// The model a key frame names: "target", or a deck position "1" to "5". Anything else from the server names no
    /// model (it is never used to index the deck).
    /// </summary>
    public PuppetController? PuppetOf(KeyFrame key) => PuppetIndex(key.Puppet) switch
    {
        -1 => _targetPuppetController,
        { } deck => _deckPuppetControllers[deck],
        null => null,
    };

    /// <summary>-1 for the target, 0 to 4 for the deck positions "1" to "5", null for any other name.</summary>
    public static int? PuppetIndex(string? puppet) => puppet switch
    {
        "target" => -1,
        "1" or "2" or "3" or "4" or "5" => puppet[0] - '1',
        _ => null,
    };

    /// <summary>
    /// Checks that the model is alive at the moment of starting, since a frame event can fire long
    /// after it was created.
    /// </summary>
    static void StartMotion(PuppetController? puppet, string? motion)
    {
        if (puppet is { IsAlive: true } && !string.IsNullOrEmpty(motion))
            puppet.StartMotionAsync(motion, MotionPriority.Force, null);
    }

    protected override void Update()
    {
        // The running HP may go below 0, so it is clamped here for display only. From 250 HP a hit
        // of 300 heads for -50, and the gauge stops at 0.
        var shown = Math.Clamp(_hpValue.Value, 0, _targetMaxHP);
        // A maximum of 0 shows an empty gauge instead of dividing by zero.
        _hpSlider.Value = _targetMaxHP > 0 ? shown / _targetMaxHP : 0;
        // Rounded down, so 0.7 HP left in the middle of an ease reads as 0.
        _hpLabel.Text = _targetCharacterName + " : " + ((int)MathF.Floor(shown)).ToString(CultureInfo.InvariantCulture) + " / " + _targetMaxHP.ToString(CultureInfo.InvariantCulture);
        _remainingAttackerCountLabel.Text = _remainingAttackerCount.ToString(CultureInfo.InvariantCulture);
        _remainingAttackerCountMaxLabel.Text = "/" + _attackerCount.ToString(CultureInfo.InvariantCulture) + "人";
    }

    /// <summary>A card's hit: the gauge eases from where it stands to its last target less the damage, below 0 too (shown at 0).</summary>
    public void OnAttacked(int damage)
    {
        // Counting from the end value keeps quick hits exact. From 500, a hit of 120 heads for
        // 380; a hit of 80 that lands while the gauge still shows 430 heads for 300, not 350.
        _hpValue.EaseTo(_hpValue.ToValue - damage, 0.1f);
        _remainingAttackerCount--;
    }

    public void OnClickedScreen()
    {
        foreach (var player in _players)
            player?.Click();
        PlayNewestMotion();
    }

    /// <summary>
    /// Passes the skip to all three players so that the layers stay in step, then starts the
    /// models' closing motions.
    /// </summary>
    public void OnClickedSkipButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        foreach (var player in _players)
            player?.OnClickedSkipButton();
        PlayResultMotion();
    }

    /// <summary>The motions the part of the current scene that a tap cut off would still have started.</summary>
    void PlayNewestMotion()
    {
        // Does nothing before the lowest scene exists, after it is gone, or when no scene is
        // current.
        if (_lower is not { IsAlive: true } lower || _players[0]?.Current?.MotionName is not { } current)
            return;
        var frame = lower.Root.Player.CurrentFrame;
        var target = _keyFrames.LastOrDefault(k => k.Scene == current && k.Puppet == "target");
        // A key frame already reached has started its motion through its event, so only one still
        // ahead is started here.
        if (target != null && frame < target.Frame)
            StartMotion(_targetPuppetController, target.MotionName);
        // The deck's key frame is chosen by the highest frame, not by list order. With keys at 10
        // and 40 and a tap at frame 25, the one at 40 starts; at frame 50, none does.
        var deck = _keyFrames.Where(k => k.Scene == current && k.Puppet != "target").OrderByDescending(k => k.Frame).FirstOrDefault();
        if (deck != null && frame < deck.Frame)
            StartMotion(PuppetOf(deck), deck.MotionName);
    }

    /// <summary>The last motions of the battle, for a skip: those not reached yet in the order of the motions.</summary>
    void PlayResultMotion()
    {
        if (_lower is not { IsAlive: true } lower)
            return;
        var player = lower.Root.Player;
        var current = player.CurrentMotion;
        var frame = player.CurrentFrame;
        // Starts a key frame's motion if it lies ahead of the current position, first by scene
        // order and then by frame. At scene 4, frame 30, a key in scene 5 starts, as does one in
        // scene 4 at frame 45, but not one at frame 20.
        void Last(KeyFrame? key)
        {
            if (key == null)
                return;
            var motion = player.MotionIndex(key.Scene ?? "");
            if (motion > current || (motion == current && frame < key.Frame))
                StartMotion(PuppetOf(key), key.MotionName);
        }
        // The target and the deck each get at most one motion, taken from their last key frame in
        // list order.
        Last(_keyFrames.LastOrDefault(k => k.Puppet == "target"));
        Last(_keyFrames.LastOrDefault(k => k.Puppet != "target"));
    }

    /// <summary>
    /// Ends the battle directly, without running through to the result as the skip does.
    /// </summary>
    public override void OnClickedBackButton() => Finish();

    public void Finish()
    {
        if (_finished)
            return;
        // Set before the removal and the completion, so a call that comes back here from either of
        // them does nothing. The controller is removed first, and the completion runs after that.
        _finished = true;
        AppApplication.RemoveController(this);
        _completion?.Invoke();
    }
}
