using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Protocol.Twitter;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Social;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Settings;

/// <summary>
/// The link tab: the account linked to the games service through the id kept in its saved game, so that another
/// device signed in to the same service can take this account over, and the service's own achievements screen.
/// Switching the link on where the server already holds an account for the id asks whether to take that account
/// over (the game then starts again with it) or to link the id to the current data.
/// The Twitter account is authorised in the system browser; coming back to the game asks the server for the linked
/// screen name, and an authorisation started here that left none is reported once.
/// </summary>
public sealed class LinkSettingView : Node
{
    const float RowWidth = 920;

    public const string TitleText = "ゲームサービス連携";
    public const string DescriptionText = "ゲームサービスのアカウントとプレイ中のデータを接続することで、異なる端末間で同じデータを使用できるようになります";
    public const string FoundMessage = "引き継ぎ可能なアカウントが見つかりました。\n引き継ぎを行うと現在実行中のデータは削除されます。\n現在のデータを削除したくない場合は別のアカウントを設定してください。\n引き継ぎを行いますか？";
    public const string OverwriteMessage = "現在のデータで上書きしますか？";
    public const string TakenOverMessage = "引き継ぎが完了しました";
    public const string LinkedMessage = "連携が完了しました";
    public const string AchievementFailedMessage = "実績の表示に失敗しました";
    public const string TwitterFailedMessage = "Twitter連携に失敗しました";
    public const string TwitterDescription = "Twitterアカウントと連携すると、別の端末のタイトル画面から、そのアカウントでデータを引き継げます";

    readonly AppSceneController _screen;
    readonly Node _platformArea = new Node("PlatformArea").Sized(RowWidth, 124);
    readonly KitButton _gameCenterOnButton = Ui.PrimaryButton("連携する", Sizes.ButtonSmall);
    readonly Node _androidLinkActive = new Node("LinkActive").Sized(420, 40);
    readonly Node _signUp = new Node("SignUp").Sized(RowWidth, 112);
    readonly Node _changeAccount = new Node("ChangeAccount").Sized(RowWidth, 112);
    readonly Label _userName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "UserName").OneLine();
    bool _updateTwitter;

    public LinkSettingView(AppSceneController screen) : base("LinkSettingView")
    {
        _screen = screen;
        this.Sized(RowWidth, 470);
        Active = false;
        _gameCenterOnButton.Sounding().OnClick.Add(OnClickedGameCenterOnButton);
        var off = Ui.SecondaryButton("解除する", Sizes.ButtonSmall).Sounding(ButtonSounds.Back);
        off.OnClick.Add(OnClickedGameCenterOffButton);
        _androidLinkActive.Add(Ui.Icon("check", 24, Palette.Violet).Place(0, 8, 24, 24),
            Ui.Text(TextStyle.Row, "連携中", TextTone.Ink, name: "Linked").OneLine().Place(32, 6, 160, 28), off.Place(220, 0, 200, 40));
        var description = Ui.Text(TextStyle.Body, DescriptionText, TextTone.Secondary, name: "Description").Wrapping();
        _platformArea.Add(Ui.ItemFrame("Cell", shadow: false).Fill(),
            Ui.Icon("crest", 56).Place(24, 20, 56, 56),
            Ui.Text(TextStyle.Row, TitleText, TextTone.Ink, name: "Title").OneLine().Place(100, 20, 400, 28),
            description.Place(100, 56, 560, 60),
            _gameCenterOnButton.Place(RowWidth - 20 - 200, 20, 200, 40),
            _androidLinkActive.Place(RowWidth - 20 - 420, 20, 420, 40));
        var achievements = Ui.SecondaryButton("実績を見る", Sizes.ButtonSmall).Sounding();
        achievements.OnClick.Add(OnClickedAchievementButton);
        var achievementRow = new Node("Row:実績").Sized(RowWidth, 56);
        achievementRow.Add(Ui.ItemFrame("Cell", shadow: false).Fill(),
            Ui.Label(TextStyle.Label, "ゲームサービスの実績", TextTone.Secondary).Place(20, 18, 400, 20),
            achievements.Place(RowWidth - 20 - 200, 8, 200, 40));
        var signUp = Ui.PrimaryButton("Twitterと連携", Sizes.ButtonSmall).Sounding();
        signUp.OnClick.Add(OnClickedTwitterButton);
        _signUp.Add(Ui.ItemFrame("Cell", shadow: false).Fill(),
            Ui.Icon("link", 48, Palette.Violet).Place(28, 32, 48, 48),
            Ui.Text(TextStyle.Row, "Twitter連携", TextTone.Ink, name: "Title").OneLine().Place(100, 18, 400, 28),
            Ui.Text(TextStyle.Body, TwitterDescription, TextTone.Secondary, name: "Description").Wrapping().Place(100, 50, 560, 56),
            signUp.Place(RowWidth - 20 - 200, 36, 200, 40));
        var release = Ui.SecondaryButton("連携を解除", Sizes.ButtonSmall).Sounding();
        release.OnClick.Add(OnClickedTwitterReleaseButton);
        // The screen name is the player's own text: drawn as written, never as markup.
        _userName.RichText = false;
        _changeAccount.Add(Ui.ItemFrame("Cell", shadow: false).Fill(),
            Ui.Icon("link", 48, Palette.Violet).Place(28, 32, 48, 48),
            Ui.Text(TextStyle.Row, "Twitter連携中", TextTone.Ink, name: "Title").OneLine().Place(100, 24, 400, 28),
            Ui.Icon("check", 24, Palette.Violet).Place(100, 62, 24, 24),
            _userName.Place(132, 60, 460, 28),
            release.Place(RowWidth - 20 - 200, 36, 200, 40));
        _changeAccount.Active = false;
        var column = new ColumnLayout(Space.S).Fill();
        column.Add(Ui.Heading("GAMES SERVICE"), _platformArea, achievementRow, Ui.Heading("TWITTER"), _signUp, _changeAccount);
        Add(column);
    }

    /// <summary>True while the link is on: the on button is hidden and the linked state shown.</summary>
    public bool Linked => _androidLinkActive.Active;

    public bool Shown { get; private set; }

    /// <summary>True while a Twitter account is linked: its screen name is shown with the release button.</summary>
    public bool TwitterLinked => _changeAccount.Active;

    public string TwitterScreenName => _userName.Text;

    /// <summary>An authorisation was started here and its outcome has not been looked at yet.</summary>
    public bool TwitterPending => _updateTwitter;

    /// <summary>Called once the settings answer has come, with whether the account is linked to the service.</summary>
    public void Show(bool socialTakeOverSettingExists)
    {
        // The second store's build has no games service to link to.
        _platformArea.Active = !LocalConfig.Amazon;
        UpdateView();
        RefreshGameCenterStatus(socialTakeOverSettingExists);
        Shown = true;
    }

    void RefreshGameCenterStatus(bool connected)
    {
        _gameCenterOnButton.Active = !connected;
        _androidLinkActive.Active = connected;
    }

    public void OnClickedGameCenterOnButton()
    {
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        GameSocial.SharedInstance.AuthenticateAsync(signedIn =>
        {
            LoadingView.Hide();
            if (!signedIn) return;
            LoadingView.Show(LoadingView.LoadingViewType.Default);
            GamePlatform.GetGlobalId(id =>
            {
                LoadingView.Hide();
                PrefUtil.SetBool(PrefUtil.PrefKey.AchievementCheckedKey, true);
                _screen.CommunicateServer<CreateSocialTakeOverSettingResponse>(new CreateSocialTakeOverSettingRequest(id), response =>
                {
                    if (!response.SynchronizableSettingExists)
                    {
                        RefreshGameCenterStatus(true);
                        return;
                    }
                    ModalDialog.ShowYesNo("確認", FoundMessage, takeOver =>
                    {
                        if (takeOver) TakeOver(id);
                        else AskOverwrite(id);
                    }, ModalDialog.SizeType.M);
                });
            }, message =>
            {
                LoadingView.Hide();
                ModalDialog.ShowOK("エラー", message);
            });
        });
    }

    static void TakeOver(string id)
    {
        GamePlatform.SetAccountConnected(true);
        GamePlatform.TakeOver(id, () => ModalDialog.ShowOK("確認", TakenOverMessage, () =>
        {
            var boot = ScreenTable.SharedInstance.Boot;
            if (boot != null) AppApplication.SwitchController(boot, [], null, null, LoadingView.LoadingViewType.FullScreen);
        }));
    }

    void AskOverwrite(string id) => ModalDialog.ShowYesNo("確認", OverwriteMessage, overwrite =>
    {
        if (!overwrite) return;
        _screen.CommunicateServer<RewriteSocialTakeOverSettingResponse>(new RewriteSocialTakeOverSettingRequest(id), _ =>
        {
            ModalDialog.ShowOK("確認", LinkedMessage);
            RefreshGameCenterStatus(true);
        });
    });

    public void OnClickedGameCenterOffButton() =>
        _screen.CommunicateServer<DestroySocialTakeOverSettingResponse>(new DestroySocialTakeOverSettingRequest(), _ =>
        {
            RefreshGameCenterStatus(false);
            GamePlatform.SetAccountConnected(false);
        });

    public void OnClickedAchievementButton()
    {
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        GameSocial.SharedInstance.ShowAchievementAsync(shown =>
        {
            LoadingView.Hide();
            if (!shown) ModalDialog.ShowOK("エラー", AchievementFailedMessage);
        });
    }

    public void OnClickedTwitterButton() =>
        _screen.CommunicateServer<StartAuthorizationResponse>(new StartAuthorizationRequest(), response =>
        {
            _updateTwitter = true;
            if (response.OpenAuthorizeURL()) return;
            // Nothing opened (an address that is not a web page, or no browser): there is nothing to come back from.
            _updateTwitter = false;
            ModalDialog.ShowOK("エラー", TwitterFailedMessage);
        });

    public void OnClickedTwitterReleaseButton() =>
        _screen.CommunicateServer<DestroySettingResponse>(new DestroySettingRequest(), _ => ToggleTwitterLinkWindow(false));

    /// <summary>Asks the server for the linked screen name; an authorisation started here that left none failed.</summary>
    void UpdateView() =>
        _screen.CommunicateServer<GetTwitterScreenNameResponse>(new GetTwitterScreenNameRequest(), response =>
        {
            var name = response.TwitterScreenName ?? "";
            _userName.Text = name.Length == 0 ? "" : "@" + name;
            ToggleTwitterLinkWindow(name.Length > 0);
            if (_updateTwitter && name.Length == 0)
                ModalDialog.ShowOK("エラー", TwitterFailedMessage);
            _updateTwitter = false;
        });

    void ToggleTwitterLinkWindow(bool isSignIn)
    {
        _signUp.Active = !isSignIn;
        _changeAccount.Active = isSignIn;
    }

    /// <summary>The pause-and-resume notice: back from the browser, the link is looked at again.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) UpdateView();
    }

    protected override void OnEnable() => ApplicationPauseNotice.Of(World).Changed += OnApplicationPause;

    protected override void OnDisable() => ApplicationPauseNotice.Of(World).Changed -= OnApplicationPause;
}
