using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class GetResponsesRequest : ServerRequest
{
    public GetResponsesRequest(int communityId, string? before, string? after)
        : base(MethodType.GET, "communities/get_responses")
    {
        Parameter.Set("community_id", communityId);
        if (!string.IsNullOrEmpty(before))
            Parameter.Set("before", before);
        if (!string.IsNullOrEmpty(after))
            Parameter.Set("after", after);
    }
}

public sealed class GetResponsesResponse : ServerResponse
{
    public List<ViewCommunityResponse> CommunityResponses { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        CommunityResponses = Records<ViewCommunityResponse>(map, "responses");
}
