using Sorvell.Shell.App;

namespace Sorvell.Shell.Dialogs;

/// <summary>
/// Opening a page in the device's browser. When no browser opens it, the player is told so with the address to open by
/// hand, as the inquiry page does for a mail that does not open.
/// </summary>
public static class BrowserOpening
{
    public const string NotOpenedCaption = "ページを開けませんでした";
    public const string NotOpenedMessage = "ブラウザを起動できませんでした。";

    /// <summary>Opens the page; true when it opened, otherwise the player is told.</summary>
    public static bool OpenOrTell(string address)
    {
        if (ShellEnvironment.OpenUrl(address)) return true;
        Tell(address);
        return false;
    }

    /// <summary>
    /// Opens a web page that data named (a banner's, a server's): only an absolute http or https address; anything else
    /// (mail, files, other schemes) opens nothing and is logged.
    /// </summary>
    public static bool OpenWebPage(string? address)
    {
        if (!IsWebPage(address))
        {
            Sorvell.Engine.Core.World.Current.Log.Warning("shell", "refused to open a page that is not an http or https address");
            return false;
        }
        return OpenOrTell(address!);
    }

    public static bool IsWebPage(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    /// <summary>Tells the player that a page did not open, with its address when it is one to open by hand.</summary>
    public static void Tell(string address) =>
        ModalDialog.ShowOK(NotOpenedCaption, NotOpenedText(address), null, ModalDialog.SizeType.M);

    public static string NotOpenedText(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is ("http" or "https")
            ? NotOpenedMessage + "\nお手数ですが、下記のアドレスを\nブラウザで開いてください。\n\n" + address
            : NotOpenedMessage;
}
