/*
 * Shows one card in the card detail, with one panel for a card the player owns and another for a
 * card known from the album. Both are filled from a GetCardPropertiesResponse through the
 * CardPanel base and supply it with figures by overriding Powers. On the owned card, lock, store
 * and take-out go to the server first; the buttons change after the answer, and Report stores the
 * new album entry and passes it to the opener. Description and training are left to delegates set
 * from outside. Show must run before the actions, since they work on the entry it brings in.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Text;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Cards;

/// <summary>
/// An owned card: its levels and experience, usage rank and powers, and the actions on it (lock, store in the album or
/// take out, description, training). Every change it makes is reported through the overlay's modified action.
/// </summary>
public sealed class CardView : CardPanel
{
    readonly CardViewSceneController _controller;
    readonly Label _level = Ui.Text(TextStyle.Title, "", TextTone.Ink, TextAlign.Right, "Level").OneLine();
    readonly Label _maxLevel = Ui.Text(TextStyle.Strong, "", TextTone.Secondary, name: "MaxLevel").OneLine();
    readonly Label _limitBrokenCount = Ui.Text(TextStyle.Number, "", TextTone.Coral, name: "LimitBrokenCount").OneLine();
    readonly Label _exp = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right, "Exp").OneLine();
    readonly Gauge _expSlider = Ui.Gauge(396);
    readonly Label _growthState = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Left, "GrowthState").OneLine();
    readonly KitButton _lockButton = Ui.Button("ロック", ButtonKind.Secondary, 112, Sizes.ButtonSmall);
    readonly KitButton _unlockButton = Ui.Button("ロック解除", ButtonKind.Dark, 112, Sizes.ButtonSmall);
    readonly KitButton _albumButton = Ui.Button("アルバムへ", ButtonKind.Secondary, 124, Sizes.ButtonSmall);
    readonly KitButton _takeOutButton = Ui.Button("取り出す", ButtonKind.Secondary, 124, Sizes.ButtonSmall);
    readonly KitButton _descriptionButton = Ui.Button("詳細", ButtonKind.Secondary, 112, Sizes.ButtonSmall);
    readonly KitButton _trainingButton = Ui.Button("育成", ButtonKind.Primary, 136, Sizes.ButtonSmall);
    readonly KitButton _handOverButton = Ui.Button("受け渡し", ButtonKind.Secondary, 100, Sizes.ButtonSmall);
    readonly KitButton _characterRoomButton = Ui.Button("ルームへ", ButtonKind.Dark, 160, Sizes.ButtonSmall);
    readonly IconView _lockMark = new("lock", Palette.Gold, 26);
    /// <summary>
    /// The opener's permission for the hand-over. It decides whether the button is shown, while
    /// lock and rarity decide whether a shown button can be pressed.
    /// </summary>
    bool _mixerGachaButtonEnable;
    Action<ViewAlbum>? _onModifiedCallback;
    /// <summary>
    /// The user's training points as they stood when Show ran, or 0 without a user. Later spending
    /// does not reach it until Show runs again.
    /// </summary>
    int _userCardExpPt;

    public CardView(CardViewSceneController controller) : base("CardView")
    {
        _controller = controller;
        Body.Add(Ui.Text(TextStyle.Caption, "レベル", TextTone.Secondary).Place(28, 18, 50, 18), _level.Place(70, 8, 56, 36), _maxLevel.Place(128, 18, 60, 24));
        Body.Add(Ui.Text(TextStyle.Caption, "限界突破", TextTone.Secondary).Place(200, 18, 60, 18), _limitBrokenCount.Place(262, 14, 40, 26));
        Body.Add(Ui.Text(TextStyle.Caption, "熟練度", TextTone.Secondary).Place(424, 18, 50, 18), _growthState.Place(472, 16, 160, 24));
        Body.Add(_expSlider.Place(28, 54, 396, 10), _exp.Place(436, 46, 196, 24));
        Body.Add(_lockMark.Place(PanelWidth - 52, -80, 26, 26));
        var actions = Body.AddChild(Ui.Row(Space.S, _lockButton, _unlockButton, _albumButton, _takeOutButton, _descriptionButton, _handOverButton, _trainingButton));
        actions.Place(28, 420, 616, Sizes.ButtonSmall);
        _handOverButton.OnClick.Add(OnClickedMixerGachaButton);
        // The argument is the state to reach, not the present one, so both buttons can share a
        // handler.
        _lockButton.OnClick.Add(() => OnClickedLockButton(true));
        _unlockButton.OnClick.Add(() => OnClickedLockButton(false));
        _albumButton.Sound = _takeOutButton.Sound = ButtonSounds.Ok;
        _albumButton.OnClick.Add(OnClickedAlbumButton);
        _takeOutButton.OnClick.Add(OnClickedTakeOutButton);
        _descriptionButton.OnClick.Add(OnClickedDescriptionButton);
        _trainingButton.OnClick.Add(OnClickedOpenCardTrainingViewButton);
        // Under the picture: the room of the card's student.
        Add(_characterRoomButton.Place(60 + (340 - 160) / 2f, 582, 160, Sizes.ButtonSmall));
        _characterRoomButton.OnClick.Add(OnClickedRoomButton);
    }

    public ViewAlbum? ViewAlbum => _viewAlbum;
    public string LevelText => _level.Text + _maxLevel.Text;
    public string ExpText => _exp.Text;
    public float ExpValue => _expSlider.Value;
    public string GrowthState => _growthState.Text;
    public string LimitBrokenText => _limitBrokenCount.Text;
    public bool LockShown => _lockButton.Active;
    public bool UnlockShown => _unlockButton.Active;
    public bool AlbumShown => _albumButton.Active;
    public bool TakeOutShown => _takeOutButton.Active;
    public KitButton TrainingButton => _trainingButton;
    public KitButton DescriptionButton => _descriptionButton;
    public KitButton CharacterRoomButton => _characterRoomButton;
    public int UserCardExpPt => _userCardExpPt;

    /// <summary>Whether the hand-over would be offered: not MR, not locked, and allowed by the opener.</summary>
    public bool MixerGachaInteractable { get; private set; }

    public GetCardPropertiesResponse? Response => _response;

    public bool MixerGachaButtonEnable => _mixerGachaButtonEnable;

    public Action<ViewAlbum>? OnModifiedCallback => _onModifiedCallback;

    public void Show(GetCardPropertiesResponse response, bool mixerGachaButtonEnable, Action<ViewAlbum>? onModifiedCallback, bool advantageBonusOn)
    {
        _mixerGachaButtonEnable = mixerGachaButtonEnable;
        _onModifiedCallback = onModifiedCallback;
        // The base has to take the response first, because the album entry read next comes from
        // it. The hand-over test further down needs that entry too, as well as the permission
        // stored above.
        ShowCommon(response);
        var album = _viewAlbum!;
        // A ViewCard is required, and a missing one throws here. A missing UserCard is tolerated:
        // its level and experience read 0 and the card counts as unlocked.
        var owned = album.ViewCard!.UserCard;
        _albumButton.Active = !album.Stored;
        _takeOutButton.Active = album.Stored;
        JudgeMixerGachaButtonInteractable(owned?.Locked ?? false);
        _userCardExpPt = UserService.SharedInstance.User?.CardExpPt ?? 0;
        _level.Text = Dec(owned?.Level ?? 0);
        _maxLevel.Text = "/" + Dec(owned?.CurrentMaxLevel ?? 0);
        // At the top level there is no next requirement to measure against, so the gauge is full
        // and the text gives no numbers.
        if (response.IsMaxLevel)
        {
            _exp.Text = "MAX";
            _expSlider.Value = 1;
        }
        else
        {
            var required = response.RequiredExpToNextLevel;
            _exp.Text = Dec(owned?.Exp ?? 0) + "/" + Dec(required);
            // A requirement of 0 leaves the gauge empty instead of dividing by zero. The cast
            // comes before the division to keep the fraction: 30 of 120 gives 0.25, where whole
            // numbers would give 0.
            _expSlider.Value = required > 0 ? (float)(owned?.Exp ?? 0) / required : 0;
        }
        setAdvantageBonus(advantageBonusOn);
        _growthState.Text = UsageRankLine(response.UsageRank, response.MaxUsageRank, response.UsagePtInCurrentRank, response.RequiredUsagePtToNextRank);
        ShowLock(owned?.Locked ?? false);
        // Padded to two digits, so 3 reads 03.
        _limitBrokenCount.Text = (album.ViewCard.LimitBrokenCount).ToString("D2", CultureInfo.InvariantCulture);
        Active = true;
    }

    /// <summary>"Lv 2/5 (30/100)", or "(MAX)" at the top rank.</summary>
    public static string UsageRankLine(int rank, int maxRank, int points, int required) =>
        "Lv " + Dec(rank) + "/" + Dec(maxRank) + (rank == maxRank ? " (MAX)" : " (" + Dec(points) + "/" + Dec(required) + ")");

    /// <summary>
    /// The lock state is an argument because the lock handler calls this before the new album entry
    /// is stored, when _viewAlbum may still hold the old state. Rarity is read from both Card and
    /// UserCard, and MR on either one is enough to refuse. A missing one does not refuse, since
    /// null differs from MR.
    /// </summary>
    public void JudgeMixerGachaButtonInteractable(bool isLocked)
    {
        MixerGachaInteractable = _mixerGachaButtonEnable && !isLocked && _viewAlbum?.ViewCard?.Card?.RareType != RareType.MR && _viewAlbum?.ViewCard?.UserCard?.RareType != RareType.MR;
        _handOverButton.Active = _mixerGachaButtonEnable;
        _handOverButton.Interactable = MixerGachaInteractable;
    }

    public KitButton HandOverButton => _handOverButton;

    /// <summary>Closes the detail after its card has been handed over.</summary>
    public Action? Closer { get; set; }

    /// <summary>Hands this one card over; when it has gone, the opener hears of its album entry and the detail closes.</summary>
    public void OnClickedMixerGachaButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController<HandOver.MixerGachaExecuteController>(HandOver.MixerGachaExecuteController.GenerateParameter(CardId, album =>
        {
            // The opener hears of the entry before the detail closes. Report ignores a null entry,
            // but the detail closes all the same.
            Report(album);
            Closer?.Invoke();
        }, null), null);
    }

    /// <summary>
    /// Exactly one of the two buttons is active at a time, and the gold mark follows the locked
    /// state.
    /// </summary>
    void ShowLock(bool locked)
    {
        _lockButton.Active = !locked;
        _unlockButton.Active = locked;
        _lockMark.Active = locked;
    }

    /// <summary>
    /// Supplies the figures in the order At, Df, Total. With the advantage the plain power
    /// properties are used, without it the Base ones, and zeros when there is no card.
    /// </summary>
    protected override (int At, int Df, int Total) Powers(bool isAdvantage)
    {
        var card = _viewAlbum?.ViewCard;
        if (card == null) return (0, 0, 0);
        return isAdvantage ? (card.OffensePower, card.DefensePower, card.TotalPower) : (card.BaseOffensePower, card.BaseDefensePower, card.BaseTotalPower);
    }

    /// <summary>
    /// Later actions read the card id, rarity and powers from _viewAlbum, so it is replaced before
    /// the opener is told. A null entry keeps the old one and tells nobody.
    /// </summary>
    public void Report(ViewAlbum? album)
    {
        if (album == null) return;
        _viewAlbum = album;
        _onModifiedCallback?.Invoke(album);
    }

    /// <summary>
    /// The user's card id comes first, then the master's, and 0 when neither is there.
    /// </summary>
    int CardId => _viewAlbum?.ViewCard?.UserCard?.CardId ?? _viewAlbum?.ViewCardMaster?.Card?.Id ?? 0;

    /// <summary>
    /// The buttons follow the server's answer rather than the click, so a failed request leaves
    /// them as they were.
    /// </summary>
    public void OnClickedLockButton(bool isLocked) =>
        _controller.CommunicateServer<LockResponse>(new LockRequest(CardId, isLocked), response =>
        {
            ShowLock(isLocked);
            JudgeMixerGachaButtonInteractable(isLocked);
            Report(response.ViewAlbum);
        }, () => { });

    /// <summary>
    /// Storing goes out as an UnjoinPartyRequest holding this one id. The achievements, the button
    /// swap and the report sit in the dialog's callback, so the panel offers storing until the
    /// dialog calls back.
    /// </summary>
    public void OnClickedAlbumButton() =>
        _controller.CommunicateServer<UnjoinPartyResponse>(new UnjoinPartyRequest([CardId]), response =>
            ModalDialog.ShowOK("アルバム保存完了", "アルバムに保存しました", () =>
            {
                ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
                _albumButton.Active = false;
                _takeOutButton.Active = true;
                Report(response.ViewAlbum);
            }), () => { });

    /// <summary>
    /// The reverse of storing. The dialog gets no callback here, so the buttons and the report
    /// change as soon as the answer is in.
    /// </summary>
    public void OnClickedTakeOutButton() =>
        _controller.CommunicateServer<JoinPartyResponse>(new JoinPartyRequest([CardId]), response =>
        {
            ModalDialog.ShowOK("確認", "アルバムから取り出しました");
            _albumButton.Active = true;
            _takeOutButton.Active = false;
            Report(response.ViewAlbum);
        }, () => { });

    /// <summary>Home, in the room of the card's student.</summary>
    public void OnClickedRoomButton()
    {
        // The album entry's character is preferred, and the card's own character id is used when
        // that is missing. With 0 there is no room to name, so the click does nothing.
        var characterId = _viewAlbum?.Character?.Id ?? _viewAlbum?.ViewCard?.Card?.CharacterId ?? 0;
        if (characterId == 0) return;
        AppApplication.SwitchController(ScreenCatalog.Home, Home.MypageController.GenerateParameter(Home.MypageController.ViewType.CharacterRoom, characterId),
            null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// Both openers are set from outside this class; while one is null, its button does nothing.
    /// </summary>
    public Action? DescriptionOpener { get; set; }
    public Action? TrainingOpener { get; set; }

    public void OnClickedDescriptionButton() => DescriptionOpener?.Invoke();

    public void OnClickedOpenCardTrainingViewButton() => TrainingOpener?.Invoke();

    static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A card known only from the album: its minimum powers, skills and abilities, and no actions but the description.</summary>
public sealed class AlbumView : CardPanel
{
    readonly KitButton _descriptionButton = Ui.Button("詳細", ButtonKind.Secondary, 112, Sizes.ButtonSmall);

    public AlbumView(CardViewSceneController controller) : base("AlbumView")
    {
        Body.Add(Ui.Text(TextStyle.Body, "まだ手元にないカードです", TextTone.Secondary).Place(28, 22, 400, 28));
        Body.Add(_descriptionButton.Place(28, 420, 112, Sizes.ButtonSmall));
        _descriptionButton.OnClick.Add(OnClickedDescriptionButton);
    }

    public ViewAlbum? ViewAlbum => _viewAlbum;
    public KitButton DescriptionButton => _descriptionButton;
    /// <summary>
    /// Set from outside, as on the owned card, and null means that the button does nothing.
    /// </summary>
    public Action? DescriptionOpener { get; set; }

    public void OnClickedDescriptionButton() => DescriptionOpener?.Invoke();

    public void Show(GetCardPropertiesResponse response)
    {
        // The response goes to the base before the bonus is set, so that the figures belong to
        // this card. The bonus is fixed to off, as this panel takes no setting for it from the
        // opener.
        ShowCommon(response);
        setAdvantageBonus(false);
        Active = true;
    }

    /// <summary>
    /// Reads the master and not a ViewCard, so it works for a card the player does not hold. With
    /// the advantage it gives the plain minimums, otherwise those without advantage and usage
    /// points, and zeros when there is no master.
    /// </summary>
    protected override (int At, int Df, int Total) Powers(bool isAdvantage)
    {
        var master = _viewAlbum?.ViewCardMaster;
        if (master == null) return (0, 0, 0);
        return isAdvantage ? (master.MinAt, master.MinDf, master.MinTotal)
            : (master.MinAtWithoutAdvantageAndUsagePt, master.MinDfWithoutAdvantageAndUsagePt, master.MinTotalWithoutAdvantageAndUsagePt);
    }
}
