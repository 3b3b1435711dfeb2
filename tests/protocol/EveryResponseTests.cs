/*
 * Sends spoiled answers through a loopback server to each response class found by reflection, then
 * repeats the load for each class offline. The case name selects a prepared answer from s_answers,
 * Run loads it as the given response type, and the test compares the recorded callback and
 * statuses with the expected ones. The account's secret key has to match the one the answers are
 * enciphered with, and the server's address has to be set, before the first Run.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using MessagePack;
using MessagePack.Resolvers;
using Sorvell.Data.Settings;
using Sorvell.Engine.Tests.Web;
using Sorvell.Protocol.Core;
using Vantor.Tests.Transport;
using Vantor.Transport;

namespace Sorvell.Protocol.Tests;

/// <summary>Every response class, fed every kind of spoiled answer, ends in exactly one action with the stated status.</summary>
public sealed class EveryResponseTests
{
    /// <summary>
    /// Both sides use this value: Enciphered derives its key from it and the test stores it as the
    /// account's SecretKey. If the two differed, the cases meant to fail after deciphering would
    /// fail for the wrong reason.
    /// </summary>
    const string Secret = "fixed-secret";

    /// <summary>
    /// A public parameterless constructor is demanded because Run has a new() constraint. The
    /// ordinal sort keeps the order of the reported mismatches the same from run to run.
    /// </summary>
    public static readonly Type[] ResponseTypes = typeof(ServerResponse).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(ServerResponse)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Responses that cannot do without an endpoint key, so an answer of only the common part fails them.</summary>
    static readonly HashSet<Type> s_needKeys =
    [
        typeof(TestResponse), typeof(Inquiry.GetMailTextResponse), typeof(Users.ProfileResponse), typeof(EngineAsset.GetVideoAssetResponse),
        typeof(Stories.TopResponse), typeof(Stories.GetChapterStoriesResponse), typeof(Stories.GetChapterTagsResponse),
        typeof(Stories.GetCharactersResponse), typeof(Stories.GetCharacterStoryTypesResponse), typeof(Stories.GetTagsResponse),
        typeof(Stories.GetTagChaptersResponse), typeof(Quests.IndexResponse), typeof(Quests.GetSelectStageResponse),
        typeof(Cards.GetCardDescriptionResponse), typeof(Items.GetStHealItemsResponse), typeof(Items.GetBpHealItemsResponse),
        typeof(Items.GetRetryMissionItemsResponse), typeof(Items.GetCardLimitBreakItemsResponse), typeof(Gachas.ExecuteResponse),
        typeof(Gachas.GetBallCardsIndexResponse), typeof(Gachas.GetBallCardsPageResponse), typeof(MixerGachas.GetMixerGachasResponse),
        typeof(MixerGachas.BeforeExchangeConfirmResponse), typeof(CharacterRooms.IndexResponse), typeof(CharacterRooms.GetUsableItemsResponse),
        typeof(CharacterRoomIndices.GetCharactersResponse), typeof(Albums.GetAlbumsByCharacterIdResponse), typeof(Event.Tops.IndexResponse),
        typeof(Event.Creations.CreateItemResponse), typeof(Event.LimitedCards.IndexResponse), typeof(Event.Rankings.GetRankingRewardsResponse),
        typeof(Event.ScoreRewards.IndexResponse), typeof(Events.RaidMissions.ShowResponse), typeof(Events.StabMissions.ShowResponse),
        typeof(Events.RaidMissionRewards.IndexResponse),
    ];

    sealed class Probe() : ServerRequest(MethodType.POST, "probe");

    /// <summary>
    /// Without an explicit key the SHA-256 hash of Secret is used, which gives 32 bytes. The
    /// wrongly keyed case passes another key of the same length, so only the key's content differs.
    /// </summary>
    static byte[] Enciphered(byte[] plain, byte[]? key = null) =>
        Openssl.Encrypt(key ?? SHA256.HashData(Encoding.UTF8.GetBytes(Secret)), TransportWorld.Iv, plain);

    /// <summary>
    /// The contractless resolver packs plain dictionaries and arrays without any attributes on the
    /// types.
    /// </summary>
    static byte[] Packed(object tree) => MessagePackSerializer.Serialize(tree, ContractlessStandardResolver.Options);

    static string Base64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>
    /// Built once, on first use, and shared by the cases. Each key is both the name shown for the
    /// theory case and the lookup key for its answer.
    /// </summary>
    static readonly Lazy<Dictionary<string, Answer>> s_answers = new(() =>
    {
        // A well-formed answer, used only as the source of the truncated case, which keeps the
        // first half of its Base64 text.
        var good = Base64(Enciphered(Packed(new Dictionary<string, object> { ["app_status_code"] = 0, ["name"] = "x" })));
        // Two entries are raw MessagePack bytes, since no ordinary object would serialize to them:
        // one wraps nil in 10,000 one-element arrays, the other announces an array of
        // 2,147,483,647 elements and supplies a single byte.
        return new()
        {
            ["truncated"] = Answer.Text(good[..(good.Length / 2)]),
            ["wrongly keyed"] = Answer.Text(Base64(Enciphered(Packed(new Dictionary<string, object> { ["a"] = 1 }), new byte[32]))),
            ["not base64"] = Answer.Text("%%%%"),
            ["nested 10000 deep"] = Answer.Text(Base64(Enciphered([.. Enumerable.Repeat((byte)0x91, 10_000), 0xc0]))),
            ["claiming a huge length"] = Answer.Text(Base64(Enciphered([0xdd, 0x7f, 0xff, 0xff, 0xff, 0x01]))),
            ["not a map"] = Answer.Text(Base64(Enciphered(Packed(new[] { 1, 2 })))),
            ["status of the wrong type"] = Answer.Text(Base64(Enciphered(Packed(new Dictionary<string, object> { ["app_status_code"] = new[] { 1 } })))),
            ["user of the wrong type"] = Answer.Text(Base64(Enciphered(Packed(new Dictionary<string, object> { ["user"] = "me" })))),
            ["http 500"] = Answer.Text("", 500),
            ["keys missing"] = Answer.Text(Base64(Enciphered(Packed(new Dictionary<string, object>())))),
        };
    });

    public static TheoryData<string> Spoils() => [.. s_answers.Value.Keys];

    [Theory]
    [MemberData(nameof(Spoils))]
    public void A_spoiled_answer_ends_in_one_action_with_its_status_for_every_response(string spoil)
    {
        using var w = new ProtocolWorld();
        AccountService.SharedInstance.GetOrCreateAccount();
        AccountService.SharedInstance.SecretKey = Secret;
        var answer = s_answers.Value[spoil];
        using var server = new LoopbackServer(_ => answer);
        w.ApiBaseUrl = server.Url("/api");
        // Run is generic and the types are known only at run time, so it is fetched by reflection
        // and closed over each type in the loop.
        var run = typeof(EveryResponseTests).GetMethod(nameof(Run), BindingFlags.NonPublic | BindingFlags.Static)!;

        // Mismatches are collected, not asserted one by one, so a single run lists each class that
        // deviates for this spoil.
        var wrong = new List<string>();
        foreach (var type in ResponseTypes)
        {
            var calls = (List<(string Action, ServerResponse Response)>)run.MakeGenericMethod(type).Invoke(null, [w])!;

            // Fails at once when no callback or more than one was made, before the statuses are
            // compared.
            var (action, response) = Assert.Single(calls);
            // A 500 keeps its HTTP status. An empty map is a good answer for a class that needs no
            // key, so Infos.IndexResponse succeeds while TestResponse, listed in s_needKeys,
            // fails. In the remaining cases HTTP went well and the content did not, hence 200 with
            // UnknownError.
            var expected = spoil switch
            {
                "http 500" => ("failed", 500, AppStatus.Code.UnknownError),
                "keys missing" when !s_needKeys.Contains(type) => ("succeeded", 200, AppStatus.Code.OK),
                _ => ("failed", 200, AppStatus.Code.UnknownError),
            };
            if (expected != (action, response.HttpStatusCode, response.AppStatusCode))
                wrong.Add($"{type.FullName}: {action} {response.HttpStatusCode} {response.AppStatusCode}");
        }
        Assert.True(wrong.Count == 0, spoil + ":\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Offline_every_response_fails_with_the_offline_message()
    {
        // No server is started and no base URL is set, as the failure has to come from offline
        // mode itself.
        using var w = new ProtocolWorld(offline: true);
        var run = typeof(EveryResponseTests).GetMethod(nameof(Run), BindingFlags.NonPublic | BindingFlags.Static)!;

        foreach (var type in ResponseTypes)
        {
            var (action, response) = Assert.Single((List<(string, ServerResponse)>)run.MakeGenericMethod(type).Invoke(null, [w])!);
            Assert.Equal(("failed", ServerCommunicator.OfflineFailureMessage), (action, response.AppMessage));
        }
    }

    /// <summary>
    /// Records which of the three callbacks ran and with what response. The first PumpUntil ends as
    /// soon as one callback has arrived; Drain then follows so that a second, unwanted callback can
    /// still land in the list and be caught by Assert.Single.
    /// </summary>
    static List<(string Action, ServerResponse Response)> Run<T>(ProtocolWorld w) where T : ServerResponse, new()
    {
        var calls = new List<(string, ServerResponse)>();
        ServerCommunicator.Load<T>(new Probe(), r => calls.Add(("succeeded", r)), r => calls.Add(("failed", r)), r => calls.Add(("interrupted", r)));
        w.Transport.PumpUntil(() => calls.Count > 0);
        w.Transport.Drain();
        return calls;
    }
}
