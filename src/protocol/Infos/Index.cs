namespace Sorvell.Protocol.Infos;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "infos/")
    {
    }
}
