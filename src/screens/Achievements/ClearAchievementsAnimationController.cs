/*
 * Runs the overlay for newly cleared achievements from loading to the finish action. onWillAppear
 * splits the entries into a queue of single ones and a bulk list, then holds the transition until
 * Load has its sounds and templates. onAppear creates the animations and shows the first popup;
 * each accepted tap then calls ShowAchievementPopup, which takes the next entry, turns to the bulk
 * list, or removes the controller. The finish action waits in _onFinished and is run from
 * OnDisappear, or from onWillAppear when the list is empty.
 */
using System.Collections;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Tasks;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// Presents the achievements an action has just cleared, over the current screen: one popup at a time with a stamp on
/// its kind icon (a tap shows the next), then the bulk-cleared ones together in one list. The caller's finish action
/// runs exactly once, when the overlay goes away (or at once when there is nothing to show).
/// </summary>
public sealed class ClearAchievementsAnimationController : AppSceneSubController
{
    /// <summary>
    /// Each value is the index of its popup in _clearPopups, so the values must run from 0 without
    /// gaps.
    /// </summary>
    public enum PopupType
    {
        OnNextTrophy = 0,
        OnTrophy = 1,
        OnNext = 2,
        Simple = 3,
    }

    readonly AchievementClearItem[] _clearPopups;
    readonly NewClearedAchievementView _newClearView = new();
    readonly SpriteAnimLayer _spriteAnimLayer = new("SpriteAnimLayer");
    readonly SpriteAnimLayer _spriteAnimLayerFront = new("SpriteAnimLayerFront");
    SpriteAnimTemplate? _clearTemplate;
    SpriteAnimTemplate? _stampTemplate;
    Action? _onFinished;
    readonly Queue<ClearAchievement> _animationAchievements = new();
    readonly List<ClearAchievement> _balkAchievements = [];
    IAudioAsset? _sound_clear;
    IAudioAsset? _sound_stamp;
    SpriteAnimController? _clearAnimation;
    SpriteAnimController? _stampAnimation;
    AsyncTask? _stampTask;
    /// <summary>
    /// What a tap does at present; while it is null, before onAppear has set the animation going,
    /// taps do nothing.
    /// </summary>
    Action? _onClickedScreen;
    AchievementClearItem? _shown;
    readonly Node _root;

    public ClearAchievementsAnimationController() : base("ClearAchievementsAnimationController")
    {
        _clearPopups = [.. Enum.GetValues<PopupType>().Select(t => new AchievementClearItem(t))];
        var tap = new Button("ScreenTap");
        tap.Fill();
        tap.OnClick.Add(OnClickedScreen);
        var root = _root = new Node("Root");
        root.Fill();
        // The order of adding sets the layers: the clear animation goes in before the popups, the
        // stamp layer after them so that the seal lies over the icon, and the bulk list last.
        root.Add(Ui.Curtain(), tap, _spriteAnimLayer);
        foreach (var popup in _clearPopups)
        {
            root.AddChild(popup).Fill();
            popup.OnClose = OnClickedScreen;
        }
        root.Add(_spriteAnimLayerFront, _newClearView);
        _newClearView.OnClosed = OnClickedCloseButton;
        Add(new Canvas("AchievementClearAnimation") { Depth = 20 }.Add(root));
        _newClearView.Active = false;
    }

    public static new string SceneName => "AchievementClearAnimation";

    public NewClearedAchievementView BulkList => _newClearView;

    /// <summary>The popup on show, or none.</summary>
    public AchievementClearItem? ShownPopup => _shown is { Active: true } ? _shown : null;

    public bool StampPending => _stampTask != null;

    public static ControllerParameter GenerateParameter(List<ClearAchievement>? clearAchievements, Action? onFinished) =>
        new() { ["clear_achievements"] = clearAchievements, ["on_finished"] = onFinished };

    /// <summary>
    /// The parameter is filled in either way; false means a null or empty list, with nothing to
    /// show.
    /// </summary>
    public static bool TryGenerateParameter(List<ClearAchievement>? clearAchievements, Action? onFinished, out ControllerParameter parameter)
    {
        parameter = GenerateParameter(clearAchievements, onFinished);
        return clearAchievements is { Count: > 0 };
    }

    /// <summary>Adds the overlay for the report's cleared achievements; with none, runs <paramref name="onComplete"/> at once.</summary>
    public static bool TryAddController(UserModification? userModification, Action? onComplete)
    {
        // OfType drops null entries, so a report holding nothing else counts as empty and
        // onComplete runs here.
        var list = userModification?.ClearAchievements?.OfType<ClearAchievement>().ToList();
        if (list != null && TryGenerateParameter(list, onComplete, out var parameter))
        {
            AppApplication.AddSubController(typeof(ClearAchievementsAnimationController), parameter, null, Shell.Loading.Loading.LoadingViewType.Default);
            return true;
        }
        onComplete?.Invoke();
        return false;
    }

    /// <summary>The layout for an entry: a trophy takes one with its picture, a next achievement one with its line.</summary>
    public static PopupType TypeOf(ClearAchievement entry)
    {
        // A trophy needs both its name and its asset code: an entry with a name, no code and a
        // next achievement gets OnNext.
        var trophy = entry.TrophyName != null && entry.TrophyAssetCode != null;
        var next = entry.NextAchievementName != null;
        return trophy ? next ? PopupType.OnNextTrophy : PopupType.OnTrophy : next ? PopupType.OnNext : PopupType.Simple;
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var list = parameter.GetValueOrDefault("clear_achievements") as List<ClearAchievement> ?? [];
        _onFinished = parameter.GetValueOrDefault("on_finished") as Action;
        if (list.Count == 0)
        {
            // The transition is cancelled first; then the action is taken out of the field before
            // it runs, so that OnDisappear cannot run it a second time.
            completion(ControllerTransitionStatus.Canceled);
            var once = _onFinished;
            _onFinished = null;
            once?.Invoke();
            return;
        }
        foreach (var entry in list)
            if (entry.IsBulk) _balkAchievements.Add(entry);
            else _animationAchievements.Enqueue(entry);
        _sound_clear = AudioAssets.GetSoundEffect("level_up_card-2");
        _sound_stamp = AudioAssets.GetSoundEffect("login_item_stamp");
        StartRoutine(Load(completion));
    }

    IEnumerator Load(Action<IControllerTransitionStatus> completion)
    {
        ClearAchievementsAnimation.Register();
        // One count for each of the two sounds and two templates. A null sound skips its LoadClip
        // call and with it the callback, so its count is taken off by hand; otherwise the wait
        // below would not end.
        var pending = 4;
        _sound_clear?.LoadClip(_ => pending--);
        if (_sound_clear == null) pending--;
        _sound_stamp?.LoadClip(_ => pending--);
        if (_sound_stamp == null) pending--;
        SpriteAnimUtil.LoadTemplate(ClearAchievementsAnimation.Folder, "clear", t => { _clearTemplate = t; pending--; });
        SpriteAnimUtil.LoadTemplate(ClearAchievementsAnimation.Folder, "stamp", t => { _stampTemplate = t; pending--; });
        while (pending > 0) yield return null;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        // The whole screen changes under the curtain: ask for a full redraw, not only the popup's rectangle.
        _root.Invalidate(structure: true);
        if (_clearTemplate != null)
        {
            _clearAnimation = _spriteAnimLayer.Create(_clearTemplate, "Clear");
            ClearAchievementsAnimation.Dress(_clearAnimation);
            // Tied to anime_1, the opening motion, and not to the anime_loop that follows it.
            FrameEvent.Create(_clearAnimation, "anime_1", 10, () => CommonAudioPlayer.PlaySEAsync(_sound_clear, 1f, false));
        }
        if (_stampTemplate != null)
        {
            _stampAnimation = _spriteAnimLayerFront.Create(_stampTemplate, "Stamp");
            ClearAchievementsAnimation.Dress(_stampAnimation);
            _stampAnimation.Active = false;
        }
        ShowAchievementPopup(_animationAchievements);
        if (_clearAnimation != null)
        {
            var player = new AnimationPlayer();
            // Taps begin to count when the opening motion is about to play; without a clear
            // animation the else branch sets the same handler at once.
            player.EnqueueScene(new ClearAchievementsAnimation.Scene1(() => _onClickedScreen = () => ShowAchievementPopup(_animationAchievements)));
            player.EnqueueScene(new ClearAchievementsAnimation.Scene1Loop());
            StartRoutine(player.Play(_clearAnimation, null));
        }
        else _onClickedScreen = () => ShowAchievementPopup(_animationAchievements);
    }

    /// <summary>A tap anywhere on the overlay (the bulk list's window and curtain keep taps from reaching it).</summary>
    public void OnClickedScreen() => _onClickedScreen?.Invoke();

    public void OnClickedCloseButton() => AppApplication.RemoveController(this);

    /// <summary>
    /// With two single entries and one bulk entry, the call from onAppear shows the first, a tap
    /// shows the second, and the next tap hides the popups and opens the list. With no bulk entry
    /// that last tap removes the overlay instead.
    /// </summary>
    void ShowAchievementPopup(Queue<ClearAchievement> queue)
    {
        // A stamp still waiting or on show belongs to the popup being left, so it goes before the
        // next one appears.
        StampDisable();
        if (queue.Count == 0)
        {
            foreach (var popup in _clearPopups) popup.Active = false;
            _shown = null;
            if (_balkAchievements.Count == 0)
            {
                AppApplication.RemoveController(this);
                return;
            }
            // Keeps a further call with the queue empty from setting up the open list again.
            if (!_newClearView.Active)
            {
                _newClearView.Show();
                _newClearView.Initialize(_balkAchievements);
            }
            return;
        }
        foreach (var popup in _clearPopups) popup.Active = false;
        var entry = queue.Dequeue();
        _shown = _clearPopups[(int)TypeOf(entry)];
        _shown.Show(entry);
        // The task is kept so that StampDisable can cancel the stamp if the popup changes during
        // the wait.
        _stampTask = ActionChainManager.Create().Wait(0.7f).Add(Stamp).Execute();
        CommonAudioPlayer.PlaySE("alert");
    }

    void StampDisable()
    {
        _stampTask?.Stop();
        _stampTask = null;
        if (_stampAnimation is { IsAlive: true }) _stampAnimation.Active = false;
    }

    void Stamp()
    {
        if (_stampAnimation is not { IsAlive: true } stamp || _shown == null) return;
        // The wait is over, so there is nothing left to cancel and StampPending turns false.
        _stampTask = null;
        FrameEvent.Create(stamp, "anime_1", 6, () => CommonAudioPlayer.PlaySEAsync(_sound_stamp, 1f, false));
        var target = _shown.ClearIconTargetTransform();
        // The seal sits on the icon's lower right corner, so the icon stays readable under it.
        var screen = InputSystem.LocalToScreen(target, new System.Numerics.Vector2(target.Rect.XMax - 4, target.Rect.Y + 4));
        stamp.Active = true;
        var player = new AnimationPlayer();
        player.EnqueueScene(new ClearAchievementsAnimation.StampScene(_spriteAnimLayerFront, screen));
        StartRoutine(player.Play(stamp, null));
    }

    /// <summary>
    /// Also cancels a stamp still waiting, so that it does not land after the overlay is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StampDisable();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // Taken out of the field before the call, so that a finish action leading back here finds
        // nothing to run.
        var once = _onFinished;
        _onFinished = null;
        once?.Invoke();
    }
}
