/*
 * Fetches the users who were sent friendship requests and pairs each with a request through
 * Friends.Requests, matching on the requestee's id. A user listed twice or without a record makes
 * the reading throw.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class GetRequesteesRequest : ServerRequest
{
    public GetRequesteesRequest()
        : base(MethodType.GET, "friendships/get_requestees")
    {
    }
}

public sealed class GetRequesteesResponse : ServerResponse
{
    /// <summary>Each user with the first request sent to them.</summary>
    public OrderedDictionary<ViewUser, UserFriendshipRequest?> UserRequestMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserRequestMap = Friends.Requests(map, request => request.RequesteeId);
}
