/*
 * Sorts an achievements response into daily, normal and event lists and shows one of them as rows,
 * with a hint window beside the sheet. Show fills the lists, settles on a tab and calls Refresh; a
 * later tab change reaches Refresh through OnTab and ChangeAchievementFilterType. A tapped row
 * goes to OnClickedRow, which eases rows open or shut and slides the hint window. The displayed
 * list, the selected index and the row routines are all tied to row indices, so Refresh renews
 * them together. The hint character is loaded separately and follows the window through
 * FollowAnchor.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using AchievementApi = Sorvell.Protocol.Achievements;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// The three tabs of achievements on one sheet, each a pooled list of rows that expand on a tap, and the hint window
/// that slides up beside the sheet with the hint character riding on it.
/// </summary>
public sealed class AchievementListView : Node
{
    /// <summary>
    /// The values double as indices into _tabs.Tabs, so they must follow the order of the captions
    /// given to Ui.Tabs. They differ from the wire values in Category, where Daily is 2, so never
    /// cast between the two.
    /// </summary>
    public enum FilterType
    {
        Daily = 0,
        Normal = 1,
        Event = 2,
    }

    /// <summary>The hint window's top (from the screen's top) when shown; hidden, it waits below the screen.</summary>
    public const float DescriptionShowPos = 300;
    const float DescriptionHidePos = 760;
    const float HintTravel = 0.3f;
    public const float ListWidth = 760;
    /// <summary>
    /// The character's centre relative to the window's top left corner; the negative Y puts it
    /// above the window's top edge.
    /// </summary>
    const float HintAnchorX = 212;
    const float HintAnchorY = -34;

    static readonly SheetLook s_look = new()
    {
        Size = new(800, 536),
        BandHeight = 56,
        Icon = "crest",
        TitleStyle = TextStyle.Row,
        TitleWidth = 200,
        BodyInset = new Padding(20, 10, 20, 14),
    };

    readonly SheetPanel _sheet;
    readonly ScrollView _normalView;
    readonly ScrollView _eventView;
    readonly PooledList _normalScrollPooling;
    readonly PooledList _eventScrollPooling;
    readonly TabBar _tabs = Ui.Tabs(330, "デイリー", "通常", "イベント");
    readonly Node _eventHead = new("EventHead");
    readonly AsyncTextureLoader _eventBanner = new(TextureFit.Cover, "EventBanner");
    readonly Label _eventEndDateText = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "EventEnd").OneLine();
    readonly Label _eventReceivableDateText = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "EventReceivable").OneLine();
    readonly Label _eventScrollViewText = Ui.Text(TextStyle.Body, "イベントに参加すると、イベントの課題に挑戦できます", TextTone.Secondary, TextAlign.Center, "EventNotice").Middle();
    readonly Label _descriptionText = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "HintText").Wrapping();
    readonly Node _descriptionWindow = new("HintWindow");
    readonly SpriteAnimLayer _spriteAnimLayer = new("HintLayer");
    readonly Node _hintAnchor = new("HintAnchor");
    readonly AnimationPlayer _animationPlayer = new();
    /// <summary>
    /// Height easings in progress, keyed by row index in the displayed list. An easing that
    /// finishes removes its own entry; Refresh stops the rest.
    /// </summary>
    readonly Dictionary<int, Routine> _itemSubViewRoutines = [];
    List<ViewAchievement> _dailyAchievements = [];
    List<ViewAchievement> _normalAchievements = [];
    List<ViewAchievement> _eventAchievements = [];
    List<ViewAchievement> _displayAchievements = [];
    List<float> _rowHeights = [];
    string _totalCount = "";
    bool _eventNotice;
    FilterType _currentFilterType;
    /// <summary>
    /// The daily and normal tabs share one list; only the event tab uses the other.
    /// </summary>
    PooledList _activeScrollPooling;
    int? _selectIndex;
    Routine? _descriptionRoutine;
    float _descriptionY = DescriptionHidePos;
    SpriteAnimController? _hintAnimation;
    /// <summary>
    /// False while Show runs, so that tab changes it causes itself make no tap sound.
    /// </summary>
    bool _initialize;

    public AchievementListView() : base("AchievementListView")
    {
        Fill();
        _sheet = new SheetPanel("Sheet", s_look) { Title = "課題" };
        _sheet.Place(Space.L, 84, s_look.Size.X, s_look.Size.Y);
        _sheet.BandEnd.Add(_tabs.Place(s_look.Size.X - 330 - 20 - 150, 8, 330, 40));
        _normalView = ListArea("NormalList", 0, 476, out _normalScrollPooling);
        // The event list starts lower to leave room for the event head; 112 + 364 = 476, so both
        // lists end at the same height.
        _eventView = ListArea("EventList", 112, 364, out _eventScrollPooling);
        _eventHead.Place(0, 0, ListWidth, 104);
        var banner = new Node("BannerFrame") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(0, 4, 360, 96);
        banner.Add(_eventBanner.Fill());
        _eventHead.Add(Ui.ItemFrame("Head", shadow: false).Fill(), banner,
            Ui.Text(TextStyle.Heading, "開催期間", TextTone.Accent).Place(380, 18, 200, 18), _eventEndDateText.Place(380, 38, 360, 24),
            _eventReceivableDateText.Place(380, 66, 360, 20));
        _sheet.Body.Add(_normalView.Parent!, _eventView.Parent!, _eventHead, _eventScrollViewText.Place(0, 112, ListWidth, 364));
        _activeScrollPooling = _normalScrollPooling;
        _tabs.Tabs[0].OnValueChanged.Add(OnClickedDailyButton);
        _tabs.Tabs[1].OnValueChanged.Add(OnClickedNormalButton);
        _tabs.Tabs[2].OnValueChanged.Add(OnClickedEventButton);

        _descriptionWindow.Add(Ui.Panel().Fill(), new IconView("info", Palette.Violet, 22).Place(18, 18, 22, 22),
            Ui.Text(TextStyle.Subtitle, "ヒント", TextTone.Accent).Place(48, 14, 160, 30), Ui.Divider(228).Place(18, 50, 228, 1),
            _descriptionText.Place(18, 60, 228, 150), _hintAnchor.Place(HintAnchorX - 32, HintAnchorY - 32, 64, 64));
        Add(_sheet, _descriptionWindow, _spriteAnimLayer);
        SetHintPosition(DescriptionHidePos);
    }

    public FilterType CurrentFilterType => _currentFilterType;

    public IReadOnlyList<ViewAchievement> DisplayAchievements => _displayAchievements;

    public string TotalCountText => _totalCount;

    public TabBar Tabs => _tabs;

    public int? SelectIndex => _selectIndex;

    public string HintText => _descriptionText.Text;

    /// <summary>The hint window's top, from the screen's top.</summary>
    public float HintY => _descriptionY;

    public bool EventNoticeShown => _eventScrollViewText.Active;

    public string EventEndText => _eventEndDateText.Text;

    public PooledList ActiveList => _activeScrollPooling;

    public SpriteAnimController? HintAnimation => _hintAnimation;

    /// <summary>The rows now shown, by entry index.</summary>
    public IEnumerable<(int Index, AchievementListItem Row)> ShownRows =>
        _activeScrollPooling.ShownCells.Select(c => (c.Key, (AchievementListItem)c.Value)).OrderBy(c => c.Key);

    /// <summary>
    /// Returns the inner view, not the area; the area is reached later as the view's parent, which
    /// is added to the sheet and switched on and off. Row heights start empty and come from
    /// Refresh.
    /// </summary>
    ScrollView ListArea(string name, float top, float height, out PooledList list)
    {
        var area = Ui.ScrollArea(ListWidth, height, out var view);
        area.Name = name;
        area.Place(0, top, ListWidth, height);
        list = view.Attach(new PooledList(view, () => new AchievementListItem(), HeightSource.PerItem([]))
        {
            Spacing = new Vector2(0, Space.S),
            Padding = new Padding(4, 4, 4, Space.L),
            PoolingItemCount = 8,
        });
        return view;
    }

    public void Show(AchievementApi.IndexResponse response, FilterType filterType)
    {
        _initialize = false;
        _dailyAchievements = [];
        _normalAchievements = [];
        _eventAchievements = [];
        // An entry without an achievement, or with a category other than daily or event, goes to
        // the normal list, so none is dropped.
        foreach (var entry in response.Achievements)
            (entry.Achievement?.Category switch
            {
                (int)Category.Daily => _dailyAchievements,
                (int)Category.Event => _eventAchievements,
                _ => _normalAchievements,
            }).Add(entry);
        _currentFilterType = filterType;
        // This check comes before the daily one because its fallback is the daily tab, which may
        // be empty too: a request for Event with neither kind of entry goes to Daily and then to
        // Normal.
        if (_eventAchievements.Count == 0)
        {
            if (_currentFilterType == FilterType.Event)
                _currentFilterType = FilterType.Daily;
            _tabs.Tabs[(int)FilterType.Event].Active = false;
        }
        if (_dailyAchievements.Count == 0)
        {
            if (_currentFilterType == FilterType.Daily)
                _currentFilterType = FilterType.Normal;
            // The row layout closes the gap: the normal tab takes the daily tab's place.
            _tabs.Tabs[(int)FilterType.Daily].Active = false;
        }
        // _currentFilterType is already set, so a change handler set off here returns early and
        // leaves the rebuild to Refresh below.
        _tabs.Tabs[(int)_currentFilterType].IsOn = true;
        if (response.Event is { } e)
        {
            var fixedPattern = CultureInfo.InvariantCulture;
            // An end at 18:00 local time on 5 March reads 03月05日 18:00まで; the invariant culture
            // keeps the calendar and the colon independent of the device's settings.
            _eventEndDateText.Text = e.EndedAt.ToLocalTime().ToString("MM月dd日 HH:mmまで", fixedPattern);
            _eventReceivableDateText.Text = "報酬受け取り " + e.RewardEndedAt.ToLocalTime().ToString("MM月dd日 HH:mmまで", fixedPattern);
            if (response.EventBannerAssetCode is { Length: > 0 } code)
                _eventBanner.Load(code.EndsWith(AssetCodes.BundleSuffix, StringComparison.Ordinal) ? code : AssetCodes.WebResourceJoined(code));
        }
        // Only an event the player cannot take part in empties its list: without an event the answer's entries stand.
        _eventNotice = response.Event != null && !response.EventJoinable;
        // Emptied only after the tab checks above, so the event tab stays available and can show
        // the notice in place of rows.
        if (_eventNotice)
            _eventAchievements = [];
        Refresh(_currentFilterType);
        LoadHintCharacter();
        _initialize = true;
    }

    void LoadHintCharacter()
    {
        if (_hintAnimation != null)
            return;
        AchievementsHintAnimation.Register();
        SpriteAnimUtil.LoadTemplate(AchievementsHintAnimation.Folder, AchievementsHintAnimation.TemplateName, template =>
        {
            // Checked again because the template may arrive late: the view may be gone, or a
            // second Show may have started another load that finished first.
            if (template == null || !IsAlive || _hintAnimation != null)
                return;
            _hintAnimation = _spriteAnimLayer.Create(template, "HintCharacter");
            AchievementsHintAnimation.Dress(_hintAnimation);
            // Window moves made before the character existed could not place it, so it is put at
            // the window's present position now.
            FollowAnchor();
            _animationPlayer.EnqueueScene(new AchievementsHintAnimation.Scene1());
            StartRoutine(_animationPlayer.Play(_hintAnimation, null));
        });
    }

    public void OnClickedDailyButton(bool on) => OnTab(on, FilterType.Daily);

    public void OnClickedNormalButton(bool on) => OnTab(on, FilterType.Normal);

    public void OnClickedEventButton(bool on) => OnTab(on, FilterType.Event);

    void OnTab(bool on, FilterType tab)
    {
        if (!on)
            return;
        if (_initialize)
            CommonAudioPlayer.PlaySE("tap");
        ChangeAchievementFilterType(tab);
    }

    /// <summary>
    /// Asking for the tab already shown does nothing, so a row that is expanded there stays
    /// expanded.
    /// </summary>
    public void ChangeAchievementFilterType(FilterType tab)
    {
        if (tab == _currentFilterType)
            return;
        _tabs.Tabs[(int)tab].IsOn = true;
        _currentFilterType = tab;
        Refresh(tab);
    }

    public List<ViewAchievement> DisplayItems(FilterType tab) => tab switch
    {
        FilterType.Daily => _dailyAchievements,
        FilterType.Event => _eventAchievements,
        _ => _normalAchievements,
    };

    public void Refresh(FilterType tab)
    {
        // Stopped before the list changes, since an easing still running would write its height to
        // an index that now stands for another entry.
        foreach (var routine in _itemSubViewRoutines.Values)
            routine.Stop();
        _itemSubViewRoutines.Clear();
        var isEvent = tab == FilterType.Event;
        _activeScrollPooling = isEvent ? _eventScrollPooling : _normalScrollPooling;
        _eventView.Parent!.Active = isEvent;
        _eventHead.Active = isEvent;
        _normalView.Parent!.Active = !isEvent;
        _eventScrollViewText.Active = isEvent && _eventNotice;
        _displayAchievements = DisplayItems(tab);
        _sheet.Count = _totalCount = _displayAchievements.Count(a => a.Cleared).ToString(CultureInfo.InvariantCulture) + "/" + _displayAchievements.Count.ToString(CultureInfo.InvariantCulture);
        var list = _activeScrollPooling;
        var heights = _rowHeights = [.. _displayAchievements.Select(_ => AchievementListItem.SubViewCloseHeight)];
        list.Heights = HeightSource.PerItem(heights);
        // The callback looks the entry up when a row is filled, while the heights are the ones
        // made by this refresh; both share length and order.
        list.Show<AchievementListItem>(_displayAchievements.Count, (i, row) =>
            row.Set(_displayAchievements[i], heights[i], () => OnClickedRow(i)));
        HideHint();
        _selectIndex = null;
    }

    /// <summary>
    /// Keeps at most one row expanded by taps. With row 2 open, a tap on row 5 eases 2 shut and 5
    /// open, replaces the hint text and leaves _selectIndex at 5; a second tap on 5 closes it,
    /// hides the hint and leaves null.
    /// </summary>
    void OnClickedRow(int index)
    {
        CommonAudioPlayer.PlaySE("tap");
        if (_selectIndex == index)
        {
            CloseItemSubView(index);
            HideHint();
            _selectIndex = null;
            return;
        }
        if (_selectIndex is { } open)
            CloseItemSubView(open);
        OpenItemSubView(index);
        ShowHint(_displayAchievements[index].Achievement?.Description ?? "");
        _selectIndex = index;
    }

    public void OpenItemSubView(int index) => EaseRow(index, AchievementListItem.SubViewCloseHeight, AchievementListItem.SubViewOpenHeight);

    public void CloseItemSubView(int index) => EaseRow(index, AchievementListItem.SubViewOpenHeight, AchievementListItem.SubViewCloseHeight);

    void EaseRow(int index, float from, float to)
    {
        if (_itemSubViewRoutines.Remove(index, out var running))
            running.Stop();
        var list = _activeScrollPooling;
        _itemSubViewRoutines[index] = StartRoutine(AchievementListItem.Ease(from, to, h =>
        {
            // The list gets the height at each step whether or not the row is in view; the row
            // itself is resized only when it is among the shown cells.
            list.SetItemHeight(index, h);
            foreach (var (i, cell) in list.ShownCells)
                if (i == index)
                    ((AchievementListItem)cell).SetHeight(h);
        }, () => _itemSubViewRoutines.Remove(index)));
    }

    /// <summary>
    /// Slides up from wherever the window stands, with a duration cut to the distance left so that
    /// the speed stays the same: from 530 the share is 230 / 460 = 0.5, giving 0.15 instead of 0.3.
    /// </summary>
    public void ShowHint(string text)
    {
        StopRoutine(_descriptionRoutine);
        _descriptionText.Text = text;
        var share = (_descriptionY - DescriptionShowPos) / (DescriptionHidePos - DescriptionShowPos);
        _descriptionRoutine = StartRoutine(MoveHint(DescriptionShowPos, share * HintTravel));
    }

    /// <summary>
    /// Mirrors ShowHint. With the window already at 760 the share is 0, so the call in Refresh
    /// moves nothing visibly.
    /// </summary>
    public void HideHint()
    {
        StopRoutine(_descriptionRoutine);
        var share = (DescriptionHidePos - _descriptionY) / (DescriptionHidePos - DescriptionShowPos);
        _descriptionRoutine = StartRoutine(MoveHint(DescriptionHidePos, share * HintTravel));
    }

    System.Collections.IEnumerator MoveHint(float to, float duration)
    {
        var ease = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.linear };
        ease.Ease(_descriptionY, to, Math.Max(0, duration));
        while (ease.Progress < 1)
        {
            SetHintPosition(ease.Value);
            yield return null;
        }
        // Sets the exact end, which the last step of the loop may fall short of.
        SetHintPosition(to);
        _descriptionRoutine = null;
    }

    public void SetHintPosition(float y)
    {
        _descriptionY = y;
        _descriptionWindow.Place(1136 - Space.L - 264, y, 264, 230);
        FollowAnchor();
    }

    /// <summary>
    /// The character sits on its own layer, not inside the window, so it must be placed again after
    /// each move. Does nothing before it is created or once it is gone.
    /// </summary>
    void FollowAnchor()
    {
        if (_hintAnimation is not { IsAlive: true } hint)
            return;
        // The anchor's centre on the layout screen (from the bottom left), read from the window's place so that it
        // holds within the frame the window moved in.
        var x = 1136 - Space.L - 264 + HintAnchorX;
        // Y is flipped to count up from the bottom of the 640-high layout: with the window at 300
        // the anchor is 266 from the top, so 640 - 266 = 374.
        _spriteAnimLayer.PlaceAtScreen(hint, new Vector2(x, 640 - (_descriptionY + HintAnchorY)));
    }

    /// <summary>The achievement's category on the wire.</summary>
    public enum Category
    {
        Normal = 1,
        Daily = 2,
        Event = 3,
    }
}
