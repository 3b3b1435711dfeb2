/*
 * Runs the one-to-one chat between the player and a friend on top of TalkRoomView. Show loads the
 * room, and from then on new messages come in by two ways, a pull past the bottom and the answers
 * to the player's own posts, which both go through Merge. Merge drops messages already held, moves
 * the newest id and the read mark, and cuts the oldest rows. Answers that arrive after the player
 * has switched to another friend are ignored. The flag _additionalLoading lets one page request or
 * notice run at a time.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Chats;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Toolkit;
using Vantor.Tasks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// A friend's chat room. It opens on the messages the server sends and fetches newer ones when the list is pulled past
/// its bottom; older ones cannot be fetched, and a pull past the top only says so. Once newer messages arrive at most
/// <see cref="ResponseCapacityMax"/> are held. A page that failed ends its hold-off 2 s later like one that came.
/// </summary>
public sealed class FriendChatView : TalkRoomView
{
    public const int ResponseCapacityMax = 50;

    /// <summary>
    /// Messages in row order, with the oldest end at index 0: new ones are appended and cuts are
    /// made at the start.
    /// </summary>
    readonly List<ViewChatResponse> _responses = [];
    readonly Dictionary<string, Response> _responseViews = [];
    StampListView? _stampListView;
    User? _targetUser;
    /// <summary>
    /// Closes the scroll handler while a page, its hold-off or the notice dialog is running.
    /// </summary>
    bool _additionalLoading;
    bool _noticeArmed = true;
    /// <summary>
    /// Id of the highest-ordered message received, sent with page requests and posts as the point
    /// the room is known up to. It is empty while the room has no messages.
    /// </summary>
    string _topPostID = "";
    /// <summary>
    /// Highest order number seen; the read mark is saved again when a larger one arrives.
    /// </summary>
    int _newestOrderNum;

    public FriendChatView(TalkController screen) : base(screen, "FriendChatView", "フレンドチャット")
    {
    }

    public IReadOnlyList<ViewChatResponse> Responses => _responses;
    public User? TargetUser => _targetUser;
    public bool AdditionalLoading => _additionalLoading;
    public string TopPostID => _topPostID;
    public int NewestOrderNum => _newestOrderNum;

    public void Bind(StampListView stampListView) => _stampListView = stampListView;

    public void Show(User user) =>
        _screen.CommunicateServer<IndexResponse>(new IndexRequest(user.Id), response =>
        {
            // The room changes friend when the answer arrives, not at the tap, so a failed load
            // keeps the earlier target.
            _targetUser = user;
            // The friend's name is their own text: drawn as written, never as markup.
            _roomTitle.RichText = false;
            _roomTitle.Text = TalkText.ForRow(user.Name, 40);
            _screen.OpenRoom(this);
            _inputField.Field.CharacterLimit = 0;
            // The read mark comes from the room's last response, separately from the message list.
            // A room without one starts at 0 and saves no mark.
            if (response.LastResponse?.Response is { } last)
            {
                _newestOrderNum = last.OrderNum;
                LastReadTalkResponseOrderNum.SharedInstance.SetChatOrderNum(last.RoomId, last.OrderNum);
            }
            else _newestOrderNum = 0;
            _responses.Clear();
            var messages = response.Responses;
            // Taken from the messages as received, before Shown picks the rows to display.
            _topPostID = Extreme(messages.Select(m => m.Response), highest: true)?.Id ?? "";
            _responses.AddRange(Shown(messages, m => m.Response));
            _scrollRectPooling.Initialize<Response>(_responses.Count, ShowItem);
            ScrollToNewest();
        });

    public void ShowItem(int viewIndex, Response item)
    {
        if (viewIndex >= _responses.Count) return;
        var message = _responses[viewIndex];
        var record = message.Response!;
        // The remove click captures the record, so it stays right when rows shift after a merge.
        item.Set(message.AuthorUserName, message.IconCardId, message.IconCardEvolved, message.IconCardSpecial, message.Message, record, () => OnClickedRemoveButton(record));
    }

    public override void OnResponsesWindowChangedScroll(System.Numerics.Vector2 position)
    {
        if (_additionalLoading || _targetUser is not { } friend || !ActiveInTree) return;
        // Negative is a pull past the top, positive a pull past the bottom. Between -20 and 20
        // nothing is raised.
        var over = UIExtensions.GetOverScrollRanges(_responsesWindow).Y;
        // The notice waits for the list to come back from the pull that raised it, or it would rise again at once.
        if (over >= -20) _noticeArmed = true;
        // A pull to -25 shows the notice. Closing it at -30 does not show it again; the list must
        // first return to -20 or above.
        if (over < -20 && _noticeArmed)
        {
            _additionalLoading = true;
            _noticeArmed = false;
            ModalDialog.ShowOK("確認", "フレンドチャットでは古いメッセージを\n見ることはできません", () => _additionalLoading = false);
        }
        else if (over > 20)
        {
            _additionalLoading = true;
            _screen.CommunicateServer<GetMessagesResponse>(new GetMessagesRequest(friend.Id, _topPostID), LoadingView.LoadingViewType.Invisible, response =>
            {
                // The room may have been closed or given to another friend meanwhile. The page is
                // then dropped, but the hold-off below still has to end, or paging would stay
                // blocked.
                if (ActiveInTree && _targetUser == friend && response.Responses.Count > 0)
                {
                    var appended = Merge(response.Responses);
                    // Rows cut at the start shift the remaining ones, so the content is moved
                    // along with them. With 50 held and 3 new, 3 are cut and the content moves by
                    // three row heights.
                    if (appended.Cut > 0)
                        _responsesWindow.Content.AnchoredPosition -= new System.Numerics.Vector2(0, Response.ItemHeight * appended.Count);
                    _scrollRectPooling.Reload(_responses.Count);
                    _responsesWindow.CancelDrag();
                }
                EndHoldOff();
            }, _ => EndHoldOff());
        }
    }

    /// <summary>
    /// The wait counts from the answer, not from the request.
    /// </summary>
    void EndHoldOff() => ActionChainManager.Create().Wait(CommunityView.HoldOff).Add(() => _additionalLoading = false).Execute();

    (int Count, int Cut) Merge(List<ViewChatResponse> messages)
    {
        // Needs at least one message, because the result of Extreme is nullable and .Value would
        // throw. Both callers skip empty answers first.
        var max = Extreme(messages.Select(m => m.Response), highest: true)!.Value;
        _topPostID = max.Id;
        if (max.Order > _newestOrderNum)
        {
            _newestOrderNum = max.Order;
            LastReadTalkResponseOrderNum.SharedInstance.SetChatOrderNum(messages[0].Response?.RoomId, max.Order);
        }
        // A page and the answer to a post can overlap, so messages whose id is already held are
        // left out.
        var appended = Shown(messages, m => m.Response).Where(m => _responses.All(h => h.Response?.Id != m.Response?.Id)).ToList();
        _responses.AddRange(appended);
        // 48 held and 5 new make 53, so the 3 oldest are cut.
        var cut = Math.Max(0, _responses.Count - ResponseCapacityMax);
        if (cut > 0) _responses.RemoveRange(0, cut);
        return (appended.Count, cut);
    }

    public override void OnClickedPostButton()
    {
        if (_targetUser is not { } friend) return;
        var text = _inputField.Field.Text;
        // Just the empty text is refused; spaces alone are sent.
        if (text.Length == 0)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        _screen.CommunicateServer<PostResponse>(new PostRequest(friend.Id, text, _topPostID), response =>
        {
            // Cleared after the answer, so a failed post leaves the text for another try.
            _inputField.Field.Text = "";
            MergeOwn(friend, response);
        });
    }

    public override void OnClickedStampButton()
    {
        if (_stampListView is not { } picker) return;
        // The stamps are fetched when the picker has none cached; otherwise it opens without a
        // request.
        if (picker.IsCachesAlive) picker.Show(OnClickedStampPostButton);
        else _screen.CommunicateServer<Sorvell.Protocol.Communities.GetStampsResponse>(new Sorvell.Protocol.Communities.GetStampsRequest(), r => picker.Show(r.Stamps, r.StampGroups, OnClickedStampPostButton));
    }

    public void OnClickedStampPostButton(Stamp stamp)
    {
        if (_targetUser is not { } friend) return;
        CommonAudioPlayer.PlaySE("ok");
        _stampListView?.HideCloseArea();
        // A stamp is sent by its id in place of the text, and a half-written message stays in the
        // input field.
        _screen.CommunicateServer<PostResponse>(new PostRequest(friend.Id, stamp.Id, _topPostID), response => MergeOwn(friend, response));
    }

    // An answer without a message merges nothing.
    void MergeOwn(User friend, PostResponse response)
    {
        if (_targetUser != friend || response.Responses.Count == 0) return;
        // The counts are not needed here, since the list jumps to the newest message instead of
        // keeping its place.
        Merge(response.Responses);
        _scrollRectPooling.Reload(_responses.Count);
        ScrollToNewest();
    }

    public void OnClickedRemoveButton(ChatResponse chatResponse) =>
        _screen.CommunicateServer<RemoveResponseResponse>(new RemoveRequestRequest(chatResponse), response =>
        {
            // The row to drop is named by the answer, not by the request. _topPostID stays, even
            // if the newest message was removed.
            var removed = response.Response?.Response?.Id;
            _responses.RemoveAll(m => m.Response?.Id == removed);
            _scrollRectPooling.Reload(_responses.Count);
        });

    protected override void OnDisable()
    {
        // Scrolls while the rows still exist, then empties the room; Show fills it again.
        ScrollToNewest();
        _responseViews.Clear();
        _responses.Clear();
    }
}
