using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Clips;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using BgmType = Sorvell.Data.Assets.BgmType;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// The story archive: the chapters of one story type in a carousel, a menu, and panels that slide in from the right over
/// each other on the screen's panel stack. It reads only the master lists and data assets and sends no request. Stories open in the stacked story
/// player, and the archive comes back with its music when the player closes.
/// </summary>
public sealed partial class StoryListController : AppSceneController
{
    public const string LoadFailedMessage = "データの取得に失敗しました";

    readonly Canvas _canvas = new("StoryList");
    readonly ClipPlayer _animator;
    StoryType _currentType = StoryType.Main;
    bool _typeChanging;

    public StoryListController() : base("StoryListController")
    {
        scrollView = new ChapterScrollView();
        Compose();
        _animator = _typeChange.Attach(new ClipPlayer(null, TypeChangeClip()) { Enabled = false });
        _animator.EventFired += e =>
        {
            if (e == "show") ShowCurrentType();
            else if (e == "end") EndAnimation();
        };
        Add(_canvas);
    }

    public static new string SceneName => "StoryList";

    public override BgmType BGM => BgmType.MyPage1;

    public ChapterScrollView scrollView { get; }

    public bool IsTypeChangeAnimation => _typeChanging;

    public StoryType CurrentType => _currentType;

    public static ControllerParameter GenerateParameter() => [];

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        Panels.Clear();
        scrollView.Initialize(this);
        var cache = DataCacheService.SharedInstance;
        cache.LoadAll(() =>
        {
            // A list that did not load fails the entry, so the title stays and its start tries again.
            if (cache.CharacterList == null || cache.StoryList == null || cache.ChapterList == null)
            {
                ModalDialog.ShowOK("エラー", LoadFailedMessage);
                completion(ControllerTransitionStatus.Failed);
                return;
            }
            StartRoutine(ShowBehindOverlay(completion));
        });
    }

    bool _shownAhead;

    // The archive is laid out while the loading overlay still hides it, and its picture is painted off the main thread
    // before the switch completes: the overlay's leaving then copies one picture in, rather than drawing every chapter,
    // photo and panel in that one frame. A copy that a late change spoiled is painted again, a few times at most; past
    // that the archive opens all the same and draws as usual.
    IEnumerator ShowBehindOverlay(Action<IControllerTransitionStatus> completion)
    {
        // Only an overlay that covers the whole screen hides the archive while it is shown.
        if (LoadingView.SharedInstance.CurrentViewType != LoadingView.LoadingViewType.FullScreen)
        {
            completion(ControllerTransitionStatus.Completed);
            yield break;
        }
        // A screen torn down meanwhile ends the routine: the switch is then reported failed, never left waiting.
        var reported = false;
        try
        {
            Show();
            ShowMainType();
            _shownAhead = true;
            for (var attempt = 0; attempt < AheadAttempts; attempt++)
            {
                yield return null;
                _canvas.PaintAheadOnce();
                yield return null;
                for (var frame = 0; frame < AheadFrames && _canvas.CopyAheadUnderWay; frame++) yield return null;
                if (_canvas.CopyAheadReady) break;
            }
            reported = true;
            completion(ControllerTransitionStatus.Completed);
        }
        finally
        {
            if (!reported) completion(ControllerTransitionStatus.Failed);
        }
    }

    const int AheadAttempts = 3;
    const int AheadFrames = 30;

    protected override void onAppear()
    {
        if (_shownAhead)
        {
            _shownAhead = false;
            return;
        }
        ShowMainType();
    }

    void ShowMainType()
    {
        _currentType = StoryType.Main;
        _typeToggle.Tabs[1].SetIsOnWithoutNotify(false);
        _typeToggle.Tabs[0].SetIsOnWithoutNotify(true);
        ShowCurrentType();
    }

    /// <summary>The device back key does nothing on the archive itself; open panels take it first.</summary>
    public override void OnClickedBackButton() { }

    public void ShowCurrentType()
    {
        var chapters = DataCacheService.SharedInstance.ChapterList?.FindAllByType(_currentType) ?? [];
        scrollView.Show(chapters);
    }

    public void OnClickedMainTypeButton(bool enable)
    {
        if (!enable || _currentType == StoryType.Main) return;
        CommonAudioPlayer.PlaySE("tap");
        StartAnimation(StoryType.Main);
    }

    public void OnClickedSubTypeButton(bool enable)
    {
        if (!enable || _currentType == StoryType.Sub) return;
        CommonAudioPlayer.PlaySE("tap");
        StartAnimation(StoryType.Sub);
    }

    public void StartAnimation(StoryType type)
    {
        _typeChanging = true;
        _canvas.Interactable = false;
        _animator.Enabled = true;
        _animator.Speed = 1;
        _animator.Play("TypeChange");
        _currentType = type;
    }

    public void EndAnimation() => StartRoutine(EndAnimationRoutine());

    IEnumerator EndAnimationRoutine()
    {
        yield return Wait.Seconds(0.01);
        _animator.Enabled = false;
        _typeChanging = false;
        _canvas.Interactable = true;
    }

    /// <summary>The carousel fades out, is refilled at the dark point, and fades in again.</summary>
    static Clip TypeChangeClip() => new Clip("TypeChange", 0.36f)
        .Track("", ClipProperty.Alpha, new Keyframe(0, 1, Ease.InCubic), new Keyframe(0.16f, 0), new Keyframe(0.2f, 0, Ease.OutCubic), new Keyframe(0.36f, 1))
        .Track("", ClipProperty.X, new Keyframe(0, 0, Ease.InCubic), new Keyframe(0.16f, -40), new Keyframe(0.2f, 40, Ease.OutCubic), new Keyframe(0.36f, 0))
        .Event(0.18f, "show")
        .Event(0.36f, "end");

    public void ShowStoryList(Chapter chapter)
    {
        var stories = DataCacheService.SharedInstance.StoryList?.FindAllByChapterId(chapter.Id) ?? [];
        storyListView.Show(chapter, KnownStories(stories));
    }

    /// <summary>Ids the story table does not know give no row.</summary>
    public static List<Story> KnownStories(IEnumerable<Story?> stories) => [.. stories.OfType<Story>()];

    /// <summary>Opens the story in the stacked player; the map's keys decide the player's next-story offer.</summary>
    public void ReadStory(Chapter? chapter, Story story, OrderedDictionary<Story, StoryIndices.Status> statusMap)
    {
        var parameter = SubSceneStoryController.GenerateParameter(chapter?.Name ?? "", story, statusMap, typeof(StoryListController), null, false,
            StoryView.AutoPlay.none);
        AppApplication.AddSubController<SubSceneStoryController>(parameter, player =>
        {
            player.OnClosed = ReturnFromStory;
            _canvas.Active = false;
        }, LoadingView.LoadingViewType.FullScreen);
    }

    bool _returning;

    // The archive is put back under the overlay, which hides it and takes the pointer, and once it has settled its
    // picture is painted off the main thread: the overlay's leaving then shows it at once, rather than drawing every
    // chapter, photo and panel in that one frame.
    void ReturnFromStory()
    {
        var loading = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen, this);
        _returning = true;
        _canvas.Active = true;
        StartRoutine(Return());
        IEnumerator Return()
        {
            yield return null;
            _canvas.PaintAheadOnce();
            yield return Wait.Seconds(0.5);
            PlayBGM();
            _returning = false;
            loading.Dispose();
        }
    }

    public void ShowCharacterProfile(Character character)
    {
        AppApplication.AddSubController(typeof(CharacterProfileController), CharacterProfileController.GenerateParameter(character.Id), controller =>
        {
            if (controller is CharacterProfileController profile) profile.OnClosed = () => _canvas.Active = true;
            _canvas.Active = false;
        }, LoadingView.LoadingViewType.Invisible);
    }

    /// <summary>Whether the archive shows: not while a story or a profile stands over it, nor while it comes back under the overlay.</summary>
    public bool CanvasShown => _canvas.Active && !_returning;
}
