namespace Sorvell.Shell.WebView;

/// <summary>A page's message to the game: a link "message://path?key=value&amp;..." read into its path and string arguments.</summary>
public sealed class WebViewMessage
{
    public const string Scheme = "message";

    WebViewMessage(string path, OrderedDictionary<string, string> args)
    {
        Path = path;
        Args = args;
    }

    public string Path { get; }

    public OrderedDictionary<string, string> Args { get; }

    /// <summary>The message of a "message:" link; null for any other address or one that does not read.</summary>
    public static WebViewMessage? TryParse(string? link)
    {
        if (link == null || !link.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase)) return null;
        var rest = link[(Scheme.Length + 3)..];
        var query = "";
        var q = rest.IndexOf('?', StringComparison.Ordinal);
        if (q >= 0)
        {
            query = rest[(q + 1)..];
            rest = rest[..q];
        }
        var hash = query.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0) query = query[..hash];
        var args = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Unescape(eq < 0 ? pair : pair[..eq]);
            if (key.Length == 0) continue;
            args[key] = eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
        }
        return new WebViewMessage(Unescape(rest.Trim('/')), args);
    }

    // Query values keep "+" as it stands: URL-safe Base64 and the "url" argument carry it as data.
    static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
