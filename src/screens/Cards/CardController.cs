/*
 * Shows the player's owned cards and, in the tutorial, points a finger at the top one. The
 * constructor builds the canvas with the list and the tutorial root; onWillAppear paints the
 * background and requests the card index, whose reply fills the list before the transition is
 * completed. onAppear then starts the pointing routine, which depends on the list having produced
 * its cells.
 */
using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>The owned-card list: the cards in hand over the classroom at dusk, under the common header.</summary>
public sealed class CardController : AppSceneController
{
    readonly PaintedScreen _screen = new(0.25f);
    readonly CardListView _cardListView;
    readonly TutorialRoot _tutorialRoot;

    public CardController() : base("Card")
    {
        // The painted screen is switched off while the list reports a detail on show, and back on
        // when it reports false.
        _cardListView = new CardListView(this) { DetailShown = shown => _screen.Active = !shown };
        var canvas = new Canvas("Card");
        Add(canvas.Add(_screen.With(_cardListView.Fill())), _tutorialRoot = new TutorialRoot(canvas));
    }

    public static new string SceneName => "Card";

    public override BgmType BGM => BgmType.MyPage2;

    public CardListView ListView => _cardListView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _screen.Paint("card_index");
        CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(), response =>
        {
            _cardListView.Show(response.Cards, [.. response.AllDeckCardIds], response.AdvantageCardAbilityIds, response.MaxSaveCardCount, response.MaxPartyCardCount);
            // Called only after Show, so the transition does not complete with an unfilled list.
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public TutorialRoot TutorialRoot => _tutorialRoot;

    /// <summary>In the first-run tutorial the guide's finger holds the top card: a long press opens its detail.</summary>
    protected override void onAppear()
    {
        if (TutorialRoot.IsTutorial) StartRoutine(PointAtTopCell());
    }

    // The cells are laid out in the frames after the list is filled.
    System.Collections.IEnumerator PointAtTopCell()
    {
        // Gives the layout up to 30 frames: a cell already there costs no wait, one that appears
        // after three yields ends the loop at frame 3.
        for (var frame = 0; frame < 30 && _cardListView.TopCell == null; frame++) yield return null;
        // The loop also ends when time runs out, for instance with no cards to lay out; then no
        // finger is shown.
        if (_cardListView.TopCell is not { } top) yield break;
        _tutorialRoot.DisplayTutorialFingerLongPush(top, TutorialFingerType.DOWN, new System.Numerics.Vector3(50, -50, 0), 1);
        _tutorialRoot.CreateTutorialButtonLongPress(top.LongPress);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(typeof(CardMenuController), new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}
