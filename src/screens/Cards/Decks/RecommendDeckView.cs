/*
 * Lets the player pick one of three power types and passes the deck the server recommends for it
 * to whoever opened the window. Show stores the caller's callback, puts up the tutorial hints when
 * there is a tutorial root, and opens the panel. A type button then sends the request, and its
 * response handler gives the cards to that callback and calls Hide. Panel may be null, and then
 * only Active shows and hides the view.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using DeckApi = Sorvell.Protocol.Decks;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// Asks the server for the strongest deck of one power type and hands its cards back, unsaved. A refused request
/// leaves the window open and the deck as it was.
/// </summary>
public sealed class RecommendDeckView : Node
{
    readonly AppSceneController _controller;
    readonly TutorialRoot? _tutorialRoot;
    readonly KitButton _atButton = TypeButton("体力重視");
    readonly KitButton _dfButton = TypeButton("知力重視");
    readonly KitButton _totalButton = TypeButton("創造力重視");
    readonly KitButton _cancelButton = Ui.Button("キャンセル", ButtonKind.Secondary, 180, Sizes.Button).Sounding(ButtonSounds.Back);
    /// <summary>
    /// Null until Show sets it, and null again once a response has been handled.
    /// </summary>
    Action<List<ViewCardBattle>>? _callback;

    public RecommendDeckView(AppSceneController controller, TutorialRoot? tutorialRoot) : base("RecommendDeckView")
    {
        _controller = controller;
        _tutorialRoot = tutorialRoot;
        Fill();
        // These numbers choose only the icons. The power type that is sent comes from the click
        // handlers below, so a change of order must be made in both places.
        var types = Ui.Row(Space.M, Choice(1, _atButton), Choice(2, _dfButton), Choice(3, _totalButton));
        Add(Ui.Curtain(), Ui.Window("おすすめ編成", WindowSize.M, Ui.Column(Space.L,
            Ui.Text(TextStyle.Body, "手持ちのカードから、選んだ能力が一番高くなるデッキを作ります", TextTone.Secondary, TextAlign.Center).Wrapping().Sized(560, 44),
            types,
            _cancelButton)).At(0.5f, 0.5f));
        _atButton.OnClick.Add(() => OnClickedSubmitButton((int)BattleDeckPowerType.Offense));
        _dfButton.OnClick.Add(() => OnClickedSubmitButton((int)BattleDeckPowerType.Defense));
        _totalButton.OnClick.Add(() => OnClickedSubmitButton((int)BattleDeckPowerType.Total));
    }

    static KitButton TypeButton(string text) => Ui.Button(text, ButtonKind.Primary, 168, Sizes.Button);

    // A power type's icon over its button.
    static Node Choice(int powerType, KitButton button)
    {
        var icon = new AsyncTextureLoader(TextureFit.Contain, "Icon");
        icon.Load(DeckIcons.Power(powerType));
        return Ui.Column(Space.S, icon.Sized(48, 48), button);
    }

    public Panel? Panel { get; set; }
    public KitButton AtButton => _atButton;
    public KitButton CancelButton => _cancelButton;

    public void Show(Action<List<ViewCardBattle>> callback)
    {
        _callback = callback;
        // Earlier hints are removed before the new message goes up. The finger and the tutorial
        // button on _atButton are added from the message's callback, not at once.
        _tutorialRoot?.DestroyAll();
        _tutorialRoot?.DisplayTutorialMessage(null, TutorialRoot.Lines("おすすめ編成は３つのタイプがあるんだけど、", "今回は体力重視にしてみよう♪"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.VERY_JOY, () =>
            {
                _tutorialRoot.DisplayTutorialFinger(_atButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
                _tutorialRoot.CreateTutorialButton(_atButton);
            });
        if (Panel != null) _controller.Panels.Open(Panel);
        Active = true;
    }

    public void OnClickedSubmitButton(int value)
    {
        // Runs before the request, so the hints are gone even when the server refuses it.
        _tutorialRoot?.DestroyAll();
        _controller.CommunicateServer<DeckApi.GetRecommendedDeckResponse>(new DeckApi.GetRecommendedDeck((BattleDeckPowerType)value), response =>
        {
            // The field is emptied before the call, so a second response from a repeated click
            // finds null and delivers no second deck.
            var callback = _callback;
            _callback = null;
            callback?.Invoke(response.ViewCards);
            Hide();
        }, () => { });
    }

    public void Hide()
    {
        if (Panel is { IsOpen: true } panel) panel.Stack?.Close(panel);
        Active = false;
    }
}
