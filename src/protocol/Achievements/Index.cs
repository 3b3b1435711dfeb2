namespace Sorvell.Protocol.Achievements;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.POST, "/achievements/")
    {
    }
}
