namespace Sorvell.Protocol.Event.Rankings;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "/event/rankings/") =>
        Parameter.Set("event_id", eventId);
}
