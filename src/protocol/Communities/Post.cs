using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Communities;

/// <summary>A post of a text or of a stamp to a board, after the last post the player has seen.</summary>
public sealed class PostRequest : ServerRequest
{
    public PostRequest(int communityId, string? lastResponseId, string? message)
        : base(MethodType.POST, "communities/post")
    {
        Start(communityId, lastResponseId);
        Parameter.Set("message", message);
    }

    public PostRequest(int communityId, string? lastResponseId, int stampId)
        : base(MethodType.POST, "communities/post")
    {
        Start(communityId, lastResponseId);
        Parameter.Set("stamp_id", stampId);
    }

    void Start(int communityId, string? lastResponseId)
    {
        Parameter.Set("community_id", communityId);
        if (!string.IsNullOrEmpty(lastResponseId))
            Parameter.Set("last_response_id", lastResponseId);
    }
}

public sealed class PostResponse : ServerResponse
{
    public List<ViewCommunityResponse> NewResponses { get; private set; } = [];

    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        NewResponses = Records<ViewCommunityResponse>(map, "new_responses");
        UserModification = Modification(map);
    }
}
