using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Screens.Story;

/// <summary>
/// A stacked screen that plays one sprite animation's motion once, with a sound at a frame, then calls back and
/// removes itself. A template that does not load, or lacks the motion, still calls back and goes, so whoever waits
/// for it (the quest session) goes on.
/// </summary>
public sealed class SimpleAnimationController : AppSceneSubController
{
    public static new string SceneName => "SimpleAnimation";

    readonly SpriteAnimLayer _spriteAnimLayer = new("SimpleAnimationLayer");
    SpriteAnimTemplate? _template;
    string? _motion;
    string? _soundAssetCode;
    int _soundFrame;
    Action? _callback;
    bool _done;

    public SimpleAnimationController() : base("SimpleAnimationController")
    {
        var canvas = new Canvas("SimpleAnimationCanvas") { Depth = 40 };
        canvas.Add(_spriteAnimLayer);
        Add(canvas);
    }

    public static ControllerParameter GenerateParameter(string asset, string prefab, string motion, string? soundAssetCode, int soundFrame, Action? callback) => new()
    {
        ["asset"] = asset,
        ["prefab"] = prefab,
        ["motion"] = motion,
        ["sound_asset_code"] = soundAssetCode,
        ["sound_frame"] = soundFrame,
        ["callback"] = callback,
    };

    public SpriteAnimController? Playing { get; private set; }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var folder = parameter.GetValue<string>("asset");
        var prefab = parameter.GetValue<string>("prefab");
        _motion = parameter.GetValue<string>("motion");
        _soundAssetCode = parameter.GetValue<string>("sound_asset_code");
        _soundFrame = parameter.GetValue("sound_frame", 0);
        _callback = parameter.GetValue("callback") as Action;
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(prefab))
        {
            completion(ControllerTransitionStatus.Completed);
            return;
        }
        SpriteAnimUtil.LoadTemplate(folder, prefab, template =>
        {
            _template = template;
            completion(ControllerTransitionStatus.Completed);
        });
    }

    protected override void onAppear()
    {
        IAudioAsset? sound = null;
        if (!string.IsNullOrEmpty(_soundAssetCode))
        {
            sound = AudioAssets.SharedInstance.Of(_soundAssetCode);
            sound?.LoadClip(static _ => { });
        }
        if (_template == null || string.IsNullOrEmpty(_motion))
        {
            ActionChainManager.NextFrame(Finish);
            return;
        }
        var controller = _spriteAnimLayer.Create(_template);
        Playing = controller;
        var player = new AnimationPlayer();
        player.EnqueueScene(new OneShotScene(_motion));
        if (sound != null) FrameEvent.Create(controller, _motion, _soundFrame, () => CommonAudioPlayer.PlaySEAsync(sound, 1f, false));
        controller.StartRoutine(player.Play(controller, Finish));
    }

    // Whoever waits for the animation (the quest session) goes on only through the callback, so the back key ends the
    // animation as its end would, rather than taking the screen away without a word.
    public override void OnClickedBackButton() => Finish();

    void Finish()
    {
        if (_done) return;
        _done = true;
        _callback?.Invoke();
        AppApplication.RemoveController(this);
    }
}
