/*
 * Draws the panels around a raid mission: the attack preparation with its BP and deck choice, the
 * help request, the supporters, the rewards, and the marks for a mission's size and deck power.
 * Each panel builds its nodes once in its constructor, and its Show then fills them from the
 * records it is given, while Hide only switches them off. In the preparation panel, Initialize
 * hands over the decks and their powers, and Show and the paging read them. SelectedBp and
 * CurrentDeckIndex are the state its handlers share: a change of either redraws the deck and looks
 * its power up again, which decides whether the attack button works. The attack leaves through the
 * callback given to Show, and the other mission buttons call the EventMissionScreen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Community;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Events.RaidMissions;

/// <summary>
/// The size ribbon (large, super large, special; a stab mission's own classes) and the deck-power mark (the power's
/// icon and its name) of a mission, side by side; a plain mission has no ribbon, and the deck mark then stands in its place.
/// </summary>
public sealed class RaidMarks : Node
{
    public const float MarkHeight = 22;
    /// <summary>
    /// Keeps a width to height ratio of 96 to 28, so a ribbon 22 high is about 75.4 wide.
    /// </summary>
    const float RibbonWidth = MarkHeight * 96 / 28;

    /// <summary>The ribbon of each size's name: the raids' sizes, then the stab missions' own classes.</summary>
    static readonly Dictionary<string, string> s_ribbons = new()
    {
        ["大型"] = "raid_mission/size/2",
        ["超大型"] = "raid_mission/size/3",
        ["特別"] = "raid_mission/size/4",
        ["通常"] = "stab_mission/size/1",
        ["中型"] = "stab_mission/size/2",
        ["緊急"] = "stab_mission/size/4",
    };

    readonly AsyncTextureLoader _size = new(TextureFit.Contain, "SizeMark");
    readonly Node _deck = new("DeckTypeMark");
    readonly AsyncTextureLoader _deckIcon = new(TextureFit.Contain, "DeckTypeIcon");
    readonly Label _deckText = Ui.Text(TextStyle.Caption, "", TextTone.Accent, TextAlign.Left, "DeckTypeText").Middle().OneLine();
    /// <summary>
    /// Written only by Show, together with the ribbon's visibility, because the loader holds a
    /// picture and not the name that SizeText reports.
    /// </summary>
    string _sizeText = "";

    public RaidMarks() : base("RaidMarks")
    {
        // The deck mark starts to the right of the ribbon, 6 beyond its width; Show moves it
        // whenever the ribbon comes or goes.
        _deck.Place(RibbonWidth + 6, 0, 90, MarkHeight).Add(_deckIcon.Place(0, 0, MarkHeight, MarkHeight), _deckText.Place(MarkHeight + 4, 0, 64, MarkHeight));
        Add(_size.Place(0, 0, RibbonWidth, MarkHeight), _deck);
    }

    /// <summary>The size ribbon's name; empty for a normal mission.</summary>
    public string SizeText => _size.Active ? _sizeText : "";

    /// <summary>The deck-power mark's name; empty for a deck power the missions do not use.</summary>
    public string DeckTypeText => _deck.Active ? _deckText.Text : "";

    /// <summary>The tone the deck mark's name is written in on a dark ground.</summary>
    public RaidMarks OnDark()
    {
        _deckText.Toned(TextTone.OnDark);
        return this;
    }

    /// <summary>
    /// Names only the three sizes that have a raid ribbon. Other types give null, which Show takes
    /// as no ribbon; the stab mission names in s_ribbons are reached through the overload that
    /// takes a name.
    /// </summary>
    public static string? SizeName(RaidMissionType type) => type switch
    {
        RaidMissionType.Large => "大型",
        RaidMissionType.SuperLarge => "超大型",
        RaidMissionType.Special => "特別",
        _ => null,
    };

    /// <summary>The deck power that counts against a mission: its icon and its name, as the cards and decks show them.</summary>
    public static (int Icon, string Name)? DeckMark(BattleDeckType? deck) => deck switch
    {
        BattleDeckType.PveOffense => (1, Cards.Decks.DeckIcons.PowerNames[0]),
        BattleDeckType.PveDefense => (2, Cards.Decks.DeckIcons.PowerNames[1]),
        BattleDeckType.PveTotal => (3, Cards.Decks.DeckIcons.PowerNames[2]),
        _ => null,
    };

    /// <summary>
    /// Turns the raid size into its ribbon name first, so both overloads share one path through
    /// s_ribbons.
    /// </summary>
    public void Show(RaidMissionType size, BattleDeckType? deck) => Show(SizeName(size), deck);

    /// <summary>Shows a size ribbon by its name (none for null or a name without one) and the deck-power mark.</summary>
    public void Show(string? name, BattleDeckType? deck)
    {
        // A name that s_ribbons does not hold gives null just as a null name does, so an unknown
        // size hides the ribbon and does not throw.
        var ribbon = name is null ? null : s_ribbons.GetValueOrDefault(name);
        _size.Active = ribbon != null;
        _sizeText = ribbon != null ? name! : "";
        if (ribbon != null)
            _size.Load(AssetCodes.Bundle("image/event/" + ribbon + ".png"));
        var mark = DeckMark(deck);
        _deck.Active = mark != null;
        // Runs after the ribbon's visibility is settled, since the position depends on it: x is
        // about 81.4 beside a ribbon and 0 without one. The height position is kept.
        _deck.AnchoredPosition = new Vector2(_size.Active ? RibbonWidth + 6 : 0, _deck.AnchoredPosition.Y);
        // Without a mark the old text and icon stay in the hidden node, which is why DeckTypeText
        // checks that the node is active before it returns the text.
        if (mark is { } m)
        {
            _deckText.Text = m.Name;
            _deckIcon.Load(AssetCodes.Bundle("image/icon/power/" + m.Icon.ToString(CultureInfo.InvariantCulture) + ".png"));
        }
    }
}

/// <summary>The on and off look of one BP choice: the paper button, lit coral while chosen.</summary>
public sealed class BPButton
{
    /// <summary>
    /// Laid over the whole button and shown only while the choice is lit, so the button beneath
    /// keeps its paper look unchanged.
    /// </summary>
    readonly Decoration _on = new("On") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button };
    readonly Label _onText;
    /// <summary>
    /// Kept apart from the button because SetButtonState blanks the button's own text and needs
    /// this to put it back.
    /// </summary>
    readonly string _caption;

    public BPButton(int bp)
    {
        Bp = bp;
        var text = bp == 0 ? "BP0" : "BP" + bp.ToString(CultureInfo.InvariantCulture);
        _onText = Ui.Text(TextStyle.Button, text, TextTone.OnDark, TextAlign.Center, "OnText").Middle();
        _caption = text;
        Button = Ui.Button(text, ButtonKind.Secondary, 88, 40).Sounding();
        Button.Add(_on.Fill(), _onText.Fill());
        // Brings the overlay and the caption into step from the start; until this call the overlay
        // and its text have not been switched off.
        SetButtonState(false);
    }

    public int Bp { get; }

    public KitButton Button { get; }

    /// <summary>
    /// Read from the overlay itself, so there is no separate flag that could drift from what is
    /// drawn.
    /// </summary>
    public bool On => _on.Active;

    /// <summary>
    /// Exactly one caption is written at a time: the overlay's while lit, the button's own
    /// otherwise. Leaving both would draw the same text twice, one over the other.
    /// </summary>
    public void SetButtonState(bool on)
    {
        _on.Active = _onText.Active = on;
        Button.Text = on ? "" : _caption;
    }
}

/// <summary>
/// The confirmation of an open raid: the BP to spend (no BP on a zero attack), the deck to fight with, paged with a
/// short slide, its power for that BP, the BP lamps, the time left, and the attack, give-up, help and supporters
/// buttons. Every showing starts over from the mission: its default BP and the deck last attacked with.
/// </summary>
public class BeforeRaidMissionView : Node
{
    /// <summary>
    /// The choices run from BP0 to BP3, and the index in _bpButtons is the BP itself;
    /// OnChangedSelectedBp relies on that match.
    /// </summary>
    public const int BpChoices = 4;

    readonly BPButton[] _bpButtons = new BPButton[BpChoices];
    readonly DeckCardSlots _deckCharacterImages = new();
    readonly Label _deckNameLabel = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Left, "DeckName").Middle().OneLine(ellipsis: true);
    readonly Label _deckTotalPower = Ui.Text(TextStyle.Title, "0", TextTone.Ink, TextAlign.Right, "DeckTotalPower").Middle().OneLine();
    readonly Label _remainingTimeText = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Right, "RemainingTime").Middle().OneLine();
    readonly KitButton _executeButton = Ui.PrimaryButton("挑戦する").Sounding(ButtonSounds.Ok);
    readonly KitButton _giveUpButton = Ui.SecondaryButton("あきらめる", Sizes.ButtonSmall).Sounding();
    readonly KitButton _helpMeButton = Ui.SecondaryButton("救援依頼", Sizes.ButtonSmall).Sounding();
    readonly KitButton _showSupportFriendsLeftButton = Ui.SecondaryButton("協力者", Sizes.ButtonSmall).Sounding();
    readonly KitButton _showSupportFriendsMiddleButton = Ui.SecondaryButton("協力者", Sizes.ButtonSmall).Sounding();
    readonly KitButton _healButton = Ui.SecondaryButton("BP回復", Sizes.ButtonSmall).Sounding();
    readonly KitButton _deckBack = Ui.SecondaryButton("◀", Sizes.ButtonSmall).Sounding();
    readonly KitButton _deckForward = Ui.SecondaryButton("▶", Sizes.ButtonSmall).Sounding();
    readonly KitButton _deckChange = Ui.SecondaryButton("デッキ選択", Sizes.ButtonSmall);
    readonly Node _bp0Button;
    readonly BpLamps _bpGauges = new();
    readonly Node _slotFrame = new("SlotFrame");

    /// <summary>The caption over the deck, between the paging buttons.</summary>
    protected readonly Label DeckCaption = Ui.Text(TextStyle.Label, "出撃するデッキ", TextTone.Secondary, TextAlign.Center, "DeckCaption").Middle();
    List<ViewDeckSimple> _decks = [];
    /// <summary>
    /// Runs parallel to _decks: the entry at a deck's position maps a BP to that deck's total power
    /// when that BP is spent.
    /// </summary>
    List<OrderedDictionary<int, int>> _bpBoostDeckTotalPowerMaps = [];
    /// <summary>
    /// Card ids that UpdateDeck compares with each card of the deck to tell its slot whether the
    /// card is one of these.
    /// </summary>
    List<int> _specificEffectCardIds = [];
    /// <summary>
    /// Receives the deck's position, the deck's id and the BP, in that order. It is replaced at
    /// every Show, so the execute button's handler reads the field at the click and not when it is
    /// built.
    /// </summary>
    Action<int, int, int>? _onClickedExecuteButton;

    public BeforeRaidMissionView(EventMissionScreen screen) : this(screen, "RaidMissions.BeforeRaidMissionView", "レイドミッション")
    {
    }

    protected BeforeRaidMissionView(EventMissionScreen screen, string name, string caption) : base(name)
    {
        Place(584, 70, 520, 556);
        var choices = new Node("BpChoices").Place(24, 352, 472, 40);
        for (var i = 0; i < BpChoices; i++)
        {
            // A copy for each pass: the lambda captures the variable, and capturing i itself would
            // leave all buttons choosing 4, the value after the loop.
            var bp = i;
            _bpButtons[i] = new BPButton(i);
            _bpButtons[i].Button.OnClick.Add(() => OnChangedSelectedBp(bp));
            choices.Add(_bpButtons[i].Button.Place(i * 96, 0, 88, 40));
        }
        _bp0Button = _bpButtons[0].Button;
        // The x of 16 is the frame's resting place and must stay equal to SlideX, or a slide would
        // end somewhere other than where the frame began.
        _slotFrame.Place(16, 128, 488, 176).Add(
            Ui.ItemFrame().Fill(),
            Ui.Icon("card", 20).Place(14, 12, 20, 20), _deckNameLabel.Place(42, 6, 260, 32),
            _deckChange.Place(340, 6, 136, Sizes.ButtonSmall), _deckCharacterImages.Place(12, 44, 448, 88),
            Ui.Text(TextStyle.Caption, "デッキパワー", TextTone.Secondary, TextAlign.Right, "PowerCaption").Place(200, 140, 100, 24),
            _deckTotalPower.Place(300, 132, 176, 40));
        // The position, id and BP are read at the click, so the callback gets the current choice.
        // A position without a deck sends id 0, though UpdateDeckTotalPower has switched the
        // button off in that case.
        _executeButton.OnClick.Add(() => _onClickedExecuteButton?.Invoke(CurrentDeckIndex, CurrentDeck?.Id ?? 0, SelectedBp));
        _giveUpButton.OnClick.Add(screen.OnClickedGiveUpButton);
        _helpMeButton.OnClick.Add(screen.OnClickedHelpMeButton);
        _showSupportFriendsLeftButton.OnClick.Add(screen.OnClickedShowSupportFriendsButton);
        _showSupportFriendsMiddleButton.OnClick.Add(screen.OnClickedShowSupportFriendsButton);
        _healButton.OnClick.Add(screen.OnClickedHealButton);
        _deckForward.OnClick.Add(OnClickedDeckForward);
        _deckBack.OnClick.Add(OnClickedDeckBack);
        _deckChange.OnClick.Add(OnClickDeckChangeButton);
        Add(
            new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill(),
            new Decoration("Band") { Radius = Sizes.PanelRadius, Gradient = Palette.SelectedIndigo }.Place(0, 0, 520, 64),
            Ui.Text(TextStyle.Title, caption, TextTone.Gold, TextAlign.Left, "Caption").Middle().OneLine().Place(24, 10, 260, 44),
            _remainingTimeText.Place(280, 10, 216, 44),
            _deckBack.Place(16, 80, 56, Sizes.ButtonSmall), _deckForward.Place(448, 80, 56, Sizes.ButtonSmall),
            DeckCaption.Place(80, 80, 360, 40),
            _slotFrame, _bpGauges.Place(24, 312, 300, 28), _healButton.Place(384, 308, 112, Sizes.ButtonSmall), choices,
            _giveUpButton.Place(24, 412, 146, Sizes.ButtonSmall), _helpMeButton.Place(187, 412, 146, Sizes.ButtonSmall),
            _showSupportFriendsLeftButton.Place(24, 412, 146, Sizes.ButtonSmall), _showSupportFriendsMiddleButton.Place(350, 412, 146, Sizes.ButtonSmall),
            _executeButton.Place(110, 476, 300, Sizes.Button));
        Active = false;
    }

    /// <summary>
    /// Setting this alone redraws nothing; OnChangedSelectedBp also moves the highlight and
    /// refreshes the power.
    /// </summary>
    public int SelectedBp { get; set; } = 1;

    /// <summary>
    /// May lie outside _decks, since it comes from a saved setting or the deck list. CurrentDeck,
    /// UpdateDeck and UpdateDeckTotalPower each check the range before they use it.
    /// </summary>
    public int CurrentDeckIndex { get; private set; }

    ViewDeckSimple? CurrentDeck => CurrentDeckIndex >= 0 && CurrentDeckIndex < _decks.Count ? _decks[CurrentDeckIndex] : null;

    public IReadOnlyList<BPButton> BpButtons => _bpButtons;

    public bool ZeroChoiceShown => _bp0Button.Active;

    public KitButton ExecuteButton => _executeButton;

    public KitButton GiveUpButton => _giveUpButton;

    public KitButton HelpMeButton => _helpMeButton;

    /// <summary>
    /// Show activates one of the two supporter buttons, the left one for another player's mission
    /// and the middle one for the user's own; this returns the one in use.
    /// </summary>
    public KitButton SupportersButton => _showSupportFriendsLeftButton.Active ? _showSupportFriendsLeftButton : _showSupportFriendsMiddleButton;

    public bool SupportersLeft => _showSupportFriendsLeftButton.Active;

    public string DeckName => _deckNameLabel.Text;

    public string TotalPowerText => _deckTotalPower.Text;

    public string RemainingTimeText => _remainingTimeText.Text;

    public int LitLamps => _bpGauges.Lit;

    /// <summary>
    /// Keeps the given lists themselves and draws nothing, so call it before Show, which reads
    /// them. The first two must be in the same deck order, because one index is used for both.
    /// </summary>
    public void Initialize(List<ViewDeckSimple> decks, List<OrderedDictionary<int, int>> bpBoostDeckTotalPowerMaps, List<int> specificEffectCardIds)
    {
        _decks = decks;
        _bpBoostDeckTotalPowerMaps = bpBoostDeckTotalPowerMaps;
        _specificEffectCardIds = specificEffectCardIds;
    }

    /// <summary>"残り　" then the whole hours (not wrapped at a day) when an hour or more is left, then the minutes.</summary>
    public static string RemainingTime(int seconds)
    {
        // A time already past counts as zero and reads as 0 minutes.
        var s = Math.Max(0, seconds);
        var text = "残り\u3000";
        if (s >= 3600)
            text += (s / 3600).ToString(CultureInfo.InvariantCulture) + "時間";
        // Minutes are what is left after whole hours, and seconds are dropped: 93784 seconds is
        // 1563 minutes, giving 26 hours and 1563 % 60 = 3 minutes. Under an hour the hour part is
        // left out, and under a minute the text says 0分.
        return text + (s / 60 % 60).ToString(CultureInfo.InvariantCulture) + "分";
    }

    /// <summary>
    /// The order matters: the deck position and the visibility of the BP0 button must be set before
    /// the choices are laid out and the default BP is applied, because those steps read them.
    /// </summary>
    public void Show(ViewRaidMission mission, Action<int, int, int> onClickedExecuteButton)
    {
        Active = true;
        CurrentDeckIndex = LocalUserSetting.SharedInstance.EventMissionLastSelectedDeckIndex;
        foreach (var b in _bpButtons)
            b.SetButtonState(false);
        // Must come before the layout below, which skips inactive buttons.
        _bp0Button.Active = mission.ZeroAttackable;
        // The choices on offer stand side by side from the left: without the zero attack, BP1 takes its place.
        var at = 0;
        // With the zero attack the four buttons stand at 0, 96, 192 and 288; without it BP1, BP2
        // and BP3 stand at 0, 96 and 192.
        foreach (var choice in _bpButtons.Where(b => b.Button.Active))
            choice.Button.Place(at++ * 96, 0, 88, 40);
        _onClickedExecuteButton = onClickedExecuteButton;
        // Besides lighting the default choice, this draws the deck and its power for the position
        // set above, so no separate redraw is needed.
        OnChangedSelectedBp(mission.ZeroAttackable ? 0 : 1);
        var owner = mission.UserRaidMission?.UserId == UserService.SharedInstance.User?.Id;
        // Help can be asked for only by the mission's owner, and only once the mission has been
        // attacked.
        _helpMeButton.Active = mission.Attacked && owner;
        // Compared with true so that a missing user mission leaves the button usable; only a
        // request already made switches it off.
        _helpMeButton.Interactable = mission.UserRaidMission?.SupportRquested != true;
        _showSupportFriendsLeftButton.Active = !owner;
        _showSupportFriendsMiddleButton.Active = owner;
        // Giving up is offered only until the first attack, the opposite condition to the help
        // button's.
        _giveUpButton.Active = !mission.Attacked;
        // Called once the BP choice, deck and buttons are set, so an override can change them. The
        // remaining time is written afterwards and would replace whatever an override puts there.
        ShowMissionExtras(mission);
        _remainingTimeText.Text = RemainingTime(mission.RemainingSecondsToExpiredAt);
    }

    /// <summary>What a kind of mission shows beyond the raid's, drawn with every showing.</summary>
    protected virtual void ShowMissionExtras(ViewRaidMission mission)
    {
    }

    public void Hide() => Active = false;

    /// <summary>Help has been asked: the button stays off for the rest of this showing.</summary>
    public void OnClickedHelpButton() => _helpMeButton.Interactable = false;

    /// <summary>
    /// Serves both the BP buttons and Show. SelectedBp has to be set before UpdateDeckTotalPower,
    /// which looks the power up by it.
    /// </summary>
    public void OnChangedSelectedBp(int bp)
    {
        for (var i = 0; i < _bpButtons.Length; i++)
            _bpButtons[i].SetButtonState(i == bp);
        SelectedBp = bp;
        UpdateDeck(CurrentDeckIndex);
        UpdateDeckTotalPower();
    }

    /// <summary>
    /// Draws only the name and cards, and leaves them as they are when the position is out of
    /// range. The power is drawn by UpdateDeckTotalPower, so a change of deck calls both.
    /// </summary>
    void UpdateDeck(int index)
    {
        if (index < 0 || index >= _decks.Count)
            return;
        var deck = _decks[index];
        _deckNameLabel.Text = deck.Name ?? "";
        for (var j = 0; j < deck.Cards.Count; j++)
            _deckCharacterImages.Show(j, deck.Cards[j].SquareFrameImageAsset, _specificEffectCardIds.Contains(deck.Cards[j].CardId));
    }

    void UpdateDeckTotalPower()
    {
        // A deck position or BP the answer has no power for shows no power, and the attack waits for a deck that has one.
        var known = CurrentDeckIndex >= 0 && CurrentDeckIndex < _bpBoostDeckTotalPowerMaps.Count && CurrentDeck != null
            && _bpBoostDeckTotalPowerMaps[CurrentDeckIndex].TryGetValue(SelectedBp, out var power);
        // Written with thousands separators whatever the device's culture, such as 12,345.
        _deckTotalPower.Text = known ? _bpBoostDeckTotalPowerMaps[CurrentDeckIndex][SelectedBp].ToString("N0", CultureInfo.InvariantCulture) : "-";
        _executeButton.Interactable = known;
    }

    public void OnClickedDeckForward()
    {
        if (_decks.Count == 0)
            return;
        // Wraps from the last deck to the first: with three decks, (2 + 1) % 3 is 0. The empty
        // list was turned away above because a remainder by zero would throw.
        CurrentDeckIndex = (CurrentDeckIndex + 1) % _decks.Count;
        Slide(left: false);
    }

    public void OnClickedDeckBack()
    {
        if (_decks.Count == 0)
            return;
        // The count is added first because a C# remainder keeps the sign: with three decks,
        // position 0 gives (0 + 3 - 1) % 3 = 2, where (0 - 1) % 3 would be -1.
        CurrentDeckIndex = (CurrentDeckIndex + _decks.Count - 1) % _decks.Count;
        Slide(left: true);
    }

    /// <summary>
    /// Expects CurrentDeckIndex to have been moved already, since it draws the deck at that
    /// position.
    /// </summary>
    void Slide(bool left)
    {
        // Ends a slide still under way, so that two routines do not move the same frame against
        // each other.
        StopAllRoutines();
        var routine = DeckOutAnimation(left);
        // An iterator runs nothing until it is first advanced. This step takes the loading hold
        // and sets the starting position within the click itself, without waiting for the
        // routine's first turn.
        routine.MoveNext();
        StartRoutine(routine);
        // The new deck is drawn straight away, so the frame already carries its name, cards and
        // power while it slides.
        UpdateDeck(CurrentDeckIndex);
        UpdateDeckTotalPower();
    }

    const float SlideX = 16;

    /// <summary>
    /// Moves the frame 100 out to one side while it fades, then brings it in from the other side.
    /// Paging back (s = 1) goes from 16 to 116, then from -84 to 16; paging forward (s = -1) goes
    /// from 16 to -84, then from 116 to 16.
    /// </summary>
    IEnumerator DeckOutAnimation(bool left)
    {
        // Held across both halves of the slide and released when the iterator ends or is disposed.
        using var blocked = LoadingView.Hold(LoadingView.LoadingViewType.Invisible);
        var s = left ? 1 : -1;
        var value = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInQuad };
        value.Ease(0, 1, 0.15f);
        while (true)
        {
            // The position is set before the completion test, so the final value is drawn before
            // the loop is left.
            SetSlide(SlideX + value.Value * 100 * s, 1 - value.Value);
            if (value.Completed)
                break;
            yield return null;
        }
        value.EasingFunction = EasingUtil.easeInQuad;
        // Starts the same easing value again from 0 for the second half, where the alpha follows
        // the value upward instead of falling with it.
        value.Ease(0, 1, 0.15f);
        while (true)
        {
            SetSlide(SlideX + (value.Value * 100 - 100) * s, value.Value);
            if (value.Completed)
                break;
            yield return null;
        }
        // Leaves the frame exactly at rest and fully opaque, whatever the last eased value was.
        SetSlide(SlideX, 1);
    }

    /// <summary>
    /// Changes only x and the opacity; the frame keeps the height it was placed at.
    /// </summary>
    void SetSlide(float x, float alpha)
    {
        _slotFrame.AnchoredPosition = new Vector2(x, _slotFrame.AnchoredPosition.Y);
        _slotFrame.GroupAlpha = alpha;
    }

    public void OnClickDeckChangeButton()
    {
        // The chosen index is taken as a position in _decks and redrawn without a slide. The
        // selected BP stays, so the power shown is the new deck's for the same BP.
        AppApplication.AddSubController(typeof(DeckListController), DeckListController.GenerateParameter(index =>
        {
            CurrentDeckIndex = index;
            UpdateDeck(index);
            UpdateDeckTotalPower();
        }), null, LoadingView.LoadingViewType.Invisible);
    }
}

/// <summary>The question before help is asked: the mission as it stands, and the button that asks the friends.</summary>
public sealed class HelpMeConfirmView : Node
{
    readonly Window _window = new("救援依頼", WindowSize.M);
    readonly AsyncTextureLoader _cardImage = new(TextureFit.Contain, "CardImage");
    readonly RaidMarks _marks = new();
    readonly Label _characterNameText = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, TextAlign.Left, "CharacterName").Middle().OneLine(ellipsis: true);
    readonly Label _messageText = Ui.Text(TextStyle.Body, "", TextTone.Secondary, TextAlign.Left, "Message").Wrapping();
    readonly Label _levelText = Ui.Text(TextStyle.Strong, "", TextTone.Accent, TextAlign.Left, "Level").Middle().OneLine();
    /// <summary>
    /// As wide as the 446 it is placed at below; the two numbers need to change together.
    /// </summary>
    readonly Gauge _hpSlider = new(Palette.CoralGauge, 446, 12, Palette.Mist);
    readonly Label _hpText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Hp").Middle().OneLine();
    readonly Label _maxHpText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Left, "MaxHp").Middle().OneLine();

    public HelpMeConfirmView() : base("RaidMissions.HelpMeConfirmView")
    {
        Fill();
        CloseButton = Ui.SecondaryButton("やめる").Sounding(ButtonSounds.Back);
        RequestButton = Ui.PrimaryButton("救援を求める").Sounding(ButtonSounds.Ok);
        _window.At(0.5f, 0.5f);
        // Laid out on the middle window's body, 602 wide.
        _window.Body.Add(
            _cardImage.Place(16, 16, 120, 120), _levelText.Place(156, 16, 80, 30), _characterNameText.Place(228, 16, 374, 30),
            _marks.Place(156, 48, 300, RaidMarks.MarkHeight), _messageText.Place(156, 74, 446, 48),
            Ui.Text(TextStyle.Caption, "HP", TextTone.Accent, TextAlign.Left, "HpCaption").Place(156, 128, 30, 20),
            _hpText.Place(292, 122, 150, 30), _maxHpText.Place(446, 122, 156, 30), _hpSlider.Place(156, 156, 446, 12),
            Ui.Text(TextStyle.Body, "フレンドに救援を求めます。救援はミッションごとに1回だけ求められます。", TextTone.Ink, TextAlign.Center, "Note").Wrapping().Place(0, 184, 602, 48),
            CloseButton.Place(71, 258, 220, Sizes.Button), RequestButton.Place(311, 258, 220, Sizes.Button));
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public KitButton CloseButton { get; }

    /// <summary>
    /// This view attaches no handler to its two buttons; whoever creates it adds them.
    /// </summary>
    public KitButton RequestButton { get; }

    public string HpText => _hpText.Text;

    public string MaxHpText => _maxHpText.Text;

    /// <summary>
    /// Reads the mission afresh at each call, and missing parts become an empty text or level 0, so
    /// nothing from an earlier mission stays in the labels.
    /// </summary>
    public void Show(ViewRaidMission mission)
    {
        Active = true;
        _window.Open();
        // A mission without a card of its own shows its student.
        _cardImage.Load(mission.Mission is { DisplayCardId: not 0 } card ? card.SquareImageAsset : mission.Mission?.TargetCharacterImageAsset);
        _marks.Show(mission.RaidMissionType, mission.Mission?.BattleDeckType);
        _characterNameText.Text = mission.Mission?.Name ?? "";
        _messageText.Text = mission.Mission?.DisplayMessage ?? "";
        _levelText.Text = "Lv." + (mission.UserRaidMission?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
        _maxHpText.Text = "/" + mission.MaxHp.ToString(CultureInfo.InvariantCulture);
        _hpText.Text = mission.Hp.ToString(CultureInfo.InvariantCulture);
        // The cast makes the division fractional: 250 of 1000 gives 0.25, where integers would
        // give 0. A maximum of 0 empties the gauge and avoids dividing by zero.
        _hpSlider.Value = mission.MaxHp > 0 ? (float)mission.Hp / mission.MaxHp : 0;
    }

    public void Hide() => Active = false;
}

/// <summary>One supporter: icon, nickname and contribution; a tap opens the user's profile.</summary>
public sealed class SupportedFriendItem : Node
{
    readonly AsyncTextureLoader _userIcon = new(TextureFit.Contain, "UserIcon");
    readonly Label _nameText = Ui.Text(TextStyle.Row, "", TextTone.Ink, TextAlign.Left, "Name").Middle().OneLine(ellipsis: true);
    readonly Label _damageText = Ui.Text(TextStyle.Strong, "", TextTone.Accent, TextAlign.Right, "Damage").Middle().OneLine();
    readonly Quest.TapArea _button = new("Button");
    /// <summary>
    /// Set by Show and read by the tap handler at the moment of the tap, so a reused row opens the
    /// user it shows now.
    /// </summary>
    string? _userId;

    public SupportedFriendItem() : base("RaidMissions.SupportedFriendItem")
    {
        _button.OnTap = _ => OnClickedUserProfileButton(_userId);
        Add(Ui.ItemFrame().Fill(), _userIcon.Place(10, 6, 60, 60), _nameText.Place(84, 6, 270, 60), _damageText.Place(356, 6, 210, 60), _button.Fill());
    }

    public string NameText => _nameText.Text;

    public string DamageText => _damageText.Text;

    public void Show(ViewUser viewUser, int damage)
    {
        Active = true;
        _userIcon.Load(viewUser.IconAsset);
        // Another player's nickname: drawn as written, never as markup.
        _nameText.RichText = false;
        _nameText.Text = viewUser.Nickname ?? "";
        // Groups the digits and still writes a zero: 1234567 becomes 1,234,567 and 0 stays 0.
        _damageText.Text = "貢献度 " + damage.ToString("#,0", CultureInfo.InvariantCulture);
        _userId = viewUser.User?.Id;
    }

    public void OnClickedUserProfileButton(string? userId)
    {
        // A row whose user has no id does nothing when tapped; the sound comes after this check,
        // so it is heard only when a profile opens.
        if (string.IsNullOrEmpty(userId))
            return;
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController(typeof(UserProfileController), UserProfileController.GenerateParameter(userId, false, null), null, LoadingView.LoadingViewType.Default);
    }
}

/// <summary>Who has dealt damage to the mission, by contribution (equal ones in the server's order).</summary>
public sealed class SupportedFriendsView : Node
{
    readonly Window _window = new("協力者", WindowSize.M);
    readonly Engine.Controls.ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "まだ協力者はいません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly List<SupportedFriendItem> _items = [];

    /// <summary>A row's width: the list's, less its scroll bar.</summary>
    public const float RowWidth = 602 - Ui.ListGutter;

    public SupportedFriendsView() : base("RaidMissions.SupportedFriendsView")
    {
        Fill();
        CloseButton = Ui.SecondaryButton("閉じる").Sounding(ButtonSounds.Back);
        _window.At(0.5f, 0.5f);
        // The list and the empty note share one rectangle; Show displays the note only when there
        // are no supporters.
        _window.Body.Add(Ui.List(602, 290, out _rows).Place(0, 8, 602, 290), _emptyText.Place(0, 8, 602, 290), CloseButton.Place(191, 308, 220, Sizes.Button));
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public KitButton CloseButton { get; }

    public IReadOnlyList<SupportedFriendItem> Rows => _items;

    public bool EmptyShown => _emptyText.Active;

    /// <summary>
    /// Rebuilds the list at each call: the old rows are destroyed and forgotten before new ones are
    /// made, so opening it again does not repeat a supporter.
    /// </summary>
    public void Show(IReadOnlyList<(ViewUser User, int Damage)> userDamages)
    {
        foreach (var item in _items)
            item.Destroy();
        _items.Clear();
        Active = true;
        _window.Open();
        _emptyText.Active = userDamages.Count == 0;
        // This sort is stable, which keeps equal contributions in the order received: damages of
        // 50, 80 and 50 come out as 80, the first 50, then the second 50.
        foreach (var (user, damage) in userDamages.OrderByDescending(p => p.Damage))
        {
            var item = new SupportedFriendItem();
            item.Sized(RowWidth, 72);
            _rows.Add(item);
            item.Show(user, damage);
            _items.Add(item);
        }
    }

    public void Hide()
    {
        // Switched off along with the view, so EmptyShown does not go on reporting the note after
        // closing.
        _emptyText.Active = false;
        Active = false;
    }
}

/// <summary>One reward of a won mission: a name with a bracketed tag goes on two lines, the tag first, where the list asks so.</summary>
public sealed class RewardContentItem : Node
{
    readonly AsyncTextureLoader _contentImage = new(TextureFit.Contain, "ContentImage");
    readonly Label _nameText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "Name").Middle().Wrapping();
    readonly Label _amountText = Ui.Text(TextStyle.Row, "", TextTone.Accent, TextAlign.Right, "Amount").Middle().OneLine();
    readonly bool _splitsTag;

    public RewardContentItem(bool splitsTag = true) : base("RaidMissions.RewardContentItem")
    {
        _splitsTag = splitsTag;
        Add(Ui.ItemFrame().Fill(), _contentImage.Place(10, 6, 64, 64), _nameText.Place(88, 4, 260, 68), _amountText.Place(340, 4, 110, 68));
    }

    /// <summary>
    /// The text as drawn, which is the name after SplitMark when the row splits tags.
    /// </summary>
    public string NameText => _nameText.Text;

    public string AmountText => _amountText.Text;

    public void Show(ViewContent content)
    {
        Active = true;
        _contentImage.Load(content.ImageAsset);
        // Only the splitting path goes through EventUtil; otherwise the name is used unchanged,
        // and a missing one becomes empty.
        _nameText.Text = _splitsTag ? EventUtil.SplitMark(content.DisplayName) : content.DisplayName ?? "";
        _amountText.Text = content.AmountWithSuffix ?? "";
    }
}

/// <summary>
/// The rewards of a won mission, or a note when there are none. A raid's list breaks a name after its bracketed tag;
/// a stab mission's shows each name as sent.
/// </summary>
public sealed class RaidMissionRewardView : Node
{
    readonly Engine.Controls.ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "報酬はありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly List<RewardContentItem> _items = [];

    /// <summary>
    /// Handed to each row as it is created, so one list treats all its names alike.
    /// </summary>
    readonly bool _splitsTags;

    public RaidMissionRewardView(bool splitsTags = true) : base("RaidMissions.RaidMissionRewardView")
    {
        _splitsTags = splitsTags;
        Add(Ui.Text(TextStyle.Heading, "獲得した報酬", TextTone.Accent, TextAlign.Left, "Caption").Place(4, 0, 300, 20),
            Ui.List(480, 340, out _rows).Place(0, 26, 480, 340), _emptyText.Place(0, 26, 480, 340));
        // The note starts hidden and appears only when Show gets nothing to list.
        _emptyText.Active = false;
    }

    public IReadOnlyList<RewardContentItem> Rows => _items;

    public bool EmptyShown => _emptyText.Active;

    /// <summary>Adds the rewards to the list (the rows it holds stay); none or a missing list shows the note.</summary>
    public void Show(List<ViewContent?>? contents)
    {
        Active = true;
        // One pattern covers both a null list and an empty one, since neither has a Count above 0.
        if (contents is not { Count: > 0 })
        {
            _emptyText.Active = true;
            return;
        }
        // OfType passes over null entries, so rows are made only for contents that exist, in the
        // order given.
        foreach (var content in contents.OfType<ViewContent>())
        {
            var item = new RewardContentItem(_splitsTags);
            item.Sized(460, 76);
            _rows.Add(item);
            item.Show(content);
            _items.Add(item);
        }
    }

    /// <summary>
    /// Leaves the rows in place, so a later Show adds its rewards below them.
    /// </summary>
    public void Hide()
    {
        _emptyText.Active = false;
        Active = false;
    }
}
