using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

public sealed class GetLastResponsesRequest : ServerRequest
{
    public GetLastResponsesRequest(IReadOnlyList<int> communityIds)
        : base(MethodType.GET, "communities/get_last_responses") =>
        Parameter.Set("community_ids", communityIds);
}

public sealed class GetLastResponsesResponse : ServerResponse
{
    public List<CommunityResponse> CommunityResponses { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        CommunityResponses = Records<CommunityResponse>(map, "responses");
}
