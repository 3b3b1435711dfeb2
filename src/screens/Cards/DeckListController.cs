using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards.Decks;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The deck picker over the current screen: every deck of the player with its totals; choosing one hands its position
/// in the list (0 for the first) to the opener and closes. Closing by back tells the opener nothing.
/// </summary>
public sealed class DeckListController : AppSceneSubController
{
    readonly DeckListView _deckListView;
    Action<int>? _onDeterminedCallback;

    public DeckListController() : base("DeckList")
    {
        var close = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back };
        close.OnClick.Add(Close);
        _deckListView = new DeckListView(this, close);
        _deckListView.Active = false;
        Add(new Canvas("DeckList") { Depth = 20 }.Add(new Node("Root").Fill().Add(Ui.Curtain(), _deckListView.At(0.5f, 0.5f))));
    }

    public static new string SceneName => "DeckList";

    public DeckListView ListView => _deckListView;

    /// <summary>The picker's parameter; openers add it behind the Invisible loading overlay, with no completion of their own.</summary>
    public static ControllerParameter GenerateParameter(Action<int>? onDeterminedCallback) => new() { ["on_determined_callback"] = onDeterminedCallback };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _onDeterminedCallback = parameter?.GetValueOrDefault("on_determined_callback") as Action<int>;
        _deckListView.Show(OnDeterminedButton);
        completion(ControllerTransitionStatus.Completed);
    }

    public void OnDeterminedButton(int deckIndex)
    {
        _onDeterminedCallback?.Invoke(deckIndex);
        Close();
    }

    /// <summary>The back key, which makes its own "back": the picker goes and the opener hears nothing.</summary>
    public override void OnClickedBackButton() => Close();

    void Close()
    {
        Hide();
        AppApplication.RemoveController(this);
    }
}
