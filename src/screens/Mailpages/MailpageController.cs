using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Inquiry;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Transport;

namespace Sorvell.Screens.Mailpages;

/// <summary>
/// The inquiry page, stacked over the current screen: one button per kind of inquiry, each opening the mail program with a
/// prepared mail. When the server's list cannot be had (always, offline), the five local forms are shown.
/// </summary>
public sealed class MailpageController : AppSceneSubController
{
    public static readonly (string Button, string Subject)[] OfflineForms =
    [
        ("ソルヴェルダイヤ購入エラー", "ソルヴェルダイヤ購入エラー"),
        ("アプリへのご要望", "アプリへのご要望"),
        ("機種変更・データ引き継ぎ", "機種変更・データ引き継ぎ"),
        ("不具合報告", "不具合報告"),
        ("その他のお問い合わせ", "お問い合わせ"),
    ];

    readonly MailpageView _mainView;

    public MailpageController() : base("MailpageController")
    {
        _mainView = new MailpageView();
        var close = new RoundIconButton("close", 44) { Name = "CloseMailpage" };
        close.Sound = ButtonSounds.Back;
        close.OnClick.Add(OnClickedCloseButton);
        close.Attach(new BackKeyBindButton(close));
        var window = Ui.Window("お問い合わせ", WindowSize.L, _mainView);
        window.Add(close.At(1, 1, -12, -10));
        Add(new Canvas("MailpageScene").Add(Ui.Curtain(), window.At(0.5f, 0.5f)));
    }

    public static new string SceneName => "MailpageScene";

    public MailpageView MainView => _mainView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Offline the request can only fail, and its failure dialog would greet every visit: the local forms are the page.
        if (ServerConsts.IsOfflineMode)
        {
            completion(ControllerTransitionStatus.Completed);
            _mainView.Show(LocalForms());
            return;
        }
        CommunicateServer<GetMailTextResponse>(new GetMailTextResquest(), Shell.Loading.Loading.LoadingViewType.Default,
            response =>
            {
                completion(ControllerTransitionStatus.Completed);
                _mainView.Show(response.MailForms);
            },
            _ =>
            {
                completion(ControllerTransitionStatus.Completed);
                _mainView.Show(LocalForms());
            });
    }

    static List<GetMailTextResponse.MailForm> LocalForms() =>
        [.. OfflineForms.Select(f => GetMailTextResponse.MailForm.CreateOfflineMailForm(f.Button, f.Subject))];

    public void OnClickedCloseButton()
    {
        AppApplication.RemoveController(this);
    }
}

/// <summary>The inquiry buttons in a column; rows are only added, once per visit.</summary>
public sealed class MailpageView : Node
{
    readonly ColumnLayout _itemList = new(Space.M) { CrossAlign = Align.Center, Justify = Align.Start, Name = "Items" };

    public MailpageView() : base("Mailpages.MailpageView") => Add(_itemList.Fill());

    public IReadOnlyList<Node> Rows => _itemList.Children;

    public void Show(List<GetMailTextResponse.MailForm> forms)
    {
        foreach (var form in forms)
        {
            var item = new MailpageItem();
            item.Set(form);
            _itemList.Add(item);
        }
    }
}

/// <summary>One inquiry kind: a button that opens its mail, or says so when no mail program would open it.</summary>
public sealed class MailpageItem : Node
{
    public const string NoMailCaption = "メールを開けませんでした";
    public const string NoMailMessage = "メールアプリを起動できませんでした。";

    readonly KitButton _button = Ui.SecondaryButton("", Sizes.Button);

    public MailpageItem() : base("Mailpages.MailpageItem")
    {
        Size = new System.Numerics.Vector2(480, Sizes.Button);
        _button.MinWidth = 480;
        Add(_button.Fill());
    }

    public string Text => _button.Text;

    public void Set(GetMailTextResponse.MailForm form)
    {
        _button.Text = form.Button ?? "";
        _button.OnClick.Set(() =>
        {
            if (!form.OpenUrl()) ModalDialog.ShowOK(NoMailCaption, NoMailText(form.MailAddress), null, ModalDialog.SizeType.M);
        });
    }

    /// <summary>The message for a mail that did not open: with the address to write to by hand when it is a plain one.</summary>
    public static string NoMailText(string address) => SafeUrl.IsPlainMailAddress(address)
        ? NoMailMessage + "\nお手数ですが、下記のアドレスまで\nメールでお問い合わせください。\n\n" + address
        : NoMailMessage;
}
