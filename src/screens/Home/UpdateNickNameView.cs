/*
 * Lets the player enter a nickname and sends it to the server. The node is built inactive; Show
 * sets the field and the callback and makes it active. A press on the button sends the field's
 * text as it is at that moment. Success hides the node and then runs the callback, while failure
 * only lets the button send again.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Settings;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The player's name, asked for over a shade: a field with the name proposed and a limit of characters, and a button
/// that sends it. A name the server refuses leaves the window open with the field as it was written.
/// </summary>
public sealed class UpdateNickNameView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(520, 260),
        BandHeight = 56,
        Icon = "student",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(24, 18, 24, 20),
        CatchesPresses = true,
    };

    readonly TextBox _field = new(472, "名前を入力");
    readonly KitButton _okButton = Ui.PrimaryButton("決定").Sounding(ButtonSounds.Ok);
    Action? _updated;
    bool _sending;

    public UpdateNickNameView() : base("UpdateNickNameView")
    {
        Fill();
        var sheet = new SheetPanel("Sheet", s_look) { Title = "名前の入力" };
        // Centres the sheet across a width of 1136: (1136 - 520) / 2 puts its left edge at 308.
        sheet.Place((1136 - s_look.Size.X) / 2, 150, s_look.Size.X, s_look.Size.Y);
        _okButton.OnClick.Add(OnClickedOkButton);
        // Inside the side insets the body is 520 - 24 - 24 = 472 wide, and the button is centred
        // in it at (472 - 200) / 2 = 136.
        sheet.Body.Add(
            Ui.Text(TextStyle.Caption, "あとから設定で変えられます", TextTone.Secondary, TextAlign.Center).OneLine().Place(0, 0, 472, 20),
            _field.Place(0, 30, 472, 46),
            _okButton.Place(136, 100, 200, Sizes.Button));
        Add(new Engine.Graphics.Box("Shade") { Color = Palette.Night.WithAlpha(0.45f) }.Fill(), sheet);
        Active = false;
    }

    public string Text => _field.Field.Text;

    public TextBox Field => _field;

    public void Show(string presetText, int maxLength, Action updated)
    {
        _field.Field.CharacterLimit = maxLength;
        _field.Field.Text = presetText;
        _updated = updated;
        Active = true;
    }

    public void OnClickedOkButton()
    {
        // A press while a request is out is dropped; either answer clears the flag.
        if (_sending) return;
        _sending = true;
        ServerRequests.Communicate<UpdateNicknameResponse>(new UpdateNicknameRequest(_field.Field.Text), LoadingView.LoadingViewType.Default, _ =>
        {
            _sending = false;
            // The node can be destroyed while the request is out; its callback is then not run.
            if (!IsAlive) return;
            Active = false;
            _updated?.Invoke();
        }, _ => _sending = false);
    }
}
