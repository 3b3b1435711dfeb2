/*
 * Shows an event's rewards in two panels, one listing rewards by ranking bracket and the other by
 * the player's score. Each panel's Show sends a request, and the callback stores the answer in
 * fields, makes the panel active and tells a pooled list how many rows there are. The pool then
 * calls the panel's ShowItem with an index, which reads those fields and fills a reusable row, so
 * the fields must be set before the pool is shown. The rows of both panels draw their single
 * rewards with RewardObjectItem.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using RankingsApi = Sorvell.Protocol.Event.Rankings;

namespace Sorvell.Screens.Events.EventRankings;

/// <summary>
/// The ranking rewards of the whole event or of its first half: one row per bracket, grouped by phase under the phase's
/// heading, each with its ranks, the score that enters it now and its rewards in two columns. It shows itself once its
/// answer has come.
/// </summary>
public sealed class RankingRewardView : Node
{
    /// <summary>
    /// Room above the first bracket. Its phase heading is drawn above the row's own top edge, and
    /// no earlier row exists to leave space for it.
    /// </summary>
    public const int PaddingTop = 60;

    readonly ScrollView _scrollRect;
    readonly PooledList _scrollRectPooling;
    List<EventPhasedRankingReward> _rankingRewards = [];
    /// <summary>
    /// This map, the border scores and the minimum ranks are keyed by bracket id, while _phases is
    /// keyed by phase id. They are replaced together with _rankingRewards on each answer, so a row
    /// does not mix two answers.
    /// </summary>
    OrderedDictionary<int, List<ViewContent>> _viewContentMaps = [];
    OrderedDictionary<int, int> _borderScoreMap = [];
    OrderedDictionary<int, int> _rankingRewardRankMinMap = [];
    OrderedDictionary<int, ViewRankingPhase?> _phases = [];
    bool _isHalf;
    int _firstHalfRankingPhaseId;
    bool _firstHalfRankingRewardReceivable;

    public RankingRewardView() : base("RankingRewardView")
    {
        var list = Ui.ScrollArea(752, 476, out _scrollRect);
        // The height source starts empty because heights depend on the contents in the answer;
        // Show replaces it before showing rows. Spacing is zero, so the gaps between phases come
        // from RowHeights alone.
        _scrollRectPooling = _scrollRect.Attach(new PooledList(_scrollRect, () => new RewardItem(), HeightSource.PerItem([])) { Spacing = Vector2.Zero });
        Add(list.Place(0, 0, 752, 476));
        Active = false;
    }

    public bool IsHalf => _isHalf;

    /// <summary>
    /// One height per bracket, in the order of _rankingRewards, as given to the pool by the last
    /// answer.
    /// </summary>
    public IReadOnlyList<float> Heights { get; private set; } = [];

    public IEnumerable<RewardItem> ShownRows => _scrollRectPooling.ShownCells.Select(c => c.Value).OfType<RewardItem>().Where(r => r.Active);

    /// <summary>
    /// Nothing changes until the answer comes. On failure only the failed callback runs, so the
    /// panel keeps the Active state and rows it had.
    /// </summary>
    public void Show(AppSceneController screen, int eventId, bool isHalf, Action? complete, Action? failed = null) =>
        screen.CommunicateServer<RankingsApi.GetRankingRewardsResponse>(new RankingsApi.GetRankingRewardsRequest(eventId, isHalf), response =>
        {
            Active = true;
            _isHalf = isHalf;
            _rankingRewards = response.RankingRewards;
            _viewContentMaps = response.ViewContentMaps;
            _borderScoreMap = response.BorderScoreMap;
            _phases = response.PhaseMap;
            _rankingRewardRankMinMap = response.RankingRewardRankMinMap;
            _firstHalfRankingPhaseId = response.FirstHalfRankingPhaseId;
            _firstHalfRankingRewardReceivable = response.FirstHalfRankingRewardReceivable;
            // A bracket with no entry in the content map counts as zero rewards and gets the bare
            // row height of 64.
            Heights = RowHeights(_rankingRewards, id => _viewContentMaps.GetValueOrDefault(id)?.Count ?? 0);
            // Heights and padding are set ahead of the pool's Show, so the new rows are laid out
            // with the values of this answer.
            _scrollRectPooling.Heights = HeightSource.PerItem([.. Heights]);
            _scrollRectPooling.Padding = new Padding(0, PaddingTop, 0, 0);
            _scrollRectPooling.Show<RewardItem>(_rankingRewards.Count, ShowItem);
            _scrollRect.VerticalNormalizedPosition = 1;
            complete?.Invoke();
        }, () => failed?.Invoke());

    /// <summary>A row's height by its contents, and the room for the next phase's heading after the last bracket of a phase.</summary>
    public static List<float> RowHeights(IReadOnlyList<EventPhasedRankingReward> brackets, Func<int, int> contentCount)
    {
        var heights = new List<float>();
        for (var k = 0; k < brackets.Count; k++)
        {
            var height = RewardItem.GetHeight(contentCount(brackets[k].Id));
            // Looks ahead to the next bracket, because the heading belongs to that row but needs
            // room below this one. With phases 3, 3, 2 and three rewards each, the heights are
            // 228, 264 and 228. The last bracket gets no extra room.
            if (k + 1 < brackets.Count && brackets[k + 1].PhaseId != brackets[k].PhaseId)
                height += 36f;
            heights.Add(height);
        }
        return heights;
    }

    void ShowItem(int viewIndex, RewardItem item)
    {
        var bracket = _rankingRewards[viewIndex];
        // The first row compares with 0, so it gets a heading whenever its phase id is not 0.
        // Later rows compare with the row before, which finds the same boundaries for which
        // RowHeights leaves room; change both together.
        var previous = viewIndex > 0 ? _rankingRewards[viewIndex - 1].PhaseId : 0;
        // Ids absent from a map fall back to 0, an empty list or null. A border score of 0 hides
        // the score pill, and a null phase leaves the heading without a phase name or score range.
        // The last argument is true only on rows of the first-half phase, and RewardItem uses it
        // only when isHalf is set.
        item.Show(_isHalf, _rankingRewardRankMinMap.GetValueOrDefault(bracket.Id), bracket.MaxRank, _borderScoreMap.GetValueOrDefault(bracket.Id),
            _viewContentMaps.GetValueOrDefault(bracket.Id) ?? [], bracket.PhaseId, _phases.GetValueOrDefault(bracket.PhaseId), bracket.PhaseId != previous,
            bracket.PhaseId == _firstHalfRankingPhaseId && _firstHalfRankingRewardReceivable);
    }

    public void Hide() => Active = false;
}

/// <summary>One bracket of the ranking rewards: its ranks, the border score, its rewards two to a line, the phase's heading on its first row.</summary>
public sealed class RewardItem : Node
{
    public const int Column = 2;

    readonly Label _rankRange = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "RankRange").Middle().OneLine();
    readonly Node _borderBox = new("BorderScoreBox");
    readonly Label _borderScore = Ui.Text(TextStyle.Label, "", TextTone.OnDark, TextAlign.Center, "BorderScore").Middle().OneLine();
    readonly Node _rewardItemRoot = new("RewardItemRoot");
    /// <summary>
    /// Index 0 holds the crest of phase 1, so a phase id is its index plus 1.
    /// </summary>
    readonly List<DecorationPicture> _rankingPhaseMarks = [];
    readonly Node _caption = new("Caption");
    readonly Label _captionTitle = Ui.Text(TextStyle.Strong, "", TextTone.Gold, name: "CaptionTitle").Middle().OneLine();
    readonly Label _captionScore = Ui.Text(TextStyle.Caption, "", TextTone.Mist, TextAlign.Right, "CaptionScore").Middle().OneLine();
    readonly Node _receivedMark = new("ReceivedMark");
    /// <summary>
    /// Grows to the largest reward count this row has shown and is not shrunk. An item keeps its
    /// index, and with it its column and line, when the row is reused.
    /// </summary>
    readonly List<RewardObjectItem> _items = [];

    public RewardItem() : base("RewardItem")
    {
        this.Sized(RankingView.RowWidth, 64);
        var marks = new Node("PhaseMarks").Place(16, 10, 44, 44);
        for (var phase = 1; phase <= EventMarks.PhaseCount; phase++)
        {
            var mark = new DecorationPicture(EventMarks.CrestSprite(phase, 44), "PhaseMark" + phase.ToString(CultureInfo.InvariantCulture)) { Active = false };
            marks.Add(mark.Fill());
            _rankingPhaseMarks.Add(mark);
        }
        _borderBox.Place(506, 14, 210, 30).Add(new Decoration("Pill") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo }.Fill(), _borderScore.Fill(8, 0, 8, 0));
        // The negative top puts the heading outside the row, from 40 to 4 above its upper edge, in
        // the room left by PaddingTop or by the extra height of the preceding row. It is therefore
        // not counted in GetHeight.
        _caption.Place(0, -40, RankingView.RowWidth, 36).Add(
            new Decoration("Band") { Radius = Sizes.CellRadius, Gradient = Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet) }.Fill(0, 2, 0, 2),
            _captionTitle.Place(16, 0, 400, 36), _captionScore.Place(400, 0, 320, 36));
        _receivedMark.Place(586, 12, 130, 32).Add(new Decoration("Stamp") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
            Ui.Text(TextStyle.Label, "受け取り済み", TextTone.OnDark, TextAlign.Center).Middle().Fill());
        // A point of zero size at the middle of the row, x 368 of 736, from which the reward items
        // are offset to the left and right.
        _rewardItemRoot.Place(RankingView.RowWidth / 2, 60, 0, 0);
        Add(Ui.ItemFrame().Fill(0, 0, 0, 4), marks, _rankRange.Place(72, 10, 440, 44), _borderBox, _receivedMark, _rewardItemRoot, _caption);
    }

    public string RankRange => _rankRange.Text;

    /// <summary>
    /// Empty while the pill is hidden, even though Show still writes a text into the label when the
    /// score is 0.
    /// </summary>
    public string BorderScore => _borderBox.Active ? _borderScore.Text : "";

    public bool CaptionShown => _caption.Active;

    public string CaptionTitle => _captionTitle.Text;

    public bool Received => _receivedMark.Active;

    public IReadOnlyList<RewardObjectItem> Items => _items;

    /// <summary>
    /// Integer division rounds the count up to whole lines of two: 0 rewards give 64, 1 or 2 give
    /// 146, 3 give 228. RowHeights and Show both use it, so the space the list reserves matches the
    /// size of the row.
    /// </summary>
    public static float GetHeight(int viewContentCount) => (viewContentCount + 1) / 2 * 82f + 64f;

    /// <summary>
    /// Rows are reused for other brackets, so both branches set the range, the pill and the
    /// received mark, leaving nothing from the bracket shown before.
    /// </summary>
    public void Show(bool isHalf, int rankStart, int rankEnd, int borderScore, List<ViewContent> viewContents, int phaseId, ViewRankingPhase? phase,
        bool captionDrawable, bool receivedHalfRankingReward)
    {
        // The half view shows neither ranks nor border score, and it is the only one that can show
        // the received mark.
        if (isHalf)
        {
            _rankRange.Text = "";
            _borderScore.Text = "";
            _borderBox.Active = false;
            _receivedMark.Active = receivedHalfRankingReward;
        }
        else
        {
            _rankRange.Text = RankRangeText(rankStart, rankEnd);
            _borderBox.Active = borderScore >= 1;
            _borderScore.Text = "ボーダー " + borderScore.ToString("N0", CultureInfo.InvariantCulture) + "pt";
            _receivedMark.Active = false;
        }
        _captionTitle.Text = (phase?.Name ?? "") + "報酬";
        _caption.Active = captionDrawable;
        _captionScore.Text = phase?.ScoreRange ?? "";
        // Lights at most one crest: phase 2 lights index 1. An id of 0, or one above the number of
        // crests, lights none.
        for (var i = 0; i < _rankingPhaseMarks.Count; i++)
            _rankingPhaseMarks[i].Active = phaseId >= 1 && phaseId == i + 1;
        // Creates only the items that are lacking; the loop below hides any surplus left from a
        // bracket with more rewards.
        while (_items.Count < viewContents.Count)
            _items.Add(_rewardItemRoot.AddChild(new RewardObjectItem()));
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Active = i < viewContents.Count;
            if (!item.Active)
                continue;
            // Even indexes go left and odd ones right, and i / 2 is an integer division giving the
            // line. Index 3 lands at x 170, y -86, the right of the second line. Items are 320
            // wide and centred on these points, so 20 remain between the columns.
            item.LocalPosition = new Vector2(i % 2 == 0 ? -170f : 170f, i / 2 * -86f);
            item.Show(viewContents[i].DisplayName, viewContents[i].Amount, viewContents[i].ImageAsset);
            // Marks the left item of each line after the first. It need not be switched off on
            // reuse, because an item's index, and so the condition, stays the same.
            if (i >= 2 && i % 2 == 0)
                item.SetSeparator(true);
        }
        // Leaves out the 36 that RowHeights may add, so that room stays free below the row for the
        // next heading.
        Size = new Vector2(RankingView.RowWidth, GetHeight(viewContents.Count));
    }

    /// <summary>"1位", "11位〜50位", and an open end ("11位〜") for 999999 or no end.</summary>
    public static string RankRangeText(int rankStart, int rankEnd)
    {
        var start = rankStart.ToString(CultureInfo.InvariantCulture);
        // Tested before the open end, so equal bounds print as a single rank whatever their value.
        if (rankStart == rankEnd)
            return start + "位";
        return start + "位〜" + (rankEnd > 0 && rankEnd != 999999 ? rankEnd.ToString(CultureInfo.InvariantCulture) + "位" : "");
    }
}

/// <summary>One reward inside a row: picture, name (after its "[...]" mark on a line of its own) and amount.</summary>
public sealed class RewardObjectItem : Node
{
    readonly AsyncTextureLoader _itemIcon = new(TextureFit.Contain, "ItemIcon");
    readonly Label _name = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "Name").Wrapping();
    readonly Label _amount = Ui.Text(TextStyle.Strong, "", TextTone.Accent, TextAlign.Right, "Amount").Middle().OneLine();
    readonly Decoration _separator = new("Separator") { Color = Palette.CellEdge };

    public RewardObjectItem() : base("RewardObjectItem")
    {
        Size = new Vector2(320, 76);
        // Hangs the item from the middle of its top edge, which is what lets RewardItem place it
        // by column centre and line top.
        Pivot = new Vector2(0.5f, 1);
        _separator.Active = false;
        Add(_separator.Place(0, 0, 320, 1.5f), _itemIcon.Place(8, 8, 60, 60), _name.Place(78, 10, 170, 56), _amount.Place(240, 10, 72, 56));
    }

    public string NameText => _name.Text;

    public string AmountText => _amount.Text;

    public bool SeparatorShown => _separator.Active;

    public void Show(string? name, int amount, string? imageAsset)
    {
        _name.Text = EventUtil.SplitMark(name);
        _amount.Text = "×" + amount.ToString(CultureInfo.InvariantCulture);
        _itemIcon.Load(imageAsset);
    }

    public void SetSeparator(bool isShow) => _separator.Active = isShow;
}

/// <summary>
/// The score rewards on two tabs, those not yet reached and those reached by the player's score; each row its score,
/// its rewards and, when reached, its mark. Every showing asks again and opens on the rewards not yet reached.
/// </summary>
public sealed class ScoreRewardView : Node
{
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "", TextTone.Mist, TextAlign.Center, "EmptyText").Middle();
    readonly TabBar _tabs = Ui.Tabs(360, "未獲得", "獲得済み").OnGlass();
    readonly ScrollView _scrollRect;
    readonly PooledList _pooling;
    /// <summary>
    /// Refers to whichever of the two lists below is on show. ShowItem indexes into it, so it must
    /// change together with the pool's row count.
    /// </summary>
    List<ViewEventScoreReward> _scoreRewards = [];
    List<ViewEventScoreReward> _nonReceivedScoreRewards = [];
    List<ViewEventScoreReward> _receivedScoreRewards = [];
    /// <summary>
    /// The player's score from the last answer. It both splits the rewards between the tabs and
    /// decides the mark on each row.
    /// </summary>
    int _eventScore;

    public ScoreRewardView() : base("ScoreRewardView")
    {
        var list = Ui.ScrollArea(752, 420, out _scrollRect);
        _pooling = _scrollRect.Attach(new PooledList(_scrollRect, () => new ScoreRewardItem(), HeightSource.Fixed(ScoreRewardItem.RowHeight)) { Spacing = new Vector2(0, Space.S) });
        _tabs.OnChanged.Add(index =>
        {
            Shell.Audio.CommonAudioPlayer.PlaySE("tap");
            _scrollRect.VerticalNormalizedPosition = 1;
            // Tab 0 holds the rewards not yet reached and tab 1 those reached, following the order
            // of the labels given to the tab bar.
            ShowTab(index == 1);
        });
        Add(_tabs.Place(196, 0, 360, 40), list.Place(0, 56, 752, 420), _emptyText.Place(0, 200, 752, 60));
        Active = false;
    }

    public int SelectedTab => _tabs.Selected;

    public TabBar Tabs => _tabs;

    public IReadOnlyList<ViewEventScoreReward> Shown => _scoreRewards;

    public string EmptyText => _emptyText.Active ? _emptyText.Text : "";

    public IEnumerable<ScoreRewardItem> ShownRows => _pooling.ShownCells.Select(c => c.Value).OfType<ScoreRewardItem>().Where(r => r.Active);

    public void Show(AppSceneController screen, int eventId, Action? complete, Action? failed = null)
    {
        // Empties the list before asking, so rows of an earlier showing do not stay visible while
        // the answer is awaited or after a failure.
        _scoreRewards = [];
        _pooling.Show<ScoreRewardItem>(0, ShowItem);
        screen.CommunicateServer<RankingsApi.GetScoreRewardsResponse>(new RankingsApi.GetScoreRewardsRequest(eventId), response =>
        {
            Active = true;
            _eventScore = response.EventScore;
            // An answer with neither form of the list has no rewards.
            var all = response.ScoreRewards ?? [];
            // The two conditions are exact opposites, so each reward lands on one tab only. A
            // score equal to the threshold counts as reached: with 5000 points, a reward at 5000
            // is reached and one at 5001 is not.
            _nonReceivedScoreRewards = [.. all.Where(r => r.Score > _eventScore)];
            _receivedScoreRewards = [.. all.Where(r => r.Score <= _eventScore)];
            // Runs after both lists are filled, since it shows one of them at once.
            ActivateRewardTab();
            complete?.Invoke();
        }, () => failed?.Invoke());
    }

    public void ActivateRewardTab()
    {
        // Selects the tab without raising OnChanged, so no tap sound plays. The handler does not
        // run either, which is why ShowTab is called directly afterwards.
        _tabs.Tabs[0].SetIsOnWithoutNotify(true);
        ShowTab(received: false);
    }

    void ShowTab(bool received)
    {
        // Must precede the pool's Show, which takes its count from this list and whose callback
        // reads rows from it.
        _scoreRewards = received ? _receivedScoreRewards : _nonReceivedScoreRewards;
        _pooling.Show<ScoreRewardItem>(_scoreRewards.Count, ShowItem);
        _scrollRect.VerticalNormalizedPosition = 1;
        _emptyText.Active = _scoreRewards.Count == 0;
        _emptyText.Text = _scoreRewards.Count == 0 ? received ? "獲得済みの報酬はありません" : "未獲得の報酬はありません" : "";
    }

    void ShowItem(int viewIndex, ScoreRewardItem item)
    {
        var reward = _scoreRewards[viewIndex];
        // A reward without contents becomes an empty list, and OfType also drops null entries, so
        // ScoreRewardItem receives only real contents.
        item.Show(reward.Score, _eventScore >= reward.Score, [.. (reward.ViewContents ?? []).OfType<ViewContent>()]);
    }

    public void Hide() => Active = false;
}

/// <summary>One score reward: the score, its rewards side by side, and the mark once reached.</summary>
public sealed class ScoreRewardItem : Node
{
    /// <summary>
    /// Used both for the row's size and for the pool's fixed height, which have to agree for rows
    /// to line up.
    /// </summary>
    public const float RowHeight = 96;

    readonly Label _score = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "Score").Middle().OneLine();
    readonly RowLayout _rewardObjectItemParent = new(Space.S) { Name = "Rewards", CrossAlign = Align.Center };
    readonly Node _receivedRewardMark = new("ReceivedRewardMark");
    readonly List<RewardObjectItem> _rewardItems = [];

    public ScoreRewardItem() : base("ScoreRewardItem")
    {
        this.Sized(RankingView.RowWidth, RowHeight);
        _receivedRewardMark.Place(594, 32, 126, 32).Add(new Decoration("Stamp") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
            Ui.Text(TextStyle.Label, "獲得済み", TextTone.OnDark, TextAlign.Center).Middle().Fill());
        Add(Ui.ItemFrame().Fill(), _score.Place(20, 0, 160, RowHeight), _rewardObjectItemParent.Place(180, 10, 420, 76), _receivedRewardMark);
    }

    public string ScoreText => _score.Text;

    public bool Received => _receivedRewardMark.Active;

    public IReadOnlyList<RewardObjectItem> Items => _rewardItems;

    public void Show(int scorePt, bool isReceived, List<ViewContent> viewContents)
    {
        _score.Text = EventUtil.Points(scorePt);
        // Items are added as needed and kept for reuse; those beyond the current count are only
        // hidden, and the row layout positions them instead of explicit offsets.
        while (_rewardItems.Count < viewContents.Count)
            _rewardItems.Add(_rewardObjectItemParent.AddChild(new RewardObjectItem()));
        for (var i = 0; i < _rewardItems.Count; i++)
        {
            _rewardItems[i].Active = i < viewContents.Count;
            if (i < viewContents.Count)
            {
                _rewardItems[i].Show(viewContents[i].DisplayName, viewContents[i].Amount, viewContents[i].ImageAsset);
                _rewardItems[i].SetSeparator(i >= 2 && i % 2 == 0);
            }
        }
        _receivedRewardMark.Active = isReceived;
    }
}
