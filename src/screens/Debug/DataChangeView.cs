/*
 * Builds the developer menu's data form and the full-area node whose DEBUG button reveals that
 * menu. Text typed into the form goes straight into a request, which the screen controller passed
 * to the constructor sends; a dialog reports completion from the response callback. The menu panel
 * is built together with its button and starts inactive, so opening and closing only toggle its
 * Active flag.
 */
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Debug;

/// <summary>Grants test data through the debug endpoint: seven fields, sent as typed.</summary>
public sealed class DataChangeView : Node
{
    readonly AppSceneController _screen;
    public const float ViewWidth = 266;
    public const float ViewHeight = 424;

    readonly TextBox _storyId = Ui.TextField(ViewWidth, "ストーリーID");
    readonly TextBox _daiaAmount = Ui.TextField(ViewWidth, "ダイヤ");
    readonly TextBox _cardExpPt = Ui.TextField(ViewWidth, "カード経験値");
    readonly TextBox _gachaFilm = Ui.TextField(ViewWidth, "ガチャフィルム");
    readonly TextBox _gachaId = Ui.TextField(ViewWidth, "ガチャID");
    readonly TextBox _itemId = Ui.TextField(ViewWidth, "アイテムID");
    readonly TextBox _cardId = Ui.TextField(ViewWidth, "カードID");

    public DataChangeView(AppSceneController screen) : base("Debugs.DataChangeView")
    {
        _screen = screen;
        var submit = new KitButton("付与", ButtonKind.Primary, Sizes.ButtonSmall, 120);
        submit.OnClick.Add(OnClickedSubmit);
        var delete = new KitButton("ID削除", ButtonKind.Secondary, Sizes.ButtonSmall, 120);
        delete.OnClick.Add(OnClickedDeleteClientId);
        Add(Ui.Heading("DATA").Place(0, 0, ViewWidth, 20));
        TextBox[] fields = [_storyId, _daiaAmount, _cardExpPt, _gachaFilm, _gachaId, _itemId, _cardId];
        // Rows are 46 high on a pitch of 50, leaving 4 between them: the first starts at 28, under
        // the heading, and the seventh at 328, ending at 374. Another row would end at 424, the
        // view's bottom edge, where the buttons sit.
        for (var i = 0; i < fields.Length; i++) Add(fields[i].Place(0, 28 + i * 50, ViewWidth, 46));
        Add(submit.Place(0, ViewHeight - Sizes.ButtonSmall, 128, Sizes.ButtonSmall), delete.Place(ViewWidth - 128, ViewHeight - Sizes.ButtonSmall, 128, Sizes.ButtonSmall));
        Size = new System.Numerics.Vector2(ViewWidth, ViewHeight);
    }

    public override System.Numerics.Vector2 PreferredSize => Size;

    /// <summary>
    /// Text is neither parsed nor checked here, so blank fields are sent too. Arguments go by
    /// position, so their order must match the request's constructor, whatever order the rows are
    /// shown in.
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
        // Only shows the panel; its own close button hides it again.
        button.OnClick.Add(() => _view.Active = true);
        Add(button.At(1, 1, -16, -16), _view);
    }

    public DebugView View => _view;
}
