namespace Sorvell.Protocol.Communities;

public sealed class GetStampsRequest : ServerRequest
{
    public GetStampsRequest()
        : base(MethodType.GET, "communities/get_stamps")
    {
    }
}
