/*
 * Fills two tabs of the talk screen, the searchable board list and the list of followed boards,
 * and draws their rows. Each panel's Show copies records that are already fetched into its own
 * sorted list, sets up the pooled scroll list and asks the TalkController to show the tab. The
 * pool calls ShowItem with an index and a reused row, so a fill must replace the row's content and
 * click handlers. A row's open button leads back through its panel to CommunityView, which loads
 * the thread. Follow state is kept in the panel and changes once the server has answered.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Communities;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;

namespace Sorvell.Screens.TalkHub;

using Community = Sorvell.Data.Records.Community;

/// <summary>Every board, newest first, filtered by a title search that the panel keeps between tabs, each with its follow toggle.</summary>
public sealed class CommunityListView : TalkListPanel
{
    readonly TalkController _screen;
    readonly TextBox _searchInputField = Ui.SearchField(460, "コミュニティ名で検索");
    readonly ScrollRectPooling _scrollRectPooling;
    readonly CommunityView _communityView;
    /// <summary>
    /// Kept in step with the follow and unfollow answers, so a row that is refilled after scrolling
    /// still shows the right toggle.
    /// </summary>
    List<int> _followingCommunityIds = [];
    List<Community> _orderCommunities = [];
    /// <summary>
    /// The boards that passed the search, in the order of _orderCommunities. A row's view index is
    /// an index into this list.
    /// </summary>
    List<Community> _showCommunities = [];
    /// <summary>
    /// The word last submitted with the search button. Text typed but not submitted does not count
    /// when Show filters again.
    /// </summary>
    string _lastSearchWord = "";

    public CommunityListView(TalkController screen, CommunityView communityView) : base("CommunityListView", "該当するコミュニティはありません")
    {
        _screen = screen;
        _communityView = communityView;
        _bar.Add(Ui.Text(TextStyle.Subtitle, "コミュニティ一覧", TextTone.Ink, name: "Caption").Middle().Place(28, 0, 300, BarHeight),
            _searchInputField.At(1, 0.5f, -24, 0));
        _searchInputField.Action!.Sound = ButtonSounds.Tap;
        _searchInputField.Action.OnClick.Add(OnClickedSearchButton);
        _scrollRectPooling = Pooled(() => new CommunityListItem());
    }

    public InputField SearchField => _searchInputField.Field;
    public IReadOnlyList<Community> ShowCommunities => _showCommunities;
    public IReadOnlyList<int> FollowingCommunityIds => _followingCommunityIds;
    public IReadOnlyList<CommunityListItem> Rows => Shown<CommunityListItem>(_scrollRectPooling);

    public void Show(List<UserCommunity> followingCommunities, List<Community> communities)
    {
        // The spread makes a new list, so later follows and unfollows do not change the caller's
        // records.
        _followingCommunityIds = [.. followingCommunities.Select(f => f.CommunityId)];
        // The sort is stable: boards with the same update time keep the order they came in.
        _orderCommunities = [.. communities.OrderByDescending(c => c.UpdatedAt)];
        SearchCommunity(_lastSearchWord);
        _screen.ShowTab(this);
    }

    public void OnClickedSearchButton()
    {
        _lastSearchWord = _searchInputField.Field.Text;
        SearchCommunity(_lastSearchWord);
    }

    /// <summary>Boards whose title holds the word exactly as written (the empty word holds for all), from the top of the list.</summary>
    public void SearchCommunity(string searchWord)
    {
        // A board without a title counts as having an empty one, so it passes for the empty word
        // alone. The ordinal match is case-sensitive: "cat" finds "my cat" but not "Cat".
        _showCommunities = [.. _orderCommunities.Where(c => (c.Title ?? "").Contains(searchWord, StringComparison.Ordinal))];
        _scrollRectPooling.Initialize<CommunityListItem>(_showCommunities.Count, ShowItem);
        _scrollRectPooling.Reload(_showCommunities.Count);
        // The message is about a search without a hit. With an empty word and no boards at all it
        // stays hidden.
        _emptyMessage.Active = _showCommunities.Count == 0 && searchWord.Length > 0;
    }

    public void ShowItem(int viewIndex, CommunityListItem item)
    {
        // The filtered list can be shorter than the index asked for: with 3 boards, index 3 leaves
        // the row untouched instead of throwing.
        if (viewIndex >= _showCommunities.Count) return;
        var board = _showCommunities[viewIndex];
        item.Show(board, OnClickedCommunity, OnClickedFollowButton);
        item.SetFollowed(_followingCommunityIds.Contains(board.Id));
    }

    public void OnClickedCommunity(Community community)
    {
        CommonAudioPlayer.PlaySE("tap");
        // The type tells the thread which list it was opened from; CommunityView keeps it as
        // CameFromViewType.
        _communityView.Show(community, typeof(CommunityListView));
    }

    public void OnClickedFollowButton(Community community, CommunityListItem item)
    {
        // Both buttons of a row end up here, and the kept ids decide the direction, not the button
        // that was tapped.
        if (_followingCommunityIds.Contains(community.Id))
        {
            CommonAudioPlayer.PlaySE("back");
            _screen.CommunicateServer<UnfollowResponse>(new UnfollowRequest(community.Id), _ =>
            {
                // The id goes once the server has confirmed, so a request that fails leaves both
                // list and toggle as they were.
                _followingCommunityIds.Remove(community.Id);
                // The row may have been refilled with another board while the request ran. The ids
                // change regardless, but the toggle changes just if the row still shows this
                // board.
                if (item.Community == community) item.SetFollowed(false);
            });
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        _screen.CommunicateServer<FollowResponse>(new FollowRequest(community.Id), response =>
        {
            ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
            _followingCommunityIds.Add(community.Id);
            if (item.Community == community) item.SetFollowed(true);
        });
    }
}

/// <summary>A board of the community list: icon, title with its post count, description, last update, follow toggle and the way in.</summary>
public sealed class CommunityListItem : TalkRow
{
    readonly Label _communityDescription = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Description").OneLine(ellipsis: true);
    readonly Label _updatedAt = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "UpdatedAt").OneLine();
    readonly KitButton _followButton = Ui.Button("フォローする", ButtonKind.Secondary, 140, 40);
    readonly KitButton _unfollowButton = Ui.Button("フォロー中", ButtonKind.Dark, 140, 40);
    /// <summary>
    /// The button has no sound of its own because the panel's OnClickedCommunity plays "tap".
    /// </summary>
    readonly KitButton _showCommunityButton = Ui.Button("見る", ButtonKind.Primary, 110, 40).Sounding(null);
    Community? _community;

    public CommunityListItem() : base("CommunityListItem")
    {
        // The follow and unfollow buttons take the same place, which works because SetFollowed
        // leaves one of them active.
        Add(_communityDescription.Place(108, 44, 580, 24), _updatedAt.Place(108, 70, 300, 18),
            _followButton.At(1, 0.5f, -146, 0), _unfollowButton.At(1, 0.5f, -146, 0), _showCommunityButton.At(1, 0.5f, -20, 0));
        _followButton.Name = "Follow";
        _unfollowButton.Name = "Unfollow";
        _showCommunityButton.Name = "Open";
        // The description is drawn as written, so tags in it are not taken as markup.
        _communityDescription.RichText = false;
    }

    public Community? Community => _community;
    public bool Followed => _unfollowButton.Active;
    public KitButton FollowButton => _followButton;
    public KitButton UnfollowButton => _unfollowButton;
    public KitButton OpenButton => _showCommunityButton;

    public void Show(Community community, Action<Community> onClickedShowCommunityButton, Action<Community, CommunityListItem> onClickedFollowButton)
    {
        _community = community;
        // The post count follows the shortened title directly: a row title "Cats" with 12 posts
        // reads "Cats(12)".
        _title.Text = TalkText.ForRow(community.Title, 60) + "(" + community.ResponseCount.ToString(CultureInfo.InvariantCulture) + ")";
        _icon.Load(community.ImageAsset);
        _icon.Enabled = true;
        _communityDescription.Text = TalkText.ForRow(community.Description);
        // The year is left out: 5 March, 9:07 reads "更新：3月5日 09:07".
        _updatedAt.Text = "更新：" + community.UpdatedAt.ToString("M月d日 HH:mm", CultureInfo.InvariantCulture);
        // The handlers are set on each fill, since they capture the board and a reused row must
        // report the one it shows now. Passing the row itself lets the panel update its toggle
        // after the answer.
        _followButton.OnClick.Set(() => onClickedFollowButton(community, this));
        _unfollowButton.OnClick.Set(() => onClickedFollowButton(community, this));
        _showCommunityButton.OnClick.Set(() => onClickedShowCommunityButton(community));
    }

    /// <summary>
    /// Show does not touch the toggle, so the panel calls this after each Show; otherwise a reused
    /// row would keep the state of its previous board.
    /// </summary>
    public void SetFollowed(bool isFollowing)
    {
        _unfollowButton.Active = isFollowing;
        _followButton.Active = !isFollowing;
    }
}

/// <summary>The followed boards, newest first, each with its last post and a mark while it has posts the player has not seen.</summary>
public sealed class FollowCommunityListView : TalkListPanel
{
    readonly TalkController _screen;
    readonly CommunityView _communityView;
    readonly ScrollRectPooling _scrollRectPooling;
    /// <summary>
    /// Each entry here has a Community: Show drops those without one and UpdateStatus swaps in just
    /// entries that have one. The null-forgiving accesses below rely on this.
    /// </summary>
    List<ViewCommunity> _viewCommunities = [];

    public FollowCommunityListView(TalkController screen, CommunityView communityView) : base("FollowCommunityListView", "フォロー中のコミュニティはありません")
    {
        _screen = screen;
        _communityView = communityView;
        _bar.Add(Ui.Text(TextStyle.Subtitle, "フォロー中のコミュニティ", TextTone.Ink, name: "Caption").Middle().Place(28, 0, 400, BarHeight));
        _scrollRectPooling = Pooled(() => new FollowCommunityListItem());
    }

    public IReadOnlyList<ViewCommunity> ViewCommunities => _viewCommunities;
    public IReadOnlyList<FollowCommunityListItem> Rows => Shown<FollowCommunityListItem>(_scrollRectPooling);

    public void Show(List<ViewCommunity> viewCommunities)
    {
        _viewCommunities = [.. viewCommunities.Where(v => v.Community != null).OrderByDescending(v => v.Community!.UpdatedAt)];
        Refill();
    }

    /// <summary>Back from a thread: the kept entries take their new state in place; nothing is added or sorted again.</summary>
    public void UpdateStatus(List<ViewCommunity> viewCommunities)
    {
        // Indexed by board id. If a board comes twice, TryAdd keeps the first entry.
        var fresh = new Dictionary<int, ViewCommunity>();
        foreach (var entry in viewCommunities)
            if (entry.Community is { } board) fresh.TryAdd(board.Id, entry);
        // Kept boards 5 and 3 with fresh entries for 3 and 9 end as 5 unchanged, then 3 renewed.
        // Board 9 is ignored, and the order stays even if an update time has changed.
        for (var i = 0; i < _viewCommunities.Count; i++)
            if (fresh.TryGetValue(_viewCommunities[i].Community!.Id, out var entry)) _viewCommunities[i] = entry;
        Refill();
    }

    /// <summary>
    /// Shared end of Show and UpdateStatus; the list must be in its final state before this, since
    /// ShowItem reads from it by index.
    /// </summary>
    void Refill()
    {
        _scrollRectPooling.Initialize<FollowCommunityListItem>(_viewCommunities.Count, ShowItem);
        _scrollRectPooling.Reload(_viewCommunities.Count);
        _emptyMessage.Active = _viewCommunities.Count == 0;
        _screen.ShowTab(this);
    }

    public void ShowItem(int viewIndex, FollowCommunityListItem item)
    {
        if (viewIndex >= _viewCommunities.Count) return;
        var entry = _viewCommunities[viewIndex];
        // The click captures the entry and not the index, so it opens the board that was drawn.
        item.Show(entry, () => OnClickedCommunity(entry.Community!));
    }

    public void OnClickedCommunity(Community community)
    {
        CommonAudioPlayer.PlaySE("tap");
        _communityView.Show(community, typeof(FollowCommunityListView));
    }

    /// <summary>
    /// The pooled list is finalized when the tab is hidden; Refill initializes it again on the next
    /// Show or UpdateStatus.
    /// </summary>
    protected override void OnDisable() => _scrollRectPooling.FinalizeList();
}

/// <summary>A followed board: icon, title, last update, the last post's first words in a balloon, and the unread mark.</summary>
public sealed class FollowCommunityListItem : TalkRow
{
    /// <summary>
    /// Holds the board's update time, despite the field's name.
    /// </summary>
    readonly Label _lastLogin = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "UpdatedAt").OneLine();
    readonly Node _lastPostBalloon = new("LastPost");
    readonly Label _lastPost = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "LastPostText").OneLine().Middle();
    readonly Badge _unreadMark = Ui.Badge("NEW");
    readonly KitButton _showCommunityChatButton = Ui.Button("見る", ButtonKind.Primary, 110, 40).Sounding(null);

    public FollowCommunityListItem() : base("FollowCommunityListItem")
    {
        _lastPostBalloon.Add(new Decoration("Balloon") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), _lastPost.Fill(14, 0, 14, 0));
        Add(_lastLogin.Place(108, 70, 300, 18), _lastPostBalloon.Place(420, 26, 360, 44), _unreadMark.At(1, 1, -146, -8), _showCommunityChatButton.At(1, 0.5f, -20, 0));
        _lastPost.RichText = false;
        _showCommunityChatButton.Name = "Open";
    }

    public bool Unread => _unreadMark.Active;
    public bool LastPostShown => _lastPostBalloon.Active;
    public string LastPostText => _lastPost.Text;

    /// <summary>
    /// Needs an entry with a Community, which the list panel's filter ensures.
    /// </summary>
    public void Show(ViewCommunity community, Action onClickedCommunity)
    {
        Active = true;
        var board = community.Community!;
        _icon.Load(board.ImageAsset);
        _title.Text = TalkText.ForRow(board.Title, 60);
        _lastLogin.Text = "更新：" + board.UpdatedAt.ToString("M月d日 HH:mm", CultureInfo.InvariantCulture);
        // A last post without text, or no last post, hides the whole balloon and not just its
        // label.
        _lastPostBalloon.Active = !string.IsNullOrEmpty(community.LastMessage);
        _lastPost.Text = StringUtil.CutLongText(community.LastMessage, 12);
        // Compares the last post's order number with the one CommunityView saved when the player
        // last read the board. Read up to 41 with a last post of 42 shows the mark; read up to 42
        // hides it. A board without a last response is never marked.
        _unreadMark.Active = community.LastResponse is { } last && LastReadTalkResponseOrderNum.SharedInstance.GetCommunityOrderNum(board.Id) < last.OrderNum;
        _showCommunityChatButton.OnClick.Set(onClickedCommunity);
    }
}
