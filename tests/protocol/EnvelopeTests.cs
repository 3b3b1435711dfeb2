/*
 * Checks how a request turns into what is sent: the ids put in front, the encoding of parameter
 * values and the choice of URL. Probe lets a test fill the RequestParameter while the request is
 * being constructed, and Sent returns the resulting QueryDictionary without its first two entries.
 * Each test creates a ProtocolWorld before it touches a request and disposes it at the end.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;


namespace Sorvell.Protocol.Tests;

public sealed class EnvelopeTests
{
    sealed class Probe : ServerRequest
    {
        public Probe(Action<RequestParameter> fill) : base(MethodType.GET, "probe") => fill(Parameter);
    }

    /// <summary>
    /// Skipping two entries relies on request_id and android_id coming first, which the first test
    /// below pins down.
    /// </summary>
    static List<KeyValuePair<string, object?>> Sent(Action<RequestParameter> fill) =>
        [.. new Probe(fill).QueryDictionary!.Skip(2)];

    [Fact]
    public void A_new_request_carries_a_fresh_request_id_and_the_device_id_first()
    {
        using var w = new ProtocolWorld();
        UserNativeSettingService.SharedInstance.LoadPlatformID();

        var first = new Probe(_ => { }).QueryDictionary!;
        var second = new Probe(_ => { }).QueryDictionary!;

        Assert.Equal(["request_id", "android_id"], first.Keys);
        var id = (string)first["request_id"]!;
        Assert.Equal(36, id.Length);
        // 36 characters with hyphens at 8, 13, 18 and 23 is the usual text layout of a GUID.
        Assert.Equal([8, 13, 18, 23], Enumerable.Range(0, 36).Where(i => id[i] == '-'));
        Assert.NotEqual(id, second["request_id"]);
        Assert.Equal(UserNativeSettingService.SharedInstance.PlatformID, first["android_id"]);
    }

    [Fact]
    public void Parameters_are_encoded_by_the_rules_in_the_order_set()
    {
        using var w = new ProtocolWorld();
        var card = new OrderedDictionary<string, object?> { ["card_id"] = 7, ["evolved"] = true, ["special"] = false };
        var ids = new[] { 3, 5 };

        var sent = Sent(p =>
        {
            p.Set("asc", false);
            p.Set("desc", true);
            p.Set("card_ids", ids);
            p.Set("user_ids[]", new List<string> { "a" });
            p.Set("card_1", card);
            p.Set("keyword", "");
            p.Set("none", null);
            p.Set("type_id", (int)DayOfWeek.Tuesday);
        });

        // False becomes null and true becomes "1", also inside a nested map. A list key gains "[]"
        // unless it already ends in it, a map is spread over one "card_1[...]" entry per key, and
        // an empty text stays distinct from null.
        Assert.Equal(
            [new("asc", null), new("desc", "1"), new("card_ids[]", ids), new("user_ids[]", new List<string> { "a" }),
             new("card_1[card_id]", 7), new("card_1[evolved]", "1"), new("card_1[special]", null), new("keyword", ""),
             new("none", null), new KeyValuePair<string, object?>("type_id", 2)],
            sent);
    }

    [Fact]
    public void A_key_set_twice_is_a_programming_error()
    {
        using var w = new ProtocolWorld();

        Assert.Throws<ArgumentException>(() => Sent(p => { p.Set("a", 1); p.Set("a", 2); }));
    }

    [Fact]
    public void A_tutorial_path_is_chosen_each_time_it_is_read()
    {
        using var w = new ProtocolWorld { ApiBaseUrl = "http://127.0.0.1:1/api/" };
        w.Player(GameStatus.tutorial);
        var request = new Gachas.IndexRequest();

        // The same request object is read under both player statuses, so a URL stored at
        // construction would fail the second assertion.
        Assert.Equal("http://127.0.0.1:1/api/tutorials/get_gacha_list/", request.URL);
        w.Player(GameStatus.play);
        Assert.Equal("http://127.0.0.1:1/api/gachas/", request.URL);
        Assert.Equal("http://127.0.0.1:1/api/cards/get_card_description", new Cards.GetCardDescriptionRequest(1).URL);
    }
}
