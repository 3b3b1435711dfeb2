using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Chats;

/// <summary>A message of a text or of a stamp to a friend; the last message seen comes after the content here.</summary>
public sealed class PostRequest : ServerRequest
{
    public PostRequest(string? targetUserId, string? message, string? lastResponseId)
        : base(MethodType.POST, "chats/post")
    {
        Parameter.Set("target_user_id", targetUserId);
        Parameter.Set("message", message);
        After(lastResponseId);
    }

    public PostRequest(string? targetUserId, int stampId, string? lastResponseId)
        : base(MethodType.POST, "chats/post")
    {
        Parameter.Set("target_user_id", targetUserId);
        Parameter.Set("stamp_id", stampId);
        After(lastResponseId);
    }

    void After(string? lastResponseId)
    {
        if (!string.IsNullOrEmpty(lastResponseId))
            Parameter.Set("last_response_id", lastResponseId);
    }
}

public sealed class PostResponse : GetMessagesResponse
{
    public ViewChatResponse? LastResponse { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        base.AfterInitialize(map);
        LastResponse = Responses.Count > 0 ? Responses[^1] : null;
    }
}
