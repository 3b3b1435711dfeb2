/*
 * Runs the album screen, which moves between a grid of characters and one character's cards.
 * onWillAppear picks the start: without parameters the grid, with them the cards of the given
 * character, and the type remembered there later tells FromRoom where back should lead.
 * ShowCharacterCardListView asks the server and switches views only when the answer comes, and
 * SwitchView keeps one of the two on. The grid, CharacterListView, loads itself on its first Show
 * and reports taps through the callback it was given.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Albums;
using Sorvell.Screens.Header;
using Sorvell.Screens.Home;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.CharacterList;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Transport;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Albums;

/// <summary>
/// The album: every card of every student, the recorded ones shown, and stored cards taken back into the card box. A
/// grid of the cast with the album's count leads to one student's cards; opened from a room, it starts on that
/// student's cards and goes back to the room. The first visit explains the album in three pages.
/// </summary>
public sealed class AlbumController : AppSceneController
{
    /// <summary>
    /// Stored preference under this key decides whether onAppear explains the album, so another key
    /// would bring the rules back for players who have read them.
    /// </summary>
    public const string ReadRuleKey = "ReadAlbumControllerRule";

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly CharacterListView _characterListView = new();
    readonly CharacterCardListView _characterCardListView = new();
    readonly Node _canvas = new Node("RuleLayer").Fill();
    readonly List<Node> _toggleViews = [];
    /// <summary>
    /// Null when the album was opened without parameters. Otherwise it is the screen to go back to,
    /// and FromRoom tests it.
    /// </summary>
    Type? _nextControllerType;
    ControllerParameter? _nextControllerParameter;

    public AlbumController() : base("Album")
    {
        var root = new Node("Root").Fill();
        root.Add(
            Ui.Night(),
            _background.Fill(),
            Ui.Dusk(0.3f),
            _characterListView,
            _characterCardListView,
            _header,
            _canvas);
        Add(new Canvas("Album").Add(root));
        _characterListView.Active = false;
        _characterCardListView.Active = false;
    }

    public static new string SceneName => "Album";

    public override BgmType BGM => BgmType.MyPage2;

    public CharacterListView CharacterListView => _characterListView;
    public CharacterCardListView CharacterCardListView => _characterCardListView;
    /// <summary>
    /// Found by searching the layer, so it is null whenever no rules are open; the back button
    /// relies on that.
    /// </summary>
    public RuleView? RuleView => _canvas.FindNode<RuleView>();

    /// <summary>
    /// The keys must match those read in onWillAppear. The type travels as its full name, which is
    /// looked up there in the screen table.
    /// </summary>
    public static ControllerParameter GenerateParameter(int characterId, Type nextControlType) =>
        new() { ["character_id"] = characterId, ["next_controller_type"] = nextControlType.FullName };

    protected override void onWillAppear(ControllerParameter controllerParameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("album_index"));
        // Emptied first, so that appearing again does not list the views twice.
        _toggleViews.Clear();
        _toggleViews.Add(_characterListView);
        _toggleViews.Add(_characterCardListView);
        if (controllerParameter.Count > 0)
        {
            // A parameter without a character id gives 0, and the request is still sent with it.
            var characterId = controllerParameter.ContainsKey("character_id") ? controllerParameter.GetValue<int>("character_id") : 0;
            // A name from the parameter is looked up in the screen table only, and kept only to be compared with home.
            _nextControllerType = ScreenTable.SharedInstance.Find(controllerParameter.GetValueOrDefault("next_controller_type") as string ?? "")?.Type;
            _nextControllerParameter = new ControllerParameter { ["character_id"] = characterId };
            // LeaveForRoom reads the two fields set just above, so they have to be in place before
            // a failure can call it.
            ShowCharacterCardListView(characterId, failed: LeaveForRoom);
        }
        else
        {
            _nextControllerType = null;
            _characterListView.Show(OnClickedCharacterItem);
        }
        // Reported without waiting for the cards or the characters, which arrive later through
        // their own callbacks.
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        // Nothing is explained during the tutorial or once the preference is set. It is written in
        // the callback handed to the rules, not when they open, so a visit that ends before that
        // callback shows them again.
        if (IsTutorial || PrefUtil.GetBool(ReadRuleKey, false)) return;
        var rules = _canvas.AddChild(new RuleView());
        rules.Show(Tutorial.Type.Album, 3, () =>
        {
            PrefUtil.SetBool(ReadRuleKey, true);
            rules.Destroy();
        });
    }

    /// <summary>
    /// With no user loaded this is false, and the stored preference alone decides.
    /// </summary>
    static bool IsTutorial => UserService.SharedInstance.User is { } user && user.GameStatus.IsTutorial();

    public void OnClickedCharacterItem(Character character)
    {
        CommonAudioPlayer.PlaySE("tap");
        // No failure action is needed here: the grid is still on show and simply stays.
        ShowCharacterCardListView(character.Id, failed: null);
    }

    /// <summary>
    /// A student's cards. A request that fails keeps the screen as it was; from a room, where nothing is on show yet,
    /// it leads back to the room rather than leave an empty screen whose back does nothing.
    /// </summary>
    public void ShowCharacterCardListView(int characterId, Action? failed) =>
        CommunicateServer<GetAlbumsByCharacterIdResponse>(new GetAlbumsByCharacterIdRequest(characterId), response =>
        {
            SwitchView(_characterCardListView);
            _characterCardListView.Show(response);
        }, () => failed?.Invoke());

    public void SwitchView(Node view)
    {
        // Compares by identity with the listed views; a node that is not among them would turn
        // both off.
        foreach (var other in _toggleViews) other.Active = other == view;
    }

    bool FromRoom => ScreenTable.SharedInstance.Is(_nextControllerType, ScreenName.Mypage);

    void LeaveForRoom()
    {
        var parameter = MypageController.GenerateParameter(MypageController.ViewType.CharacterRoom);
        // The entries kept from the opening parameter go over the generated ones, so the room
        // opens for the same character: an album opened with character_id 12 returns with 12.
        foreach (var (key, value) in _nextControllerParameter ?? []) parameter[key] = value;
        AppApplication.SwitchController(typeof(MypageController), parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// Goes from the topmost thing down: open rules are closed first, the grid leads to the stored
    /// cards, and a character's cards lead to the room they were opened from or else to the grid.
    /// </summary>
    public override void OnClickedBackButton()
    {
        if (RuleView is { } rules)
        {
            // Goes through the close button's own click, so back and a tap on the button do the
            // same.
            rules.Close.Click();
            return;
        }
        if (_characterListView.Active)
        {
            if (ScreenTable.SharedInstance.Find(ScreenName.StoredCard) is { } stored)
                AppApplication.SwitchController(stored.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        if (_characterCardListView.Active)
        {
            if (FromRoom) LeaveForRoom();
            else _characterListView.Show(OnClickedCharacterItem);
            // Show has turned the grid on and, if needed, asked for its data; this turns the cards
            // off. From a room it is skipped, as LeaveForRoom is already changing the screen.
            if (!FromRoom) SwitchView(_characterListView);
            return;
        }
        // Neither view is on show: a request of a room's visit failed before anything came.
        if (FromRoom) LeaveForRoom();
    }
}

/// <summary>The album's grid of the cast, with how many cards the album has recorded of all.</summary>
public sealed class CharacterListView : AbstractCharacterListView<CharacterListItem>
{
    static readonly SheetLook s_look = new()
    {
        Size = new(860, 556),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 20, 14),
    };

    readonly Label _cardCountText = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Right, "CardCount").OneLine();
    /// <summary>
    /// Set only once an answer has arrived, so after a failed request the next Show asks again.
    /// </summary>
    bool _initialized;

    CharacterListView(ScrollView view, ScrollRectPooling pooling, YearFilterButton[] years)
        : base(view, pooling, years[0], years[1], years[2], years[3], "AlbumCharacterListView")
    {
        var sheet = new SheetPanel("Sheet", s_look) { Title = "アルバム" };
        sheet.Place((1136 - s_look.Size.X) / 2, 72, s_look.Size.X, s_look.Size.Y);
        var stored = Ui.Button("保管庫へ", ButtonKind.Dark, 132, Sizes.ButtonSmall);
        stored.OnClick.Add(OnClickedStoredCardButton);
        sheet.BandEnd.Add(_cardCountText.Place(s_look.Size.X - 420, 14, 240, 28), stored.At(1, 0.5f, -20, 0));
        // The scroll view's parent is what goes into the sheet, because Parts keeps only the view
        // out of the area it builds.
        sheet.Body.Add(Ui.Row(Space.S, years).Place(0, 2, 820, 40), view.Parent!.Place(0, 52, 820, 420));
        Fill();
        Add(sheet);
    }

    /// <summary>
    /// The base constructor needs the finished parts before any body can run, so Parts builds them
    /// inside the argument list. Arguments are evaluated from left to right, which means its out
    /// variables are set by the time the next two are read.
    /// </summary>
    public CharacterListView() : this(Parts(out var view, out var pooling, out var years), pooling, years)
    {
    }

    static ScrollView Parts(out ScrollView view, out ScrollRectPooling pooling, out YearFilterButton[] years)
    {
        Ui.ScrollArea(820, 420, out view);
        pooling = view.Attach(new ScrollRectPooling(view, () => new CharacterListItem())
        {
            ConstraintCount = 5,
            Spacing = new System.Numerics.Vector2(16, 14),
            Padding = new Padding(12, 8, 12, 12),
        });
        years = [new YearFilterButton("すべて", 112), new YearFilterButton("1年生", 112), new YearFilterButton("2年生", 112), new YearFilterButton("3年生", 112)];
        return view;
    }

    public string CardCountText => _cardCountText.Text;

    public bool Initialized => _initialized;

    public void Show(Action<Character> onClickedCharacter)
    {
        // Turned on at once, before any data is there. After the first answer, further calls do
        // only this, so the cells keep the callback and the count of that first load.
        Active = true;
        if (_initialized) return;
        ServerRequests.Communicate<GetCharactersResponse>(new GetCharactersRequest(), LoadingView.LoadingViewType.Default, response =>
        {
            // The answer may come after the screen has gone.
            if (!IsAlive) return;
            _initialized = true;
            // Three arguments, so this is the inherited Show that fills the grid, not a call back
            // into this method.
            Show(response.Characters, onClickedCharacter, YearType.All);
            _cardCountText.Text = CountText(response.AlbumCardCount, response.AllCardCount);
        }, null);
    }

    /// <summary>What the album holds of all: in the accent colour when it holds every card.</summary>
    public static string CountText(int recorded, int all)
    {
        // CountText(12, 300) gives "12/300". At 300 of 300 only the first number goes through Key,
        // and the slash and the total stay plain; 0 of 0 counts as complete too.
        var count = recorded.ToString(CultureInfo.InvariantCulture);
        return (recorded == all ? TutorialRoot.Key(count) : count) + "/" + all.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickedStoredCardButton()
    {
        if (ScreenTable.SharedInstance.Find(ScreenName.StoredCard) is { } stored)
            AppApplication.SwitchController(stored.Type, null, null, null, LoadingView.LoadingViewType.FullScreen);
    }
}
