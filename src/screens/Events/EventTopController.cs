using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Storage;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Events.EventTops;
using Sorvell.Screens.Header;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Controllers;
using Vantor.Controllers;
using Vantor.Utilities;
using TopsApi = Sorvell.Protocol.Event.Tops;

namespace Sorvell.Screens.Events;

/// <summary>
/// The home of a normal event (raid and stab events). Each time it comes on screen it runs its chain of popups: the
/// rules on the first visit of the event on this device, the phase promotion, the interim and the final ranking
/// reward, the score rewards just reached and the cleared achievements, each step handing on to the next as it
/// closes. The server decides on every visit which of them are due; the screen keeps nothing between visits but the
/// first-visit mark.
/// </summary>
public sealed class EventTopController : AppSceneController
{
    readonly EventTopView _eventTopView = new();
    readonly RankingRewardView _rankingRewardView = new();
    readonly ScoreRewardView _scoreRewardView = new();
    readonly CommonHeader _header = new();
    readonly EventPopupChain _chain;
    readonly EventTopLinks _links;
    int _eventId;

    public EventTopController() : base("EventTopController")
    {
        _chain = new EventPopupChain(this, _rankingRewardView, _scoreRewardView);
        _links = new EventTopLinks(typeof(EventTopController), EventQuetType.Normal, QuestIndex.QuestIndexController.EventQuestType.Normal, _eventTopView, _chain);
        _eventTopView.MissionButton.OnClick.Add(OnClickedMissionButton);
        _eventTopView.SpecialMissionButton.OnClick.Add(OnClickedMissionButton);
        Add(new Canvas("EventTop").Add(_eventTopView, _header, _rankingRewardView, _scoreRewardView));
    }

    public static new string SceneName => "EventTop";

    public override BgmType BGM => BgmType.MyPage1;

    public EventTopView View => _eventTopView;

    public RankingRewardView RankingRewardView => _rankingRewardView;

    public ScoreRewardView ScoreRewardView => _scoreRewardView;

    public int EventId => _eventId;

    public EventPopupChain Chain => _chain;

    public EventTopLinks Links => _links;

    public static ControllerParameter GenerateParameter(int eventId) => new() { ["event_id"] = eventId };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var request = parameter.ContainsKey("event_id") ? new TopsApi.IndexRequest(parameter.GetValue<int>("event_id")) : new TopsApi.IndexRequest();
        CommunicateServerOnWillAppear<TopsApi.IndexResponse>(request, response =>
        {
            _eventId = response.Event!.Id;
            _eventTopView.Show(response);
            _chain.Keep(response);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear() => _chain.Run();

    public override void OnClickedBackButton() => Panels.BackOr(() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen));

    /// <summary>The alert of the raids on foot: their list, as the list's button.</summary>
    public void OnClickedMissionButton()
    {
        Shell.Audio.CommonAudioPlayer.PlaySE("tap");
        _links.OnClickedMissionIndexButton();
    }
}

/// <summary>
/// Where both event tops lead, each for its own kind of event and with itself as the way back: the rules (at any time,
/// leaving the first-visit mark alone, no chain following), the event's achievements, the rankings on their first
/// category or on the score rewards, the event's stories, the missions' list on its open missions and the event's quests.
/// </summary>
public sealed class EventTopLinks
{
    readonly Type _top;
    readonly EventQuetType _kind;
    readonly QuestIndex.QuestIndexController.EventQuestType _questKind;
    readonly EventTopView _view;
    readonly EventPopupChain _chain;

    public EventTopLinks(Type top, EventQuetType kind, QuestIndex.QuestIndexController.EventQuestType questKind, EventTopView view, EventPopupChain chain)
    {
        (_top, _kind, _questKind, _view, _chain) = (top, kind, questKind, view, chain);
        view.RankingButton.OnClick.Add(OnClickedRankingButton);
        view.RankButton.OnClick.Add(OnClickedRankingButton);
        view.ScoreRewardButton.OnClick.Add(OnClickedAchievedScoreRewardButton);
        view.LimitedStoryButton.OnClick.Add(OnClickedLimitedStoryButton);
        view.HelpButton.OnClick.Add(OnClickedHelpButton);
        view.TaskButton.OnClick.Add(OnClickedTaskButton);
        view.MissionIndexButton.OnClick.Add(OnClickedMissionIndexButton);
        view.QuestStartButton.OnClick.Add(OnClickedQuestStartButton);
    }

    int EventId => _view.EventId;

    public void OnClickedHelpButton() =>
        AppApplication.AddSubController<EventRuleController>(EventRuleController.GenerateParameter(_chain.RulePageCount, EventId, null), null);

    public void OnClickedTaskButton() => Switch(typeof(AchievementController), AchievementController.GenerateParameter(AchievementListView.FilterType.Event));

    public void OnClickedMissionIndexButton() =>
        Switch(typeof(RaidMissions.RaidMissionIndexController), RaidMissions.RaidMissionIndexController.GenerateParameter(_top, RaidMissions.RaidMissionIndexController.ViewType.ActiveMission));

    public void OnClickedQuestStartButton() =>
        Switch(typeof(QuestIndex.QuestIndexController), QuestIndex.QuestIndexController.GenerateParameter(_questKind, EventId));

    public void OnClickedRankingButton() => OpenRankings(EventRankings.ViewType.Ranking);

    /// <summary>The score rewards are the rankings screen's last category.</summary>
    public void OnClickedAchievedScoreRewardButton() => OpenRankings(EventRankings.ViewType.ScoreReward);

    void OpenRankings(EventRankings.ViewType first) =>
        Switch(typeof(EventRankings.EventRankingController), EventRankings.EventRankingController.GenerateParameter(_kind, EventId, first));

    public void OnClickedLimitedStoryButton()
    {
        var parameters = new ViewParameters
        {
            ChapterId = _view.StoryChapterId,
            ChapterName = _view.StoryChapterName,
            TopCategory = TopCategory.Sub,
            StoryType = StoryType.Sub,
            EventId = EventId,
            StoryFilterType = (uint)FilterSort.Locked,
        };
        Switch(typeof(StoryIndexController), StoryIndexController.GenerateParameter(ViewType.StoryList, parameters, _top));
    }

    static void Switch(Type screen, ControllerParameter parameter) =>
        AppApplication.SwitchController(screen, parameter, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}

/// <summary>
/// The chain of popups the event tops run as they come on screen: each step gets the next as its continuation and runs
/// it at once when it has nothing to show. The promotion's overlay hands the chain on when it goes, so the rewards
/// after it are not lost.
/// </summary>
public sealed class EventPopupChain
{
    readonly AppSceneController _screen;
    readonly RankingRewardView _rankingRewardView;
    readonly ScoreRewardView _scoreRewardView;
    readonly Panel _rankingPanel;
    readonly Panel _scorePanel;
    TopsApi.RankPhaseUpAnimationParameter? _rankPhaseUpAnimation;
    TopsApi.RankingRewardParameter? _halfReward;
    TopsApi.RankingRewardParameter? _finalReward;
    List<ViewContent> _scoreContents = [];
    UserModification? _userModification;
    int _eventId;

    public EventPopupChain(AppSceneController screen, RankingRewardView rankingRewardView, ScoreRewardView scoreRewardView)
    {
        _screen = screen;
        _rankingRewardView = rankingRewardView;
        _scoreRewardView = scoreRewardView;
        _rankingPanel = new Panel(rankingRewardView, Covering.KeepsBelow) { CloseButton = rankingRewardView.CloseButton, Back = () => Close(_rankingPanel!, rankingRewardView.OnClickedCloseButton) };
        _scorePanel = new Panel(scoreRewardView, Covering.KeepsBelow) { CloseButton = scoreRewardView.CloseButton, Back = () => Close(_scorePanel!, scoreRewardView.OnClickedCloseButton) };
    }

    public int RulePageCount { get; private set; }

    /// <summary>The step now showing, for tests and the gallery: "rules", "rank_up", "half", "final", "score", "done".</summary>
    public string Step { get; private set; } = "";

    void Close(Panel panel, Action close)
    {
        _screen.Panels.Close(panel);
        close();
    }

    /// <summary>Keeps what the chain needs of an answer; every visit replaces it.</summary>
    public void Keep(TopsApi.IndexResponse response)
    {
        _eventId = response.Event?.Id ?? 0;
        _rankPhaseUpAnimation = response.RankPhaseUpAnimation;
        RulePageCount = response.RulePageCount;
        _halfReward = response.HalfReward;
        _finalReward = response.FinalReward;
        _scoreContents = response.EventScoreContents;
        _userModification = response.UserModification;
    }

    public static string FirstHelpKey(int eventId) => "FirstHelpInEvent" + eventId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Run() => CheckAndShowHelp(RankUp);

    void CheckAndShowHelp(Action next)
    {
        var preferences = Preferences.Of(_screen.World);
        var key = FirstHelpKey(_eventId);
        if (preferences.GetInt(key) != 0)
        {
            next();
            return;
        }
        Step = "rules";
        AppApplication.AddSubController<EventRuleController>(EventRuleController.GenerateParameter(RulePageCount, _eventId, next), null);
        // Marked as the rules open, not as they close: leaving meanwhile does not show them again.
        preferences.SetInt(key, 1);
        preferences.Save();
    }

    void RankUp()
    {
        if (_rankPhaseUpAnimation is not { Appear: true } up)
        {
            HalfReward();
            return;
        }
        Step = "rank_up";
        AppApplication.AddSubController<EventRankUpAnimationController>(EventRankUpAnimationController.GenerateParameter(up.BeforeId, up.AfterId, HalfReward), null);
    }

    void HalfReward() => ShowRewardView(_halfReward, true, "half", FinalReward);

    void FinalReward() => ShowRewardView(_finalReward, false, "final", ScoreReward);

    void ShowRewardView(TopsApi.RankingRewardParameter? reward, bool half, string step, Action next)
    {
        if (reward is not { Appear: true })
        {
            next();
            return;
        }
        Step = step;
        _rankingRewardView.Show(reward.Rank, reward.ViewContents, half, reward.RankPhaseId, reward.RankPhaseName, next);
        _screen.Panels.Open(_rankingPanel);
    }

    void ScoreReward()
    {
        if (_scoreContents.Count == 0)
        {
            ClearAchievements();
            return;
        }
        Step = "score";
        _scoreRewardView.Show(_scoreContents, ClearAchievements);
        _screen.Panels.Open(_scorePanel);
    }

    void ClearAchievements()
    {
        Step = "done";
        ClearAchievementsAnimationController.TryAddController(_userModification, null);
    }
}
