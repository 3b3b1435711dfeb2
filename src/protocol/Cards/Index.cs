namespace Sorvell.Protocol.Cards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/cards/")
    {
    }
}
