namespace Sorvell.Protocol.Event.Rankings;

public sealed class GetScoreRewardsRequest : ServerRequest
{
    public GetScoreRewardsRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/get_score_rewards") =>
        Parameter.Set("event_id", eventId);
}
