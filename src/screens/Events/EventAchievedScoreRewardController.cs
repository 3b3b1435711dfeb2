/*
 * Fetches an event's score rewards before the screen appears and lists them on two tabs, split by
 * whether the player's points have reached each reward's threshold. onWillAppear reads the
 * parameters, sends the request and completes the transition once the answer is stored; onAppear
 * then turns that answer into two lists and opens the first tab. ShowTab points the list in use at
 * one of the two and refills the rows, which read that shared field by index. The event kind and
 * id kept from the parameters also decide where the back button and the card button lead.
 */
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.EventRankings;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Utilities;
using ScoreRewardsApi = Sorvell.Protocol.Event.ScoreRewards;

namespace Sorvell.Screens.Events;

/// <summary>
/// An event's score rewards as a screen of their own (a server's redirect opens it): the player's rank and score, and
/// the rewards not yet reached and those reached on two tabs, with the rows of the rankings' score rewards. Back
/// leads to the event's top of its kind.
/// </summary>
public sealed class EventAchievedScoreRewardController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly Label _rank = Ui.Text(TextStyle.Title, "", TextTone.OnDark, name: "Rank").Middle().OneLine();
    readonly Label _score = Ui.Text(TextStyle.Headline, "", TextTone.Gold, name: "Score").Middle().OneLine();
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "", TextTone.Mist, TextAlign.Center, "EmptyText").Middle();
    readonly TabBar _tabs = Ui.Tabs(360, "未獲得", "獲得済み").OnGlass();
    readonly ScrollView _scrollRect;
    readonly PooledList _pooling;
    readonly CommonHeader _header = new();
    /// <summary>
    /// Null until the request has succeeded. onAppear leaves the screen unfilled while it is null,
    /// and the rows look up their contents in it.
    /// </summary>
    ScoreRewardsApi.IndexResponse? _response;
    /// <summary>
    /// Refers to one of the two lists below rather than to a copy, and changes with the tab.
    /// </summary>
    List<EventAchievedScoreReward> _scoreRewards = [];
    List<EventAchievedScoreReward> _nonReceivedScoreRewards = [];
    List<EventAchievedScoreReward> _receivedScoreRewards = [];
    EventQuetType _eventQuestType = EventQuetType.Normal;
    int _eventId = 1;
    int _eventScore;

    public EventAchievedScoreRewardController() : base("EventAchievedScoreRewardController")
    {
        var list = Ui.ScrollArea(752, 440, out _scrollRect);
        _pooling = _scrollRect.Attach(new PooledList(_scrollRect, () => new ScoreRewardItem(), HeightSource.Fixed(ScoreRewardItem.RowHeight)) { Spacing = new Vector2(0, Space.S) });
        // Index 0 is the tab of rewards not yet reached and 1 the reached ones, following the
        // order of the labels given to Ui.Tabs. Reordering the labels means changing this test and
        // the tab preset in onAppear.
        _tabs.OnChanged.Add(index =>
        {
            CommonAudioPlayer.PlaySE("tap");
            ShowTab(index == 1);
        });
        var cards = Ui.Button("限定カード", ButtonKind.Secondary, 300, 44);
        cards.OnClick.Add(OnClickedRewardCardListButton);
        Add(new Canvas("EventAchievedScoreReward").Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.7f, "Veil"),
            new Node("RankPanel").Place(Space.L, 76, 300, 110).Add(
                new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
                Ui.Text(TextStyle.Heading, "現在の順位", TextTone.Gold).Place(18, 12, 120, 16), _rank.Place(18, 28, 260, 36),
                Ui.Text(TextStyle.Heading, "イベントポイント", TextTone.Gold).Place(18, 64, 160, 16), _score.Place(18, 78, 260, 28)),
            cards.Place(Space.L, 572, 300, 44), _tabs.Place(556, 80, 360, 40), list.Place(360, 136, 752, 480), _emptyText.Place(360, 300, 752, 60), _header));
    }

    public static new string SceneName => "EventAchievedScoreReward";

    public override BgmType BGM => BgmType.MyPage1;

    public IReadOnlyList<EventAchievedScoreReward> Shown => _scoreRewards;

    /// <summary>
    /// The label keeps its text while hidden, so its Active flag decides whether there is a message
    /// to report.
    /// </summary>
    public string EmptyText => _emptyText.Active ? _emptyText.Text : "";

    public TabBar Tabs => _tabs;

    /// <summary>
    /// The kind is stored as an int because onWillAppear reads both keys back with
    /// GetValue&lt;int&gt;.
    /// </summary>
    public static ControllerParameter GenerateParameter(EventQuetType eventQuestType, int eventId) => new()
    {
        ["event_quest_type"] = (int)eventQuestType,
        ["event_id"] = eventId,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Opened with no parameters, the screen falls back to the normal event 1, so both reads
        // below find their keys.
        if (parameter.Count == 0)
            parameter = GenerateParameter(EventQuetType.Normal, 1);
        _eventQuestType = (EventQuetType)parameter.GetValue<int>("event_quest_type");
        _eventId = parameter.GetValue<int>("event_id");
        _background.Load(Event.GetTopImageAsset(_eventId));
        CommunicateServerOnWillAppear<ScoreRewardsApi.IndexResponse>(new ScoreRewardsApi.IndexRequest(_eventId), response =>
        {
            // Stored before completion is called, since onAppear builds the whole screen from this
            // field.
            _response = response;
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        if (_response is not { } response)
            return;
        // The id in the answer replaces the requested one, and the card list and back button use
        // the result. An answer without an event keeps the requested id.
        _eventId = response.Event?.Id ?? _eventId;
        _eventScore = response.EventScore;
        // The strict and non-strict comparisons put each reward in exactly one list. With a score
        // of 500, a reward at 500 counts as reached and one at 501 does not.
        _nonReceivedScoreRewards = [.. response.ScoreRewards.Where(r => r.ScorePt > _eventScore)];
        _receivedScoreRewards = [.. response.ScoreRewards.Where(r => r.ScorePt <= _eventScore)];
        _rank.Text = EventUtil.GetRankText(response.EventRank, response.EventScore);
        _score.Text = EventUtil.Points(response.EventScore);
        // Set silently because the change handler would play the tap sound as if the player had
        // touched the tab. The list is therefore filled by the explicit call that follows.
        _tabs.Tabs[0].SetIsOnWithoutNotify(true);
        ShowTab(received: false);
    }

    void ShowTab(bool received)
    {
        _scoreRewards = received ? _receivedScoreRewards : _nonReceivedScoreRewards;
        // The callback reads the field when it runs, so a row filled later by scrolling still
        // matches the tab then open.
        _pooling.Show<ScoreRewardItem>(_scoreRewards.Count, (i, row) =>
        {
            var reward = _scoreRewards[i];
            // A reward without its contents in the answer shows its score alone.
            row.Show(reward.ScorePt, _eventScore >= reward.ScorePt, _response?.RewardIdViewContentMaps.GetValueOrDefault(reward.Id) ?? []);
        });
        _scrollRect.VerticalNormalizedPosition = 1;
        _emptyText.Active = _scoreRewards.Count == 0;
        _emptyText.Text = received ? "獲得済みの報酬はありません" : "未獲得の報酬はありません";
    }

    public void OnClickedRewardCardListButton() =>
        AppApplication.AddSubController<EventLimitedCardListController>(EventLimitedCardListController.GenerateParameter(_eventId), null);

    public override void OnClickedBackButton()
    {
        // A kind other than these two gives null, and the back button then does nothing.
        var type = _eventQuestType switch
        {
            EventQuetType.Creation => typeof(CreationEvent.CreationEventController),
            EventQuetType.Normal => typeof(EventTopController),
            _ => null,
        };
        if (type != null)
            AppApplication.SwitchController(type, EventTopController.GenerateParameter(_eventId), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }
}
