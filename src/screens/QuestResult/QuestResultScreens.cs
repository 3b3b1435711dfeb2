using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Cards;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Records;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.QuestResult;

/// <summary>
/// The screen that ends a quest session, for either outcome of its last mission. A clear walks through the two
/// result pages, the stage's tasks, the rewards and the campaign's collection, then the follow-up (card changes,
/// cleared achievements, unlocked stories, the guide during the tutorial) and the screen the result names, or the
/// quest index. A lost mission without a result asks to retry (paid by a retry item or premium credit) or to give up;
/// giving up shows the result and leads to the quest index. The back key does nothing here: the player leaves by the
/// pages. A switch at the end that fails is tried again at the next touch, then the quest index is taken.
/// </summary>
public abstract class QuestResultScreen : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly PuppetLayer _puppetLayer = new() { Depth = -1 };
    readonly Node _animationRoot = new("AnimationRoot");
    readonly QuestClearResult1View _questClearResult1View = new();
    readonly QuestClearResult2View _questClearResult2View = new();
    readonly QuestTaskView _questTaskView = new();
    readonly QuestResultItemView _questResultItemView = new();
    readonly QuestResultCollectionItemView _questResultCollectionItemView = new();
    readonly QuestFailedResult1View _questFailedResult1View = new();
    readonly QuestFailedResult2View _questFailedResult2View = new();
    readonly Decoration _popupShadow = new("PopupShadow") { Color = Palette.Scrim };
    readonly Button _retrySwitchButton = new("RetrySwitch");
    readonly TutorialRoot _tutorialRoot;
    readonly Canvas _frontend = new("QuestResult");
    PuppetController? _puppetController;
    AfterLastMission? _structure;
    Type? _nextControllerType;
    ControllerParameter _nextControllerParameter = [];
    bool _switchFailed;

    protected QuestResultScreen(string name) : base(name)
    {
        var back = new Canvas("QuestResultBackground") { Depth = -2 };
        back.AddChild(new Node("Root").Fill()).Add(Ui.Night(), _background.Fill(),
            new Decoration("Dusk") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.2f), Palette.Night.WithAlpha(0.6f)) }.Fill());
        _popupShadow.Fill();
        _popupShadow.Active = false;
        _retrySwitchButton.Fill().Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill());
        _retrySwitchButton.Active = false;
        _retrySwitchButton.OnClick.Add(TrySwitchNextController);
        _animationRoot.Place(84, 30, 440, 96);
        _animationRoot.Scale = new System.Numerics.Vector2(0.78f);
        var root = new Node("Root").Fill();
        root.Add(_animationRoot, _questClearResult1View, _questClearResult2View, _questFailedResult1View, _questFailedResult2View,
            _popupShadow, _questTaskView, _questResultItemView, _questResultCollectionItemView, _retrySwitchButton);
        Add(back, _puppetLayer, _frontend.Add(root));
        Add(_tutorialRoot = new TutorialRoot(_frontend));
    }

    /// <summary>The outcome this screen serves: true a clear, false a loss, null the step's own.</summary>
    protected abstract bool? Outcome { get; }

    public override BgmType BGM => BgmType.None;

    public AfterLastMission? Structure => _structure;

    public bool Succeeded => Outcome ?? _structure?.Succeeded ?? false;

    public QuestClearResult1View Result1 => _questClearResult1View;

    public QuestClearResult2View Result2 => _questClearResult2View;

    public QuestTaskView TaskView => _questTaskView;

    public QuestResultItemView ItemView => _questResultItemView;

    public QuestResultCollectionItemView CollectionView => _questResultCollectionItemView;

    public QuestFailedResult1View Failed1 => _questFailedResult1View;

    public QuestFailedResult2View Failed2 => _questFailedResult2View;

    /// <summary>Where the clear leads at its end: a screen the result names, or none for the quest index.</summary>
    public Type? NextControllerType => _nextControllerType;

    /// <summary>Which step the screen is at, for tests and the gallery.</summary>
    public string Step { get; private set; } = "";

    public static ControllerParameter GenerateParameter(AfterLastMission structure) => new() { ["structure"] = structure };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _structure = parameter?.GetValueOrDefault("structure") as AfterLastMission;
        // Named by data, the screen has no step to show: it refuses the switch, and the screen before stays.
        if (_structure == null)
        {
            completion(ControllerTransitionStatus.Canceled);
            return;
        }
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("quest_result"));
        if (_structure.PuppetAsset is { } asset)
        {
            _puppetController = _puppetLayer.CreateAsync(asset, null);
            _puppetController.AnchoredPosition = _puppetLayer.GetPosition(0.16f, 170);
        }
        _nextControllerType = ResolveNext(_structure.QuestResult?.NextControllerType);
        if (_nextControllerType != null && _structure.QuestResult?.NextControllerParameter is { } next)
            foreach (var (key, value) in next) _nextControllerParameter[key] = value;
        _animationRoot.AddChild(PackedAnimationView.Bundle(Succeeded ? "questclear" : "questfail", () => new Node("NoBanner"))).Fill();
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>Only the game's own root screens, and never a result screen, are opened by the name a result gives.</summary>
    static Type? ResolveNext(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var entry = ScreenTable.SharedInstance.FindNamedByServer(name);
        if (entry == null || entry.IsSub || typeof(QuestResultScreen).IsAssignableFrom(entry.Type)) return null;
        return entry.Type;
    }

    protected override void onAppear()
    {
        if (_structure == null) return;
        if (Succeeded)
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterWin);
            Step = "page1";
            var result = _structure.QuestResult;
            _questClearResult1View.Show(result?.UserModification, _structure.ViewSessionStatus, _structure.ViewCards, result?.UserModification?.CardDiffs,
                _structure.CardLevelExpMap, OnClickedResult1View);
            if (result?.AndroidAchievementId is { } achievement)
                Shell.Social.GameSocial.SharedInstance.ReportAchievement(achievement, result.AchievementProgress);
            return;
        }
        CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterLose);
        if (_structure.QuestResult is { } lost)
        {
            Step = "failed2";
            _questFailedResult2View.Show(lost.UserModification, _structure.ViewSessionStatus, _structure.ViewCards, lost.UserModification?.CardDiffs,
                _structure.CardLevelExpMap, SwitchQuestIndex);
            return;
        }
        Step = "failed1";
        _questFailedResult1View.Show(_structure.ViewSessionStatus, _structure.RetryConfirmMessage, _structure.Mission, _structure.CurrentHp,
            OnClickedRetryButton, OnClickedGiveUpButton);
    }

    // The player leaves by the pages; the back key does nothing.
    public override void OnClickedBackButton() { }

    void OnClickedResult1View()
    {
        _questClearResult1View.Active = false;
        Step = "page2";
        _questClearResult2View.Show(_structure!.QuestResult?.UserModification?.CharacterDiffs, _structure.TensionBonus, OnClickedResult2View);
    }

    void OnClickedResult2View()
    {
        var result = _structure!.QuestResult;
        if (result is { ClearedNowTaskIds.Count: > 0 })
        {
            Step = "tasks";
            _questTaskView.Show(result.Tasks, result.UserClearedQuestStage?.CompletedTaskIds ?? [], result.ClearedNowTaskIds, ShowResultItemView);
        }
        else
            ShowResultItemView();
    }

    void ShowResultItemView()
    {
        var result = _structure!.QuestResult;
        List<ViewContent?> firstClear = result is { FirstClear: true, FirstClearContent: { } content } ? [content] : [];
        var any = firstClear.Count > 0 || result?.TensionRewardContents is { Count: > 0 } || result?.DropItemContents is { Count: > 0 };
        if (!any)
        {
            ShowCollectionItemView(ResultAfterSequence);
            return;
        }
        Step = "rewards";
        _questResultItemView.Show(firstClear, result?.TensionRewardContents, result?.DropItemContents, _structure.LastTensionMessage,
            () => ShowCollectionItemView(ResultAfterSequence));
    }

    void ShowCollectionItemView(Action next)
    {
        if (_structure!.QuestResult?.CampaignCollectionContents is { Count: > 0 } items)
        {
            Step = "collection";
            _questResultCollectionItemView.Show(items, next);
        }
        else
            next();
    }

    /// <summary>The follow-up of a clear: the event's points, card changes, unlocked stories, the tutorial's guide, then the next screen.</summary>
    void ResultAfterSequence()
    {
        Step = "followup";
        _popupShadow.Active = true;
        var result = _structure!.QuestResult;
        var mod = result?.UserModification;
        TryShowEventScore(result?.ViewCurrentEventScore, () => TrySwitchCardModificationAnimation(mod, () => TryShowUnlockedStory(mod, () =>
        {
            _popupShadow.Active = false;
            if (TutorialRoot.IsTutorial) ShowTutorial();
            else TrySwitchNextController();
        })));
    }

    /// <summary>The event's points a clear of an event stage earned, told before the rest of the follow-up.</summary>
    static void TryShowEventScore(ViewCurrentEventScore? score, Action next)
    {
        if (score == null)
        {
            next();
            return;
        }
        AppApplication.AddSubController<Events.EventScoreResultPopupController>(Events.EventScoreResultPopupController.GenerateParameter(score, next), null);
    }

    /// <summary>The card changes of the report; a result without a report has none.</summary>
    static void TrySwitchCardModificationAnimation(UserModification? mod, Action next)
    {
        if (mod == null)
        {
            next();
            return;
        }
        if (mod.GetCompositeDiffs().Count > 0)
        {
            AppApplication.AddSubController<CardModificationAnimationSubController>(CardModificationAnimationSubController.GenerateParameter(mod, false, next), null,
                LoadingView.LoadingViewType.Invisible);
            return;
        }
        mod.ShowEvolutionBonusItems(() => ShowClearAchievement(mod, next));
    }

    static void ShowClearAchievement(UserModification mod, Action next)
    {
        if (ClearAchievementsAnimationController.TryGenerateParameter(mod.ClearAchievements?.OfType<ClearAchievement>().ToList(), next, out var parameter))
            AppApplication.AddSubController<ClearAchievementsAnimationController>(parameter, null);
        else
            next();
    }

    static void TryShowUnlockedStory(UserModification? mod, Action next)
    {
        var stories = mod?.UnlockedStories.OfType<Data.Records.Story>().ToList() ?? [];
        if (stories.Count == 0)
        {
            next();
            return;
        }
        AppApplication.AddSubController<UnlockedStoryController>(UnlockedStoryController.GenerateParameter(stories, null, next), null, LoadingView.LoadingViewType.Invisible);
    }

    void ShowTutorial()
    {
        Step = "tutorial";
        var parent = _frontend;
        _tutorialRoot.DisplayTutorialMessage(parent, TutorialRoot.Lines("お疲れさま、かっこよかったよ♪", "これからもその調子で頑張ってね"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, () =>
            _tutorialRoot.DisplayTutorialMessage(parent, TutorialRoot.Lines("それにしても、", "ここまでにいろんな生徒に会えたよね"),
                TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                _tutorialRoot.DisplayTutorialMessage(parent, TutorialRoot.Lines("せっかくだから", TutorialRoot.Key("お気に入り生徒") + "を探してみようよ♪"),
                    TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, SwitchToFavoriteCharacter)));
    }

    /// <summary>In the tutorial the favourite student is chosen next, whatever screen the result names.</summary>
    void SwitchToFavoriteCharacter()
    {
        Step = "leaving";
        AppApplication.SwitchController(typeof(Tutorials.SelectFavoriteCharacterController), null, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// The screen the result names, else the quest index. When that switch fails the screen waits for a touch, and
    /// tries the quest index then.
    /// </summary>
    public void TrySwitchNextController()
    {
        _retrySwitchButton.Active = false;
        Step = "leaving";
        var type = _switchFailed ? null : _nextControllerType;
        var parameter = type == null ? null : _nextControllerParameter;
        AppApplication.SwitchController(type ?? typeof(QuestIndexController), parameter, null, _ =>
        {
            _switchFailed = true;
            Step = "switch-failed";
            _retrySwitchButton.Active = true;
        }, LoadingView.LoadingViewType.FullScreen);
    }

    void SwitchQuestIndex()
    {
        _nextControllerType = null;
        TrySwitchNextController();
    }

    void OnClickedRetryButton() =>
        AppApplication.AddSubController<ItemUseController>(ItemUseController.GenerateParameter(ItemUseType.RetryMission, OnSelectRetryItem, OnSelectRetryCredit), null);

    void OnSelectRetryItem(ItemUseController popup, Item item, int amount)
    {
        CommonAudioPlayer.PlaySE("ok");
        RetryRequest(popup, UpdateSessionRequest.CreateForLastMissionLost(true, item.Id, amount, 0));
    }

    void OnSelectRetryCredit(ItemUseController popup, int amount)
    {
        CommonAudioPlayer.PlaySE("ok");
        RetryRequest(popup, UpdateSessionRequest.CreateForLastMissionLost(true, 0, 0, amount));
    }

    /// <summary>A paid retry goes back into the session; a refused one leaves the popup open to choose again.</summary>
    void RetryRequest(ItemUseController popup, UpdateSessionRequest request) =>
        CommunicateServer<UpdateSessionResponse>(request, _ =>
        {
            Step = "retried";
            AppApplication.RemoveController(popup);
            QuestDeparture.Resume();
        });

    void OnClickedGiveUpButton()
    {
        CommunicateServer<UpdateSessionResponse>(UpdateSessionRequest.CreateForLastMissionLost(false, 0, 0, 0), answer =>
        {
            _questFailedResult1View.Active = false;
            // The first end among the answer's steps holds the result; an answer without one leads to the quest index.
            if (answer.Structures.OfType<AfterLastMission>().FirstOrDefault(s => s.QuestResult != null)?.QuestResult is not { } result)
            {
                SwitchQuestIndex();
                return;
            }
            Step = "failed2";
            _questFailedResult2View.Show(result.UserModification, _structure!.ViewSessionStatus, _structure.ViewCards, result.UserModification?.CardDiffs,
                _structure.CardLevelExpMap, () => FaildResultAfterSequence(result));
        });
    }

    void FaildResultAfterSequence(Data.Records.QuestResult result)
    {
        Step = "followup";
        _popupShadow.Active = true;
        var mod = result.UserModification;
        TrySwitchCardModificationAnimation(mod, () => TryShowUnlockedStory(mod, SwitchQuestIndex));
    }
}

/// <summary>The end of a won quest.</summary>
public sealed class QuestResultSucceedController : QuestResultScreen
{
    public QuestResultSucceedController() : base("QuestResultSucceed") { }

    public static new string SceneName => "QuestResultSucceed";

    protected override bool? Outcome => true;
}

/// <summary>The end of a lost last mission: retry or give up, or the result when the server has ended the quest.</summary>
public sealed class QuestResultFailedController : QuestResultScreen
{
    public QuestResultFailedController() : base("QuestResultFailed") { }

    public static new string SceneName => "QuestResultFailed";

    protected override bool? Outcome => false;
}

/// <summary>Either end of a quest, as the step says: the clear screen's road for a win, the failure screen's for a loss.</summary>
public sealed class QuestResultController : QuestResultScreen
{
    public QuestResultController() : base("QuestResult") { }

    public static new string SceneName => "QuestResult";

    protected override bool? Outcome => null;
}
