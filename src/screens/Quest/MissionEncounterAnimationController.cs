using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The cut-in that announces a mission: the student over the battle ground while the music before the mission
/// starts, in the look of its kind (last, random, event). After the intro it loops until tapped, then removes itself
/// and calls the caller's completion; the back key does the same, so whoever waits is never left waiting.
/// </summary>
public sealed class MissionEncounterAnimationController : AppSceneSubController
{
    public const string Folder = "mission_encounter_animation";

    readonly SpriteAnimLayer _spriteAnimLayer = new("EncounterLayer");
    // The touch area stands from the start, so that no tap reaches the mission's panel beneath while the announcement
    // plays (answered there, the announcement stayed up over the battle and the turns after it); it goes on only once
    // the announcement waits for its tap.
    readonly TapArea _touchScreen = new("TouchScreen");
    bool _waitsForTap;
    readonly AnimationPlayer _animationPlayer = new();
    SpriteAnimTemplate? _template;
    Texture? _character;
    string? _characterCode;
    Texture? _background;
    Action? _onAppearedCallback;
    Action? _onComplete;
    int _missionType;
    bool _done;

    public MissionEncounterAnimationController() : base("MissionEncounterAnimationController")
    {
        _touchScreen.OnTap = _ =>
        {
            if (_waitsForTap) OnClickedScreen();
        };
        Add(new Canvas("MissionEncounterAnimation") { Depth = 20 }.Add(
            new Decoration("Night") { Color = Palette.Night.WithAlpha(0.6f) }.Fill(), _spriteAnimLayer, _touchScreen.Fill()));
    }

    public static new string SceneName => "MissionEncounterAnimation";

    public string? CurrentMotion => _animationPlayer.Current?.MotionName;

    public bool WaitsForTap => _waitsForTap;

    public static ControllerParameter GenerateParameter(int missionType, string? character, string? background, Action? onAppeared, Action? onComplete) => new()
    {
        ["mission_type"] = missionType,
        ["character"] = character,
        ["background"] = background,
        ["on_appeared_callback"] = onAppeared,
        ["on_complete"] = onComplete,
    };

    public static ControllerParameter GenerateParameter(QuestMission mission, Action? onAppeared, Action? onComplete) =>
        GenerateParameter(mission.TypeId, mission.TargetCharacterImageAsset, mission.BackgroundImageAsset, onAppeared, onComplete);

    public static ControllerParameter GenerateParameterForMission(BattleQuestMission? battle, Action? onAppeared, Action? onComplete) =>
        GenerateParameter(battle?.Mission?.TypeId ?? 0, battle?.Mission?.TargetCharacterImageAsset, battle?.BackgroundImage, onAppeared, onComplete);

    /// <summary>The intro and loop motions of a mission type; none outside 1 to 5.</summary>
    public static (string Intro, string Loop)? Motions(int missionType) => missionType switch
    {
        1 => ("lastMission", "lastMission_loop"),
        2 or 3 or 4 => ("randomMission", "randomMission_loop"),
        5 => ("everyoneMission", "everyoneMission_loop"),
        _ => null,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        string? character, background;
        if (parameter.Count == 0)
        {
            character = Character.GetDefaultTalkBodyAsset("1");
            background = AssetDictionary.GetBackgroundImage("1", "2");
            _missionType = 1;
        }
        else
        {
            _missionType = parameter.GetValue("mission_type", 0);
            character = parameter.GetValue<string>("character");
            background = parameter.GetValue<string>("background");
            _onAppearedCallback = parameter.GetValueOrDefault("on_appeared_callback") as Action;
            _onComplete = parameter.GetValueOrDefault("on_complete") as Action;
        }
        StartRoutine(Load(character, background, completion));
    }

    IEnumerator Load(string? character, string? background, Action<IControllerTransitionStatus> completion)
    {
        var pending = 3;
        _characterCode = character;
        QuestTextures.Load(character, t => { _character = t; pending--; });
        QuestTextures.Load(background, t => { _background = t; pending--; });
        AudioAssets.Bgm(BgmType.MissionBefore)?.LoadClip(static _ => { });
        SpriteAnimUtil.LoadTemplate(Folder, "scene", t => { _template = t; pending--; });
        while (pending > 0)
            yield return null;
        if (Motions(_missionType) is { } motions)
        {
            _animationPlayer.EnqueueScene(new Intro(motions.Intro, _character, _characterCode, _background, OnFinishedMissionScene));
            _animationPlayer.EnqueueScene(new Loop(motions.Loop));
        }
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_onAppearedCallback is { } appeared)
        {
            _onAppearedCallback = null;
            ActionChainManager.NextFrame(appeared);
        }
        if (_template == null)
        {
            Finish();
            return;
        }
        var controller = _spriteAnimLayer.Create(_template, "Encounter");
        StartRoutine(_animationPlayer.Play(controller, Finish));
    }

    public void OnClickedScreen() => _animationPlayer.Click();

    public void OnFinishedMissionScene() => _waitsForTap = true;

    public override void OnClickedBackButton() => Finish();

    void Finish()
    {
        if (_done)
            return;
        _done = true;
        AppApplication.RemoveController(this);
        _onComplete?.Invoke();
    }

    /// <summary>The intro: the ground in slot 1 and the student in slot 2, her transparent picture scaled to its shown width.</summary>
    sealed class Intro(string motion, Texture? character, string? characterCode, Texture? background, Action finished) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => motion;

        public override void OnWillPlay(SpriteAnimController controller)
        {
            FrameEvent.Create(controller, motion, 10, () => CommonAudioPlayer.PlaySE("mission_last_gene"));
            FrameEvent.Create(controller, motion, 65, () => CommonAudioPlayer.PlaySE("login_item_focus"));
            QuestTextures.Put(controller, 1, null, background);
            QuestTextures.Put(controller, 2, characterCode, character);
            if (character != null && controller.FindParts("fullsize") is { } full)
                full.CodeScale = new SkiaSharp.SKPoint(QuestTextures.VisibleWidth(characterCode, character) / 816f, character.Height / 597f);
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionBefore);
        }

        public override void OnFinished(SpriteAnimController controller) => finished();
    }

    sealed class Loop(string motion) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Tap;
        public override string MotionName => motion;
    }
}
