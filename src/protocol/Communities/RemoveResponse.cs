using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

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

public sealed class RemoveResponseResponse : ServerResponse
{
    public ViewCommunityResponse? Response { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        Response = Record<ViewCommunityResponse>(map, "response");
}
