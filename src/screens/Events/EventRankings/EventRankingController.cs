/*
 * Runs the ranking screen of one event. Entry starts two requests, the index for the player's
 * standing and the tabs, and the first category's panel, and counts their answers before it
 * completes the transition. Later tab clicks pass through OnChangedCategoryTab to ShowViews, which
 * asks a panel to load itself and gives it a callback that hides the others. The final and the
 * first-half rewards share one panel and differ by a flag. The event id and quest type stored on
 * entry also decide where the back button leads.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;
using RankingsApi = Sorvell.Protocol.Event.Rankings;

namespace Sorvell.Screens.Events.EventRankings;

/// <summary>
/// An event's rankings: the player's rank and score, and four categories (the ranking, the final and the first-half
/// ranking rewards, the score rewards). A category's panel replaces the one on show only once its answer has come, so
/// a request that fails leaves the previous panel in place. The screen is entered once the index and the first
/// category have both answered; should either fail, the entry fails (once) and the player stays where they were.
/// </summary>
public sealed class EventRankingController : AppSceneController
{
    readonly CategoryTabView _categoryTabView = new();
    readonly RankingView _rankingView = new();
    readonly RankingRewardView _rankingRewardView = new();
    readonly ScoreRewardView _scoreRewardView = new();
    readonly RankAndScoreView _rankAndScoreView = new();
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly KitButton _rewardListButton = Ui.Button("限定カード", ButtonKind.Secondary, 300, 44);
    /// <summary>
    /// This and the event id hold the same values as the fallback parameter until onWillAppear
    /// reads the real ones.
    /// </summary>
    EventQuetType _eventQuestType = EventQuetType.Normal;
    int _eventId = 1;

    public EventRankingController() : base("EventRankingController")
    {
        var panels = new Node("Panels").Fill();
        // Both reward panels take the same rectangle, since HideOtherViews leaves only one
        // category's panel on show.
        panels.Add(_rankingView, _rankingRewardView.Place(360, 140, 752, 476), _scoreRewardView.Place(360, 140, 752, 476));
        _rewardListButton.OnClick.Add(OnClickedRewardListButton);
        Add(new Canvas("EventRanking").Add(
            Ui.Night(), _background.Fill(),
            Ui.Dusk(0.7f, "Veil"),
            _rankAndScoreView.Place(Space.L, 76, 300, 110), _categoryTabView.Place(360, 76, 752, 52),
            _rewardListButton.Place(Space.L, 572, 300, 44), panels, _header));
    }

    public static new string SceneName => "EventRanking";

    public override BgmType BGM => BgmType.MyPage1;

    public int EventId => _eventId;

    public EventQuetType EventQuestType => _eventQuestType;

    public CategoryTabView CategoryTabs => _categoryTabView;

    public RankingView RankingView => _rankingView;

    public RankingRewardView RankingRewardView => _rankingRewardView;

    public ScoreRewardView ScoreRewardView => _scoreRewardView;

    public RankAndScoreView RankAndScore => _rankAndScoreView;

    /// <summary>
    /// The enums travel as int and are cast back in onWillAppear without a range check. An unknown
    /// first view is turned away by ShowViews, and an unknown quest type leaves the back button
    /// without a target.
    /// </summary>
    public static ControllerParameter GenerateParameter(EventQuetType eventQuestType, int eventId, ViewType firstView) => new()
    {
        ["event_quest_type"] = (int)eventQuestType,
        ["event_id"] = eventId,
        ["first_view"] = (int)firstView,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (parameter.Count == 0)
            parameter = GenerateParameter(EventQuetType.Normal, 1, ViewType.Ranking);
        _eventQuestType = (EventQuetType)parameter.GetValue<int>("event_quest_type");
        _eventId = parameter.GetValue<int>("event_id");
        var first = (ViewType)parameter.GetValue<int>("first_view");
        _background.Load(Event.GetTopImageAsset(_eventId));
        // Both requests run side by side; the entry ends when both have come, or at the first failure.
        var pending = 2;
        // Shared by Done and Failed, so completion is called once whichever of them gets there
        // first.
        var ended = false;
        // The first answer takes pending from 2 to 1 and returns; the second takes it to 0 and
        // completes. The ended flag is tested first, so a success that comes after a failure
        // changes nothing.
        void Done()
        {
            if (ended || --pending > 0) return;
            ended = true;
            completion(ControllerTransitionStatus.Completed);
        }
        // The first failure decides the result, and its status is the one passed on; a second
        // failure is dropped.
        void Failed(IControllerTransitionStatus status)
        {
            if (ended) return;
            ended = true;
            completion(status);
        }
        CommunicateServerOnWillAppear<RankingsApi.IndexResponse>(new RankingsApi.IndexRequest(_eventId), response =>
        {
            _rankAndScoreView.Show(response);
            // The loop variable is a new one in each round, so each click handler keeps its own
            // category.
            foreach (var type in Enum.GetValues<ViewType>())
                _categoryTabView.Add(type, () => OnClickedCategoryTab(type), response.FirstHalfEndedAt);
            // The tabs have to be added first, because SelectedTab ignores a category that has no
            // tab.
            _categoryTabView.SelectedTab(first);
            Done();
        }, Failed);
        // A category without a panel makes no request and so would never call Done; the entry has
        // to fail here, or it would wait for a second answer without end. The panel's failure
        // callback carries no status, so the lambda supplies Failed.
        if (!ShowViews(first, Done, () => Failed(ControllerTransitionStatus.Failed)))
            Failed(ControllerTransitionStatus.Failed);
    }

    public override void OnClickedBackButton()
    {
        // For Creation the target is looked up in the screen table and may be null; for Normal it
        // is fixed. Other quest types give null, and with a null type the press does nothing.
        var parameter = _eventQuestType switch
        {
            EventQuetType.Creation => (Type: ScreenTable.SharedInstance.Find(ScreenName.CreationEvent)?.Type, Parameter: EventTopController.GenerateParameter(_eventId)),
            EventQuetType.Normal => (Type: typeof(EventTopController), Parameter: EventTopController.GenerateParameter(_eventId)),
            _ => (Type: (Type?)null, Parameter: new ControllerParameter()),
        };
        if (parameter.Type != null)
            AppApplication.SwitchController(parameter.Type, parameter.Parameter, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }

    public void OnClickedRewardListButton() =>
        AppApplication.AddSubController<EventLimitedCardListController>(EventLimitedCardListController.GenerateParameter(_eventId), null);

    public void OnClickedCategoryTab(ViewType type) => OnChangedCategoryTab(type, null);

    /// <summary>
    /// Lights the tab at once, while the panel changes only when its callback runs. The completion
    /// comes after the other panels are hidden and may be null.
    /// </summary>
    public void OnChangedCategoryTab(ViewType type, Action? completion)
    {
        _categoryTabView.SelectedTab(type);
        ShowViews(type, completion, null);
    }

    /// <summary>Asks the category's panel to show itself; false for a category that has none.</summary>
    bool ShowViews(ViewType type, Action? completion, Action? failed)
    {
        // Passed to the panel as its success callback. Hiding comes before the caller's
        // completion, so on entry the other panels are already hidden when Done counts the answer.
        void Then()
        {
            HideOtherViews(type);
            completion?.Invoke();
        }
        switch (type)
        {
            case ViewType.Ranking:
                _rankingView.Show(this, _eventId, Then, failed);
                return true;
            case ViewType.FinishRankingReward:
                // The flag tells the shared panel which rewards to load: false for the final ones,
                // true for the first half.
                _rankingRewardView.Show(this, _eventId, false, Then, failed);
                return true;
            case ViewType.HalfRankingReward:
                _rankingRewardView.Show(this, _eventId, true, Then, failed);
                return true;
            case ViewType.ScoreReward:
                _scoreRewardView.Show(this, _eventId, Then, failed);
                return true;
            default:
                return false;
        }
    }

    void HideOtherViews(ViewType type)
    {
        if (type != ViewType.Ranking) _rankingView.Hide();
        // Either reward category keeps this panel, so moving between the two reloads it without
        // hiding it.
        if (type is not (ViewType.FinishRankingReward or ViewType.HalfRankingReward)) _rankingRewardView.Hide();
        if (type != ViewType.ScoreReward) _scoreRewardView.Hide();
        _rewardListButton.Active = true;
    }
}
