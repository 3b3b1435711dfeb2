/*
 * Runs the sandbox server in-process and talks to it over real HTTP, as an installed client would.
 * Setup writes a pack and a key file into a temporary folder and starts the server on them; a test
 * then sends sealed requests through TestClient and checks app_status_code in the opened answer,
 * or the bare HTTP status where the envelope itself is refused. Progress made by one request is
 * checked through a later one, and some tests restart the server on the same folders to see what
 * reached the disk. A test that works on the data files stops the server first and starts it again
 * afterwards, because teardown disposes whatever server the field holds.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// xUnit builds a new instance for each fact and each theory row, so the keys, folder, log and
/// server below are shared only within one case.
/// </summary>
public sealed class GameApiTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID keeps cases that run at the same time, or a folder left by an aborted run, from
    /// colliding.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-api-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// 32 bytes select AES-256, and the IV below has the 16 bytes of one AES block. Both are random
    /// per case, so no test can depend on a particular key.
    /// </summary>
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    readonly byte[] _iv = RandomNumberGenerator.GetBytes(16);
    readonly HttpClient _http = new();
    /// <summary>
    /// Filled by the server's log callback while the test may be reading, hence a concurrent
    /// collection. It outlives a restart and then holds the lines of both servers.
    /// </summary>
    readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Null only until InitializeAsync has run. Start replaces it, so BaseUrl and Game must be read
    /// again after a restart.
    /// </summary>
    SandboxServer _server = null!;

    string Pack => Path.Combine(_root, "pack");
    string Data => Path.Combine(_root, "data");
    string KeyFile => Path.Combine(_root, "deploy.key");
    GameApi Game => _server.Game!;

    public async Task InitializeAsync()
    {
        // The pack and the key file have to exist before Start, since the server's options point
        // at them.
        TestPack.Write(Pack);
        // Base64 text, the key on the first line and the IV on the second. NewClient uses the same
        // bytes, which is what lets both sides open each other's messages.
        File.WriteAllText(KeyFile, Convert.ToBase64String(_key) + "\n" + Convert.ToBase64String(_iv) + "\n");
        await Start();
    }

    /// <summary>
    /// Overwrites _server without disposing the old one, so a caller that already has a server
    /// stops it first, as Restart does.
    /// </summary>
    async Task Start() => _server = await SandboxServer.StartAsync(new SandboxOptions
    {
        PackDir = Pack,
        DataDir = Data,
        KeyFile = KeyFile,
        Online = true,
        Log = _log.Enqueue,
    });

    /// <summary>
    /// Keeps the pack, data folder and key, so only what was written to disk carries over. A
    /// TestClient made earlier was given the old BaseUrl; tests build a new one with the old
    /// ClientId and Secret.
    /// </summary>
    async Task Restart()
    {
        await _server.DisposeAsync();
        await Start();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed. They would
        // still hold the database file, and on Windows the delete below would then fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Clients share one HttpClient; what tells installations apart is the ClientId and Secret each
    /// TestClient carries.
    /// </summary>
    TestClient NewClient(bool json = false) => new(_http, _server.BaseUrl, _key, _iv) { Json = json };

    /// <summary>
    /// Returns a client that has been through its first start and so holds a secret. The start's
    /// answer is dropped, so tests that care about it use NewClient instead.
    /// </summary>
    async Task<TestClient> Player(bool json = false)
    {
        var client = NewClient(json);
        await client.Start();
        return client;
    }

    /// <summary>
    /// The application's own result, separate from the HTTP status: in these tests 0 is success, 1
    /// a refusal or failure, and 1005 a demand to update.
    /// </summary>
    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    /// <summary>
    /// JSON object keys are text, so the id is formatted first, independent of the machine's
    /// culture. The tests see 0 for a locked story, 1 for an open one and 2 for a read one.
    /// </summary>
    static int StoryStatus(JsonObject chapterStories, int storyId) => chapterStories["status_map"]![storyId.ToString(CultureInfo.InvariantCulture)]!.GetValue<int>();

    /// <summary>
    /// Follows one id through its secrets: the first start issues A, a start keyed by the id issues
    /// B, and using A settles the matter. From then on the id gets 403 and B gets 400.
    /// </summary>
    [Fact]
    public async Task A_new_client_gets_an_account_in_play_and_a_secret_that_ends_the_id_as_key_seed()
    {
        var client = NewClient();
        var first = await client.Start();
        Assert.Equal(0, Status(first));
        Assert.Equal(2, first["user"]!["game_status"]!.GetValue<int>());
        Assert.Equal(_server.BaseUrl + "/bundles", first["asset_bundle_base_url"]!.GetValue<string>());
        Assert.Equal("hd", first["variant"]!.GetValue<string>());
        var secret = client.Secret;
        Assert.False(string.IsNullOrEmpty(secret));

        // Before the secret is used, a repeated start keyed by the id is still accepted (the first answer may have been lost).
        client.Secret = null;
        Assert.Equal(0, Status(await client.Start()));
        var reissued = client.Secret;
        Assert.NotEqual(secret, reissued);

        // Starts may race: any secret issued so far is good until one is used, and that one stays.
        client.Secret = secret;
        // This is the first request keyed by a secret, and it is the turning point: everything
        // after it depends on A having been used here. The user id shows that both starts led to
        // the same account.
        var keyed = await client.Get("stories/top");
        Assert.Equal(0, Status(keyed));
        Assert.Equal(first["user"]!["id"]!.GetValue<string>(), keyed["user"]!["id"]!.GetValue<string>());
        // Once a secret is in use no new one is handed out.
        Assert.Null(keyed["unique_key"]);

        // Once a request has been keyed by the secret, the id no longer serves as seed.
        client.Secret = null;
        // The return value is ignored because the refusal shows in the HTTP status, not in an
        // application answer.
        await client.Get("stories/top");
        Assert.Equal(403, client.LastHttpStatus);

        // The other secret is stale now: refused, not read.
        client.Secret = reissued;
        await client.Get("stories/top");
        Assert.Equal(400, client.LastHttpStatus);
    }

    /// <summary>
    /// Covers a rare accident on purpose: opening a body with the wrong key can look successful.
    /// The test searches for such a body, then sends it and expects the server to settle on the
    /// right secret all the same.
    /// </summary>
    [Fact]
    public async Task A_stale_secret_that_deciphers_a_body_into_noise_is_not_taken_for_the_one_the_client_holds()
    {
        var client = await Player();
        // Message keys are the SHA-256 of the secret's UTF-8 text, which gives the 32 bytes
        // AES-256 needs.
        var stale = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(client.Secret!));
        // Without a secret the next start is keyed by the id, so a second secret is issued while
        // the first, still unused, remains a candidate.
        client.Secret = null;
        await client.Start();
        var held = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(client.Secret!));

        // A body whose sealed form, opened under the stale secret, passes the padding check and starts like an empty
        // MessagePack map: the server tries the stale secret first and must still find the right one.
        byte[]? Noise(byte[] sealedBody)
        {
            // A wrong key almost always breaks the padding, which .NET reports by throwing. Null
            // stands for that and simply sends the loop on to the next request id.
            try
            {
                using var aes = Aes.Create();
                aes.Key = stale;
                return aes.DecryptCbc(sealedBody, _iv, PaddingMode.PKCS7);
            }
            catch (CryptographicException)
            {
                return null;
            }
        }
        // Random bytes end in valid padding about once in 255 tries and start with the wanted byte
        // once in 256, so the loop below takes roughly 65,000 rounds on average. CBC chains the
        // blocks, so changing the first one also changes the last, where the padding sits.
        using var seal = Aes.Create();
        seal.Key = held;
        // The request id is short, so that its first characters fall in the first cipher block and vary it.
        do
            client.RequestId = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 8);
        while (Noise(seal.EncryptCbc(client.Body([("chapter_id", 1)]), _iv, PaddingMode.PKCS7)) is not [0x80, ..]);

        // The request id found above is still set and the argument is the same as in the loop, so
        // this sends the body that was searched for. Changing one without the other would make the
        // test pass without testing anything.
        var answer = await client.Get("stories/get_chapter_stories", ("chapter_id", 1));
        Assert.Equal(0, Status(answer));
        // If the noise had been accepted as an empty map, chapter_id would have been missing and
        // this chapter's map would not come back.
        Assert.Equal(1, StoryStatus(answer, 1));
        client.RequestId = null;
        Assert.Equal(0, Status(await client.Get("stories/top")));
    }

    /// <summary>The pack asks for 1.0.0 of the first store's build and 1.1.0 of the second's.</summary>
    [Theory]
    [InlineData("Android", "1.0.0", 0)]
    [InlineData("Android", "0.9.12", 1005)]
    [InlineData("Amazon", "1.0.9", 1005)]
    [InlineData("Amazon", "1.1", 0)]
    [InlineData("Amazon", "1.1.0.0", 0)]
    [InlineData("Amazon", "2.0.0", 0)]
    [InlineData("Amazon", "1.x", 0)]
    public async Task An_installation_older_than_its_store_builds_minimum_is_asked_to_update(string ua, string version, int status)
    {
        // Parts compare as numbers, and missing ones count as zero: 0.9.12 is below 1.0.0, 1.0.9
        // is below 1.1.0, and 1.1 equals 1.1.0. A version that does not parse, such as 1.x, is let
        // through rather than told to update.
        var client = new TestClient(_http, _server.BaseUrl, _key, _iv) { Ua = ua, Version = version };
        Assert.Equal(status, Status(await client.Start()));
    }

    /// <summary>
    /// ec carries the sealed client id and ep the sealed body. The value "id" and the prefix
    /// "sealed:" are markers that the test replaces with properly sealed data, so each row spoils
    /// just one stage: the id's encoding, its encryption, the body's encoding or the body's
    /// content.
    /// </summary>
    [Theory]
    [InlineData("not base64!", "AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "AAAA")]
    [InlineData("id", "not base64!")]
    [InlineData("id", "sealed:not MessagePack")]
    [InlineData("id", "sealed:")]
    public async Task A_malformed_envelope_is_refused_without_an_account(string ec, string ep)
    {
        // The envelope's own scheme, AES-CBC with PKCS7 padding and the shared IV, written out
        // here because TestClient only builds well-formed requests.
        byte[] Seal(byte[] withKey, byte[] plain)
        {
            using var aes = Aes.Create();
            aes.Key = withKey;
            return aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        }
        var id = Guid.NewGuid().ToString();
        if (ec == "id")
            ec = Convert.ToBase64String(Seal(_key, System.Text.Encoding.UTF8.GetBytes(id)));
        if (ep.StartsWith("sealed:", StringComparison.Ordinal))
        {
            var body = ep["sealed:".Length..];
            // A map header that claims more entries than follow is as malformed as text.
            var bytes = body.Length == 0 ? [0xDF, 0x7F, 0xFF, 0xFF, 0xFF] : System.Text.Encoding.UTF8.GetBytes(body);
            // The id has no secret yet, so the body is keyed by the hash of the id, as on a first
            // start. The server therefore opens it and fails only on what is inside.
            ep = Convert.ToBase64String(Seal(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id)), bytes));
        }
        // Base64 may contain plus signs, slashes and equals signs; an unescaped plus would reach
        // the server as a space and spoil rows that mean to test something else.
        var url = _server.BaseUrl + "/api/stories/top?ck=true&format=mpac&ec=" + Uri.EscapeDataString(ec) + "&ep=" + Uri.EscapeDataString(ep);
        using var response = await _http.GetAsync(url);
        Assert.Equal(400, (int)response.StatusCode);
        // Looks into the database directly, on a second connection beside the running server,
        // since no API call could show that an account was not created.
        using var db = new SqliteConnection("Data Source=" + Game.Db.FilePath);
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM users";
        // SQLite integers come back as boxed long values, so the expected zero has to be a long as
        // well.
        Assert.Equal(0L, count.ExecuteScalar());
    }

    /// <summary>Bodies that open under the right key but do not read, and a form past the reader's limits.</summary>
    [Theory]
    [InlineData("json", """{"request_id":"\uDADA"}""")]
    [InlineData("json", """{"\uDC00":1}""")]
    [InlineData("json", "{\"request_id\":\"\xFF\"}")]
    [InlineData("mpac", "81 90 01")]
    [InlineData("mpac", "81 A2 C3 28 01")]
    [InlineData("form", "")]
    public async Task A_body_or_form_that_cannot_be_read_is_refused_with_400_and_a_log_line(string format, string body)
    {
        // A fresh id without a secret, so the hash of the id is the right body key and only the
        // content or the form's size can be at fault.
        var id = Guid.NewGuid().ToString();
        byte[] Seal(byte[] withKey, byte[] plain)
        {
            using var aes = Aes.Create();
            aes.Key = withKey;
            return aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        }
        // Latin-1 turns the \xFF character into the single byte FF, which can never occur in
        // UTF-8; encoding as UTF-8 would have made it valid. The surrogate rows are raw strings,
        // so their escapes reach the JSON reader as written. The form row gets a readable body.
        var plain = format switch
        {
            "json" => System.Text.Encoding.Latin1.GetBytes(body),
            "mpac" => Convert.FromHexString(body.Replace(" ", "", StringComparison.Ordinal)),
            _ => System.Text.Encoding.UTF8.GetBytes("{}"),
        };
        var fields = new Dictionary<string, string>
        {
            ["ec"] = Convert.ToBase64String(Seal(_key, System.Text.Encoding.UTF8.GetBytes(id))),
            ["ep"] = Convert.ToBase64String(Seal(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id)), plain)),
            ["ck"] = "true",
            ["format"] = format == "form" ? "json" : format,
        };
        // One field of 4,194,305 characters, one more than 4 MiB. The rest of the form is well
        // formed, so its size alone causes the refusal.
        if (format == "form")
            fields["x"] = new string('a', 4 * 1024 * 1024 + 1);
        using var response = await _http.PostAsync(_server.BaseUrl + "/api/stories/top", new FormUrlEncodedContent(fields));
        Assert.Equal(400, (int)response.StatusCode);
        // The log belongs to this case alone, so a matching line can only come from the request
        // above.
        Assert.Contains(_log, line => line.Contains("/api/stories/top", StringComparison.Ordinal) && line.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_endpoint_without_a_handler_answers_status_1_with_the_user_and_plain_pages_still_serve()
    {
        var client = await Player(json: true);
        // No handler is registered under this path, yet the answer is a normal sealed one that
        // carries the user, so the client can show the message and go on.
        var answer = await client.Get("events/");
        Assert.Equal(1, Status(answer));
        Assert.Equal(GameApi.NoHandlerMessage, answer["app_message"]!.GetValue<string>());
        Assert.NotNull(answer["user"]);
        // Fetched without the client: web pages are served as plain HTML, outside the envelope.
        Assert.Equal("<p>規約</p>", await _http.GetStringAsync(_server.BaseUrl + "/api/web_browser/helps/terms"));
    }

    [Fact]
    public async Task Reading_marks_unlocks_the_next_clears_an_achievement_and_survives_a_restart()
    {
        var client = await Player();
        var before = await client.Get("stories/get_chapter_stories", ("chapter_id", 1));
        Assert.Equal(1, StoryStatus(before, 1));
        Assert.Equal(0, StoryStatus(before, 2));
        // Kept as text and compared ordinally further down. That matches time order only while the
        // format has a fixed width with the largest unit first.
        var updated = before["user"]!["updated_at"]!.GetValue<string>();

        var read = await client.Post("stories/read_script", ("story_id", 1));
        Assert.Equal(0, Status(read));
        Assert.Contains("第1話", read["script"]!.GetValue<string>(), StringComparison.Ordinal);
        var modification = read["user_modification"]!;
        // Lists only what this read opened: story 2, which was 0 in the map above.
        Assert.Equal([2], modification["unlocked_stories"]!.AsArray().Select(s => s!["id"]!.GetValue<int>()));
        Assert.Equal("はじめの一話", modification["clear_achievements"]![0]!["achievement"]!["name"]!.GetValue<string>());
        // The reward's picture is a raw file ("web:" codes lie under the server's root) where the pack keeps item pictures.
        var picture = modification["clear_achievements"]![0]!["content"]!["image_asset"]!["code"]!.GetValue<string>();
        Assert.Equal(_server.BaseUrl + "/res/images/item/frame/content/901.jpg", _server.BaseUrl + "/" + picture["web:".Length..]);
        Assert.True(string.CompareOrdinal(read["user"]!["updated_at"]!.GetValue<string>(), updated) > 0, "the user record must rise to be replaced");

        // The last story of a chapter unlocks the first of the next main chapter, and finishing the chapter is an achievement.
        var second = await client.Post("stories/read_script", ("story_id", 2));
        Assert.Equal([3], second["user_modification"]!["unlocked_stories"]!.AsArray().Select(s => s!["id"]!.GetValue<int>()));
        Assert.Equal("ひとつの章", second["user_modification"]!["clear_achievements"]![0]!["achievement"]!["name"]!.GetValue<string>());
        // Within the same second too: the client keeps its record until the time rises.
        Assert.True(string.CompareOrdinal(second["user"]!["updated_at"]!.GetValue<string>(), read["user"]!["updated_at"]!.GetValue<string>()) > 0);
        // Reading again clears nothing twice.
        Assert.Empty((await client.Post("stories/read_script", ("story_id", 1)))["user_modification"]!["clear_achievements"]!.AsArray());

        await Restart();
        // Carries on with the old id and secret and without a new start, so the server must find
        // both the account and its secret in the data folder.
        client = new TestClient(_http, _server.BaseUrl, _key, _iv) { ClientId = client.ClientId, Secret = client.Secret };
        var after = await client.Get("stories/get_chapter_stories", ("chapter_id", 1));
        Assert.Equal(2, StoryStatus(after, 1));
        Assert.Equal(2, StoryStatus(after, 2));
        // The last read story is among the top's stories even outside the recommended chapter, so "続きから読む" can show it.
        var top = await client.Get("stories/top");
        Assert.Equal(1, top["last_read_story_id"]!.GetValue<int>());
        Assert.Equal(2, top["status_map"]!["1"]!.GetValue<int>());
        Assert.Contains(1, top["stories"]!.AsArray().Select(s => s!["id"]!.GetValue<int>()));
    }

    [Fact]
    public async Task A_story_outside_any_chapter_is_open_from_the_start_and_reading_it_reads_no_chapter_through()
    {
        var client = await Player();
        var read = await client.Post("stories/read_script", ("story_id", 9));
        Assert.Equal(0, Status(read));
        // Exactly one achievement, the one for a first read. A second entry would mean that having
        // no chapter was counted as having finished one.
        Assert.Equal(["はじめの一話"], read["user_modification"]!["clear_achievements"]!.AsArray().Select(a => a!["achievement"]!["name"]!.GetValue<string>()));
    }

    /// <summary>
    /// Follows the ticket count: 1 at the start, 2 after the reward for the first read, 1 after
    /// unlocking story 6 and 0 after story 7. The refused attempts in between must cost nothing, or
    /// these sums fail.
    /// </summary>
    [Fact]
    public async Task A_locked_story_is_refused_outside_the_recommended_chapter_and_tickets_are_checked_and_spent()
    {
        var client = await Player();
        var locked = await client.Post("stories/read_script", ("story_id", 8));
        Assert.Equal(1, Status(locked));
        Assert.Null(locked["script"]);
        // Chapter 3 is recommended (published last): its locked stories are readable while it is.
        var top = await client.Get("stories/top");
        Assert.Equal(3, top["recommended_chapter"]!["chapter"]!["id"]!.GetValue<int>());
        Assert.Equal(0, Status(await client.Post("stories/read_script", ("story_id", 5))));

        // Reads the answer fetched before story 5 was read, so the reward ticket is not in it yet.
        Assert.Equal(1, top["unlock_sub_story_user_item"]!["amount"]!.GetValue<int>());
        // Item and story are checked separately: here the story can be unlocked but the item is
        // not the ticket, and in the next call it is the other way round.
        var wrongItem = await client.Post("stories/unlock_sub_story_by_item", ("story_id", 6), ("item_id", 1));
        Assert.Equal(1, Status(wrongItem));
        var notTicketStory = await client.Post("stories/unlock_sub_story_by_item", ("story_id", 8), ("item_id", 901));
        Assert.Equal(1, Status(notTicketStory));

        var tooEarly = await client.Post("stories/unlock_sub_story_by_item", ("story_id", 10), ("item_id", 901));
        Assert.Equal(1, Status(tooEarly));

        // The read of story 5 cleared the first achievement, whose reward is a ticket: two now.
        var unlock = await client.Post("stories/unlock_sub_story_by_item", ("story_id", 6), ("item_id", 901));
        Assert.Equal(0, Status(unlock));
        Assert.Equal(1, unlock["unlock_sub_story_user_item"]!["amount"]!.GetValue<int>());
        Assert.Equal(6, unlock["user_modification"]!["unlocked_stories"]![0]!["id"]!.GetValue<int>());
        // Story 6 is already open, so a second unlock is refused. The last ticket must survive
        // this, because story 7 is unlocked with it next.
        Assert.Equal(1, Status(await client.Post("stories/unlock_sub_story_by_item", ("story_id", 6), ("item_id", 901))));

        Assert.Equal(0, Status(await client.Post("stories/unlock_sub_story_by_item", ("story_id", 7), ("item_id", 901))));
        var empty = await client.Post("stories/unlock_sub_story_by_item", ("story_id", 8), ("item_id", 901));
        Assert.Equal(1, Status(empty));
        var noneLeft = await client.Get("stories/get_unlock_sub_story_item");
        // An item that is used up is still reported, with amount 0, rather than left out.
        Assert.Equal(0, noneLeft["unlock_sub_story_user_item"]!["amount"]!.GetValue<int>());
    }

    /// <summary>
    /// The numbers are the counts on the first and last page and the number of pages: 3 and 1 over
    /// two pages make four chapters, 5 and 1 make six stories, 3 and 2 make five chapters.
    /// </summary>
    [Theory]
    [InlineData("stories/get_chapters", "type_id", 1, 3, 1, 2)]
    [InlineData("stories/search_stories", "keyword", "坂", 5, 1, 2)]
    [InlineData("stories/search_chapters", "keyword", "章", 3, 2, 2)]
    public async Task Lists_and_searches_page(string path, string key, object value, int firstPageCount, int lastPageCount, int pages)
    {
        var client = await Player();
        // The answer names its list after what it holds, which the end of the path tells:
        // get_chapters and search_chapters return chapters, search_stories returns stories.
        var listKey = path.EndsWith("stories", StringComparison.Ordinal) ? "stories" : "chapters";
        (string, object?)[] Args(int page) => path == "stories/get_chapters"
            ? [(key, value), ("sorted_by_period_order", "1"), ("asc", "1"), ("page", page)]
            : [(key, value), ("page", page)];
        var first = await client.Get(path, Args(1));
        var last = await client.Get(path, Args(pages));
        Assert.Equal(pages, first["total_page_count"]!.GetValue<int>());
        Assert.Equal(firstPageCount, first[listKey]!.AsArray().Count);
        Assert.Equal(lastPageCount, last[listKey]!.AsArray().Count);
        // A page past the last one is an empty list, not an error.
        Assert.Empty((await client.Get(path, Args(pages + 1)))[listKey]!.AsArray());
    }

    [Fact]
    public async Task A_failing_handler_keeps_nothing_it_changed()
    {
        // Registers a handler on the running server that changes both progress and the account
        // record and reports the change before it throws, so each kind of change has to be undone.
        Game.Add("test/unlock_then_fail", c =>
        {
            c.Grants.UnlockStory(8);
            c.Account.Name = "変更";
            c.Changed();
            throw new InvalidOperationException("broken handler");
        });
        var client = await Player();
        var failed = await client.Post("test/unlock_then_fail");
        Assert.Equal(1, Status(failed));
        Assert.Equal(GameApi.ServerErrorMessage, failed["app_message"]!.GetValue<string>());
        // The failure's own answer must already show the old name, so the changed account may not
        // be used to build it.
        Assert.Equal("プレイヤー", failed["user"]!["name"]!.GetValue<string>());
        Assert.Equal(0, StoryStatus(await client.Get("stories/get_chapter_stories", ("chapter_id", 5)), 8));
        // The exception's message stays out of the log.
        Assert.DoesNotContain(_log, line => line.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_damaged_page_of_the_accounts_file_is_answered_as_damage_not_as_a_passing_fault()
    {
        var client = await Player();
        // Shows that the endpoint works on the intact file, so the failure further down comes from
        // the damage.
        Assert.Equal(0, Status(await client.Get("cards/get_possession_cards")));
        await _server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        var file = Path.Combine(Data, "accounts.db");
        long page, pageSize;
        using (var db = new SqliteConnection("Data Source=" + file))
        {
            db.Open();
            using var command = db.CreateCommand();
            // Moves everything from the write-ahead log into the main file and empties the log.
            // Otherwise SQLite could read a good copy of the page from the log and never meet the
            // damage.
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            command.ExecuteNonQuery();
            // The root page of the table's tree; every read of user_cards has to pass through it,
            // while other tables keep their own pages.
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'user_cards'";
            page = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA page_size";
            pageSize = (long)command.ExecuteScalar()!;
        }
        // The connection just disposed went back to the pool and would still hold the file while
        // it is rewritten.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(file);
        // SQLite numbers pages from 1, so page 5 with a page size of 4096 starts at byte 16,384.
        // Filling the whole page also destroys its header, so SQLite reports corruption instead of
        // returning wrong rows.
        bytes.AsSpan((int)((page - 1) * pageSize), (int)pageSize).Fill(0x5a);
        File.WriteAllBytes(file, bytes);
        await Start();
        client = new TestClient(_http, _server.BaseUrl, _key, _iv) { ClientId = client.ClientId, Secret = client.Secret };

        var answer = await client.Get("cards/get_possession_cards");
        Assert.Equal(1, Status(answer));
        Assert.Equal(GameApi.DamagedDataMessage, answer["app_message"]!.GetValue<string>());
        // The log line has to name the file, so that whoever runs the server knows which one to
        // replace.
        Assert.Contains(_log, line => line.Contains("the accounts file is damaged", StringComparison.Ordinal) && line.Contains(file, StringComparison.Ordinal));
        // What does not touch the damaged page still answers.
        Assert.Equal(0, Status(await client.Get("stories/top")));
    }

    [Fact]
    public async Task An_account_is_taken_over_by_code_and_password_which_are_spent()
    {
        var first = await Player();
        var second = await Player();
        var owner = (await first.Get("stories/top"))["user"]!["id"]!.GetValue<string>();
        // Leaves a mark on the first account, by which the second installation can later be seen
        // to have the same progress.
        Assert.Equal(0, Status(await first.Post("stories/read_script", ("story_id", 1))));

        Assert.Equal(1, Status(await first.Post("settings/update_take_over_password", ("password", "short"))));
        Assert.Equal(0, Status(await first.Post("settings/update_take_over_password", ("password", "Sakamichi2026"))));
        var settings = await first.Get("settings/", ("game_platform_type_id", 2));
        Assert.True(settings["password_exist"]!.GetValue<bool>());
        var code = settings["take_over_code"]!.GetValue<string>();

        // A wrong password leaves the second installation with its own account, and the code stays
        // usable for the right one below.
        var wrong = await second.Post("take_overs/take_over_with_code", ("take_over_code", code), ("take_over_password", "Sakamichi2025"));
        Assert.Equal(1, Status(wrong));
        Assert.NotEqual(owner, wrong["user"]!["id"]!.GetValue<string>());

        // The code is sent in lower case and still accepted. The answer already carries the
        // owner's user, without a new start.
        var taken = await second.Post("take_overs/take_over_with_code", ("take_over_code", code.ToLowerInvariant()), ("take_over_password", "Sakamichi2026"));
        Assert.Equal(0, Status(taken));
        Assert.Equal(owner, taken["user"]!["id"]!.GetValue<string>());
        Assert.Equal(2, StoryStatus(await second.Get("stories/get_chapter_stories", ("chapter_id", 1)), 1));

        // The code and password are spent, and the first installation starts afresh.
        var renewed = await second.Get("settings/", ("game_platform_type_id", 2));
        Assert.NotEqual(code, renewed["take_over_code"]!.GetValue<string>());
        Assert.False(renewed["password_exist"]!.GetValue<bool>());
        var third = await Player();
        Assert.Equal(1, Status(await third.Post("take_overs/take_over_with_code", ("take_over_code", code), ("take_over_password", "Sakamichi2026"))));
        // The first installation sends its old id and secret and is given a new account instead of
        // an error.
        var afresh = await first.Get("stories/top");
        Assert.Equal(0, Status(afresh));
        Assert.NotEqual(owner, afresh["user"]!["id"]!.GetValue<string>());
    }

    [Fact]
    public async Task Guessing_a_take_over_password_locks_the_code_until_the_owner_sets_one_again()
    {
        var owner = await Player();
        var guesser = await Player();
        await owner.Post("settings/update_take_over_password", ("password", "Sakamichi2026"));
        var code = (await owner.Get("settings/", ("game_platform_type_id", 2)))["take_over_code"]!.GetValue<string>();
        // Uses up the allowed failures exactly, each with a different password. The next attempt
        // has the right password and must still be refused.
        for (var i = 0; i < Sorvell.Sandbox.Api.Features.TakeOvers.MaxFailures; i++)
            Assert.Equal(1, Status(await guesser.Post("take_overs/take_over_with_code", ("take_over_code", code), ("take_over_password", "Guess" + i + "xxxx"))));
        var locked = await guesser.Post("take_overs/take_over_with_code", ("take_over_code", code), ("take_over_password", "Sakamichi2026"));
        Assert.Equal(Sorvell.Sandbox.Api.Features.TakeOvers.Locked, locked["app_message"]!.GetValue<string>());

        // The code itself does not change, and the same guesser gets in with the new password, so
        // the lock lies on the account's code and not on whoever guessed.
        await owner.Post("settings/update_take_over_password", ("password", "Shiokaze2026"));
        Assert.Equal(0, Status(await guesser.Post("take_overs/take_over_with_code", ("take_over_code", code), ("take_over_password", "Shiokaze2026"))));
    }

    [Fact]
    public async Task Passwords_ids_and_secrets_are_neither_stored_in_the_clear_nor_logged()
    {
        var client = await Player();
        const string password = "Umikaze8Relay";
        await client.Post("settings/update_take_over_password", ("password", password));
        await client.Get("stories/search_stories", ("keyword", "ひみつの坂"), ("page", 1));
        await client.Post("settings/update_push_notification_setting", ("registration_id", "registration-token-123"));
        // Stopping the server and clearing the pools releases the database files, so that they can
        // be read in full.
        await _server.DisposeAsync();
        SqliteConnection.ClearAllPools();

        // Decoding binary files as UTF-8 garbles much of them, but text stored in the clear would
        // come through unchanged and be found.
        var stored = string.Concat(Directory.GetFiles(Data).Select(f => System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f))));
        var log = string.Join("\n", _log);
        // Shows that the search was logged at all; without this, the missing keyword below would
        // prove nothing. The check for the hash prefix does the same for the stored password.
        Assert.Contains("/api/stories/search_stories", log, StringComparison.Ordinal);
        foreach (var secret in new[] { password, client.ClientId, client.Secret!, Convert.ToBase64String(_key), "ひみつの坂", "registration-token-123" })
        {
            Assert.DoesNotContain(secret, stored, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        }
        Assert.Contains("pbkdf2-sha256$", stored, StringComparison.Ordinal);
        // Teardown disposes _server, so a running one is put back.
        await Start();
    }

    [Fact]
    public async Task The_debug_menu_grants_resets_and_lets_the_installation_start_afresh()
    {
        var client = await Player();
        var top = await client.Get("stories/top");
        var id = top["user"]!["id"]!.GetValue<string>();
        var credit = top["user_credit"]!.GetValue<int>();
        (string, object?)[] Fields(string story, string dia) => [("story_id", story), ("daia_amount", dia), ("card_exp_pt", ""), ("gacha_film", ""), ("gacha_id", ""), ("item_id", ""), ("card_id", "")];
        Assert.Equal(1, Status(await client.Get("debug/lists/add_data", Fields("abc", ""))));
        var granted = await client.Get("debug/lists/add_data", Fields("8", "300"));
        Assert.Equal(0, Status(granted));
        Assert.Equal(credit + 300, granted["user_credit"]!.GetValue<int>());
        Assert.Equal(1, StoryStatus(await client.Get("stories/get_chapter_stories", ("chapter_id", 5)), 8));

        Assert.Equal(0, Status(await client.Get("debug/lists/reset")));
        // The grant above had opened story 8, so a status of 0 shows that the reset took it back.
        Assert.Equal(0, StoryStatus(await client.Get("stories/get_chapter_stories", ("chapter_id", 5)), 8));

        // Events are closed to a new player until the guide stage is cleared; the switch opens them.
        Assert.False((await client.Get("my_pages"))["event_joinable"]!.GetValue<bool>());
        Assert.Equal(0, Status(await client.Get("debug/events/update_event_joinable")));
        Assert.True((await client.Get("my_pages"))["event_joinable"]!.GetValue<bool>());

        var paths = (await client.Get("debug/stories/"))["story_file_paths"]!.AsArray().Select(p => p!.GetValue<string>()).ToList();
        Assert.Contains("main/1.json", paths);
        Assert.Contains("第1話", (await client.Get("debug/stories/get_story", ("story_file_path", "main/1.json")))["story_json"]!.GetValue<string>(), StringComparison.Ordinal);
        // The path climbs out of the story folder towards the accounts file, and is refused like
        // an unknown story.
        Assert.Equal(1, Status(await client.Get("debug/stories/get_story", ("story_file_path", "../accounts.db"))));

        await client.Get("debug/login/delete_client_id");
        // The client still sends the same id, but the server no longer knows it and creates a new
        // account.
        var afresh = await client.Get("stories/top");
        Assert.Equal(0, Status(afresh));
        Assert.NotEqual(id, afresh["user"]!["id"]!.GetValue<string>());
    }

    /// <summary>Each beside a dia grant, which the refusal takes back.</summary>
    [Theory]
    [InlineData("story_id", "99")]
    [InlineData("item_id", "5")]
    [InlineData("card_id", "3")]
    [InlineData("gacha_id", "1")]
    public async Task The_debug_menu_refuses_what_it_cannot_grant_and_grants_nothing_else_of_that_request(string field, string value)
    {
        var client = await Player();
        var credit = (await client.Get("stories/top"))["user_credit"]!.GetValue<int>();
        // Starts from a form that asks for 300 dia only, then puts one value that cannot be
        // granted beside it. If grants were applied one by one, the credit in the refusal would be
        // 300 higher.
        var fields = new (string Key, object? Value)[] { ("story_id", ""), ("daia_amount", "300"), ("card_exp_pt", ""), ("gacha_film", ""), ("gacha_id", ""), ("item_id", ""), ("card_id", "") };
        fields[Array.FindIndex(fields, f => f.Key == field)] = (field, value);
        var refused = await client.Get("debug/lists/add_data", fields);
        Assert.Equal(1, Status(refused));
        Assert.Equal(credit, refused["user_credit"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_debug_model_storage_lists_the_packs_models_under_debug_names_and_serves_only_those()
    {
        var client = await Player();
        var info = await client.Get("debug/puppet/get_s3_info");
        var baseUrl = info["base_url"]!.GetValue<string>();
        Assert.Equal(_server.BaseUrl + "/debug/puppet", baseUrl);
        Assert.Equal(["pack"], info["versions"]!.AsArray().Select(v => v!.GetValue<string>()));

        var folder = baseUrl + "/models/pack/Android/";
        // The manifest bears the platform folder's name and is a zip whose assetbundlemanifest
        // entry lists the bundles as JSON.
        using var manifest = new System.IO.Compression.ZipArchive(new MemoryStream(await _http.GetByteArrayAsync(folder + "Android")));
        using var listing = new StreamReader(Assert.Single(manifest.Entries, e => e.FullName == "assetbundlemanifest").Open());
        var names = JsonNode.Parse(listing.ReadToEnd())!["bundles"]!.AsArray().Select(b => b!["name"]!.GetValue<string>()).ToList();
        // The order matters, as the lists are compared element by element. The pack's one texture
        // appears under two names, sd and hd, and both return the same picture.
        string[] expected = ["model.json.respack", "model.rig.bytes.respack", "texture_00.sd.png.respack", "texture_00.hd.png.respack"];
        Assert.Equal(expected.Select(n => "puppet_debug/character/1/default/" + n), names);
        Assert.Equal("settings", await _http.GetStringAsync(folder + names[0]));
        Assert.Equal("picture", await _http.GetStringAsync(folder + names[2]));
        Assert.Equal("picture", await _http.GetStringAsync(folder + names[3]));

        // Nothing that is not listed: no other version, no name as the pack has it, no file that is no bundle, no folder.
        foreach (var unlisted in new[] { "/debug/puppet/models/42/Android/Android", "/debug/puppet/models/pack/Android/puppet_debug/character/1/default/texture_00.png.respack",
            "/debug/puppet/models/pack/Android/puppet/character/1/default/model.json.respack", "/debug/puppet/models/pack/Android/puppet_debug/character/1/default/notes.txt",
            "/debug/puppet/models/pack/Android/puppet_debug/character/1/default/" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await _http.GetAsync(_server.BaseUrl + unlisted)).StatusCode);
    }

    [Fact]
    public async Task The_title_voice_and_the_sample_movie_come_from_this_host()
    {
        var client = await Player();
        var voice = (await client.Get("titles/get_title_voice_asset"))["title_voice_asset"]!["code"]!.GetValue<string>();
        // Allows character numbers 1 to 70 without leading zeros, since the answer may name any of
        // them.
        Assert.Matches("^web:voice/character/([1-9]|[1-6][0-9]|70)/appli_title-1\\.wav$", voice);
        var video = (await client.Get("engine_asset/get_video_asset"))["video_asset"]!;
        Assert.NotEqual(0, video["version"]!.GetValue<int>());
        // Fetched by plain HTTP from the URL in the answer, so the movie is not sealed like API
        // answers.
        Assert.Equal(TestPack.MovieBytes, await _http.GetByteArrayAsync(video["url"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Tests_can_spoil_an_answer_with_a_status_or_garbage()
    {
        var client = await Player();
        // Each fault is armed for one path and is used up by one request: stories/top fails with
        // 503 first and answers normally at the end.
        Game.Faults.Arm("stories/top", new Fault { Status = 503 });
        Game.Faults.Arm("stories/get_tags", new Fault { Garbage = true });
        await client.Get("stories/top");
        Assert.Equal(503, client.LastHttpStatus);
        // Sent raw, because the normal client would try to open the body. A proper answer is
        // base64 text, so a body that cannot be decoded is garbage even though the HTTP status is
        // 200.
        var (status, body, _) = await client.SendRaw(HttpMethod.Get, "stories/get_tags", []);
        Assert.Equal(200, status);
        Assert.Throws<FormatException>(() => Convert.FromBase64String(body));
        Assert.Equal(0, Status(await client.Get("stories/top")));
    }
}
