/*
 * Searches users by a keyword, sent as given without trimming or a length check; the response list
 * is empty until AfterInitialize has filled it from "searched_view_users".
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Friendships;

public sealed class GetSearchedUsersRequest : ServerRequest
{
    public GetSearchedUsersRequest(string? keyword)
        : base(MethodType.GET, "friendships/get_searched_users") =>
        Parameter.Set("keyword", keyword);
}

public sealed class GetSearchedUsersResponse : ServerResponse
{
    public List<ViewUser> SearchedViewUsers { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) => SearchedViewUsers = Records<ViewUser>(map, "searched_view_users");
}
