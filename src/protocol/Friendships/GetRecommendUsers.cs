namespace Sorvell.Protocol.Friendships;

public sealed class GetRecommendUsersRequest : ServerRequest
{
    public GetRecommendUsersRequest()
        : base(MethodType.GET, "friendships/get_recommend_users")
    {
    }
}
