namespace Sorvell.Protocol.Friendships;

public sealed class GetRequestorsRequest : ServerRequest
{
    public GetRequestorsRequest(string? beforeRequestId)
        : base(MethodType.GET, "friendships/get_requestors") =>
        Parameter.Set("before", beforeRequestId);
}
