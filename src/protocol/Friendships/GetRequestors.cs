/*
 * Fetches the users who sent friendship requests, passing the given request id as "before".
 * Friends.Requests pairs each user with a request by the requestor's id, and throws when a user is
 * listed twice or has no record.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class GetRequestorsRequest : ServerRequest
{
    public GetRequestorsRequest(string? beforeRequestId)
        : base(MethodType.GET, "friendships/get_requestors") =>
        Parameter.Set("before", beforeRequestId);
}

public sealed class GetRequestorsResponse : ServerResponse
{
    /// <summary>Each user with the first request they sent.</summary>
    public OrderedDictionary<ViewUser, UserFriendshipRequest?> UserRequestMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserRequestMap = Friends.Requests(map, request => request.RequestorId);
}
