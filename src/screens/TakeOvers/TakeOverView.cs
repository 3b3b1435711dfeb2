using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Settings;
using Sorvell.Protocol.TakeOvers;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Social;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.TakeOvers;

/// <summary>
/// The take-over window. A successful take-over forgets this device's volumes (applying the defaults), marks the
/// games-service link off and restarts at the boot screen with the account taken over. A Twitter take-over waits for
/// the player to come back from the browser and then asks once whether the account changed.
/// </summary>
public sealed class TakeOverView : Node
{
    public const string TwitterDoneMessage = "Twitter連携が完了しました";
    public const string EmptyFieldsMessage = "引き継ぎコードとパスワードを入力してください";
    public const string OnlineOnlyMessage = "データの引き継ぎは、オンライン版のゲームでのみ行えます。\nこのオフライン版では引き継げません。";
    const string OnlineGuide = "元の端末で、オンライン版の設定画面から発行した\n引き継ぎコードとパスワードを入力してください";
    const string OfflineGuide = "引き継ぎコードとパスワードは、オンライン版の設定画面で発行します。\n引き継ぎにはオンライン版のゲームが必要です";

    readonly TakeOverController _controller;
    readonly TextBox _codeInputField = Ui.TextField(360, "引き継ぎコード");
    readonly TextBox _passwordInputField = Ui.TextField(360, "パスワード");
    readonly KitButton _codeButton = Ui.PrimaryButton("引き継ぐ");
    readonly KitButton _twitterButton = Ui.SecondaryButton("Twitterで引き継ぐ");
    readonly KitButton _cancelButton = Ui.SecondaryButton("キャンセル").Sounding(ButtonSounds.Back);
    readonly KitButton _successClose = Ui.PrimaryButton("タイトルへ").Sounding(ButtonSounds.Back);
    readonly Node _successPopupWindow;
    string? _beforeUserId;
    bool _pending;

    public TakeOverView(TakeOverController controller) : base("TakeOvers.TakeOverView")
    {
        _controller = controller;
        Fill();
        _passwordInputField.Field.Password = true;
        _successPopupWindow = new Node("SuccessPopupWindow").Fill().Add(
            Ui.Curtain(),
            Ui.Window("引き継ぎ完了", WindowSize.S, Ui.Column(Space.L,
                Ui.Label(TextStyle.Body, "データの引き継ぎが完了しました。\nタイトルからはじめてください。", align: TextAlign.Center),
                _successClose)).At(0.5f, 0.5f));
        _successPopupWindow.Active = false;
        Add(
            Ui.Curtain(),
            Ui.Window("データ引き継ぎ", WindowSize.M, Ui.Column(Space.M,
                Ui.Label(TextStyle.Caption, ServerConsts.IsOfflineMode ? OfflineGuide : OnlineGuide, TextTone.Secondary, align: TextAlign.Center),
                Row("引き継ぎコード", _codeInputField),
                Row("パスワード", _passwordInputField),
                Ui.Row(Space.L, _cancelButton, _codeButton),
                Ui.Divider(520),
                _twitterButton)).At(0.5f, 0.5f),
            _successPopupWindow);
        _codeButton.OnClick.Add(OnClickedCodeTakeOverButton);
        _twitterButton.OnClick.Add(OnClickedTwitterTakeOverButton);
        _cancelButton.OnClick.Add(OnClickedCancelButton);
        _successClose.OnClick.Add(OnClickedSuccessPopupWindowCloseButton);
    }

    static Node Row(string caption, Node field) =>
        Ui.Row(Space.M, new Node("Caption").Sized(150, field.Height).Add(Ui.Label(TextStyle.Body, caption, align: TextAlign.Right)
            .Also(l => l.Middle().OneLine()).Fill()), field);

    public bool SuccessShown => _successPopupWindow.Active;

    /// <summary>Shows the window that announces a finished take-over by code (the gallery shows it on its own).</summary>
    public void ShowSuccessWindow() => _successPopupWindow.Active = true;

    public bool TwitterPending => _pending;

    public void OnClickedCodeTakeOverButton()
    {
        if (string.IsNullOrWhiteSpace(_codeInputField.Field.Text) || string.IsNullOrEmpty(_passwordInputField.Field.Text))
        {
            ModalDialog.ShowOK("確認", EmptyFieldsMessage);
            return;
        }
        if (RefusedOffline()) return;
        _controller.CommunicateServer<TakeOverWithCodeResponse>(
            new TakeOverWithCodeRequest(_codeInputField.Field.Text, _passwordInputField.Field.Text), _ =>
            {
                ForgetDeviceSettings();
                ShowSuccessWindow();
            });
    }

    public void OnClickedSuccessPopupWindowCloseButton()
    {
        Restart();
    }

    void Restart()
    {
        AppApplication.RemoveController(_controller);
        var boot = ScreenTable.SharedInstance.Boot;
        if (boot != null) AppApplication.SwitchController(boot, [], null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedTwitterTakeOverButton()
    {
        if (RefusedOffline()) return;
        _controller.CommunicateServer<TakeOverWithTwitterResponse>(new TakeOverWithTwitterRequest(), OnTwitterAuthorizeAnswer);
    }

    /// <summary>Offline there is no account to take over: say so instead of sending a request that can only fail.</summary>
    static bool RefusedOffline()
    {
        if (!ServerConsts.IsOfflineMode) return false;
        ModalDialog.ShowOK("確認", OnlineOnlyMessage, null, ModalDialog.SizeType.M);
        return true;
    }

    /// <summary>The authorisation answer: remember who plays now and send the player to the browser.</summary>
    public void OnTwitterAuthorizeAnswer(TakeOverWithTwitterResponse response)
    {
        // With no current user there is no id to compare with later; the empty id still marks the wait.
        _beforeUserId = UserService.SharedInstance.User?.Id ?? "";
        _pending = true;
        response.OpenAuthorizeURL();
    }

    /// <summary>The pause-and-resume notice: coming back from the browser asks once whether the account changed.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused || !_pending) return;
        var before = _beforeUserId;
        _pending = false;
        _beforeUserId = null;
        _controller.CommunicateServer<GetTwitterScreenNameResponse>(new GetTwitterScreenNameRequest(), response =>
        {
            if (!AccountChanged(response.TwitterScreenName, before, UserService.SharedInstance.User?.Id)) return;
            ForgetDeviceSettings();
            ModalDialog.ShowOK("完了", TwitterDoneMessage, Restart);
        });
    }

    /// <summary>A linked screen name and a current user other than the one before the browser: the account was taken over.</summary>
    public static bool AccountChanged(string? screenName, string? before, string? now) =>
        !string.IsNullOrEmpty(screenName) && !string.IsNullOrEmpty(now) && now != before;

    public void OnClickedCancelButton()
    {
        Active = false;
        AppApplication.RemoveController(_controller);
    }

    static void ForgetDeviceSettings()
    {
        LocalUserSetting.SharedInstance.ClearLocalSetting();
        GamePlatform.SetAccountConnected(false);
    }

    protected override void OnEnable() => ApplicationPauseNotice.Of(World).Changed += OnApplicationPause;

    protected override void OnDisable() => ApplicationPauseNotice.Of(World).Changed -= OnApplicationPause;
}
