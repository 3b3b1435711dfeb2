/*
 * Shows the settings sheet with its three tabs, fills it from the server's answer and moves
 * between the tabs. The constructor hands this controller to the user and link views, which send
 * their own requests through it. As the screen is about to appear, the index answer goes to each
 * view's Show, a starting tab is picked from the parameter, and only then are the tab handlers
 * bound. After that, a tab's change of value reaches ShowTab, which sets the Active flag of that
 * tab's view alone.
 */
using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using SettingsApi = Sorvell.Protocol.Settings;

namespace Sorvell.Screens.Settings;

/// <summary>
/// The settings screen: the device's sounds, notifications, quality, voice download and rotation with the server's
/// push flags on the application tab; names, the take-over code and its password and the search id on the user tab;
/// the games-service link on the link tab.
/// One request fills it; each server-side change sends its own.
/// </summary>
public sealed class SettingController : AppSceneController
{
    public const string WindowKey = "window";

    /// <summary>The "window" parameter's value for each tab, in the tabs' order.</summary>
    static readonly string[] s_windows = ["application", "user", "link"];

    static readonly SheetLook s_look = new()
    {
        Size = new(960, 536),
        BandHeight = 56,
        Icon = "settings",
        TitleStyle = TextStyle.Row,
        TitleWidth = 200,
        BodyInset = new Padding(20, 12, 20, 14),
    };

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly SheetPanel _sheet;
    readonly TabBar _tabs = Ui.Tabs(390, "アプリ", "ユーザー", "連携");
    readonly ApplicationSettingView _applicationSettingView = new();
    readonly UserSettingView _userSettingWindow;
    readonly LinkSettingView _linkSettingView;

    public SettingController() : base("Setting")
    {
        _userSettingWindow = new UserSettingView(this);
        _linkSettingView = new LinkSettingView(this);
        _sheet = new SheetPanel("Sheet", s_look) { Title = "設定" };
        // Centres the sheet across a width of 1136: (1136 - 960) / 2 = 88 on either side.
        _sheet.Place((1136 - s_look.Size.X) / 2, 84, s_look.Size.X, s_look.Size.Y);
        _sheet.BandEnd.Add(_tabs.Place(s_look.Size.X - 390 - 20, 8, 390, 40));
        _sheet.Body.Add(_applicationSettingView, _userSettingWindow, _linkSettingView);
        var root = new Node("Root").Fill();
        // The edit windows join the root last, outside the sheet that holds the user view, so they
        // can cover the sheet and the header.
        root.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f), _sheet, _header, _userSettingWindow.Windows);
        Add(new Canvas("Setting").Add(root));
    }

    public static new string SceneName => "Setting";

    public override BgmType BGM => BgmType.MyPage2;

    public ApplicationSettingView ApplicationView => _applicationSettingView;

    public UserSettingView UserView => _userSettingWindow;

    public LinkSettingView LinkView => _linkSettingView;

    public TabBar Tabs => _tabs;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("setting_index"));
        // The transition is reported complete at the end of this callback, after the views are
        // filled and a tab is chosen.
        CommunicateServerOnWillAppear<SettingsApi.IndexResponse>(new SettingsApi.IndexRequest(), response =>
        {
            _applicationSettingView.Show(this, response.EnableTalkNotification, response.EnableLargeMissionHelpNotification,
                response.EnableEmergencyMissionHelpNotification, response.EnableSpecialMissionHelpNotification);
            _userSettingWindow.Show(response);
            // This also sends the link view's own request for the Twitter screen name, which is
            // answered separately.
            _linkSettingView.Show(response.SocialTakeOverSettingExists);
            // A missing key gives 0. A value that is not a string, or not in s_windows, gives -1
            // and is raised to 0 below, so both open the first tab; "link" gives 2.
            var tab = parameter.TryGetValue(WindowKey, out var window) ? Array.IndexOf(s_windows, window as string) : 0;
            tab = Math.Max(tab, 0);
            _tabs.Tabs[tab].IsOn = true;
            // Set by hand because no handler is bound yet to react to IsOn.
            _applicationSettingView.Active = tab == 0;
            _userSettingWindow.Active = tab == 1;
            _linkSettingView.Active = tab == 2;
            // Bound only now, so that choosing the first tab above makes no sound.
            _tabs.Tabs[0].OnValueChanged.Add(OnClickedApplicationSettingTab);
            _tabs.Tabs[1].OnValueChanged.Add(OnClickedUserSettingTab);
            _tabs.Tabs[2].OnValueChanged.Add(OnClickedLinkSettingTab);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public void OnClickedApplicationSettingTab(bool isOn) => ShowTab(_applicationSettingView, isOn);

    public void OnClickedUserSettingTab(bool isOn) => ShowTab(_userSettingWindow, isOn);

    public void OnClickedLinkSettingTab(bool isOn) => ShowTab(_linkSettingView, isOn);

    /// <summary>
    /// Handles a tab going off as well as on: the false call is what hides the old view, as showing
    /// one view does not hide the others. Sounding only on true keeps a switch to one tap.
    /// </summary>
    static void ShowTab(Node view, bool isOn)
    {
        if (isOn)
            CommonAudioPlayer.PlaySE("tap");
        view.Active = isOn;
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}
