namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetRankingRewardsRequest : ServerRequest
{
    public GetRankingRewardsRequest(int eventId, bool isFirstHalf)
        : base(MethodType.GET, "/event/rankings/get_ranking_rewards")
    {
        Parameter.Set("event_id", eventId);
        Parameter.Set("first_half", isFirstHalf);
    }
}
