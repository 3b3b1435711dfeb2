namespace Sorvell.Protocol.Stories;

public sealed class TopRequest : ServerRequest
{
    public TopRequest()
        : base(MethodType.GET, "stories/top")
    {
    }
}
