namespace Sorvell.Protocol.Communities;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "communities/")
    {
    }
}
