using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class GetFollowingCommunitiesRequest : ServerRequest
{
    public GetFollowingCommunitiesRequest()
        : base(MethodType.GET, "communities/get_following_communities")
    {
    }
}

public sealed class GetFollowingCommunitiesResponse : ServerResponse
{
    public List<ViewCommunity> FollowingCommunities { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        FollowingCommunities = Records<ViewCommunity>(map, "following_communities");
}
