/*
 * Runs the choice of a gift, from opening the panel to the server's answer. Show loads the gifts,
 * the level table and the character; a tapped cell then resets the selection and sets the amount
 * to 1. Later changes of the amount also go through SetAmount, which clamps it, starts the preview
 * and decides which buttons work. The preview eases a point total over time, and SetGauge turns
 * that total into a level, its marks and a bar. The give button sends a copy of the choice, and
 * only an answer that carries a changed character closes the panel and runs the callback.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The room's gift panel: one of the gifts, how many (plus and minus speed up when held), a gauge that previews the
/// love level the gift would reach, and the give button. A gift that lands calls back once with her change; one that
/// fails leaves the panel as it was.
/// </summary>
public sealed partial class UseItemsView : Node
{
    /// <summary>The repeat of a held button from which it takes big steps.</summary>
    public const int EVENT_EXCUTION_TIMES_TO_BOOST = 10;

    /// <summary>
    /// Show walks the cells, not the gifts, so a fifth gift or a later one gets no cell.
    /// </summary>
    public const int CellCount = 4;
    public const float PanelWidth = 640;
    public const float PanelHeight = 470;

    /// <summary>
    /// A class rather than a bare int, so that callers change the one shared instance in place.
    /// </summary>
    sealed class HeldRepeats
    {
        public int Count;
    }

    /// <summary>Repeats of the button held now, shared by every panel and held by the world; only a press starts it again.</summary>
    static HeldRepeats Held => World.Current.Service(() => new HeldRepeats());

    /// <summary>
    /// Null when no tutorial runs with the panel, which is why the calls on it use the
    /// null-conditional operator.
    /// </summary>
    readonly TutorialRoot? _tutorialRoot;
    readonly Label _itemName = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "ItemName").OneLine(ellipsis: true);
    readonly Label _itemDescription = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "ItemDescription").Wrapping();
    readonly UseItemsListItem[] _itemImageObjects = [.. Enumerable.Range(0, CellCount).Select(i => new UseItemsListItem(i))];
    readonly KitButton _giftButton = Ui.PrimaryButton("プレゼントする");
    readonly RoundIconButton _pulsButton = new("plus", 52);
    readonly RoundIconButton _minusButton = new("minus", 52);
    readonly KitButton _closeButton = Ui.SecondaryButton("とじる").Sounding(ButtonSounds.Back);
    readonly Label _useAmountText = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Center, "UseAmount").Middle();
    readonly Gauge _afterGauge = Ui.Gauge(420, coral: true);
    // Her points now, over the coral of the points the gift would bring (which alone draws the track).
    readonly Gauge _beforeGauge = Ui.Gauge(420, overlay: true);
    readonly Label _afterLevelText = Ui.Text(TextStyle.Strong, "", TextTone.Coral, name: "AfterLevel").OneLine();
    readonly Label _beforeLevelText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "BeforeLevel").OneLine();
    readonly Node _levelMaxText = new("LevelMax");
    /// <summary>
    /// Indexes both _items and _itemImageObjects; null until a gift is tapped after Show.
    /// </summary>
    int? _currentItemIndex;
    Item[] _items = [];
    /// <summary>
    /// A null value stands for a gift the player has none of; Owned counts it as 0.
    /// </summary>
    OrderedDictionary<Item, UserItem?> _userItemMap = [];
    /// <summary>
    /// Maps a level to the total points at which it begins. LevelAt keeps the last entry reached
    /// and GiftableMax reads the last value, so both rely on entries in ascending order.
    /// </summary>
    OrderedDictionary<int, int> _loveLevelPtMap = [];
    UserCharacter? _userCharacter;
    TimeEasingValue? _easingGauge;
    (float From, float To)? _easingTarget;
    /// <summary>
    /// Stays null until the clip has loaded; before that the gauge moves without sound.
    /// </summary>
    AudioClip? _gaugeSE;
    bool _gaugeSEPlaying;
    int _useAmount;
    int _maxLoveLevel;
    /// <summary>
    /// The character's real level, fixed from one Show to the next and used as the base for the
    /// preview.
    /// </summary>
    int _beforeLevel;
    /// <summary>
    /// The level the moving gauge shows at this moment. It trails _afterLevel while the ease runs.
    /// </summary>
    int _currentLevel;
    /// <summary>
    /// The level the chosen amount would reach, known at once when the amount changes, before the
    /// gauge gets there.
    /// </summary>
    int _afterLevel;
    /// <summary>
    /// The eased total behind the gauge, not the character's stored points. A retargeted ease
    /// starts from it.
    /// </summary>
    float _currentGaugeLovePt;
    int _giftableMaxValue;
    /// <summary>
    /// Set by Show and cleared by the first successful answer, which is what limits it to one call.
    /// </summary>
    Action<UserCharacter, CharacterRoomMessage?, UserModification?>? _onGifted;
    Routine? _gaugeRoutine;

    public UseItemsView(TutorialRoot? tutorialRoot = null) : base("UseItemsView")
    {
        _tutorialRoot = tutorialRoot;
        Fill();
        Build();
        Active = false;
    }

    public KitButton CloseButton => _closeButton;
    public KitButton GiftButton => _giftButton;
    public RoundIconButton PlusButton => _pulsButton;
    public RoundIconButton MinusButton => _minusButton;
    public IReadOnlyList<UseItemsListItem> Cells => _itemImageObjects;
    public int UseAmount => _useAmount;
    public int GiftableMaxValue => _giftableMaxValue;
    public int GaugeLevel => _currentLevel;
    public int AfterLevel => _afterLevel;
    public float GaugeLovePt => _currentGaugeLovePt;
    public float AfterGaugeValue => _afterGauge.Value * 100;
    public float BeforeGaugeValue => _beforeGauge.Value * 100;
    public bool GaugeMoving => _gaugeRoutine is { IsRunning: true };
    public bool GaugeSoundPlaying => _gaugeSEPlaying;
    public string ItemName => _itemName.Text;
    public string AfterLevelText => _afterLevelText.Active ? _afterLevelText.Text : "";
    public bool ShowsLevelMax => _levelMaxText.Active;
    /// <summary>
    /// Null before a choice. The bounds check covers an index that does not fit the present list.
    /// </summary>
    public Item? CurrentItem => _currentItemIndex is { } i && i < _items.Length ? _items[i] : null;

    public void Show(OrderedDictionary<Item, UserItem?> items, OrderedDictionary<int, int> loveLevelPtMap, UserCharacter userCharacter,
        Action<UserCharacter, CharacterRoomMessage?, UserModification?> onGifted)
    {
        _beforeLevel = userCharacter.LoveLevel;
        _beforeLevelText.Text = "Lv." + _beforeLevel.ToString(CultureInfo.InvariantCulture);
        // With an empty table the character's own level counts as the top, which turns off the
        // preview, plus and minus.
        _maxLoveLevel = loveLevelPtMap.Count > 0 ? loveLevelPtMap.Keys.Max() : _beforeLevel;
        _loveLevelPtMap = loveLevelPtMap;
        _userCharacter = userCharacter;
        _onGifted = onGifted;
        _currentLevel = 0;
        _currentGaugeLovePt = 0;
        _items = [.. items.Keys];
        _userItemMap = items;
        if (_gaugeSE == null && AudioAssets.GetSoundEffect("scroll") is { } scroll) scroll.LoadClip(clip => _gaugeSE = clip);
        _currentItemIndex = null;
        _giftButton.Interactable = false;
        _itemName.Text = "";
        _itemDescription.Text = "";
        for (var i = 0; i < _itemImageObjects.Length; i++)
        {
            var cell = _itemImageObjects[i];
            // A cell the answer leaves without a gift is left out.
            cell.Active = i < _items.Length;
            if (i < _items.Length) cell.Set(_items[i], items[_items[i]]);
            cell.SetSelected(false);
        }
        // Assigned with Set because Show can run again on the same panel, whereas Build adds its
        // handlers once.
        _giftButton.OnClick.Set(OnClickedGiftButton);
        Active = true;
        // Must follow the assignments above: it reads _userCharacter, _beforeLevel, _maxLoveLevel
        // and the level table.
        ResetSelection();
        var next = Total(_beforeLevel + 1);
        var baseTotal = Total(_beforeLevel) ?? 0;
        // The share of the present level already earned. If the level begins at 200, the next at
        // 300 and she has 250 points, this is 50 / 100 = 0.5. Without a next level the bar is
        // full.
        _beforeGauge.Value = next is { } n && n >= 1 ? Math.Clamp((userCharacter.LovePt - baseTotal) / (float)(n - baseTotal), 0, 1) : 1;
        _tutorialRoot?.DestroyAll();
        if (_itemImageObjects.Length > 1)
        {
            // The tutorial points at the second cell; once a gift is tapped, the finger moves on
            // to the give button.
            _tutorialRoot?.DisplayTutorialFinger(_itemImageObjects[1], TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
            _tutorialRoot?.CreateTutorialButton(_itemImageObjects[1]);
        }
    }

    /// <summary>
    /// Null for a level the table lacks, which callers take to mean that there is no next level.
    /// </summary>
    int? Total(int level) => _loveLevelPtMap.TryGetValue(level, out var total) ? total : null;

    /// <summary>
    /// Returns the amount, gauge and marks to the character's real state and turns the three
    /// buttons off. SetAmount turns back on those the new choice allows, so a selection calls this
    /// first.
    /// </summary>
    void ResetSelection()
    {
        _useAmount = 0;
        _useAmountText.Text = "0";
        _currentGaugeLovePt = _userCharacter?.LovePt ?? 0;
        _currentLevel = _userCharacter?.LoveLevel ?? 1;
        ShowLevelMarks(_currentLevel);
        // Empty while there is a level to gain, full at the top, to match the bar that Show gives
        // her present points.
        _afterGauge.Value = Total(_beforeLevel + 1) is >= 1 ? 0 : 1;
        _giftButton.Interactable = _pulsButton.Interactable = _minusButton.Interactable = false;
    }

    void ShowLevelMarks(int level)
    {
        // Her present points are measured within her present level, so that bar is hidden once the
        // preview enters another one. The exception is a top level directly above hers: there the
        // preview bar is full and her own share stays visible over it.
        _beforeGauge.Active = level == _beforeLevel || _maxLoveLevel == _beforeLevel + 1;
        _afterLevelText.Active = level != _beforeLevel;
        _afterLevelText.Text = "→ Lv." + level.ToString(CultureInfo.InvariantCulture);
        _levelMaxText.Active = level == _maxLoveLevel;
    }

    public void OnClickedItemButton(int index)
    {
        if (index >= _items.Length) return;
        // A second tap on the chosen gift keeps its amount; without this return it would fall back
        // to 1.
        if (_currentItemIndex == index)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        if (_currentItemIndex is { } previous) _itemImageObjects[previous].SetSelected(false);
        _currentItemIndex = index;
        _itemImageObjects[index].SetSelected(true);
        ResetSelection();
        // SetAmount clamps to what is owned, so a gift the player has none of is selected with 0
        // and cannot be given.
        SetAmount(1);
        var item = _items[index];
        _itemName.Text = item.Name ?? "";
        _itemDescription.Text = item.Description ?? "";
        _giftableMaxValue = GiftableMax(item, _userCharacter?.LovePt ?? 0, _loveLevelPtMap);
        _tutorialRoot?.DestroyAll();
        _tutorialRoot?.DisplayTutorialFinger(_giftButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
        _tutorialRoot?.CreateTutorialButton(_giftButton);
    }

    /// <summary>Love points one of the item gives; null for an item that gives none.</summary>
    public static int? Value(Item? item) =>
        item?.EffectMapBase is { } map && map.ContainsKey("value") ? map.GetValue<int>("value") : null;

    /// <summary>How many of the item reach the top level: the smallest count not below what is missing over the item's value.</summary>
    public static int GiftableMax(Item item, int lovePt, OrderedDictionary<int, int> levels)
    {
        // A value of zero or less would divide by zero or never reach the top, so no count is
        // given.
        if (Value(item) is not { } v || v <= 0 || levels.Count == 0) return 0;
        var missing = levels.Values.Last() - lovePt;
        // Rounds up: 250 missing points at 100 each give 2 + 1 = 3, while exactly 200 give 2. With
        // nothing missing the result is 0.
        return missing / v + (missing % v > 0 ? 1 : 0);
    }

    int Owned => CurrentItem is { } item && _userItemMap.GetValueOrDefault(item) is { } owned ? owned.Amount : 0;

    /// <summary>
    /// Clamps the amount to 0 up to what is owned, then refreshes the number, the preview and the
    /// buttons.
    /// </summary>
    void SetAmount(int n)
    {
        var owned = Owned;
        _useAmount = Math.Clamp(n, 0, owned);
        _useAmountText.Text = _useAmount.ToString(CultureInfo.InvariantCulture);
        // Has to run before the plus button is judged below, because the preview sets the
        // _afterLevel that the check reads. At the top level there is nothing to preview.
        if (_maxLoveLevel != _beforeLevel && _useAmount > 0) UpdatePreview();
        _giftButton.Interactable = _useAmount > 0;
        // Plus stops when the stock is used up or when the amount already reaches the top level,
        // so points are not wasted on further gifts.
        _pulsButton.Interactable = _useAmount < owned && _maxLoveLevel != _beforeLevel && _maxLoveLevel != _afterLevel;
        // Minus works from 2 upward, so it cannot bring the amount to 0. At the top level both
        // buttons are off and the amount stays at its starting value.
        _minusButton.Interactable = _useAmount >= 2 && _maxLoveLevel != _beforeLevel;
    }

    public void OnPointerDownIncreaseButton()
    {
        if (!_pulsButton.Interactable) return;
        // Without this reset, a press after a long hold would begin with big steps.
        Held.Count = 0;
        CommonAudioPlayer.PlaySE("tap");
    }

    public void OnPointerDownDecreaseButton()
    {
        if (!_minusButton.Interactable) return;
        Held.Count = 0;
        CommonAudioPlayer.PlaySE("tap");
    }

    public void OnClickedIncreaseButton()
    {
        // A step can disable the button while it is still held; a further repeat then ends here.
        if (!_pulsButton.Interactable) return;
        // A big step is at most 20 and aims not to pass the count that reaches the top. Holding
        // from 1 takes nine single steps to 10; if 25 reach the top, the tenth adds min(20, 15) =
        // 15 and lands on 25. An item without a value keeps to steps of 1.
        var step = Boosted() ? Value(CurrentItem) is not null ? Math.Min(20, Math.Max(_giftableMaxValue - _useAmount, 1)) : 1 : 1;
        SetAmount(Math.Max(_useAmount + step, 1));
    }

    public void OnClickedDecreaseButton()
    {
        if (!_minusButton.Interactable) return;
        // The floor is 1: a big step down from 15 would give -5 and becomes 1.
        SetAmount(Math.Max(_useAmount - (Boosted() ? 20 : 1), 1));
    }

    /// <summary>Counts a step of the held button; from the tenth on, steps are big.</summary>
    static bool Boosted()
    {
        // The count stops at the threshold, so the tenth call and those after it return true until
        // a new press resets it.
        Held.Count = Math.Min(Held.Count + 1, EVENT_EXCUTION_TIMES_TO_BOOST);
        return Held.Count >= EVENT_EXCUTION_TIMES_TO_BOOST;
    }

    void UpdatePreview()
    {
        // An item that gives no points leaves the gauge and _afterLevel as they were.
        if (Value(CurrentItem) is not { } v) return;
        var after = (_userCharacter?.LovePt ?? 0) + v * _useAmount;
        _afterLevel = LevelAt(after).Level;
        AnimateGauge(after);
    }

    /// <summary>The level a total reaches by the table (the last entry reached; level 1 when none is) and where it begins (0 for level 1).</summary>
    (int Level, int Base) LevelAt(float total)
    {
        // With levels 1, 2 and 3 beginning at 0, 100 and 250, a total of 260 gives (3, 250) and 99
        // gives (1, 0). The loop runs to the end so that the last entry reached wins.
        var level = 1;
        var baseTotal = 0;
        var found = false;
        foreach (var (l, t) in _loveLevelPtMap)
            if (t <= total)
            {
                level = l;
                baseTotal = t;
                found = true;
            }
        return (level, !found || level == 1 ? 0 : baseTotal);
    }

    /// <summary>
    /// Only one gauge routine runs at a time. A change during the ease replaces its target and
    /// time, which the routine reads again on its next pass, and the looping sound goes on
    /// unbroken.
    /// </summary>
    void AnimateGauge(float target)
    {
        if (_gaugeRoutine is { IsRunning: true })
        {
            // A step while the gauge moves turns the running ease towards the new target.
            if (_easingTarget is { } t && t.To != target)
            {
                // Starting from the total shown now keeps the bar from jumping; the new ease gets
                // a full half second.
                _easingTarget = (_currentGaugeLovePt, target);
                _easingGauge = new TimeEasingValue(Ease.Linear, 0.5f);
            }
            return;
        }
        // Both fields must be set before the routine starts, since it reads them without a null
        // check.
        _easingTarget = (_currentGaugeLovePt, target);
        _easingGauge = new TimeEasingValue(Ease.Linear, 0.5f);
        if (_gaugeSE != null)
        {
            CommonAudioPlayer.PlaySE(_gaugeSE, 1f, loop: true);
            _gaugeSEPlaying = true;
        }
        _gaugeRoutine = StartRoutine(EaseGauge());
    }

    IEnumerator EaseGauge()
    {
        while (true)
        {
            // Read anew on each pass, so that a target replaced by AnimateGauge takes effect.
            var (from, to) = _easingTarget!.Value;
            SetGauge(float.Lerp(from, to, _easingGauge!.Value));
            // Tested after the gauge is set, so the final value is still shown before the loop
            // ends.
            if (_easingGauge.IsComplete) break;
            yield return null;
        }
        StopGaugeSound();
    }

    void SetGauge(float value)
    {
        _currentGaugeLovePt = value;
        var (level, baseTotal) = LevelAt(value);
        var next = Total(level + 1) ?? 0;
        // The marks change only when the eased total crosses into another level, so they follow
        // the bar and not the final target.
        if (level != _currentLevel)
        {
            ShowLevelMarks(level);
            _currentLevel = level;
        }
        // The bar covers one level: a total of 175 between 100 and 250 gives 75 / 150 = 0.5, and
        // it starts again from empty at the next level. Where no next level exists it is full.
        _afterGauge.Value = next < 1 ? 1 : Math.Clamp((value - baseTotal) / (next - baseTotal), 0, 1);
    }

    void StopGaugeSound()
    {
        // Makes repeated calls harmless: the end of the ease, giving and cancelling may each come
        // first.
        if (!_gaugeSEPlaying) return;
        _gaugeSEPlaying = false;
        CommonAudioPlayer.StopSE(_gaugeSE?.InstanceId);
    }

    public void OnClickedGiftButton()
    {
        var owned = CurrentItem is { } item ? _userItemMap.GetValueOrDefault(item) : null;
        if (owned == null || _useAmount <= 0 || _userCharacter == null)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        _tutorialRoot?.DestroyAll();
        StopGaugeSound();
        // Copied now, because the amount and character fields may change before the question or
        // the server is answered.
        var characterId = _userCharacter.CharacterId;
        var amount = _useAmount;
        void Send() => ServerRequests.Communicate<UseItemResponse>(new UseItemRequest(characterId, owned.ItemId, amount), LoadingView.LoadingViewType.Default,
            response =>
            {
                // An answer is dropped if the panel is gone, if an earlier one already used the
                // callback, or if it carries no changed character; in the last case the panel
                // stays open for another try.
                if (!IsAlive || _onGifted is not { } gifted || response.UserCharacter is not { } changed) return;
                // Cleared before the call, and the panel hidden, so a callback that shows the
                // panel again is not undone afterwards.
                _onGifted = null;
                Active = false;
                gifted(changed, response.Message, response.UserModification);
            }, null);
        // Compares the level the gauge shows now, so the question also appears once a preview has
        // climbed to the top.
        if (_currentLevel == _maxLoveLevel)
        {
            ModalDialog.ShowYesNo("確認", "好感度MAXですが、\n本当にギフトを贈りますか？", yes =>
            {
                if (yes) Send();
            });
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        Send();
    }

    /// <summary>Closes without giving: the gauge's sound stops and no callback runs.</summary>
    public void OnClickedCancelButton()
    {
        // The sound is stopped here because a routine that is stopped does not reach the call at
        // its own end.
        StopGaugeSound();
        StopRoutine(_gaugeRoutine);
        _tutorialRoot?.DestroyAll();
    }
}
