using System.Text;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.WebView;

/// <summary>
/// Hosts the in-app web view over a rectangle of the layout and lets pages talk to the game through "message" links:
/// "open_url" opens an address outside the game (only the checked opener's http, https and mail links), and
/// "switch_scene" opens one of the few screens a page may name, by its name in the screen table.
/// </summary>
public sealed class WebViewController : Node
{
    public const int LayoutWidth = 1136;
    public const int LayoutHeight = 640;

    /// <summary>The screens a page may open, by their table names.</summary>
    public static readonly IReadOnlyList<ScreenName> AllowControllerList = [ScreenName.Gacha, ScreenName.EventTop, ScreenName.CreationEvent];

    readonly InAppWebView _webView;
    Action? _onSwitchController;

    /// <param name="insets">The editor-set margins (left, top, right, bottom) in the 1136 × 640 layout.</param>
    public WebViewController(InAppWebView webView, (int Left, int Top, int Right, int Bottom) insets = default) : base("WebViewController")
    {
        _webView = webView;
        _webView.Insets = ScaleInsets(insets.Left, insets.Top, insets.Right, insets.Bottom);
        _webView.AddUrlScheme(WebViewMessage.Scheme);
        _webView.MessageReceived += OnClickedWebViewLink;
    }

    public InAppWebView WebView => _webView;

    public Action? OnSwitchController { set => _onSwitchController = value; }

    /// <summary>Fits the view to a rectangle of the 1136 × 640 layout: its size and its position from the centre.</summary>
    public void Resize(Vector2Size rect)
    {
        var left = (int)((LayoutWidth - rect.Width) * 0.5f + rect.X);
        var right = (int)((LayoutWidth - rect.Width) * 0.5f - rect.X);
        var top = (int)((LayoutHeight - rect.Height) * 0.5f - rect.Y);
        var bottom = (int)((LayoutHeight - rect.Height) * 0.5f + rect.Y);
        _webView.Insets = ScaleInsets(left, top, right, bottom);
    }

    /// <summary>A size and a local position (the node's anchored offset from the centre).</summary>
    public readonly struct Vector2Size(float width, float height, float x, float y)
    {
        public float Width { get; } = width;
        public float Height { get; } = height;
        public float X { get; } = x;
        public float Y { get; } = y;

        public static Vector2Size Of(Node node) => new(node.Size.X, node.Size.Y, node.LocalPosition.X, node.LocalPosition.Y);
    }

    static (int, int, int, int) ScaleInsets(int left, int top, int right, int bottom)
    {
        var screen = InAppWebView.ScreenSize;
        var w = (int)screen.X;
        var h = (int)screen.Y;
        return (left * w / LayoutWidth, top * h / LayoutHeight, right * w / LayoutWidth, bottom * h / LayoutHeight);
    }

    public void OnClickedWebViewLink(InAppWebView view, WebViewMessage message)
    {
        switch (message.Path)
        {
            case "open_url":
                var url = UrlOf(message.Args);
                if (!string.IsNullOrEmpty(url) && !NativeUtil.OpenURL(url)) BrowserOpening.Tell(url);
                break;
            case "switch_scene":
                if (!message.Args.TryGetValue("controller_type", out var name) || string.IsNullOrEmpty(name)) return;
                var args = new OrderedDictionary<string, string>(StringComparer.Ordinal);
                foreach (var (key, value) in message.Args)
                    if (key != "controller_type") args[key] = value;
                // Only the game's own screen table resolves the name: no type lookup on what a page sends.
                var entry = ScreenTable.SharedInstance.Find(name);
                if (entry == null) return;
                SwitchController(entry.Type, args);
                break;
        }
    }

    /// <summary>The address of an "open_url" message; null when none is given or the Base64 form does not decode.</summary>
    public static string? UrlOf(IReadOnlyDictionary<string, string> args)
    {
        if (args.TryGetValue("url", out var url)) return url.Replace('-', '+').Replace('_', '/');
        if (args.TryGetValue("escape_url", out var escaped))
        {
            try
            {
                return Uri.UnescapeDataString(escaped);
            }
            catch (UriFormatException)
            {
                return null;
            }
        }
        if (!args.TryGetValue("base64encoded_url", out var encoded)) return null;
        var padded = encoded + new string('=', (4 - encoded.Length % 4) % 4);
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Base64Util.UrlsafeDecode(padded));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            World.Current.Log.Warning("webview", "ignored an address that does not decode");
            return null;
        }
    }

    public void SwitchController(Type controller, IReadOnlyDictionary<string, string> args)
    {
        var entry = ScreenTable.SharedInstance.Find(controller);
        if (entry == null || !AllowControllerList.Any(n => n.Is(entry.Name))) return;
        var parameter = new ControllerParameter();
        foreach (var (key, value) in args) parameter[key] = value;
        _onSwitchController?.Invoke();
        AppApplication.SwitchController(controller, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    protected override void OnDestroy()
    {
        if (!_webView.IsAlive) return;
        _webView.RemoveUrlScheme(WebViewMessage.Scheme);
        _webView.MessageReceived -= OnClickedWebViewLink;
    }
}
