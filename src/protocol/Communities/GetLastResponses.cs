namespace Sorvell.Protocol.Communities;

public sealed class GetLastResponsesRequest : ServerRequest
{
    public GetLastResponsesRequest(IReadOnlyList<int> communityIds)
        : base(MethodType.GET, "communities/get_last_responses") =>
        Parameter.Set("community_ids", communityIds);
}
