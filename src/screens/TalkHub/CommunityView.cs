using System.Collections;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Scheduling;
using Sorvell.Protocol.Communities;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Toolkit;
using Vantor.Tasks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TalkHub;

using Community = Sorvell.Data.Records.Community;

/// <summary>
/// A board's thread. It opens on the newest page and pages both ways: older posts every 2 s while the player looks at
/// the upper part of what is held or pulls the list past its top, newer posts when the list is pulled past its bottom.
/// At most <see cref="ResponseCapacityMax"/> posts are held; what falls off one end is fetched again from that end.
/// Paging requests are one at a time and at least 2 s apart, also after one that failed. A post is known once
/// received, removed or cut, so the ids at both ends keep moving; a post already held is never taken twice.
/// </summary>
public sealed class CommunityView : TalkRoomView
{
    public const int ResponseCapacityMax = 300;
    public const int AdditionalLoadBorder = 20;
    public const float HoldOff = 2;

    readonly List<ViewCommunityResponse> _responses = [];
    StampListView? _stampListView;
    Community? _community;
    bool _additionalLoading;
    string _topPostID = "";
    string _bottomPostID = "";
    int _newestOrderNum;

    public CommunityView(TalkController screen) : base(screen, "CommunityView", "コミュニティ")
    {
    }

    public Type? CameFromViewType { get; set; }

    public IReadOnlyList<ViewCommunityResponse> Responses => _responses;
    public Community? Community => _community;
    public bool AdditionalLoading => _additionalLoading;
    public string TopPostID => _topPostID;
    public string BottomPostID => _bottomPostID;
    public int NewestOrderNum => _newestOrderNum;

    public void Bind(StampListView stampListView) => _stampListView = stampListView;

    public void Show(Community community, Type type) =>
        _screen.CommunicateServer<GetResponsesResponse>(new GetResponsesRequest(community.Id, null, null), response =>
        {
            CameFromViewType = type;
            _community = community;
            _roomTitle.Text = TalkText.ForRow(community.Title, 60);
            _inputField.Field.CharacterLimit = 0;
            _screen.OpenRoom(this);
            _responses.Clear();
            var posts = response.CommunityResponses;
            if (Extreme(posts.Select(p => p.Response), highest: true) is not { } max)
            {
                _newestOrderNum = 0;
                _topPostID = _bottomPostID = "";
            }
            else
            {
                _topPostID = max.Id;
                _bottomPostID = Extreme(posts.Select(p => p.Response), highest: false)!.Value.Id;
                _responses.AddRange(Shown(posts, p => p.Response));
                _newestOrderNum = max.Order;
                LastReadTalkResponseOrderNum.SharedInstance.SetCommunityOrderNum(community.Id, max.Order);
            }
            _scrollRectPooling.Initialize<Response>(_responses.Count, ShowItem);
            ScrollToNewest();
            StopAllRoutines();
            StartRoutine(AutoLoad());
        });

    public void ShowItem(int viewIndex, Response item)
    {
        if (viewIndex >= _responses.Count) return;
        var post = _responses[viewIndex];
        var id = post.Response?.Id;
        item.Set(post.AuthorUserName, post.IconCardId, post.IconCardEvolved, post.IconCardSpecial, post.Message, post.Response!, () => OnClickedRemoveButton(id));
    }

    public IEnumerator AutoLoad()
    {
        while (true)
        {
            yield return Wait.Seconds(HoldOff);
            if (_additionalLoading || _community is not { } board) continue;
            var centre = _scrollRectPooling.CenterViewIndex();
            var border = Math.Min(_responses.Count / 2, AdditionalLoadBorder);
            if ((centre >= 0 && centre < border) || UIExtensions.GetOverScrollRanges(_responsesWindow).Y < -20)
                RequestPage(board, before: _bottomPostID, after: null, MergeOlder);
        }
    }

    public override void OnResponsesWindowChangedScroll(System.Numerics.Vector2 position)
    {
        if (_additionalLoading || _community is not { } board || !ActiveInTree) return;
        if (UIExtensions.GetOverScrollRanges(_responsesWindow).Y > 20)
            RequestPage(board, before: null, after: _topPostID, MergeNewer);
    }

    // A page that failed also ends its hold-off, so the thread pages again 2 s later.
    void RequestPage(Community board, string? before, string? after, Action<List<ViewCommunityResponse>> merge)
    {
        _additionalLoading = true;
        _screen.CommunicateServer<GetResponsesResponse>(new GetResponsesRequest(board.Id, before, after), LoadingView.LoadingViewType.Invisible, response =>
        {
            if (ActiveInTree && _community == board && response.CommunityResponses.Count > 0) merge(response.CommunityResponses);
            EndHoldOff();
        }, _ => EndHoldOff());
    }

    void EndHoldOff() => ActionChainManager.Create().Wait(HoldOff).Add(() => _additionalLoading = false).Execute();

    bool Held(ViewCommunityResponse post) => _responses.Any(p => p.Response?.Id == post.Response?.Id);

    void MergeOlder(List<ViewCommunityResponse> posts)
    {
        _bottomPostID = Extreme(posts.Select(p => p.Response), highest: false)!.Value.Id;
        var inserted = Shown(posts, p => p.Response).Where(p => !Held(p)).ToList();
        _responses.InsertRange(0, inserted);
        if (_responses.Count > ResponseCapacityMax)
        {
            _responses.RemoveRange(ResponseCapacityMax, _responses.Count - ResponseCapacityMax);
            _topPostID = _responses[^1].Response?.Id ?? "";
        }
        _responsesWindow.Content.AnchoredPosition += new System.Numerics.Vector2(0, Response.ItemHeight * inserted.Count);
        _scrollRectPooling.Reload(_responses.Count);
        _responsesWindow.CancelDrag();
    }

    void MergeNewer(List<ViewCommunityResponse> posts)
    {
        var appended = Append(posts);
        if (appended.Cut > 0)
            _responsesWindow.Content.AnchoredPosition -= new System.Numerics.Vector2(0, Response.ItemHeight * appended.Count);
        _scrollRectPooling.Reload(_responses.Count);
        _responsesWindow.CancelDrag();
    }

    /// <summary>Newer posts at the end: the top id and the read mark move, and the oldest end is cut past the window.</summary>
    (int Count, int Cut) Append(List<ViewCommunityResponse> posts)
    {
        var max = Extreme(posts.Select(p => p.Response), highest: true)!.Value;
        _topPostID = max.Id;
        if (max.Order > _newestOrderNum)
        {
            _newestOrderNum = max.Order;
            if (_community != null) LastReadTalkResponseOrderNum.SharedInstance.SetCommunityOrderNum(_community.Id, max.Order);
        }
        // A board opened empty learns its oldest end from the first posts it is given.
        if (_bottomPostID.Length == 0) _bottomPostID = Extreme(posts.Select(p => p.Response), highest: false)!.Value.Id;
        var appended = Shown(posts, p => p.Response).Where(p => !Held(p)).ToList();
        _responses.AddRange(appended);
        var cut = Math.Max(0, _responses.Count - ResponseCapacityMax);
        if (cut > 0)
        {
            _responses.RemoveRange(0, cut);
            _bottomPostID = _responses[0].Response?.Id ?? "";
        }
        return (appended.Count, cut);
    }

    public override void OnClickedPostButton()
    {
        if (_community is not { } board) return;
        var text = _inputField.Field.Text;
        if (text.Length == 0)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        _screen.CommunicateServer<PostResponse>(new PostRequest(board.Id, _topPostID, text), response =>
        {
            _inputField.Field.Text = "";
            MergeOwn(board, response);
        });
    }

    public override void OnClickedStampButton()
    {
        if (_stampListView is not { } picker) return;
        if (picker.IsCachesAlive) picker.Show(OnClickedStampPostButton);
        else _screen.CommunicateServer<GetStampsResponse>(new GetStampsRequest(), r => picker.Show(r.Stamps, r.StampGroups, OnClickedStampPostButton));
    }

    public void OnClickedStampPostButton(Stamp stamp)
    {
        if (_community is not { } board) return;
        CommonAudioPlayer.PlaySE("ok");
        _stampListView?.HideCloseArea();
        _screen.CommunicateServer<PostResponse>(new PostRequest(board.Id, _topPostID, stamp.Id), response => MergeOwn(board, response));
    }

    // An answer without a post (which a sound server never sends) merges nothing and keeps the ends where they were.
    void MergeOwn(Community board, PostResponse response)
    {
        if (_community != board || response.NewResponses.Count == 0) return;
        Append(response.NewResponses);
        _scrollRectPooling.Reload(_responses.Count);
        ScrollToNewest();
        ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
    }

    public void OnClickedRemoveButton(string? responseId)
    {
        if (_community is not { } board || _responses.FirstOrDefault(p => p.Response?.Id == responseId) is not { Response.Removed: false }) return;
        _screen.CommunicateServer<RemoveResponseResponse>(new RemoveResponseRequest(board.Id, responseId), response =>
        {
            var removed = response.Response?.Response?.Id;
            _responses.RemoveAll(p => p.Response?.Id == removed);
            _scrollRectPooling.Reload(_responses.Count);
        });
    }

    protected override void OnDisable()
    {
        ScrollToNewest();
        _responses.Clear();
        StopAllRoutines();
    }
}
