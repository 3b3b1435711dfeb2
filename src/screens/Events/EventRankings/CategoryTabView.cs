/*
 * Holds the category tabs of the ranking screen and the summary of the player's own standing. The
 * controller adds the tabs when the index answer arrives, since the first-half tab needs the end
 * time from it, and then names the chosen category through SelectedTab, which sets each tab lit or
 * unlit. The lit state lives in the Active flag of a tab's selected decoration, and both Selected
 * properties read it from there. RankAndScoreView does not depend on the tabs and is filled from
 * the same answer.
 */
using System.Globalization;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Events.EventRankings;

/// <summary>The categories of the rankings screen, in this order; the numbers are part of the screen's parameter.</summary>
public enum ViewType
{
    /// <summary>
    /// The controller adds tabs in the order of Enum.GetValues, which is ascending for these
    /// numbers, so they also decide the order of the tabs in the row.
    /// </summary>
    Ranking = 0,
    FinishRankingReward = 1,
    HalfRankingReward = 2,
    ScoreReward = 3,
}

/// <summary>The row of category tabs: one per category, the chosen one lit and not pressable.</summary>
public sealed class CategoryTabView : Node
{
    readonly RowLayout _tabRoot = new(Space.S) { Name = "TabRoot" };
    /// <summary>
    /// Keeps the order in which the tabs were added to the row, and by its keys lets Add notice a
    /// category that is already there.
    /// </summary>
    readonly OrderedDictionary<ViewType, CategoryTabItem> _categoryTabItems = [];

    public CategoryTabView() : base("CategoryTabView") => Add(_tabRoot.Fill());

    public IReadOnlyDictionary<ViewType, CategoryTabItem> Items => _categoryTabItems;

    /// <summary>
    /// With no tab lit, FirstOrDefault returns a default pair whose key would read as Ranking (0).
    /// Testing for a null Value turns that case into null instead.
    /// </summary>
    public ViewType? Selected => _categoryTabItems.FirstOrDefault(p => p.Value.Selected) is { Value: not null } pair ? pair.Key : null;

    public void Add(ViewType viewType, Action onclick, DateTimeOffset firstHalfEndedAt)
    {
        // A category that is already there keeps its first tab, date and callback, so adding it
        // twice does not double the tab.
        if (_categoryTabItems.ContainsKey(viewType))
            return;
        var tab = _tabRoot.AddChild(new CategoryTabItem());
        tab.Show(viewType, firstHalfEndedAt, onclick);
        _categoryTabItems[viewType] = tab;
    }

    public void SelectedTab(ViewType viewType)
    {
        // A category without a tab leaves the present choice alone instead of unlighting the whole
        // row. Before the index answer there are no tabs, so a call then does nothing.
        if (!_categoryTabItems.ContainsKey(viewType))
            return;
        foreach (var (key, tab) in _categoryTabItems)
            tab.SetSelect(key == viewType);
    }
}

/// <summary>One category tab; the first-half rewards' tab says under its title until when the first half runs.</summary>
public sealed class CategoryTabItem : Node
{
    readonly KitButton _tabButton = Ui.Button("", ButtonKind.Secondary, 182, 52);
    readonly Decoration _selectedImage = new("Selected") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold };
    readonly Label _title = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "Title").Middle();
    readonly Label _endedTime = Ui.Text(TextStyle.Fine, "", TextTone.Secondary, TextAlign.Center, "EndedTime").Middle();

    public CategoryTabItem() : base("CategoryTabItem")
    {
        this.Sized(182, 52);
        _selectedImage.Active = false;
        _tabButton.Add(_selectedImage.Fill(), _title.Fill(), _endedTime.Fill());
        Add(_tabButton.Fill());
    }

    public string Title => _title.Text;

    public string EndedTime => _endedTime.Text;

    public bool Selected => _selectedImage.Active;

    public KitButton Button => _tabButton;

    public void Show(ViewType categoryTabType, DateTimeOffset firstHalfChapterEndedAt, Action callback)
    {
        // There is no default arm: a value outside the enum leaves the texts as they are, and the
        // callback is still set.
        switch (categoryTabType)
        {
            case ViewType.Ranking:
                (_title.Text, _endedTime.Text) = ("ランキング", "");
                break;
            case ViewType.FinishRankingReward:
                (_title.Text, _endedTime.Text) = ("最終報酬", "");
                break;
            case ViewType.HalfRankingReward:
                // Both labels fill the same centred area. The line break after the title and the
                // one before the date make each two lines high, so the title sits on the upper
                // line and the date on the lower. The end instant itself already counts as over.
                // The date is local: an end at 15:00 UTC shows as the next day on a device nine
                // hours ahead.
                _title.Text = "中間報酬\n";
                // The device's own clock, as the player reads the date against it.
                _endedTime.Text = World.Current.Wall.Now >= firstHalfChapterEndedAt
                    ? "\n終了しました"
                    : "\n" + firstHalfChapterEndedAt.ToLocalTime().ToString("M月d日", CultureInfo.InvariantCulture) + "まで";
                break;
            case ViewType.ScoreReward:
                (_title.Text, _endedTime.Text) = ("ポイント報酬", "");
                break;
        }
        _tabButton.OnClick.Set(callback);
    }

    public void SetSelect(bool selected)
    {
        _selectedImage.Active = selected;
        _title.Toned(selected ? TextTone.OnDark : TextTone.Ink);
        _endedTime.Toned(selected ? TextTone.Gold : TextTone.Secondary);
        // A lit tab takes no presses, so its category is not requested again while it is chosen.
        _tabButton.Interactable = !selected;
    }
}

/// <summary>The player's rank, score and phase crest over the rankings.</summary>
public sealed class RankAndScoreView : Node
{
    readonly Label _currentRank = Ui.Text(TextStyle.Title, "", TextTone.OnDark, name: "CurrentRank").Middle().OneLine();
    readonly Label _currentScore = Ui.Text(TextStyle.Headline, "", TextTone.Gold, name: "CurrentScore").Middle().OneLine();
    readonly Engine.Graphics.Picture _rankIcon = new DecorationPicture(null, "RankIcon");

    public RankAndScoreView() : base("RankAndScoreView")
    {
        Add(new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, Shadows = Shadows.Panel }.Fill(),
            Ui.Text(TextStyle.Heading, "現在の順位", TextTone.Gold).Place(18, 12, 120, 16),
            _currentRank.Place(18, 28, 170, 36),
            Ui.Text(TextStyle.Heading, "イベントポイント", TextTone.Gold).Place(18, 64, 160, 16),
            _currentScore.Place(18, 78, 190, 28),
            _rankIcon.Place(214, 17, 76, 76));
    }

    public string RankText => _currentRank.Text;

    public string ScoreText => _currentScore.Text;

    public bool RankIconShown => _rankIcon.Active;

    public void Show(Protocol.Event.Rankings.IndexResponse response)
    {
        // The text depends on the score as well as the rank, so both go to the helper.
        _currentRank.Text = EventUtil.GetRankText(response.EventRank, response.EventScore);
        _currentScore.Text = EventUtil.Points(response.EventScore);
        // A phase beyond the crests shows none.
        _rankIcon.Active = response.EventRankingPhaseId is > 0 and <= EventMarks.PhaseCount;
        // Runs only for phases 1 to 5, where CrestSprite gives a sprite. The image behind it is
        // 152 pixels wide for 76 layout units. A hidden icon keeps its former sprite out of sight.
        if (_rankIcon.Active)
            _rankIcon.Sprite = EventMarks.CrestSprite(response.EventRankingPhaseId, 76);
    }
}
