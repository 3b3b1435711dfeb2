using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class UnfollowRequest : ServerRequest
{
    public UnfollowRequest(int communityId)
        : base(MethodType.POST, "communities/unfollow") =>
        Parameter.Set("community_id", communityId);
}

public sealed class UnfollowResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
