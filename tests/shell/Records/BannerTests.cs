/*
 * Builds a banner from a dictionary, asks it to open its page inside a ShellWorld, and compares
 * the addresses that world recorded as opened with the expected list.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Shell.Records;

namespace Sorvell.Shell.Tests.Records;

/// <summary>A banner that opens a page opens only a web address that its data names.</summary>
public sealed class BannerTests
{
    /// <summary>
    /// A null url makes the whole parameter map null, rather than a map holding a null url.
    /// </summary>
    static Banner Browser(string? url) => Entity.ConvertTo<Banner>(new Dictionary<string, object?>
    {
        ["id"] = 3,
        ["controller_type"] = Banner.OpenBrowserType,
        ["parameter_map"] = url is null ? null : new Dictionary<string, object?> { ["url"] = url },
    })!;

    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://127.0.0.1:8080/api/web_browser/helps/help", true)]
    [InlineData("mailto:support@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/api/help", false)]
    [InlineData(null, false)]
    public void A_browser_banner_opens_only_http_and_https_pages(string? url, bool opens)
    {
        using var w = new ShellWorld();
        // Taking the observations empties the record, so the assertion sees only what OpenBrowser
        // adds.
        w.Observed();
        Browser(url).OpenBrowser();
        Assert.Equal(opens ? [url!] : [], w.Observed().Opened);
    }
}
