using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Community;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// One post of a board or a chat, in a row of a fixed <see cref="ItemHeight"/>: the author's card icon, name and time,
/// and a balloon with the text or a stamp; the player's own posts stand at the right with a remove button, the others
/// at the left. The text is drawn as written, tags and all, and clipped to the balloon.
/// </summary>
public sealed class Response : Node
{
    public const int ItemHeight = 136;
    public const float RowWidth = 1000;
    const float IconSize = 84, BalloonWidth = 560, BalloonHeight = 78, StampSize = 104;

    readonly KitButton _removeButton = Ui.Button("削除", ButtonKind.Dark, 64, 30);
    readonly Label _message = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Message").Wrapping();
    readonly Label _name = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "Name").OneLine(ellipsis: true);
    readonly Label _date = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Date").OneLine();
    readonly Node _right = new("Right");
    readonly Node _left = new("Left");
    readonly AsyncTextureLoader _rightCharacter = new(TextureFit.Contain, "RightCharacter");
    readonly AsyncTextureLoader _leftCharacter = new(TextureFit.Contain, "LeftCharacter");
    readonly AsyncTextureLoader _rightStamp = new(TextureFit.Contain, "RightStamp");
    readonly AsyncTextureLoader _leftStamp = new(TextureFit.Contain, "LeftStamp");
    readonly Node _rightBalloon = Balloon("RightBalloon", Palette.Mist);
    readonly Node _leftBalloon = Balloon("LeftBalloon", Palette.Cell);
    string _authorUserId = "";
    bool? _side;

    public Response() : base("Response")
    {
        Sized(RowWidth, ItemHeight);
        _left.Fill();
        _right.Fill();
        _left.Add(IconButton(_leftCharacter).Place(12, 26, IconSize, IconSize), _leftBalloon.Place(112, 40, BalloonWidth, BalloonHeight),
            _leftStamp.Place(112, 28, StampSize, StampSize));
        _right.Add(IconButton(_rightCharacter).Place(RowWidth - 12 - IconSize, 26, IconSize, IconSize),
            _rightBalloon.Place(RowWidth - 112 - BalloonWidth, 40, BalloonWidth, BalloonHeight),
            _rightStamp.Place(RowWidth - 112 - StampSize, 28, StampSize, StampSize));
        Add(_left, _right, _name.Place(112, 10, 420, 24), _date.Place(540, 12, 200, 20));
        _message.RichText = false;
        _name.RichText = false;
        _removeButton.Name = "Remove";
        _removeButton.Sound = ButtonSounds.Back;
    }

    // The balloon's text is clipped inside it; the remove button stands beside it, outside the clip.
    static Node Balloon(string name, Sorvell.Engine.Graphics.Color color)
    {
        var balloon = new Node(name);
        balloon.Add(new Decoration("Paper") { Radius = Sizes.CellRadius, Color = color, BorderWidth = 1, BorderColor = Palette.CellEdge }.Fill(),
            new Node("Text") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius }.Fill());
        return balloon;
    }

    Button IconButton(AsyncTextureLoader icon)
    {
        var button = new Button("UserIcon");
        // Decorations take no presses: the clear box is what the tap lands on.
        button.Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill(), new Decoration("Frame") { Radius = Sizes.CardRadius, Color = Palette.Paper, BorderWidth = 1, BorderColor = Palette.CellEdge }.Fill(), icon.Fill(3, 3, 3, 3));
        button.OnClick.Add(OnClickedUserIcon);
        return button;
    }

    public string AuthorUserId => _authorUserId;
    public string MessageText => _message.Text;
    public Label MessageLabel => _message;
    public Label NameLabel => _name;
    public bool IsOwn => _right.Active;
    public bool ShowsStamp => _rightStamp.Active || _leftStamp.Active;
    public string? StampCode => _right.Active ? _rightStamp.AssetCode : _leftStamp.AssetCode;
    public KitButton RemoveButton => _removeButton;

    /// <summary>Draws a post; the side not shown keeps its icon and stamp as they were.</summary>
    public void Set(string? authorUserName, int iconCardId, bool iconCardEvolved, bool iconCardSpecial, string? message, ITalkResponse response, Action? onClickedRemoveButton)
    {
        _authorUserId = response.AuthorUserId ?? "";
        var own = string.Equals(_authorUserId, UserService.SharedInstance.User?.Id, StringComparison.Ordinal);
        _leftBalloon.Active = _rightBalloon.Active = true;
        _right.Active = own;
        _left.Active = !own;
        var icon = own ? _rightCharacter : _leftCharacter;
        icon.Active = false;
        icon.Load(Card.GetSquareFrameImageAsset(iconCardId, iconCardEvolved, iconCardSpecial));
        icon.SetActiveWaitLoading();
        _name.Text = TalkText.ForRow(authorUserName, 40);
        _date.Text = response.UpdatedAt.ToString("yyyy年MM月dd日 HH:mm", CultureInfo.InvariantCulture);
        // A reused row moves its name, time and text only when it changes sides.
        if (_side != own)
        {
            _side = own;
            _name.Aligned(own ? TextAlign.Right : TextAlign.Left).Place(own ? RowWidth - 112 - 420 : 112, 10, 420, 24);
            _date.Aligned(own ? TextAlign.Right : TextAlign.Left).Place(own ? RowWidth - 112 - BalloonWidth : 112 + BalloonWidth - 200, 12, 200, 20);
            (own ? _rightBalloon : _leftBalloon).Find("Text")!.AddChild(_message).Fill(16, 8, 16, 8);
        }
        _message.Text = TalkText.ForRow(message);
        _leftStamp.Active = _rightStamp.Active = false;
        _removeButton.Active = false;
        if (response.Removed) return;
        if (response.StampId >= 1)
        {
            _message.Text = "";
            _leftBalloon.Active = _rightBalloon.Active = false;
            var stamp = own ? _rightStamp : _leftStamp;
            stamp.Active = true;
            stamp.Load(Stamp.GetImageAsset(response.StampId));
        }
        if (own && onClickedRemoveButton != null)
        {
            _removeButton.Active = true;
            var holder = response.StampId >= 1 ? (Node)_rightStamp : _rightBalloon;
            if (_removeButton.Parent != holder) holder.AddChild(_removeButton).At(0, 0.5f, -72, 0);
            _removeButton.OnClick.Set(onClickedRemoveButton);
        }
    }

    public void OnClickedUserIcon()
    {
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter(_authorUserId, false, null), null);
    }
}
