using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Purchase;
using Sorvell.Screens.Purchases;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Transport;
using GachaApi = Sorvell.Protocol.Gachas;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The gacha screen: the gachas the server offers as tabs in two rows (premium credit and film, switched by a
/// toggle), the chosen gacha's panel with its draw buttons, the draw's confirmation and the switch to the draw
/// animation, the lineup and the gacha's help page. A gacha sold once a day as a pack shows on a panel of its own,
/// whose button asks the player's age and buys the day's pack through the store. The screen is entered once the
/// first gacha's panel shows its picture.
/// </summary>
public sealed class GachaController : AppSceneController
{
    const float TabWidth = 168;
    const float TabHeight = 64;

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly GachaCommonHeader _header = new();
    readonly ColumnLayout _creditTabs = new(Space.S) { Name = "CreditTabs" };
    readonly ColumnLayout _filmTabs = new(Space.S) { Name = "FilmTabs" };
    // Turning to the other row sounds as choosing its first tab does.
    readonly GlassChip _toggleButton = Ui.Chip("フィルム", TabWidth, 44, "film").Silent();
    readonly Node _panelRoot = new("PanelRoot");
    readonly CardsView _cardsView = new();
    readonly Panel _lineupPanel;
    readonly OrderedDictionary<int, GachaPanelTab> _gachaPanelTabs = [];
    readonly List<ViewGacha> _gachas = [];
    readonly Dictionary<ViewGacha, IGachaPanel> _panels = new(ReferenceEqualityComparer.Instance);
    readonly TutorialRoot _tutorialRoot;
    readonly VerifyAgeView _verifyAgeView = new();
    GachaPanel? _normalGachaPanel;
    DailyGachaPanel? _dailyGachaPanel;
    KitButton? _tutorialExecuteGachaButton;
    ViewGacha? _currentGacha;
    ViewGacha? _wantedGacha;
    AsyncTask? _loadingDelay;
    LoadingView.LoadingHold? _loading;
    bool _isActiveFilmPanels;
    bool _openedExecuteModalDialog;

    public GachaController() : base("Gacha")
    {
        var root = new Node("Root").Fill();
        var tabs = new Node("Tabs").Place(Space.L, Space.HeaderHeight + Space.L, TabWidth, 548);
        tabs.Add(_creditTabs.Place(0, 0, TabWidth, 480), _filmTabs.Place(0, 0, TabWidth, 480), _toggleButton.Place(0, 500, TabWidth, 44));
        _filmTabs.Active = false;
        _toggleButton.Active = false;
        _panelRoot.Place(1136 - Space.L - GachaPanel.PanelWidth, Space.HeaderHeight + Space.L, GachaPanel.PanelWidth, GachaPanel.PanelHeight);
        root.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f), tabs, _panelRoot, _cardsView, _header, _verifyAgeView);
        _cardsView.Active = false;
        _lineupPanel = new Panel(_cardsView, Covering.KeepsBelow) { CloseButton = _cardsView.CloseButton, Back = () => _cardsView.OnClickedCloseButton() };
        var canvas = new Canvas("Gacha");
        Add(canvas.Add(root), _tutorialRoot = new TutorialRoot(canvas));
        _header.OnPurchase = () => Purchases.PurchaseController.Open(typeof(GachaController), GenerateParameter(_currentGacha?.Gacha?.Id ?? 0));
    }

    public static new string SceneName => "Gacha";

    public override BgmType BGM => BgmType.MyPage2;

    public static ControllerParameter GenerateParameter(int gachaId) => new() { ["gacha_id"] = gachaId };

    public ViewGacha? CurrentGacha => _currentGacha;

    public GachaPanel? NormalPanel => _normalGachaPanel;

    public DailyGachaPanel? DailyPanel => _dailyGachaPanel;

    public VerifyAgeView VerifyAgeView => _verifyAgeView;

    public GachaCommonHeader Header => _header;

    public CardsView CardsView => _cardsView;

    public TutorialRoot TutorialRoot => _tutorialRoot;

    /// <summary>The gachas with a tab, in order.</summary>
    public IReadOnlyList<ViewGacha> Gachas => _gachas;

    public IReadOnlyDictionary<int, GachaPanelTab> Tabs => _gachaPanelTabs;

    public bool FilmRowShown => _isActiveFilmPanels;

    public string ToggleText => _toggleButton.Text;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var wanted = parameter?.GetValueOrDefault("gacha_id") is { } id ? Convert.ToInt32(id, System.Globalization.CultureInfo.InvariantCulture) : 0;
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("gacha_index"));
        CommunicateServerOnWillAppear<GachaApi.IndexResponse>(new GachaApi.IndexRequest(), response =>
        {
            _header.SetPurchaseCredit(response.PaidCreditAmount);
            _header.SetFilmAmount(response.GachaFilmAmount);
            if (_normalGachaPanel == null)
            {
                _normalGachaPanel = _panelRoot.AddChild(new GachaPanel());
                _normalGachaPanel.Place(0, 0, GachaPanel.PanelWidth, GachaPanel.PanelHeight);
                _normalGachaPanel.Initialize(OnClickedExecuteButton, OnClickedCardsButton, OnClickedDescriptionButton);
            }
            if (_dailyGachaPanel == null && response.ViewGachas.Any(g => g.DailyGachaExists))
            {
                _dailyGachaPanel = _panelRoot.AddChild(new DailyGachaPanel());
                _dailyGachaPanel.Place(0, 0, GachaPanel.PanelWidth, GachaPanel.PanelHeight);
                _dailyGachaPanel.Initialize(OnClickedExecuteButton, OnClickedDailyExecuteButton, OnClickedCardsButton, OnClickedDescriptionButton);
            }
            if (response.FilmGachas.Count > 0)
            {
                _toggleButton.Active = true;
                _toggleButton.OnClick.Set(TogglePanels);
                ShowRow(response.FilmGachas.Any(g => g.Gacha?.Id == wanted));
            }
            _gachas.Clear();
            _gachas.AddRange(Listed(response.ViewGachas));
            var start = StartGacha(_gachas, wanted, (int)(UserService.SharedInstance.User?.GameStatus ?? 0));
            _panels.Clear();
            foreach (var gacha in _gachas)
            {
                _panels[gacha] = gacha.DailyGachaExists ? _dailyGachaPanel! : _normalGachaPanel;
                AddTab(gacha, ReferenceEquals(gacha, start));
            }
            if (_gachas.Any(g => g.Gacha!.CostType == GachaCostType.Tutorial))
                _tutorialExecuteGachaButton = _normalGachaPanel.GetMultiExecuteGachaButton();
            if (start == null)
                completion(ControllerTransitionStatus.Completed);
            else
                ShowGachaPanel(start, () => completion(ControllerTransitionStatus.Completed));
        }, completion);
    }

    protected override void onAppear()
    {
        ShowTutorial();
    }

    /// <summary>The guide's first words on the gacha, then a finger on the tutorial gacha's ten draws (the overlay shows them only in the tutorial).</summary>
    void ShowTutorial()
    {
        var key = TutorialRoot.Key;
        _tutorialRoot.DisplayTutorialMessage(_panelRoot,
            TutorialRoot.Lines(key("ガチャ") + "では生徒たちの" + key("カード") + "が手に入るよ", "いろんな思い出が詰まってるから、", "集めてみてね♪"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                _tutorialRoot.DisplayTutorialMessage(_panelRoot,
                    TutorialRoot.Lines("今回ははじめてだから、", "無料で" + key("プレミアガチャ") + "が引けるよ♪", key("10回引く") + "を押してみて☆"),
                    TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                    {
                        if (_tutorialExecuteGachaButton == null) return;
                        _tutorialRoot.DisplayTutorialFinger(_tutorialExecuteGachaButton, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 70, 0), 1);
                        // The hook stays: a draw refused by its confirmation can be asked for again.
                        _tutorialRoot.CreateTutorialButton(_tutorialExecuteGachaButton, once: false);
                    }));
    }

    /// <summary>The gachas that get a tab: all but the ticket-only ones, by order number, ties in the server's order.</summary>
    public static List<ViewGacha> Listed(IEnumerable<ViewGacha> gachas) =>
        [.. gachas.Where(g => g.Gacha is { MaxMultiExecutableCountByCost: not 0 }).OrderBy(g => g.Gacha!.OrderNum)];

    /// <summary>
    /// The gacha opened first: the last listed one that is wanted, or the tutorial's while the player is in the
    /// tutorial; else the first that is not film-only; none when the list has neither.
    /// </summary>
    public static ViewGacha? StartGacha(IReadOnlyList<ViewGacha> listed, int wantedId, int gameStatus) =>
        listed.LastOrDefault(g => g.Gacha!.Id == wantedId || (g.Gacha.CostType == GachaCostType.Tutorial && gameStatus < 2))
        ?? listed.FirstOrDefault(g => !g.FilmOnly);

    void AddTab(ViewGacha gacha, bool selected)
    {
        var tab = (gacha.FilmOnly ? _filmTabs : _creditTabs).AddChild(new GachaPanelTab(TabWidth, TabHeight));
        tab.Show(gacha.Gacha!.TabName, gacha.ShouldShowNewBadge, () => OnClickedTab(gacha));
        tab.SetCurrent(selected);
        _gachaPanelTabs[gacha.Gacha.Id] = tab;
    }

    public void OnClickedTab(ViewGacha gacha)
    {
        CommonAudioPlayer.PlaySE("tap");
        ShowGachaPanel(gacha, null);
        if (_gachaPanelTabs.TryGetValue(gacha.Gacha!.Id, out var tab)) SetCurrentTab(tab);
    }

    void SetCurrentTab(GachaPanelTab current)
    {
        foreach (var tab in _gachaPanelTabs.Values)
            tab.SetCurrent(ReferenceEquals(tab, current));
    }

    /// <summary>
    /// Shows a gacha's panel once its picture is there; the loading cover comes only when that takes longer than a
    /// tenth of a second. The last gacha asked for wins: an earlier one still loading is dropped by the panel, so the
    /// panel always shows the gacha whose tab is marked.
    /// </summary>
    void ShowGachaPanel(ViewGacha gacha, Action? complete)
    {
        if (ReferenceEquals(gacha, _wantedGacha)) return;
        _wantedGacha = gacha;
        StopLoadingDelay();
        _loadingDelay = ActionChainManager.Create().Wait(0.1f).Add(() =>
        {
            _loadingDelay = null;
            _loading = LoadingView.Hold(LoadingView.LoadingViewType.Default, this);
        }).Execute();
        var panel = PanelOf(gacha);
        // A gacha of the other panel still loading gives way too.
        foreach (var other in new SimpleGachaPanel?[] { _normalGachaPanel, _dailyGachaPanel })
            if (other != null && !ReferenceEquals(other, panel)) other.Cancel();
        panel.Show(gacha, () =>
        {
            StopLoadingDelay();
            // The panel that showed the gacha before gives way; when it is this one, it shows itself again at once.
            if (_currentGacha != null && !ReferenceEquals(PanelOf(_currentGacha), panel)) PanelOf(_currentGacha).Hide();
            _currentGacha = gacha;
            complete?.Invoke();
        });
    }

    IGachaPanel PanelOf(ViewGacha gacha) => _panels.GetValueOrDefault(gacha) ?? _normalGachaPanel!;

    void StopLoadingDelay()
    {
        _loadingDelay?.Stop();
        _loadingDelay = null;
        _loading?.Dispose();
        _loading = null;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        StopLoadingDelay();
    }

    void ShowRow(bool film)
    {
        _isActiveFilmPanels = film;
        _creditTabs.Active = !film;
        _filmTabs.Active = film;
        _toggleButton.Text = film ? "ダイヤ" : "フィルム";
    }

    public void TogglePanels()
    {
        ShowRow(!_isActiveFilmPanels);
        var first = _gachas.Where(g => g.FilmOnly == _isActiveFilmPanels).MinBy(g => g.Gacha!.OrderNum);
        if (first != null) OnClickedTab(first);
    }

    public void OnClickedExecuteButton(ViewGacha gacha, ViewGachaButton button) =>
        GachaDraw.Confirm(this, gacha, button, () => _openedExecuteModalDialog, open => _openedExecuteModalDialog = open);

    /// <summary>
    /// The daily pack: the player's age first (the month's limit is the age's), then the server names the day's pack,
    /// and the store buys it. A settled pack plays its draw once the thanks are closed.
    /// </summary>
    public void OnClickedDailyExecuteButton(ViewGacha gacha, ViewGachaButton button)
    {
        if (_openedExecuteModalDialog || _verifyAgeView.Active) return;
        _verifyAgeView.Show(OnSelectedAge, OnSelectedAge, OnSelectedAge, null);
    }

    public void OnSelectedAge(AgeType age) =>
        CommunicateServer<GetDailyGachaCoinResponse>(new GetDailyGachaCoinRequest(age), response =>
        {
            if (response.Coin is not { } coin)
            {
                ModalDialog.ShowOK("確認", "今月の購入限度額を超えています");
                return;
            }
            LoadingView.Show(LoadingView.LoadingViewType.Default);
            Purchases.Purchase.TryPurchase(coin, LoadingView.Hide);
        });

    /// <summary>The gacha's help page on the server, in the browser; the time only makes every address new.</summary>
    public void OnClickedDescriptionButton(int gachaId)
    {
        CommonAudioPlayer.PlaySE("tap");
        BrowserOpening.OpenOrTell(HelpUrl(AppConfig.Config.APIBaseURL, gachaId, World.Wall.Now));
    }

    public static string HelpUrl(string baseUrl, int gachaId, DateTimeOffset now) =>
        UrlUtil.Combine(baseUrl, "/web_browser/gachas/help?id=" + gachaId.ToString(CultureInfo.InvariantCulture) + "&"
            + now.ToLocalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    public void OnClickedCardsButton(int gachaId, Node panel)
    {
        CommonAudioPlayer.PlaySE("tap");
        CommunicateServer<GachaApi.GetBallCardsIndexResponse>(new GachaApi.GetBallCardsIndexRequest(gachaId), response =>
        {
            panel.Active = false;
            _cardsView.Show(this, gachaId, response, () =>
            {
                panel.Active = true;
                Panels.Close(_lineupPanel);
            });
            Panels.Open(_lineupPanel);
        });
    }

    public override void OnClickedBackButton() => Panels.BackOr(() =>
    {
        if ((int)(UserService.SharedInstance.User?.GameStatus ?? 0) < 2 || _verifyAgeView.Active) return;
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, LoadingView.LoadingViewType.FullScreen);
    });
}
