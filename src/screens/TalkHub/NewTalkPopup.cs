using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Utilities;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// Tells of a friend's message not read yet, with who sent it and its first words; its button opens that chat.
/// The hub shows it when it is entered with such a message waiting. A panel of the hub: the back key and the close
/// button put it away.
/// </summary>
public sealed class NewTalkPopup : Node
{
    /// <summary>The longest message shown, in characters; a cut keeps pairs whole.</summary>
    public const int MessageLength = 40;

    readonly KitButton _submitButton = Ui.PrimaryButton("チャットを見る", Sizes.ButtonSmall);
    readonly KitButton _closeButton = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall).Sounding(ButtonSounds.Back);
    readonly Label _messageFrom = Ui.Label(TextStyle.Body, "", TextTone.Ink, TextAlign.Center);
    readonly Label _messageHeader = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Center, name: "Message");

    public NewTalkPopup() : base("NewTalkPopup")
    {
        Fill();
        // Both are a player's text: a nickname and a message, drawn as written.
        _messageFrom.RichText = false;
        _messageHeader.RichText = false;
        _messageHeader.Wrapping().Middle();
        var balloon = new Node("Balloon").Sized(420, 60);
        balloon.Add(new Decoration("Balloon") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), _messageHeader.Fill(16, 6, 16, 6));
        _submitButton.Sounding();
        Add(Ui.Curtain(), Ui.Window("新着メッセージ", WindowSize.S, Ui.Column(Space.M,
            Ui.Icon("talk", 32, Palette.Violet),
            _messageFrom.Sized(420, 48),
            balloon,
            Ui.Row(Space.L, _closeButton, _submitButton))).At(0.5f, 0.5f));
        Active = false;
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _closeButton };
    }

    /// <summary>The popup on its screen's panel stack.</summary>
    public Panel Panel { get; }

    public string From => _messageFrom.Text;
    public string Message => _messageHeader.Text;
    public KitButton SubmitButton => _submitButton;

    /// <summary>Fills the popup: the sender and the message, and what its button does. The screen opens its panel.</summary>
    public void Show(string userName, string message, Action submit)
    {
        _messageFrom.Text = userName + "さんより\n新着のメッセージがあります";
        _messageHeader.Text = StringUtil.CutLongText(message, MessageLength);
        _submitButton.OnClick.Set(submit);
        Active = true;
    }
}
