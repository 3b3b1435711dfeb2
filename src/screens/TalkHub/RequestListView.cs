/*
 * Shows the friend requests received and sent as two pooled lists that take turns in the same
 * place. A tap on a tab asks the server for that list, and the answer goes to ShowRequestor or
 * ShowRequestee, which stores it, swaps the scrolls and fills the pool. Each row gets callbacks
 * bound to its entry; accepting, refusing or withdrawing sends a request, and the entry leaves the
 * list only when the answer arrives. Both kinds of row build on RequestRow, which draws the user
 * and opens the profile.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Friendships;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// The friend requests: those received, accepted or refused one by one (the tab's badge counts them), and those sent,
/// each of which can be withdrawn. A row acts on the entry it shows at the time of the tap.
/// </summary>
public sealed class RequestListView : TalkListPanel
{
    readonly TalkController _screen;
    readonly TabBar _tabs = Ui.Tabs(360, "届いた申請", "送った申請");
    readonly Node _badge = new("RequestorBadge");
    readonly Label _requestorOffCountText = Ui.Text(TextStyle.Caption, "", TextTone.OnAccent, TextAlign.Center, "RequestorCount").Middle();
    readonly ScrollRectPooling _requestorPooling;
    readonly ScrollRectPooling _requesteePooling;
    readonly ScrollView _requesteeScroll = new();
    /// <summary>
    /// A copy of the server's map, shortened in place as requests are accepted or refused. A row's
    /// index is its index here.
    /// </summary>
    List<KeyValuePair<ViewUser, UserFriendshipRequest?>> _userRequestorList = [];
    List<KeyValuePair<ViewUser, UserFriendshipRequest?>> _userRequesteeList = [];
    /// <summary>
    /// Left alone while the sent requests are shown, so the badge still counts the received ones.
    /// </summary>
    int _requestorOffCount;
    /// <summary>
    /// True while SelectTab moves the tab from code. Without it OnChanged would take the move for a
    /// tap, play a sound and ask the server, whose answer moves the tab again.
    /// </summary>
    bool _switching;

    public RequestListView(TalkController screen) : base("RequestListView", "申請はありません")
    {
        _screen = screen;
        _badge.Add(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Badge, BorderWidth = 1.5f, BorderColor = Palette.Paper }.Fill(), _requestorOffCountText.Fill());
        // The badge's x is the tab bar's offset of 250 plus 150, so moving the tab bar means
        // changing both.
        _bar.Add(Ui.Text(TextStyle.Subtitle, "フレンド申請", TextTone.Ink, name: "Caption").Middle().Place(28, 0, 200, BarHeight),
            _tabs.At(0, 0.5f, 250, 0), _badge.Place(250 + 150, 4, 24, 22));
        _tabs.OnChanged.Add(i =>
        {
            if (_switching) return;
            if (i == 0) OnClickedRequestorButton();
            else OnClickedRequesteeButton();
        });
        _requestorPooling = Pooled(() => new RequestorListItem());
        // The sent requests have a list of their own in the same place.
        var sent = _scroll.Parent!;
        sent.Add(_requesteeScroll.Fill(12, 0, 24, 0));
        _requesteePooling = _requesteeScroll.Attach(new ScrollRectPooling(_requesteeScroll, () => new RequesteeListItem())
        {
            Spacing = new System.Numerics.Vector2(0, Space.S),
            Padding = new Padding(0, Space.S, 0, Space.L),
            PoolingItemCount = 8,
        });
        _requesteeScroll.Active = false;
    }

    public IReadOnlyList<KeyValuePair<ViewUser, UserFriendshipRequest?>> Requestors => _userRequestorList;
    public IReadOnlyList<KeyValuePair<ViewUser, UserFriendshipRequest?>> Requestees => _userRequesteeList;
    public IReadOnlyList<RequestorListItem> RequestorRows => Shown<RequestorListItem>(_requestorPooling);
    public IReadOnlyList<RequesteeListItem> RequesteeRows => Shown<RequesteeListItem>(_requesteePooling);
    public bool BadgeShown => _badge.Active;
    public string BadgeText => _requestorOffCountText.Text;
    public bool ShowsReceived => _scroll.Active;

    public void Show(OrderedDictionary<ViewUser, UserFriendshipRequest?> userRequestMap)
    {
        _screen.ShowTab(this);
        ShowRequestor(userRequestMap);
    }

    void SelectTab(int tab)
    {
        _switching = true;
        _tabs.Selected = tab;
        _switching = false;
    }

    /// <summary>
    /// Runs on opening and on the answer to a tab tap, so it sets the tab, the scrolls and the
    /// message whatever was shown before. The sent list's pool is finalized as its scroll goes
    /// away, and ShowRequestee initializes it again.
    /// </summary>
    public void ShowRequestor(OrderedDictionary<ViewUser, UserFriendshipRequest?> userRequestMap)
    {
        SelectTab(0);
        _requesteeScroll.Active = false;
        _scroll.Active = true;
        _userRequestorList = [.. userRequestMap];
        _requesteePooling.FinalizeList();
        _requestorPooling.Initialize<RequestorListItem>(_userRequestorList.Count, ShowRequestorItem);
        _requestorPooling.Reload(_userRequestorList.Count);
        _requestorOffCount = _userRequestorList.Count;
        RefreshRequestorOffCount();
        _emptyMessage.Active = _userRequestorList.Count == 0;
    }

    /// <summary>
    /// Mirrors ShowRequestor, but does not touch _requestorOffCount or the badge, which count
    /// received requests only.
    /// </summary>
    public void ShowRequestee(OrderedDictionary<ViewUser, UserFriendshipRequest?> userRequestMap)
    {
        SelectTab(1);
        _scroll.Active = false;
        _requesteeScroll.Active = true;
        _userRequesteeList = [.. userRequestMap];
        _requestorPooling.FinalizeList();
        _requesteePooling.Initialize<RequesteeListItem>(_userRequesteeList.Count, ShowRequesteeItem);
        _requesteePooling.Reload(_userRequesteeList.Count);
        _emptyMessage.Active = _userRequesteeList.Count == 0;
    }

    public void OnClickedRequestorButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        // The tab has already moved when the request goes out. If the list cannot be had, the last
        // callback puts the tab back on the sent requests, which are still the ones shown.
        _screen.CommunicateServer<GetRequestorsResponse>(new GetRequestorsRequest(null), r => ShowRequestor(r.UserRequestMap), () => SelectTab(1));
    }

    public void OnClickedRequesteeButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        _screen.CommunicateServer<GetRequesteesResponse>(new GetRequesteesRequest(), r => ShowRequestee(r.UserRequestMap), () => SelectTab(0));
    }

    /// <summary>
    /// Zero hides the badge. 99 is written out, and from 100 on the text is "99+", which keeps it
    /// to three characters.
    /// </summary>
    public void RefreshRequestorOffCount()
    {
        _badge.Active = _requestorOffCount > 0;
        _requestorOffCountText.Text = _requestorOffCount > 99 ? "99+" : _requestorOffCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowRequestorItem(int viewIndex, RequestorListItem item)
    {
        if (viewIndex >= _userRequestorList.Count) return;
        var pair = _userRequestorList[viewIndex];
        // The callbacks hold the pair and not the index. When A leaves the list A, B, C, B moves
        // from index 1 to 0, and a callback made for B still means B.
        item.Show(pair.Value, pair.Key, () => OnClickedRequestorYes(pair), () => OnClickedRequestorNo(pair));
    }

    public void ShowRequesteeItem(int viewIndex, RequesteeListItem item)
    {
        if (viewIndex >= _userRequesteeList.Count) return;
        var pair = _userRequesteeList[viewIndex];
        item.Show(pair.Value, pair.Key, () => OnClickedRequesteeCancel(pair));
    }

    // Each action looks its entry up by the user at the time of the answer, so rows that shifted meanwhile act on their own.
    public void OnClickedRequestorYes(KeyValuePair<ViewUser, UserFriendshipRequest?> pair)
    {
        // An entry without a request has nothing to send, so the tap does nothing and makes no
        // sound.
        if (pair.Value is not { } request) return;
        CommonAudioPlayer.PlaySE("tap");
        _screen.CommunicateServer<AcceptRequestResponse>(new AcceptRequestRequest(request), _ =>
        {
            RemoveRequestor(pair);
            ModalDialog.ShowOK("確認", "フレンドに追加しました");
        });
    }

    /// <summary>
    /// Asks first, unlike accepting, and a "no" sends nothing. Refusing and withdrawing send the
    /// same kind of request; they differ in the list the entry is taken from.
    /// </summary>
    public void OnClickedRequestorNo(KeyValuePair<ViewUser, UserFriendshipRequest?> pair)
    {
        if (pair.Value is not { } request) return;
        ModalDialog.ShowYesNo("確認", "本当に断りますか？", yes =>
        {
            if (yes) _screen.CommunicateServer<DeleteRequestResponse>(new DeleteRequestRequest(request), _ => RemoveRequestor(pair));
        });
    }

    public void OnClickedRequesteeCancel(KeyValuePair<ViewUser, UserFriendshipRequest?> pair)
    {
        if (pair.Value is not { } request) return;
        ModalDialog.ShowYesNo("確認", "本当にキャンセルしていいですか？", yes =>
        {
            if (!yes) return;
            // The entry is removed in the answer's callback, so a withdrawal that fails leaves the
            // row in place.
            _screen.CommunicateServer<DeleteRequestResponse>(new DeleteRequestRequest(request), _ =>
            {
                _userRequesteeList.RemoveAll(p => p.Key == pair.Key);
                _requesteePooling.Reload(_userRequesteeList.Count);
                _emptyMessage.Active = _userRequesteeList.Count == 0;
            });
        });
    }

    /// <summary>
    /// The count is taken from the list, not lowered by one, so a second answer for a user already
    /// removed does not count twice.
    /// </summary>
    void RemoveRequestor(KeyValuePair<ViewUser, UserFriendshipRequest?> pair)
    {
        _userRequestorList.RemoveAll(p => p.Key == pair.Key);
        _requestorPooling.Reload(_userRequestorList.Count);
        _requestorOffCount = _userRequestorList.Count;
        RefreshRequestorOffCount();
        _emptyMessage.Active = _userRequestorList.Count == 0;
    }

    /// <summary>
    /// Either list may be the one in view, so both pools are finalized. The next Show starts again
    /// on the received requests.
    /// </summary>
    protected override void OnDisable()
    {
        _requestorPooling.FinalizeList();
        _requesteePooling.FinalizeList();
    }
}

/// <summary>What both request rows show: the user's icon (their profile), nickname, last login and when the request was made.</summary>
public abstract class RequestRow : TalkRow
{
    protected readonly Label _lastLogin = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "LoggedAt").OneLine();
    protected readonly Label _lastApplication = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Applied").OneLine();
    protected string _userId = "";

    protected RequestRow(string name) : base(name, FriendRows.IconButton(() => { }))
    {
        // The method is virtual, and a delegate made in this constructor already points to the
        // override of the derived class, so each kind of row can answer the tap its own way.
        FindNode<Button>()!.OnClick.Set(OnClickedUserProfileButton);
        Add(_lastLogin.Place(108, 48, 300, 20), _lastApplication.Place(108, 70, 300, 20));
    }

    public string UserId => _userId;

    /// <summary>
    /// Both Show methods call this before they set their buttons. A missing User gives an empty id,
    /// and a missing User or request gives the default date. The request's age counts from
    /// UpdatedAt.
    /// </summary>
    protected void ShowUser(UserFriendshipRequest? request, ViewUser user)
    {
        Active = true;
        _icon.Load(user.IconAsset);
        _userId = user.User?.Id ?? "";
        _title.Text = TalkText.ForRow(user.Nickname, 40);
        _lastLogin.Text = FriendRows.LoggedAgo(user.User?.LoggedAt ?? default);
        _lastApplication.Text = "申請：" + (request?.UpdatedAt ?? default).ToFromTimeString() + "前";
    }

    public virtual void OnClickedUserProfileButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        FriendRows.OpenProfile(_userId);
    }
}

/// <summary>A request received: accept or refuse.</summary>
public sealed class RequestorListItem : RequestRow
{
    readonly KitButton _yesButton = Ui.Button("承認", ButtonKind.Primary, 110, 40);
    readonly KitButton _noButton = Ui.Button("拒否", ButtonKind.Secondary, 110, 40);

    public RequestorListItem() : base("RequestorListItem")
    {
        Add(_noButton.At(1, 0.5f, -140, 0), _yesButton.At(1, 0.5f, -20, 0));
        _yesButton.Name = "Accept";
        _noButton.Name = "Refuse";
    }

    public void Show(UserFriendshipRequest? request, ViewUser user, Action onClickedYes, Action onClickedNo)
    {
        ShowUser(request, user);
        // Set replaces the callbacks of the entry shown before, which a reused row would otherwise
        // run as well.
        _yesButton.OnClick.Set(onClickedYes);
        _noButton.OnClick.Set(onClickedNo);
    }
}

/// <summary>A request sent: withdraw it.</summary>
public sealed class RequesteeListItem : RequestRow
{
    readonly KitButton _cancelButton = Ui.Button("取り消す", ButtonKind.Secondary, 120, 40);

    public RequesteeListItem() : base("RequesteeListItem")
    {
        Add(_cancelButton.At(1, 0.5f, -20, 0));
        _cancelButton.Name = "Withdraw";
    }

    public void Show(UserFriendshipRequest? request, ViewUser user, Action onClickedCancel)
    {
        ShowUser(request, user);
        _cancelButton.OnClick.Set(onClickedCancel);
    }

    /// <summary>
    /// Does not call the base version, so no "tap" is played from here.
    /// </summary>
    public override void OnClickedUserProfileButton() => FriendRows.OpenProfile(_userId);
}
