/*
 * Exercises the link pages from both sides: game clients call the API, and a separate browser
 * client opens and submits the page whose address the API returned. Authorize gets that address
 * from a game client, Submit posts the state cut out of it with a decision and credentials, and
 * the effect is read back through settings/get_twitter_screen_name, which gives both the linked
 * name and the user id. xUnit builds a new instance for every test and awaits InitializeAsync
 * before it and DisposeAsync after it, so links and accounts made by one test do not reach the
 * other.
 */
using System.Net;
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;
using static Sorvell.Sandbox.Tests.Api.ClockedSandbox;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// The stand-in social account: an authorisation started by the game, answered on the stand-in's page in a browser,
/// links a screen name; a second installation takes the linked account over through the same name.
/// </summary>
public sealed class TwitterLinkApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    /// <summary>
    /// Redirects are not followed, so a test sees the status of the answer itself and not that of a
    /// page it might lead to.
    /// </summary>
    readonly HttpClient _browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    public async Task InitializeAsync() => _sandbox = await StartAsync("twitter");

    public async Task DisposeAsync()
    {
        _browser.Dispose();
        await _sandbox.DisposeAsync();
    }

    /// <summary>
    /// Gives null both when the key is absent and when its value is a JSON null, so a null here
    /// means no name is linked.
    /// </summary>
    static string? Name(JsonObject answer) => answer["twitter_screen_name"]?.GetValue<string>();

    /// <summary>
    /// The id tells which account an installation is playing now; comparing it before and after
    /// shows whether an account moved.
    /// </summary>
    static string UserId(JsonObject answer) => answer["user"]!["id"]!.GetValue<string>();

    /// <summary>
    /// The path picks the purpose: one endpoint links a name to the account being played, the other
    /// asks for an account to take over. The check on the start of the address also guarantees the
    /// "state=" that State looks for.
    /// </summary>
    async Task<string> Authorize(TestClient client, string path)
    {
        var url = (await Ok(client.Post(path)))["authorize_url"]!.GetValue<string>();
        Assert.StartsWith(_sandbox.Server.BaseUrl + "/link/authorize?state=", url, StringComparison.Ordinal);
        return url;
    }

    /// <summary>
    /// Takes everything after "state=" (six characters) to the end, so the state must be the last
    /// query parameter: "...authorize?state=abc" gives "abc".
    /// </summary>
    static string State(string url) => url[(url.IndexOf("state=", StringComparison.Ordinal) + 6)..];

    /// <summary>
    /// Posts what the page's form would send. Name and password default to empty so that a refusal
    /// can be sent without credentials.
    /// </summary>
    async Task<(HttpStatusCode Status, string Html)> Submit(string url, string decision, string name = "", string password = "")
    {
        using var form = new FormUrlEncodedContent([new("state", State(url)), new("decision", decision), new("screen_name", name), new("password", password)]);
        using var response = await _browser.PostAsync(_sandbox.Server.BaseUrl + "/link/authorize", form);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_name_linked_in_the_browser_lets_a_second_installation_take_the_account_over()
    {
        var first = _sandbox.Client;
        Assert.Null(Name(await Ok(first.Get("settings/get_twitter_screen_name"))));
        var firstId = UserId(await Ok(first.Get("settings/get_twitter_screen_name")));

        var url = await Authorize(first, "twitter/start_authorization");
        using (var page = await _browser.GetAsync(url))
        {
            var html = await page.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("連携を許可する", html, StringComparison.Ordinal);
            Assert.Equal("no-referrer", page.Headers.GetValues("Referrer-Policy").Single());
            Assert.Equal("no-store", page.Headers.CacheControl!.ToString());
        }
        // A malformed name is refused and echoed only as text; the authorisation stays good.
        var (_, refused) = await Submit(url, "allow", "<b>rin</b>", "password1");
        Assert.Contains(AuthorizationPages.InputMessage, refused, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>rin", refused, StringComparison.Ordinal);
        Assert.Contains(AuthorizationPages.LinkedMessage, (await Submit(url, "allow", "rin_01", "password1")).Html, StringComparison.Ordinal);
        Assert.Equal("rin_01", Name(await Ok(first.Get("settings/get_twitter_screen_name"))));
        // One use only.
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(url, "allow", "rin_01", "password1")).Status);

        var second = await _sandbox.NewClient();
        var secondId = UserId(await Ok(second.Get("settings/get_twitter_screen_name")));
        // The two accounts must differ at the start, or the later match with firstId would prove
        // nothing.
        Assert.NotEqual(firstId, secondId);

        // Declining changes nothing.
        var declined = await Authorize(second, "take_overs/take_over_with_twitter");
        Assert.Contains(AuthorizationPages.DeclinedMessage, (await Submit(declined, "deny")).Html, StringComparison.Ordinal);
        Assert.Equal(secondId, UserId(await Ok(second.Get("settings/get_twitter_screen_name"))));

        // A take-over makes no name: an unknown one reads as a wrong password, and the fifth wrong one spends the authorisation.
        var guessed = await Authorize(second, "take_overs/take_over_with_twitter");
        Assert.Contains(AuthorizationPages.WrongMessage, (await Submit(guessed, "allow", "nobody", "password1")).Html, StringComparison.Ordinal);
        // The unknown name above was wrong attempt one, and these three are two to four, still
        // answered with the page. The next is the fifth and gets a 400, after which even the right
        // password is refused.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await Submit(guessed, "allow", "rin_01", "wrong-pass")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(guessed, "allow", "rin_01", "wrong-pass")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(guessed, "allow", "rin_01", "password1")).Status);

        var taken = await Authorize(second, "take_overs/take_over_with_twitter");
        // The name was linked as "rin_01", so upper case shows that matching ignores case; the
        // check on the name below shows that the linked spelling is kept.
        Assert.Contains(AuthorizationPages.TakenOverMessage, (await Submit(taken, "allow", "RIN_01", "password1")).Html, StringComparison.Ordinal);
        var after = await Ok(second.Get("settings/get_twitter_screen_name"));
        Assert.Equal(firstId, UserId(after));
        Assert.Equal("rin_01", Name(after));
        // The installation that played it before starts afresh.
        Assert.NotEqual(firstId, UserId(await Ok(first.Get("settings/get_twitter_screen_name"))));

        // Taking over the account this installation already plays says so and moves nothing.
        var again = await Authorize(second, "take_overs/take_over_with_twitter");
        Assert.Contains(AuthorizationPages.SameAccountMessage, (await Submit(again, "allow", "rin_01", "password1")).Html, StringComparison.Ordinal);

        await Ok(second.Post("twitter/destroy_setting"));
        Assert.Null(Name(await Ok(second.Get("settings/get_twitter_screen_name"))));
        // After the unlink the name and password are still recognised but lead to no account,
        // hence a different message from the one for a wrong password.
        var unlinked = await Authorize(first, "take_overs/take_over_with_twitter");
        Assert.Contains(AuthorizationPages.NoGameDataMessage, (await Submit(unlinked, "allow", "rin_01", "password1")).Html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_authorisation_expires_is_replaced_by_the_next_and_is_kept_only_as_a_fingerprint()
    {
        var client = _sandbox.Client;
        var old = await Authorize(client, "twitter/start_authorization");
        // Starting again for the same client voids the first address at once, though it was never
        // used.
        var newer = await Authorize(client, "twitter/start_authorization");
        using (var page = await _browser.GetAsync(old))
            Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        using (var page = await _browser.GetAsync(newer))
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        using (var page = await _browser.GetAsync(_sandbox.Server.BaseUrl + "/link/authorize?state=made-up"))
            Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);

        // Recent SQLite writes may sit only in the write-ahead log, so that file is searched too
        // when it exists.
        var db = _sandbox.Server.Game!.Db.FilePath;
        foreach (var file in new[] { db, db + "-wal" }.Where(File.Exists))
        {
            // The server still has the database open, so this handle must share reading, writing
            // and deletion or the open can fail.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Latin-1 turns every byte into one character, so an ASCII state would be found
            // anywhere in the binary data.
            using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
            Assert.DoesNotContain(State(newer), await reader.ReadToEndAsync(), StringComparison.Ordinal);
        }

        // Moves the sandbox's clock, not the real one. The same address opened with a 200 before
        // this step, so only the passing of time can explain the 400.
        _sandbox.Time.Now += TimeSpan.FromMinutes(11);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(newer, "allow", "mio", "password1")).Status);
        Assert.Null(Name(await Ok(client.Get("settings/get_twitter_screen_name"))));
    }
}
