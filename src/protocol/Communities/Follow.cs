using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class FollowRequest : ServerRequest
{
    public FollowRequest(int communityId)
        : base(MethodType.POST, "communities/follow") =>
        Parameter.Set("community_id", communityId);
}

public sealed class FollowResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
