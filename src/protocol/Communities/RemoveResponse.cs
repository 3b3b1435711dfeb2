namespace Sorvell.Protocol.Communities;

public sealed class RemoveResponseRequest : ServerRequest
{
    public RemoveResponseRequest(int communityId, string? responseId)
        : base(MethodType.POST, "communities/remove_response")
    {
        Parameter.Set("community_id", communityId);
        Parameter.Set("response_id", responseId);
    }
}
