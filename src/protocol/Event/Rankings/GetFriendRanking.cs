namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetFriendRankingRequest : ServerRequest
{
    public GetFriendRankingRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_friend_ranking") =>
        Parameter.Set("event_id", eventId);
}
