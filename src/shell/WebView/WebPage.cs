/*
 * Turns HTML text into a flat list of blocks that a view can lay out one row at a time. Parse
 * builds the DOM with AngleSharp, and Walk descends it depth first from the body, appending to one
 * shared list, so blocks follow document order. An element with its own case becomes a block or is
 * skipped with its whole subtree; other elements serve only as containers to descend into.
 */
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Sorvell.Shell.WebView;

/// <summary>The kinds of block a page is laid out from.</summary>
public enum WebBlockKind
{
    Heading1,
    Heading2,
    Heading3,
    Paragraph,
    ListItem,
    Picture,
}

/// <summary>One block of a page: its text, the first link in it (if any) and, for a picture, its address.</summary>
public sealed class WebBlock(WebBlockKind kind, string text, string? link = null, string? source = null)
{
    public WebBlockKind Kind { get; } = kind;
    /// <summary>
    /// For a picture this is the alt text, which may be empty; other blocks always have some text,
    /// since Add drops blank ones.
    /// </summary>
    public string Text { get; } = text;
    public string? Link { get; } = link;
    /// <summary>
    /// Set only for pictures, and never blank there: the view dereferences it without a null check.
    /// </summary>
    public string? Source { get; } = source;
}

/// <summary>
/// A page read into blocks: headings, paragraphs, list items, pictures. Links keep their address; scripts, styles and
/// forms are dropped. The text is the page's own and is drawn with tags off.
/// </summary>
public sealed class WebPage
{
    public string Title { get; private init; } = "";
    public IReadOnlyList<WebBlock> Blocks { get; private init; } = [];

    public static WebPage Parse(string html)
    {
        var document = new HtmlParser().ParseDocument(html);
        var blocks = new List<WebBlock>();
        if (document.Body != null) Walk(document.Body, blocks);
        return new WebPage { Title = document.Title ?? "", Blocks = blocks };
    }

    static void Walk(IElement element, List<WebBlock> blocks)
    {
        foreach (var child in element.Children)
        {
            switch (child.LocalName)
            {
                case "script" or "style" or "form" or "iframe" or "noscript":
                    break;
                case "h1":
                    Add(blocks, WebBlockKind.Heading1, child);
                    break;
                case "h2":
                    Add(blocks, WebBlockKind.Heading2, child);
                    break;
                case "h3" or "h4" or "h5" or "h6":
                    Add(blocks, WebBlockKind.Heading3, child);
                    break;
                case "p" or "dt" or "dd" or "blockquote" or "pre":
                    // Add keeps text alone, so pictures are collected first and land above their
                    // paragraph's text. A paragraph holding just an image yields only the picture.
                    Pictures(child, blocks);
                    Add(blocks, WebBlockKind.Paragraph, child);
                    break;
                case "li":
                    Add(blocks, WebBlockKind.ListItem, child);
                    break;
                case "img":
                    Picture(child, blocks);
                    break;
                // A link with one of these as a direct child falls through to the default case, so
                // its children become blocks of their own.
                case "a" when !child.Children.Any(c => c.LocalName is "p" or "div" or "ul" or "ol" or "img"):
                    Add(blocks, WebBlockKind.Paragraph, child);
                    break;
                default:
                    Walk(child, blocks);
                    break;
            }
        }
    }

    static void Add(List<WebBlock> blocks, WebBlockKind kind, IElement element)
    {
        var text = Collapse(element.TextContent);
        if (text.Length == 0) return;
        // QuerySelector searches descendants only, so a link element has to read its own href.
        var link = element.LocalName == "a" ? element.GetAttribute("href") : element.QuerySelector("a[href]")?.GetAttribute("href");
        blocks.Add(new WebBlock(kind, text, string.IsNullOrWhiteSpace(link) ? null : link.Trim()));
    }

    static void Pictures(IElement element, List<WebBlock> blocks)
    {
        foreach (var img in element.QuerySelectorAll("img")) Picture(img, blocks);
    }

    static void Picture(IElement img, List<WebBlock> blocks)
    {
        var source = img.GetAttribute("src");
        // The address stays as written, possibly relative; InAppWebView resolves it against the
        // page's address.
        if (!string.IsNullOrWhiteSpace(source)) blocks.Add(new WebBlock(WebBlockKind.Picture, img.GetAttribute("alt") ?? "", null, source.Trim()));
    }

    static string Collapse(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        var space = false;
        foreach (var c in text)
        {
            // A gap is only remembered here and written before the next visible character, so " a
            // \n b " becomes "a b" with no space at either end.
            if (char.IsWhiteSpace(c)) { space = builder.Length > 0; continue; }
            if (space) builder.Append(' ');
            space = false;
            builder.Append(c);
        }
        return builder.ToString();
    }
}
