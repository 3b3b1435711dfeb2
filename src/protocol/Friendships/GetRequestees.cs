namespace Sorvell.Protocol.Friendships;

public sealed class GetRequesteesRequest : ServerRequest
{
    public GetRequesteesRequest()
        : base(MethodType.GET, "friendships/get_requestees")
    {
    }
}
