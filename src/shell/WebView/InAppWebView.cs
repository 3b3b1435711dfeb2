using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Engine.Web;
using Sorvell.Shell.Skin;
using Vantor.Transport;

namespace Sorvell.Shell.WebView;

/// <summary>
/// The in-app web view: loads a page and lays it out with the game's own text engine (headings, paragraphs, lists,
/// links and pictures) in a scrolling column. A link of a registered scheme is handed to <see cref="MessageReceived"/>;
/// a web link opens its page here; anything else is refused. Its margins are insets from the edges of its parent.
/// </summary>
public sealed class InAppWebView : Node
{
    readonly Node _list;
    readonly ColumnLayout _rows;
    readonly HashSet<string> _schemes = new(StringComparer.OrdinalIgnoreCase);
    Transfer? _page;
    long _pageFrame;
    readonly List<(Transfer Transfer, long Frame, Picture Picture)> _pictures = [];
    readonly List<(Task<Texture?> Decode, TaskWait Wait, Picture Picture)> _decoding = [];
    string? _url;

    public InAppWebView() : base("WebView")
    {
        _list = Ui.List(100, 100, out _rows, Space.M);
        _rows.Padding = new Padding(Space.L, Space.L, Space.L, Space.L);
        Add(Ui.Panel().Fill(), _list.Fill(8, 8, 8, 8));
        Insets = (0, 0, 0, 0);
    }

    /// <summary>Raised for every link of a registered scheme, with the link's message.</summary>
    public event Action<InAppWebView, WebViewMessage>? MessageReceived;

    /// <summary>
    /// Raised once a page asked for with <see cref="Load"/> (or a followed link) is laid out, with whether it loaded and,
    /// when it did not, why (the view then shows its notice that the page could not be read); a page given as text
    /// raises it at once. A load replaced by another before it arrives raises nothing.
    /// </summary>
    public event Action<InAppWebView, bool, string>? LoadCompleted;

    /// <summary>Left, top, right and bottom margins from the parent's edges, in layout units.</summary>
    public (int Left, int Top, int Right, int Bottom) Insets
    {
        get => _insets;
        set
        {
            _insets = value;
            Fill(value.Left, value.Top, value.Right, value.Bottom);
        }
    }

    (int, int, int, int) _insets;

    /// <summary>The size the view lays out for: the layout's screen.</summary>
    public static Vector2 ScreenSize => new(1136, 640);

    public string? Url => _url;

    public WebPage? Page { get; private set; }

    public void AddUrlScheme(string scheme) => _schemes.Add(scheme);

    public void RemoveUrlScheme(string scheme) => _schemes.Remove(scheme);

    public void Load(string url)
    {
        _page?.Abort();
        _url = url;
        _page = WebRequest.Get(url).Start();
        _pageFrame = World.Time.FrameCount;
    }

    public void LoadHtml(string html, string? baseUrl = null)
    {
        _page?.Abort();
        _page = null;
        _url = baseUrl;
        Show(WebPage.Parse(html));
        Completed(true, "");
    }

    void Completed(bool success, string error)
    {
        try { LoadCompleted?.Invoke(this, success, error); }
        catch (Exception e) { World.Log.Error("webview", e); }
    }

    /// <summary>Follows a link as a tap on it would.</summary>
    public void Follow(string link)
    {
        var scheme = link.Contains(':', StringComparison.Ordinal) ? link[..link.IndexOf(':', StringComparison.Ordinal)] : "";
        if (_schemes.Contains(scheme))
        {
            if (WebViewMessage.TryParse(link.Replace(scheme + ":", WebViewMessage.Scheme + ":", StringComparison.OrdinalIgnoreCase)) is { } message)
                MessageReceived?.Invoke(this, message);
            return;
        }
        var target = Resolve(link);
        if (target == null || SafeUrl.Check(target) is null || !target.StartsWith("http", StringComparison.OrdinalIgnoreCase))
        {
            World.Log.Warning("webview", "refused a link that is not a web page");
            return;
        }
        Load(target);
    }

    string? Resolve(string link) =>
        _url != null && Uri.TryCreate(_url, UriKind.Absolute, out var base_) && Uri.TryCreate(base_, link, out var joined) ? joined.ToString()
        : Uri.TryCreate(link, UriKind.Absolute, out var absolute) ? absolute.ToString() : null;

    protected override void Update()
    {
        // A transfer is looked at from the frame after it began, so that a quick one lands in the same frame as a slow one.
        var frame = World.Time.FrameCount;
        if (_page is { IsDone: true } page && frame > _pageFrame)
        {
            _page = null;
            var loaded = page.StatusCode == 200;
            Show(WebPage.Parse(loaded ? page.Text : "<p>ページを読み込めませんでした</p>"));
            Completed(loaded, loaded ? "" : page.Error is { Length: > 0 } error ? error : "HTTP " + page.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        for (var i = _pictures.Count - 1; i >= 0; i--)
        {
            var (transfer, began, picture) = _pictures[i];
            if (!transfer.IsDone || frame <= began) continue;
            _pictures.RemoveAt(i);
            if (transfer.StatusCode != 200) continue;
            var decode = BackgroundWork.Of(World).Track(Texture.DecodeAsync(transfer.Bytes, 1f, "web"));
            _decoding.Add((decode, Wait.For(decode), picture));
        }
        for (var i = _decoding.Count - 1; i >= 0; i--)
        {
            var (decode, wait, picture) = _decoding[i];
            if (!wait.IsDone) continue;
            _decoding.RemoveAt(i);
            if (decode.IsCompletedSuccessfully && decode.ResultOfDone() is { } texture && picture.IsAlive) Place(picture, texture);
        }
    }

    void Place(Picture picture, Texture texture)
    {
        var width = Math.Min(texture.Width, RowWidth);
        picture.Sprite = texture;
        picture.Size = new Vector2(width, texture.Height * width / Math.Max(1, texture.Width));
    }

    float RowWidth => Math.Max(100, Rect.Width - 16 - 18 - 2 * Space.L);

    void Show(WebPage page)
    {
        Page = page;
        foreach (var child in _rows.Children.ToList()) child.Destroy();
        foreach (var block in page.Blocks) _rows.AddChild(Row(block));
        if (_list.FindNode<ScrollView>() is { } view) view.VerticalNormalizedPosition = 1;
    }

    Node Row(WebBlock block)
    {
        if (block.Kind == WebBlockKind.Picture)
        {
            var picture = new Picture(null, "Picture") { PreserveAspect = true };
            picture.Size = new Vector2(RowWidth, 1);
            var target = Resolve(block.Source!);
            if (target != null && target.StartsWith("http", StringComparison.OrdinalIgnoreCase)) _pictures.Add((WebRequest.Get(target).Start(), World.Time.FrameCount, picture));
            return picture;
        }
        var style = block.Kind switch
        {
            WebBlockKind.Heading1 => TextStyle.Title,
            WebBlockKind.Heading2 => TextStyle.Row,
            WebBlockKind.Heading3 => TextStyle.Label,
            _ => TextStyle.Body,
        };
        var format = TextStyles.Format(style).With(wrap: true);
        if (block.Link != null) format = format.With(color: Palette.Indigo);
        var label = new Label(block.Kind == WebBlockKind.ListItem ? "　・" + block.Text : block.Text, format, "Text") { RichText = false };
        var width = RowWidth;
        label.Size = new Vector2(width, label.HeightFor(width));
        Node row = label;
        if (block.Link != null)
        {
            var button = new Button("Link") { Size = label.Size };
            button.Add(label.Fill());
            var link = block.Link;
            button.OnClick.Add(() => Follow(link));
            row = button;
        }
        return row;
    }

    protected override void OnDestroy()
    {
        _page?.Abort();
        foreach (var (transfer, _, _) in _pictures) transfer.Abort();
    }
}
