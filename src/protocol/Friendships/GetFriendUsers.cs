namespace Sorvell.Protocol.Friendships;

public sealed class GetFriendUsersRequest : ServerRequest
{
    public GetFriendUsersRequest()
        : base(MethodType.GET, "friendships/get_friend_users")
    {
    }
}
