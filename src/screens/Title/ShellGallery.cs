/*
 * Lists the shell's gallery pictures, built straight into the gallery's world without starting a
 * client. Each entry pairs a name with a script: Screen prepares the environment and puts a
 * controller in a new scene, Title does so for the title, and Over opens a dialog on top of that
 * title. The maintenance entries then call the view's Show directly, with values chosen to reach
 * its different layouts.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Tree;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Popups;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Title;

/// <summary>The gallery's pictures of the shell's scenes: title, reload, maintenance, overlays, dialogs, curtain, item dialog.</summary>
public static class ShellGallery
{
    public static IEnumerable<GalleryEntry> Entries()
    {
        yield return new("title", c => Title(c), 1.5);
        yield return new("title-download", c => Title(c).TopView.PreviewDownload(0.42f, "ダウンロード中"), 1.5);
        yield return new("reload", c => Screen(c, "Reload", new ReloadController()), 0.5);
        yield return new("maintenance", c => Screen(c, "Maintenance", new MaintenanceController()).View.Show(
            "サーバーの増強作業を行っています。\nご迷惑をおかけしますが、しばらくお待ちください。",
            new DateTimeOffset(2026, 5, 14, 15, 0, 0, TimeSpan.FromHours(9)), new DateTimeOffset(2026, 5, 14, 18, 0, 0, TimeSpan.FromHours(9))), 0.5);
        // MinValue is the view's mark for no date, so the period reads "05月14日 15:00 〜 未定" and
        // there is no message.
        yield return new("maintenance-open-ended", c => Screen(c, "Maintenance", new MaintenanceController()).View.Show(
            null, new DateTimeOffset(2026, 5, 14, 15, 0, 0, TimeSpan.FromHours(9)), DateTimeOffset.MinValue), 0.5);
        yield return new("maintenance-plain", c => Screen(c, "Maintenance", new MaintenanceController()).View.Show(null, DateTimeOffset.MinValue, DateTimeOffset.MinValue), 0.5);
        // Goes through the enum itself, so a new loading type gets its picture without an edit
        // here. The name is the value in lower case: FullScreen gives "loading-fullscreen".
        foreach (var type in Enum.GetValues<LoadingView.LoadingViewType>())
            yield return new("loading-" + type.ToString().ToLowerInvariant(), c =>
            {
                Title(c);
                LoadingView.Show(type);
            }, 1.5);
        yield return new("dialog-s", c => Over(c, () => ModalDialog.ShowYesNo("確認", "アプリケーションを終了しますか？", null)), 1.5);
        yield return new("dialog-m", c => Over(c, () => ModalDialog.ShowYesNo("確認", TitleTopView.ClearCacheMessage, null, ModalDialog.SizeType.M)), 1.5);
        yield return new("dialog-l", c => Over(c, () => ModalDialog.ShowOK("お知らせ", "新しいストーリーが追加されました。\n「鐘のうわさ」をぜひお読みください。", null, ModalDialog.SizeType.L)), 1.5);
        yield return new("dialog-ll", c => Over(c, () => ModalDialog.ShowOK("エラー", "通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：InternalServerError", null, ModalDialog.SizeType.LL)), 1.5);
        yield return new("dialogs-stacked", c => Over(c, () =>
        {
            // The order matters: the yes/no dialog is opened second, over the one already showing.
            ModalDialog.ShowOK("確認", "ファイルダウンロード中にエラーが発生しました", null, ModalDialog.SizeType.M);
            ModalDialog.ShowYesNo("確認", "アプリケーションを終了しますか？", null);
        }), 1.5);
        yield return new("dialog-save-failed", c => Over(c, () => SaveFailedDialog.Show(Sorvell.Engine.Storage.StoredKind.Downloads)), 1.5);
        yield return new("curtain", c => Curtains(c), 1.0);
        yield return new("item-dialog", c => Over(c, () =>
        {
            var item = new Item { Id = 1, Name = "星のしおり" };
            SingleGetItemDialog.CreateAndShow(item, "イベントカード才能開花報酬", 3, 10, null);
        }), 1.5);
    }

    /// <summary>
    /// Points the shell's environment and the built-in resources at this gallery run; Screen calls
    /// it before the scene exists.
    /// </summary>
    static void Prepare(GalleryContext context)
    {
        ShellEnvironment.Current.Options = context.Options;
        Vantor.Assets.BuiltinResources.Of(context.World).Root = ShellEnvironment.Current.BuiltinDir;
    }

    /// <summary>
    /// Returns the controller after showing its top view, so an entry can go on to set a download
    /// state on it.
    /// </summary>
    static TitleController Title(GalleryContext context) => Screen(context, "Title", new TitleController()).Also(t => t.TopView.Show(false));

    /// <summary>
    /// The caller constructs the controller as an argument, so its constructor has already run when
    /// Prepare is called. Only what happens from Add onwards can count on the prepared environment.
    /// </summary>
    static T Screen<T>(GalleryContext context, string scene, T controller) where T : Node
    {
        Prepare(context);
        context.World.Loop.Scenes.CreateNow(scene).Add(controller);
        return controller;
    }

    static void Over(GalleryContext context, Action open)
    {
        // The title goes in first so that the dialog has a screen behind it.
        Title(context);
        open();
    }

    /// <summary>Two popups, one over the other: only the front one's curtain shows.</summary>
    static void Curtains(GalleryContext context)
    {
        Title(context);
        var stage = context.Stage("popups");
        // The offsets set the windows apart so that both can be seen: the first stands at (60,
        // 20), the second at (-60, -20).
        foreach (var (title, y) in new[] { ("プロフィール", 20f), ("称号", -20f) })
        {
            var curtain = new Curtain();
            curtain.Attach(new SingleCurtain(playAnimation: false));
            var window = Ui.Window(title, WindowSize.M);
            window.At(0.5f, 0.5f, y * 3, y);
            // Each popup is a full-size node of its own with the curtain added before the window,
            // which keeps the curtain behind its own window. The second popup is added later and
            // so lies in front.
            stage.Add(new Node("Popup:" + title).Fill().Add(curtain, window));
        }
    }

    /// <summary>
    /// Runs an action on a value and hands the same value back, which lets Title stay a single
    /// expression.
    /// </summary>
    static T Also<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
