/*
 * Builds a quest's stage list from a server answer and keeps the chosen row and the detail panel
 * beside it in step. ShowNormal, ShowChallenge and the event view's Show unpack the answer for the
 * shared base Show, which rebuilds the rows and chooses the first. After that a change of stage
 * goes through SetCurrentStage, whether it comes from a row's tap or from code. Submitting hands
 * the caller the stage and a callback that hides the view, so the caller decides when it closes.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Utilities;


namespace Sorvell.Screens.QuestIndex;

using Quest = Sorvell.Data.Records.Quest;

/// <summary>
/// The second level of the quest index: a quest's stages, newest first, with their marks and task stars, and beside
/// them the chosen stage's picture, description and students. A tap on a row only chooses it; the decision button
/// asks the screen for the deck picker. The view stays filled while hidden, so back can show it again for its quest.
/// </summary>
public abstract class AbstractSelectStageView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(540, 552),
        BandHeight = 56,
        Icon = "quest",
        TitleStyle = TextStyle.Row,
        TitleWidth = 300,
        BodyInset = new Padding(16, 10, 16, 16),
    };

    protected readonly SheetPanel _sheet = new("StageSheet", s_look);
    protected readonly Node _detail = new("StageDetail");
    readonly ColumnLayout _rows;
    readonly ScrollView _scroll;
    readonly AsyncTextureLoader _banner = new(TextureFit.Cover, "StageBanner");
    readonly Label _info = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "StageInfo").Wrapping();
    readonly Label _questProgress = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "QuestProgress").OneLine();
    readonly Label _taskProgress = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "TaskProgress").OneLine();
    readonly RowLayout _charactersRoot = new(Space.S) { Name = "Characters", CrossAlign = Align.Start };
    /// <summary>
    /// A pool that grows to the largest cast shown so far; chips past the current stage's cast are
    /// hidden, not destroyed.
    /// </summary>
    readonly List<StageCharacterItem> _characterChips = [];
    readonly KitButton _detailButton = Ui.SecondaryButton("ステージ詳細", Sizes.ButtonSmall);
    readonly KitButton _groupButton = Ui.SecondaryButton("関係する生徒", Sizes.ButtonSmall);
    readonly KitButton _submitButton = Ui.PrimaryButton("このステージへ");
    /// <summary>
    /// Rows by stage id, so that SetCurrentStage can match them; _items holds the same rows in
    /// display order and is what a refill destroys.
    /// </summary>
    readonly Dictionary<int, SelectStageViewItem> _stageItemMap = [];
    readonly List<SelectStageViewItem> _items = [];
    /// <summary>
    /// The candidates for the whole quest; the chosen stage's CharacterIds pick from them.
    /// </summary>
    List<Character> _characters = [];
    /// <summary>
    /// Takes the chosen stage and an action that hides this view when the receiver calls it.
    /// </summary>
    Action<QuestStage, Action>? _onSubmit;
    protected TutorialRoot? _tutorialRoot;
    /// <summary>
    /// Keeps Loaded(0) false before the first fill, when _questId is still 0.
    /// </summary>
    bool _initialized;
    int _questId;

    /// <summary>
    /// Starts hidden, since there is nothing to show until a Show call fills the view and sets it
    /// active.
    /// </summary>
    protected AbstractSelectStageView(string name) : base(name)
    {
        Fill();
        Active = false;
        _sheet.Place(Space.XL, 76, s_look.Size.X, s_look.Size.Y);
        _scroll = _sheet.BodyList(out _rows, Space.S);
        _detail.Place(584, 76, 528, 552);
        // 496 by 279 is a 16:9 frame, and its rounded clip also cuts the corners of the banner
        // placed in it.
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius }.Place(16, 16, 496, 279);
        photo.Add(new Decoration("Mist") { Color = Palette.Mist }.Fill(), _banner.Fill());
        _detail.Add(
            Ui.Panel().Fill(),
            photo,
            _info.Place(20, 304, 488, 56),
            Ui.Text(TextStyle.Heading, "登場する生徒", TextTone.Accent).Place(20, 364, 200, 16),
            _charactersRoot.Place(20, 384, 488, 84),
            _questProgress.Place(20, 474, 230, 18),
            _taskProgress.Place(260, 474, 230, 18),
            _detailButton.Place(16, 500, 136, 40),
            _groupButton.Place(160, 500, 140, 40),
            _submitButton.Place(316, 496, 196, 48));
        // Hooked up once here because the handler reads _onSubmit and CurrentStage at the click; a
        // refill just replaces those values.
        _submitButton.OnClick.Add(OnClickedSubmitButton);
        Add(_sheet, _detail);
    }

    public QuestStage? CurrentStage { get; private set; }

    /// <summary>
    /// The live list, not a copy: the next Show empties it and destroys the rows it held.
    /// </summary>
    public IReadOnlyList<SelectStageViewItem> Items => _items;

    public IReadOnlyList<StageCharacterItem> CharacterChips => _characterChips;

    public string InfoText => _info.Text;

    public string QuestProgressText => _questProgress.Text;

    public string TaskProgressText => _taskProgress.Text;

    public string Title { get; private set; } = "";

    public KitButton SubmitButton => _submitButton;

    public KitButton DetailButton => _detailButton;

    public KitButton GroupButton => _groupButton;

    /// <summary>
    /// Has to run before ShowNormal for the hints to appear in that fill, as they are placed at its
    /// end.
    /// </summary>
    public void AttachTutorial(TutorialRoot tutorialRoot) => _tutorialRoot = tutorialRoot;

    /// <summary>Whether the view holds the stages of <paramref name="questId"/>.</summary>
    public bool Loaded(int questId) => _initialized && _questId == questId;

    /// <summary>
    /// The sheet gets the two texts in separate slots, the subtitle in the one for a count, while
    /// Title joins them with a line break. Without a subtitle Title is the bare title, with no
    /// trailing break.
    /// </summary>
    protected void SetTitle(string title, string subtitle)
    {
        Title = string.IsNullOrEmpty(subtitle) ? title : title + "\n" + subtitle;
        _sheet.Title = title;
        _sheet.Count = subtitle;
    }

    /// <summary>
    /// Decides both the row order and the stage chosen after a fill, since Show starts on the first
    /// entry of the result.
    /// </summary>
    protected virtual List<QuestStage> SortStages(List<QuestStage> stages) => QuestStage.GenerateSortedList(stages);

    /// <summary>
    /// Refills the view from scratch: old rows go, new ones are built in sorted order, then the
    /// first is chosen and the buttons are bound to this quest. Passing 0 as nextUnpublishedStageId
    /// marks no stage as unopened, as long as no stage has the id 0.
    /// </summary>
    protected void Show(Quest quest, List<QuestStage> stages, List<Character> characters, List<UserClearedQuestStage> clearedStages,
        IReadOnlyDictionary<int, QuestStageClearedStatus> statuses, List<QuestTask> tasks, float stagesProgress, float tasksProgress,
        Action<QuestStage> detailAction, int nextUnpublishedStageId, Action<QuestStage, Action> onSubmit)
    {
        // Must be set before SetCurrentStage runs below, which filters this list for the student
        // chips.
        _characters = characters;
        _initialized = true;
        _questId = quest.Id;
        Active = true;
        // Both collections are emptied along with the rows; a leftover map entry would make
        // SetCurrentStage restyle a destroyed row.
        foreach (var item in _items) item.Destroy();
        _items.Clear();
        _stageItemMap.Clear();
        var ordered = SortStages(stages);
        foreach (var stage in ordered)
        {
            var item = _rows.AddChild(new SelectStageViewItem());
            // Null for a stage without a clear record, which leaves its stars unlit.
            var cleared = clearedStages.FirstOrDefault(c => c.QuestStageId == stage.Id);
            var stageTasks = tasks.Where(t => t.StageId == stage.Id).ToList();
            // A stage missing from the status map counts as None and carries no badge.
            // SetCurrentStage goes in as the tap handler, so a tap takes the same path as the
            // initial choice.
            item.Show(stage, cleared, statuses.TryGetValue(stage.Id, out var status) ? status : QuestStageClearedStatus.None, stageTasks, nextUnpublishedStageId, SetCurrentStage);
            _items.Add(item);
            _stageItemMap[stage.Id] = item;
        }
        _taskProgress.Text = "課題達成率 " + QuestTexts.Percent(tasksProgress);
        _questProgress.Text = "ステージ達成率 " + QuestTexts.Percent(stagesProgress);
        _banner.Load(null);
        if (ordered.Count > 0) SetCurrentStage(ordered[0]);
        _scroll.VerticalNormalizedPosition = 1;
        _onSubmit = onSubmit;
        // A group id of 0 or less means the quest has no group to ask the server for, so the
        // button is hidden.
        _groupButton.Active = quest.RelatedCharacterGroupId > 0;
        // The lambda captures this quest's group id, so it has to be bound again on each fill.
        _groupButton.OnClick.Set(() => OnClickedConfigurationButton(quest.RelatedCharacterGroupId));
        // CurrentStage is read at the click, not captured here, so the button follows later row
        // choices.
        _detailButton.OnClick.Set(() =>
        {
            if (CurrentStage != null) detailAction(CurrentStage);
        });
    }

    /// <summary>
    /// Updates the highlight, picture, description and chips together; setting CurrentStage alone
    /// would leave them on the previous stage. It does not report the choice to the screen.
    /// </summary>
    public void SetCurrentStage(QuestStage stage)
    {
        CurrentStage = stage;
        // Walks the whole map so that the previously chosen row loses its highlight in the same
        // pass.
        foreach (var (id, item) in _stageItemMap) item.SetCurrent(id == stage.Id);
        _banner.Load(Quest.GetThumbnailImageAsset(stage.ImageAssetCode));
        _info.Text = stage.ShortDescription ?? "";
        InitializeStageAppearCharacters(stage);
    }

    /// <summary>
    /// Chips follow the order of _characters, not of the stage's CharacterIds, and an id with no
    /// matching character gets no chip.
    /// </summary>
    void InitializeStageAppearCharacters(QuestStage stage)
    {
        var appearing = _characters.Where(c => stage.CharacterIds.Contains(c.Id)).ToList();
        while (_characterChips.Count < appearing.Count)
            _characterChips.Add(_charactersRoot.AddChild(new StageCharacterItem()));
        // Runs over the pool rather than the cast so that leftovers are hidden: with three chips
        // and a cast of two, chips 0 and 1 are refilled and chip 2 goes inactive.
        for (var i = 0; i < _characterChips.Count; i++)
        {
            if (i < appearing.Count) _characterChips[i].Show(appearing[i].Id, appearing[i].Name ?? "");
            else _characterChips[i].Active = false;
        }
    }

    /// <summary>
    /// Does not hide the view itself: it stays active until the receiver runs the callback, so the
    /// list remains in place if the next step never comes.
    /// </summary>
    public void OnClickedSubmitButton()
    {
        if (_onSubmit == null || CurrentStage == null) return;
        _onSubmit(CurrentStage, () => Active = false);
    }

    /// <summary>The students of the quest's group in the room's detail panel.</summary>
    void OnClickedConfigurationButton(int id)
    {
        // The request goes through the scene controller above this node; outside such a scene
        // nothing is sent.
        if (ModalDialogHost() is not { } screen) return;
        // GroupShown is read when the answer arrives, so the handler may be set after the click;
        // with none set the answer is dropped.
        screen.CommunicateServer<GetCharacterGroupResponse>(new GetCharacterGroupRequest(id), response => GroupShown?.Invoke(response));
    }

    /// <summary>Where a fetched character group is shown; the screen sets it.</summary>
    public Action<GetCharacterGroupResponse>? GroupShown { get; set; }

    AppSceneController? ModalDialogHost() => FindAncestor<AppSceneController>();
}

/// <summary>The stages of a normal or a challenge quest.</summary>
public sealed class SelectStageView : AbstractSelectStageView
{
    readonly IconView _questTypeIcon = Ui.Icon("quest", 26, Palette.Gold);
    /// <summary>
    /// Chapter texts by stage id, filled by ShowNormal and read when the detail button is clicked.
    /// </summary>
    IReadOnlyDictionary<int, string> _chapterTexts = new Dictionary<int, string>();

    public SelectStageView() : base("SelectStageView") => _detail.AddChild(_questTypeIcon).Place(476, 24, 26, 26);

    public StageDetailInfoView? StageDetail { get; set; }

    public ChallengeStageDetailInfoView? ChallengeDetail { get; set; }

    /// <summary>
    /// Tells which kind of quest the last fill was for.
    /// </summary>
    public bool IsChallenge { get; private set; }

    /// <summary>
    /// Binds the detail button to the chapter-text popup and ends with the tutorial hints, which a
    /// challenge quest does not get.
    /// </summary>
    public void ShowNormal(Quest quest, List<QuestStage> stages, GetSelectStageResponse answer, Action<QuestStage, Action> onSubmit)
    {
        IsChallenge = false;
        Show(quest, stages, answer.Characters, answer.UserClearedQuestStage, answer.StageIdClearedStatusMap, answer.Tasks,
            answer.StagesProgress, answer.TasksProgress, OnClickedNormalStageDetailInfoButton, 0, onSubmit);
        SetTitle(quest.MainName, quest.SubName);
        _chapterTexts = answer.StageIdRelatedChapterTextMap;
        _questTypeIcon.Icon = "quest";
        Tutorial();
    }

    public void ShowChallenge(Quest quest, List<QuestStage> stages, GetSelectStageResponse answer, Action<QuestStage, Action> onSubmit)
    {
        IsChallenge = true;
        Show(quest, stages, answer.Characters, answer.UserClearedQuestStage, answer.StageIdClearedStatusMap, answer.Tasks,
            answer.StagesProgress, answer.TasksProgress, OnClickedChallengeStageDetailInfoButton, 0, onSubmit);
        SetTitle(quest.MainName, quest.SubName);
        _questTypeIcon.Icon = "crest";
    }

    /// <summary>
    /// Earlier hints are destroyed first, so filling the view again does not pile up a second
    /// finger and button.
    /// </summary>
    void Tutorial()
    {
        if (_tutorialRoot == null) return;
        _tutorialRoot.DestroyAll();
        _tutorialRoot.DisplayTutorialFinger(SubmitButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
        _tutorialRoot.CreateTutorialButton(SubmitButton);
    }

    /// <summary>
    /// A stage without a chapter text opens the popup with an empty one; without a popup set, the
    /// click does nothing.
    /// </summary>
    void OnClickedNormalStageDetailInfoButton(QuestStage stage) =>
        StageDetail?.Show(stage.Description, _chapterTexts.TryGetValue(stage.Id, out var text) ? text : "");

    /// <summary>
    /// A challenge stage's popup takes its rates and turn count in place of a chapter text.
    /// </summary>
    void OnClickedChallengeStageDetailInfoButton(QuestStage stage) =>
        ChallengeDetail?.Show(stage.Description, stage.TensionUpRate, stage.GutsUpRate, stage.TurnCount, stage.MissionEncounterRate);
}

/// <summary>The stages of the running event's quest, with the player's rank and points; a stage announced but not yet open shows its opening time.</summary>
public sealed class SelectEventStageView : AbstractSelectStageView
{
    readonly Label _rank = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Right, "Rank").OneLine();
    readonly Label _point = Ui.Text(TextStyle.Strong, "", TextTone.Gold, TextAlign.Right, "Point").OneLine();
    /// <summary>
    /// Entry i is the crest of phase i + 1; Show and ShownPhase both rely on that offset.
    /// </summary>
    readonly List<DecorationPicture> _rankingPhases = [];
    IReadOnlyDictionary<int, string> _chapterTexts = new Dictionary<int, string>();

    public SelectEventStageView() : base("SelectEventStageView")
    {
        // The player's standing in the event over the stage's picture: the phase's crest, the rank and the points.
        var standing = new Node("Standing").Place(320, 24, 184, 64).Add(
            new Decoration("Glass") { Radius = Sizes.PanelRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(),
            _rank.Place(60, 6, 112, 26), _point.Place(60, 32, 112, 26));
        // The crests are built once, hidden, and later fills just switch which one is active.
        for (var phase = 1; phase <= Events.EventMarks.PhaseCount; phase++)
        {
            var crest = standing.AddChild(new DecorationPicture(Events.EventMarks.CrestSprite(phase, 48), "Phase" + phase.ToString(CultureInfo.InvariantCulture)) { Active = false });
            crest.Place(8, 8, 48, 48);
            _rankingPhases.Add(crest);
        }
        _detail.Add(standing);
    }

    /// <summary>The phase whose crest shows; 0 for none.</summary>
    public int ShownPhase => _rankingPhases.FindIndex(m => m.Active) + 1;

    public StageDetailInfoView? StageDetail { get; set; }

    public string RankLabel => _rank.Text;

    public string PointText => _point.Text;

    /// <summary>
    /// Highest id first, which puts a newly announced stage at the top of the list.
    /// </summary>
    protected override List<QuestStage> SortStages(List<QuestStage> stages) => stages.StableSorted(s => s.Id, descending: true);

    /// <summary>
    /// The base Show may choose the unopened stage because it sorts first, so the choice is
    /// corrected as the last step.
    /// </summary>
    public void Show(Quest quest, List<QuestStage> stages, GetSelectStageResponse answer, int nextUnpublishedStageId, Action<QuestStage, Action> onSubmit)
    {
        Show(quest, stages, answer.Characters, answer.UserClearedQuestStage, answer.StageIdClearedStatusMap, answer.Tasks,
            answer.StagesProgress, answer.TasksProgress, OnClickedStageDetailInfoButton, nextUnpublishedStageId, onSubmit);
        _rank.Text = RankTextOf(answer.EventRanking, answer.EventPt);
        // Groups thousands with commas whatever the device's culture: 12345 becomes "12,345pt" and
        // 0 becomes "0pt".
        _point.Text = answer.EventPt.ToString("#,0", CultureInfo.InvariantCulture) + "pt";
        SetTitle(quest.MainName, quest.SubName);
        _chapterTexts = answer.StageIdRelatedChapterTextMap;
        // At most one crest matches; a phase id outside the range, such as 0, hides them all and
        // makes ShownPhase 0.
        for (var i = 0; i < _rankingPhases.Count; i++) _rankingPhases[i].Active = answer.EventRankingPhaseId == i + 1;
        // With stages 101, 102 and 103, of which 103 is unopened, the base Show has chosen 103 and
        // this moves the choice to 102.
        if (stages.Where(s => s.Id != nextUnpublishedStageId).MaxBy(s => s.Id) is { } open) SetCurrentStage(open);
    }

    /// <summary>No points yet: "ーーー位"; a rank below 1: "順位なし"; else the rank and "位".</summary>
    public static string RankTextOf(int ranking, int point) =>
        point == 0 ? "ーーー位" : ranking < 1 ? "順位なし" : ranking.ToString(CultureInfo.InvariantCulture) + "位";

    void OnClickedStageDetailInfoButton(QuestStage stage) =>
        StageDetail?.Show(stage.Description, _chapterTexts.TryGetValue(stage.Id, out var text) ? text : "");
}

/// <summary>One stage of a stage list: its name, AP cost, mark and task stars; an unopened stage shows when it opens.</summary>
public sealed class SelectStageViewItem : Node
{
    readonly Button _button = new("StageButton");
    readonly Decoration _plain = Ui.ItemFrame("Plain");
    readonly Decoration _selected = new("Selected") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, Shadows = Shadows.Cell };
    readonly Label _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Title").OneLine(ellipsis: true);
    readonly Label _cost = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Cost").OneLine();
    readonly Node _costFrame = new("CostFrame");
    readonly Badge _new = Ui.Badge("NEW");
    readonly Badge _clear = Ui.Badge("CLEAR", BadgeKind.Quiet);
    readonly Badge _complete = Ui.Badge("COMPLETE", BadgeKind.Live);
    /// <summary>
    /// Three stars fix how many tasks a row can display; a fourth task would have no star.
    /// </summary>
    readonly TaskStars _stars = new(3, 18);
    readonly Label _published = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Center, "Published").Middle();
    readonly Decoration _unpublishedMask = new("UnpublishedMask") { Radius = Sizes.CellRadius, Color = Palette.Night.WithAlpha(128 / 255f) };

    public SelectStageViewItem() : base("SelectStageViewItem")
    {
        this.Sized(496, 80);
        _costFrame.Place(20, 46, 160, 22).Add(Ui.Icon("ap", 18).Place(0, 2, 18, 18), _cost.Place(24, 0, 136, 22));
        // The three badges share one spot, which works because Show activates no more than one of
        // them.
        _button.Fill().Add(_plain.Fill(), _selected.Fill(), _title.Place(20, 12, 330, 30), _costFrame,
            _new.Place(380, 12, 100, 24), _clear.Place(380, 12, 100, 24), _complete.Place(380, 12, 100, 24),
            _stars.Place(396, 46, 80, 20), _unpublishedMask.Fill(), _published.Fill());
        Add(_button);
    }

    public QuestStage? Stage { get; private set; }

    public bool IsCurrent => _selected.Active;

    public bool IsUnpublished => _unpublishedMask.Active;

    public string TitleText => _title.Text;

    public string CostText => _cost.Text;

    public string PublishedText => _published.Text;

    /// <summary>
    /// Reads through to the stars' live list, so it changes with the next Show.
    /// </summary>
    public IReadOnlyList<bool> StarsOn => _stars.On;

    public Button Button => _button;

    /// <summary>
    /// Fills the row in one of two forms. An unopened stage swaps its name, cost and stars for the
    /// mask and opening time and takes no taps; any other stage gets its texts, badge, stars and
    /// tap handler.
    /// </summary>
    public void Show(QuestStage stage, UserClearedQuestStage? cleared, QuestStageClearedStatus status, List<QuestTask> tasks, int nextUnpublishedStageId, Action<QuestStage> onClicked)
    {
        Stage = stage;
        // Cleared before the branch, so an unopened row keeps no handler and a repeated Show does
        // not make one tap fire twice.
        _button.OnClick.Clear();
        var unpublished = nextUnpublishedStageId == stage.Id;
        _title.Active = !unpublished;
        _costFrame.Active = !unpublished;
        _stars.Active = !unpublished;
        _published.Active = unpublished;
        _unpublishedMask.Active = unpublished;
        if (unpublished)
        {
            _new.Active = _clear.Active = _complete.Active = false;
            _button.Interactable = false;
            // The opening time is converted to the device's local time, then written with unpadded
            // month and day and a 24-hour clock.
            _published.Text = stage.PublishedAt.ToLocalTime().ToString("M月d日 HH:mm", CultureInfo.InvariantCulture) + "公開";
            return;
        }
        _button.Interactable = true;
        _title.Text = stage.Name ?? "";
        _cost.Text = "消費AP " + stage.Cost.ToString(CultureInfo.InvariantCulture);
        _button.OnClick.Add(() =>
        {
            CommonAudioPlayer.PlaySE("tap");
            onClicked(stage);
        });
        // Each badge tests for one status value, so None leaves all three hidden.
        _new.Active = status == QuestStageClearedStatus.New;
        _clear.Active = status == QuestStageClearedStatus.Clear;
        _complete.Active = status == QuestStageClearedStatus.Complete;
        // A missing clear record or a missing id list both become an empty list, so the loop below
        // needs no null case for it.
        var done = cleared?.CompletedTaskIds ?? [];
        // Star i stands for task i in list order, not for a count of done tasks: if just the
        // second of three tasks is done, the middle star lights. Stars beyond the task list are
        // switched off.
        for (var i = 0; i < _stars.Count; i++)
            _stars.Set(i, i < tasks.Count && cleared != null && done.Contains(tasks[i].Id));
    }

    /// <summary>
    /// Swaps the two frames so that one of them is active, and lightens the texts to stay readable
    /// on the selected gradient. IsCurrent reads the frame's state, so there is no separate flag to
    /// keep in step.
    /// </summary>
    public void SetCurrent(bool current)
    {
        _selected.Active = current;
        _plain.Active = !current;
        _title.Toned(current ? TextTone.OnDark : TextTone.Ink);
        _cost.Toned(current ? TextTone.Mist : TextTone.Secondary);
    }
}

/// <summary>A student appearing in the chosen stage: her small picture (shown once loaded) and her name.</summary>
public sealed class StageCharacterItem : Node
{
    readonly AsyncTextureLoader _picture = new(TextureFit.Contain, "CharacterPicture");
    readonly Label _name = Ui.Text(TextStyle.Caption, "", TextTone.Ink, TextAlign.Center, "Name").OneLine(ellipsis: true);

    public StageCharacterItem() : base("StageCharacterItem")
    {
        this.Sized(88, 84);
        // A clip radius of 30 on a 60 by 60 node makes the picture round.
        var face = new Node("Face") { Clip = ClipMode.Rounded, ClipRadius = 30 }.Place(14, 0, 60, 60);
        face.Add(new Decoration("Mist") { Radius = 30, Color = Palette.Mist }.Fill(), _picture.Fill());
        Add(face, _name.Place(0, 64, 88, 20));
    }

    public int CharacterId { get; private set; }

    public string NameText => _name.Text;

    /// <summary>
    /// Chips are reused for other students, so this has to undo the hiding done when an earlier
    /// stage had a smaller cast.
    /// </summary>
    public void Show(int id, string name)
    {
        CharacterId = id;
        Active = true;
        _picture.Load(Character.GetSmallImageAsset(id));
        _picture.SetActiveWaitLoading();
        _name.Text = name;
    }
}

/// <summary>A row of task stars: gold for a done task, mist for an open one.</summary>
public sealed class TaskStars : Node
{
    readonly List<Sparkle> _stars = [];
    /// <summary>
    /// Runs parallel to _stars: the constructor grows both together, and Set is where an entry
    /// changes along with its star's look.
    /// </summary>
    readonly List<bool> _on = [];

    /// <summary>
    /// The count is fixed from here on, and each star starts unlit in mist, matching its false
    /// entry in _on.
    /// </summary>
    public TaskStars(int count, float size) : base("TaskStars")
    {
        var row = AddChild(new RowLayout(Space.XS) { CrossAlign = Align.Center, Justify = Align.End });
        row.Fill();
        for (var i = 0; i < count; i++)
        {
            // Node names count from one, so index 0 is "Star1".
            _stars.Add(row.AddChild(new Sparkle(Palette.MistDeep, size, "Star" + QuestTexts.Number(i + 1))));
            _on.Add(false);
        }
    }

    public int Count => _stars.Count;

    public IReadOnlyList<bool> On => _on;

    /// <summary>
    /// An index outside the row is ignored rather than thrown on. The flag, colour and glow change
    /// together so that On matches what is drawn.
    /// </summary>
    public void Set(int index, bool on)
    {
        if (index < 0 || index >= _stars.Count) return;
        _on[index] = on;
        _stars[index].Color = on ? Palette.Gold : Palette.MistDeep;
        _stars[index].Glow = on ? 1.2f : 0;
    }
}
