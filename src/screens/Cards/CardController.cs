using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>The owned-card list: the cards in hand over the classroom at dusk, under the common header.</summary>
public sealed class CardController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CardListView _cardListView;
    readonly CommonHeader _header = new();
    readonly Node _root;

    public CardController() : base("Card")
    {
        _cardListView = new CardListView(this) { DetailShown = shown => _root!.Active = !shown };
        _root = new Node("Root").Fill();
        _root.Add(new Decoration("Night") { Color = Palette.Night }.Fill(), _background.Fill(),
            new Decoration("Dusk") { Color = Palette.Night.WithAlpha(0.25f) }.Fill(), _cardListView.Fill(), _header);
        Add(new Canvas("Card").Add(_root));
    }

    public static new string SceneName => "Card";

    public override BgmType BGM => BgmType.MyPage2;

    public CardListView ListView => _cardListView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("card_index"));
        CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(), response =>
        {
            _cardListView.Show(response.Cards, [.. response.AllDeckCardIds], response.AdvantageCardAbilityIds, response.MaxSaveCardCount, response.MaxPartyCardCount);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(typeof(CardMenuController), new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}
