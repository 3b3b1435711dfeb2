/*
 * Fixes the text rules for addresses: reading a status from an error text, joining path pieces,
 * building queries, and deciding which links may be opened. Most cases are pure calls checked
 * against a table. The opener tests add a TransportWorld and a recording platform, so they can
 * check both the returned answer and what was really passed on to be opened.
 */
using Vantor.Transport;

namespace Vantor.Tests.Transport;

public sealed class UrlTests
{
    /// <summary>
    /// An empty error means success, 200. A leading 404 or 500 is kept, while 403, the too short
    /// "50" and text without a number all become 503.
    /// </summary>
    [Theory]
    [InlineData("", 200)]
    [InlineData("404 Not Found", 404)]
    [InlineData("500 Internal Server Error", 500)]
    [InlineData("403 Forbidden", 503)]
    [InlineData("50", 503)]
    [InlineData("cannot reach the server", 503)]
    public void An_error_text_maps_to_a_status(string error, int status) => Assert.Equal(status, WWWUtil.GetHttpStatusCode(error));

    /// <summary>
    /// Slashes are merged only where pieces meet, and a backslash counts as one: "/a/", "b\" and
    /// "/c/" give "/a/b/c/", keeping the outer slashes. An empty middle piece still takes its own
    /// joint, hence "a//b".
    /// </summary>
    [Theory]
    [InlineData(new[] { "a/", "/b" }, "a/b")]
    [InlineData(new[] { "a", "", "b" }, "a//b")]
    [InlineData(new[] { "/a/", "b\\", "/c/" }, "/a/b/c/")]
    [InlineData(new[] { "only/" }, "only/")]
    public void Pieces_join_with_one_slash(string[] pieces, string joined) => Assert.Equal(joined, UrlUtil.Combine(pieces));

    /// <summary>
    /// With one side empty the other comes back untouched, so "a//" keeps both slashes.
    /// </summary>
    [Theory]
    [InlineData("", "b/", "b/")]
    [InlineData("a//", "", "a//")]
    [InlineData("http://h/api/", "/users/heal_by_item", "http://h/api/users/heal_by_item")]
    [InlineData("http://h/api", "settings/", "http://h/api/settings/")]
    public void Two_pieces_join_with_one_slash(string a, string b, string joined) => Assert.Equal(joined, UrlUtil.Combine(a, b));

    [Fact]
    public void A_query_keeps_order_and_escapes_padding_only_in_base64()
    {
        // The minus and underscore stay as they are, the equals sign becomes %3D and the space a
        // plus.
        var query = WWWUtil.CreateQuery([new("ec", "ab-_c="), new("ua", "A B")]);

        Assert.Equal("ec=ab-_c%3D&ua=A+B", query);
        // An empty query must not leave a bare question mark behind.
        Assert.Equal("u", WWWUtil.ConnectUrlAndQuery("u", WWWUtil.CreateQuery([])));
        Assert.Equal("u?x=1", WWWUtil.ConnectUrlAndQuery("u", "x=1"));
    }

    /// <summary>
    /// A null expectation means the link is refused. An accepted mail link is rebuilt: the scheme
    /// is lowered, and subject and body are both written even when absent, while escapes already in
    /// their values stay as given. User info, raw spaces or newlines, a second recipient, other
    /// mail fields and a repeated subject each refuse the whole link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help?a=1", "https://example.org/help?a=1")]
    [InlineData("http://127.0.0.1:8080/terms", "http://127.0.0.1:8080/terms")]
    [InlineData("mailto:help@example.org?subject=%E4%BB%B6&body=x%20y", "mailto:help@example.org?subject=%E4%BB%B6&body=x%20y")]
    [InlineData("mailto:help@example.org", "mailto:help@example.org?subject=&body=")]
    [InlineData("MAILTO:help@example.org?body=b", "mailto:help@example.org?subject=&body=b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("steam://run/1", null)]
    [InlineData("https://user:pw@example.org/", null)]
    [InlineData("https://example.org/a b", null)]
    [InlineData("https://example.org/\nx", null)]
    [InlineData("mailto:a@example.org,b@example.org", null)]
    [InlineData("mailto:a@example.org?cc=b@example.org", null)]
    [InlineData("mailto:a@example.org?subject=x&subject=y", null)]
    [InlineData("mailto:not-an-address", null)]
    [InlineData("mailto:%22a%20b%22@example.org", null)]
    [InlineData("relative/path", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_http_https_and_plain_mail_links_are_opened(string? url, string? opened) => Assert.Equal(opened, SafeUrl.Check(url));

    [Fact]
    public void The_opener_sees_only_checked_addresses()
    {
        using var w = new TransportWorld();
        var platform = new RecordingPlatform();
        // OpenURL takes no world, so the platform is registered on the world that the fixture has
        // entered.
        NativeUtil.Use(w.World, platform);

        Assert.True(NativeUtil.OpenURL("mailto:help@example.org?subject=a"));
        Assert.False(NativeUtil.OpenURL("file:///etc/passwd"));

        // The platform receives the rebuilt link with its added empty body, not the caller's text.
        Assert.Equal(["mailto:help@example.org?subject=a&body="], platform.Opened);
    }

    /// <summary>An address from a server's answer (an authorisation page) opens only as a web page: no mail link, no other scheme.</summary>
    [Theory]
    [InlineData("https://example.org/authorize?token=a", true)]
    [InlineData("http://example.org/authorize", true)]
    [InlineData("mailto:help@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("sorvell://take_over", false)]
    [InlineData("", false)]
    public void A_web_page_from_the_server_opens_only_when_http_or_https(string url, bool opened)
    {
        using var w = new TransportWorld();
        var platform = new RecordingPlatform();
        NativeUtil.Use(w.World, platform);

        Assert.Equal(opened, NativeUtil.OpenWebURL(url));
        // Checks the platform as well as the result, since a refused link could otherwise still
        // have been passed on.
        Assert.Equal(opened ? 1 : 0, platform.Opened.Count);
    }

    sealed class RecordingPlatform : INativePlatform
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Reports success for every address, so a false from NativeUtil comes from its own check
        /// and not from here.
        /// </summary>
        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }

        public void SetClipboard(string text) { }
    }
}
