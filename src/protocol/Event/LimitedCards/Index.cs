namespace Sorvell.Protocol.Event.LimitedCards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(int eventId)
        : base(MethodType.GET, "event/limited_cards/") =>
        Parameter.Set("event_id", eventId);
}
