/*
 * Shows a stage with its missions beside the player's decks, one deck at a time, and hands the
 * chosen deck's id to the caller. Show, or ShowChallengeQuest which builds on it, binds the
 * buttons, fills the stage half and picks the first deck; ShowDeck then redraws the deck half at
 * each turn. The list of decks and the current index are the shared state: the arrows move the
 * index before drawing, and the buttons read the deck through CurrentDeck when pressed.
 * MissionFace and DeckCardItem are the reusable pieces, refilled rather than rebuilt.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;


namespace Sorvell.Screens.QuestIndex;

/// <summary>
/// The third level of the quest index: the chosen stage with its task stars and the missions it can bring (the last
/// one and the random ones, each with its student and the deck power it tests), and one of the player's decks at a
/// time with its cards and summed powers. The arrows and a swipe turn the decks round in both directions; departure
/// remembers the deck shown.
/// </summary>
public sealed class SelectDeckView : Node
{
    /// <summary>
    /// Cards past the fifth get no slot, yet ShowDeck still counts their powers in the sums.
    /// </summary>
    public const int CardSlots = 5;
    public const int RandomMissionSlots = 3;
    /// <summary>
    /// Indexed by the random mission's slot, so it needs at least RandomMissionSlots entries. The
    /// difficulty therefore follows from a mission's place in the list, not from the mission
    /// itself.
    /// </summary>
    static readonly string[] s_difficulties = ["やさしい", "ふつう", "むずかしい"];

    readonly Label _stageName = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "StageName").OneLine(ellipsis: true);
    readonly TaskStars _stars = new(3, 22);
    readonly KitButton _showTaskDetailButton = Ui.SecondaryButton("課題", Sizes.ButtonSmall);
    readonly KitButton _questRewardButton = Ui.SecondaryButton("報酬", Sizes.ButtonSmall);
    readonly KitButton _challengeStageDetailInfoButton = Ui.SecondaryButton("条件", Sizes.ButtonSmall);
    readonly MissionFace _lastMission = new("LastMission", 84);
    readonly Label _lastMissionCharacterMessage = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "LastMissionMessage").Wrapping();
    readonly List<MissionFace> _randomMissions = [];
    readonly Label _deckNameLabel = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Center, "DeckName").OneLine(ellipsis: true);
    readonly Label _offensePowerLabel = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "OffensePower").OneLine();
    readonly Label _defensePowerLabel = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "DefensePower").OneLine();
    readonly Label _totalPowerLabel = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "TotalPower").OneLine();
    readonly RoundIconButton _deckBackButton = new("back", 44) { Name = "DeckBack" };
    readonly RoundIconButton _deckForwardButton = new("next", 44) { Name = "DeckForward" };
    readonly RowLayout _deckPositionParent = new(Space.S) { Name = "DeckPositions", CrossAlign = Align.Center, Justify = Align.Center };
    /// <summary>
    /// Grows to the longest deck list seen and does not shrink; dots beyond the present list are
    /// made inactive.
    /// </summary>
    readonly List<Decoration> _deckPositions = [];
    readonly List<DeckCardItem> _deckCardItems = [];
    readonly Node _cardRow = new("Cards");
    readonly KitButton _deckModificationButton = Ui.SecondaryButton("編成する");
    // The departure sounds "ok" as it goes ahead; short of AP, or over a running mission, a dialog asks first.
    readonly KitButton _submitButton = Ui.PrimaryButton("出発する").Silent();
    readonly Label _cost = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Center, "Cost").OneLine();
    readonly Swipe _swipeDeck;
    TutorialRoot? _tutorialRoot;
    /// <summary>
    /// The list from the latest Show. CurrentDeck reads it, while the arrow handlers hold the same
    /// list through their closures, so the two agree until the next Show binds both anew.
    /// </summary>
    List<ViewDeck> _decks = [];
    /// <summary>
    /// A place in the deck list, not a deck id. It is also what gets remembered at departure, so it
    /// can point at another deck if the list changes.
    /// </summary>
    int _currentDeckIndex;

    public SelectDeckView() : base("SelectDeckView")
    {
        Fill();
        // Stays hidden until Show has a stage and decks to fill it with.
        Active = false;
        // The stage and its missions, on the left.
        var stage = new Node("StagePanel").Place(Space.XL, 76, 420, 552);
        var missions = new Node("Missions").Place(16, 132, 388, 404);
        missions.Add(
            new Decoration("Band") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(),
            Ui.Text(TextStyle.Heading, "最後の依頼", TextTone.Accent).Place(16, 12, 160, 16),
            _lastMission.Place(16, 36, 84, 110),
            _lastMissionCharacterMessage.Place(112, 40, 260, 96),
            Ui.Text(TextStyle.Heading, "ランダム依頼", TextTone.Accent).Place(16, 172, 160, 16));
        for (var i = 0; i < RandomMissionSlots; i++)
        {
            var face = new MissionFace("RandomMission" + QuestTexts.Number(i + 1), 84) { Difficulty = s_difficulties[i] };
            _randomMissions.Add(face);
            // Steps of 124 put the faces at 16, 140 and 264; the last ends at 348, inside the 388
            // wide band.
            missions.AddChild(face).Place(16 + i * 124, 196, 84, 130);
        }
        missions.Add(Ui.Text(TextStyle.Caption, "マークは依頼で試されるデッキの力です", TextTone.Secondary).Place(16, 368, 360, 20));
        stage.Add(Ui.Panel().Fill(), _stageName.Place(20, 16, 380, 34),
            _stars.Place(20, 60, 84, 24), _showTaskDetailButton.Place(120, 56, 88, 40), _questRewardButton.Place(216, 56, 88, 40),
            _challengeStageDetailInfoButton.Place(312, 56, 88, 40), missions);

        // The deck, on the right.
        var deck = new Node("DeckPanel").Place(460, 76, 652, 552);
        _cardRow.Place(70, 104, 512, 150);
        for (var i = 0; i < CardSlots; i++)
        {
            var slot = new DeckCardItem();
            _deckCardItems.Add(slot);
            // Five slots of 96 with gaps of 8 fill the row exactly: 4 * 104 + 96 = 512. Changing
            // CardSlots or the slot width means changing the row too.
            _cardRow.AddChild(slot).Place(i * 104, 0, 96, 150);
        }
        var powers = new Node("Powers").Place(32, 282, 588, 110);
        powers.Add(new Decoration("Band") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill());
        PowerRow(powers, 0, "体力", 1, _offensePowerLabel);
        PowerRow(powers, 1, "知力", 2, _defensePowerLabel);
        PowerRow(powers, 2, "創造力", 3, _totalPowerLabel);
        deck.Add(Ui.Panel().Fill(),
            Ui.Text(TextStyle.Heading, "デッキ", TextTone.Accent, TextAlign.Center).Place(0, 18, 652, 16),
            _deckNameLabel.Place(96, 38, 460, 30),
            _deckPositionParent.Place(96, 74, 460, 14),
            _deckBackButton.Place(14, 130, 44, 44), _deckForwardButton.Place(594, 130, 44, 44),
            _cardRow, powers,
            _cost.Place(412, 414, 200, 18),
            _deckModificationButton.Place(40, 440, 200, 48), _submitButton.Place(412, 436, 200, 56));
        // A fully transparent box that exists to take the swipe. It spans 60 to 592, between the
        // back arrow ending at 58 and the forward arrow starting at 594, and covers the whole card
        // row.
        var swipeArea = deck.AddChild(new Box("SwipeArea") { Color = Palette.Glass.WithAlpha(0) });
        swipeArea.Place(60, 96, 532, 170);
        // Put before its siblings although it is added last, so that it does not lie over the
        // cards and controls of the panel.
        swipeArea.SetAsFirstSibling();
        _swipeDeck = swipeArea.Attach(new Swipe());
        Add(stage, deck);
    }

    /// <summary>
    /// Adds one line of the powers band. The tops are 8, 40 and 72, so the third row ends at 100 of
    /// the band's 110. The icon number selects the same pictures as the marks on MissionFace, which
    /// lets the player match a mission to a power.
    /// </summary>
    static void PowerRow(Node parent, int row, string name, int powerIcon, Label value)
    {
        var icon = new AsyncTextureLoader(TextureFit.Contain, "PowerIcon");
        icon.Load(AssetCodes.Bundle("image/icon/power/" + QuestTexts.Number(powerIcon) + ".png"));
        parent.Add(icon.Place(24, 8 + row * 32, 28, 28), Ui.Text(TextStyle.Row, name, TextTone.Ink).Middle().Place(64, 8 + row * 32, 160, 28),
            value.Middle().Place(300, 8 + row * 32, 260, 28));
    }

    public int CurrentDeckIndex => _currentDeckIndex;

    /// <summary>
    /// Null before the first Show and for an empty list, so the button handlers can test it instead
    /// of checking the range themselves.
    /// </summary>
    public ViewDeck? CurrentDeck => _currentDeckIndex >= 0 && _currentDeckIndex < _decks.Count ? _decks[_currentDeckIndex] : null;

    public string DeckName => _deckNameLabel.Text;

    public string OffensePowerText => _offensePowerLabel.Text;

    public string DefensePowerText => _defensePowerLabel.Text;

    public string TotalPowerText => _totalPowerLabel.Text;

    public string StageName => _stageName.Text;

    public IReadOnlyList<bool> StarsOn => _stars.On;

    public IReadOnlyList<DeckCardItem> CardItems => _deckCardItems;

    /// <summary>
    /// Read back from the dots' colours, so it reports what is drawn. Inactive dots left from a
    /// longer list are included and read false.
    /// </summary>
    public IReadOnlyList<bool> DeckPositions => [.. _deckPositions.Select(p => p.Color == Palette.Violet)];

    public MissionFace LastMission => _lastMission;

    public IReadOnlyList<MissionFace> RandomMissions => _randomMissions;

    public KitButton SubmitButton => _submitButton;

    public KitButton DeckModificationButton => _deckModificationButton;

    public KitButton TaskDetailButton => _showTaskDetailButton;

    public KitButton RewardButton => _questRewardButton;

    public KitButton ChallengeDetailButton => _challengeStageDetailInfoButton;

    public Swipe Swipe => _swipeDeck;

    /// <summary>
    /// Set by the screen after construction; while it is null the reward button does nothing.
    /// </summary>
    public TensionRewardsView? TensionRewardView { get; set; }

    public ChallengeStageDetailInfoView? ChallengeStageDetailInfoView { get; set; }

    /// <summary>
    /// Has to be called before the first Show for the tutorial to appear, since ShowDeck starts it
    /// and skips it without a root.
    /// </summary>
    public void AttachTutorial(TutorialRoot tutorialRoot) => _tutorialRoot = tutorialRoot;

    /// <summary>
    /// Fills the whole view for one stage. A null selectedDeckId means no wish, and the remembered
    /// place is used; the callbacks receive deck ids, not places in the list.
    /// </summary>
    public void Show(List<ViewDeck> decks, int? selectedDeckId, QuestMission? lastMission, List<QuestMission> randomMissions, UserClearedQuestStage? clearedQuestStage,
        List<ViewQuestTask> tasks, QuestStage stage, Action<int> onClickedSubmitButton, Action onClickedTaskDetailsOpenButton, Action<int> onClickedDeckModificationButton)
    {
        Active = true;
        _decks = decks;
        // The handlers capture this call's decks, stage and callbacks, so they have to be set
        // again at every Show; otherwise a button would act on the previous stage.
        _showTaskDetailButton.OnClick.Set(onClickedTaskDetailsOpenButton);
        _deckForwardButton.OnClick.Set(() => OnClickedDeckForward(decks));
        // A swipe presses the arrow, so that it sounds as a tap on it does.
        _swipeDeck.OnSwipeLeft.Set(_deckForwardButton.Click);
        _deckBackButton.OnClick.Set(() => OnClickedDeckBack(decks));
        _swipeDeck.OnSwipeRight.Set(_deckBackButton.Click);
        _submitButton.OnClick.Set(() =>
        {
            // A place without a deck, or a deck without its user record, has no id to depart with,
            // so the press is ignored.
            if (CurrentDeck?.UserDeck is not { } deck) return;
            // Stored before the callback, and therefore also when the AP or extra-mission question
            // then stops the departure.
            LocalUserSetting.SharedInstance.QuestLastSelectedDeckIndex = _currentDeckIndex;
            onClickedSubmitButton(deck.DeckId);
        });
        _deckModificationButton.OnClick.Set(() =>
        {
            if (CurrentDeck?.UserDeck is { } deck) onClickedDeckModificationButton(deck.DeckId);
        });
        _questRewardButton.OnClick.Set(() => OnClickedQuestRewardButton(stage.Id));
        // Adds the missing dots and then switches them by count. After a list of 5, a list of 3
        // keeps five dots with the last two inactive.
        while (_deckPositions.Count < decks.Count)
            _deckPositions.Add(_deckPositionParent.AddChild(new Decoration("DeckPosition") { Radius = 5, Color = Palette.MistDeep, Size = new(10, 10) }));
        for (var i = 0; i < _deckPositions.Count; i++) _deckPositions[i].Active = i < decks.Count;
        ShowStage(stage, lastMission, randomMissions, clearedQuestStage, tasks);
        _cost.Text = "消費AP " + QuestTexts.Number(stage.Cost);
        // An id is searched for in the list and gives -1 when absent, while the remembered value
        // is already a place. With decks 7, 8 and 9, id 8 gives place 1 and id 4 gives -1, which
        // the next check turns into 0.
        var index = selectedDeckId is { } id ? decks.FindIndex(d => d.UserDeck?.DeckId == id) : LocalUserSetting.SharedInstance.QuestLastSelectedDeckIndex;
        // A deck that is no longer there, or a remembered place past the list, falls back to the first deck.
        if (index < 0 || index >= decks.Count) index = 0;
        // Set before ShowDeck, which does not touch the field itself. With an empty list it is 0,
        // CurrentDeck is null and the deck buttons have no effect.
        _currentDeckIndex = index;
        ShowDeck(decks, index);
        // The view is reused, so the conditions button of an earlier challenge stage has to be put
        // away here.
        _challengeStageDetailInfoButton.Active = false;
    }

    public void ShowChallengeQuest(List<ViewDeck> decks, int? selectedDeckId, QuestMission? lastMission, List<QuestMission> randomMissions, UserClearedQuestStage? clearedQuestStage,
        List<ViewQuestTask> tasks, QuestStage stage, Action<int> onClickedSubmitButton, Action onClickedTaskDetailsOpenButton, Action<int> onClickedDeckModificationButton)
    {
        // Must come first: Show hides the conditions button, and the lines after it bring the
        // button back for this stage.
        Show(decks, selectedDeckId, lastMission, randomMissions, clearedQuestStage, tasks, stage, onClickedSubmitButton, onClickedTaskDetailsOpenButton, onClickedDeckModificationButton);
        _challengeStageDetailInfoButton.Active = true;
        _challengeStageDetailInfoButton.OnClick.Set(() => OnClickedChallengeStageDetailInfoButton(stage));
    }

    /// <summary>
    /// Fills the stage half, resetting what the new stage lacks, since the faces and labels still
    /// hold the previous stage's content.
    /// </summary>
    void ShowStage(QuestStage stage, QuestMission? lastMission, List<QuestMission> randomMissions, UserClearedQuestStage? clearedQuestStage, List<ViewQuestTask> tasks)
    {
        ShowClearedStageTask(clearedQuestStage, tasks);
        // Without a last mission the face is hidden and its message emptied, while the face keeps
        // its old content unseen.
        _lastMission.Active = lastMission != null;
        _lastMissionCharacterMessage.Text = lastMission?.DisplayMessage ?? "";
        if (lastMission != null) _lastMission.Show(lastMission);
        for (var i = 0; i < _randomMissions.Count; i++)
        {
            // Slots left over from a stage with more missions are put away.
            _randomMissions[i].Active = i < randomMissions.Count;
            if (i < randomMissions.Count) _randomMissions[i].Show(randomMissions[i]);
        }
        _stageName.Text = stage.Name ?? "";
    }

    /// <summary>
    /// Star i belongs to task i in list order. With tasks 11 and 12 and only 12 completed, the
    /// stars read off, on, off: the third has no task behind it.
    /// </summary>
    void ShowClearedStageTask(UserClearedQuestStage? clearedQuestStage, List<ViewQuestTask> tasks)
    {
        var completed = clearedQuestStage?.CompletedTaskIds ?? [];
        for (var i = 0; i < _stars.Count; i++)
            _stars.Set(i, i < tasks.Count && tasks[i].QuestTask is { } task && completed.Contains(task.Id));
    }

    /// <summary>
    /// Draws the deck at the given place without making it the current one, so callers set
    /// _currentDeckIndex first. A place outside the list is ignored and the drawing stays as it
    /// was.
    /// </summary>
    public void ShowDeck(List<ViewDeck> decks, int index)
    {
        if (index < 0 || index >= decks.Count) return;
        var deck = decks[index];
        for (var i = 0; i < _deckCardItems.Count; i++)
        {
            // A deck with fewer cards than slots, or with a null among them, shows the free-slot
            // look there, which also clears the card of the deck shown before.
            var card = i < deck.ViewCards.Count ? deck.ViewCards[i] : null;
            if (card != null) _deckCardItems[i].Show(card);
            else _deckCardItems[i].ShowEmpty();
        }
        _deckNameLabel.Text = deck.UserDeck?.Name ?? "";
        // OfType passes over null cards, so a gap in the deck adds nothing. Cards of 1200 and 800
        // with a gap between them read "2,000". The two sums below work the same way.
        _offensePowerLabel.Text = QuestTexts.Power(deck.ViewCards.OfType<ViewCardBattle>().Sum(c => c.OffensePower));
        _defensePowerLabel.Text = QuestTexts.Power(deck.ViewCards.OfType<ViewCardBattle>().Sum(c => c.DefensePower));
        _totalPowerLabel.Text = QuestTexts.Power(deck.ViewCards.OfType<ViewCardBattle>().Sum(c => c.TotalPower));
        ChangeDeckPositionImage(index);
        // Runs on each deck shown, so during the tutorial turning the deck starts the explanation
        // from its beginning.
        ShowTutorial();
    }

    void ChangeDeckPositionImage(int index)
    {
        for (var i = 0; i < _deckPositions.Count; i++) _deckPositions[i].Color = i == index ? Palette.Violet : Palette.MistDeep;
    }

    /// <summary>The next deck, the first after the last.</summary>
    public void OnClickedDeckForward(List<ViewDeck> decks)
    {
        // With no decks the remainder below would divide by zero and throw. Otherwise it wraps:
        // with 4 decks, place 3 gives (3 + 1) % 4 = 0.
        if (decks.Count == 0) return;
        _currentDeckIndex = (_currentDeckIndex + 1) % decks.Count;
        ShowDeck(decks, _currentDeckIndex);
    }

    /// <summary>The previous deck, the last before the first.</summary>
    public void OnClickedDeckBack(List<ViewDeck> decks)
    {
        if (decks.Count == 0) return;
        // Adds Count - 1 instead of subtracting 1, because the remainder of a negative number is
        // negative in C#. With 4 decks, place 0 gives (0 + 3) % 4 = 3.
        _currentDeckIndex = (_currentDeckIndex + decks.Count - 1) % decks.Count;
        ShowDeck(decks, _currentDeckIndex);
    }

    void OnClickedQuestRewardButton(int stageId) => TensionRewardView?.Show(stageId);

    void OnClickedChallengeStageDetailInfoButton(QuestStage stage)
    {
        ChallengeStageDetailInfoView?.Show(stage.Description, stage.TensionUpRate, stage.GutsUpRate, stage.TurnCount, stage.MissionEncounterRate);
    }

    /// <summary>
    /// Runs the guided tour as a chain in which each message's callback opens the next: the skill
    /// mark, skills that add up, the stage panel, and finally the deck editor. The nesting is the
    /// order of the steps, so a step is added by wrapping the ones after it.
    /// </summary>
    void ShowTutorial()
    {
        if (_tutorialRoot == null || !TutorialRoot.IsTutorial) return;
        // Removes what an earlier run left, as this method starts again whenever a deck is drawn.
        _tutorialRoot.DestroyAll();
        _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("このアイコンは" + TutorialRoot.Key("解決スキル") + "を示してるんだ", "これは各カードの生徒が持ってる", "特別なスキルだよ♪"),
            TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.DEFAULT, () =>
            _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("それから、" + TutorialRoot.Key("同じ種類") + "の解決スキルは", "効果が重なり合ってさらに" + TutorialRoot.Key("強力") + "になるよ♪"),
                TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () =>
                {
                    // The first two messages share the arrow at the first card; it is taken away
                    // here, where the subject moves to the stage.
                    _tutorialRoot.DestroyAll();
                    _tutorialRoot.DisplayTutorialArrow(this, TutorialArrowType.LEFT, new System.Numerics.Vector3(0, 50, 0));
                    _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("ここで" + TutorialRoot.Key("ステージ") + "の情報を確認できるよ", "出発前にしっかり見ておこうね♪"),
                        TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () =>
                        {
                            _tutorialRoot.DestroyAll();
                            _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("あっ、" + TutorialRoot.Key("クエスト") + "に行く前に", TutorialRoot.Key("デッキ編成") + "をしないと！"),
                                TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () =>
                                _tutorialRoot.DisplayTutorialMessage(null, TutorialRoot.Lines("さっき手に入れた" + TutorialRoot.Key("カード") + "を", TutorialRoot.Key("デッキ") + "に入れてみよう♪"),
                                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () =>
                                    {
                                        // The last step points at the deck editor's button and
                                        // makes it the tutorial's button, so the tour continues
                                        // through the same handler that Show bound to it.
                                        _tutorialRoot.DisplayTutorialFinger(_deckModificationButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
                                        _tutorialRoot.CreateTutorialButton(_deckModificationButton);
                                    }));
                        });
                }));
        // Runs right after the first message is opened, not after the chain, so the arrow at the
        // first card accompanies that message. It has to follow the DestroyAll at the top, which
        // would otherwise remove it.
        _tutorialRoot.DisplayTutorialArrow(_deckCardItems[0], TutorialArrowType.RIGHT, new System.Numerics.Vector3(-36, -24, 0));
    }
}

/// <summary>A mission's student in a round frame with the mark of the deck power it tests, and for a random mission its difficulty.</summary>
public sealed class MissionFace : Node
{
    readonly AsyncTextureLoader _character = new(TextureFit.Contain, "Character");
    readonly AsyncTextureLoader _deckType = new(TextureFit.Contain, "DeckType");
    readonly Label _difficulty = Ui.Text(TextStyle.Caption, "", TextTone.Ink, TextAlign.Center, "Difficulty").OneLine();

    /// <summary>
    /// Half the size as the radius turns the square into a circle. At size 84 the mark starts at 54
    /// and reaches 86, slightly over the ring, and the caption is 104 wide, which still fits the
    /// 124 step between random missions.
    /// </summary>
    public MissionFace(string name, float size) : base(name)
    {
        var face = new Node("Face") { Clip = ClipMode.Rounded, ClipRadius = size / 2 }.Place(0, 0, size, size);
        face.Add(new Decoration("Paper") { Radius = size / 2, Gradient = Palette.PaperPanel }.Fill(), _character.Fill());
        Add(face, new Decoration("Ring") { Radius = size / 2, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold }.Place(0, 0, size, size),
            _deckType.Place(size - 30, size - 30, 32, 32), _difficulty.Place(-10, size + 4, size + 20, 18));
    }

    public string Difficulty { get => _difficulty.Text; set => _difficulty.Text = value; }

    /// <summary>
    /// Keeps the last mission given, even while the face is hidden for a stage with fewer missions.
    /// </summary>
    public QuestMission? Mission { get; private set; }

    /// <summary>The mark shown: 1 offense, 2 defense, 3 total; 0 for a deck kind of another game mode, whose mark stays as it was.</summary>
    public int DeckTypeMark { get; private set; }

    /// <summary>
    /// The student's picture changes for any mission; the mark's picture and number change together
    /// or not at all, so DeckTypeMark keeps matching the picture last requested.
    /// </summary>
    public void Show(QuestMission mission)
    {
        Mission = mission;
        _character.Load(Character.GetSmallImageAsset(mission.CharacterId));
        var mark = DeckTypeMarkOf(mission.BattleDeckType);
        if (mark == 0) return;
        DeckTypeMark = mark;
        _deckType.Load(AssetCodes.Bundle("image/icon/power/" + QuestTexts.Number(mark) + ".png"));
    }

    /// <summary>
    /// The result doubles as the picture's file number, in the same order as the rows of the powers
    /// band; 0 tells Show to leave the mark alone.
    /// </summary>
    public static int DeckTypeMarkOf(BattleDeckType type) => type switch
    {
        BattleDeckType.PveOffense => 1,
        BattleDeckType.PveDefense => 2,
        BattleDeckType.PveTotal => 3,
        _ => 0,
    };
}

/// <summary>A card of the shown deck: its framed square picture, the mark of a special card, its advantage step and its quest skill.</summary>
public sealed class DeckCardItem : Node
{
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Contain, "CardPicture");
    readonly AsyncTextureLoader _skill = new(TextureFit.Contain, "Skill");
    readonly AsyncTextureLoader _attribute = new(TextureFit.Contain, "Attribute");
    readonly Sparkle _special = new(Palette.Gold, 20, "Special") { Glow = 1.5f };
    readonly Label _empty = Ui.Text(TextStyle.Caption, "空き", TextTone.Secondary, TextAlign.Center, "Empty").Middle();

    public DeckCardItem() : base("DeckCardItem")
    {
        Add(new Decoration("Slot") { Radius = Sizes.CardRadius, Color = Palette.Mist }.Place(0, 0, 96, 96), _empty.Place(0, 0, 96, 96),
            _characterImage.Place(0, 0, 96, 96), _special.Place(4, 4, 20, 20), _attribute.Place(66, 2, 28, 28), _skill.Place(32, 102, 32, 32));
    }

    /// <summary>
    /// Null while the slot is free, both before the first Show and after ShowEmpty.
    /// </summary>
    public ViewCardBattle? Card { get; private set; }

    /// <summary>The attribute picture shown (the advantage step less one), or null.</summary>
    public int? AttributePicture { get; private set; }

    /// <summary>The quest-skill picture shown (the skill kind less one), or null.</summary>
    public int? SkillPicture { get; private set; }

    public bool SpecialShown => _special.Active;

    /// <summary>
    /// Sets every part that ShowEmpty hides, so a slot can change between a card and a free place
    /// in either direction.
    /// </summary>
    public void Show(ViewCardBattle card)
    {
        Card = card;
        _empty.Active = false;
        _characterImage.Active = true;
        _characterImage.Load(card.SquareFrameImageAsset);
        _special.Active = card.Effected;
        // Steps start at 1 and the picture index at 0: step 2 gives index 1, and the file loaded
        // is number 2 again. A step of 0 or below gives null and hides the picture.
        AttributePicture = card.AdvantageBoostStep > 0 ? card.AdvantageBoostStep - 1 : null;
        _attribute.Active = AttributePicture != null;
        if (AttributePicture is { } a) _attribute.Load(AssetCodes.Bundle("image/icon/advantage/" + QuestTexts.Number(a + 1) + ".png"));
        // Uses the same shift on the skill kind's number, with None standing for no picture.
        SkillPicture = card.QuestSkillType != PassiveSkillType.None ? (int)card.QuestSkillType - 1 : null;
        _skill.Active = SkillPicture != null;
        // Loads only when there is an index; otherwise the old picture stays in the loader, hidden
        // by the line above.
        if (SkillPicture is { } s) _skill.Load(AssetCodes.Bundle("image/icon/quest_skill/" + QuestTexts.Number(s + 1) + ".png"));
    }

    /// <summary>
    /// Clears the reported values together with the pictures, so Card and the two picture numbers
    /// do not describe the card shown before.
    /// </summary>
    public void ShowEmpty()
    {
        Card = null;
        _empty.Active = true;
        _characterImage.Active = _special.Active = _attribute.Active = _skill.Active = false;
        AttributePicture = SkillPicture = null;
    }
}
