/*
 * Draws one mission screen from a single stored record, `_mission`, which three answers can
 * replace: the entry request, an attack, and the second look when the countdown ends.
 * `onWillAppear` stores the record, the decks and the power tables before it reports completion,
 * `onAppear` plays the entrance, and `ShowView` then hides the state-dependent parts and shows
 * those of the state that fits. `Receive` has to run before `ShowView`, since the drawing and the
 * per-frame countdown read what it stored. `_currentDeckIndex` is one position into both `_decks`
 * and `_bpBoostDeckTotalPowerMaps`, so those lists must keep the same order.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.Header;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StabApi = Sorvell.Protocol.Events.StabMissions;

namespace Sorvell.Screens.Events.StabMissions;

/// <summary>
/// The player's one current stab mission, as the server answers it: the opponent's entrance, then the mission with
/// its live countdown, its attack panel (deck, BP, heal, deck choice) and the give-up before the first blow; a won
/// mission shows its rewards and an expired one its farewell, each with the way to the event top and the quests.
/// An attack plays in the quests' battle overlay and the screen redraws from the answer's record. When the countdown
/// reaches zero the screen asks the server once for the mission again, which then tells how it ended.
/// </summary>
public sealed class StabMissionController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly MissionBossView _enemyView = new();
    readonly Node _timeoutTextImage = Caption("TimeoutCaption", "時間切れ", Palette.SelectedIndigo);
    readonly Node _clearTextImage = Caption("ClearCaption", "依頼達成！", Palette.CoralAction);
    readonly Node _remainingTimeMark = new("RemainingTimeMark");
    readonly Label _remainingTimeText = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Left, "RemainingTime").Middle().OneLine();
    readonly KitButton _giveUpButton = Ui.SecondaryButton("あきらめる", Sizes.ButtonSmall).Silent();
    readonly KitButton _showQuestButton = Ui.PrimaryButton("クエストへ").Sounding();
    readonly KitButton _showEventTopButton = Ui.SecondaryButton("イベントトップへ").Sounding();
    readonly BeforeStabMissionView _beforeStabMissionView;
    readonly RaidMissionRewardView _rewardView = new(splitsTags: false);
    readonly Node _rewardPanel = new("RewardPanel");
    readonly DeckCardSlots _deckCharacterImages = new();
    readonly Label _deckNameLabel = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Left, "DeckName").Middle().OneLine(ellipsis: true);
    readonly Label _deckTotalPower = Ui.Text(TextStyle.Title, "0", TextTone.Ink, TextAlign.Right, "DeckTotalPower").Middle().OneLine();
    /// <summary>
    /// `BuildDeck` fills these six through out parameters, which C# allows for readonly fields only
    /// while the constructor runs. `ShowDeckType` later shows one icon with its text, or none.
    /// </summary>
    readonly Node _deckTypePhysicalIcon, _deckTypeBrainIcon, _deckTypeCreativityIcon;
    readonly Node _deckTypePhysicalText, _deckTypeBrainText, _deckTypeCreativityText;
    readonly BpLamps _bpGauges = new();
    readonly KitButton _healButton = Ui.SecondaryButton("BP回復", Sizes.ButtonSmall).Silent();
    readonly KitButton _deckChangeButton = Ui.SecondaryButton("デッキ選択", Sizes.ButtonSmall).Sounding();
    readonly CommonHeader _header = new();
    readonly Node _outcomeButtons = new("OutcomeButtons");
    /// <summary>
    /// Null until the first `Receive`; from then on it is replaced and not cleared, so a later
    /// answer without a mission leaves the older record on screen.
    /// </summary>
    ViewStabMission? _mission;
    /// <summary>
    /// Set on entry alone. An attack or the second look brings a new mission record but leaves the
    /// decks and their powers as they were.
    /// </summary>
    List<ViewDeck> _decks = [];
    /// <summary>
    /// A position in `_decks`, not a deck id. The picker's answer is stored here unchecked, so each
    /// reader tests the range before it uses the value.
    /// </summary>
    int _currentDeckIndex;
    /// <summary>
    /// The clock reading, in seconds, at which the current record arrived; the countdown measures
    /// from here.
    /// </summary>
    double _startedTime;
    /// <summary>
    /// The minute figure last written to the label. Null matches no figure, so it forces the text
    /// to be written on the next pass.
    /// </summary>
    int? _prevRemainingMinutes;
    /// <summary>
    /// One map for each deck position, from the BP spent to the deck's total power at that cost.
    /// </summary>
    List<OrderedDictionary<int, int>> _bpBoostDeckTotalPowerMaps = [];
    /// <summary>
    /// Ids of cards, not of decks or slots; `RefreshDeck` flags the slots whose card is listed
    /// here.
    /// </summary>
    List<int> _specificEffectCardIds = [];
    /// <summary>
    /// Tells that the request at the countdown's end has gone out, not that the mission has
    /// expired; `mission.Expired` tells that. It is not reset, which is what limits the screen to
    /// one such request.
    /// </summary>
    bool _raidMissionExpired;

    public StabMissionController() : base("StabMissionController")
    {
        _beforeStabMissionView = new BeforeStabMissionView(this);
        _remainingTimeMark.Place(0, 12, 236, 44).Add(
            new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 1.5f, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            Ui.Icon("clock", 22, Palette.Gold).Place(14, 11, 22, 22), _remainingTimeText.Place(44, 0, 184, 44));
        // The two captions share one place because `ShowView` turns on at most one of them. As
        // children of the opponent's view, they and the time mark belong to it and not to the
        // canvas.
        _enemyView.Add(_remainingTimeMark, _timeoutTextImage.Place(110, 300, 280, 56), _clearTextImage.Place(110, 300, 280, 56));

        // Needs `_beforeStabMissionView` to exist already, since the deck parts are added into its
        // `DeckArea`.
        BuildDeck(_beforeStabMissionView.DeckArea, out _deckTypePhysicalIcon, out _deckTypeBrainIcon, out _deckTypeCreativityIcon,
            out _deckTypePhysicalText, out _deckTypeBrainText, out _deckTypeCreativityText);
        _giveUpButton.OnClick.Add(OnClickedGiveUpButton);
        _healButton.OnClick.Add(OnClickedHealButton);
        _deckChangeButton.OnClick.Add(OnClickDeckChangeButton);
        _showQuestButton.OnClick.Add(OnClickedShowQuestButton);
        _showEventTopButton.OnClick.Add(OnClickedShowEventTopButton);
        _rewardPanel.Place(584, 70, 520, 450).Add(
            Ui.GoldPanel().Fill(),
            Ui.Text(TextStyle.Title, "依頼達成！", TextTone.Accent, TextAlign.Center, "WonTitle").Middle().Place(0, 16, 520, 44),
            _rewardView.Place(20, 70, 480, 370));
        _outcomeButtons.Place(604, 540, 480, 56).Add(_showEventTopButton.Place(0, 0, 230, Sizes.Button), _showQuestButton.Place(250, 0, 230, Sizes.Button));
        // Children are listed from back to front: background, veil, then the panels, with the
        // header last so that it stays above them.
        Add(new Canvas("StabMission").Add(
            Ui.Night(), _background.Fill(),
            Ui.Dusk(0.35f, "Veil"),
            _enemyView, _beforeStabMissionView, _rewardPanel, _outcomeButtons, _header));
        // Everything that depends on the mission's state starts hidden, so the entrance does not
        // run over half-filled panels; the first `ShowView` brings up what is needed.
        InitializeViewItems();
    }

    static Node Caption(string name, string text, Gradient plate) => new Node(name).Add(
        new Decoration("Plate") { Radius = Box.Pill, Gradient = plate, BorderWidth = 1.5f, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
        Ui.Text(TextStyle.Title, text, TextTone.OnDark, TextAlign.Center, "Text").Middle().Fill());

    /// <summary>
    /// Builds the frame with deck name, cards and power, then the BP row and the buttons below it.
    /// The power icons and texts go back to the caller because the mission's type decides later
    /// which pair is seen.
    /// </summary>
    void BuildDeck(Node area, out Node physicalIcon, out Node brainIcon, out Node creativityIcon, out Node physicalText, out Node brainText, out Node creativityText)
    {
        // Each power by the cards' own power icon and its name, as the mission marks show it.
        Node Icon(string name, BattleDeckType power)
        {
            var icon = new AsyncTextureLoader(TextureFit.Contain, name);
            // `DeckMark` can return null, and `Value` would then throw while the screen is being
            // built. The three types passed below must therefore keep a mark.
            icon.Load(AssetCodes.Bundle("image/icon/power/" + RaidMarks.DeckMark(power)!.Value.Icon.ToString(CultureInfo.InvariantCulture) + ".png"));
            return icon;
        }
        Node Text(string name, BattleDeckType power) => Ui.Text(TextStyle.Caption, RaidMarks.DeckMark(power)!.Value.Name, TextTone.Accent, TextAlign.Left, name).Middle().OneLine();
        // The member names differ from the enum's: physical stands for `PveOffense`, brain for
        // `PveDefense` and creativity for `PveTotal`. `ShowDeckType` uses the same pairing, so
        // change both together.
        physicalIcon = Icon("PhysicalIcon", BattleDeckType.PveOffense);
        brainIcon = Icon("BrainIcon", BattleDeckType.PveDefense);
        creativityIcon = Icon("CreativityIcon", BattleDeckType.PveTotal);
        physicalText = Text("PhysicalText", BattleDeckType.PveOffense);
        brainText = Text("BrainText", BattleDeckType.PveDefense);
        creativityText = Text("CreativityText", BattleDeckType.PveTotal);
        // The three icons lie on one spot and so do the three texts, which works only while
        // `ShowDeckType` keeps a single pair active.
        var slot = new Node("SlotFrame").Place(16, 16, 488, 176).Add(
            Ui.ItemFrame().Fill(),
            Ui.Icon("card", 20).Place(14, 12, 20, 20), _deckNameLabel.Place(42, 6, 260, 32),
            _deckChangeButton.Place(340, 6, 136, Sizes.ButtonSmall), _deckCharacterImages.Place(12, 44, 448, 88),
            physicalIcon.Place(118, 141, 22, 22), brainIcon.Place(118, 141, 22, 22), creativityIcon.Place(118, 141, 22, 22),
            physicalText.Place(144, 141, 64, 22), brainText.Place(144, 141, 64, 22), creativityText.Place(144, 141, 64, 22),
            Ui.Text(TextStyle.Caption, "デッキパワー", TextTone.Secondary, TextAlign.Right, "PowerCaption").Place(200, 140, 100, 24),
            _deckTotalPower.Place(300, 132, 176, 40));
        area.Add(slot, _bpGauges.Place(24, 208, 300, 28), _healButton.Place(384, 204, 112, Sizes.ButtonSmall), _giveUpButton.Place(24, 260, 146, Sizes.ButtonSmall),
            Ui.Text(TextStyle.Label, "BPを多く使うほどデッキパワーが上がります", TextTone.Secondary, TextAlign.Right, "BpNote").Middle().Place(184, 260, 312, Sizes.ButtonSmall));
    }

    public static new string SceneName => "StabMission";

    /// <summary>
    /// The music depends on how the mission stands, so `ShowView` starts it and the screen itself
    /// names none.
    /// </summary>
    public override BgmType BGM => BgmType.None;

    public ViewStabMission? Mission => _mission;

    public BeforeStabMissionView BeforeView => _beforeStabMissionView;

    public RaidMissionRewardView RewardView => _rewardView;

    /// <summary>
    /// Read from the drawn node and not from the record, so it is false until `ShowView` has drawn
    /// an expired mission, even if the record already says so.
    /// </summary>
    public bool TimeoutShown => _timeoutTextImage.Active;

    public bool ClearShown => _clearTextImage.Active;

    public bool RemainingTimeShown => _remainingTimeMark.Active;

    public string RemainingTimeText => _remainingTimeText.Text;

    public bool GiveUpShown => _giveUpButton.Active;

    public bool BackShown => _header.BackButton.Active;

    public bool OutcomeButtonsShown => _showEventTopButton.Active && _showQuestButton.Active;

    public string MessageText => _enemyView.Message;

    public string HpText => _enemyView.HpText;

    public string DeckName => _deckNameLabel.Text;

    public string TotalPowerText => _deckTotalPower.Text;

    public int CurrentDeckIndex => _currentDeckIndex;

    public RaidMarks Marks => _enemyView.Marks;

    /// <summary>Whether the mission has asked the server again at its countdown's end (once a screen).</summary>
    public bool AskedAgain => _raidMissionExpired;

    public bool EnemyUp => _enemyView.Beside;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) =>
        CommunicateServerOnWillAppear<StabApi.ShowResponse>(new StabApi.ShowRequest(), response =>
        {
            // Without a mission there is nothing to draw, so the transition is reported as failed
            // and no field of this screen is touched.
            if (response.ViewStabMission is not { } mission)
            {
                completion(ControllerTransitionStatus.Failed);
                return;
            }
            Receive(mission);
            _decks = response.ViewDecks;
            // Must match `_decks` position by position: the power for deck 2 is looked up in map
            // 2.
            _bpBoostDeckTotalPowerMaps = response.BpBoostDeckTotalPowerMaps;
            var quest = mission.Mission;
            // A record may lack its quest data; the background and the opponent's picture are then
            // loaded with null instead of a code.
            _background.Load(quest is null ? null : AssetDictionary.GetBackgroundImage(quest.BackgroundId.ToString(CultureInfo.InvariantCulture),
                quest.TimeRange.ToString(CultureInfo.InvariantCulture)));
            _enemyView.CharacterImage.Load(quest?.TargetCharacterImageAsset);
            _specificEffectCardIds = response.SpecificEffectCardIds;
            // Reported last, so that the record and the decks are in place before `onAppear` reads
            // them.
            completion(ControllerTransitionStatus.Completed);
        }, completion);

    /// <summary>
    /// Takes a mission record: its seconds left count from now. Every record the server sends (entry, attack, the
    /// countdown's second look) starts the count again, so the time since an older record is never taken off twice.
    /// </summary>
    void Receive(ViewStabMission mission)
    {
        _mission = mission;
        // Taken together with the record, because `RemainingSecondsToExpiredAt` is relative to
        // this moment. Storing one without the other would shift the countdown.
        _startedTime = World.Current.Time.RealTime;
        // The new record may show the same minute figure as the old one but a different hour, so
        // the label has to be written again.
        _prevRemainingMinutes = null;
    }

    protected override void onAppear()
    {
        // The entrance needs the quest data. Without it the panels are drawn at once, and with it
        // they wait for the entrance's callback.
        if (_mission?.Mission is not { } quest)
        {
            ShowView(0);
            return;
        }
        // The panels are drawn once the entrance is over, also when it is left with the back key.
        AppApplication.AddSubController(typeof(MissionEncounterAnimationController),
            MissionEncounterAnimationController.GenerateParameter(quest, null, () => ShowView(0)), null, LoadingView.LoadingViewType.Default);
    }

    /// <summary>
    /// Clears the parts that the states do not share, so each branch of `ShowView` only has to turn
    /// on its own. The header's back button is not among them: a branch that hides it hides it for
    /// good.
    /// </summary>
    public void InitializeViewItems()
    {
        _timeoutTextImage.Active = false;
        _clearTextImage.Active = false;
        _remainingTimeMark.Active = false;
        _giveUpButton.Active = false;
        _showQuestButton.Active = false;
        _showEventTopButton.Active = false;
        _beforeStabMissionView.Hide();
        _rewardView.Hide();
        _rewardPanel.Active = false;
    }

    /// <summary>The size class's mark; none for a normal mission.</summary>
    public static string? SizeName(StabMissionType type) => type switch
    {
        StabMissionType.Medium => "中型",
        StabMissionType.Large => "大型",
        StabMissionType.Emergency => "緊急",
        _ => null,
    };

    /// <summary>Draws the screen from the mission last received; the score argument is not shown here.</summary>
    public void ShowView(int eventRewardScorePt)
    {
        // Callers include an overlay's callback and a server answer, which may come after the
        // screen has gone; `IsAlive` stops the drawing then.
        if (_mission is not { } mission || !IsAlive)
            return;
        InitializeViewItems();
        // The status is drawn for every state; missing quest or user data falls back to level 0
        // and to nulls, not to an early return.
        _enemyView.ShowStatus(mission.Mission?.Name, mission.UserEventStabMission?.Level ?? 0, mission.Hp, mission.MaxHp, mission.EventMission?.RewardPtSuffix,
            SizeName(mission.StabMissionType), mission.Mission?.BattleDeckType);
        _enemyView.Character.Active = true;
        _enemyView.Active = true;
        // The first state that fits wins, so a record that is both expired and active is drawn as
        // expired.
        if (mission.Expired)
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterLose);
            _timeoutTextImage.Active = _showEventTopButton.Active = _showQuestButton.Active = true;
            // This also shuts the way through `OnClickedBackButton`, which returns while the
            // button is inactive; the two outcome buttons are the way on.
            _header.BackButton.Active = false;
            PlaceOutcomeButtons(beside: true);
            _enemyView.Message = mission.EventMission?.DisplayLoseMessage ?? "";
            _enemyView.StandAlone();
        }
        else if (mission.Active)
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionBefore);
            _beforeStabMissionView.Show();
            _remainingTimeMark.Active = true;
            // Writes the time in the same pass, so the mark does not come up with an empty text.
            // With no seconds left this also sends the second look, unless it has already gone
            // out.
            RefreshRemainingTime();
            _giveUpButton.Active = !mission.Attacked;
            _enemyView.Message = mission.Mission?.DisplayMessage ?? "";
            _enemyView.StandBeside();
        }
        else if (mission.UserEventStabMission?.Status == StabMissionStatus.Completed)
        {
            CommonAudioPlayer.PlayBGMAsync(BgmType.MissionAfterWin);
            _rewardPanel.Active = true;
            _rewardView.Show(mission.RewardContents);
            _clearTextImage.Active = _showEventTopButton.Active = _showQuestButton.Active = true;
            _header.BackButton.Active = false;
            PlaceOutcomeButtons(beside: false);
            _enemyView.Message = mission.EventMission?.DisplayWinMessage ?? "";
        }
        else
        {
            // Neither expired, active nor completed: the player gets the same message as from the
            // back button, and closing it leads to the event top.
            OnClickedBackButton();
        }
        var favorite = UserService.SharedInstance.User?.FavoriteDeckId ?? 0;
        // Every redraw starts from the favourite deck. `FindIndex` gives -1 when no deck has that
        // id, and position 0 is taken instead; with no decks at all `RefreshDeck` ignores the 0.
        var index = _decks.FindIndex(d => d.UserDeck?.DeckId == favorite);
        _currentDeckIndex = index < 0 ? 0 : index;
        ShowDeckType();
        RefreshDeck(_currentDeckIndex);
    }

    /// <summary>Under the rewards in a row, or stacked beside the centred opponent of an expired mission.</summary>
    void PlaceOutcomeButtons(bool beside)
    {
        // The same nodes serve both layouts, so each branch sets the group and both buttons again
        // and leaves nothing of the other layout.
        if (beside)
        {
            _outcomeButtons.Place(800, 404, 280, 132);
            _showEventTopButton.Place(0, 0, 280, Sizes.Button);
            _showQuestButton.Place(0, 76, 280, Sizes.Button);
            return;
        }
        // Two buttons of 230 with a gap of 20 fill the group's 480; the constructor uses the same
        // figures.
        _outcomeButtons.Place(604, 540, 480, 56);
        _showEventTopButton.Place(0, 0, 230, Sizes.Button);
        _showQuestButton.Place(250, 0, 230, Sizes.Button);
    }

    public void ShowDeckType()
    {
        // All six go off first, because a pair left on from an earlier call would overlap the new
        // one.
        foreach (var node in new[] { _deckTypePhysicalIcon, _deckTypeBrainIcon, _deckTypeCreativityIcon, _deckTypePhysicalText, _deckTypeBrainText, _deckTypeCreativityText })
            node.Active = false;
        var (icon, text) = _mission?.Mission?.BattleDeckType switch
        {
            BattleDeckType.PveTotal => (_deckTypeCreativityIcon, _deckTypeCreativityText),
            BattleDeckType.PveDefense => (_deckTypeBrainIcon, _deckTypeBrainText),
            BattleDeckType.PveOffense => (_deckTypePhysicalIcon, _deckTypePhysicalText),
            _ => ((Node?)null, (Node?)null),
        };
        // A mission without quest data, or with a type outside the three, shows no power mark.
        if (icon is null || text is null)
            return;
        icon.Active = text.Active = true;
    }

    public void RefreshDeck(int index)
    {
        // A position outside the decks received (none, or a picker's stale choice) leaves the deck as drawn.
        if (index < 0 || index >= _decks.Count)
            return;
        var deck = _decks[index];
        _deckNameLabel.Text = deck.UserDeck?.Name ?? "";
        // An empty slot has a null card: it gets no picture and no effect flag, and the slots
        // after it keep their positions.
        for (var i = 0; i < deck.ViewCards.Count; i++)
            _deckCharacterImages.Show(i, deck.ViewCards[i]?.SquareFrameImageAsset, deck.ViewCards[i]?.Card is { } card && _specificEffectCardIds.Contains(card.Id));
        // The total depends on the deck as well as on the BP, so it is renewed with every deck
        // drawn.
        RefreshDeckTotalPower();
    }

    public void RefreshDeckTotalPower()
    {
        var bp = _beforeStabMissionView.SelectedBp;
        // Both the deck position and the BP key must exist. With a map of {1: 1000, 2: 2500}, BP 2
        // shows "2,500", while BP 3 shows the dash and disables the attack.
        var known = _currentDeckIndex >= 0 && _currentDeckIndex < _bpBoostDeckTotalPowerMaps.Count
            && _bpBoostDeckTotalPowerMaps[_currentDeckIndex].TryGetValue(bp, out _);
        // A power the answer lacks shows as a dash; the attack needs a deck the answer knows.
        _deckTotalPower.Text = known ? _bpBoostDeckTotalPowerMaps[_currentDeckIndex][bp].ToString("N0", CultureInfo.InvariantCulture) : "-";
        // Maps and decks are separate lists, so a known power alone is not enough; there must also
        // be a deck at that position to send.
        _beforeStabMissionView.ExecuteButton.Interactable = known && _currentDeckIndex < _decks.Count;
    }

    protected override void Update()
    {
        base.Update();
        RefreshUserCurrentBp();
        // Runs each frame, which is what lets the end of the countdown be noticed without a timer.
        RefreshRemainingTime();
    }

    /// <summary>The BP lamps follow the player's BP, also while the panel is put away.</summary>
    public void RefreshUserCurrentBp() => _bpGauges.Refresh();

    /// <summary>"残り　", the hours when an hour or more is left, then the minutes within the hour.</summary>
    public static string RemainingTime(int seconds)
    {
        var text = "残り\u3000";
        // Hours are not turned into days: 90000 seconds give "25時間0分". 3725 seconds give "1時間2分",
        // and 3599 give only "59分".
        if (seconds / 3600 >= 1)
            text += (seconds / 3600).ToString(CultureInfo.InvariantCulture) + "時間";
        return text + (seconds / 60 % 60).ToString(CultureInfo.InvariantCulture) + "分";
    }

    public void RefreshRemainingTime()
    {
        // Only an active mission counts down, so an expired or won record neither changes the text
        // nor asks the server.
        if (_mission is not { Active: true } mission)
            return;
        // Halves round to the even second: 12.5 counts as 12 and 13.5 as 14. With 600 seconds on
        // the record, 12.5 seconds later 588 are left.
        var elapsed = (int)Math.Round(World.Current.Time.RealTime - _startedTime, MidpointRounding.ToEven);
        // Held at zero, because the test for the end below looks for exactly 0 and would miss a
        // negative value.
        var seconds = Math.Max(mission.RemainingSecondsToExpiredAt - elapsed, 0);
        var minutes = seconds / 60 % 60;
        // Comparing the minute figure is enough to catch a new hour too, since 1:00 is followed by
        // 0:59. The label is thus written about once a minute instead of every frame.
        if (_prevRemainingMinutes != minutes)
        {
            _remainingTimeText.Text = RemainingTime(seconds);
            _prevRemainingMinutes = minutes;
        }
        if (seconds != 0 || _raidMissionExpired)
            return;
        // Asked once a screen: a failed look is not tried again.
        _raidMissionExpired = true;
        // The flag is set before the request goes out; otherwise every frame until the answer
        // would send another one.
        CommunicateServer<StabApi.ShowResponse>(new StabApi.ShowRequest(), response =>
        {
            if (response.ViewStabMission is { } fresh)
                Receive(fresh);
            // Redraws even when the answer holds no mission. If the record is still active with no
            // time left, `ShowView` comes back through the countdown, and the flag stops a second
            // request.
            ShowView(0);
        }, () => { });
    }

    public void OnClickedExecuteButton()
    {
        if (_mission?.UserEventStabMission is not { } stab)
            return;
        var bp = _beforeStabMissionView.SelectedBp;
        // Compared with the player's BP as the client knows it: 1 BP with 2 selected opens the
        // healing items and sends nothing. A missing user counts as 0 BP.
        if ((UserService.SharedInstance.User?.Bp ?? 0) < bp)
        {
            CommonAudioPlayer.PlaySE("back");
            AppApplication.AddSubController(typeof(ItemUseController), ItemUseController.GenerateParameter(ItemUseType.HealBp), null, LoadingView.LoadingViewType.Default);
            return;
        }
        // The picker may have left a position outside the list, and indexing with it below would
        // throw.
        if (_currentDeckIndex < 0 || _currentDeckIndex >= _decks.Count)
            return;
        CommonAudioPlayer.PlaySE("tap");
        CommunicateServer<StabApi.AttackResponse>(new StabApi.AttackRequest(stab.UserId, stab.Id, _decks[_currentDeckIndex].UserDeck?.DeckId ?? 0, bp), response =>
        {
            // Stored before the battle plays, so the countdown runs from the answer; the panels
            // are redrawn from it only when the overlay is over.
            if (response.ViewStabMission is { } next)
                Receive(next);
            // Remembered before the overlay opens, so that its callback can bring the same track
            // back.
            var music = CommonAudioPlayer.CurrentBGM;
            AppApplication.AddSubController(typeof(MissionAnimationSubController),
                MissionAnimationSubController.GenerateParameter(response.BattleStabMission, response.MissionResult, null, () =>
                {
                    CommonAudioPlayer.PlayBGMAsync(music);
                    ShowView(0);
                }), null, LoadingView.LoadingViewType.FullScreen);
        }, () => { });
    }

    public void OnClickedGiveUpButton() => ModalDialog.ShowYesNo("確認", "本当にあきらめますか？", yes =>
    {
        // The record is read when the player answers, not when the question opens, so the id sent
        // belongs to the mission held at that moment.
        if (!yes || _mission?.UserEventStabMission is not { } stab)
            return;
        // Leaves for the event top only on success; after a failed request the mission stays as it
        // was.
        CommunicateServer<StabApi.GiveUpResponse>(new StabApi.GiveUpRequest(stab.Id), _ => SwitchToEventTop(), () => { });
    });

    public void OnClickedHealButton()
    {
        // The pattern is also false for a missing user, who is passed on to the healing items and
        // not told that the BP is full.
        if (UserService.SharedInstance.User is { BpIsMax: true })
        {
            ModalDialog.ShowOK("確認", "BPはMAXです");
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController(typeof(ItemUseController), ItemUseController.GenerateParameter(ItemUseType.HealBp), null, LoadingView.LoadingViewType.Default);
    }

    public void OnClickDeckChangeButton() =>
        AppApplication.AddSubController(typeof(DeckListController), DeckListController.GenerateParameter(index =>
        {
            _currentDeckIndex = index;
            RefreshDeck(index);
            // `RefreshDeck` returns early for a position it does not know, before it gets to the
            // power. This call still updates the figure and the attack button in that case.
            RefreshDeckTotalPower();
        }), null, LoadingView.LoadingViewType.Invisible);

    public void OnClickedShowQuestButton() =>
        AppApplication.SwitchController(typeof(QuestIndexController), QuestIndexController.GenerateParameter(QuestIndexController.EventQuestType.None, 0), null, null,
            LoadingView.LoadingViewType.FullScreen);

    public void OnClickedShowEventTopButton() => SwitchToEventTop();

    static void SwitchToEventTop() =>
        AppApplication.SwitchController(typeof(EventTopController), new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);

    /// <summary>A won or expired mission has no way back; a running one reminds the player where to take it up again.</summary>
    public override void OnClickedBackButton()
    {
        // Won and expired missions hide the button, so this test keeps them from the message about
        // resuming.
        if (!_header.BackButton.Active)
            return;
        ModalDialog.ShowOK("確認", "発生中はルームの『依頼発生中』ボタンから\nいつでも再開できます", SwitchToEventTop);
    }
}
