namespace Sorvell.Protocol.Decks;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "decks/")
    {
    }
}
