using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Communities;
using Sorvell.Protocol.Friendships;
using Sorvell.Screens.Header;
using Sorvell.Screens.Home;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// The talk hub: five tabs (the boards, the followed boards, the friends, the friend search, the requests) over one
/// sheet, and the board's thread, the friend chat and the stamp picker as panels over it. Each tab asks the server
/// afresh when it is chosen. The back key closes the picker (its confirmation first), then leaves a thread for the list
/// it came from or a chat for the friends, then goes home. The rule pages show on the first visits until closed once.
/// Entered with a friend's message unread, the hub tells of the newest one and offers its chat; a message that arrives
/// while the player stays (heard on each board list the hub asks for, and now and then while a tab's list is all
/// there is) is told of the same way.
/// </summary>
public sealed class TalkController : AppSceneController
{
    public const string RuleReadKey = "ReadTalkControllerRule";
    static readonly string[] s_tabs = ["コミュニティ", "フォロー中", "フレンド", "フレンド検索", "フレンド申請"];
    static readonly string[] s_tabIcons = ["talk", "heart", "student", "search", "mail"];
    public const string StampMessage = "スタンプが届いています";

    /// <summary>Seconds between the hub's quiet questions for new messages while the player stays on a list.</summary>
    public const float ListenInterval = 20;

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly TabBar _upperMenu = Ui.Tabs(900, s_tabs).OnGlass();
    readonly CountDot _chatNewMessageIcon = new();
    readonly Node _canvas = new("Root");
    readonly FriendListView _friendListView;
    readonly FollowCommunityListView _followCommunityListView;
    readonly FriendSearchView _friendSearchView;
    readonly CommunityListView _communityListView;
    readonly RequestListView _applyListView;
    readonly CommunityView _communityView;
    readonly FriendChatView _friendChatView;
    readonly StampListView _stampListView;
    readonly NewTalkPopup _newTalkPopup = new();
    readonly TalkHeaderButton[] _headerButtons;
    readonly Panel _threadPanel;
    readonly Panel _chatPanel;
    readonly TalkListPanel[] _tabPanels;
    RuleView? _ruleView;
    IndexResponse? _response;
    DateTimeOffset _enteredAt;
    bool _switchingTab;

    public TalkController() : base("Talk")
    {
        _communityView = new CommunityView(this);
        _friendChatView = new FriendChatView(this);
        _stampListView = new StampListView(this);
        _communityView.Bind(_stampListView);
        _friendChatView.Bind(_stampListView);
        _communityListView = new CommunityListView(this, _communityView);
        _followCommunityListView = new FollowCommunityListView(this, _communityView);
        _friendListView = new FriendListView(this, _friendChatView);
        _friendSearchView = new FriendSearchView(this);
        _applyListView = new RequestListView(this);
        _tabPanels = [_communityListView, _followCommunityListView, _friendListView, _friendSearchView, _applyListView];
        _threadPanel = new Panel(_communityView) { Back = BackFromThread };
        _chatPanel = new Panel(_friendChatView) { Back = ShowFriendList };
        _upperMenu.Place((1136 - 900) / 2, 80, 900, 40);
        _upperMenu.Add(_chatNewMessageIcon.At(0, 1, 900 * 2.5f / 5 + 60, -4));
        _chatNewMessageIcon.Active = false;
        _headerButtons = [.. _upperMenu.Tabs.Select((tab, i) => new TalkHeaderButton(tab, s_tabIcons[i]))];
        _headerButtons[0].Show(OnClickedUpperMenuCommunityListToggle);
        _headerButtons[1].Show(OnClickedUpperMenuFollowedCommunityListToggle);
        _headerButtons[2].Show(OnClickedUpperMenuFriendListToggle);
        _headerButtons[3].Show(OnClickedUpperMenuFriendSearchToggle);
        _headerButtons[4].Show(OnClickedUpperMenuApplyToggle);
        _canvas.Fill();
        _canvas.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f),
            _communityListView, _followCommunityListView, _friendListView, _friendSearchView, _applyListView, _communityView, _friendChatView,
            _upperMenu, _header, _stampListView, _friendListView.PostAllView, _newTalkPopup);
        Add(new Canvas("Talk").Add(_canvas));
    }

    public static new string SceneName => "Talk";

    public override BgmType BGM => BgmType.MyPage2;

    public CommunityListView CommunityList => _communityListView;
    public FollowCommunityListView FollowCommunityList => _followCommunityListView;
    public FriendListView FriendList => _friendListView;
    public FriendSearchView FriendSearch => _friendSearchView;
    public RequestListView ApplyList => _applyListView;
    public CommunityView Thread => _communityView;
    public FriendChatView Chat => _friendChatView;
    public StampListView Stamps => _stampListView;
    public TabBar UpperMenu => _upperMenu;
    public RuleView? Rules => _ruleView is { IsAlive: true } ? _ruleView : null;
    public bool ChatBadgeShown => _chatNewMessageIcon.Active;
    public NewTalkPopup NewTalk => _newTalkPopup;
    public IReadOnlyList<TalkHeaderButton> HeaderButtons => _headerButtons;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("talk_index"));
        CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(), response =>
        {
            _response = response;
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        _enteredAt = TimeService.SharedInstance.ServerDateTime;
        ActionChainManager.Create().Wait(0.2f).Add(FirstAppearance).Execute();
        StartRoutine(ListenForMessages());
    }

    /// <summary>
    /// Asks quietly, now and then, whether a friend wrote, but only while a tab's list is all there is: not over a
    /// thread, a chat, a popup, the rule pages, a dialog or a screen stacked on the hub.
    /// </summary>
    System.Collections.IEnumerator ListenForMessages()
    {
        while (true)
        {
            yield return Wait.Seconds(ListenInterval);
            if (Panels.Top != null || Rules != null || ModalDialog.AnyOpen || SceneControllerActivator.SharedInstance.SubControllers.Count > 0) continue;
            CommunicateServer<IndexResponse>(new IndexRequest(), LoadingView.LoadingViewType.Invisible, r => HearOfMessages(r.UncheckedFriendMessageExists), _ => { });
        }
    }

    /// <summary>
    /// A later answer told whether a friend's message is unread: the popup offers one that arrived since the player came
    /// in (those waiting at entry were told of then, or are left to the list). The badge is the entry's only; the
    /// friend tab puts it away for the visit.
    /// </summary>
    void HearOfMessages(bool uncheckedMessage)
    {
        if (uncheckedMessage && IsAlive && Panels.Top == null && Rules == null) OfferNewTalk(_enteredAt);
    }

    void FirstAppearance()
    {
        if (!IsAlive || _response is not { } response) return;
        _communityListView.Show([.. response.FollowingCommunityLastResponseMap.Keys], response.Communities);
        var tutorial = ((GameStatus)(UserService.SharedInstance.User?.GameStatus ?? 0)).IsTutorial();
        var rules = !tutorial && !PrefUtil.GetBool(RuleReadKey, false);
        if (rules)
        {
            _ruleView = _canvas.AddChild(new RuleView());
            _ruleView.Show(Tutorial.Type.Community, 4, () =>
            {
                PrefUtil.SetBool(RuleReadKey, true);
                _ruleView?.Destroy();
                _ruleView = null;
            });
        }
        _chatNewMessageIcon.Active = response.UncheckedFriendMessageExists;
        // The rule pages come first on a first visit; a message waits for a later one.
        if (response.UncheckedFriendMessageExists && !rules) OfferNewTalk(null);
    }

    /// <summary>
    /// The newest unread message that a friend wrote (after <paramref name="since"/> when given), in the popup, once for
    /// each message; its button opens that friend's chat.
    /// </summary>
    void OfferNewTalk(DateTimeOffset? since) => CommunicateServer<GetFriendUsersResponse>(new GetFriendUsersRequest(),
        since == null ? LoadingView.LoadingViewType.Default : LoadingView.LoadingViewType.Invisible, r =>
    {
        var marks = LastReadTalkResponseOrderNum.SharedInstance;
        var (friend, last) = r.FriendLastResponseMap
            .Where(p => p.Key.User != null && p.Value?.Response is { Removed: false } m && marks.GetChatOrderNum(m.RoomId) < m.OrderNum
                && marks.GetOfferedChatOrderNum(m.RoomId) < m.OrderNum && (since == null || m.UpdatedAt > since))
            .OrderByDescending(p => p.Value!.Response!.UpdatedAt.UtcTicks)
            .FirstOrDefault();
        if (!IsAlive || friend?.User is not { } user || last == null || Panels.Top != null) return;
        var message = last.Message is { Length: > 0 } text ? text : StampMessage;
        marks.SetOfferedChatOrderNum(last.Response!.RoomId, last.Response.OrderNum);
        _newTalkPopup.Show(TalkText.ForRow(friend.Nickname, 40), message, () =>
        {
            if (_newTalkPopup.Panel.IsOpen) Panels.Close(_newTalkPopup.Panel);
            _friendChatView.Show(user);
        });
        Panels.Open(_newTalkPopup.Panel);
    }, _ => { });

    public void OnClickedUpperMenuCommunityListToggle(bool enable) => OnUpperMenuToggle(0, enable);

    public void OnClickedUpperMenuFollowedCommunityListToggle(bool enable) => OnUpperMenuToggle(1, enable);

    public void OnClickedUpperMenuFriendListToggle(bool enable) => OnUpperMenuToggle(2, enable);

    public void OnClickedUpperMenuFriendSearchToggle(bool enable) => OnUpperMenuToggle(3, enable);

    public void OnClickedUpperMenuApplyToggle(bool enable) => OnUpperMenuToggle(4, enable);

    /// <summary>A tab's toggle changed: its look follows; a tab the player chose (not the hub's own choosing) shows its panel.</summary>
    void OnUpperMenuToggle(int tab, bool enable)
    {
        _headerButtons[tab].SelectButton(enable);
        if (!enable || _switchingTab) return;
        CommonAudioPlayer.PlaySE("tap");
        switch (tab)
        {
            case 0: ShowCommunityList(); break;
            case 1: ShowFollowingCommunityList(); break;
            case 2: ShowFriendList(); break;
            case 3: ShowFriendSearch(); break;
            default: ShowApplyList(); break;
        }
    }

    public void ShowCommunityList() =>
        CommunicateServer<IndexResponse>(new IndexRequest(), r =>
        {
            _communityListView.Show([.. r.FollowingCommunityLastResponseMap.Keys], r.Communities);
            HearOfMessages(r.UncheckedFriendMessageExists);
        });

    public void ShowFollowingCommunityList() =>
        CommunicateServer<GetFollowingCommunitiesResponse>(new GetFollowingCommunitiesRequest(), r => _followCommunityListView.Show(r.FollowingCommunities));

    public void ShowFriendList() =>
        CommunicateServer<GetFriendUsersResponse>(new GetFriendUsersRequest(), r =>
        {
            _chatNewMessageIcon.Active = false;
            _friendListView.Show(r.FriendLastResponseMap);
        });

    public void ShowFriendSearch() => _friendSearchView.Show();

    public void ShowApplyList() =>
        CommunicateServer<GetRequestorsResponse>(new GetRequestorsRequest(null), r => _applyListView.Show(r.UserRequestMap));

    public void BackFollowingCommunityList() =>
        CommunicateServer<GetFollowingCommunitiesResponse>(new GetFollowingCommunitiesRequest(), r => _followCommunityListView.UpdateStatus(r.FollowingCommunities));

    void BackFromThread()
    {
        if (_communityView.CameFromViewType == typeof(CommunityListView)) ShowCommunityList();
        else BackFollowingCommunityList();
    }

    /// <summary>Shows one tab's panel in the sheet, with its tab chosen; the rooms and the picker close.</summary>
    public void ShowTab(TalkListPanel panel)
    {
        CloseRooms();
        foreach (var other in _tabPanels) other.Active = other == panel;
        _switchingTab = true;
        _upperMenu.Selected = Array.IndexOf(_tabPanels, panel);
        _switchingTab = false;
    }

    /// <summary>Opens a board's thread or a friend's chat over the sheet.</summary>
    public void OpenRoom(TalkRoomView room)
    {
        var panel = room == _communityView ? _threadPanel : _chatPanel;
        var other = panel == _threadPanel ? _chatPanel : _threadPanel;
        if (other.IsOpen) Panels.Close(other);
        foreach (var tab in _tabPanels) tab.Active = false;
        Panels.Open(panel);
    }

    void CloseRooms()
    {
        if (_stampListView.Panel.IsOpen) Panels.Close(_stampListView.Panel);
        if (_threadPanel.IsOpen) Panels.Close(_threadPanel);
        if (_chatPanel.IsOpen) Panels.Close(_chatPanel);
    }

    public override void OnClickedBackButton() => Panels.BackOr(() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen));
}
