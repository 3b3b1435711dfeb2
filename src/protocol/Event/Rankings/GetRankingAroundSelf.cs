namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingAroundSelfRequest : ServerRequest
{
    public GetRankingAroundSelfRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_ranking_around_self") =>
        Parameter.Set("event_id", eventId);
}
