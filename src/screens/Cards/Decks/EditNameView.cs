using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using DeckApi = Sorvell.Protocol.Decks;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// The deck's name in a field, cut to ten characters as the edit ends and saved by the rename button. An unchanged
/// name sends nothing; a refused one leaves the window open with what was typed.
/// </summary>
public sealed class EditNameView : Node
{
    public const int LimitCharLenth = 10;

    readonly AppSceneController _controller;
    readonly TextBox _deckNameField = Ui.TextField(360, "デッキ名");
    readonly KitButton _renameButton = Ui.Button("変更する", ButtonKind.Primary, 180, Sizes.Button).Sounding(ButtonSounds.Ok);
    readonly KitButton _closeButton = Ui.Button("キャンセル", ButtonKind.Secondary, 180, Sizes.Button).Sounding(ButtonSounds.Back);
    Action<string>? _renameComplete;
    string _currentDeckName = "";

    public EditNameView(AppSceneController controller) : base("EditNameView")
    {
        _controller = controller;
        Fill();
        _deckNameField.Field.CharacterLimit = 0;
        Add(Ui.Curtain(), Ui.Window("デッキ名変更", WindowSize.S, Ui.Column(Space.L,
            Ui.Text(TextStyle.Body, "10文字まで入力できます", TextTone.Secondary, TextAlign.Center).Sized(400, 22),
            _deckNameField,
            Ui.Row(Space.L, _closeButton, _renameButton))).At(0.5f, 0.5f));
        _deckNameField.Field.OnEndEdit.Add(text => StringCut(text, LimitCharLenth));
    }

    public Panel? Panel { get; set; }
    public KitButton RenameButton => _renameButton;
    public KitButton CloseButton => _closeButton;
    public Engine.Controls.InputField Field => _deckNameField.Field;

    public void Show(int deckId, string deckName, Action<string> renameComplete)
    {
        if (Panel != null) _controller.Panels.Open(Panel);
        Active = true;
        _renameButton.OnClick.Set(() => OnClickedRenameButton(deckId));
        _deckNameField.Field.Text = deckName;
        _currentDeckName = _deckNameField.Field.Text;
        _renameComplete = renameComplete;
    }

    /// <summary>
    /// Cuts a name longer than <paramref name="maxLength"/> UTF-16 units to that many and writes it back; a cut that
    /// would end on the first half of a surrogate pair drops that half, so no broken character is sent.
    /// </summary>
    public string StringCut(string inputString, int maxLength)
    {
        var cut = Cut(inputString, maxLength);
        if (cut != inputString) _deckNameField.Field.Text = cut;
        return cut;
    }

    public static string Cut(string text, int maxLength)
    {
        if (text.Length <= maxLength) return text;
        var cut = text[..maxLength];
        return char.IsHighSurrogate(cut[^1]) ? cut[..^1] : cut;
    }

    public void OnClickedRenameButton(int deckId)
    {
        var name = _deckNameField.Field.Text;
        if (name == _currentDeckName) return;
        _controller.CommunicateServer<DeckApi.UpdateDeckNameResponse>(new DeckApi.UpdateDeckNameRequest(deckId, name), _ => _renameComplete?.Invoke(name), () => { });
    }

    /// <summary>Closes the window (the cancel button's own sound has played).</summary>
    public void Hide()
    {
        if (Panel is { IsOpen: true } panel) panel.Stack?.Close(panel);
        Active = false;
    }
}
