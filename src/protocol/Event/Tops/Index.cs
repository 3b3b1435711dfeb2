namespace Sorvell.Protocol.Event.Tops;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "event/tops/")
    {
    }

    public IndexRequest(int eventId)
        : this() =>
        Parameter.Set("event_id", eventId);
}
