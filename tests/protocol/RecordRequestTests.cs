/*
 * Checks the method, path and parameters of requests that are built from records or enum values.
 * Record creates an entity from key and value pairs, Sent flattens a request into one line of
 * text, and Cases pairs each such line with the expected one. The theory then only compares two
 * strings.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Purchase;
using PurchaseReceipt = Sorvell.Data.Records.PurchaseReceipt;
using PurchaseResult = Sorvell.Data.Records.PurchaseResult;
using PurchaseResultType = Sorvell.Data.Records.PurchaseResultType;

namespace Sorvell.Protocol.Tests;

/// <summary>Requests built from records send the record's fields, in the order the server reads them.</summary>
public sealed class RecordRequestTests
{
    /// <summary>
    /// Goes through Entity.ConvertTo, so fields are set by their key in a server map. A key given
    /// twice makes Add throw.
    /// </summary>
    static T Record<T>(params (string Key, object? Value)[] pairs) where T : Entity, new()
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in pairs)
            map.Add(key, value);
        return Entity.ConvertTo<T>(map)!;
    }

    /// <summary>
    /// Leaves out the first two entries, as the request id differs for each request. A null value
    /// is written as "null" while an empty text leaves nothing after the equals sign, so
    /// "message=null" and "age=" are different results.
    /// </summary>
    static string Sent(ServerRequest request) =>
        request.MethodType + " " + request.RequestPath + " " +
        string.Join(" ", request.QueryDictionary!.Skip(2).Select(p => p.Key + "=" + (p.Value ?? "null")));

    /// <summary>
    /// The requests are built and turned into text while the world exists; only strings leave this
    /// method, so the world can be disposed before the cases run.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        using var w = new ProtocolWorld();
        // The receipt's OriginalString is expected in the request unchanged, not serialized again.
        var receipt = new PurchaseReceipt { OriginalString = "{\"order\":1}" };
        // Accepting a friend sends the requestee's id and not the requestor's. A failed purchase
        // without a receipt omits that key altogether, yet still sends message and canceled as
        // null. An age outside the named AgeType values is sent as an empty text.
        return new TheoryData<string, string>
        {
            { Sent(new Chats.RemoveRequestRequest(Record<ChatResponse>(("room_id", "r1"), ("id", "m9")))), "POST chats/remove_response room_id=r1 response_id=m9" },
            { Sent(new Friendships.AcceptRequestRequest(Record<UserFriendshipRequest>(("id", "q1"), ("requestor_id", "a"), ("requestee_id", "b")))), "POST friendships/accept_request requestee_id=b id=q1" },
            { Sent(new Friendships.DeleteRequestRequest(Record<UserFriendshipRequest>(("id", "q2"), ("requestee_id", "c")))), "POST friendships/delete_request requestee_id=c id=q2" },
            { Sent(new CharacterRooms.UpdateDressRequest(4, Record<CharacterRoomDress>(("id", 7L)))), "POST /character_rooms/update_dress character_id=4 dress_id=7" },
            { Sent(new CharacterRooms.UpdateBackgroundRequest(Record<CharacterRoomBackground>(("id", 3L)))), "POST /character_rooms/update_background background_id=3" },
            { Sent(new Decks.GetRecommendedDeck(BattleDeckPowerType.Defense)), "GET decks/get_recommended_deck power_type_id=2" },
            { Sent(new FinishRequest(receipt)), "POST /purchase/finish receipt={\"order\":1}" },
            { Sent(new FailedRequest(new PurchaseResult { Type = PurchaseResultType.FailedPurchase, Parameter = "busy", IsCanceled = true, Receipt = receipt })), "POST /purchase/failed type=2 message=busy canceled=1 receipt={\"order\":1}" },
            { Sent(new FailedRequest(new PurchaseResult { Type = PurchaseResultType.FailedSetUp })), "POST /purchase/failed type=0 message=null canceled=null" },
            { Sent(new GetBuyableCoinsRequest(AgeType.U20)), "GET /purchase/get_buyable_coins age=u20" },
            { Sent(new GetDailyGachaCoinRequest((AgeType)9)), "GET /purchase/get_daily_gacha_coin age=" },
        };
    }

    /// <summary>
    /// The data holds the sent text first, so the arguments are swapped for Assert.Equal to label
    /// the two correctly in a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_request_sends_its_fields(string sent, string expected) => Assert.Equal(expected, sent);
}
