/*
 * Fetches the recommended users with a GET that has no parameters; the response list is empty
 * until AfterInitialize has filled it from "view_users".
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class GetRecommendUsersRequest : ServerRequest
{
    public GetRecommendUsersRequest()
        : base(MethodType.GET, "friendships/get_recommend_users")
    {
    }
}

public sealed class GetRecommendUsersResponse : ServerResponse
{
    public List<ViewUser> ViewUsers { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => ViewUsers = Records<ViewUser>(map, "view_users");
}
