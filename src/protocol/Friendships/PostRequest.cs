/*
 * Posts a new friendship request to the given user; the response reads nothing from the answer
 * map, not even the request's id.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class PostRequestRequest : ServerRequest
{
    public PostRequestRequest(string? requesteeUserId)
        : base(MethodType.POST, "friendships/post_request") =>
        Parameter.Set("requestee_id", requesteeUserId);
}

public sealed class PostRequestResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
