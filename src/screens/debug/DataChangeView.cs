/*
 * Provides the developer tools' data form and the corner button that opens the developer menu.
 * DataChangeView sends its requests through the screen given to it, and that screen must be able
 * to communicate with the server; a dialog reports the answer. DebugButtonView builds the
 * DebugView once, which starts inactive, and its button only makes it active.
 */
using Sorvell.Engine;
using Sorvell.Protocol;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Debugs;

/// <summary>Grants test data through the debug endpoint: seven fields, sent as typed.</summary>
public sealed class DataChangeView : Node
{
    readonly AppSceneController _screen;
    readonly TextBox _storyId = Ui.TextField(220, "story id");
    readonly TextBox _daiaAmount = Ui.TextField(220, "ダイヤ");
    readonly TextBox _cardExpPt = Ui.TextField(220, "card exp");
    readonly TextBox _gachaFilm = Ui.TextField(220, "gacha film");
    readonly TextBox _gachaId = Ui.TextField(220, "gacha id");
    readonly TextBox _itemId = Ui.TextField(220, "item id");
    readonly TextBox _cardId = Ui.TextField(220, "card id");

    public DataChangeView(AppSceneController screen) : base("Debugs.DataChangeView")
    {
        _screen = screen;
        var submit = Ui.PrimaryButton("付与", Sizes.ButtonSmall);
        submit.OnClick.Add(OnClickedSubmit);
        var delete = Ui.SecondaryButton("ID削除", Sizes.ButtonSmall);
        delete.OnClick.Add(OnClickedDeleteClientId);
        var buttons = Ui.Row(Space.S, submit, delete);
        buttons.FitWidth = buttons.FitHeight = true;
        var column = Ui.Column(Space.XS, Ui.Heading("DATA"), _storyId, _daiaAmount, _cardExpPt, _gachaFilm, _gachaId, _itemId, _cardId, buttons);
        column.Fill();
        column.Justify = Align.Start;
        Add(column);
        // A fixed size, which PreferredSize reports to the parent's layout in place of one
        // measured from the seven fields.
        this.Sized(240, 360);
    }

    public override System.Numerics.Vector2 PreferredSize => Size;

    /// <summary>
    /// The texts are read at the click and go out as strings, with no parsing or check for empty
    /// fields here. Since all seven arguments have the same type, the compiler would not notice two
    /// of them swapped: keep their order in step with DataAddRequest's constructor.
    /// </summary>
    public void OnClickedSubmit() =>
        _screen.CommunicateServer<EmptyResponse>(new DataAddRequest(_storyId.Field.Text, _daiaAmount.Field.Text, _cardExpPt.Field.Text,
            _gachaFilm.Field.Text, _gachaId.Field.Text, _itemId.Field.Text, _cardId.Field.Text), _ => ModalDialog.ShowOK("完了", "付与しました"));

    public void OnClickedDeleteClientId() =>
        _screen.CommunicateServer<EmptyResponse>(new DeleteClientId(), _ => ModalDialog.ShowOK("完了", "付与しました"));
}

/// <summary>The corner button that opens the developer menu; only developer runs show it.</summary>
public sealed class DebugButtonView : Node
{
    readonly DebugView _view;

    public DebugButtonView(AppSceneController screen) : base("Debugs.DebugButtonView")
    {
        Fill();
        _view = new DebugView(screen);
        var button = Ui.DarkButton("DEBUG");
        button.OnClick.Add(() => _view.Active = true);
        // The menu is a child of this node, so it lives and goes with the button; the offsets keep
        // the button 16 units in from the corner.
        Add(button.At(1, 1, -16, -16), _view);
    }

    public DebugView View => _view;
}
