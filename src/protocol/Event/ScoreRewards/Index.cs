namespace Sorvell.Protocol.Event.ScoreRewards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "events/score_rewards/") =>
        Parameter.Set("event_id", eventId);
}
