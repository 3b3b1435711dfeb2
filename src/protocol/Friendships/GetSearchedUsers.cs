namespace Sorvell.Protocol.Friendships;

public sealed class GetSearchedUsersRequest : ServerRequest
{
    public GetSearchedUsersRequest(string? keyword)
        : base(MethodType.GET, "friendships/get_searched_users") =>
        Parameter.Set("keyword", keyword);
}
