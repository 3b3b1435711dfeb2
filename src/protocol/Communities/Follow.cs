namespace Sorvell.Protocol.Communities;

public sealed class FollowRequest : ServerRequest
{
    public FollowRequest(int communityId)
        : base(MethodType.POST, "communities/follow") =>
        Parameter.Set("community_id", communityId);
}
