/*
 * Builds the friend list and the friend search of the talk hub, along with the rows they fill. In
 * both views Show brings the view up as a hub tab, a list of users is stored, the pool is given
 * the count, and ShowItem fills the row for an index. Rows are reused for other users, so a row's
 * Show has to overwrite what the last user left, and a tap acts on the user shown at that moment.
 * Server calls go through the TalkController, and their answers change the stored lists, the
 * remembered requests or the rows.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Chats;
using Sorvell.Protocol.Friendships;
using Sorvell.Screens.Community;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TalkHub;

public static class Talks
{
    /// <summary>The friend list's sort key.</summary>
    public enum SortType
    {
        /// <summary>
        /// The code matches one value at a time and does not combine them. A value outside the
        /// three, such as 3, stays as it is in Next, reads "3" in ToLabel and sorts by last
        /// message.
        /// </summary>
        LastMessage = 1,
        LoggedAt = 2,
        Level = 4,
    }
}

public static class SortTypeExtentions
{
    /// <summary>
    /// Cycles 1 to 2, 2 to 4, and 4 back to 1. A new key needs a place here, a label in ToLabel and
    /// a key function in FriendListView.Sort; without the last it sorts by last message.
    /// </summary>
    public static Talks.SortType Next(this Talks.SortType sortType) => sortType switch
    {
        Talks.SortType.LastMessage => Talks.SortType.LoggedAt,
        Talks.SortType.LoggedAt => Talks.SortType.Level,
        Talks.SortType.Level => Talks.SortType.LastMessage,
        _ => sortType,
    };

    public static string ToLabel(this Talks.SortType sortType) => sortType switch
    {
        Talks.SortType.LastMessage => "発言順",
        Talks.SortType.LoggedAt => "ログイン順",
        Talks.SortType.Level => "レベル順",
        _ => sortType.ToString(),
    };
}

/// <summary>What the friend rows share: the profile of the row's user opens from its icon.</summary>
public static class FriendRows
{
    public static void OpenProfile(string? userId) =>
        AppApplication.AddSubController(typeof(UserProfileController), UserProfileController.GenerateParameter(userId, false, null), null, LoadingView.LoadingViewType.Default);

    public static Button IconButton(Action onClick)
    {
        var button = new Button("UserIcon");
        // Decorations take no presses: the clear box is what the tap lands on.
        button.Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill());
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>"最終ログイン：" and how long ago.</summary>
    public static string LoggedAgo(DateTimeOffset at) => "最終ログイン：" + at.ToFromTimeString() + "前";
}

/// <summary>
/// Every friend with the friend's last message, sorted by the last message, the last login or the level, either way;
/// a sort starts from the order last shown, so friends with equal keys keep their places. One message goes to all friends at once.
/// </summary>
public sealed class FriendListView : TalkListPanel
{
    readonly TalkController _screen;
    readonly FriendChatView _friendChatView;
    readonly ScrollRectPooling _scrollRectPooling;
    /// <summary>
    /// The starting caption has to agree with the starting _sortType, since the caption is
    /// rewritten only when the button is tapped. The same holds for _orderButton and _orderType.
    /// </summary>
    readonly KitButton _sortButton = Ui.Button("発言順", ButtonKind.Dark, 120, 36);
    readonly KitButton _orderButton = Ui.Button("降順", ButtonKind.Dark, 96, 36);
    readonly KitButton _sentAllButton = Ui.Button("全員にメッセージ", ButtonKind.Secondary, 180, 40);
    readonly Node _postAllView = new("PostAllView");
    readonly TextBox _inputField = Ui.TextField(440, "フレンド全員へのメッセージ");
    // Sending sounds "ok" as it goes, "empty" when there is nothing to send.
    readonly KitButton _postAll = Ui.PrimaryButton("送信する").Silent();
    readonly KitButton _postAllClose = Ui.SecondaryButton("閉じる").Sounding(ButtonSounds.Back);
    readonly Panel _postAllPanel;
    List<KeyValuePair<ViewUser, ViewChatResponse?>> _userLastResponseMap = [];
    OrderType _orderType = OrderType.Desc;
    Talks.SortType _sortType = Talks.SortType.LastMessage;

    public FriendListView(TalkController screen, FriendChatView friendChatView) : base("FriendListView", "フレンドはいません")
    {
        _screen = screen;
        _friendChatView = friendChatView;
        _bar.Add(Ui.Text(TextStyle.Subtitle, "フレンド", TextTone.Ink, name: "Caption").Middle().Place(28, 0, 200, BarHeight),
            Ui.Text(TextStyle.Caption, "並び替え", TextTone.Secondary, name: "SortCaption").Middle().Place(430, 0, 80, BarHeight),
            _sortButton.At(0, 0.5f, 500, 0), _orderButton.At(0, 0.5f, 630, 0), _sentAllButton.At(1, 0.5f, -24, 0));
        _sortButton.Name = "Sort";
        _orderButton.Name = "Order";
        _sentAllButton.Name = "PostAll";
        _sortButton.OnClick.Add(OnClickedToggleSortTypeButton);
        _orderButton.OnClick.Add(OnClickedToggleOrderTypeButton);
        _sentAllButton.OnClick.Add(OnClickedShowPostAllViewButton);
        _scrollRectPooling = Pooled(() => new FriendListItem());
        var window = Ui.Window("フレンド全員にメッセージ", WindowSize.S, Ui.Column(Space.L, _inputField, Ui.Row(Space.L, _postAllClose, _postAll)));
        _postAllView.Fill();
        _postAllView.Add(Ui.Curtain(), window.At(0.5f, 0.5f));
        _postAllView.Active = false;
        _postAll.OnClick.Add(OnClickedPostAllFriendsButton);
        // On the hub's panel stack, so that the back key closes it as its close button does.
        _postAllPanel = new Panel(_postAllView, Covering.KeepsBelow) { CloseButton = _postAllClose };
    }

    public IReadOnlyList<KeyValuePair<ViewUser, ViewChatResponse?>> Friends => _userLastResponseMap;
    public IReadOnlyList<FriendListItem> Rows => Shown<FriendListItem>(_scrollRectPooling);
    public string SortText => _sortButton.Caption.Text;
    public string OrderText => _orderButton.Caption.Text;
    public bool PostAllShown => _postAllView.Active;

    /// <summary>The message-to-all window, which the hub stands over everything, header and tabs included.</summary>
    public Node PostAllView => _postAllView;
    public InputField PostAllField => _inputField.Field;
    public KitButton SentAllButton => _sentAllButton;

    /// <summary>
    /// Copies the entries, so sorting leaves the caller's map as it was. The sort key and direction
    /// chosen earlier still apply.
    /// </summary>
    public void Show(OrderedDictionary<ViewUser, ViewChatResponse?> userLastResponseMap)
    {
        _userLastResponseMap = [.. userLastResponseMap];
        _screen.ShowTab(this);
        ShowItems();
    }

    /// <summary>
    /// Runs after each change of data, key or direction, and stores the sorted list so that row
    /// index and list index agree. With no friends the empty message appears and the message-to-all
    /// button goes, as there is nobody to send to.
    /// </summary>
    public void ShowItems()
    {
        _userLastResponseMap = Sort(_userLastResponseMap);
        _scrollRectPooling.Initialize<FriendListItem>(_userLastResponseMap.Count, ShowItem);
        _scrollRectPooling.Reload(_userLastResponseMap.Count);
        _emptyMessage.Active = _userLastResponseMap.Count == 0;
        _sentAllButton.Active = _userLastResponseMap.Count > 0;
    }

    /// <summary>
    /// Reduces each sort to one number per friend. A friend without a message, or without a User
    /// when sorting by login, gets long.MinValue and so comes last in descending order and first in
    /// ascending order; a missing User counts as level 0.
    /// </summary>
    public List<KeyValuePair<ViewUser, ViewChatResponse?>> Sort(List<KeyValuePair<ViewUser, ViewChatResponse?>> userLastResponseMap)
    {
        Func<KeyValuePair<ViewUser, ViewChatResponse?>, long> key = _sortType switch
        {
            Talks.SortType.LoggedAt => p => p.Key.User?.LoggedAt.UtcTicks ?? long.MinValue,
            Talks.SortType.Level => p => p.Key.User?.Level ?? 0,
            _ => p => p.Value?.Response?.UpdatedAt.UtcTicks ?? long.MinValue,
        };
        // Both LINQ sorts are stable: friends A and B at level 10, listed A then B, stay so in
        // either direction. Flipping the order is therefore not the same as reversing the list.
        return _orderType == OrderType.Asc ? [.. userLastResponseMap.OrderBy(key)] : [.. userLastResponseMap.OrderByDescending(key)];
    }

    /// <summary>
    /// An index at or past the end is ignored, and the row keeps what it had. The callback captures
    /// the friend and not the index, so a new sort cannot point it at someone else.
    /// </summary>
    public void ShowItem(int viewIndex, FriendListItem item)
    {
        if (viewIndex >= _userLastResponseMap.Count) return;
        var (friend, last) = _userLastResponseMap[viewIndex];
        item.Show(friend, last, () => OnClickedMessageButton(friend.User!));
    }

    public void OnClickedMessageButton(User user)
    {
        CommonAudioPlayer.PlaySE("tap");
        _friendChatView.Show(user);
    }

    public void OnClickedToggleSortTypeButton()
    {
        _sortType = _sortType.Next();
        _sortButton.Caption.Text = _sortType.ToLabel();
        ShowItems();
    }

    public void OnClickedToggleOrderTypeButton()
    {
        _orderType = _orderType == OrderType.Asc ? OrderType.Desc : OrderType.Asc;
        _orderButton.Caption.Text = _orderType.ToLabel();
        ShowItems();
    }

    public void OnClickedShowPostAllViewButton()
    {
        // The field outlives the window, so the text typed last time is cleared at each opening.
        _inputField.Field.Text = "";
        _inputField.Field.CharacterLimit = 0;
        _screen.Panels.Open(_postAllPanel);
    }

    public void OnClickedHidePostAllViewButton()
    {
        // The player may have closed the window before the confirmation calls this, so it is
        // closed only if it is still open.
        if (_postAllPanel.IsOpen) _screen.Panels.Close(_postAllPanel);
    }

    /// <summary>
    /// An empty text plays a sound and sends nothing. After sending, the window is not closed here:
    /// the dialog shown on the answer is handed the method that closes it, so the typed text
    /// remains if no answer comes.
    /// </summary>
    public void OnClickedPostAllFriendsButton()
    {
        var text = _inputField.Field.Text;
        if (text.Length == 0)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        _screen.CommunicateServer<PostAllFriendsResponse>(new PostAllFriendsRequest(text), _ =>
            ModalDialog.ShowOK("確認", "メッセージを送信しました", OnClickedHidePostAllViewButton));
    }
}

/// <summary>A friend: icon (their profile), nickname, last login, their last message's first words, the unread mark and the chat button.</summary>
public sealed class FriendListItem : TalkRow
{
    readonly Label _loggedAtText = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "LoggedAt").OneLine();
    readonly Node _messageLine = new("MessageLine");
    readonly Label _lastPostMessageText = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "LastMessage").OneLine().Middle();
    readonly Badge _unreadMark = Ui.Badge("NEW");
    /// <summary>
    /// Its own sound is off because FriendListView.OnClickedMessageButton plays "tap"; with both,
    /// one press would sound twice.
    /// </summary>
    readonly KitButton _showChatButton = Ui.Button("チャット", ButtonKind.Primary, 140, 40).Sounding(null);
    string _friendUserId = "";

    public FriendListItem() : base("FriendListItem", FriendRows.IconButton(() => { }))
    {
        // A base(...) argument cannot refer to the instance's methods, so the constructor passes
        // an empty action and replaces it here. The lookup runs before Add puts the chat button
        // into the row, so that button cannot be the one found.
        FindNode<Button>()!.OnClick.Set(OnClickedUserProfileButton);
        _messageLine.Add(new Decoration("Balloon") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), _lastPostMessageText.Fill(14, 0, 14, 0));
        Add(_loggedAtText.Place(108, 52, 300, 20), _messageLine.Place(420, 26, 360, 44), _unreadMark.At(1, 1, -170, -8), _showChatButton.At(1, 0.5f, -20, 0));
        _lastPostMessageText.RichText = false;
        _showChatButton.Name = "Chat";
    }

    public string FriendUserId => _friendUserId;
    public bool Unread => _unreadMark.Active;
    public bool MessageShown => _messageLine.Active;
    public string MessageText => _lastPostMessageText.Text;

    public void Show(ViewUser friend, ViewChatResponse? response, Action onClickedShowFriendChat)
    {
        // Without a response the message is empty, which hides the balloon line further down.
        var message = response?.Message ?? "";
        // A cut never leaves half of a pair.
        message = StringUtil.CutLongText(message, 12);
        _friendUserId = friend.User?.Id ?? "";
        // A reused row still holds the previous friend's icon, so it is hidden before the new one
        // is loaded.
        _icon.Active = false;
        _icon.Load(friend.IconAsset);
        _icon.SetActiveWaitLoading();
        _title.Text = TalkText.ForRow(friend.Nickname, 40);
        // Month and day are not padded, hours and minutes are: 3 April, 9:05 reads "4月3日 09:05".
        // Without a User the default date gives "1月1日 00:00".
        _loggedAtText.Text = "最終ログイン：" + (friend.User?.LoggedAt ?? default).ToString("M月d日 HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        _messageLine.Active = message.Length > 0;
        _lastPostMessageText.Text = message;
        // Unread means that the room's read mark is lower than the last post's order number: mark
        // 7 against 8 shows the badge, 8 against 8 does not. The mark is read while the row is
        // filled, so a chat read afterwards changes the badge at the next Show.
        _unreadMark.Active = response?.Response is { } last && LastReadTalkResponseOrderNum.SharedInstance.GetChatOrderNum(last.RoomId) < last.OrderNum;
        // Set replaces the callback of the friend shown before; adding one per Show would open the
        // chats of earlier friends too.
        _showChatButton.OnClick.Set(onClickedShowFriendChat);
        Active = true;
    }

    public void OnClickedUserProfileButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        FriendRows.OpenProfile(_friendUserId);
    }
}

/// <summary>
/// Users to befriend: those the server recommends, or a search by a keyword; each row sends a request. A user once
/// asked keeps a spent button whichever row shows them, and no other user inherits it.
/// </summary>
public sealed class FriendSearchView : TalkListPanel
{
    readonly TalkController _screen;
    readonly ToggleGroup _modes = new();
    readonly ModeToggle _recommend;
    readonly ModeToggle _search;
    readonly TextBox _inputKeyWord = Ui.TextField(340, "ニックネームかID");
    readonly ScrollRectPooling _scrollRectPooling;
    /// <summary>
    /// Ids whose request the server has answered. They are kept here and not in the rows, because
    /// rows are reused and each search replaces _viewUsers.
    /// </summary>
    readonly HashSet<string> _requested = new(StringComparer.Ordinal);
    List<ViewUser> _viewUsers = [];

    public FriendSearchView(TalkController screen) : base("FriendSearchView", "該当するユーザーはいません")
    {
        _screen = screen;
        _recommend = new ModeToggle("おすすめ") { Group = _modes };
        _search = new ModeToggle("検索") { Group = _modes };
        _bar.Add(Ui.Text(TextStyle.Subtitle, "フレンド検索", TextTone.Ink, name: "Caption").Middle().Place(28, 0, 200, BarHeight),
            _recommend.At(0, 0.5f, 250, 0), _inputKeyWord.At(1, 0.5f, -150, 0), _search.At(1, 0.5f, -24, 0));
        _recommend.OnValueChanged.Add(OnClickedRecommendedButton);
        _search.OnValueChanged.Add(OnClickedSearchButton);
        // A search leaves both toggles off, and so does OnDisable, so the group must not force one
        // to stay on.
        _modes.AllowSwitchOff = true;
        _scrollRectPooling = Pooled(() => new FriendSearchResultItem());
    }

    public InputField KeyWord => _inputKeyWord.Field;
    public Toggle Recommend => _recommend;
    public Toggle SearchToggle => _search;
    public IReadOnlyList<ViewUser> ViewUsers => _viewUsers;
    public IReadOnlyList<FriendSearchResultItem> Rows => Shown<FriendSearchResultItem>(_scrollRectPooling);

    /// <summary>Opens on the recommended players; the tab's tap is the only sound.</summary>
    public void Show()
    {
        _screen.ShowTab(this);
        // Set silently, because a notification would run OnClickedRecommendedButton, which plays a
        // second sound and sends the same request as the next line.
        _recommend.SetIsOnWithoutNotify(true);
        ShowRecommended();
    }

    public void OnClickedRecommendedButton(bool enable)
    {
        if (!enable) return;
        CommonAudioPlayer.PlaySE("tap");
        ShowRecommended();
    }

    void ShowRecommended() =>
        _screen.CommunicateServer<GetRecommendUsersResponse>(new GetRecommendUsersRequest(), r => ShowUsers(r.ViewUsers));

    /// <summary>
    /// The event for switching off is ignored. An empty keyword clears the list without asking the
    /// server, while any other keyword leaves the old results in place until the answer arrives.
    /// </summary>
    public void OnClickedSearchButton(bool enable)
    {
        if (!enable) return;
        var keyword = _inputKeyWord.Field.Text;
        // The toggle stays a button: the next tap searches again.
        _search.SetIsOnWithoutNotify(false);
        _recommend.SetIsOnWithoutNotify(false);
        if (keyword.Length == 0)
        {
            CommonAudioPlayer.PlaySE("empty");
            ShowUsers([]);
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        _screen.CommunicateServer<GetSearchedUsersResponse>(new GetSearchedUsersRequest(keyword), r => ShowUsers(r.SearchedViewUsers));
    }

    /// <summary>
    /// Recommendations and searches both end here. Entries without a User are dropped, since a
    /// request needs an id, and the count follows the filtered list: 5 users, 2 of them without a
    /// User, make 3 rows.
    /// </summary>
    void ShowUsers(List<ViewUser> users)
    {
        _viewUsers = [.. users.Where(u => u.User != null)];
        _scrollRectPooling.Initialize<FriendSearchResultItem>(_viewUsers.Count, ShowItem);
        _scrollRectPooling.Reload(_viewUsers.Count);
        _emptyMessage.Active = _viewUsers.Count == 0;
    }

    public void ShowItem(int viewIndex, FriendSearchResultItem item)
    {
        if (viewIndex < _viewUsers.Count) item.Show(_viewUsers[viewIndex], this);
    }

    public bool WasRequested(string userId) => _requested.Contains(userId);

    /// <summary>
    /// The row may show someone else when the answer comes. Tap on "a", then scroll until the row
    /// shows "b": the answer adds "a" to _requested and leaves the row alone, as its UserId is now
    /// "b". When "a" is shown again, Show finds the id and the button comes up spent.
    /// </summary>
    public void Apply(FriendSearchResultItem row, string userId) =>
        _screen.CommunicateServer<PostRequestResponse>(new PostRequestRequest(userId), _ =>
        {
            _requested.Add(userId);
            ModalDialog.ShowOK("確認", "フレンド申請を送りました");
            if (row.UserId == userId) row.SetApplied(true);
        });

    /// <summary>
    /// The next Show turns the toggle on again, and ShowUsers initializes the pool anew. _requested
    /// is kept, so users asked earlier remain marked.
    /// </summary>
    protected override void OnDisable()
    {
        _recommend.SetIsOnWithoutNotify(false);
        _scrollRectPooling.FinalizeList();
    }

    /// <summary>A caption toggle of the search bar.</summary>
    sealed class ModeToggle : Toggle
    {
        readonly Decoration _on = new("On") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo };

        public ModeToggle(string caption) : base("Mode:" + caption)
        {
            Size = new System.Numerics.Vector2(120, 40);
            var label = Ui.Text(TextStyle.Button, caption, TextTone.OnDark, TextAlign.Center, "Caption").Middle();
            Add(new Decoration("Off") { Radius = Box.Pill, Color = Palette.Violet }.Fill(), _on.Fill(), label.Fill());
            OnValueChanged.Add(on => _on.Active = on);
            _on.Active = false;
        }
    }
}

/// <summary>A user found or recommended: icon (their profile), nickname, time since the last login, and the request button.</summary>
public sealed class FriendSearchResultItem : TalkRow
{
    readonly Label _lastLoggedAt = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "LoggedAt").OneLine();
    readonly KitButton _button = Ui.Button("申請する", ButtonKind.Primary, 130, 40);
    string _userId = "";
    FriendSearchView? _view;

    public FriendSearchResultItem() : base("FriendSearchResultItem", FriendRows.IconButton(() => { }))
    {
        FindNode<Button>()!.OnClick.Set(OnClickedUserProfileButton);
        Add(_lastLoggedAt.Place(108, 52, 360, 20), _button.At(1, 0.5f, -20, 0));
        _button.Name = "Apply";
        // Added once, unlike the chat callback of FriendListItem: the handler reads _view and
        // _userId at the tap, so a reused row needs no new one.
        _button.OnClick.Add(OnClickedApplyButton);
    }

    public string UserId => _userId;
    public KitButton ApplyButton => _button;

    public void Show(ViewUser searchedUser, FriendSearchView view)
    {
        Active = true;
        _view = view;
        _userId = searchedUser.User?.Id ?? "";
        _icon.Load(searchedUser.IconAsset);
        _title.Text = TalkText.ForRow(searchedUser.Nickname, 40);
        _lastLoggedAt.Text = FriendRows.LoggedAgo(searchedUser.User?.LoggedAt ?? default);
        // Needs the new _userId, so it comes after it. It also frees a button left spent by the
        // user shown before.
        SetApplied(view.WasRequested(_userId));
    }

    public void SetApplied(bool applied)
    {
        _button.Interactable = !applied;
        _button.Caption.Text = applied ? "申請済み" : "申請する";
    }

    public void OnClickedApplyButton() => _view?.Apply(this, _userId);

    public void OnClickedUserProfileButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        FriendRows.OpenProfile(_userId);
    }
}
