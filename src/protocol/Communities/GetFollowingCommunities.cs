namespace Sorvell.Protocol.Communities;

public sealed class GetFollowingCommunitiesRequest : ServerRequest
{
    public GetFollowingCommunitiesRequest()
        : base(MethodType.GET, "communities/get_following_communities")
    {
    }
}
