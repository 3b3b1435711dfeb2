/*
 * Posts the acceptance of a friendship request, sending the id and the requestee of the record
 * passed in, which must not be null.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class AcceptRequestRequest : ServerRequest
{
    public AcceptRequestRequest(UserFriendshipRequest request)
        : base(MethodType.POST, "friendships/accept_request")
    {
        Parameter.Set("requestee_id", request.RequesteeId);
        Parameter.Set("id", request.Id);
    }
}

public sealed class AcceptRequestResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
