namespace Sorvell.Protocol.Presents;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/presents/")
    {
    }
}
