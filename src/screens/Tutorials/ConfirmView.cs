/*
 * Asks whether the student picked in the profile ring is the right one and registers her with the
 * server on yes. Show fills the sheet for one student and reveals it; no hides it at once and
 * brings the ring back, while yes hides it after the server has accepted. A single flag covers the
 * time between request and answer and holds off both buttons.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Tutorials;

/// <summary>
/// "Is it her?": the chosen student's picture and the question over a shade. No leads back to the ring; yes registers
/// her as the favourite, and a registration that fails leaves the question open to be answered again.
/// </summary>
public sealed class ConfirmView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(560, 400),
        BandHeight = 56,
        Icon = "heart",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(24, 16, 24, 20),
        CatchesPresses = true,
    };

    readonly SelectFavoriteCharacterController _controller;
    readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Center, "Question").Wrapping().Middle();
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Cover, "CharacterPicture");
    readonly KitButton _noButton = Ui.Button("いいえ", ButtonKind.Secondary, 200, Sizes.Button).Sounding(ButtonSounds.Back);
    readonly KitButton _yesButton = Ui.Button("はい", ButtonKind.Primary, 200, Sizes.Button).Sounding(ButtonSounds.Ok);
    int _characterId;
    /// <summary>
    /// True from the press on yes until the answer or the failure. Meanwhile a second yes sends no
    /// second request, and no can't return to the ring under a running registration.
    /// </summary>
    bool _sending;

    public ConfirmView(SelectFavoriteCharacterController controller) : base("ConfirmView")
    {
        _controller = controller;
        Fill();
        var sheet = new SheetPanel("Sheet", s_look) { Title = "お気に入り生徒" };
        sheet.Place((1136 - s_look.Size.X) / 2, 110, s_look.Size.X, s_look.Size.Y);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius };
        photo.Add(new Decoration("Mist") { Color = Palette.Mist }.Fill(), _characterImage.Fill());
        _noButton.OnClick.Add(OnClickedNoButton);
        _yesButton.OnClick.Add(OnClickedYesButton);
        // The body is 560 - 2 * 24 = 512 wide. The photo is centred in it (172 + 168 + 172), and
        // so is the pair of buttons (40 + 200 + 32 + 200 + 40).
        sheet.Body.Add(
            photo.Place(172, 0, 168, 168),
            _text.Place(0, 180, 512, 60),
            _noButton.Place(40, 252, 200, Sizes.Button),
            _yesButton.Place(272, 252, 200, Sizes.Button));
        Add(new Box("Shade") { Color = Palette.Night.WithAlpha(0.55f) }.Fill(), sheet);
        Active = false;
    }

    /// <summary>
    /// Set by the ring's constructor, which receives this view; while it is null, no just closes
    /// the question.
    /// </summary>
    public ProfileView? ProfileView { get; set; }

    public int CharacterId => _characterId;

    public string Text => _text.Text;

    public KitButton YesButton => _yesButton;

    public KitButton NoButton => _noButton;

    /// <summary>
    /// The id is kept for the request that yes sends. Texts and picture are set before the view
    /// turns active, so it doesn't open with the previous student's name.
    /// </summary>
    public void Show(Character character)
    {
        _characterId = character.Id;
        _text.Text = "「" + character.Name + "」を選択するの？";
        _characterImage.Load(Character.GetDefaultTalkBodyAsset(character.Id.ToString(CultureInfo.InvariantCulture)));
        Active = true;
    }

    public void OnClickedNoButton()
    {
        if (_sending) return;
        Active = false;
        if (ProfileView != null) ProfileView.Active = true;
    }

    public void OnClickedYesButton()
    {
        if (_sending) return;
        _sending = true;
        // Both outcomes must clear the flag, or the buttons would stay dead. Success also hides
        // the view before the controller moves on.
        _controller.CommunicateServer<UpdateRoomCharacterResponse>(new UpdateRoomCharacterRequest(_characterId), _ =>
        {
            _sending = false;
            Active = false;
            _controller.OnRegistered();
        }, () => _sending = false);
    }
}
