namespace Sorvell.Protocol.Items;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/items/")
    {
    }
}
