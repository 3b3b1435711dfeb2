/*
 * Drives quest selection from the index request to departure. Once the index answer has filled the
 * fields, Dispatch reads the incoming parameter and opens the level it names. From there a choice
 * runs through OnSelectedQuest, OnSelectedStage, ShowSelectDeckView and OnSelectedDeck, with a
 * server request before the stage and deck levels, and ends in QuestDeparture. The steps share the
 * cleared stages of the quest last asked for, the stage whose decks are shown, and the parameter,
 * whose "quest_id" tells the back path which stage list to return to. OnClickedBackButton decides
 * by which view is active.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Social;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;


namespace Sorvell.Screens.QuestIndex;

using Quest = Sorvell.Data.Records.Quest;

/// <summary>
/// Where the player picks what to play: a quest, one of its stages, then a deck, and departs into a session. The
/// screen keeps the index's answer, carries the choices from view to view (each view is hidden only once the next one's
/// answer is there, so a failed request leaves the player where they were), checks AP and a running extra mission
/// before departure, and walks back one level at a time, fetching the level above again when it was never shown.
/// </summary>
public sealed class QuestIndexController : AppSceneController
{
    /// <summary>
    /// The numbers travel in the controller parameter under "view_type_id", so they must stay in
    /// step with what callers store. Zero is also what a missing key reads as, which makes the
    /// quest list the default.
    /// </summary>
    public enum ViewType
    {
        QuestList = 0,
        StageList = 1,
        DeckList = 2,
    }

    /// <summary>
    /// Besides travelling in the parameter, these numbers are compared with the current event's
    /// TypeId by a plain cast in OnClickedBackButton, so renumbering them would send the player
    /// back to the wrong event screen.
    /// </summary>
    public enum EventQuestType
    {
        None = 0,
        Normal = 1,
        Creation = 2,
    }

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly SelectQuestView _selectQuestView = new();
    readonly SelectStageView _selectStageView = new();
    readonly SelectEventStageView _selectEventStageView = new();
    readonly SelectDeckView _selectDeckView = new();
    readonly TaskDetailsView _taskDetailsView = new();
    readonly StageDetailInfoView _stageDetailInfoView = new();
    readonly ChallengeStageDetailInfoView _challengeStageDetailInfoView = new();
    readonly TensionRewardsView _tensionRewardsView = new();
    /// <summary>
    /// One panel per popup, built in the constructor and looked up again whenever the popup opens.
    /// </summary>
    readonly Dictionary<QuestPopup, Panel> _popups = [];
    readonly TutorialRoot _tutorialRoot;
    IndexResponse? _response;
    /// <summary>
    /// Null means that no stage-list answer is held, and OnSelectedStage then fetches one before
    /// going on. Leaving the stage list sets it back to null, so that a stage picked next from the
    /// quest list is not matched against the previous quest's records.
    /// </summary>
    List<UserClearedQuestStage>? _userClearedQuestStages;
    /// <summary>
    /// Set when the deck answer arrives, not when the stage is tapped. Departure and the deck
    /// editor do nothing while it is null.
    /// </summary>
    QuestStage? _selectedQuestStage;
    /// <summary>
    /// Starts as the parameter the screen was opened with and is written to later: OnSelectedStage
    /// puts the chosen stage's quest under "quest_id" for BackFromDeckList to read.
    /// </summary>
    ControllerParameter _parameter = [];
    /// <summary>
    /// Taken from the latest deck answer; OnSelectedDeck relies on it without asking the server
    /// again.
    /// </summary>
    bool _eventActiveMissionExists;
    List<Quest> _mainQuest = [];
    List<Quest> _challengeQuest = [];
    Quest? _eventQuest;
    List<QuestStage> _questStages = [];
    /// <summary>
    /// The stage behind the quest list's shortcut; null when the id in the answer matches no stage
    /// of the index.
    /// </summary>
    QuestStage? _lastStage;
    int _nextUnpublishedStageId;

    public QuestIndexController() : base("QuestIndex")
    {
        var canvas = new Canvas("QuestIndex");
        var root = new Node("Root").Fill();
        root.Add(Ui.Night(), _background.Fill(),
            new Decoration("Dusk") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.15f), Palette.Night.WithAlpha(0.5f)) }.Fill(),
            _selectQuestView, _selectStageView, _selectEventStageView, _selectDeckView, _header,
            _taskDetailsView, _stageDetailInfoView, _challengeStageDetailInfoView, _tensionRewardsView);
        Add(canvas.Add(root));
        // The tutorial root is built on the canvas, so it comes after the canvas exists and before
        // the views that are handed it.
        Add(_tutorialRoot = new TutorialRoot(canvas));
        _selectQuestView.AttachTutorial(_tutorialRoot);
        _selectStageView.AttachTutorial(_tutorialRoot);
        _selectDeckView.AttachTutorial(_tutorialRoot);
        // The detail popups are single instances shared between the views, so a popup shows
        // whatever its last caller filled in.
        _selectStageView.StageDetail = _stageDetailInfoView;
        _selectStageView.ChallengeDetail = _challengeStageDetailInfoView;
        _selectEventStageView.StageDetail = _stageDetailInfoView;
        _selectDeckView.TensionRewardView = _tensionRewardsView;
        _selectDeckView.ChallengeStageDetailInfoView = _challengeStageDetailInfoView;
        foreach (var popup in new QuestPopup[] { _taskDetailsView, _stageDetailInfoView, _challengeStageDetailInfoView, _tensionRewardsView })
        {
            _popups[popup] = new Panel(popup, Covering.KeepsBelow) { CloseButton = popup.Close };
            // The lambda gets the popup as its argument and looks its panel up at opening time, so
            // the same handler serves all four popups.
            popup.Opening = p => Panels.Open(_popups[p]);
        }
        // A response without a group gives an empty text rather than an error, and OfType leaves
        // out members that are null.
        _selectStageView.GroupShown = response =>
            ModalDialog.ShowOK("関係する生徒", string.Join("\n", response.CharacterGroup?.Members.Values.OfType<Character>().Select(c => c.Name) ?? []), null, ModalDialog.SizeType.M);
    }

    public static new string SceneName => "QuestIndex";

    public override BgmType BGM => BgmType.MyPage1;

    public SelectQuestView QuestList => _selectQuestView;

    public SelectStageView StageList => _selectStageView;

    public SelectEventStageView EventStageList => _selectEventStageView;

    public SelectDeckView DeckList => _selectDeckView;

    public TaskDetailsView TaskDetails => _taskDetailsView;

    public StageDetailInfoView StageDetail => _stageDetailInfoView;

    public ChallengeStageDetailInfoView ChallengeDetail => _challengeStageDetailInfoView;

    public TensionRewardsView TensionRewards => _tensionRewardsView;

    public QuestStage? SelectedStage => _selectedQuestStage;

    public ControllerParameter Parameter => _parameter;

    /// <summary>
    /// The view type is stored as an int because Int accepts nothing else: a boxed enum does not
    /// match "is int" and would read as 0, the quest list.
    /// </summary>
    public static ControllerParameter GenerateParameter(ViewType viewType, int questId, int stageId, int deckId) => new()
    {
        ["view_type_id"] = (int)viewType,
        ["quest_id"] = questId,
        ["stage_id"] = stageId,
        ["deck_id"] = deckId,
    };

    /// <summary>The parameter given to the deck editor, with the deck it showed last.</summary>
    public static ControllerParameter GenerateParameterFromDeck(IDictionary<string, object?> originalParameter, int savedDeckId)
    {
        // Works on a copy, so the caller's dictionary keeps its entries unchanged. In Dispatch
        // "saved_deck_id" wins over "deck_id": with deck_id 3 and saved_deck_id 5, deck 5 is
        // shown.
        var parameter = new ControllerParameter();
        foreach (var (key, value) in originalParameter) parameter[key] = value;
        parameter["saved_deck_id"] = savedDeckId;
        return parameter;
    }

    /// <summary>The stage list of the running event's quest; back leads to the event's own screen.</summary>
    public static ControllerParameter GenerateParameter(EventQuestType eventQuestType, int eventId) => new()
    {
        ["event_quest_type"] = (int)eventQuestType,
        ["event_id"] = eventId,
        ["view_type_id"] = (int)ViewType.StageList,
    };

    /// <summary>
    /// A missing key and a value of another type both give the fallback, so a malformed parameter
    /// leads to a default view instead of a cast exception.
    /// </summary>
    static int Int(ControllerParameter parameter, string key, int fallback = 0) =>
        parameter.TryGetValue(key, out var value) && value is int i ? i : fallback;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Keeps the given dictionary itself, not a copy, so the "quest_id" written later also
        // appears in the caller's object. Null becomes an empty parameter, which opens the quest
        // list.
        _parameter = parameter ?? [];
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("quest_index"));
        // Asked for on the first visit after the games service was linked; the mark is cleared only once the answer
        // is here, so an index that did not come asks again next time.
        var wantAchievements = PrefUtil.GetBool(PrefUtil.PrefKey.AchievementCheckedKey, true);
        // All the lists are filled inside the answer before Dispatch runs, because Dispatch looks
        // quests and stages up in them. Lists missing from the answer become empty ones, which
        // lets the later lookups go without null checks.
        CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(wantAchievements), response =>
        {
            if (wantAchievements) PrefUtil.SetBool(PrefUtil.PrefKey.AchievementCheckedKey, false);
            _response = response;
            _mainQuest = response.MainQuests ?? [];
            _challengeQuest = response.ChallengeQuests ?? [];
            _eventQuest = response.EventQuest;
            _questStages = response.Stages ?? [];
            _lastStage = _questStages.FirstOrDefault(s => s.Id == response.LastStartedQuestStageId);
            _nextUnpublishedStageId = response.NextUnpublishedStageId;
            foreach (var achievement in response.ClearedSocialAchievements ?? [])
                if (!string.IsNullOrEmpty(achievement.AchievementId))
                    GameSocial.SharedInstance.ReportAchievement(achievement.AchievementId, achievement.Progress);
            // Has to come last: it opens the first view from the fields set above.
            Dispatch(completion);
        }, completion);
    }

    /// <summary>
    /// Chooses the first view and reports the transition as completed. The stage-list branch
    /// completes at once while its request is still running; the deck branch completes when the
    /// deck answer, or a failure, has arrived.
    /// </summary>
    void Dispatch(Action<IControllerTransitionStatus> completion)
    {
        void Complete() => completion(ControllerTransitionStatus.Completed);
        switch ((ViewType)Int(_parameter, "view_type_id"))
        {
            case ViewType.DeckList:
                var stageId = Int(_parameter, "stage_id");
                // A deck id that matches no deck, such as the 0 of a caller without a preference,
                // ends at the first deck in the picker. It does not bring back the remembered
                // place, which is used for a null id alone.
                var deckId = _parameter.ContainsKey("saved_deck_id") ? Int(_parameter, "saved_deck_id") : Int(_parameter, "deck_id");
                // A stage no longer in the index (an event that ended meanwhile) shows the quest list.
                if (_questStages.FirstOrDefault(s => s.Id == stageId) is not { } stage)
                {
                    ShowQuestList(false);
                    Complete();
                    return;
                }
                // Either request failing leaves the switch to the quest list rather than unfinished.
                OnSelectedStage(stage, Complete, deckId, () =>
                {
                    ShowQuestList(false);
                    Complete();
                });
                return;
            case ViewType.StageList:
                // The event form of the parameter carries no quest id, so the key's presence
                // selects this branch and the quest comes from the index. Without a running event
                // quest the player gets the quest list.
                if (_parameter.ContainsKey("event_quest_type"))
                {
                    if (_eventQuest != null) OnSelectedQuest(_eventQuest, null);
                    else ShowQuestList(false);
                }
                else if (_mainQuest.FirstOrDefault(q => q.Id == Int(_parameter, "quest_id")) is { } quest)
                    OnSelectedQuest(quest, null);
                else
                    ShowQuestList(false);
                Complete();
                return;
            default:
                // Also catches view numbers outside the enum. The challenge tab opens if the value
                // is a bool that is true; a number or a string does not count.
                ShowQuestList(_parameter.TryGetValue("start_challenge_list", out var challenge) && challenge is true);
                Complete();
                return;
        }
    }

    void ShowQuestList(bool challengeTab) =>
        _selectQuestView.Show(_mainQuest, _challengeQuest, _eventQuest, _response?.CurrentEvent, _lastStage, OnSelectedQuest, OnSelectedStage, challengeTab);

    /// <summary>
    /// Finds out which list the quest is in, asks for its stage data and opens the matching view.
    /// The callback hides the view the player came from and runs when the answer is in. A quest
    /// found in none of the lists sends no request and leaves the callback uncalled.
    /// </summary>
    public void OnSelectedQuest(Quest quest, Action? callback)
    {
        // Matched from the index's stages before the request is sent; the answer adds the player's
        // progress to them.
        var stages = _questStages.Where(s => s.QuestId == quest.Id).ToList();
        if (_mainQuest.Any(q => q.Id == quest.Id))
            CommunicateServer<GetSelectStageResponse>(new GetSelectStageRequest(quest.Id), answer =>
            {
                callback?.Invoke();
                _userClearedQuestStages = answer.UserClearedQuestStage;
                _selectStageView.ShowNormal(quest, stages, answer, OnSelectedStage);
            });
        else if (_challengeQuest.Any(q => q.Id == quest.Id))
            CommunicateServer<GetSelectStageResponse>(new GetSelectStageRequest(quest.Id), answer =>
            {
                callback?.Invoke();
                _userClearedQuestStages = answer.UserClearedQuestStage;
                _selectStageView.ShowChallenge(quest, stages, answer, OnSelectedStage);
            });
        else if (_eventQuest != null && _eventQuest.Id == quest.Id)
            CommunicateServer<GetSelectStageResponse>(new GetSelectStageRequest(quest.Id), answer =>
            {
                // Checked before the callback, so a refused player keeps the view they were on,
                // and the cleared stages held so far are left as they are.
                if (!answer.EventJoinable)
                {
                    ModalDialog.ShowOK("確認", "イベント参加にはチュートリアルと\nクエスト「学院案内」の\nクリアが必要です");
                    return;
                }
                callback?.Invoke();
                _userClearedQuestStages = answer.UserClearedQuestStage;
                _selectEventStageView.Show(quest, stages, answer, _nextUnpublishedStageId, OnSelectedStage);
            });
    }

    /// <summary>
    /// The entry for a player's tap: the null deck id makes the picker open at the deck place
    /// remembered from the last departure.
    /// </summary>
    public void OnSelectedStage(QuestStage stage, Action? callback) => OnSelectedStage(stage, callback, null, null);

    /// <summary>
    /// Finds the player's record for the stage and goes on to the deck request. Either of the two
    /// requests failing runs onFailure, which is null for a tap and therefore changes nothing on
    /// screen.
    /// </summary>
    void OnSelectedStage(QuestStage stage, Action? callback, int? selectedDeckId, Action? onFailure)
    {
        if (_userClearedQuestStages == null)
        {
            // Reached without its stage list (the last-stage shortcut, or back from the deck editor).
            CommunicateServer<GetSelectStageResponse>(new GetSelectStageRequest(stage.QuestId), answer =>
            {
                _userClearedQuestStages = answer.UserClearedQuestStage;
                // Calls itself again with the same arguments; the field is filled by now, so the
                // second pass goes beyond the null check.
                OnSelectedStage(stage, callback, selectedDeckId, onFailure);
            }, () => onFailure?.Invoke());
            return;
        }
        // Null for a stage without a record, which the deck view and the task popup treat as no
        // task done.
        var cleared = _userClearedQuestStages.FirstOrDefault(c => c.QuestStageId == stage.Id);
        // Records the quest for the way back. The last-stage shortcut arrives without it in the
        // parameter, and BackFromDeckList would otherwise look for quest 0.
        _parameter["quest_id"] = stage.QuestId;
        ShowSelectDeckView(stage, selectedDeckId, callback, cleared, onFailure);
    }

    void ShowSelectDeckView(QuestStage stage, int? selectedDeckId, Action? callback, UserClearedQuestStage? clearedStage, Action? onFailure) =>
        CommunicateServer<GetSelectDeckResponse>(new GetSelectDeckRequest(stage.Id), answer =>
        {
            // The previous view is hidden, or the transition completed, before the picker appears.
            // On a failed request none of this block runs, so the earlier selected stage stays in
            // place.
            callback?.Invoke();
            _selectedQuestStage = stage;
            void OpenTasks() => OnClickedTaskDetailsOpenButton(answer.Tasks, clearedStage);
            // Membership in the challenge list decides the form of the picker; the challenge form
            // adds the button for the stage's conditions.
            if (_challengeQuest.Any(q => q.Id == stage.QuestId))
                _selectDeckView.ShowChallengeQuest(answer.ViewDecks, selectedDeckId, answer.LastMission, answer.RandomMissions, clearedStage, answer.Tasks, stage,
                    OnSelectedDeck, OpenTasks, OnClickedOrganizeDeckButton);
            else
                _selectDeckView.Show(answer.ViewDecks, selectedDeckId, answer.LastMission, answer.RandomMissions, clearedStage, answer.Tasks, stage,
                    OnSelectedDeck, OpenTasks, OnClickedOrganizeDeckButton);
            // Without a deck editor screen there is nowhere for the button to lead, so it is put
            // away.
            _selectDeckView.DeckModificationButton.Active = DeckEditor != null;
            _eventActiveMissionExists = answer.EventActiveMissionExists;
        }, () => onFailure?.Invoke());

    /// <summary>The deck editor, when the game has one.</summary>
    static ScreenEntry? DeckEditor => ScreenTable.SharedInstance.Find(ScreenName.Deck);

    /// <summary>The departure checks: AP for the stage's cost (equal is enough), then a running extra mission.</summary>
    public void OnSelectedDeck(int deckId)
    {
        if (_selectedQuestStage is not { } stage) return;
        // A missing user counts as 0 AP. With a cost of 10, 9 AP opens the recovery question and
        // 10 AP goes on.
        if ((UserService.SharedInstance.User?.St ?? 0) < stage.Cost)
        {
            ModalDialog.ShowYesNo("確認", "APが不足しています\nアイテムを消費してAPを回復しますか？", yes =>
            {
                // Yes opens the item screen and ends there; the player has to press departure
                // again, which runs the checks anew with the AP they then have.
                if (yes) AppApplication.AddSubController<ItemUseController>(ItemUseController.GenerateParameter(ItemUseType.HealSt), null);
            });
            return;
        }
        // Reached with enough AP, so the player is not asked about the extra mission for a
        // departure they cannot pay for.
        if (_eventActiveMissionExists)
        {
            ModalDialog.ShowYesNo("確認", "現在発生中の追加依頼があります。\n追加依頼発生中は新しい追加依頼が\n発生しませんがよろしいですか？", yes =>
            {
                if (yes) SwitchQuestController(deckId);
            });
            return;
        }
        SwitchQuestController(deckId);
    }

    void SwitchQuestController(int deckId)
    {
        // Looked up again because a dialog's answer may run this well after the check in
        // OnSelectedDeck.
        if (_selectedQuestStage is not { } stage) return;
        CommonAudioPlayer.PlaySE("ok");
        QuestDeparture.Depart(stage.Id, deckId);
    }

    void OnClickedOrganizeDeckButton(int deckId)
    {
        if (_selectedQuestStage is not { } stage) return;
        // The editor comes back here with the deck it showed last ("saved_deck_id"), to this stage's picker.
        AppApplication.SwitchController<DeckController>(DeckController.GenerateParameter(deckId, typeof(QuestIndexController),
            GenerateParameter(ViewType.DeckList, stage.QuestId, stage.Id, deckId)));
    }

    void OnClickedTaskDetailsOpenButton(List<ViewQuestTask> tasks, UserClearedQuestStage? clearedStage) =>
        _taskDetailsView.Show(tasks, clearedStage?.CompletedTaskIds ?? []);

    /// <summary>
    /// Works on the view that is active at the moment of the press. The event stage list leaves for
    /// another screen, while the other two levels step back inside this one.
    /// </summary>
    public override void OnClickedBackButton()
    {
        if (_selectStageView.Active)
        {
            _selectStageView.Active = false;
            _userClearedQuestStages = null;
            // A quest list shown before is simply uncovered and keeps its state. Entered straight
            // at a deeper level there is none yet, so it is built now, on the challenge tab if the
            // last started stage belongs to a challenge quest.
            if (_selectQuestView.Initialized) _selectQuestView.Active = true;
            else ShowQuestList(_lastStage != null && _challengeQuest.Any(q => q.Id == _lastStage.QuestId));
            return;
        }
        if (_selectEventStageView.Active)
        {
            // A screen opened from the event carries its type in the parameter; one that reached
            // the stages through the quest list takes it from the current event, or 0 when there
            // is none.
            var type = _parameter.ContainsKey("event_quest_type") ? (EventQuestType)Int(_parameter, "event_quest_type") : (EventQuestType)(_response?.CurrentEvent?.TypeId ?? 0);
            var eventId = Int(_parameter, "event_id");
            // Creation has its own screen; the other types, None included, lead to the event top.
            var name = type == EventQuestType.Creation ? ScreenName.CreationEvent : ScreenName.EventTop;
            if (ScreenTable.SharedInstance.Find(name) is { } entry)
            {
                // The "or" belongs to the type pattern, so the id check applies to both types.
                // With type Normal and event_id 4 the event screen receives 4; reached without an
                // event id, which reads as 0, it receives no parameter.
                var parameter = type is EventQuestType.Normal or EventQuestType.Creation && eventId >= 1 ? new ControllerParameter { ["event_id"] = eventId } : null;
                AppApplication.SwitchController(entry.Type, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
            }
            else
                GoHome();
            return;
        }
        if (_selectDeckView.Active)
        {
            BackFromDeckList();
            return;
        }
        GoHome();
    }

    /// <summary>
    /// Returns to the stage list the picker belongs to, reusing a loaded list where possible and
    /// requesting it otherwise.
    /// </summary>
    void BackFromDeckList()
    {
        // Passed on as the callback when a request is needed, so the picker stays visible until
        // the stage list's answer is there, and stays for good if the event turns out not to be
        // joinable.
        void HidePicker() => _selectDeckView.Active = false;
        // The stage's own flag decides, since an event quest is in neither the main nor the
        // challenge list searched further down.
        if (_selectedQuestStage is { IsEventStage: true })
        {
            if (_eventQuest != null && _selectEventStageView.Loaded(_eventQuest.Id))
            {
                HidePicker();
                _selectEventStageView.Active = true;
            }
            else if (_eventQuest != null)
                OnSelectedQuest(_eventQuest, HidePicker);
            else
            {
                HidePicker();
                ShowQuestList(false);
            }
            return;
        }
        var questId = Int(_parameter, "quest_id");
        if (_selectStageView.Loaded(questId))
        {
            HidePicker();
            _selectStageView.Active = true;
            return;
        }
        // Both lists are searched because the picker can be reached from either kind;
        // OnSelectedQuest then sorts out which view to open.
        var quest = _mainQuest.FirstOrDefault(q => q.Id == questId) ?? _challengeQuest.FirstOrDefault(q => q.Id == questId);
        if (quest != null)
            OnSelectedQuest(quest, HidePicker);
        else
        {
            HidePicker();
            ShowQuestList(false);
        }
    }

    static void GoHome() =>
        AppApplication.SwitchController(ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.FullScreen);
}
