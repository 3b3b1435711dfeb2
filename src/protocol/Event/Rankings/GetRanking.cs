namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingRequest : ServerRequest
{
    public GetRankingRequest(int page, int eventId, bool isHero)
        : base(MethodType.GET, "/event/rankings/get_ranking")
    {
        Parameter.Set("page", page);
        Parameter.Set("event_id", eventId);
        Parameter.Set("hero", isHero);
    }
}
