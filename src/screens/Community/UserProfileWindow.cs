/*
 * Shows a player's profile and, for the player's own, lets them rearrange the appeal deck and
 * rewrite the comment. Show fills the window from one server answer, first the common part and
 * then the editable or the read-only part, which decide the visible buttons. Deck editing starts
 * with a snapshot in each ProfileCard; taps and long presses then change or swap cards locally,
 * and the deck is sent only on save or restored from the snapshot on leaving. The window handles
 * the rules between slots, while a ProfileCard knows only its own card and marks. The comment
 * editor sends through a delegate and reports back only on success.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Friendships;
using Sorvell.Protocol.Users;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Screens.Community;

/// <summary>
/// The profile sheet: an indigo band with the nickname and level, the appeal deck on a stage (the leader large in the
/// centre), the search id with its copy button, the friend count against the maximum, the last login of another
/// player, the comment, and the actions that fit whose profile it is.
/// </summary>
public sealed class UserProfileWindow : Node
{
    const float SheetWidth = 960, SheetHeight = 572;
    public const string FriendsFullMessage = "フレンド上限に達しているため申請できません\nフレンドを解除してから申請してください\n";

    readonly Label _caption = Ui.Text(TextStyle.Display, "", TextTone.OnDark, name: "Nickname").OneLine(ellipsis: true).ShrinksTo(TextStyle.Title);
    readonly Node _userIdFrame = new("UserIdFrame");
    readonly Label _userIdText = Ui.Text(TextStyle.Number, "", TextTone.Ink, name: "SearchId").OneLine();
    readonly Label _levelText = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Center, "Level").OneLine().Middle();
    readonly Node _friendCountFrame = new("FriendCountFrame");
    readonly Label _friendCountText = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "FriendCount").OneLine();
    readonly Label _friendMaxText = Ui.Text(TextStyle.Number, "", TextTone.Secondary, name: "FriendMax").OneLine();
    readonly Node _loggedAtFrame = new("LoggedAtFrame");
    readonly Label _loggedAtText = Ui.Text(TextStyle.Number, "", TextTone.Ink, name: "LoggedAt").OneLine();
    readonly Label _message = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Comment").Wrapping();
    /// <summary>
    /// Indexed by slot and not by place on screen: slot 0 is the leader. The server's deck list and
    /// the update request use the same order.
    /// </summary>
    readonly ProfileCard[] _profileCards = new ProfileCard[5];
    readonly KitButton _friendRequestButton = Ui.PrimaryButton("フレンド申請");
    readonly KitButton _friendBreakOffButton = Ui.SecondaryButton("フレンド解除");
    readonly KitButton _copyButton = Ui.Button("コピー", ButtonKind.Dark, 72, 30);
    readonly KitButton _messageEditButton = Ui.Button("コメント編集", ButtonKind.Secondary, 150, 36).Sounding(ButtonSounds.Alert);
    readonly Decoration _editableProfileBG = new("EditableProfileBG") { Radius = Sizes.CellRadius, Gradient = Palette.CoralAction };
    readonly Decoration _otherProfileBG = new("OtherProfileBG") { Radius = Sizes.CellRadius, Gradient = Gradient.Vertical(Palette.IndigoLight, Palette.Violet) };
    readonly BackButton _backButton = new();
    readonly RoundIconButton _closeButton = new RoundIconButton("close", 48).Sounding(ButtonSounds.Back);
    readonly UpdateMessageView _updateMessageView = new();
    readonly KitButton _editStartButton = Ui.Button("編集", ButtonKind.Dark, 96, 32);
    readonly KitButton _editEndButton = Ui.PrimaryButton("保存する").Sounding(ButtonSounds.Ok);
    readonly Label _editDisctiption = Ui.Text(TextStyle.Label, "タップでカードを変更　長押しで入れ替え", TextTone.OnDark, TextAlign.Right, "EditDescription").OneLine();
    readonly Cards.CardZoomView _cardZoomView = new();
    /// <summary>
    /// The slot waiting for a swap partner, or null. While it is set, a tap in edit mode means swap
    /// or cancel instead of opening the picker.
    /// </summary>
    ProfileCard? _selectedCard;
    Panel? _zoomPanel;
    /// <summary>
    /// About the viewer's own friend list, and so whether a new request is refused;
    /// _friendCountFull is about the list of the player on show.
    /// </summary>
    bool _myFriendCountMax;
    bool _friendCountFull;
    /// <summary>
    /// Set only by ShowEditableProfile, which is also what makes the comment button visible.
    /// </summary>
    int _maxMessageLength;
    string _targetUserId = "";
    string _targetUserNickname = "";
    UserProfileController? _controller;
    Panel? _editorPanel;

    public UserProfileWindow() : base("UserProfileWindow")
    {
        // Centres the sheet in a width of 1136: (1136 - 960) / 2 leaves 88 at each side.
        var sheet = AddChild(new Node("Sheet")).Place((1136 - SheetWidth) / 2, 40, SheetWidth, SheetHeight);
        sheet.Add(new Decoration("Paper") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel }.Fill());
        var band = sheet.AddChild(new Node("Band") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }).Place(0, 0, SheetWidth, 104);
        band.Add(new Decoration("Band") { Gradient = Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet) }.Place(0, 0, SheetWidth, 100),
            new Decoration("BandRule") { Color = Palette.Gold }.Place(0, 100, SheetWidth, 1.5f));
        sheet.Add(Ui.Text(TextStyle.Label, "プロフィール", TextTone.Gold, name: "Kind").Place(36, 14, 300, 20), _caption.Place(36, 36, 640, 52));
        // The level as a white pill at the band's right.
        var level = sheet.AddChild(new Node("LevelFrame")).Place(SheetWidth - 36 - 48 - 20 - 120, 32, 120, 40);
        level.Add(new Decoration("Pill") { Radius = 20, Color = Palette.Paper }.Fill(),
            Ui.Text(TextStyle.Caption, "Lv.", TextTone.Secondary, name: "LevelCaption").Middle().Place(16, 0, 30, 40), _levelText.Place(40, 0, 64, 40));
        sheet.Add(_closeButton.Place(SheetWidth - 36 - 48, 28, 48, 48));

        // The appeal deck on its stage: two at each side of the leader, who stands in the centre, larger.
        var stage = sheet.AddChild(new Node("Stage")).Place(28, 122, SheetWidth - 56, 250);
        stage.Add(_otherProfileBG.Fill(), _editableProfileBG.Fill(), new Decoration("StageVeil") { Radius = Sizes.CellRadius, Color = Palette.Paper.WithAlpha(0.12f) }.Fill(8, 8, 8, 8));
        stage.Add(Ui.Text(TextStyle.Heading, "アピールデッキ", TextTone.OnDark, name: "StageCaption").Place(20, 10, 200, 18),
            _editStartButton.Place(SheetWidth - 56 - 96 - 12, 10, 96, 32), _editDisctiption.Place(SheetWidth - 56 - 420 - 16, 12, 420, 20));
        _editStartButton.Name = "EditStart";
        _editEndButton.Name = "EditEnd";
        _editStartButton.OnClick.Add(OnClickedEditStart);
        _editEndButton.OnClick.Add(OnClickedEditEnd);
        // Left edges with a gap of 24 between neighbours: 77 + 126 + 24 = 227, and the leader's
        // 377 + 150 + 24 = 551. The last card ends at 827, which leaves 77 of the 904 wide stage,
        // as on the left. A new card width means working these out again.
        float[] lefts = [77, 227, 377, 551, 701];
        // Maps the place from left to right to the slot: the third place holds slot 0, slots 1 and
        // 2 stand to its left, 3 and 4 to its right.
        int[] order = [1, 2, 0, 3, 4];
        for (var i = 0; i < 5; i++)
        {
            var slot = order[i];
            var leader = slot == 0;
            var card = new ProfileCard(slot, leader);
            _profileCards[slot] = card;
            stage.Add(leader ? card.Place(lefts[i], 20, 150, 212) : card.Place(lefts[i], 52, 126, 178));
        }

        // The figures under the stage: search id, friends, last login.
        var info = sheet.AddChild(new RowLayout(Space.M) { CrossAlign = Align.Center }).Place(28, 388, SheetWidth - 56, 56);
        info.Add(Chip(_userIdFrame, "ID", 300, _userIdText, _copyButton), Chip(_friendCountFrame, "フレンド", 240, null, null), Chip(_loggedAtFrame, "最終ログイン", 260, _loggedAtText, null));
        // The friend chip gets no value label from Chip, because count and maximum are two labels:
        // only the count changes its colour.
        _friendCountFrame.Add(_friendCountText.Middle().Place(110, 0, 54, 56), _friendMaxText.Middle().Place(168, 0, 60, 56));
        _copyButton.Name = "Copy";
        _copyButton.OnClick.Add(OnClickedCopyButton);

        var comment = sheet.AddChild(new Node("CommentFrame")).Place(28, 456, 600, 96);
        comment.Add(Ui.ItemFrame("CommentPaper").Fill(), Ui.Heading("コメント").Place(16, 10, 200, 18), _message.Place(16, 32, 568, 56));
        // The comment is free text from a player, so anything in it that looks like a tag is drawn
        // as typed.
        _message.RichText = false;

        var actions = sheet.AddChild(new ColumnLayout(Space.S) { CrossAlign = Align.End, Justify = Align.End }).Place(644, 456, SheetWidth - 28 - 644, 96);
        actions.Add(_friendRequestButton, _friendBreakOffButton, _messageEditButton, _editEndButton);
        _friendRequestButton.Name = "FriendRequest";
        _friendBreakOffButton.Name = "FriendBreakOff";
        _messageEditButton.Name = "MessageEdit";
        _friendRequestButton.OnClick.Add(OnClickedRequestButton);
        _friendBreakOffButton.OnClick.Add(OnClickedBreakOffButton);
        _messageEditButton.OnClick.Add(OnClickedMessageChange);

        Add(_backButton.Place(Space.Margin, 18, 44, 44));
        _backButton.OnClick.Add(OnClickedBackButton);
        _closeButton.OnClick.Add(OnClickedBackButton);
        Add(_updateMessageView.Fill(), _cardZoomView.Fill());
        _updateMessageView.Active = false;
        _cardZoomView.Active = false;
        // IsEditMode reads the save button's visibility, so hiding it here also makes the window
        // start outside edit mode.
        _editEndButton.Active = _editDisctiption.Active = false;
    }

    /// <summary>
    /// Fills a frame owned by the caller, so the window can later hide the whole chip through its
    /// field. The value starts at 48 after a short caption and at 110 after one longer than two
    /// characters. For the search id, 300 - 48 - 90 gives a width of 162, ending at 210, just
    /// before the 72 wide copy button that starts at 216.
    /// </summary>
    static Node Chip(Node frame, string caption, float width, Label? value, Button? button)
    {
        frame.Sized(width, 56);
        frame.Add(Ui.ItemFrame("ChipPaper").Fill(), Ui.Text(TextStyle.Caption, caption, TextTone.Secondary, name: "Caption").Middle().Place(16, 0, 100, 56));
        value?.Middle().Place(caption.Length > 2 ? 110 : 48, 0, button != null ? width - 48 - 90 : width - 120, 56);
        if (value != null) frame.Add(value);
        if (button != null) frame.Add(button.At(1, 0.5f, -12, 0));
        return frame;
    }

    public string Nickname => _caption.Text;
    public string SearchId => _userIdText.Text;
    public string Level => _levelText.Text;
    public string FriendCountText => _friendCountText.Text + _friendMaxText.Text;
    public string Comment => _message.Text;
    public string LoggedAtText => _loggedAtText.Text;
    public bool LoggedAtShown => _loggedAtFrame.Active;
    public bool FriendCountHighlighted => _friendCountFull;
    public bool OwnBackground => _editableProfileBG.Active;
    public bool MyFriendCountMax => _myFriendCountMax;
    public Label MessageLabel => _message;
    public KitButton FriendRequestButton => _friendRequestButton;
    public KitButton FriendBreakOffButton => _friendBreakOffButton;
    public KitButton MessageEditButton => _messageEditButton;
    public Button CloseButton => _closeButton;
    public Button BackButton => _backButton;
    public UpdateMessageView UpdateMessageView => _updateMessageView;
    public IReadOnlyList<ProfileCard> ProfileCards => _profileCards;
    /// <summary>
    /// A slot with the random mark counts as loaded, so a deck with empty places still gets there.
    /// </summary>
    public bool CardsLoaded => _profileCards.All(c => c.ImageLoaded);

    public void Show(UserProfileController controller, ProfileResponse response, bool editable)
    {
        _controller = controller;
        // Both panels are made on the first Show and kept. Until then the comment button does
        // nothing and a tapped card does not zoom.
        _editorPanel ??= new Panel(_updateMessageView, Covering.KeepsBelow) { CloseButton = _updateMessageView.CloseButton };
        if (_zoomPanel == null)
        {
            _zoomPanel = new Panel(_cardZoomView, Covering.KeepsBelow) { CloseButton = _cardZoomView.CloseButton };
            _cardZoomView.Panel = _zoomPanel;
        }
        // Has to come first: the read-only part compares _targetUserId, which is set in here, with
        // the player's own id.
        ShowCommonProfile(response);
        if (editable) ShowEditableProfile(response);
        else ShowReadOnlyProfile(response);
        Active = true;
    }

    public void ShowCommonProfile(ProfileResponse response)
    {
        _myFriendCountMax = response.FriendCount >= response.MaxFriendCount;
        _targetUserId = response.TargetUser?.Id ?? "";
        _targetUserNickname = response.TargetUserNickname ?? "";
        _caption.Text = _targetUserNickname;
        _caption.RichText = false;
        _levelText.Text = (response.TargetUser?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
        _friendMaxText.Text = "/" + response.MaxFriendCount.ToString(CultureInfo.InvariantCulture);
        _friendCountText.Text = response.TargetUserFriendCount.ToString(CultureInfo.InvariantCulture);
        // A full friend list reads in the highlight colour with its rim; below the limit the count matches its maximum.
        _friendCountFull = response.TargetUserFriendCount >= response.MaxFriendCount;
        // Each branch sets both colour and outline, so a later answer fully replaces the look of
        // an earlier one. A count of 30 against 30 is already full.
        if (_friendCountFull) _friendCountText.Colored(Palette.FullCount).Outlined();
        else _friendCountText.Toned(TextTone.Secondary).Outlined(false);
        _userIdText.Text = response.SearchId ?? "";
        for (var i = 0; i < _profileCards.Length; i++)
        {
            // A deck list shorter than five leaves the remaining slots random: with three entries,
            // slots 3 and 4 get null. The snapshot is not taken here but in StartEdit.
            _profileCards[i].ShowCard(i < response.AppealDeckCards.Count ? response.AppealDeckCards[i] : null, OnTapCard, OnLongTapCard, false);
            _profileCards[i].EndEditMode();
        }
        _message.Text = response.TargetUserMessage ?? "";
        // Decided by id and not by the editable flag, so the player's own profile opened read-only
        // still has its own background.
        var own = _targetUserId == UserService.SharedInstance.User?.Id;
        _editableProfileBG.Active = own;
        _otherProfileBG.Active = !own;
    }

    /// <summary>
    /// Sets the visibility of each control that differs between the two modes, without relying on
    /// what was shown before. ShowReadOnlyProfile does the same, which lets Refresh call it again.
    /// </summary>
    public void ShowEditableProfile(ProfileResponse response)
    {
        _backButton.Active = true;
        _closeButton.Active = false;
        _loggedAtFrame.Active = false;
        _messageEditButton.Active = true;
        _editStartButton.Active = true;
        _editEndButton.Active = false;
        _friendRequestButton.Active = _friendBreakOffButton.Active = false;
        _maxMessageLength = response.MaxMessageLength;
    }

    public void ShowReadOnlyProfile(ProfileResponse response)
    {
        _backButton.Active = false;
        _closeButton.Active = true;
        _messageEditButton.Active = false;
        _editStartButton.Active = _editEndButton.Active = false;
        // The player's own profile opened read-only: there is no friend action to offer and no
        // last login to show.
        if (_targetUserId == UserService.SharedInstance.User?.Id)
        {
            _friendRequestButton.Active = _friendBreakOffButton.Active = _loggedAtFrame.Active = false;
            return;
        }
        // Gives three states: a stranger can be asked, a friend can be dropped, and with a request
        // pending both buttons are hidden.
        _friendRequestButton.Active = !response.MyFriend && !response.FriendRequested;
        _friendBreakOffButton.Active = response.MyFriend;
        _loggedAtFrame.Active = true;
        // Without a login time the server's current time takes its place, so the text then
        // describes no time passed.
        _loggedAtText.Text = (response.TargetUser?.LoggedAt ?? TimeService.SharedInstance.ServerDateTime).ToFromTimeString(TimeService.SharedInstance.ServerDateTime) + "前";
    }

    public void OnClickedRequestButton()
    {
        // Refused here without a request to the server. Refresh renews the flag, so ending one
        // friendship opens the way again.
        if (_myFriendCountMax)
        {
            ModalDialog.ShowOK("確認", FriendsFullMessage);
            return;
        }
        // Only success leads to Refresh; after a failure the buttons stay as they were and the
        // player can press again.
        _controller?.CommunicateServer<PostRequestResponse>(new PostRequestRequest(_targetUserId), _ => Refresh(), () => { });
    }

    public void OnClickedBreakOffButton() =>
        // The nickname is the other player's own text: the question is drawn without tags.
        ModalDialog.ShowYesNo("確認", _targetUserNickname + "さんのフレンドを解除しますか？", yes =>
        {
            if (yes) _controller?.CommunicateServer<BreakOffResponse>(new BreakOffRequest(_targetUserId), _ => Refresh(), () => { });
        }, literal: true);

    /// <summary>
    /// After a friend action: the buttons and the last login from a fresh answer, and the viewer's own friend limit with
    /// them, so a player who has just broken off a friendship is no longer refused as full.
    /// </summary>
    void Refresh() =>
        _controller?.CommunicateServer<ProfileResponse>(new ProfileRequest(_targetUserId, false), response =>
        {
            // Takes only the limit and the read-only part from the answer. ShowCommonProfile is
            // not run, so the nickname, the deck and the friend count on show stay as first
            // loaded.
            _myFriendCountMax = response.FriendCount >= response.MaxFriendCount;
            ShowReadOnlyProfile(response);
        }, () => { });

    public void OnClickedCopyButton() => NativeUtil.SetClipboard(_userIdText.Text);

    public void OnClickedMessageChange()
    {
        if (_editorPanel == null) return;
        _controller?.Panels.Open(_editorPanel);
        // This action is the last link of a chain: the editor's update button calls SendMessage,
        // the server accepts, and the accepted text lands here. If sending fails it is not called,
        // so the editor stays open with the text still in it.
        _updateMessageView.Show(_message.Text, _maxMessageLength, text =>
        {
            _message.Text = text;
            _controller?.Panels.Close(_editorPanel);
        }, SendMessage);
    }

    void SendMessage(string text, Action<string> done) =>
        _controller?.CommunicateServer<UpdateMessageResponse>(new UpdateMessageRequest(text), _ => done(text), () => { });

    /// <summary>
    /// There is no separate mode flag. Taps, both back paths and the controller's back key depend
    /// on this, so changing the save button's visibility changes the mode.
    /// </summary>
    public bool IsEditMode => _editEndButton.Active;
    public ProfileCard? SelectedCard => _selectedCard;
    public KitButton EditStartButton => _editStartButton;
    public KitButton EditEndButton => _editEndButton;
    public Cards.CardZoomView CardZoomView => _cardZoomView;

    public void OnClickedEditStart() => StartEdit();

    public void OnClickedEditEnd() => SubmitAppealDeck();

    public void StartEdit()
    {
        _editStartButton.Active = false;
        _editEndButton.Active = true;
        _editDisctiption.Active = true;
        // Search id, friend count and comment editing make way while the deck is edited; EndEdit
        // brings back the same three.
        _friendCountFrame.Active = _userIdFrame.Active = _messageEditButton.Active = false;
        foreach (var card in _profileCards)
        {
            card.StartEditMode();
            // Takes the snapshot before any change is possible. IsChanged compares with it and
            // Revert returns to it, so without this step each would work from old values.
            card.UpdateBeforeParam();
        }
    }

    /// <summary>
    /// Leaves edit mode but keeps the cards as they are now. A caller that wants to discard the
    /// changes must revert them first, as RevertAppealDeck does.
    /// </summary>
    public void EndEdit()
    {
        _editStartButton.Active = true;
        _editEndButton.Active = false;
        _editDisctiption.Active = false;
        _friendCountFrame.Active = _userIdFrame.Active = _messageEditButton.Active = true;
        foreach (var card in _profileCards) card.EndEditMode();
        _selectedCard = null;
    }

    public bool CheckImageChange() => _profileCards.Any(c => c.IsChanged);

    public void RevertAppealDeck(bool isRevert)
    {
        foreach (var card in _profileCards) card.Revert();
        EndEdit();
    }

    public void SubmitAppealDeck()
    {
        // An unchanged deck ends editing without a request. That includes a swap made and undone,
        // because values are compared and not actions counted.
        if (!CheckImageChange())
        {
            EndEdit();
            return;
        }
        // One entry per slot in slot order, leader first, with null as the id of a random slot.
        // Editing ends only when the server accepts; on failure the changes stay on screen and can
        // be saved again.
        var cards = _profileCards.Select(c => new UpdateAppealDeckRequest.CardData(c.IsRandom ? null : c.CardId, c.Evolved, c.Special)).ToList();
        _controller?.CommunicateServer<UpdateAppealDeckResponse>(new UpdateAppealDeckRequest(cards), _ => EndEdit(), () => { });
    }

    /// <summary>
    /// A tap means one of three things: outside edit mode it zooms the card, in edit mode it opens
    /// the picker for the slot, and with a slot already selected it swaps the two or, on the same
    /// slot, cancels the selection.
    /// </summary>
    public void OnTapCard(ProfileCard profileCard)
    {
        if (!IsEditMode)
        {
            if (profileCard.IsRandom || _zoomPanel == null) return;
            CommonAudioPlayer.PlaySE("tap");
            _controller?.Panels.Open(_zoomPanel);
            // The id has a value here, since IsRandom was ruled out above and covers null.
            _cardZoomView.Show(profileCard.CardId!.Value, profileCard.Evolved, profileCard.Special);
            return;
        }
        if (_selectedCard == null)
        {
            CommonAudioPlayer.PlaySE("tap");
            // The leader's picker comes without the random entry. The callback holds on to the
            // tapped slot, so the choice goes there whatever happens in between.
            _controller?.OnChangeCardSelect(!profileCard.IsLeader, (cardId, evolved, special) => profileCard.SetCard(cardId, evolved, special));
            return;
        }
        var selected = _selectedCard;
        if (selected == profileCard)
        {
            selected.SetSelected(false);
            _selectedCard = null;
            foreach (var card in _profileCards) card.EndReplace();
            return;
        }
        // The leader's place never takes the random mark.
        if ((profileCard.IsLeader || selected.IsLeader) && (profileCard.IsRandom || selected.IsRandom))
        {
            // The selection is kept, so the player can tap another slot without a new long press.
            ModalDialog.ShowOK("確認", "中央のカードはランダムに設定できません");
            return;
        }
        CommonAudioPlayer.PlaySE("tap");
        // Copied out first, because the next call overwrites the selected slot. If slot 1 holds
        // 1021 and slot 2 holds 1025 with slot 1 selected, 1021 is put aside, slot 1 takes 1025
        // and slot 2 takes 1021. Without the copy both would end with 1025.
        var (id, evolved, special) = (selected.CardId, selected.Evolved, selected.Special);
        selected.SetCard(profileCard);
        profileCard.SetCard(id, evolved, special);
        selected.SetSelected(false);
        _selectedCard = null;
        foreach (var card in _profileCards) card.EndReplace();
    }

    /// <summary>
    /// Makes this slot the one to swap and drops an earlier selection, so at most one is marked. It
    /// does not check for edit mode itself; the slots turn their long press on only while editing.
    /// </summary>
    public void OnLongTapCard(ProfileCard profileCard)
    {
        CommonAudioPlayer.PlaySE("tap");
        _selectedCard?.SetSelected(false);
        _selectedCard = profileCard;
        profileCard.SetSelected(true);
        // With a swap pending a tap no longer opens the picker, so the change marks go away on all
        // slots until EndReplace.
        foreach (var card in _profileCards) card.StartReplace();
    }

    /// <summary>The window's back: in edit mode it leaves editing (asking first when something changed); else it closes the profile.</summary>
    public void OnClickedBackButton()
    {
        if (!IsEditMode)
        {
            _controller?.Close();
            return;
        }
        if (!CheckImageChange())
        {
            EndEdit();
            return;
        }
        // Answering no leaves edit mode, the changes and any selected slot untouched.
        ModalDialog.ShowYesNo("確認", "保存せずに戻りますか？", yes =>
        {
            if (yes) RevertAppealDeck(true);
        });
    }
}

/// <summary>
/// One slot of the appeal deck: the card's picture (the leader's at full size), or the random mark. In edit mode a
/// change mark shows on it, a long press selects it for a swap (greyed, with a check), and a tap asks to change it.
/// </summary>
public sealed class ProfileCard : Button
{
    readonly AsyncTextureLoader _image = new(TextureFit.Cover, "Image");
    readonly Node _randomImage = new("Random");
    readonly Node _selectIcon = new("SelectIcon");
    readonly Node _changeIcon = new("ChangeIcon");
    readonly LongPress _longPress;
    Action<ProfileCard>? _onClick, _onLongPress;
    bool _isSelected;
    /// <summary>
    /// The current card and its snapshot. The evolved and special flags belong to the id and are
    /// snapshotted with it, so a new form of the same card also counts as a change.
    /// </summary>
    int? _cardId, _beforeCardId;
    bool _evolved, _special, _beforeEvolved, _beforeSpecial;

    public ProfileCard(int slot, bool leader) : base("ProfileCard" + (slot + 1).ToString(CultureInfo.InvariantCulture))
    {
        IsLeader = leader;
        Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill());
        var frame = AddChild(new Node("Frame") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CardRadius });
        frame.Fill();
        frame.Add(new Decoration("CardShadow") { Radius = Sizes.CardRadius, Color = Palette.Night.WithAlpha(0.25f), Shadows = Shadows.Cell }.Fill(), _image.Fill());
        _randomImage.Add(new Decoration("RandomFill") { Radius = Sizes.CardRadius, Color = Palette.Paper.WithAlpha(0.35f), BorderWidth = 2, BorderColor = Palette.Paper.WithAlpha(0.8f) }.Fill(),
            Ui.Icon("card", 32, Palette.Paper).At(0.5f, 0.5f, 0, -10),
            Ui.Text(TextStyle.Label, "ランダム", TextTone.OnDark, TextAlign.Center, "RandomCaption").Middle().Place(0, 0, 10, 24));
        _randomImage.Find("RandomCaption")!.At(0.5f, 0.5f, 0, 24).Sized(100, 24);
        Add(_randomImage.Fill());
        _selectIcon.Add(new Decoration("Dot") { Radius = Box.Pill, Gradient = Palette.CoralAction, BorderWidth = 2, BorderColor = Color.White, Shadows = Shadows.Button }.Fill(),
            new IconView("check", Color.White, 18).At(0.5f, 0.5f));
        _changeIcon.Add(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Paper, BorderWidth = 2, BorderColor = Palette.Violet, Shadows = Shadows.Button }.Fill(),
            new IconView("sort", Palette.Violet, 16).At(0.5f, 0.5f));
        Add(_selectIcon.At(0.5f, 0.5f).Sized(40, 40), _changeIcon.At(1, 0, -34, 4).Sized(30, 30));
        if (leader)
            Add(new Decoration("LeaderBadge") { Radius = 11, Color = Palette.Gold }.Place(-6, -8, 74, 22),
                Ui.Text(TextStyle.Caption, "リーダー", TextTone.Ink, TextAlign.Center, "LeaderCaption").Middle().Place(-6, -8, 74, 22));
        _longPress = Attach(new LongPress());
        _longPress.OnLongPress.Add(() =>
        {
            // The press that selected the slot ends here: no click follows when the finger lifts.
            Engine.Host.FrameLoop.Current.Input.CancelPress();
            _onLongPress?.Invoke(this);
        });
        // Subscribed once for the life of the slot; ShowCard only replaces the delegates behind
        // it, so showing another deck adds no second handler.
        OnClick.Add(() => _onClick?.Invoke(this));
        EndEditMode();
    }

    public bool IsLeader { get; }
    public new bool IsSelected => _isSelected;
    public int? CardId => _cardId;
    public bool Evolved => _evolved;
    public bool Special => _special;
    /// <summary>
    /// The pattern is true for null, zero and negative ids, so only a positive id counts as a card.
    /// SetCard uses the same test to choose between picture and mark.
    /// </summary>
    public bool IsRandom => _cardId is not > 0;
    public bool IsChanged => _cardId != _beforeCardId || _evolved != _beforeEvolved || _special != _beforeSpecial;
    public bool ChangeIconShown => _changeIcon.Active;
    public LongPress LongPress => _longPress;
    public bool ImageLoaded => IsRandom || _image.IsLoaded;

    /// <summary>
    /// With updateBeforeParam false the old snapshot stays, and IsChanged means little until
    /// UpdateBeforeParam has run.
    /// </summary>
    public void ShowCard(ViewCardImage? card, Action<ProfileCard> onClick, Action<ProfileCard> onLongPress, bool updateBeforeParam)
    {
        _onClick = onClick;
        _onLongPress = onLongPress;
        SetCard(card);
        if (updateBeforeParam) UpdateBeforeParam();
    }

    /// <summary>
    /// A missing card becomes a null id with both flags off, which shows the random mark.
    /// </summary>
    public void SetCard(ViewCardImage? card) => SetCard(card?.CardId, card?.Evolved ?? false, card?.Special ?? false);

    /// <summary>
    /// Copies the card only. Selection, snapshot and the leader role stay with each slot, so a swap
    /// shows up as a change in both.
    /// </summary>
    public void SetCard(ProfileCard card) => SetCard(card._cardId, card._evolved, card._special);

    /// <summary>
    /// Every change of card ends up here, so id, flags and picture stay in step. The leader loads
    /// the full-size picture and the others the half-size one, which is why a swap must load again
    /// and can't just exchange images.
    /// </summary>
    public void SetCard(int? cardId, bool evolved, bool special)
    {
        _cardId = cardId;
        _evolved = evolved;
        _special = special;
        if (cardId is > 0 and var id)
        {
            _image.Load(IsLeader ? Card.GetFullsizeFrameImageAsset(id, evolved, special) : Card.GetHalfsizeFrameImageAsset(id, evolved, special));
            _image.Active = true;
            _randomImage.Active = false;
        }
        else
        {
            _image.Active = false;
            _randomImage.Active = true;
        }
    }

    public void UpdateBeforeParam()
    {
        _beforeCardId = _cardId;
        _beforeEvolved = _evolved;
        _beforeSpecial = _special;
    }

    /// <summary>
    /// Goes through SetCard so that the picture follows the restored values; afterwards IsChanged
    /// is false.
    /// </summary>
    public void Revert() => SetCard(_beforeCardId, _beforeEvolved, _beforeSpecial);

    /// <summary>
    /// Swapping is possible only from here until EndEditMode, because both switch the long press
    /// along with the change mark.
    /// </summary>
    public void StartEditMode()
    {
        SetSelected(false);
        _longPress.Enabled = true;
        _changeIcon.Active = true;
    }

    public void EndEditMode()
    {
        SetSelected(false);
        _longPress.Enabled = false;
        _changeIcon.Active = false;
    }

    public void StartReplace() => _changeIcon.Active = false;

    public void EndReplace() => _changeIcon.Active = true;

    /// <summary>
    /// Updates this slot's marks only. Which slot takes part in a swap is kept by the window in
    /// _selectedCard, and the two have to be changed together.
    /// </summary>
    public void SetSelected(bool enable)
    {
        _isSelected = enable;
        _selectIcon.Active = enable;
        var tint = enable ? Palette.Darker(Color.White, 0.5f) : Color.White;
        _image.Tint = tint;
    }
}

/// <summary>
/// The comment editor: the current comment in a field and the limit under it. Ending the edit cuts a longer text to
/// the limit, never between the halves of a surrogate pair; the update sends the field's text as it stands.
/// </summary>
public sealed class UpdateMessageView : Node
{
    readonly TextBox _updateMessageField = Ui.TextField(440, "コメントを入力");
    readonly Label _maxMessageLenghtMessage = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Center, "Limit").OneLine();
    readonly KitButton _updateButton = Ui.PrimaryButton("更新する").Sounding(ButtonSounds.Ok);
    readonly KitButton _closeButton = Ui.SecondaryButton("キャンセル").Sounding(ButtonSounds.Back);
    Action<string>? _onUpdated;
    /// <summary>
    /// Gets the text and an action to run on success. The view makes no server call itself and does
    /// not learn of a failure.
    /// </summary>
    Action<string, Action<string>>? _send;
    int _maxLength;

    public UpdateMessageView() : base("UpdateMessageView")
    {
        var body = new Node("Body");
        body.Add(_updateMessageField.Place(32, 30, 440, 46), _maxMessageLenghtMessage.Place(0, 90, 504, 20),
            Ui.Row(Space.L, _closeButton, _updateButton).Place(0, 140, 504, Sizes.Button));
        body.FindNode<RowLayout>()!.Justify = Align.Center;
        Add(new Box("Curtain") { Color = Palette.Night.WithAlpha(0.4f) }.Fill(), Ui.Window("コメント編集", WindowSize.S, body).At(0.5f, 0.5f));
        _updateMessageField.Field.MultiLine = false;
        _updateButton.Name = "UpdateMessage";
        _updateButton.OnClick.Add(OnClickedUpdateButton);
        // The length is checked when the edit ends and not on each key, so the text may be over
        // the limit while it is being typed.
        _updateMessageField.Field.OnEndEdit.Add(CutToLimit);
    }

    public Button CloseButton => _closeButton;
    public InputField Field => _updateMessageField.Field;
    public string LimitText => _maxMessageLenghtMessage.Text;

    /// <param name="send">Sends the text and, on success, hands it to the action it is given.</param>
    public void Show(string message, int maxLength, Action<string> onUpdated, Action<string, Action<string>> send)
    {
        Active = true;
        _onUpdated = onUpdated;
        _send = send;
        // Kept for CutToLimit, which runs later from the field's own event and gets only the text.
        _maxLength = maxLength;
        Field.CharacterLimit = 0;
        Field.Text = message;
        _maxMessageLenghtMessage.Text = "コメントは" + maxLength.ToString(CultureInfo.InvariantCulture) + "文字以内で入力してください";
    }

    void CutToLimit(string text)
    {
        var cut = CutToLength(text, _maxLength);
        // Written back only when something was cut, so text within the limit is left alone.
        if (cut != text) Field.Text = cut;
    }

    /// <summary>The first <paramref name="maxLength"/> UTF-16 units of the text, less a high surrogate the cut would leave alone.</summary>
    public static string CutToLength(string text, int maxLength)
    {
        // A negative limit means no cut at all, while a limit of 0 gives an empty text.
        if (maxLength < 0 || text.Length <= maxLength) return text;
        var keep = maxLength;
        // For "ab", an emoji of two units and "c", a limit of 3 would end on the emoji's first
        // half, so only "ab" is kept; a limit of 4 keeps the whole emoji. The test for keep above
        // 0 prevents reading index -1 when the limit is 0.
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return text[..keep];
    }

    public void Hide() => Active = false;

    public void OnClickedUpdateButton()
    {
        var text = Field.Text;
        // The view does not close itself. The action given to Show receives the text that was sent
        // and closes the panel, and it runs only if the sender calls back.
        _send?.Invoke(text, sent => _onUpdated?.Invoke(sent));
    }
}
