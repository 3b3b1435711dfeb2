/*
 * Builds a menu screen whose tiles each switch to another card screen. The constructor lays out
 * the tree and fills the tile row once, so whether the hand-over tile exists is settled then and
 * is not looked at again. On entry the background load starts before the transition is reported
 * complete, and once the screen has appeared the tutorial overlay is given the card list button.
 * Taps and back both leave through AppApplication.SwitchController, though back does nothing while
 * the user's game status is in the tutorial.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The card menu: the ways to the card screens, each a tile with a card painting, over the classroom at dusk. A tile
/// shows only once its screen is in the game; back leads home.
/// </summary>
public sealed class CardMenuController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly RowLayout _tiles = new(Space.XL) { Name = "Tiles", CrossAlign = Align.Center, Justify = Align.Center };
    readonly TutorialRoot _tutorialRoot;
    /// <summary>
    /// Nullable because Tile may return null; the card list tile passes no condition, so it is
    /// built and this is set by the end of the constructor.
    /// </summary>
    Button? _cardButton;

    public CardMenuController() : base("CardMenu")
    {
        var root = new Node("Root").Fill();
        root.Add(Ui.Night(), _background.Fill(),
            new Decoration("Dusk") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0.1f), Palette.Night.WithAlpha(0.55f)) }.Fill(),
            _tiles.Place(0, 120, 1136, 440), _header);
        var canvas = new Canvas("CardMenu");
        // The tutorial root takes the canvas, so the canvas has to exist first. The tiles can
        // follow because their row already hangs in the tree under root.
        Add(canvas.Add(root), _tutorialRoot = new TutorialRoot(canvas));
        _cardButton = Tile("カード一覧", "CARDS", 1026, OnClickedCardButton, "CardButton");
        Tile("デッキ編成", "DECKS", 1028, OnClickedDeckButton, "DeckButton");
        Tile("アルバム保存", "ALBUM", 1029, OnClickedAlbumButton, "AlbumButton");
        // The first-run tutorial guides through the card list; the hand-over comes after it.
        Tile("カード受け渡し", "HAND OVER", 1013, OnClickedMixerGachaButton, "MixerGachaButton",
            () => ((GameStatus?)UserService.SharedInstance.User?.GameStatus)?.IsTutorial() != true);
    }

    public static new string SceneName => "CardMenu";

    public override BgmType BGM => BgmType.MyPage2;

    /// <summary>
    /// Adds one tile to the row and returns its button, or null when the condition fails. A null
    /// condition means the tile is unconditional. For the hand-over tile a missing user compares as
    /// not in the tutorial, so the tile is built.
    /// </summary>
    Button? Tile(string title, string caption, int cardId, Action onClick, string name, Func<bool>? built = null)
    {
        if (built != null && !built()) return null;
        var tile = _tiles.AddChild(new SoundingButton(name) { Size = new System.Numerics.Vector2(248, 400) });
        var art = new AsyncTextureLoader(TextureFit.Cover, "Art");
        art.Load(Card.GetHalfsizeNoFrameImageAsset(cardId, true, false));
        var clip = tile.AddChild(new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius }).Fill();
        // The shade covers y 230 to 330, the bottom of the painting, and darkens downward; the
        // caption at 290 to 310 sits on its darker half, which keeps the gold text readable.
        clip.Add(new Decoration("Paper") { Gradient = Palette.PaperPanel }.Fill(), art.Place(0, 0, 248, 330),
            new Decoration("Shade") { Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.6f)) }.Place(0, 230, 248, 100));
        // Added to the tile and not to the clip, whose rounded bounds would cut off the panel
        // shadow. Both use the same radius so that the border follows the clipped corners.
        tile.Add(new Decoration("Edge") { Radius = Sizes.PanelRadius, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Panel }.Fill(),
            Ui.Text(TextStyle.Heading, caption, TextTone.Gold, TextAlign.Center).Place(0, 290, 248, 20),
            Ui.Text(TextStyle.Title, title, TextTone.Ink, TextAlign.Center).Middle().Place(0, 338, 248, 48));
        tile.OnClick.Add(onClick);
        return tile;
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("card_index"));
        // Reported without checking that the background has loaded, so a slow picture does not
        // hold up the transition.
        completion(ControllerTransitionStatus.Completed);
    }

    public TutorialRoot TutorialRoot => _tutorialRoot;

    /// <summary>In the first-run tutorial the finger points at the owned-card list, the one way on.</summary>
    protected override void onAppear()
    {
        _tutorialRoot.DisplayTutorialFinger(_cardButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 50, 0), 1);
        _tutorialRoot.CreateTutorialButton(_cardButton);
    }

    public void OnClickedCardButton() => Switch(typeof(CardController));

    public void OnClickedDeckButton() => Switch(typeof(DeckController));

    public void OnClickedAlbumButton() => Switch(typeof(StoredCardController));

    public void OnClickedMixerGachaButton() => Switch(typeof(HandOver.MixerGachaController));

    static void Switch(Type type) => AppApplication.SwitchController(type, null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);

    /// <summary>Home; in the first-run tutorial back stays here.</summary>
    public override void OnClickedBackButton()
    {
        // With no user loaded the comparison is false, and back goes home as usual.
        if (((GameStatus?)UserService.SharedInstance.User?.GameStatus)?.IsTutorial() == true) return;
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }
}
