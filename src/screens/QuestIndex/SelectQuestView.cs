/*
 * Builds the quest selection view once in the constructor and refills it on each call to Show.
 * Show keeps both quest lists, wraps the screen's callback and builds rows for the starting tab;
 * later tab changes go through SwitchTab, which rebuilds the rows from the kept lists without
 * asking the screen again. Each row is a QuestListWindowItem that hands its quest back when
 * tapped. Taps on a quest or on the last stage pass Hide along with the choice, whereas the event
 * button switches screens by itself. A tutorial root must be attached before Show for its hints to
 * appear.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using LoadingView = Sorvell.Shell.Loading.Loading;


namespace Sorvell.Screens.QuestIndex;

using Quest = Sorvell.Data.Records.Quest;

/// <summary>
/// The first level of the quest index: the quests on two tabs (normal and challenge), the way back to the stage
/// played last, and the running event's banner. A choice is handed to the screen, which fetches the next level and
/// hides this view once its answer is there, so a failed request leaves the list as it was.
/// </summary>
public sealed class SelectQuestView : Node
{
    /// <summary>
    /// The values double as tab indexes: UpdateButton casts them to select a tab, so they must
    /// follow the order of the captions given to the tab bar, 0 for the first and 1 for the second.
    /// </summary>
    public enum QuestType
    {
        Normal = 0,
        Challenge = 1,
    }

    static readonly SheetLook s_look = new()
    {
        Size = new(640, 552),
        BandHeight = 56,
        Icon = "quest",
        TitleStyle = TextStyle.Row,
        TitleWidth = 200,
        BodyInset = new Padding(16, 10, 16, 16),
    };

    readonly SheetPanel _sheet = new("QuestSheet", s_look) { Title = "クエスト" };
    readonly TabBar _tabs = Ui.Tabs(260, "メイン", "チャレンジ");
    readonly ColumnLayout _rows;
    readonly ScrollView _scroll;
    readonly Button _lastQuestButton = new("LastQuestButton");
    readonly AsyncTextureLoader _lastStageBanner = new(TextureFit.Cover, "LastStageBanner");
    readonly Node _lastStageDefaultBanner = new("LastStageDefaultBanner");
    readonly Node _lastStageStripe = new("LastStageStripe");
    readonly Label _lastQuestTitle = Ui.Text(TextStyle.Caption, "", TextTone.Gold, name: "LastQuestTitle").OneLine(ellipsis: true);
    readonly Label _lastStageTitle = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "LastStageTitle").OneLine(ellipsis: true);
    readonly Button _eventQuestButton = new("EventQuestButton");
    readonly AsyncTextureLoader _eventQuestBanner = new(TextureFit.Cover, "EventQuestBanner");
    readonly Node _eventQuestDefaultBanner = new("EventQuestDefaultBanner");
    readonly Badge _eventLive = Ui.Badge("開催中のイベント", BadgeKind.Live);
    /// <summary>
    /// The rows in display order. CreateList destroys and replaces them as a set, so an item taken
    /// from here is stale after the next tab change.
    /// </summary>
    readonly List<QuestListWindowItem> _items = [];
    TutorialRoot? _tutorialRoot;
    List<Quest> _normalQuests = [];
    List<Quest> _challengeQuests = [];
    /// <summary>
    /// Kept so that a tab change can build new rows with the same tap handling; null until Show has
    /// run with at least one normal quest.
    /// </summary>
    Action<Quest>? _onClickedQuestItem;
    /// <summary>
    /// Must be written before the tab bar is moved, because SwitchTab compares against it to tell a
    /// new choice from the bar's own echo.
    /// </summary>
    QuestType _currentListType;

    /// <summary>
    /// Lays out the filled and the empty look of both banners together; Show later only switches
    /// between them and sets texts, pictures and handlers. The view starts inactive, as there is
    /// nothing to list yet.
    /// </summary>
    public SelectQuestView() : base("SelectQuestView")
    {
        Fill();
        Active = false;
        // Top and bottom line up with the left column: the sheet runs from 76 to 76 + 552 = 628,
        // and the event button below ends at 396 + 232 = 628. A change of the sheet's height has
        // to be matched there.
        _sheet.Place(472, 76, s_look.Size.X, s_look.Size.Y);
        _sheet.BandEnd.AddChild(_tabs).At(1, 0.5f, -16, 0);
        _tabs.OnChanged.Add(i =>
        {
            if (i == 0) OnClickedNormalQuestTab();
            else OnClickedChallengeQuestTab();
        });
        _scroll = _sheet.BodyList(out _rows, Space.S);

        // The last stage's shortcut: its picture with a night stripe holding the quest and the stage.
        _lastQuestButton.Place(Space.XL, 76, 424, 300);
        // The rounded clip sits on this inner node, while the edge with its border and shadow is
        // added to the button beside it and so stays outside the clip.
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }.Fill();
        photo.Add(
            new Decoration("Paper") { Gradient = Palette.PaperPanel }.Fill(),
            _lastStageBanner.Fill(),
            _lastStageDefaultBanner.Fill().Add(
                new Decoration("Dusk") { Gradient = Gradient.Vertical(Palette.Violet, Palette.IndigoDeep) }.Fill(),
                Ui.Icon("quest", 56, Palette.Gold).At(0.5f, 0.6f),
                Ui.Text(TextStyle.Strong, "さあ、はじめてのクエストへ", TextTone.OnDark, TextAlign.Center).Place(0, 190, 424, 28),
                Ui.Text(TextStyle.Caption, "右のリストからクエストを選んでください", TextTone.Mist, TextAlign.Center).Place(0, 222, 424, 20)),
            _lastStageStripe.Place(0, 216, 424, 84).Add(
                // Dark enough under the gold heading to read it on a bright picture, fading out above it.
                new Decoration("Fade") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.55f)) }.Place(0, -40, 424, 40),
                new Decoration("Night") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.55f), Palette.Night.WithAlpha(0.9f)) }.Fill(),
                Ui.Text(TextStyle.Heading, "前回のステージ", TextTone.Gold).Place(20, 10, 160, 16),
                _lastQuestTitle.Place(20, 28, 380, 18),
                _lastStageTitle.Place(20, 48, 300, 26),
                Ui.Badge("つづける", BadgeKind.Live).Place(316, 48, 88, 26)));
        _lastQuestButton.Add(
            new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(),
            photo,
            new Decoration("Edge") { Radius = Sizes.PanelRadius, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Panel }.Fill());

        // The running event's banner; without one the player may join (none runs, or the first stages are still to clear), a quiet plate.
        _eventQuestButton.Place(Space.XL, 396, 424, 232);
        var eventPhoto = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }.Fill();
        eventPhoto.Add(
            _eventQuestBanner.Fill(),
            _eventQuestDefaultBanner.Fill().Add(
                new Decoration("Glass") { Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(),
                Ui.Text(TextStyle.Heading, "EVENT", TextTone.Gold, TextAlign.Center).Place(0, 82, 424, 16),
                Ui.Text(TextStyle.Strong, "参加できるイベントはありません", TextTone.OnDark, TextAlign.Center).Place(0, 104, 424, 28),
                Ui.Text(TextStyle.Caption, "参加できるようになると、ここから入れます", TextTone.Mist, TextAlign.Center).Place(0, 136, 424, 20)));
        _eventQuestButton.Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(), eventPhoto,
            new Decoration("Edge") { Radius = Sizes.PanelRadius, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold }.Fill(), _eventLive.Place(16, 14, 150, 26));
        Add(_lastQuestButton, _eventQuestButton, _sheet);
    }

    /// <summary>True once <see cref="Show"/> has filled the view; the screen's back shows it again as it was.</summary>
    public bool Initialized { get; private set; }

    public QuestType CurrentListType => _currentListType;

    public IReadOnlyList<QuestListWindowItem> Items => _items;

    public string LastQuestTitle => _lastQuestTitle.Text;

    public string LastStageTitle => _lastStageTitle.Text;

    public Button LastQuestButton => _lastQuestButton;

    public Button EventQuestButton => _eventQuestButton;

    /// <summary>
    /// Read from the plate that stands in when there is no event, so it tells whether an event was
    /// given, not whether its picture has loaded.
    /// </summary>
    public bool EventBannerShown => !_eventQuestDefaultBanner.Active;

    public TabBar TabBar => _tabs;

    public void AttachTutorial(TutorialRoot tutorialRoot) => _tutorialRoot = tutorialRoot;

    /// <summary>
    /// Can be called again with new data: click handlers are cleared before being set, and both
    /// branches of each banner set the full state, so nothing of an earlier call shows through.
    /// </summary>
    public void Show(List<Quest> normalQuests, List<Quest> challengeQuests, Quest? eventQuest, Data.Records.Event? currentEvent, QuestStage? lastStage,
        Action<Quest, Action> onSelectQuest, Action<QuestStage, Action> onSelectStage, bool isStartChallengeList)
    {
        // Without normal quests only the quest title is emptied. Active, Initialized, the kept
        // lists and the handlers stay as they were, so a first call like this leaves the view
        // hidden, even if challenge quests or an event were passed.
        if (normalQuests.Count == 0)
        {
            _lastQuestTitle.Text = "";
            return;
        }
        _normalQuests = normalQuests;
        _challengeQuests = challengeQuests;
        // Serves only to find the name of the last stage's quest, which may be on either tab or
        // belong to the event. The event quest is added to this new list alone, so it gets no row.
        List<Quest> lookup = [.. normalQuests, .. challengeQuests];
        if (eventQuest != null) lookup.Add(eventQuest);

        // Without this, a second Show would leave the old handler in place and one tap would
        // select two stages.
        _lastQuestButton.OnClick.Clear();
        if (lastStage != null)
        {
            _lastStageDefaultBanner.Active = false;
            _lastStageBanner.Active = true;
            _lastStageStripe.Active = true;
            _lastStageTitle.Text = lastStage.Name ?? "";
            _lastStageBanner.Load(Quest.GetThumbnailImageAsset(lastStage.ImageAssetCode));
            // A quest that is in none of the lists gives an empty name here; the stage title and
            // the shortcut still work.
            _lastQuestTitle.Text = QuestTexts.ShortQuestName(lookup.FirstOrDefault(q => q.Id == lastStage.QuestId)?.MainName ?? "");
            _lastQuestButton.Interactable = true;
            _lastQuestButton.OnClick.Add(() =>
            {
                CommonAudioPlayer.PlaySE("tap");
                // Hide is passed, not called: the view stays up until the receiver invokes it.
                onSelectStage(lastStage, Hide);
            });
        }
        else
        {
            _lastStageDefaultBanner.Active = true;
            _lastStageBanner.Active = false;
            _lastStageStripe.Active = false;
            _lastQuestTitle.Text = "";
            _lastStageTitle.Text = "";
            _lastQuestButton.Interactable = false;
        }

        Active = true;
        Initialized = true;
        _onClickedQuestItem = quest =>
        {
            CommonAudioPlayer.PlaySE("tap");
            onSelectQuest(quest, Hide);
        };
        // Set ahead of UpdateButton on purpose. If the tab moved first, SwitchTab would see a
        // change, play the tap sound and build the rows a second time.
        _currentListType = isStartChallengeList ? QuestType.Challenge : QuestType.Normal;
        CreateList(isStartChallengeList ? challengeQuests : normalQuests, _onClickedQuestItem);
        UpdateButton(_currentListType);
        _scroll.VerticalNormalizedPosition = 1;

        // Cleared for both cases, so that without an event the button keeps no handler and a tap
        // opens nothing.
        _eventQuestButton.OnClick.Clear();
        if (currentEvent != null)
        {
            var ev = currentEvent;
            _eventQuestButton.OnClick.Add(() =>
            {
                CommonAudioPlayer.PlaySE("tap");
                OpenEvent(ev.TypeId, ev.Id);
            });
            _eventQuestDefaultBanner.Active = false;
            _eventQuestBanner.Active = true;
            _eventLive.Active = true;
            _eventQuestBanner.Load(ev.BannerImageAsset);
        }
        else
        {
            _eventQuestDefaultBanner.Active = true;
            _eventQuestBanner.Active = false;
            _eventLive.Active = false;
        }
        Tutorial();
    }

    /// <summary>An event's top screen by its kind (1 the event top, 2 a creation event); any other kind opens nothing.</summary>
    static void OpenEvent(int typeId, int eventId)
    {
        var name = typeId switch { 1 => ScreenName.EventTop, 2 => ScreenName.CreationEvent, _ => null };
        // A known kind whose screen is missing from the table also ends here, without switching.
        if (name == null || ScreenTable.SharedInstance.Find(name) is not { } entry) return;
        AppApplication.SwitchController(entry.Type, new Vantor.Controllers.ControllerParameter { ["event_id"] = eventId }, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// Only turns the view off; rows, tab and handlers are kept, which lets it be shown again
    /// without another Show.
    /// </summary>
    public void Hide() => Active = false;

    public void OnClickedNormalQuestTab() => SwitchTab(QuestType.Normal);

    public void OnClickedChallengeQuestTab() => SwitchTab(QuestType.Challenge);

    void SwitchTab(QuestType type)
    {
        // Ends the round trip between the tab bar and this method, and makes a repeated choice of
        // the current tab silent.
        if (_currentListType == type) return;
        _currentListType = type;
        CommonAudioPlayer.PlaySE("tap");
        UpdateButton(type);
        CreateList(type == QuestType.Normal ? _normalQuests : _challengeQuests, _onClickedQuestItem);
    }

    /// <summary>The rows by order number, highest first; equal numbers keep the server's order.</summary>
    public void CreateList(List<Quest> quests, Action<Quest>? onSubmittedCallback)
    {
        // The old rows are destroyed as nodes first; clearing the list alone would leave them in
        // the layout above the new ones.
        foreach (var item in _items) item.Destroy();
        _items.Clear();
        // Sorts a projection, so the caller's list keeps its order. Order numbers 5, 9, 5 at
        // indexes 0, 1, 2 come out as indexes 1, 0, 2.
        foreach (var quest in quests.Select((q, i) => (q, i)).OrderByDescending(p => p.q.OrderNum).ThenBy(p => p.i).Select(p => p.q))
        {
            var item = _rows.AddChild(new QuestListWindowItem());
            item.Show(quest, q => onSubmittedCallback?.Invoke(q));
            _items.Add(item);
        }
    }

    public void UpdateButton(QuestType type)
    {
        // The tab's own change comes back to SwitchTab, which finds the type already current.
        if (_tabs.Selected != (int)type) _tabs.Selected = (int)type;
    }

    void Tutorial()
    {
        // Needs the rows, hence its place at the end of Show; the first row, the one with the
        // highest order number on the starting tab, becomes the tutorial's button.
        if (_tutorialRoot == null || _items.Count == 0) return;
        _tutorialRoot.DisplayTutorialFinger(this, TutorialFingerType.DOWN, new System.Numerics.Vector3(191, 98, 0), 1);
        _tutorialRoot.CreateTutorialButton(_items[0].Button);
    }
}

/// <summary>One quest of the list: its picture, its name over two lines and its progress mark.</summary>
public sealed class QuestListWindowItem : Node
{
    readonly Button _button = new("QuestButton");
    readonly AsyncTextureLoader _picture = new(TextureFit.Cover, "QuestPicture");
    readonly Label _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Title").Wrapping();
    readonly Badge _new = Ui.Badge("NEW");
    readonly Badge _clear = Ui.Badge("CLEAR", BadgeKind.Quiet);
    readonly Badge _complete = Ui.Badge("COMPLETE", BadgeKind.Live);

    /// <summary>
    /// The three badges share one spot at x 500, just right of the title, which ends at 194 + 300 =
    /// 494. That works because Show leaves at most one of them active.
    /// </summary>
    public QuestListWindowItem() : base("QuestListWindowItem")
    {
        this.Sized(604, 112);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 10, 164, 92);
        photo.Add(new Decoration("Mist") { Color = Palette.Mist }.Fill(), _picture.Fill());
        _button.Fill().Add(Ui.ItemFrame().Fill(), photo, _title.Middle().Place(194, 14, 300, 84),
            _new.Place(500, 14, 90, 24), _clear.Place(500, 14, 90, 24), _complete.Place(500, 14, 90, 24),
            Ui.Icon("next", 22, Palette.Violet).Place(566, 56, 22, 22));
        Add(_button);
    }

    public Quest? Quest { get; private set; }

    public Button Button => _button;

    public string TitleText => _title.Text;

    /// <summary>
    /// Derived from the badges as displayed rather than from the quest, so it reports what the
    /// player sees; meaningful once Show has set them.
    /// </summary>
    public QuestStageClearedStatus Mark =>
        _complete.Active ? QuestStageClearedStatus.Complete : _clear.Active ? QuestStageClearedStatus.Clear : _new.Active ? QuestStageClearedStatus.New : QuestStageClearedStatus.None;

    public void Show(Quest quest, Action<Quest> onClickedCallback)
    {
        Quest = quest;
        _title.Text = quest.MultiLineName;
        _picture.Load(quest.ThumbnailImageAsset);
        // Keeps a single handler when the same row is given another quest, so a tap reports only
        // the latest one.
        _button.OnClick.Clear();
        _button.OnClick.Add(() => onClickedCallback(quest));
        // Each badge is compared on its own, so a status of None turns all three off.
        _new.Active = quest.ClearedStatus == QuestStageClearedStatus.New;
        _clear.Active = quest.ClearedStatus == QuestStageClearedStatus.Clear;
        _complete.Active = quest.ClearedStatus == QuestStageClearedStatus.Complete;
    }
}
