using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Utilities;
using DeckApi = Sorvell.Protocol.Decks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// One deck as five places with its three totals and how far they moved since the deck was loaded. A place's card is
/// replaced from the card picker or by a recommended deck; the deck is saved by its button or by the prompt that a
/// switch or leaving raises. The arrows step through the numbered decks with a slide. The running quest's deck can be
/// looked at (its cards' details too) but not changed.
/// </summary>
public sealed partial class DeckView : Node
{
    public enum SlotViewType
    {
        Normal = 0,
        Skill = 1,
        Advantege = 2,
    }

    const float SlideDistance = 400, SlideSeconds = 0.15f;

    readonly DeckController _deckController;
    readonly TutorialRoot _tutorialRoot;
    readonly CardListView _cardListView;
    readonly EditNameView _editNameView;
    readonly RecommendDeckView _recommendDeckView;
    readonly TimeEasingValue _timeEasyingValue = new(TimeEasingValue.TimeType.DefaultTime);
    ViewDeck? _viewDeck;
    int _orignalDeckTotalAt, _orignalDeckTotalDf, _orignalDeckTotalAtAndDf;
    int[] _beforeDeckCardIds = [];
    int[] _currentDeckCardIds = [];
    int _maxDeckId = 1;
    int? _currentQuestDeckId;
    SlotViewType _slotViewType = SlotViewType.Normal;
    bool _switching;
    int? _block;

    public DeckView(DeckController deckController, TutorialRoot tutorialRoot, CardListView cardListView, EditNameView editNameView, RecommendDeckView recommendDeckView)
        : base("DeckView")
    {
        _deckController = deckController;
        _tutorialRoot = tutorialRoot;
        _cardListView = cardListView;
        _editNameView = editNameView;
        _recommendDeckView = recommendDeckView;
        Build();
    }

    public int DeckId { get; private set; } = 1;
    public KitButton RecommendButton => _recommendButton;
    public KitButton SaveButton => _saveDeckButton;
    public IReadOnlyList<DeckSlot> Slots => _slots;
    public ViewDeck? ViewDeck => _viewDeck;
    public string DeckName => _deckName.Text;
    public SlotViewType ViewType => _slotViewType;
    public string ViewTypeText => _viewParamTypeText.Text;
    public bool Locked => _currentQuestDeckId == DeckId && _viewDeck != null;
    public bool Switching => _switching;
    public IReadOnlyList<int> CurrentDeckCardIds => _currentDeckCardIds;
    public (string At, string Df, string AtAndDf) Totals => (_totalAtText.Text, _totalDfText.Text, _totalAtAndDfText.Text);
    public (string At, string Df, string AtAndDf) Differences => (_diffAtText.Text, _diffDfText.Text, _diffAtAndDfText.Text);
    public Node SlotFrame => _slotFrame;

    List<ViewCardBattle?> Entries => _viewDeck?.ViewCards ?? [];

    static int CardIdOf(ViewCardBattle? card) => card?.UserCard?.CardId ?? card?.Card?.Id ?? 0;

    int[] EntryIds() => [.. Entries.Select(CardIdOf)];

    public void Show(DeckApi.ShowResponse response)
    {
        _viewDeck = response.ViewDeck ?? new ViewDeck();
        // Every place has an entry, an empty place a null one (card id 0 in every comparison, "" when saved).
        while (_viewDeck.ViewCards.Count < _slots.Length) _viewDeck.ViewCards.Add(null);
        DeckId = _viewDeck.UserDeck?.DeckId ?? DeckId;
        _deckName.Text = _viewDeck.UserDeck?.Name ?? "";
        _orignalDeckTotalAt = _viewDeck.TotalOffensePower;
        _orignalDeckTotalDf = _viewDeck.TotalDefensePower;
        _orignalDeckTotalAtAndDf = _viewDeck.TotalTotalPower;
        _maxDeckId = Math.Max(1, response.MaxDeckId);
        _currentQuestDeckId = response.CurrentQuestDeckId;
        _beforeDeckCardIds = EntryIds();
        Refresh();
    }

    public void Refresh()
    {
        var locked = Locked;
        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = i;
            _slots[i].Initilaize(i < Entries.Count ? Entries[i] : null, locked ? null : () => OnClickedSlotButton(slot), () => OnLongPressSlotButton(slot));
        }
        ApplySlotViewType();
        var deck = _viewDeck ?? new ViewDeck();
        _totalAtText.Text = DeckIcons.N0(deck.TotalOffensePower);
        _totalDfText.Text = DeckIcons.N0(deck.TotalDefensePower);
        _totalAtAndDfText.Text = DeckIcons.N0(deck.TotalTotalPower);
        SetTotalPowerDifference(_diffAtText, deck.TotalOffensePower - _orignalDeckTotalAt);
        SetTotalPowerDifference(_diffDfText, deck.TotalDefensePower - _orignalDeckTotalDf);
        SetTotalPowerDifference(_diffAtAndDfText, deck.TotalTotalPower - _orignalDeckTotalAtAndDf);
        _currentDeckCardIds = EntryIds();
        _recommendButton.Interactable = !locked;
        _saveDeckButton.Interactable = IsDeckModified();
        _currentDeckAlert.Active = locked;
        _changeViewParamButton.OnClick.Set(OnClickedChangeViewParamButton);
        _editNameButton.OnClick.Set(OnClickedEditNameButton);
        for (var i = 0; i < _deckIndexMarks.Count; i++)
        {
            var current = i == DeckId - 1;
            _deckIndexMarks[i].Color = current ? Palette.Gold : Palette.OnDark.WithAlpha(0.35f);
            _deckIndexMarks[i].Active = i < _maxDeckId;
        }
        // A deck card changed in a detail opened from the picker redraws the deck behind it; the deck shows again when
        // the picker goes.
        Active = !_cardListView.Active;
    }

    void ApplySlotViewType()
    {
        _viewParamTypeText.Text = _slotViewType switch { SlotViewType.Skill => "解決スキル", SlotViewType.Advantege => "有利属性", _ => "ステータス" };
        foreach (var slot in _slots)
        {
            switch (_slotViewType)
            {
                case SlotViewType.Skill: slot.ShowSkill(); break;
                case SlotViewType.Advantege: slot.ShowAdvantege(); break;
                default: slot.ShowNormal(); break;
            }
        }
    }

    void SetTotalPowerDifference(Label label, int value)
    {
        label.Text = value > 0 ? "+" + DeckIcons.N0(value) : value < 0 ? DeckIcons.N0(value) : "";
        label.Colored(value > 0 ? Palette.Sea : value < 0 ? Palette.Coral : Palette.OnDark);
    }

    public bool IsDeckModified() => !_currentDeckCardIds.SequenceEqual(_beforeDeckCardIds);

    public void OnClickedChangeViewParamButton()
    {
        _slotViewType = _slotViewType switch { SlotViewType.Normal => SlotViewType.Skill, SlotViewType.Skill => SlotViewType.Advantege, _ => SlotViewType.Normal };
        ApplySlotViewType();
    }

    // ---- picking a card for a place ---------------------------------------------------------------------

    public void OnClickedSlotButton(int slot)
    {
        CommonAudioPlayer.PlaySE("tap");
        _deckController.CommunicateServer<DeckApi.GetPartyCardsResponse>(new DeckApi.GetPartyCardsRequest(_currentDeckCardIds), response =>
        {
            _cardListView.Show(_currentDeckCardIds, response.ViewCards, response.MaxPartyCardCount, (Data.Records.YearType)response.AdvantageYearTypeId,
                response.AdvantageCardAbilities, response.AdvantageWillChangeTime, card => SelectCardCallback(card, slot), ModifyCard);
            Active = false;
        }, () => { });
    }

    /// <summary>
    /// Puts the picked card in <paramref name="slot"/>: a card from another place swaps with this place's card, this
    /// place's own card is replaced by its fresh view, and a card from outside the deck sends this place's card out.
    /// </summary>
    public void SelectCardCallback(ViewCardAdvantage card, int slot) =>
        _deckController.CommunicateServer<DeckApi.GetViewCardBattleResponse>(new DeckApi.GetViewCardBattleRequest(card.UserCard?.CardId ?? 0), response =>
        {
            if (response.ViewCard is not { } picked || _viewDeck == null) return;
            _cardListView.Active = false;
            var entries = _viewDeck.ViewCards;
            while (entries.Count <= slot) entries.Add(null);
            var pickedId = CardIdOf(picked);
            var other = entries.FindIndex(e => CardIdOf(e) == pickedId);
            if (other >= 0) entries[other] = entries[slot];
            entries[slot] = picked;
            Refresh();
        }, () => { });

    /// <summary>Shows the deck again in place of the picker (the screen's back while the picker is up).</summary>
    public void ClosePicker()
    {
        _cardListView.Active = false;
        Active = true;
    }

    // ---- a place's card detail --------------------------------------------------------------------------

    public void OnLongPressSlotButton(int slot)
    {
        if (slot >= Entries.Count || Entries[slot] is not { } entry) return;
        // The press that opened the detail ends here: lifting the finger opens no picker.
        Engine.Host.FrameLoop.Current.Input.CancelPress();
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController<CardViewSceneController>(
            CardViewSceneController.GenerateParameter(CardIdOf(entry), false, ModifyCard, _deckController.Show, true), _ => _deckController.Hide());
    }

    /// <summary>A card changed in a detail takes its entry's place; a card outside the deck changes nothing.</summary>
    public void ModifyCard(ViewAlbum modifiedAlbum)
    {
        var id = modifiedAlbum.ViewCard?.UserCard?.CardId ?? modifiedAlbum.ViewCardMaster?.Card?.Id ?? 0;
        var index = Entries.FindIndex(e => e != null && CardIdOf(e) == id);
        if (index < 0 || modifiedAlbum.ViewCard is not { } changed) return;
        Entries[index] = changed;
        Refresh();
    }

    // ---- recommended deck and renaming ------------------------------------------------------------------

    public void OnClickedRecommendDeckButton() => _recommendDeckView.Show(cards =>
    {
        if (_viewDeck == null) return;
        _viewDeck.ViewCards = [.. cards.Cast<ViewCardBattle?>()];
        while (_viewDeck.ViewCards.Count < _slots.Length) _viewDeck.ViewCards.Add(null);
        Refresh();
        if (TutorialRoot.IsTutorial)
        {
            _deckController.ShowTutorialMessage1();
            _saveDeckButton.Interactable = true;
        }
    });

    public void OnClickedEditNameButton() => _editNameView.Show(DeckId, _deckName.Text, name =>
    {
        if (name != _deckName.Text)
        {
            _deckName.Text = name;
            if (_viewDeck?.UserDeck is { } deck) deck.Name = name;
            ModalDialog.ShowOK("確認", "変更しました", _editNameView.Hide);
        }
        else _editNameView.Hide();
    });

    // ---- saving -----------------------------------------------------------------------------------------

    public void OnClickedSaveDeckButton()
    {
        _tutorialRoot.DestroyAll();
        // The save that ends the tutorial turns the player's status to play: the guide's last words follow the status
        // the screen was entered with, not the one the save brought.
        SaveDeck(() =>
        {
            _saveDeckButton.Interactable = IsDeckModified();
            if (_deckController.EnteredInTutorial) _deckController.ShowTutorialMessage2();
        });
    }

    /// <summary>Writes the shown cards into the deck shown (an empty place as no card). The loaded totals stay what they were.</summary>
    public void SaveDeck(Action onSavedDeck)
    {
        var deckId = DeckId;
        int?[] ids = [.. Entries.Select(e => e == null ? (int?)null : CardIdOf(e))];
        _deckController.CommunicateServer<DeckApi.UpdateDeckCardsResponse>(new DeckApi.UpdateDeckCardsRequest(deckId, ids), response =>
        {
            _beforeDeckCardIds = EntryIds();
            _saveDeckButton.Interactable = IsDeckModified();
            ModalDialog.ShowOK("確認", "デッキの内容を変更しました", () => ClearAchievementsAnimationController.TryAddController(response.UserModification, onSavedDeck));
        }, () => { });
    }

    /// <summary>Yes saves and then goes on; No drops the changes and goes on. A save that fails goes nowhere.</summary>
    public void ShowSaveDeckConfirmDialog(Action callback) =>
        ModalDialog.ShowYesNo("デッキが保存されていません", "変更を保存しますか？", yes =>
        {
            if (yes) SaveDeck(callback);
            else callback();
        });

    // ---- switching decks --------------------------------------------------------------------------------

    public void OnClickedChangeDeckLeftButton() => ChangeDeck(-1);

    public void OnClickedChangeDeckRightButton() => ChangeDeck(+1);

    void ChangeDeck(int direction)
    {
        if (_switching) return;
        void Switch() => StartRoutine(SwitchDeck(direction));
        if (IsDeckModified()) ShowSaveDeckConfirmDialog(Switch);
        else
        {
            CommonAudioPlayer.PlaySE("tap");
            Switch();
        }
    }

    /// <summary>The number of the deck beside <paramref name="deckId"/>, round at both ends.</summary>
    public static int Beside(int deckId, int direction, int maxDeckId) =>
        direction < 0 ? (deckId < 2 ? maxDeckId : deckId - 1) : (deckId >= maxDeckId ? 1 : deckId + 1);

    // Left slides the deck out to the right and brings the next in from the left; right mirrors it. When the next
    // deck does not come, the shown one slides back and keeps its number, so a later save writes where it was loaded.
    IEnumerator SwitchDeck(int direction)
    {
        _switching = true;
        _block = LoadingView.BlockInput();
        var shownDeckId = DeckId;
        var side = direction < 0 ? 1f : -1f;
        DeckId = Beside(DeckId, direction, _maxDeckId);
        DeckApi.ShowResponse? answer = null;
        var failed = false;
        _deckController.CommunicateServer<DeckApi.ShowResponse>(new DeckApi.ShowRequest(DeckId), LoadingView.LoadingViewType.Invisible,
            r => answer = r, _ => failed = true);
        _timeEasyingValue.Ease(0, 1, SlideSeconds);
        while (!_timeEasyingValue.Completed)
        {
            Slide(_timeEasyingValue.Value * SlideDistance * side, 1 - _timeEasyingValue.Value);
            yield return null;
        }
        Slide(SlideDistance * side, 0);
        while (answer == null && !failed) yield return null;
        if (answer != null) Show(answer);
        else DeckId = shownDeckId;
        _timeEasyingValue.Ease(0, 1, SlideSeconds);
        while (!_timeEasyingValue.Completed)
        {
            Slide((_timeEasyingValue.Value * SlideDistance - SlideDistance) * side * (answer != null ? 1 : -1), _timeEasyingValue.Value);
            yield return null;
        }
        EndSwitch();
    }

    void EndSwitch()
    {
        Slide(0, 1);
        if (_block is { } block) LoadingView.UnblockInput(block);
        _block = null;
        _switching = false;
    }

    void Slide(float x, float alpha)
    {
        _slotFrame.AnchoredPosition = new Vector2(_slotFrameHome.X + x, _slotFrameHome.Y);
        _slotFrame.GroupAlpha = alpha;
        foreach (var graphic in _clossFadeObjectGraphics) graphic.GroupAlpha = alpha;
    }

    protected override void OnDisable()
    {
        // A switch cut short by leaving still gives its block back and leaves the deck in place.
        if (_switching) EndSwitch();
    }
}
