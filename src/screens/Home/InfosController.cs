using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Infos;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.WebView;
using Vantor.Assets;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The notices over the current screen: every notice the server lists, newest first, with a "NEW" mark on those the
/// player has not opened; a tap opens its page in the window and marks it read. The page's back (button or key) returns
/// to the list, the close button and the back key on the list take the overlay away. Only http and https pages load.
/// </summary>
public sealed class InfosController : AppSceneSubController
{
    public const string DefaultTitle = "お知らせ";
    public const string NotExistInformation = "お知らせはありません";
    public const string PageNotOpened = "このお知らせのページは開けません";

    const float ListWidth = 686;
    const float ListHeight = 330;

    readonly Window _window = Ui.Window(DefaultTitle, WindowSize.L);
    readonly ScrollView _scrollRect = new();
    readonly ScrollRectPooling _rows;
    readonly Label _notExistInformation = Ui.Text(TextStyle.Body, NotExistInformation, TextTone.Secondary, TextAlign.Center, name: "NotExist");
    readonly KitButton _closeInfoWindowButton = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall);
    readonly KitButton _closeWebviewButton = Ui.SecondaryButton("もどる", Sizes.ButtonSmall);
    readonly InAppWebView _webView = new();
    readonly WebViewController _webViewController;
    readonly Node _listLayout = new("ListLayout");
    readonly Node _pageLayout = new("PageLayout");
    readonly Panel _page;
    List<Info> _infos = [];
    OrderedDictionary<Info, string> _infoUrlMap = [];
    HashSet<int> _readInfoIds = [];

    public InfosController() : base("InfosController")
    {
        _webViewController = new WebViewController(_webView);
        var bar = KitScrollbar.Create(ListHeight);
        _scrollRect.VerticalScrollbar = bar;
        _rows = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new InfoTimelinesWindowItem(ListWidth - 24))
        {
            Spacing = new Vector2(0, Space.S),
            Padding = new Padding(4, 4, 4, Space.M),
            PoolingItemCount = 8,
        });
        _listLayout.Add(
            new Node("List").Add(_scrollRect.Fill(0, 0, 18, 0), bar.At(1, 0.5f, -3, 0)).Place(0, 0, ListWidth, ListHeight),
            _notExistInformation.Place(0, 140, ListWidth, 40),
            _closeInfoWindowButton.At(0.5f, 0, 0, 0));
        _pageLayout.Add(_webView, _webViewController, _closeWebviewButton.At(0.5f, 0, 0, 0));
        _window.Body.Add(_listLayout.Fill(), _pageLayout.Fill());
        var root = new Node("Root").Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        root.Fill();
        Add(new Canvas("Infos") { Depth = 30 }.Add(root));
        _pageLayout.Active = false;
        _closeInfoWindowButton.Sound = ButtonSounds.Back;
        _closeInfoWindowButton.OnClick.Add(OnCanceledInfoController);
        _closeWebviewButton.Sound = ButtonSounds.Back;
        _page = new Panel(_pageLayout, Covering.KeepsBelow) { Back = OnCanceledWebView };
        _closeWebviewButton.OnClick.Add(OnCanceledWebView);
    }

    public static new string SceneName => "InfosScene";

    public string Title => _window.Title;

    public IReadOnlyList<Info> ListedInfos => _infos;

    public bool ShowsPage => _pageLayout.Active;

    public InAppWebView WebView => _webView;

    public string EmptyText => _notExistInformation.Active ? _notExistInformation.Text : "";

    /// <summary>Stacks the notices over the current screen; <paramref name="opened"/> runs once they show (or failed to).</summary>
    public static void Open(Action? opened = null) =>
        AppApplication.AddSubController(typeof(InfosController), null, _ => opened?.Invoke(), LoadingView.LoadingViewType.Default, () => opened?.Invoke());

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _webViewController.OnSwitchController = OnCanceledInfoController;
        CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(), response =>
        {
            _infoUrlMap = response.InfoUrlMap;
            Add(response.InfoUrlMap.Keys, response.UserReadIds);
            UserService.SharedInstance.UnreadInfoCount = UnreadCount(_infos, _readInfoIds);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear() => _window.Open();

    /// <summary>The listed notices that are not among the read ids; a read id of a notice not listed counts for nothing.</summary>
    public static int UnreadCount(IEnumerable<Info> listed, IReadOnlySet<int> readIds) => listed.Count(i => !readIds.Contains(i.Id));

    public int UnreadInfoCount => UnreadCount(_infos, _readInfoIds);

    void Add(IEnumerable<Info> infos, List<int> userReadIds)
    {
        _readInfoIds = [.. userReadIds];
        _infos = [.. infos];
        _notExistInformation.Active = _infos.Count == 0;
        _rows.Initialize<InfoTimelinesWindowItem>(_infos.Count, (index, row) =>
        {
            var info = _infos[index];
            row.Show(info, i => OnClickedHeadline(i, row));
            row.ShowNewIcon(!_readInfoIds.Contains(info.Id));
        });
    }

    public void OnClickedHeadline(Info info, InfoTimelinesWindowItem? item)
    {
        _window.Title = info.Title ?? DefaultTitle;
        if (!_readInfoIds.Contains(info.Id)) SendReadRequest(info.Id);
        item?.ShowNewIcon(false);
        ShowWebView(info);
    }

    /// <summary>Opens the notice's row by its place in the list, as a tap on it would.</summary>
    public void OpenNotice(int index) => OnClickedHeadline(_infos[index], null);

    void SendReadRequest(int infoId) =>
        CommunicateServer<ReadResponse>(new ReadRequest(infoId), _ =>
        {
            _readInfoIds.Add(infoId);
            UserService.SharedInstance.UnreadInfoCount = UnreadInfoCount;
            _rows.Reload(_infos.Count);
        }, () => { });

    /// <summary>
    /// Loads the notice's page. The page layout comes at once, so the web view (which loads only while it is shown)
    /// tells the player it is loading; the load's end, good or bad, leaves the page layout as it is.
    /// </summary>
    public void ShowWebView(Info info)
    {
        _webView.LoadCompleted += OnWebViewLoadComplete;
        PageLoaded = false;
        ShowWebview();
        var url = _infoUrlMap.GetValueOrDefault(info);
        // The page comes from the server's answer: only a web address is loaded, nothing else it might name.
        if (BrowserOpening.IsWebPage(url))
            _webView.Load(url!);
        else
            _webView.LoadHtml("<p>" + PageNotOpened + "</p>");
    }

    void OnWebViewLoadComplete(InAppWebView view, bool success, string errorMessage)
    {
        _webView.LoadCompleted -= OnWebViewLoadComplete;
        PageLoaded = true;
    }

    /// <summary>The page asked for last has loaded or failed to.</summary>
    public bool PageLoaded { get; private set; }

    void ShowWebview()
    {
        _listLayout.Active = false;
        _pageLayout.Active = true;
        _webView.Insets = PageInsets();
        if (!_page.IsOpen) Panels.Open(_page);
    }

    static (int Left, int Top, int Right, int Bottom) PageInsets() => (0, 0, 0, (int)(Sizes.ButtonSmall + Space.M));

    public void ShowTimeLine()
    {
        _window.Title = DefaultTitle;
        _listLayout.Active = true;
        _pageLayout.Active = false;
    }

    public void OnCanceledWebView()
    {
        if (_page.IsOpen) Panels.Close(_page);
        ShowTimeLine();
    }

    public void OnCanceledInfoController()
    {
        AppApplication.RemoveController(this);
    }
}

/// <summary>A notice's row: its title, the date it was published and how long ago, and the "NEW" mark while unread.</summary>
public sealed class InfoTimelinesWindowItem : SoundingButton
{
    readonly Label _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Title").OneLine(ellipsis: true);
    readonly Label _published = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Published").OneLine();
    readonly Label _publishedRelative = Ui.Text(TextStyle.Caption, "", TextTone.Accent, TextAlign.Right, name: "Relative").OneLine();
    readonly Badge _newIcon = Ui.Badge("NEW");

    public InfoTimelinesWindowItem(float width) : base("InfoRow")
    {
        Size = new Vector2(width, 76);
        Add(
            Ui.ItemFrame().Fill(),
            Ui.Icon("mail", 24, Palette.Violet).Place(18, 26, 24, 24),
            _title.Place(58, 12, width - 190, 28),
            _published.Place(58, 44, 220, 18),
            _publishedRelative.Place(width - 176, 44, 130, 18),
            _newIcon.At(1, 1, -42, -12),
            Ui.Icon("next", 18, Palette.InkSecondary).At(1, 0.5f, -14, -2));
    }

    public Info? Info { get; private set; }

    public bool NewShown => _newIcon.Active;

    public void Show(Info info, Action<Info> click)
    {
        Info = info;
        _title.Text = info.Title ?? "";
        _published.Text = info.PublishedAt.ToLocalTime().ToString("yyyy年MM月dd日 HH:mm", CultureInfo.InvariantCulture);
        _publishedRelative.Text = AppLocalization.LocalizedApproximateTimeDifference(info.PublishedAt - World.Wall.Now);
        OnClick.Set(() => click(info));
    }

    public void ShowNewIcon(bool enable) => _newIcon.Active = enable;
}
